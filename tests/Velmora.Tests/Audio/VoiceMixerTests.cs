using Velmora.Platform.Audio;
using Xunit;

namespace Velmora.Tests.Audio;

public sealed class VoiceMixerTests
{
    private const int Rate = 44_100;

    // A full-scale square of period 4 samples: every mixed sample is easy to predict.
    private static readonly short[] Square = [.. Enumerable.Range(0, 400).Select(i => (short)(i % 4 < 2 ? 16384 : -16384))];
    private static readonly short[] Level = [.. Enumerable.Repeat((short)16384, 1000)];

    /// <summary>Mixes in buffers of <paramref name="buffer"/> frames until the voice ends; the frames it lasted.</summary>
    private static int FramesUntilEnd(VoiceMixer mixer, int voice, int buffer, int limit = 1_000_000)
    {
        var output = new float[buffer];
        var frames = 0;
        while (mixer.IsPlaying(voice) && frames < limit)
        {
            mixer.Mix(output);
            frames += buffer;
        }
        return frames;
    }

    [Theory]
    // clip rate, pitch, frames the 1000-sample clip lasts at the output rate (to a buffer of 10)
    [InlineData(44_100, 1f, 1000)]
    [InlineData(22_050, 1f, 2000)]
    [InlineData(22_050, 2f, 1000)]
    [InlineData(44_100, 0.5f, 2000)]
    public void AOneShotLastsItsLengthAtItsRateAndPitchAndThenEnds(int clipRate, float pitch, int frames)
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.Start(Level, clipRate, 1f, pitch, loop: false);
        Assert.Equal(frames, FramesUntilEnd(mixer, voice, 10));
        Assert.False(mixer.IsPlaying(voice));
        Assert.Equal(0, mixer.Playing);
    }

    [Fact]
    public void ALoopRepeatsWithoutASeamAcrossBuffersOfAnySize()
    {
        var mixer = new VoiceMixer(Rate);
        mixer.Start(Square, Rate, 1f, 1f, loop: true);
        var heard = new List<float>();
        foreach (var size in new[] { 7, 128, 333, 1, 1000 })
        {
            var output = new float[size];
            mixer.Mix(output);
            heard.AddRange(output);
        }
        // Past the clip's end (400 samples) and through every buffer edge the square goes on in step.
        for (var i = 0; i < heard.Count; i++) Assert.Equal(i % 4 < 2 ? 0.5f : -0.5f, heard[i], 5);
    }

    [Fact]
    public void AClipAtHalfTheOutputRateIsResampledBetweenItsSamplesAndItsLoopJoinsEndToStart()
    {
        // One cycle of a sine, 32 samples at half the output rate: the mix is the same sine at
        // 64 frames a cycle, through the loop's seam and every point between two samples.
        var mixer = new VoiceMixer(Rate);
        short[] cycle = [.. Enumerable.Range(0, 32).Select(i => (short)Math.Round(16384 * Math.Sin(2 * Math.PI * i / 32)))];
        mixer.Start(cycle, Rate / 2, 1f, 1f, loop: true);
        var output = new float[200];
        mixer.Mix(output);
        for (var i = 0; i < output.Length; i++) Assert.Equal(0.5 * Math.Sin(2 * Math.PI * i / 64), output[i], 0.002);
    }

    [Fact]
    public void TwoVoicesAddUpAndTheSumIsHeldWithinFullScale()
    {
        var mixer = new VoiceMixer(Rate);
        mixer.Start(Level, Rate, 1f, 1f, loop: true);
        var second = mixer.Start(Level, Rate, 0.5f, 1f, loop: true);
        var output = new float[64];
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0.75f, s, 5));
        mixer.Start(Level, Rate, 1f, 1f, loop: true);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(1f, s, 5));
        mixer.Stop(second);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(1f, s, 5));
    }

    [Fact]
    public void AGainChangeGlidesAcrossOneBufferRatherThanJumping()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.Start(Level, Rate, 1f, 1f, loop: true);
        var output = new float[100];
        mixer.Mix(output);
        mixer.Set(voice, 0f, 1f);
        mixer.Mix(output);
        Assert.Equal(0.5f, output[0], 5);
        for (var i = 1; i < output.Length; i++) Assert.InRange(output[i - 1] - output[i], 0f, 0.006f);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.True(mixer.IsPlaying(voice), "a silent voice still plays");
    }

    // A pause and a resume are never a step, which the ear hears as a click: the voice fades out over one
    // mix and stands still, and fades back in where it stood.
    [Fact]
    public void APausedVoiceFadesOutStandsSilentAndFadesBackInWhereItStopped()
    {
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.Start(Level, Rate, 1f, 1f, loop: false);
        var output = new float[300];
        mixer.Mix(output);
        mixer.SetPaused(voice, true);
        mixer.Mix(output);
        for (var i = 1; i < output.Length; i++) Assert.InRange(output[i - 1] - output[i], 0f, 0.006f);
        Assert.True(output[^1] < 0.01f);
        mixer.Mix(output);
        Assert.All(output, s => Assert.Equal(0f, s));
        Assert.True(mixer.IsPlaying(voice), "a paused voice still plays");

        mixer.SetPaused(voice, false);
        mixer.Mix(output);
        Assert.True(output[0] < 0.01f);
        for (var i = 1; i < output.Length; i++) Assert.InRange(output[i] - output[i - 1], 0f, 0.006f);
        // 1000 samples: 300 played, 300 faded out, 300 faded in; 100 were left.
        Assert.Equal(100, FramesUntilEnd(mixer, voice, 1));
    }

    [Fact]
    public void AStoppedOrEndedVoicesNumberNamesNothingEvenWhenItsSlotIsReused()
    {
        var mixer = new VoiceMixer(Rate, maxVoices: 1);
        var first = mixer.Start(Level, Rate, 1f, 1f, loop: true);
        Assert.Equal(-1, mixer.Start(Level, Rate, 1f, 1f, loop: true));
        mixer.Stop(first);
        var second = mixer.Start(Level, Rate, 1f, 1f, loop: true);
        Assert.NotEqual(first, second);
        mixer.Set(first, 0f, 1f);
        mixer.Stop(first);
        Assert.False(mixer.IsPlaying(first));
        Assert.True(mixer.IsPlaying(second));
        var output = new float[10];
        mixer.Mix(output);
        Assert.Equal(0.5f, output[^1], 5);
    }

    [Theory]
    [InlineData(float.NaN, 1f)]
    [InlineData(1f, float.NaN)]
    [InlineData(float.PositiveInfinity, float.PositiveInfinity)]
    [InlineData(-1f, -2f)]
    [InlineData(1f, 0f)]
    public void NumbersNoSoundCanHaveMixIntoFiniteSamples(float gain, float pitch)
    {
        // The mix runs on the sound card's thread, where an exception would end the process.
        var mixer = new VoiceMixer(Rate);
        var voice = mixer.Start(Square, Rate, 1f, 1f, loop: true);
        mixer.Set(voice, gain, pitch);
        mixer.Start(Square, Rate, gain, pitch, loop: false);
        var output = new float[2000];
        mixer.Mix(output);
        Assert.All(output, s => Assert.True(float.IsFinite(s) && Math.Abs(s) <= 1f));
    }
}
