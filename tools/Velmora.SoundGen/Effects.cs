/*
 * Synthesises short sound effects as arrays of float samples; nothing is read from a recording.
 * All pairs each clip's name and sample rate with a function that takes the rate and returns the
 * samples. One-shots layer tones and filtered noise in a buffer, then go through Normalize and
 * last Edges, so the levels inside a method are only ratios between layers. The ski and wind loops
 * instead render a take longer than needed, cut it with LoopFrom and set loudness through
 * Levels.Rms. The methods share no state: those that use noise seed their own Random with a
 * constant, so editing one sound leaves the rest as they were.
 */
namespace Velmora.SoundGen;

/// <summary>The game's sound effects, each made from oscillators, noise, envelopes and filters.</summary>
internal static class Effects
{
    /// <summary>
    /// Each read builds a new list. Blip, Bell and Crowd take more than a rate, so lambdas bind
    /// their notes, timings and peaks here, while the other entries pass a method directly.
    /// </summary>
    public static IEnumerable<Clip> All =>
    [
        new("ski_snow", Clip.EffectRate, SkisStanding),
        new("ski_snow_crouch", Clip.EffectRate, SkisCrouching),
        new("ready_tone", Clip.EffectRate, ReadyTone),
        new("ready_good", Clip.EffectRate, r => Blip(r, Dsp.Note(91), 0.5)),
        new("ready_perfect", Clip.EffectRate, r => Bell(r, [Dsp.Note(88), Dsp.Note(95)], 0.07, 0.9, 0.55)),
        new("takeoff_whoosh", Clip.EffectRate, Whoosh),
        new("air_wind", Clip.EffectRate, Wind),
        new("spin_tick", Clip.EffectRate, SpinTick),
        new("land_thud", Clip.EffectRate, Thud),
        new("crowd_cheer", Clip.EffectRate, r => Dsp.Normalize(new Crowd(2.6, 24, 750, 1250, 1.15, 14, 1, 0.18, 7).Render(r), 0.6)),
        new("crowd_cheer_big", Clip.EffectRate, r => Dsp.Normalize(new Crowd(3.8, 40, 780, 1300, 1.25, 30, 4, 0.12, 11).Render(r), 0.8)),
        new("miss_tumble", Clip.EffectRate, Tumble),
        new("crowd_groan", Clip.EffectRate, r => Dsp.Normalize(new Crowd(1.9, 22, 430, 820, 0.72, 0, 0, 0.25, 5).Render(r), 0.5)),
        new("coin", Clip.EffectRate, Coin),
        new("refuse", Clip.EffectRate, Refuse),
        new("click", Clip.EffectRate, Click),
        new("menu_move", Clip.EffectRate, MenuMove),
        new("ad_tick", Clip.EffectRate, AdTick),
        new("ad_reward", Clip.EffectRate, r => Bell(r, [Dsp.Note(84), Dsp.Note(88), Dsp.Note(91), Dsp.Note(96)], 0.085, 1.2, 0.55)),
        new("coins_pour", Clip.EffectRate, CoinsPour),
    ];

    // Skis standing: a hiss with the grain of crust breaking under the edges and a slow chatter.
    private static float[] SkisStanding(int rate)
    {
        // One generator feeds the hiss, the rumble and then the grains, so the order of draws is
        // part of the sound: adding or moving a draw changes all the randomness after it.
        var random = new Random(21);
        var take = Dsp.WhiteNoise((int)(2.3 * rate), random);
        var hiss = Biquad.Run(take, rate, FilterKind.BandPass, 0.8, t => 2600 + 500 * Math.Sin(Dsp.Tau * 0.9 * t));
        var rumble = Biquad.Run(Dsp.WhiteNoise(take.Length, random), rate, FilterKind.LowPass, 0.7, 500);
        var mix = new float[take.Length];
        Dsp.Mix(mix, Dsp.Shape(hiss, rate, t => 0.8 + 0.2 * Math.Sin(Dsp.Tau * 3 * t)), 0.7);
        Dsp.Mix(mix, rumble, 0.8);
        // Grains start 12 to 42 ms apart and last 12 ms, so they do not overlap. Stopping at 2.28
        // s lets the last one end by 2.292 s, inside the 2.3 s take.
        for (var at = 0.0; at < 2.28; at += 0.012 + random.NextDouble() * 0.03)
        {
            var grain = Dsp.Shape(Dsp.WhiteNoise((int)(0.012 * rate), random), rate, t => Math.Exp(-t / 0.003));
            grain = Biquad.Run(grain, rate, FilterKind.BandPass, 2, 1200 + random.NextDouble() * 2800);
            Dsp.Mix(mix, grain, 0.6 + random.NextDouble() * 0.8, (int)(at * rate));
        }
        // The gain aims for an RMS of 0.12 but is cut back if the peak would pass 0.6, that is,
        // when the peak is over five times the RMS. Crouching and wind use the same pair, which
        // keeps the loops at matching loudness.
        return Levels.Rms(Dsp.LoopFrom(mix, 2 * rate), 0.12, 0.6);
    }

    // Skis crouching: the same snow, smoother: low-passed, steady, no crust grain.
    private static float[] SkisCrouching(int rate)
    {
        var random = new Random(22);
        var take = Dsp.WhiteNoise((int)(2.3 * rate), random);
        // The cutoff drifts slowly between 1500 and 1900 Hz, enough to keep the hiss alive without
        // the 3 Hz chatter of the standing loop.
        var hiss = Biquad.Run(take, rate, FilterKind.LowPass, 0.6, t => 1700 + 200 * Math.Sin(Dsp.Tau * 0.45 * t));
        var body = Biquad.Run(Dsp.WhiteNoise(take.Length, random), rate, FilterKind.BandPass, 0.9, 700);
        var mix = new float[take.Length];
        Dsp.Mix(mix, hiss, 0.8);
        Dsp.Mix(mix, body, 0.6);
        return Levels.Rms(Dsp.LoopFrom(mix, 2 * rate), 0.12, 0.6);
    }

    // A soft tone with a shimmer, exactly periodic in its one second so the loop has no seam; the game raises its pitch.
    private static float[] ReadyTone(int rate)
    {
        // Every frequency here, tremolos included, is a whole number of hertz and so completes
        // whole cycles in one second. A value such as 440.5 would end half a cycle out and click
        // at the seam. Edges is left out because a fade would be heard as a dip on each repeat.
        var s = Dsp.Silence(1.0, rate);
        Dsp.Tone(s, rate, 0, 1.0, _ => 440, t => 0.6 * (0.8 + 0.2 * Math.Sin(Dsp.Tau * 8 * t)));
        Dsp.Tone(s, rate, 0, 1.0, _ => 880, t => 0.18);
        Dsp.Tone(s, rate, 0, 1.0, _ => 1320, t => 0.07 * (0.5 + 0.5 * Math.Sin(Dsp.Tau * 4 * t)));
        return Dsp.Normalize(s, 0.22);
    }

    /// <summary>
    /// The octave, at a quarter of the level and with a shorter decay, brightens only the start of
    /// the note.
    /// </summary>
    private static float[] Blip(int rate, double frequency, double peak)
    {
        var s = Dsp.Silence(0.09, rate);
        Dsp.Tone(s, rate, 0, 0.09, _ => frequency, t => Dsp.Decay(t, 0.002, 0.018));
        Dsp.Tone(s, rate, 0, 0.09, _ => frequency * 2, t => 0.25 * Dsp.Decay(t, 0.001, 0.008));
        return Dsp.Edges(Dsp.Normalize(s, peak), rate);
    }

    /// <summary>Struck bells, one after another: each a fundamental and a quick inharmonic partial.</summary>
    private static float[] Bell(int rate, double[] notes, double spacing, double ring, double peak)
    {
        // Leaves one spacing per note plus the ring: two notes at 0.07 with a ring of 0.9 give
        // 1.04 s, and the last note, starting at 0.07, has 0.97 s to sound.
        var s = Dsp.Silence(spacing * notes.Length + ring, rate);
        for (var i = 0; i < notes.Length; i++)
        {
            var f = notes[i];
            var at = i * spacing;
            // Each note rings to the end of the clip, where the last fade takes what is left.
            var left = s.Length / (double)rate - at;
            Dsp.Tone(s, rate, at, left, _ => f, t => Dsp.Decay(t, 0.003, ring * 0.2));
            // This partial's decay is fixed at 0.08 while the other two scale with ring, so a
            // longer bell keeps the same quick strike.
            Dsp.Tone(s, rate, at, left, _ => f * 2.76, t => 0.3 * Dsp.Decay(t, 0.002, 0.08));
            Dsp.Tone(s, rate, at, left, _ => f * 2, t => 0.15 * Dsp.Decay(t, 0.002, ring * 0.12));
        }
        // The room's output is cut to the dry length before normalising, so the peak is measured
        // on what is kept. The fade comes last and covers the cut end: 0.36 s for a ring of 0.9.
        return Dsp.Edges(Dsp.Normalize(Reverb.Room(s, rate, 0.18, loop: false)[..s.Length], peak), rate, 0.002, ring * 0.4);
    }

    private static float[] Whoosh(int rate)
    {
        const double length = 0.8;
        var noise = Dsp.WhiteNoise((int)(length * rate), new Random(31));
        // The band's centre climbs from 400 Hz to 2600 Hz at 0.4 s and returns to 400 Hz at 0.8 s.
        // Min stops the sine at half a turn; past that it would go negative and pull the centre
        // below 400 Hz.
        var swept = Biquad.Run(noise, rate, FilterKind.BandPass, 1.6, t => 400 + 2200 * Math.Sin(Math.PI * Math.Min(1, t / length)));
        return Dsp.Edges(Dsp.Normalize(Dsp.Shape(swept, rate, t => Dsp.Swell(t, 0.18, 0.5, length)), 0.6), rate);
    }

    // Wind past the ears: low-passed noise breathing in one slow gust per loop, with a faint whistle.
    private static float[] Wind(int rate)
    {
        var random = new Random(41);
        var take = Dsp.WhiteNoise((int)(3.4 * rate), random);
        // The 3 s period equals the loop length cut below, so every sweep meets itself at the
        // seam; change the two together. The cutoff and the gain peak together at 0.75 s, making
        // the gust brighter as it gets louder.
        var body = Biquad.Run(take, rate, FilterKind.LowPass, 0.8, t => 900 + 400 * Math.Sin(Dsp.Tau * t / 3));
        var whistle = Biquad.Run(Dsp.WhiteNoise(take.Length, random), rate, FilterKind.BandPass, 9, t => 700 + 60 * Math.Sin(Dsp.Tau * t / 3));
        var mix = new float[take.Length];
        Dsp.Mix(mix, Dsp.Shape(body, rate, t => 0.8 + 0.2 * Math.Sin(Dsp.Tau * t / 3)), 1);
        Dsp.Mix(mix, whistle, 0.5);
        return Levels.Rms(Dsp.LoopFrom(mix, 3 * rate), 0.12, 0.6);
    }

    // A counted turn: a bright wooden clack with a short ring, full for its first 50 ms, so it stands
    // well out of the wind it sounds over, well above the wind's band.
    private static float[] SpinTick(int rate)
    {
        var s = Dsp.Silence(0.16, rate);
        Dsp.Tone(s, rate, 0, 0.16, _ => 1250, t => Dsp.Decay(t, 0.001, 0.04));
        Dsp.Tone(s, rate, 0, 0.16, _ => 2510, t => 0.45 * Dsp.Decay(t, 0.001, 0.03));
        Dsp.Tone(s, rate, 0, 0.16, _ => 3770, t => 0.2 * Dsp.Decay(t, 0.001, 0.018));
        // The noise is cut to a burst of a few milliseconds before filtering, so the band-pass
        // rings briefly after it and adds a knock to the tones.
        var knock = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise(s.Length, new Random(52)), rate, t => Math.Exp(-t / 0.004)), rate, FilterKind.BandPass, 2, 2000);
        Dsp.Mix(s, knock, 0.6);
        // The highest peak of any effect normalised in this class. The 0.5 ms fade-in is short
        // enough to keep the strike sharp.
        return Dsp.Edges(Dsp.Normalize(s, 0.9), rate, 0.0005, 0.04);
    }

    private static float[] Thud(int rate)
    {
        var s = Dsp.Silence(0.6, rate);
        // The pitch drops from 95 Hz at impact through about 63 Hz at 50 ms towards 45 Hz, which
        // gives the hit its weight.
        Dsp.Tone(s, rate, 0, 0.6, t => 45 + 50 * Math.Exp(-t / 0.05), t => Dsp.Decay(t, 0.003, 0.13));
        var random = new Random(61);
        var crunch = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise(s.Length, random), rate, t => Math.Exp(-t / 0.06)), rate, FilterKind.BandPass, 0.9, 1100);
        var spray = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise(s.Length, random), rate, t => Dsp.Decay(t, 0.02, 0.18)), rate, FilterKind.HighPass, 0.7, 2500);
        Dsp.Mix(s, crunch, 0.35);
        Dsp.Mix(s, spray, 0.05);
        return Dsp.Edges(Dsp.Normalize(s, 0.8), rate, 0.001, 0.05);
    }

    // A fall: body hits of falling strength, snow thrown up, a ski clattering.
    private static float[] Tumble(int rate)
    {
        var random = new Random(71);
        var s = Dsp.Silence(1.2, rate);
        // Start times in seconds. Each hit lasts 0.3 s, so neighbours overlap and add up, and the
        // last ends at 1.1 s, inside the 1.2 s buffer.
        double[] hits = [0, 0.16, 0.3, 0.47, 0.62, 0.8];
        for (var i = 0; i < hits.Length; i++)
        {
            var thud = Dsp.Silence(0.3, rate);
            var f = 60 + random.NextDouble() * 40;
            Dsp.Tone(thud, rate, 0, 0.3, t => f + 40 * Math.Exp(-t / 0.03), t => Dsp.Decay(t, 0.002, 0.07));
            var snow = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise(thud.Length, random), rate, t => Math.Exp(-t / 0.05)), rate, FilterKind.BandPass, 0.8, 900 + random.NextDouble() * 900);
            Dsp.Mix(thud, snow, 0.6);
            // Each hit is 0.78 times the one before: 1, 0.78, 0.61, 0.47, 0.37, 0.29.
            Dsp.Mix(s, thud, Math.Pow(0.78, i), (int)(hits[i] * rate));
        }
        // Both clacks fall between body hits, after those at 0.16 and 0.47, so the thuds do not
        // cover them.
        foreach (var at in new[] { 0.22, 0.55 })
        {
            var clack = Dsp.Silence(0.05, rate);
            Dsp.Tone(clack, rate, 0, 0.05, _ => 1700, t => Dsp.Decay(t, 0.0005, 0.006));
            Dsp.Mix(s, clack, 0.25, (int)(at * rate));
        }
        return Dsp.Edges(Dsp.Normalize(s, 0.7), rate, 0.001, 0.1);
    }

    // Two quick tones, the second ringing: the sound of a coin. The game raises its pitch for repeated purchases.
    private static float[] Coin(int rate)
    {
        var s = Dsp.Silence(0.45, rate);
        Dsp.Tone(s, rate, 0, 0.08, _ => Dsp.Note(83), t => 0.7 * Dsp.Swell(t, 0.002, 0.01, 0.08));
        Dsp.Tone(s, rate, 0, 0.08, _ => Dsp.Note(83) * 3, t => 0.15 * Dsp.Swell(t, 0.002, 0.01, 0.08));
        // Starts 5 ms before the first tone ends, so no gap is heard between them, and finishes at
        // 0.445 s, just inside the buffer.
        Dsp.Tone(s, rate, 0.075, 0.37, _ => Dsp.Note(88), t => Dsp.Decay(t, 0.002, 0.09));
        Dsp.Tone(s, rate, 0.075, 0.37, _ => Dsp.Note(88) * 3, t => 0.12 * Dsp.Decay(t, 0.002, 0.05));
        Dsp.Tone(s, rate, 0.075, 0.37, _ => Dsp.Note(100), t => 0.12 * Dsp.Decay(t, 0.002, 0.05));
        return Dsp.Edges(Dsp.Normalize(s, 0.45), rate);
    }

    // A soft "no": two low, muffled tones falling, never harsh, since a greyed button gets tapped often.
    private static float[] Refuse(int rate)
    {
        var s = Dsp.Silence(0.3, rate);
        Dsp.Tone(s, rate, 0, 0.12, _ => Dsp.Note(64), t => Dsp.Swell(t, 0.008, 0.04, 0.12), Waveform.Triangle);
        Dsp.Tone(s, rate, 0.12, 0.17, _ => Dsp.Note(59), t => Dsp.Swell(t, 0.008, 0.1, 0.17), Waveform.Triangle);
        // The filter runs over the finished mix, muffling both triangles alike, and normalising
        // follows it because filtering changes the peak.
        return Dsp.Edges(Dsp.Normalize(Biquad.Run(s, rate, FilterKind.LowPass, 0.7, 900), 0.25), rate);
    }

    private static float[] Click(int rate)
    {
        var s = Dsp.Silence(0.035, rate);
        Dsp.Tone(s, rate, 0, 0.035, _ => 1800, t => Dsp.Decay(t, 0.0005, 0.005));
        // High-passed at 3000 Hz, the noise sits above the 1800 Hz tone and adds an edge without
        // thickening it.
        var tick = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise(s.Length, new Random(81)), rate, t => Math.Exp(-t / 0.0015)), rate, FilterKind.HighPass, 0.7, 3000);
        Dsp.Mix(s, tick, 0.4);
        return Dsp.Edges(Dsp.Normalize(s, 0.32), rate, 0.0003, 0.005);
    }

    // The menu's focus moving to another row: softer and rounder than a click, a short wooden tap.
    private static float[] MenuMove(int rate)
    {
        var s = Dsp.Silence(0.06, rate);
        Dsp.Tone(s, rate, 0, 0.06, _ => 1320, t => Dsp.Decay(t, 0.002, 0.012));
        // The lower octave outlasts the upper tone, so the tap ends on its round part.
        Dsp.Tone(s, rate, 0, 0.06, _ => 660, t => 0.5 * Dsp.Decay(t, 0.002, 0.016));
        return Dsp.Edges(Dsp.Normalize(s, 0.2), rate, 0.001, 0.02);
    }

    private static float[] AdTick(int rate)
    {
        // The filtered noise is itself the buffer, and the tone is added to it. The tone's 0.1 is
        // therefore relative to the noise as it leaves the filter, and changing the band or its
        // width shifts the balance.
        var s = Biquad.Run(Dsp.Shape(Dsp.WhiteNoise((int)(0.05 * rate), new Random(91)), rate, t => Math.Exp(-t / 0.005)), rate, FilterKind.BandPass, 4, 3400);
        Dsp.Tone(s, rate, 0, 0.05, _ => 2600, t => 0.1 * Dsp.Decay(t, 0.0005, 0.006));
        return Dsp.Edges(Dsp.Normalize(s, 0.3), rate, 0.0003, 0.005);
    }

    // Coins spilling onto a heap: many small metal clinks, thick at first and thinning out.
    private static float[] CoinsPour(int rate)
    {
        var random = new Random(101);
        var s = Dsp.Silence(1.7, rate);
        for (var i = 0; i < 34; i++)
        {
            // The power crowds the starts towards zero: a draw of 0.5 gives about 0.46 s rather
            // than 0.7 s. No clink starts as late as 1.4 s, so its 0.25 s fits in the 1.7 s
            // buffer.
            var at = 1.4 * Math.Pow(random.NextDouble(), 1.6);
            var f = 1800 + random.NextDouble() * 1800;
            var ring = 0.03 + random.NextDouble() * 0.06;
            var clink = Dsp.Silence(0.25, rate);
            Dsp.Tone(clink, rate, 0, 0.25, _ => f, t => Dsp.Decay(t, 0.0005, ring));
            // The partials are not whole multiples of the base, which makes the clink metallic.
            // The higher one dies in half the base's time and the lower one lasts half as long
            // again.
            Dsp.Tone(clink, rate, 0, 0.25, _ => f * 2.41, t => 0.4 * Dsp.Decay(t, 0.0005, ring * 0.5));
            Dsp.Tone(clink, rate, 0, 0.25, _ => f * 0.53, t => 0.3 * Dsp.Decay(t, 0.0005, ring * 1.5));
            Dsp.Mix(s, clink, 0.4 + random.NextDouble() * 0.6, (int)(at * rate));
        }
        return Dsp.Edges(Dsp.Normalize(s, 0.5), rate, 0.001, 0.1);
    }
}
