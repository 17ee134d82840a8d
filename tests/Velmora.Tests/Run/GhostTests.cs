/*
 * Checks how runs are recorded, stored and shown again, first on GhostRecording alone in memory,
 * then with whole runs in a simulated world. The world tests share one path: PlayRun plays a
 * scripted run, NextRun loads the scene again in the same world, and Ghost finds the runner of the
 * scene now loaded. The order matters, because the reloaded scene picks up the file the first run
 * left on disk. A test that changes the setting or the file does so before NextRun.
 */
using System.Numerics;
using Velmora.Controller;
using Velmora.Platform.Physics;
using Velmora.Run;
using Velmora.Manager;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Run;

/// <summary>The ghost of a hill's best run: its recording, its file, its replay, and that it changes nothing of the run.</summary>
public sealed class GhostTests
{
    [Fact]
    public void ARecordingKeepsEveryStepWithinACentimetreAndItsTurnAndStateThroughItsFile()
    {
        // Fifteen seconds of a made-up run: down the in-run, a spinning flight, a stop.
        var recording = new GhostRecording(hill: 2, bestZ: 287);
        var poses = new List<(Vector3 P, Quaternion Q, string S)>();
        // 900 steps at 60 a second make the fifteen seconds, with a change of state at steps 300
        // and 600.
        for (var i = 0; i < 900; i++)
        {
            var t = i / 60f;
            var p = new Vector3(MathF.Sin(t) * 0.3f, 40f - t * 4.1f, 3f + t * t * 1.9f);
            var q = Quaternion.CreateFromYawPitchRoll(t * 4f, -0.3f, MathF.Sin(t * 2f) * 0.2f);
            var s = i < 300 ? "crouched" : i < 600 ? "inAir" : "safeLanding";
            poses.Add((p, q, s));
            Assert.True(recording.Add(p, q, s));
        }
        var bytes = recording.Encode();
        Assert.Equal(recording.EncodedSize, bytes.Length);
        Assert.True(bytes.Length < GhostRecording.MaxBytes, $"{bytes.Length} bytes");

        var read = GhostRecording.Decode(bytes);
        Assert.Equal((2, 287, 900), (read.Hill, read.BestZ, read.Count));
        for (var i = 0; i < poses.Count; i++)
        {
            // Positions may lose up to a centimetre in the file. For the turn, the dot product of
            // two unit quaternions is the cosine of half the angle between them, so 0.1 degree
            // becomes 0.1 * PI / 360 radians. Abs is needed because q and -q are the same turn.
            Assert.True(Vector3.Distance(poses[i].P, read.PositionAt(i)) <= 0.01f, $"step {i}");
            // Within a tenth of a degree of the turn recorded.
            Assert.True(MathF.Abs(Quaternion.Dot(poses[i].Q, read.RotationAt(i))) > MathF.Cos(0.1f * MathF.PI / 360f), $"step {i}");
            Assert.Equal(poses[i].S, read.StateAt(i));
        }
        // Encoding what was decoded must give the same bytes, so the rounding happens once and
        // does not grow with each pass.
        Assert.Equal(bytes, read.Encode());
    }

    [Fact]
    public void ARecordingStopsTakingStepsBeforeItWouldOutgrowItsLimit()
    {
        var recording = new GhostRecording(1);
        // The fixed seed keeps the poses the same from one test run to the next.
        var random = new Random(3);
        // Counts accepted steps only: the loop body is skipped when Add refuses, so i can be
        // compared with the decoded Count below.
        var i = 0;
        // Poses that jump about, so every step costs the most it can.
        while (recording.Add(new Vector3(random.Next(-9000, 9000), random.Next(-9000, 9000), random.Next(-9000, 9000)), Quaternion.CreateFromYawPitchRoll(random.Next(), random.Next(), 0f), "s" + (i % 40).ToString(System.Globalization.CultureInfo.InvariantCulture)))
            i++;
        Assert.True(recording.Full);
        // Once full, even a plain pose with a state name already used is refused.
        Assert.False(recording.Add(Vector3.Zero, Quaternion.Identity, "s0"));
        var bytes = recording.Encode();
        // The lower bound catches a recording that gives up too early, the upper one a recording
        // that outgrows the limit.
        Assert.InRange(bytes.Length, GhostRecording.MaxBytes - 64, GhostRecording.MaxBytes);
        Assert.Equal(i, GhostRecording.Decode(bytes).Count);
    }

    /// <summary>
    /// One held run with a perfect release, played to its result; the player's figure as each frame
    /// of the run left it, from the frame the run started to the frame it ended.
    /// </summary>
    private static List<Vector3> PlayRun(RunWorld w)
    {
        var figure = w.Engine.Find("Skier")!.Transform.FindPath("Body/Figure")!;
        var seen = new List<Vector3>();
        void Step()
        {
            // Read before the step, so the frame in which the run ends is still kept and later
            // ones are not. Once the list has begun, it goes on growing after IS_PLAYING turns
            // false at the landing.
            var ended = w.Player.RunEnded;
            w.Step();
            if (!ended && (seen.Count > 0 || AppUtil.IS_PLAYING)) seen.Add(figure.RenderWorldMatrix.Translation);
        }
        // The first press and release start the run; the second press is the hold that lasts to
        // the jump.
        w.Down();
        Step();
        w.Up();
        Step();
        w.Down();
        while (!w.Player.isReadyToJumping) Step();
        // The rate charges for 45 more frames, and the release is read by the step after Up.
        for (var i = 0; i < 45; i++) Step();
        w.Up();
        while (!w.Player.RunEnded) Step();
        // Calls the world directly, not the local Step, so this frame adds no pose.
        w.Step();
        return seen;
    }

    private static void NextRun(RunWorld w)
    {
        w.Engine.LoadScene("RunTest");
        w.Step(2);
    }

    /// <summary>
    /// Looked up on each call, since loading the scene again brings a new runner.
    /// </summary>
    private static GhostRunner Ghost(RunWorld w) => w.Engine.FindObjectOfType<GhostRunner>()!;

    [Fact]
    public void ABestRunIsRecordedAndTheNextRunReplaysItBesideThePlayerWithinATenthOfAMetreAtEveryStep()
    {
        using var w = new RunWorld();
        var first = PlayRun(w);
        Assert.True(LastRun.Current!.NewBest);
        var file = GhostFiles.PathOf(1);
        Assert.True(File.Exists(file));
        Assert.True(new FileInfo(file).Length < 16 * 1024, $"{new FileInfo(file).Length} bytes");
        // One pose was kept per frame of the run, so index i in the list is step i of the
        // recording.
        Assert.Equal(first.Count, GhostFiles.Load(1)!.Count);

        NextRun(w);
        var ghost = Ghost(w);
        Assert.Equal(first.Count, ghost.Recording!.Count);
        Assert.False(ghost.Figure!.GameObject.ActiveSelf);
        // Played differently (no crouch), so the ghost runs ahead of the player and alone on its line.
        w.Start(hold: false);
        var start = w.Frame;
        // Goes 30 steps past the recording. With 700 poses, steps 699 to 729 would all show pose
        // 699: the ghost stays visible on its last pose.
        for (var step = 0; step < first.Count + 30; step++)
        {
            var shown = Math.Min(step, first.Count - 1);
            Assert.Equal(shown, ghost.ShownStep);
            Assert.True(ghost.Figure.GameObject.ActiveSelf);
            // The ghost is drawn to one side of the recorded line, so the offset comes off before
            // comparing.
            var at = ghost.Figure.Position - GhostRunner.Offset;
            Assert.True(Vector3.Distance(first[shown], at) <= 0.1f, $"step {shown}: recorded {first[shown]}, replayed {at}");
            w.Step();
        }
        Assert.Equal(first.Count + 30, w.Frame - start);
    }

    [Fact]
    public void TheGhostHasNothingToMeetAndTheRunWithItEndsAsTheRunWithout()
    {
        // The same second run, once with the first run's ghost and once with it turned off.
        (int Reward, int? Shown, bool Won, Vector3 Rival, long Pending) Second(bool ghost)
        {
            using var w = new RunWorld();
            PlayRun(w);
            // Saved after the first run, so both variants record the same run and differ only in
            // whether the next scene loads it.
            ProgressSchema.GhostOn.Save(ghost);
            NextRun(w);
            Assert.Equal(ghost, Ghost(w).Recording != null);
            var runner = Ghost(w).GameObject;
            Assert.Empty(runner.GetComponentsInChildren<Collider>(includeInactive: true));
            Assert.Empty(runner.GetComponentsInChildren<Rigidbody>(includeInactive: true));
            PlayRun(w);
            var rival = w.Engine.Find("RivalLeft")!.Transform.Position;
            return (w.Player.Reward, LastRun.Current!.ShownDistance, LastRun.Current.Won, rival, MoneyManager.blockDestroyMoney);
        }
        // Compares the whole tuple exactly, the rival's position included, so the slightest push
        // on the physics would show.
        Assert.Equal(Second(ghost: false), Second(ghost: true));
    }

    [Fact]
    public void WithTheGhostTurnedOffABestIsStillRecordedButNoGhostIsShown()
    {
        // Saved before the scene loads, so the setting is already off while the first run is being
        // recorded.
        using var w = new RunWorld(beforeLoad: () => ProgressSchema.GhostOn.Save(false));
        PlayRun(w);
        Assert.NotNull(GhostFiles.Load(1));
        NextRun(w);
        w.Start();
        w.Step(30);
        Assert.Null(Ghost(w).Recording);
        Assert.False(Ghost(w).Figure!.GameObject.ActiveSelf);
    }

    public static TheoryData<string> Damages => ["truncated", "flipped", "empty", "oversized", "other hill", "not a recording"];

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedRecordingIsDroppedWithALogLineAndTheSaveIsLeftAlone(string damage)
    {
        using var w = new RunWorld();
        PlayRun(w);
        var path = GhostFiles.PathOf(1);
        var good = File.ReadAllBytes(path);
        // "other hill" is a well-formed recording of hill 2 put in hill 1's place, so it must be
        // refused for its content, not its format. The last arm serves "not a recording".
        var bytes = damage switch
        {
            "truncated" => good[..(good.Length / 2)],
            "flipped" => Flip(good, good.Length / 3),
            "empty" => [],
            "oversized" => new byte[GhostRecording.MaxBytes + 1],
            "other hill" => new GhostRecording(2).Encode(),
            _ => "{\"version\":1}"u8.ToArray(),
        };
        File.WriteAllBytes(path, bytes);
        // The best and the saved bytes are taken just before the reload, so the checks below see
        // only what dropping the file did.
        var best = Velmora.Model.Hills.Best(1);
        var prefs = File.ReadAllBytes(w.Data.PrefsPath);

        NextRun(w);
        Assert.Null(Ghost(w).Recording);
        Assert.True(w.Data.Logged("ghost: the recording of hill 1 is damaged"), string.Join("\n", w.Data.Lines));
        Assert.False(File.Exists(path));
        Assert.Equal(prefs, File.ReadAllBytes(w.Data.PrefsPath));
        Assert.Equal(best, Velmora.Model.Hills.Best(1));
        // The run plays on, and a new best records a new ghost.
        w.Start();
        w.Step(30);
        Assert.False(Ghost(w).Figure!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Flips one bit in a copy. The length stays the same, so the size alone cannot give the damage
    /// away.
    /// </summary>
    private static byte[] Flip(byte[] bytes, int at)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= 0x10;
        return copy;
    }
}
