/*
 * Checks the mix by what reaches a recording device: gain, pitch, start, stop and hold of each
 * voice. AudioWorld writes short generated clips to a temporary resource folder, builds a host on
 * it and attaches the device; a test then sets volumes or sources, steps the host and looks up
 * voices by clip name. Ended voices stay in the device's list, so counting them shows whether a
 * sound was restarted or never started. Where a test asserts without a step in between, the change
 * has to act immediately.
 */
using Velmora.Platform.Audio;
using Velmora.Platform.Core;
using Xunit;

namespace Velmora.Tests.Audio;

public sealed class AudioSystemTests
{
    /// <summary>
    /// The second row gives 0.8 × 0.5 = 0.4. The rows with one volume at 0 play on the other bus,
    /// so they show that the buses do not affect each other.
    /// </summary>
    [Theory]
    // music, effects, muted, bus of the sound, its own volume, the gain it plays at
    [InlineData(1f, 1f, false, AudioBus.Effects, 1f, 1f)]
    [InlineData(1f, 0.5f, false, AudioBus.Effects, 0.8f, 0.4f)]
    [InlineData(0.25f, 1f, false, AudioBus.Music, 1f, 0.25f)]
    [InlineData(0f, 1f, false, AudioBus.Effects, 1f, 1f)]
    [InlineData(1f, 0f, false, AudioBus.Music, 0.6f, 0.6f)]
    [InlineData(1f, 1f, true, AudioBus.Music, 1f, 0f)]
    [InlineData(1f, 1f, true, AudioBus.Effects, 1f, 0f)]
    public void AVoicePlaysAtItsVolumeTimesItsBusAndMuteSilencesBoth(float music, float effects, bool muted, AudioBus bus, float volume, float gain)
    {
        using var world = new AudioWorld(("loop", 1.0), ("blip", 0.2));
        world.Audio.MusicVolume = music;
        world.Audio.EffectsVolume = effects;
        world.Audio.Muted = muted;
        AudioWorld.Source("loop", bus: bus, volume: volume);
        world.Audio.PlayOneShot("Sounds/blip", volume, bus: bus);
        world.Host.Step();

        // The loop has a voice even at gain 0, unlike the one-shot below, so it can become audible
        // again when the volume returns.
        Assert.Equal(gain, world.Last("loop").Volume, 4);
        // A one-shot that would be silent is not started at all.
        if (gain > 0f) Assert.Equal(gain, world.Last("blip").Volume, 4);
        else Assert.Empty(world.Device.Of("Sounds/blip"));
    }

    [Fact]
    public void ChangingAVolumeOrMuteReachesPlayingLoopsAtOnceEvenWhileTheGameIsAway()
    {
        using var world = new AudioWorld(("tune", 2.0), ("skis", 2.0));
        AudioWorld.Source("tune", bus: AudioBus.Music);
        AudioWorld.Source("skis", volume: 0.5f);
        world.Host.Step();
        world.Host.Pause(PauseReason.FocusLost);

        // No step follows the pause, so the setters themselves must update the voices; the skis
        // end at 0.5 × 0.2 = 0.1.
        world.Audio.MusicVolume = 0.3f;
        world.Audio.EffectsVolume = 0.2f;
        Assert.Equal(0.3f, world.Last("tune").Volume, 4);
        Assert.Equal(0.1f, world.Last("skis").Volume, 4);

        world.Audio.Muted = true;
        Assert.Equal(0f, world.Last("tune").Volume);
        world.Audio.Muted = false;
        // Muting leaves the stored music volume alone, so unmuting returns to 0.3.
        Assert.Equal(0.3f, world.Last("tune").Volume, 4);
    }

    /// <summary>
    /// NaN compares false with everything, so a check for below 0 or above 1 alone would let it
    /// through.
    /// </summary>
    [Theory]
    [InlineData(-0.1f)]
    [InlineData(1.5f)]
    [InlineData(float.NaN)]
    public void AVolumeOutsideZeroToOneIsRefused(float volume)
    {
        using var world = new AudioWorld();
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Audio.MusicVolume = volume);
        Assert.Throws<ArgumentOutOfRangeException>(() => world.Audio.EffectsVolume = volume);
        Assert.Equal(1f, world.Audio.MusicVolume);
    }

    /// <summary>
    /// The rows fit pitch × time scale to the power of the bend: 1.2 × 0.25^0.5 = 0.6 in the third.
    /// A stopped clock would give 0, and the played pitch is held at MinPitch instead.
    /// </summary>
    [Theory]
    // how far the time scale bends the pitch, the time scale, the source's pitch, the pitch played
    [InlineData(0f, 0.2f, 1.5f, 1.5f)]
    [InlineData(1f, 0.2f, 1f, 0.2f)]
    [InlineData(0.5f, 0.25f, 1.2f, 0.6f)]
    [InlineData(1f, 1f, 0.8f, 0.8f)]
    [InlineData(1f, 0f, 1f, AudioSystem.MinPitch)]
    public void TheTimeScaleBendsThePitchOfSourcesThatAskForIt(float bend, float timeScale, float pitch, float played)
    {
        using var world = new AudioWorld(("skis", 2.0));
        var source = AudioWorld.Source("skis");
        source.TimeScalePitch = bend;
        source.Pitch = pitch;
        world.Host.Engine.Time.TimeScale = timeScale;
        world.Host.Step();
        Assert.Equal(played, world.Last("skis").Pitch, 4);

        // The pitch must be worked out afresh from the source's own value; scaling the last played
        // pitch would not bring it back.
        world.Host.Engine.Time.TimeScale = 1f;
        world.Host.Step();
        Assert.Equal(pitch, world.Last("skis").Pitch, 4);
    }

    [Fact]
    public void ASourceFollowsItsObjectActivationAndDestruction()
    {
        using var world = new AudioWorld(("skis", 2.0));
        var source = AudioWorld.Source("skis");
        world.Host.Step();
        Assert.True(world.Last("skis").Audible);

        source.GameObject.SetActive(false);
        // Deactivating and disabling are checked without a step, destruction only after one.
        Assert.False(world.Last("skis").Playing);
        Assert.False(source.IsPlaying);

        // Coming back plays again, from the start, as a new voice.
        source.GameObject.SetActive(true);
        Assert.Equal(2, world.Device.Of("Sounds/skis").Count());
        Assert.True(world.Last("skis").Playing);

        source.Enabled = false;
        Assert.False(world.Last("skis").Playing);
        source.Enabled = true;
        source.GameObject.Destroy();
        world.Host.Step();
        Assert.All(world.Device.Voices, v => Assert.False(v.Playing));
    }

    [Fact]
    public void ASourceInATemplatePlaysWhenTheSceneIsBuilt()
    {
        using var world = new AudioWorld(("tune", 3.0));
        File.WriteAllText(Path.Combine(world.Root, "Tune.json"),
            """{"name": "music", "components": [{"type": "AudioSource", "clip": "Sounds/tune", "loop": true, "playOnStart": true, "bus": "Music", "volume": 0.5}]}""");
        world.Audio.MusicVolume = 0.8f;
        Template.Instantiate("Tune");
        world.Host.Step();
        var voice = Assert.Single(world.Device.Voices);
        Assert.Equal(("Sounds/tune", true, 0.4f), (voice.Clip, voice.Loop, MathF.Round(voice.Volume, 4)));
    }

    [Fact]
    public void AOneShotEndsAfterItsLengthAtItsPitchAndALoopGoesOn()
    {
        using var world = new AudioWorld(("blip", 0.5), ("skis", 0.5));
        // At pitch 2 the 0.5 s clip lasts 0.25 s, or 15 frames: still playing after 10, over after
        // 20. The loop is checked after 60 frames, two of its lengths.
        world.Audio.PlayOneShot("Sounds/blip", pitch: 2f);
        var skis = AudioWorld.Source("skis");
        world.Host.Step(10);
        Assert.True(world.Last("blip").Playing);
        world.Host.Step(10);
        Assert.False(world.Last("blip").Playing);
        world.Host.Step(40);
        Assert.True(skis.IsPlaying);
    }

    [Theory]
    [InlineData(PauseReason.FocusLost)]
    [InlineData(PauseReason.Minimised)]
    [InlineData(PauseReason.Overlay)]
    public void WhileTheGameIsPausedItsSoundsHoldAndTheOverlaysPlay(PauseReason reason)
    {
        using var world = new AudioWorld(("skis", 2.0), ("cheer", 2.0), ("tick", 0.2));
        AudioWorld.Source("skis");
        world.Audio.PlayOneShot("Sounds/cheer");
        world.Host.Step(5);

        world.Host.Pause(reason);
        Assert.All(world.Device.Voices, v => Assert.False(v.Audible));
        world.Audio.PlayOneShot("Sounds/cheer");
        world.Audio.PlayOneShot("Sounds/tick", layer: AudioLayer.Overlay);
        AudioWorld.Source("skis");
        world.Host.Step(5);
        // A game one-shot asked for during the pause is dropped, not queued: the single voice is
        // the one from before it.
        Assert.Single(world.Device.Of("Sounds/cheer"));
        Assert.True(world.Last("tick").Audible);
        Assert.All(world.Device.Voices.Where(v => v.Clip != "Sounds/tick"), v => Assert.False(v.Audible));

        world.Host.Resume(reason);
        Assert.True(world.Last("cheer").Audible);
        Assert.True(world.Last("skis").Audible);
    }

    [Fact]
    public void AClipThatCannotBeReadIsReportedOnceAndTheGamePlaysOn()
    {
        using var world = new AudioWorld();
        // AudioWorld creates this folder only when it writes clips, and here it was given none.
        Directory.CreateDirectory(Path.Combine(world.Root, "Sounds"));
        File.WriteAllBytes(Path.Combine(world.Root, "Sounds", "stereo.wav"), Stereo());
        var lines = new List<string>();
        void Sink(LogLevel _, string m) => lines.Add(m);
        Log.AddSink(Sink);
        try
        {
            world.Audio.PlayOneShot("Sounds/missing");
            world.Audio.PlayOneShot("Sounds/missing");
            world.Audio.PlayOneShot("Sounds/stereo");
            // A third request for the missing clip, this time through a source, must not add a
            // second log line.
            AudioWorld.Source("missing");
            world.Host.Step();
        }
        finally
        {
            // The log outlives the test, so a sink left behind would go on collecting lines from
            // later ones.
            Log.RemoveSink(Sink);
        }
        Assert.Empty(world.Device.Voices);
        Assert.Single(lines, l => l.Contains("Sounds/missing", StringComparison.Ordinal));
        Assert.Single(lines, l => l.Contains("Sounds/stereo", StringComparison.Ordinal) && l.Contains("2 channels", StringComparison.Ordinal));
    }

    private static byte[] Stereo()
    {
        var file = WavFormat.Write(new short[100], 22050);
        // Byte 22 is the low byte of the WAV header's channel count, so the file now claims two
        // channels.
        file[22] = 2;
        return file;
    }
}
