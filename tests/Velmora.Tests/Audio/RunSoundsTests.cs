using System.Numerics;
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Velmora.Platform.Storage;
using Velmora.Run;
using Velmora.Tests.Run;
using Velmora.Util.Constants;
using Xunit;

namespace Velmora.Tests.Audio;

/// <summary>What a scripted run sounds like, heard through the recording device: which clip starts in which frame, and how the loops move.</summary>
public sealed class RunSoundsTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>The run's world with its sounds, heard by a recording device.</summary>
    private static void Listen(RunWorld w, HeadlessAudioDevice device)
    {
        Template.Instantiate("Prefabs/Sounds");
        AudioSystem.Of(w.Engine).UseDevice(device);
    }

    /// <summary>One frame's state and the clips started in it.</summary>
    private sealed record Moment(int Frame, float Rate, bool Ready, bool Jumping, int Turns, bool Over, string[] Started);

    /// <summary>Steps until the run is over, noting each frame's moment.</summary>
    private static List<Moment> PlayToLanding(RunWorld w, HeadlessAudioDevice device, int maxFrames = 3000)
    {
        var moments = new List<Moment>();
        for (var i = 0; i < maxFrames && !AppUtil.IS_GAMEOVER; i++)
        {
            var before = device.Voices.Count;
            w.Step();
            var p = w.Player;
            moments.Add(new Moment(w.Frame, p.JumpPowerRate, p.isReadyToJumping, p.isJumping, p.spinCount, AppUtil.IS_GAMEOVER, [.. device.ClipsSince(before)]));
        }
        return moments;
    }

    private static Moment StartOf(List<Moment> moments, string clip) =>
        moments.Single(m => m.Started.Contains("Sounds/" + clip));

    /// <summary>
    /// A held run that lets go in the <paramref name="k"/>-th frame of the ready phase, heard from its
    /// first frame, with every frame's moment noted up to the landing. <paramref name="spin"/> presses
    /// again at once after the release and holds to the landing.
    /// </summary>
    private static (RunWorld World, HeadlessAudioDevice Device, List<Moment> Moments) Jump(int k, bool spin = false, Action<RunWorld>? arrange = null)
    {
        // Measured first: measuring plays a run of its own.
        var release = ReadyLine.Frame + k - 1;
        var device = new HeadlessAudioDevice();
        var w = new RunWorld();
        Listen(w, device);
        arrange?.Invoke(w);
        w.Host.At(release, h => h.PointerUp());
        if (spin) w.Host.At(release + 1, h => h.PointerDown(540, 960));
        w.Start();
        return (w, device, PlayToLanding(w, device));
    }

    [Fact]
    public void APerfectJumpSoundsTheChargeItsRangesTheTakeOffAndASafeNewBest()
    {
        var (w, device, moments) = Jump(46);
        using var world = w;

        // The crouched in-run from the start, the charge tone from the ready line.
        Assert.Contains("Sounds/ski_snow_crouch", device.Voices.Select(v => v.Clip));
        var good = StartOf(moments, "ready_good");
        var perfect = StartOf(moments, "ready_perfect");
        Assert.True(good.Ready && good.Rate >= 0.5f && moments[moments.IndexOf(good) - 1].Rate < 0.5f, "the tick comes in the frame the good range opens");
        Assert.True(perfect.Ready && perfect.Rate >= 0.9f && moments[moments.IndexOf(perfect) - 1].Rate < 0.9f, "the chime comes in the frame the perfect range opens");

        var takeOff = StartOf(moments, "takeoff_whoosh");
        Assert.True(takeOff.Jumping && !moments[moments.IndexOf(takeOff) - 1].Jumping, "the whoosh comes with the jump");
        Assert.Contains("Sounds/air_wind", moments.SkipWhile(m => m != takeOff).Take(2).SelectMany(m => m.Started));

        // The first landing of a save is its best: the thud and the big cheer, in the landing frame.
        var landing = moments[^1];
        Assert.True(landing.Over && AppUtil.IS_PLAYER_WON && AppUtil.IS_FIRED);
        Assert.Equal(["Sounds/land_thud", "Sounds/crowd_cheer_big"], landing.Started);
        Assert.DoesNotContain(moments, m => m.Started.Contains("Sounds/spin_tick"));
        // Nothing of the run goes on long past its landing: the wind dies away into the result's sting, and then stops.
        w.Step((int)((Controller.PlayerController.LANDING_SECONDS + 1.5f) * 60));
        Assert.DoesNotContain(device.Voices, v => v.Loop && v.Audible && v.Clip != "Sounds/music_top");
    }

    [Theory]
    // body yaw at the landing, the stored best beyond this landing (metres), the clips of the landing frame
    [InlineData(0f, 500, new[] { "Sounds/land_thud", "Sounds/crowd_cheer" })]
    [InlineData(90f, 0, new[] { "Sounds/miss_tumble", "Sounds/crowd_groan" })]
    public void ALandingSoundsAsItIsJudged(float yaw, int bestBeyond, string[] clips)
    {
        var (w, _, moments) = Jump(46, arrange: w =>
        {
            if (bestBeyond > 0) EncryptedPrefs.SaveInt(KEY.MAX_POSITION, 1000 + bestBeyond);
            // Turned in the air as the landing will find it.
            w.Host.At(ReadyLine.Frame + 50, _ => w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        });
        using var world = w;
        Assert.Equal(clips, moments[^1].Started);
    }

    [Fact]
    public void EachCountedTurnTicksOnceAndTheRunsEndAddsNone()
    {
        // Upgraded for a flight long enough for a few turns, held in the air to the landing.
        var (w, device, moments) = Jump(46, spin: true, arrange: _ =>
        {
            Fixtures.ProgressScene.Player.LevelPower = 50;
            Fixtures.ProgressScene.Player.LevelSpeed = 50;
        });
        using var world = w;
        var turns = w.Player.spinCount;
        Assert.True(turns >= 2, $"the held flight turned {turns} times");
        var ticks = moments.Where(m => m.Started.Contains("Sounds/spin_tick")).ToList();
        Assert.Equal(Enumerable.Range(1, turns), ticks.Select(m => m.Turns));
        w.Up();
        w.FinishRun();
        w.Step(5);
        Assert.Equal(turns, device.Of(RunSounds.TURN).Count());
    }

    // Heard through the window's mixer: each turn's tick over its 50 ms against the wind over the 200 ms before it.
    [Fact]
    public void EachTurnsTickStandsTenDecibelsOverTheWind()
    {
        var release = ReadyLine.Frame + 45;
        var device = new MixingAudioDevice();
        using var w = new RunWorld();
        Template.Instantiate("Prefabs/Sounds");
        AudioSystem.Of(w.Engine).UseDevice(device);
        Fixtures.ProgressScene.Player.LevelPower = 50;
        Fixtures.ProgressScene.Player.LevelSpeed = 50;
        w.Host.At(release, h => h.PointerUp());
        w.Host.At(release + 1, h => h.PointerDown(540, 960));
        w.Start();
        w.StepUntil(() => AppUtil.IS_GAMEOVER, 3000);
        var ticks = device.Starts.Where(s => s.Clip == RunSounds.TURN).Select(s => s.At).ToList();
        Assert.True(ticks.Count >= 2, $"{ticks.Count} turns ticked");
        foreach (var at in ticks)
        {
            var tick = device.Rms(at, 0.05);
            var wind = device.Rms(at - (int)(0.2 * MixingAudioDevice.Rate), 0.2);
            var db = 20 * Math.Log10(tick / wind);
            output.WriteLine($"tick at {at / (double)MixingAudioDevice.Rate:F2} s: RMS {tick:F4} against the wind's {wind:F4}, {db:F1} dB");
            Assert.True(db >= 10, $"a tick stands {db:F1} dB over the wind (RMS {tick:F4} against {wind:F4})");
        }
    }

    // Heard through the window's mixer: after a safe landing and after a miss alike, the crowd and the dying wind carry
    // the landing's seconds to the result's sting, with no stretch of silence between them.
    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    public void FromTheLandingToTheResultsStingTheSoundNeverStops(float yaw)
    {
        var release = ReadyLine.Frame + 45;
        var device = new MixingAudioDevice();
        using var w = new RunWorld();
        Template.Instantiate("Prefabs/Sounds");
        AudioSystem.Of(w.Engine).UseDevice(device);
        w.Host.At(release, h => h.PointerUp());
        w.Host.At(ReadyLine.Frame + 50, _ => w.BodyPart.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        w.Start();
        w.StepUntil(() => AppUtil.IS_GAMEOVER, 3000);
        var landing = device.Recording.Count;
        Assert.True(w.StepUntil(() => device.Starts.Any(s => s.Clip == UI.ScreenSounds.RESULT_STING), 600), "the result's sting played");
        var sting = device.Starts.First(s => s.Clip == UI.ScreenSounds.RESULT_STING).At;
        const double window = 0.1;
        for (var at = landing; at + (int)(window * MixingAudioDevice.Rate) <= sting; at += (int)(window * MixingAudioDevice.Rate))
        {
            var rms = device.Rms(at, window);
            Assert.True(rms > 1e-4, $"silent ({20 * Math.Log10(Math.Max(rms, 1e-9)):F0} dB) from {(at - landing) / (double)MixingAudioDevice.Rate:F1} s after the landing, {(sting - at) / (double)MixingAudioDevice.Rate:F1} s before the sting");
        }
    }

    [Fact]
    public void TheInRunRisesWithSpeedSlowsWithTheSlowMotionAndIsSmootherCrouched()
    {
        var device = new HeadlessAudioDevice();
        using var w = new RunWorld();
        Listen(w, device);
        w.Start(hold: false);
        // Standing, the skier keeps to a walking pace and the rough loop carries the sound.
        w.Step(60);
        var standing = device.Of("Sounds/ski_snow").Last();
        Assert.True(standing.Audible);

        // Crouching hands over to the smooth loop, which grows louder and higher as the skier speeds up.
        w.Down();
        w.Step(40);
        var crouched = device.Of("Sounds/ski_snow_crouch").Last();
        Assert.False(standing.Audible && standing.Volume > 0.01f, "the standing loop has faded out");
        var (slowVolume, slowPitch, slowSpeed) = (crouched.Volume, crouched.Pitch, w.Body.Velocity.Length());
        w.Step(60);
        Assert.True(w.Body.Velocity.Length() > slowSpeed + 5f, "the crouched skier gathers speed");
        Assert.True(crouched.Volume > slowVolume && crouched.Pitch > slowPitch, $"louder and higher with speed: {slowVolume}/{slowPitch} -> {crouched.Volume}/{crouched.Pitch}");

        // The slow motion of the ready line bends its pitch down, by the square root of the time scale.
        var before = crouched.Pitch;
        while (!w.Player.isReadyToJumping)
        {
            before = crouched.Pitch;
            w.Step();
        }
        Assert.InRange(crouched.Pitch / before, MathF.Sqrt(Controller.PlayerController.SLOW_MOTION) - 0.02f, MathF.Sqrt(Controller.PlayerController.SLOW_MOTION) + 0.02f);
        // And it comes back with the jump.
        w.Up();
        w.Step();
        Assert.Equal(1f, w.Engine.Time.TimeScale);
    }
}
