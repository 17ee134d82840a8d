using Velmora.Controller;
using Velmora.Platform.Core;
using Velmora.Platform.Physics;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>
/// The run keeps its pace at any frame rate: the same input, timed in 1/60 s ticks, drawn at 60, 45
/// and 30 frames a second, charges and turns as fast, jumps with the same label, lands in the same
/// place with the same outcome and reward, and the rivals race as far.
/// </summary>
public sealed class PaceTests
{
    // Notes where the skier and the rivals are as the skier first touches the landing surface, in the physics step that touches it.
    private sealed class TouchDown : Behaviour
    {
        public float? Z;
        public string RivalsZ = "";

        protected internal override void OnContactBegin(Contact contact)
        {
            if (Z != null || contact.Other.Tag != "Floor") return;
            Z = Transform.Position.Z;
            RivalsZ = string.Join(" ", Engine.FindObjectsOfType<EnemyController>().Select(r => r.Transform.Position.Z.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)));
        }
    }

    private sealed record Outcome(string Label, int Turns, bool Safe, int Reward, int? Shown, float LandingZ, string RivalsZ);

    private static Outcome Play(float frameTime, int readyTick)
    {
        using var w = new RunWorld(frameTime: frameTime);
        var touchDown = w.Root.GameObject.AddComponent<TouchDown>();
        // Held from the start to the ready line, let go inside the perfect band, held in the air for one whole turn.
        var release = readyTick + 49;
        w.Host.At(5, h => h.PointerDown(540, 960));
        w.Host.At(9, h => h.PointerUp());
        w.Host.At(13, h => h.PointerDown(540, 960));
        w.Host.At(release, h => h.PointerUp());
        w.Host.At(release + 5, h => h.PointerDown(540, 960));
        w.Host.At(release + 5 + 72, h => h.PointerUp());

        var label = "none";
        while (!w.Player.RunEnded && w.Frame < 6000)
        {
            w.Step();
            if (label == "none" && w.Player.TextPerfect!.Alpha == 1f) label = "perfect";
            if (label == "none" && w.Player.TextGood!.Alpha == 1f) label = "good";
        }
        Assert.True(w.Player.RunEnded, $"the run drawn at 1/{1 / frameTime:0} s never ended");
        return new Outcome(label, w.Player.spinCount, w.Player.LandedSafely == true, w.Player.Reward, LastRun.Current?.ShownDistance, touchDown.Z!.Value, touchDown.RivalsZ);
    }

    [Fact]
    public void TheSameInputInTicksPlaysTheSameRunAtSixtyFortyFiveAndThirtyFramesASecond()
    {
        using var probe = new RunWorld(frameTime: 1f / 60f);
        probe.Host.At(5, h => h.PointerDown(540, 960));
        probe.Host.At(9, h => h.PointerUp());
        probe.Host.At(13, h => h.PointerDown(540, 960));
        Assert.True(probe.StepUntil(() => probe.Player.isReadyToJumping));

        var at60 = Play(1f / 60f, probe.Frame);
        Assert.Equal(("perfect", 1, true), (at60.Label, at60.Turns, at60.Safe));
        Assert.Equal(2, at60.RivalsZ.Split(' ').Length);
        foreach (var frameTime in new[] { 1f / 45f, 1f / 30f })
        {
            var other = Play(frameTime, probe.Frame);
            Assert.Equal((at60.Label, at60.Turns, at60.Safe, at60.Reward, at60.Shown, at60.RivalsZ), (other.Label, other.Turns, other.Safe, other.Reward, other.Shown, other.RivalsZ));
            Assert.InRange(other.LandingZ - at60.LandingZ, -0.1f, 0.1f);
        }
    }
}
