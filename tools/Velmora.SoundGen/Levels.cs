namespace Velmora.SoundGen;

/// <summary>Loudness of a clip: its RMS set to a target, never letting a peak past a ceiling.</summary>
internal static class Levels
{
    public static double Rms(float[] s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        return s.Length == 0 ? 0 : Math.Sqrt(sum / s.Length);
    }

    public static double Peak(float[] s)
    {
        var max = 0f;
        foreach (var v in s) max = Math.Max(max, Math.Abs(v));
        return max;
    }

    public static float[] Rms(float[] s, double target, double ceiling)
    {
        var rms = Rms(s);
        if (rms == 0) return s;
        var k = target / rms;
        var peak = Peak(s) * k;
        if (peak > ceiling) k *= ceiling / peak;
        for (var i = 0; i < s.Length; i++) s[i] *= (float)k;
        return s;
    }
}
