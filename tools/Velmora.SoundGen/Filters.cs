/*
 * Provides the filter and the room reverb that the sound makers apply to whole buffers. Biquad.Run
 * creates a fresh filter per call, tunes it as it goes and returns a new buffer, so no state
 * passes between calls. Room is separate and keeps its delay lines local.
 */
namespace Velmora.SoundGen;

/// <summary>
/// A second-order filter (the usual biquad) whose centre may move while it runs; coefficients are
/// recomputed every few samples from the frequency of the moment.
/// </summary>
internal sealed class Biquad(FilterKind kind, double q)
{
    /// <summary>
    /// Coefficients, then the last two inputs and outputs. Tune replaces only the coefficients, so
    /// the centre can move without restarting the sound.
    /// </summary>
    private double b0, b1, b2, a1, a2, x1, x2, y1, y2;

    public void Tune(double frequency, int rate)
    {
        // The clamp keeps the centre below half the rate, where the sine in alpha would reach
        // zero: 12000 Hz at a rate of 22050 becomes 9922.5.
        var w = Dsp.Tau * Math.Clamp(frequency, 10, rate * 0.45) / rate;
        var alpha = Math.Sin(w) / (2 * q);
        var cos = Math.Cos(w);
        double n0, n1, n2;
        switch (kind)
        {
            case FilterKind.LowPass: n0 = (1 - cos) / 2; n1 = 1 - cos; n2 = (1 - cos) / 2; break;
            case FilterKind.HighPass: n0 = (1 + cos) / 2; n1 = -(1 + cos); n2 = (1 + cos) / 2; break;
            default: n0 = alpha; n1 = 0; n2 = -alpha; break;
        }
        var d0 = 1 + alpha;
        b0 = n0 / d0; b1 = n1 / d0; b2 = n2 / d0;
        a1 = -2 * cos / d0; a2 = (1 - alpha) / d0;
    }

    public float Next(float x)
    {
        var y = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
        x2 = x1; x1 = x; y2 = y1; y1 = y;
        return (float)y;
    }

    /// <summary>Filters a whole buffer, the centre following <paramref name="frequency"/> of time.</summary>
    public static float[] Run(float[] s, int rate, FilterKind kind, double q, Func<double, double> frequency)
    {
        var f = new Biquad(kind, q);
        var o = new float[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            // Index 0 tunes before the first Next, which would otherwise output silence from zero
            // coefficients.
            if (i % 16 == 0) f.Tune(frequency((double)i / rate), rate);
            o[i] = f.Next(s[i]);
        }
        return o;
    }

    public static float[] Run(float[] s, int rate, FilterKind kind, double q, double frequency) =>
        Run(s, rate, kind, q, _ => frequency);
}

/// <summary>
/// Tune handles BandPass in its default branch, so a new kind without its own case would act as a
/// band-pass.
/// </summary>
internal enum FilterKind { LowPass, HighPass, BandPass }

/// <summary>A small room: parallel combs into all-passes, run over the loop twice so its tail wraps round.</summary>
internal static class Reverb
{
    public static float[] Room(float[] dry, int rate, double wet, bool loop)
    {
        // Delays in samples at 44100 Hz, scaled to the rate: 1557 becomes 778 at 22050.
        int[] combs = [1557, 1617, 1491, 1422], passes = [225, 556];
        var scale = rate / 44100.0;
        var input = loop ? [.. dry, .. dry] : dry.Concat(new float[rate * 2]).ToArray();
        var sum = new float[input.Length];
        foreach (var c in combs)
        {
            var line = new float[(int)(c * scale)];
            float store = 0;
            for (var i = 0; i < input.Length; i++)
            {
                var at = i % line.Length;
                var o = line[at];
                // Smoothing inside the feedback makes high frequencies die sooner. The 0.8 below
                // must stay under 1 or the echoes would grow.
                store = o * 0.7f + store * 0.3f;
                line[at] = input[i] + store * 0.8f;
                sum[i] += o / combs.Length;
            }
        }
        foreach (var p in passes)
        {
            var line = new float[(int)(p * scale)];
            for (var i = 0; i < sum.Length; i++)
            {
                var at = i % line.Length;
                var b = line[at];
                // Must run before sum[i] is overwritten, since the line stores the incoming value.
                line[at] = sum[i] + b * 0.5f;
                sum[i] = b - sum[i] * 0.5f;
            }
        }
        var outLength = loop ? dry.Length : input.Length;
        var o2 = new float[outLength];
        // For a loop, the second lap is kept, whose start already carries the tail of the first.
        var from = loop ? dry.Length : 0;
        for (var i = 0; i < outLength; i++) o2[i] = (loop ? dry[i] : input[i]) + (float)(wet * sum[from + i]);
        return o2;
    }
}
