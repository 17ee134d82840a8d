namespace Velmora.Platform.Audio;

/// <summary>
/// Mixes the playing clips into one mono stream, for a device that hands the sound card a single
/// stream. Each voice reads its clip's 16-bit samples where they lie, resampled to the output rate
/// at its pitch (cubic interpolation), at a gain that glides across one buffer when it changes so a
/// change does not click. The game's thread starts, changes and stops voices; the sound card's thread
/// calls <see cref="Mix"/>. Both hold one lock only for a moment, and mixing allocates nothing.
/// </summary>
public sealed class VoiceMixer
{
    private const float SampleScale = 1f / 32768f;
    private const float MaxPitch = 16f;

    private readonly Lock gate = new();
    private readonly Voice[] voices;
    private int generation;

    public VoiceMixer(int outputRate, int maxVoices = 64)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(outputRate);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(maxVoices, 256);
        OutputRate = outputRate;
        voices = new Voice[maxVoices];
    }

    /// <summary>Frames per second of what <see cref="Mix"/> writes.</summary>
    public int OutputRate { get; }

    /// <summary>Voices playing or paused now.</summary>
    public int Playing
    {
        get
        {
            lock (gate)
            {
                var n = 0;
                foreach (ref readonly var v in voices.AsSpan()) if (v.Active) n++;
                return n;
            }
        }
    }

    /// <summary>Starts a clip; a voice number, or -1 when every voice is busy or the clip is empty.</summary>
    public int Start(ReadOnlyMemory<short> samples, int sampleRate, float gain, float pitch, bool loop)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (samples.IsEmpty) return -1;
        lock (gate)
        {
            var slot = Array.FindIndex(voices, static v => !v.Active);
            if (slot < 0) return -1;
            generation = generation % 0xFFFF + 1;
            var g = Gain(gain);
            voices[slot] = new Voice
            {
                Samples = samples, Rate = (double)sampleRate / OutputRate, Step = (double)sampleRate / OutputRate * Pitch(pitch),
                Target = g, Current = g, Loop = loop, Active = true, Generation = generation,
            };
            return slot | (generation << 8);
        }
    }

    public void Set(int voice, float gain, float pitch)
    {
        lock (gate)
        {
            if (!Find(voice, out var slot)) return;
            voices[slot].Target = Gain(gain);
            voices[slot].Step = voices[slot].Rate * Pitch(pitch);
        }
    }

    /// <summary>
    /// Holds a voice or lets it play on. Neither is a step: a voice being held fades out over the next
    /// mix and then stands where the fade ended; one let go fades in from silence over the mix after.
    /// </summary>
    public void SetPaused(int voice, bool paused)
    {
        lock (gate)
        {
            if (!Find(voice, out var slot)) return;
            ref var v = ref voices[slot];
            v.Holding = paused;
            if (paused || !v.Paused) return;
            v.Paused = false;
            v.Current = 0f;
        }
    }

    public void Stop(int voice)
    {
        lock (gate)
            if (Find(voice, out var slot)) voices[slot] = default;
    }

    /// <summary>True while a voice plays or is paused; false once it has ended or was stopped.</summary>
    public bool IsPlaying(int voice)
    {
        lock (gate) return Find(voice, out _);
    }

    /// <summary>Writes the next <paramref name="output"/>.Length frames of the mix, each within -1 to 1.</summary>
    public void Mix(Span<float> output)
    {
        output.Clear();
        if (output.IsEmpty) return;
        lock (gate)
        {
            for (var i = 0; i < voices.Length; i++)
            {
                ref var v = ref voices[i];
                if (v.Active && !v.Paused) MixVoice(ref v, output);
            }
        }
        foreach (ref var s in output) s = Math.Clamp(s, -1f, 1f);
    }

    private static void MixVoice(ref Voice v, Span<float> output)
    {
        var samples = v.Samples.Span;
        var length = samples.Length;
        var position = v.Position;
        var gain = v.Current;
        var target = v.Holding ? 0f : v.Target;
        var glide = (target - v.Current) / output.Length;
        var loop = v.Loop;
        for (var f = 0; f < output.Length; f++)
        {
            var at = (int)position;
            var t = (float)(position - at);
            // Four-point cubic between the samples: a clip at half the output rate keeps its mirror
            // images above its own top frequency far quieter than a straight line between two would.
            float p0 = at > 0 ? samples[at - 1] : loop ? samples[length - 1] : samples[0];
            float p1 = samples[at];
            float p2 = at + 1 < length ? samples[at + 1] : loop ? samples[(at + 1) % length] : 0;
            float p3 = at + 2 < length ? samples[at + 2] : loop ? samples[(at + 2) % length] : 0;
            var y = p1 + 0.5f * t * (p2 - p0 + t * (2f * p0 - 5f * p1 + 4f * p2 - p3 + t * (3f * (p1 - p2) + p3 - p0)));
            output[f] += y * gain * SampleScale;
            gain += glide;
            position += v.Step;
            if (position < length) continue;
            if (!v.Loop)
            {
                v = default;
                return;
            }
            position %= length;
        }
        v.Position = position;
        v.Current = target;
        if (v.Holding) v.Paused = true;
    }

    private bool Find(int voice, out int slot)
    {
        slot = voice & 0xFF;
        return voice >= 0 && slot < voices.Length && voices[slot].Active && voices[slot].Generation == voice >> 8;
    }

    // The mix runs on the sound card's thread, where a bad number cannot be reported: it is made safe here.
    private static float Gain(float gain) => float.IsFinite(gain) ? Math.Clamp(gain, 0f, 1f) : 0f;

    private static float Pitch(float pitch) => float.IsFinite(pitch) && pitch > 0f ? Math.Min(pitch, MaxPitch) : 1f;

    private struct Voice
    {
        public ReadOnlyMemory<short> Samples;
        // Source samples per output frame at pitch 1, and now.
        public double Rate, Step, Position;
        public float Target, Current;
        // Holding: asked to pause, fading out; Paused: faded out and standing still.
        public bool Loop, Active, Holding, Paused;
        public int Generation;
    }
}
