namespace Velmora.Desktop.Audio;

/// <summary>
/// Counts what the mixer hands to the sound card, on the audio thread: frames, the loudest sample,
/// the sum of squares and the frames that were not silent. Read from the main thread for checks.
/// </summary>
public sealed class MixedSignal
{
    /// <summary>A sample below this is silence: the dither of a quiet mix, not a sound.</summary>
    public const float Silence = 1e-4f;

    private readonly object gate = new();
    private long samples, loud;
    private double squares;
    private float peak;

    internal void Hear(Span<float> buffer)
    {
        double sum = 0;
        float max = 0;
        long count = 0;
        foreach (var s in buffer)
        {
            var a = Math.Abs(s);
            sum += (double)s * s;
            if (a > max) max = a;
            if (a > Silence) count++;
        }
        lock (gate)
        {
            samples += buffer.Length;
            squares += sum;
            loud += count;
            if (max > peak) peak = max;
        }
    }

    public (long Samples, long Loud, double Rms, float Peak) Read()
    {
        lock (gate) return (samples, loud, samples == 0 ? 0 : Math.Sqrt(squares / samples), peak);
    }
}
