/*
 * Plays held runs over a grid of stages, upgrade levels and release frames and writes one line of
 * measurements for each to the test output. It asserts nothing, so it is a tool for reading
 * balance numbers and fails only on an exception.
 */
using Velmora.Tests.Fixtures;
using Xunit;
using Xunit.Abstractions;

namespace Velmora.Tests.Run;

public sealed class ProbeTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Probe(int stage)
    {
        foreach (var level in new[] { 1, 2, 10, 100, 999 })
        foreach (var k in new[] { 1, 25, 46, 60, 80, 0 })
        {
            // Level 1 tries all six release frames, the other four levels two each: 14 runs per
            // stage.
            if (level > 1 && k != 60 && k != 80) continue;
            using var w = new RunWorld(arrange: r => { });
            w.Player.setStage();
            ProgressScene.Player.LevelPower = level;
            ProgressScene.Player.LevelSpeed = level;
            if (stage != 1) { ProgressScene.Player.LevelCount = stage; w.Player.setStage(); w.Step(); }
            var startFrame = w.Engine.Time.FrameCount;
            w.Start();
            var readyFrames = 0; var readyStart = 0; var jumpZ = 0f; int landFrame = 0, endFrame = 0;
            string dist = "";
            for (var f = 0; f < 5000; f++)
            {
                w.Step();
                // The count is raised before the comparison, so k 0 never matches and the finger
                // stays down through the whole ready phase.
                if (w.Player.isReadyToJumping) { if (readyFrames == 0) readyStart = w.Engine.Time.FrameCount; readyFrames++; if (readyFrames == k) w.Up(); }
                if (w.Player.isJumping && jumpZ == 0f) jumpZ = w.Z;
                if (w.Player.currentDistance!.Content.Length > 0) dist = w.Player.currentDistance!.Content;
                if (AppUtil.IS_GAMEOVER && landFrame == 0) landFrame = w.Engine.Time.FrameCount;
                if (w.Player.RunEnded) { endFrame = w.Engine.Time.FrameCount; break; }
            }
            // Both durations count from the frame before the first touch.
            output.WriteLine($"stage {w.Player.StageNumber} L{level} k{k}: ready frames {readyFrames} jumpZ {jumpZ:F1} shown {dist} landZ-based reward {w.Player.Reward} won {AppUtil.IS_PLAYER_WON} release->result {(endFrame - startFrame) / 60f:F1}s inrun {(readyStart - startFrame) / 60f:F1}s");
        }
    }
}
