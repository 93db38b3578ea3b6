namespace JellyRain.ArtGen;

/// <summary>
/// A clip for every event of play and of the prizes, and a tune for each scene. Built from the same
/// voices as the first four clips and levelled the same way.
/// </summary>
public static partial class Sounds
{
    /// <summary>The scenes' tunes are longer than the menu's, so they are kept at a lower rate.</summary>
    public const int SceneMusicRate = 24000;

    public static void GenerateEvents(Output o)
    {
        o.Wav("Audio/HeartLost.wav", HeartLost(), EffectRate);
        o.Wav("Audio/Fail.wav", Fail(), EffectRate);
        o.Wav("Audio/WinFanfare.wav", WinFanfare(), EffectRate);
        o.Wav("Audio/Star.wav", Star(), EffectRate);
        o.Wav("Audio/CoinLand.wav", CoinLand(), EffectRate);
        o.Wav("Audio/CoinTally.wav", CoinTally(), EffectRate);
        o.Wav("Audio/BoxOpen.wav", BoxOpen(), EffectRate);
        o.Wav("Audio/Ticket.wav", Ticket(), EffectRate);
        o.Wav("Audio/GateOpen.wav", GateOpen(), EffectRate);
        o.Wav("Audio/GateClose.wav", GateClose(), EffectRate);
        o.Wav("Audio/SkinUnlock.wav", SkinUnlock(), EffectRate);
        o.Wav("Audio/FreeSkin.wav", FreeSkin(), EffectRate);
        for (int scene = 1; scene <= ScenePieces.Length; scene++)
            o.Wav($"Audio/Bg{scene}.wav", SceneMusic(ScenePieces[scene - 1]), SceneMusicRate);
    }

    private static float[] Finish(float[] buf, double fade)
    {
        RemoveDc(buf);
        Normalize(buf, EffectLoudnessDb);
        FadeOut(buf, EffectRate, fade);
        return buf;
    }

    /// <summary>A soft round tone that glides by <paramref name="glide"/> semitones over its length.</summary>
    private static Func<double, double> Glide(float note, float glide, double length, double decay) => t =>
    {
        double f0 = Midi(note);
        double k = glide / 12.0 * Math.Log(2) / length;
        double phase = Math.Abs(k) < 1e-9 ? f0 * t : f0 * (Math.Exp(k * t) - 1) / k;
        return Attack(t, 0.004) * Math.Exp(-t / decay) * (Math.Sin(2 * Math.PI * phase) + 0.18 * Math.Sin(6 * Math.PI * phase));
    };

    private static double Vibrato(double f, double t, double depth) => f * t + depth / 5.5 * (1 - Math.Cos(2 * Math.PI * 5.5 * t)) / (2 * Math.PI);

    /// <summary>A heart breaks: a short falling "bwoop" and a tiny crack. Gentle, so a loss is not scolded.</summary>
    public static float[] HeartLost()
    {
        var buf = new float[(int)(0.5 * EffectRate)];
        Add(buf, EffectRate, 0.0, 0.42, Glide(72, -7, 0.42, 0.16), 1f, false);
        AddSamples(buf, EffectRate, 0.0, NoiseBurst(EffectRate, 0.05, t => Math.Exp(-t / 0.008), 5000, 1500, 311), 0.35f, false);
        return Finish(buf, 0.06);
    }

    /// <summary>The level is lost: three soft falling notes with a slow vibrato, "aww".</summary>
    public static float[] Fail()
    {
        var buf = new float[(int)(1.5 * EffectRate)];
        (double At, int Note, double Len)[] notes = [(0, 67, 0.3), (0.3, 66, 0.3), (0.6, 65, 0.85)];
        foreach (var (at, note, len) in notes)
        {
            double f = Midi(note);
            bool last = note == 65;
            Add(buf, EffectRate, at, len, t =>
            {
                double phase = Vibrato(f, t, last ? 6 * Math.Min(1, t / 0.3) : 0);
                double env = Attack(t, 0.02) * Math.Exp(-t / (last ? 0.5 : 0.25));
                return env * (Math.Sin(2 * Math.PI * phase) + 0.35 * Math.Sin(4 * Math.PI * phase) + 0.12 * Math.Sin(6 * Math.PI * phase));
            }, 0.8f, false);
        }
        return Finish(buf, 0.2);
    }

    /// <summary>The win: a bright rising arpeggio into a held major chord, with a sparkle on top.</summary>
    public static float[] WinFanfare()
    {
        var buf = new float[(int)(1.8 * EffectRate)];
        int[] run = [72, 76, 79, 84];
        for (int i = 0; i < run.Length; i++)
        {
            float f = Midi(run[i]);
            Add(buf, EffectRate, i * 0.09, 0.35, t => Marimba(f, t), 0.8f, false);
        }
        foreach (int note in new[] { 72, 76, 79, 84, 88 })
        {
            float f = Midi(note);
            Add(buf, EffectRate, 0.38, 1.3, t => Bell(f, t) * 0.8 + Pluck(f / 2, t) * 0.4, 0.45f, false);
        }
        AddSamples(buf, EffectRate, 0.36, NoiseBurst(EffectRate, 0.25, t => Attack(t, 0.002) * Math.Exp(-t / 0.06), 9000, 1500, 412), 0.25f, false);
        AddSamples(buf, EffectRate, 0.45, NoiseBurst(EffectRate, 0.8, t => Math.Exp(-t / 0.2), 12000, 5000, 413), 0.07f, false);
        return Finish(buf, 0.3);
    }

    /// <summary>One star: a bright ding with a glint. The game raises its pitch for each star after the first.</summary>
    public static float[] Star()
    {
        var buf = new float[(int)(0.7 * EffectRate)];
        Add(buf, EffectRate, 0, 0.65, t => Bell(Midi(88), t), 1f, false);
        Add(buf, EffectRate, 0.03, 0.5, t => Bell(Midi(95), t), 0.35f, false);
        AddSamples(buf, EffectRate, 0, NoiseBurst(EffectRate, 0.3, t => Math.Exp(-t / 0.07), 12000, 6000, 514), 0.1f, false);
        return Finish(buf, 0.15);
    }

    /// <summary>A coin lands: a short metallic "tink" (inharmonic partials, fast decay).</summary>
    public static float[] CoinLand()
    {
        var buf = new float[(int)(0.22 * EffectRate)];
        Add(buf, EffectRate, 0, 0.22, t => Attack(t, 0.0005) * (Math.Exp(-t / 0.05) * Sin(2350, t)
                                                                 + 0.6 * Math.Exp(-t / 0.03) * Sin(3720, t)
                                                                 + 0.35 * Math.Exp(-t / 0.02) * Sin(5310, t)), 1f, false);
        AddSamples(buf, EffectRate, 0, NoiseBurst(EffectRate, 0.02, t => Math.Exp(-t / 0.003), 9000, 2500, 615), 0.3f, false);
        return Finish(buf, 0.04);
    }

    /// <summary>The tally: coins counted into the purse, a quick run of tinks that rises and ends on a bright ring.</summary>
    public static float[] CoinTally()
    {
        var buf = new float[(int)(1.3 * EffectRate)];
        var tink = CoinLand();
        const int Count = 14;
        for (int i = 0; i < Count; i++)
        {
            double at = 0.9 * Math.Pow(i / (double)Count, 0.85);
            double pitch = Math.Pow(2, i / 24.0);
            var shifted = new float[(int)(tink.Length / pitch)];
            for (int k = 0; k < shifted.Length; k++) shifted[k] = tink[(int)(k * pitch)];
            AddSamples(buf, EffectRate, at, shifted, 0.5f + 0.3f * i / Count, false);
        }
        Add(buf, EffectRate, 0.92, 0.38, t => Bell(Midi(96), t), 0.6f, false);
        return Finish(buf, 0.1);
    }

    /// <summary>A box opens: a lid's soft pop, a rising whoosh and a shimmer as the prize shows.</summary>
    public static float[] BoxOpen()
    {
        var buf = new float[(int)(0.9 * EffectRate)];
        Add(buf, EffectRate, 0, 0.2, t => Attack(t, 0.001) * Math.Exp(-t / 0.03) * Math.Sin(2 * Math.PI * (180 * t + 400 * t * t)), 1f, false);
        AddSamples(buf, EffectRate, 0.02, NoiseBurst(EffectRate, 0.4, t => Math.Sin(Math.PI * t / 0.4) * Math.Sin(Math.PI * t / 0.4), 4000, 600, 716), 0.35f, false);
        int[] shimmer = [84, 88, 91, 96];
        for (int i = 0; i < shimmer.Length; i++)
        {
            float f = Midi(shimmer[i]);
            Add(buf, EffectRate, 0.3 + i * 0.05, 0.5, t => Bell(f, t), 0.35f, false);
        }
        return Finish(buf, 0.15);
    }

    /// <summary>A ticket is picked up: a quick two-note "ti-ding", a fifth up.</summary>
    public static float[] Ticket()
    {
        var buf = new float[(int)(0.55 * EffectRate)];
        Add(buf, EffectRate, 0, 0.2, t => Marimba(Midi(81), t), 0.8f, false);
        Add(buf, EffectRate, 0.08, 0.45, t => Bell(Midi(88), t), 0.9f, false);
        return Finish(buf, 0.1);
    }

    /// <summary>A timed gate slides open: a soft swish of the shutter and a rising wooden "tik-tok", a fourth up.</summary>
    public static float[] GateOpen() => GateSlide(67, 72, 0.35f);

    /// <summary>A timed gate slides shut: the same swish and a falling "tok-tik", ending low on the shutter's stop.</summary>
    public static float[] GateClose() => GateSlide(69, 62, 0.5f);

    /// <summary>
    /// The gate's voice: a short band of noise for the shutter's slide, then two soft wooden notes. It
    /// sounds every few seconds in a gate level, so it is kept well under the other effects.
    /// </summary>
    private static float[] GateSlide(float first, float second, float stopGain)
    {
        var buf = new float[(int)(0.42 * EffectRate)];
        AddSamples(buf, EffectRate, 0, NoiseBurst(EffectRate, 0.24, t => Attack(t, 0.05) * Math.Exp(-t / 0.07), 2600, 500, 717), 0.5f, false);
        Add(buf, EffectRate, 0.02, 0.16, t => WoodBlock(Midi(first), t) + 0.5 * Marimba(Midi(first), t), 0.8f, false);
        Add(buf, EffectRate, 0.14, 0.26, t => WoodBlock(Midi(second), t) + 0.5 * Marimba(Midi(second), t), 0.8f + stopGain, false);
        var done = Finish(buf, 0.06);
        for (int i = 0; i < done.Length; i++) done[i] *= 0.5f;
        return done;
    }

    /// <summary>A skin is unlocked: a magic glissando of bells up two octaves into a held chord.</summary>
    public static float[] SkinUnlock()
    {
        var buf = new float[(int)(1.6 * EffectRate)];
        int[] scale = [72, 74, 76, 79, 81, 84, 86, 88, 91, 93, 96];
        for (int i = 0; i < scale.Length; i++)
        {
            float f = Midi(scale[i]);
            Add(buf, EffectRate, i * 0.035, 0.4, t => Bell(f, t), 0.35f, false);
        }
        foreach (int note in new[] { 79, 84, 88 })
        {
            float f = Midi(note);
            Add(buf, EffectRate, 0.42, 1.1, t => Bell(f, t) + 0.5 * Pluck(f, t), 0.45f, false);
        }
        AddSamples(buf, EffectRate, 0.4, NoiseBurst(EffectRate, 0.9, t => Math.Exp(-t / 0.25), 12000, 5000, 817), 0.08f, false);
        return Finish(buf, 0.25);
    }

    /// <summary>The free skin offer: a cheerful little gift jingle, up and back down, with sleigh-bell sparkle.</summary>
    public static float[] FreeSkin()
    {
        var buf = new float[(int)(1.2 * EffectRate)];
        (double At, int Note)[] tune = [(0, 79), (0.12, 84), (0.24, 88), (0.36, 86), (0.5, 91)];
        foreach (var (at, note) in tune)
        {
            float f = Midi(note);
            Add(buf, EffectRate, at, note == 91 ? 0.65 : 0.3, t => Marimba(f, t) + 0.4 * Bell(f, t), 0.7f, false);
        }
        for (int i = 0; i < 8; i++)
            AddSamples(buf, EffectRate, i * 0.07, Shaker(EffectRate, 900 + (ulong)i), 0.25f, false);
        return Finish(buf, 0.2);
    }

    // ---------- the scenes' tunes ----------

    /// <summary>
    /// One scene's tune: its chords (MIDI roots and chord notes, one chord a bar), its pace and key, and
    /// the seed of its melody. A melody is made bar by bar from chord notes and the steps between them,
    /// on rhythms of eighths; phrases of four bars end on a long chord note, and the second half of the
    /// piece answers the first an octave lower in its first bars, so it does not simply repeat.
    /// </summary>
    private sealed record Piece(double BeatSeconds, int Transpose, (int Root, int[] Notes)[] Chords, ulong Seed, Func<float, double, double> Lead);

    private static readonly (int, int[])[] ChordsA =
    [
        (48, [60, 64, 67]), (43, [55, 59, 62]), (45, [57, 60, 64]), (41, [57, 60, 65]),
        (48, [60, 64, 67]), (43, [55, 59, 62]), (41, [57, 60, 65]), (43, [55, 59, 62]),
    ];

    private static readonly (int, int[])[] ChordsB =
    [
        (41, [57, 60, 65]), (48, [60, 64, 67]), (43, [55, 59, 62]), (45, [57, 60, 64]),
        (41, [57, 60, 65]), (48, [60, 64, 67]), (50, [57, 62, 65]), (43, [55, 59, 62]),
    ];

    private static readonly (int, int[])[] ChordsC =
    [
        (45, [57, 60, 64]), (41, [57, 60, 65]), (48, [60, 64, 67]), (43, [55, 59, 62]),
        (45, [57, 60, 64]), (41, [57, 60, 65]), (40, [55, 59, 64]), (43, [55, 59, 62]),
    ];

    private static readonly Piece[] ScenePieces =
    [
        new(0.5, 0, ChordsA, 101, (f, t) => Marimba(f, t)),
        new(0.47, 2, ChordsB, 202, (f, t) => 0.8 * Pluck(f, t) + 0.3 * Marimba(f * 2, t)),
        new(0.52, -3, ChordsC, 303, (f, t) => 0.7 * Bell(f, t) + 0.4 * Marimba(f, t)),
        new(0.46, 5, ChordsA, 404, (f, t) => Marimba(f, t) + 0.25 * Pluck(f, t)),
        new(0.5, -2, ChordsB, 505, (f, t) => 0.6 * Bell(f / 2, t) + 0.6 * Pluck(f, t)),
    ];

    private static readonly int[][] Rhythms =
    [
        [2, 2, 2, 2], [1, 1, 2, 2, 2], [2, 1, 1, 2, 2], [3, 1, 2, 2], [1, 1, 1, 1, 2, 2], [2, 2, 1, 1, 2], [3, 1, 3, 1],
    ];

    private static readonly int[] Major = [0, 2, 4, 5, 7, 9, 11];

    /// <summary>The melody of one piece: per bar, (eighth, note, eighths) from its chords, four bars a phrase.</summary>
    private static List<(int Bar, int Eighth, int Note, int Eighths)> Melody(Piece p, int bars)
    {
        var rng = new Rng(p.Seed);
        var notes = new List<(int, int, int, int)>();
        int current = 76;
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = p.Chords[bar % p.Chords.Length].Notes.Select(n => n + 12).ToArray();
            bool phraseEnd = bar % 4 == 3;
            var rhythm = phraseEnd ? [3, 1, 4] : Rhythms[(int)(rng.Float() * Rhythms.Length) % Rhythms.Length];
            int pos = 0;
            for (int k = 0; k < rhythm.Length; k++)
            {
                bool strong = pos % 4 == 0;
                int next;
                if (strong || (phraseEnd && k == rhythm.Length - 1))
                {
                    // a chord note near the last one
                    next = chord.Concat(chord.Select(n => n + 12)).OrderBy(n => Math.Abs(n - current) + rng.Float() * 3).First();
                }
                else
                {
                    // a step up or down the scale
                    int dir = rng.Float() < (current > 80 ? 0.7 : 0.35) ? -1 : 1;
                    next = current + dir;
                    while (!Major.Contains(((next % 12) + 12) % 12)) next += dir;
                }
                current = Math.Clamp(next, 67, 89);
                if (!(k > 0 && rng.Float() < 0.08)) notes.Add((bar, pos, current, rhythm[k]));
                pos += rhythm[k];
            }
        }
        return notes;
    }

    private static float[] SceneMusic(Piece p)
    {
        int rate = SceneMusicRate;
        const int Bars = 32;
        double beat = p.BeatSeconds, bar = 4 * beat, eighth = beat / 2;
        int length = (int)Math.Round(Bars * bar * rate);
        var lead = new float[length];
        var mix = new float[length];
        var melody = Melody(p, Bars / 2);
        // The second half plays the first half's melody again, its first phrase an octave down on a softer voice.
        foreach (var half in new[] { 0, 1 })
            foreach (var (b, e, note, eighths) in melody)
            {
                bool low = half == 1 && b < 4;
                float f = Midi(note + p.Transpose - (low ? 12 : 0));
                double len = Math.Max(0.3, eighths * eighth + 0.2);
                Add(lead, rate, (b + half * Bars / 2) * bar + e * eighth, len, t => p.Lead(f, t), low ? 0.22f : 0.25f, true);
            }

        for (int b = 0; b < Bars; b++)
        {
            double t0 = b * bar;
            var (root, notes) = p.Chords[b % p.Chords.Length];
            bool busy = b >= Bars / 2;
            (int Slot, int Note, double Eighths)[] bass = busy
                ? [(0, root, 1.6), (2, root + 7, 0.9), (3, root + 12, 0.9), (4, root + 7, 1.6), (6, root + 12, 0.9), (7, root + 7, 0.9)]
                : [(0, root, 1.6), (3, root + 12, 0.9), (4, root + 7, 1.6), (7, root + 12, 0.9)];
            foreach (var (slot, note, len) in bass)
            {
                float f = Midi(note + p.Transpose);
                Add(mix, rate, t0 + slot * eighth, len * eighth, t => Bass(f, t), 0.2f, true);
            }
            foreach (int beatAt in busy ? new[] { 1, 2, 3 } : new[] { 1, 3 })
                for (int k = 0; k < notes.Length; k++)
                {
                    float f = Midi(notes[k] + p.Transpose);
                    Add(mix, rate, t0 + beatAt * beat + k * 0.012, 0.5, t => Pluck(f, t), 0.07f, true);
                }
            foreach (int beatAt in new[] { 0, 2 })
                Add(mix, rate, t0 + beatAt * beat, 0.25, Kick, 0.26f, true);
            foreach (int beatAt in new[] { 1, 3 })
                AddSamples(mix, rate, t0 + beatAt * beat, Clap(rate, p.Seed + (ulong)(b * 4 + beatAt)), 0.09f, true);
            for (int s = 0; s < 16; s++)
            {
                float accent = (s % 4) switch { 0 => 0.45f, 2 => 1f, _ => 0.35f };
                AddSamples(mix, rate, t0 + s * beat / 4, Shaker(rate, p.Seed * 31 + (ulong)(b * 16 + s)), 0.045f * accent, true);
            }
        }

        int delay = (int)Math.Round(3 * eighth / 2 * rate);
        for (int tap = 1; tap <= 3; tap++)
        {
            float g = 0.25f * MathF.Pow(0.45f, tap - 1);
            for (int i = 0; i < length; i++) mix[(i + tap * delay) % length] += lead[i] * g;
        }
        for (int i = 0; i < length; i++) mix[i] += lead[i];
        RemoveDc(mix);
        Normalize(mix, MusicLoudnessDb);
        return mix;
    }
}
