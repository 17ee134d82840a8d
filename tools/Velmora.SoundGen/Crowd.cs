/*
 * Builds crowd noise in one buffer: voices first, then the bed, claps and whistles, and last an
 * envelope over the sum. A single seeded generator is drawn from in that order, so equal fields
 * and rate give equal samples. The result has no set peak; Effects scales it with Dsp.Normalize.
 */
namespace Velmora.SoundGen;

/// <summary>
/// A crowd: voices (a buzzy source through two vowel formants, each at its own pitch and moment),
/// a bed of breathy noise, hand claps and a few whistles, under one envelope.
/// </summary>
internal sealed record Crowd(double Seconds, int Voices, double VowelLow, double VowelHigh, double PitchEnd,
    double ClapsPerSecond, int Whistles, double Attack, int Seed)
{
    public float[] Render(int rate)
    {
        var random = new Random(Seed);
        var total = Dsp.Silence(Seconds, rate);
        for (var v = 0; v < Voices; v++)
        {
            var start = random.NextDouble() * 0.35;
            var length = Seconds - start;
            var pitch = 130 + random.NextDouble() * 260;
            var wobble = 4 + random.NextDouble() * 3;
            var level = 0.5 + random.NextDouble() * 0.5;
            var source = Dsp.Silence(Seconds, rate);
            // The pitch glides in a straight line to PitchEnd times its start, 200 Hz ending at
            // 144 for 0.72, with a 3% vibrato on top. The level function draws from random per
            // sample, so rate and length shift all later draws.
            Dsp.Tone(source, rate, start, length,
                t => pitch * (1 + (PitchEnd - 1) * Math.Min(1, t / length)) * (1 + 0.03 * Math.Sin(Dsp.Tau * wobble * t)),
                t => level * Dsp.Swell(t, Attack + random.NextDouble() * 0.1, length * 0.6, length), Waveform.SoftSaw);
            var low = VowelLow * (0.9 + random.NextDouble() * 0.2);
            var high = VowelHigh * (0.9 + random.NextDouble() * 0.2);
            // Unrelated voices add up in power, so dividing by the root of their number keeps
            // loudness about level: 24 voices get 0.2 each.
            Dsp.Mix(total, Biquad.Run(source, rate, FilterKind.BandPass, 2.5, low), 1.0 / Math.Sqrt(Voices));
            Dsp.Mix(total, Biquad.Run(source, rate, FilterKind.BandPass, 3, high), 0.6 / Math.Sqrt(Voices));
        }
        var bed = Biquad.Run(Dsp.WhiteNoise(total.Length, random), rate, FilterKind.BandPass, 0.5, 1000);
        Dsp.Mix(total, bed, 0.35);
        // Truncated: 14 claps a second over 2.6 s give 36, and a rate of 0 skips the loop.
        var claps = (int)(ClapsPerSecond * Seconds);
        for (var c = 0; c < claps; c++)
        {
            var clap = Dsp.Shape(Dsp.WhiteNoise(rate / 30, random), rate, t => Math.Exp(-t / 0.006));
            clap = Biquad.Run(clap, rate, FilterKind.BandPass, 1.2, 1500 + random.NextDouble() * 1500);
            var at = 0.1 + random.NextDouble() * (Seconds * 0.75);
            Dsp.Mix(total, clap, 0.5 + random.NextDouble() * 0.6, (int)(at * rate));
        }
        for (var w = 0; w < Whistles; w++)
        {
            var at = 0.2 + random.NextDouble() * (Seconds * 0.4);
            var f = 1900 + random.NextDouble() * 700;
            Dsp.Tone(total, rate, at, 0.7, t => f * (1 + 0.25 * Math.Sin(Math.PI * t / 0.7)), t => 0.12 * Dsp.Swell(t, 0.05, 0.25, 0.7));
        }
        var attack = Attack;
        // The release takes the last 70%: a 2.6 s clip starts to fade at 0.78 s.
        return Dsp.Edges(Dsp.Shape(total, rate, t => Dsp.Swell(t, attack, Seconds * 0.7, Seconds)), rate, 0.01, 0.1);
    }
}
