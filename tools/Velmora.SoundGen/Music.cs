namespace Velmora.SoundGen;

/// <summary>
/// The music: a calm loop for the top screen and a short sting for the result. The loop is written
/// onto a circle: notes that ring past its end sound on in its start, and the filters and the room
/// run over it twice, so it repeats without a seam.
/// </summary>
internal static class Music
{
    private const double Beat = 0.6;
    private const double Bar = 4 * Beat;
    private const int Bars = 12;

    // Fmaj7, Dm7, Bbmaj7, Cadd9 with their bass roots; three times round.
    private static readonly int[][] Chords = [[53, 57, 60, 64], [50, 53, 57, 60], [46, 50, 53, 57], [48, 52, 55, 62]];
    private static readonly int[] Roots = [41, 38, 34, 36];

    // The tune of the middle round, as (beat in the four bars, MIDI note, beats held).
    private static readonly (double At, int Note, double Beats)[] Tune =
    [
        (0, 81, 1), (1, 79, 1), (2, 77, 2),
        (4, 81, 1), (5, 84, 1), (6, 81, 2),
        (8, 74, 2), (10, 77, 1), (11, 81, 1),
        (12, 79, 3), (15, 76, 1),
    ];

    public static IEnumerable<Clip> All =>
    [
        new("music_top", Clip.MusicRate, TopLoop),
        new("music_result", Clip.MusicRate, ResultSting),
        new("music_result_bed", Clip.EffectRate, ResultBed),
    ];

    private static float[] TopLoop(int rate)
    {
        var length = Bar * Bars;
        var pads = Dsp.Silence(length, rate);
        var keys = Dsp.Silence(length, rate);
        var low = Dsp.Silence(length, rate);
        var shaker = Dsp.Silence(length, rate);
        var random = new Random(202);
        for (var bar = 0; bar < Bars; bar++)
        {
            var round = bar / 4;
            var chord = Chords[bar % 4];
            var start = bar * Bar;
            foreach (var note in chord)
                foreach (var cents in new[] { -5.0, 0, 5 })
                {
                    var f = Dsp.Note(note) * Math.Pow(2, cents / 1200);
                    Dsp.Tone(pads, rate, start, Bar + 0.8, _ => f, t => 0.07 * Dsp.Swell(t, 0.6, 1.0, Bar + 0.8), Waveform.SoftSaw, wrap: true);
                }
            var root = Roots[bar % 4];
            Pluck(low, rate, start, Dsp.Note(root), 0.45, 1.2, harmonic: 0.3);
            Pluck(low, rate, start + 2 * Beat, Dsp.Note(root + 7), 0.35, 1.0, harmonic: 0.3);
            // The arpeggio: up and down the chord an octave higher; the last round thins to every other note.
            int[] pattern = round == 1 ? [0, 2, 1, 3, 2, 1, 3, 2] : [0, 1, 2, 3, 2, 1, 2, 3];
            for (var eighth = 0; eighth < 8; eighth++)
            {
                if (round == 2 && eighth % 2 == 1) continue;
                var n = chord[pattern[eighth]] + 12;
                Pluck(keys, rate, start + eighth * Beat / 2, Dsp.Note(n), eighth % 2 == 0 ? 0.22 : 0.16, 0.5, harmonic: 0.25);
            }
            if (round >= 1)
                for (var eighth = 1; eighth < 8; eighth += 2)
                {
                    var hit = Dsp.Shape(Dsp.WhiteNoise(rate / 20, random), rate, t => Dsp.Decay(t, 0.004, 0.012));
                    Dsp.Mix(shaker, hit, round == 1 ? 0.05 : 0.03, (int)((start + eighth * Beat / 2) * rate), wrap: true);
                }
        }
        foreach (var (at, note, beats) in Tune)
            Pluck(keys, rate, 4 * Bar + at * Beat, Dsp.Note(note), 0.3, 0.35 * beats + 0.5, harmonic: 0.2);

        var mix = new float[pads.Length];
        Dsp.Mix(mix, Circular(pads, p => Biquad.Run(p, rate, FilterKind.LowPass, 0.7, t => 1100 + 300 * Math.Sin(Dsp.Tau * t / length))));
        Dsp.Mix(mix, keys);
        Dsp.Mix(mix, Circular(low, p => Biquad.Run(p, rate, FilterKind.LowPass, 0.7, 400)));
        Dsp.Mix(mix, Circular(shaker, p => Biquad.Run(p, rate, FilterKind.HighPass, 0.7, 6000)));
        return Levels.Rms(Reverb.Room(mix, rate, 0.35, loop: true), 0.075, 0.55);
    }

    private static float[] ResultSting(int rate)
    {
        const double length = 2.6;
        var s = Dsp.Silence(length, rate);
        int[] rise = [65, 69, 72, 77, 81];
        for (var i = 0; i < rise.Length; i++) Pluck(s, rate, i * 0.09, Dsp.Note(rise[i]), 0.3, 1.4, harmonic: 0.2);
        foreach (var note in new[] { 53, 57, 60, 65 })
            foreach (var cents in new[] { -6.0, 6 })
            {
                var f = Dsp.Note(note) * Math.Pow(2, cents / 1200);
                Dsp.Tone(s, rate, 0.4, length - 0.4, _ => f, t => 0.08 * Dsp.Swell(t, 0.25, 1.4, length - 0.4), Waveform.SoftSaw);
            }
        Pluck(s, rate, 0.4, Dsp.Note(41), 0.4, 1.6, harmonic: 0.3);
        var shimmer = Dsp.Shape(Dsp.WhiteNoise(s.Length, new Random(303)), rate, t => t < 0.4 ? 0 : 0.04 * Dsp.Decay(t - 0.4, 0.05, 0.5));
        Dsp.Mix(s, Biquad.Run(shimmer, rate, FilterKind.HighPass, 0.7, 7000));
        var wet = Reverb.Room(Biquad.Run(s, rate, FilterKind.LowPass, 0.7, 5000), rate, 0.3, loop: false)[..s.Length];
        return Dsp.Edges(Dsp.Normalize(wet, 0.5), rate, 0.002, 0.3);
    }

    // Under the result once its sting is over, until the player collects: the sting's F held on in a
    // slow, quiet pad (F, Bbmaj7, Dm7, Csus), a bell now and then, on a circle so it loops without a seam.
    private static float[] ResultBed(int rate)
    {
        const double chord = 2.4;
        int[][] chords = [[53, 57, 60, 65], [46, 50, 53, 57], [50, 53, 57, 60], [48, 53, 55, 60]];
        var length = chord * chords.Length;
        var pads = Dsp.Silence(length, rate);
        var bells = Dsp.Silence(length, rate);
        for (var c = 0; c < chords.Length; c++)
        {
            foreach (var note in chords[c])
                foreach (var cents in new[] { -4.0, 4 })
                {
                    var f = Dsp.Note(note) * Math.Pow(2, cents / 1200);
                    Dsp.Tone(pads, rate, c * chord, chord + 0.9, _ => f, t => 0.05 * Dsp.Swell(t, 0.9, 1.1, chord + 0.9), Waveform.SoftSaw, wrap: true);
                }
            Pluck(bells, rate, c * chord + 0.3, Dsp.Note(chords[c][^1] + 12), 0.12, 1.6, harmonic: 0.15);
        }
        var mix = new float[pads.Length];
        Dsp.Mix(mix, Circular(pads, p => Biquad.Run(p, rate, FilterKind.LowPass, 0.7, 900)));
        Dsp.Mix(mix, bells);
        return Levels.Rms(Reverb.Room(mix, rate, 0.4, loop: true), 0.045, 0.35);
    }

    /// <summary>A soft struck note: a sine with a touch of its octave, dying away.</summary>
    private static void Pluck(float[] into, int rate, double at, double frequency, double level, double ring, double harmonic)
    {
        Dsp.Tone(into, rate, at, ring * 6, _ => frequency, t => level * Dsp.Decay(t, 0.004, ring), wrap: true);
        Dsp.Tone(into, rate, at, ring * 2, _ => frequency * 2, t => level * harmonic * Dsp.Decay(t, 0.002, ring * 0.3), wrap: true);
    }

    /// <summary>Runs a process over the loop twice round and keeps the second time, so its state carries over the seam.</summary>
    private static float[] Circular(float[] loop, Func<float[], float[]> process) => process([.. loop, .. loop])[loop.Length..];
}
