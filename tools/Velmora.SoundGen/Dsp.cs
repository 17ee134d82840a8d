namespace Velmora.SoundGen;

/// <summary>The oscillators, envelopes and buffer operations every clip is built from; samples are floats around ±1.</summary>
internal static class Dsp
{
    public const double Tau = Math.PI * 2;

    public static float[] Silence(double seconds, int rate) => new float[(int)Math.Round(seconds * rate)];

    /// <summary>A naive waveform of phase 0..1, softened: sine, triangle, and a saw made of its first harmonics.</summary>
    public static double Wave(Waveform shape, double phase) => shape switch
    {
        Waveform.Sine => Math.Sin(Tau * phase),
        Waveform.Triangle => 1 - 4 * Math.Abs(phase - Math.Floor(phase + 0.5)),
        Waveform.SoftSaw => Math.Sin(Tau * phase) + Math.Sin(2 * Tau * phase) / 2 + Math.Sin(3 * Tau * phase) / 3 + Math.Sin(4 * Tau * phase) / 5,
        _ => 0,
    };

    /// <summary>
    /// Adds a tone at <paramref name="start"/> seconds: its frequency and level may change over its
    /// own time (seconds since it began). Samples past the end wrap to the start when <paramref name="wrap"/>
    /// is set, so a loop's last notes ring on into its first bar.
    /// </summary>
    public static void Tone(float[] into, int rate, double start, double length, Func<double, double> frequency,
        Func<double, double> level, Waveform shape = Waveform.Sine, bool wrap = false)
    {
        var phase = 0.0;
        var first = (int)Math.Round(start * rate);
        var count = (int)(length * rate);
        for (var i = 0; i < count; i++)
        {
            var t = (double)i / rate;
            var at = first + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            phase += frequency(t) / rate;
            into[at] += (float)(Wave(shape, phase - Math.Floor(phase)) * level(t));
        }
    }

    public static double Decay(double t, double attack, double seconds) =>
        t < attack ? t / attack : Math.Exp(-(t - attack) / seconds);

    /// <summary>Attack, hold at full, then release, over <paramref name="length"/> seconds.</summary>
    public static double Swell(double t, double attack, double release, double length) =>
        t < attack ? Smooth(t / attack) : t > length - release ? Smooth(Math.Max(0, (length - t) / release)) : 1;

    public static double Smooth(double x) => x <= 0 ? 0 : x >= 1 ? 1 : x * x * (3 - 2 * x);

    public static double Note(int midi) => 440 * Math.Pow(2, (midi - 69) / 12.0);

    public static float[] WhiteNoise(int samples, Random random)
    {
        var s = new float[samples];
        for (var i = 0; i < s.Length; i++) s[i] = (float)(random.NextDouble() * 2 - 1);
        return s;
    }

    /// <summary>Multiplies each sample by <paramref name="level"/> of its time.</summary>
    public static float[] Shape(float[] s, int rate, Func<double, double> level)
    {
        for (var i = 0; i < s.Length; i++) s[i] *= (float)level((double)i / rate);
        return s;
    }

    public static void Mix(float[] into, float[] from, double gain = 1, int offset = 0, bool wrap = false)
    {
        for (var i = 0; i < from.Length; i++)
        {
            var at = offset + i;
            if (at >= into.Length)
            {
                if (!wrap) break;
                at %= into.Length;
            }
            into[at] += (float)(from[i] * gain);
        }
    }

    /// <summary>Scales the clip so its loudest sample sits at <paramref name="peak"/> (of full scale).</summary>
    public static float[] Normalize(float[] s, double peak)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        if (max == 0) return s;
        var k = (float)(peak / max);
        for (var i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>Short fades at both ends, so a one-shot starts and stops without a click.</summary>
    public static float[] Edges(float[] s, int rate, double fadeIn = 0.002, double fadeOut = 0.01)
    {
        int a = Math.Min(s.Length, (int)(fadeIn * rate)), b = Math.Min(s.Length, (int)(fadeOut * rate));
        for (var i = 0; i < a; i++) s[i] *= (float)i / a;
        for (var i = 0; i < b; i++) s[s.Length - 1 - i] *= (float)i / b;
        return s;
    }

    /// <summary>
    /// A seamless loop of <paramref name="length"/> samples from a longer take: the take's overhang is
    /// faded into the loop's start with equal power, so the end runs on into the start.
    /// </summary>
    public static float[] LoopFrom(float[] take, int length)
    {
        var overlap = take.Length - length;
        if (overlap <= 0) throw new ArgumentException("the take must be longer than the loop", nameof(take));
        var loop = take[..length];
        for (var i = 0; i < overlap; i++)
        {
            var x = (double)i / overlap;
            loop[i] = (float)(take[i] * Math.Sin(x * Math.PI / 2) + take[length + i] * Math.Cos(x * Math.PI / 2));
        }
        return loop;
    }

    public static short[] ToPcm(float[] s)
    {
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++) pcm[i] = (short)Math.Round(Math.Clamp(s[i], -1f, 1f) * 32767);
        return pcm;
    }
}

internal enum Waveform { Sine, Triangle, SoftSaw }
