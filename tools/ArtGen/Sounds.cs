namespace JellyRain.ArtGen;

/// <summary>
/// The four clips, synthesised sample by sample. The music is rendered into a circular buffer: whatever
/// rings past the last bar is added to the start, so the end flows into the beginning without a seam.
/// </summary>
public static partial class Sounds
{
    public const int MusicRate = 32000, EffectRate = 44100;
    /// <summary>
    /// Loudness, as the RMS in dBFS of the part of the clip that sounds (leading and trailing silence
    /// left out, as "sox clip -n silence 1 0.01 -50d reverse silence 1 0.01 -50d reverse stats"
    /// measures it): every effect the same, the music a few dB under them. No sample passes the ceiling.
    /// </summary>
    public const double EffectLoudnessDb = -21, MusicLoudnessDb = -26, CeilingDb = -1;

    /// <summary>-50 dBFS: quieter samples at a clip's ends count as silence when its loudness is measured.</summary>
    private static readonly double SilenceGate = Math.Pow(10, -50 / 20.0);

    public static void Generate(Output o)
    {
        o.Wav("Audio/Bg.wav", Music(), MusicRate);
        o.Wav("Audio/Lauching.wav", Pop(), EffectRate);
        o.Wav("Audio/CountDown.wav", CountDown(), EffectRate);
        o.Wav("Audio/Btn_OnClick.wav", Click(), EffectRate);
        o.Wav("Audio/BestPrize.wav", BestPrize(), EffectRate);
        GenerateEvents(o);
    }

    // ---------- building blocks ----------

    private static float Midi(float note) => 440f * MathF.Pow(2, (note - 69) / 12f);

    /// <summary>Adds <paramref name="voice"/>(t) for t in [0, length) at <paramref name="start"/> seconds, wrapping round the buffer when asked.</summary>
    private static void Add(float[] buf, int rate, double start, double length, Func<double, double> voice, float gain, bool wrap)
    {
        int s0 = (int)Math.Round(start * rate), n = (int)Math.Round(length * rate);
        int release = Math.Min(n, rate / 200); // a 5 ms fade on every note's end, so no note stops with a click
        for (int i = 0; i < n; i++)
        {
            int k = s0 + i;
            if (wrap) k %= buf.Length;
            else if (k < 0 || k >= buf.Length) continue;
            double v = voice(i / (double)rate) * gain;
            if (i >= n - release) v *= (n - i) / (double)release;
            buf[k] += (float)v;
        }
    }

    private static double Sin(double freq, double t) => Math.Sin(2 * Math.PI * freq * t);

    private static double Attack(double t, double seconds) => 1 - Math.Exp(-t / seconds);

    /// <summary>Scales a clip to <paramref name="loudnessDb"/> (see <see cref="EffectLoudnessDb"/>), never letting a sample pass the ceiling.</summary>
    private static void Normalize(float[] buf, double loudnessDb)
    {
        float max = buf.Max(MathF.Abs);
        if (max <= 0) return;
        double target = Math.Pow(10, loudnessDb / 20), ceiling = Math.Pow(10, CeilingDb / 20);
        // The silence gate is at -50 dBFS of the result, which depends on the gain: a few rounds settle it.
        double g = 1;
        for (int pass = 0; pass < 3; pass++)
        {
            double rms = SoundingRms(buf, (float)(SilenceGate / g));
            if (rms <= 0) return;
            g = target / rms;
        }
        if (max * g > ceiling)
        {
            g = ceiling / max;
            Console.Error.WriteLine($"a clip reaches the ceiling: it sits {20 * Math.Log10(g * SoundingRms(buf, (float)(SilenceGate / g))) - loudnessDb:0.0} dB off its loudness");
        }
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)(buf[i] * g);
    }

    /// <summary>The RMS of the clip from its first to its last sample above <paramref name="gate"/>.</summary>
    private static double SoundingRms(float[] buf, float gate)
    {
        int first = Array.FindIndex(buf, x => MathF.Abs(x) > gate), last = Array.FindLastIndex(buf, x => MathF.Abs(x) > gate);
        if (first < 0) return 0;
        double sum = 0;
        for (int i = first; i <= last; i++) sum += (double)buf[i] * buf[i];
        return Math.Sqrt(sum / (last - first + 1));
    }

    private static void RemoveDc(float[] buf)
    {
        double mean = buf.Average(x => (double)x);
        for (int i = 0; i < buf.Length; i++) buf[i] -= (float)mean;
    }

    /// <summary>A short burst of seeded white noise shaped by an envelope and a one-pole filter.</summary>
    private static float[] NoiseBurst(int rate, double length, Func<double, double> env, double lowpass, double highpass, ulong seed)
    {
        var rng = new Rng(seed);
        int n = (int)(length * rate);
        var o = new float[n];
        double lp = 0, hpIn = 0, hpOut = 0;
        double a = 1 - Math.Exp(-2 * Math.PI * lowpass / rate);
        double r = Math.Exp(-2 * Math.PI * highpass / rate);
        for (int i = 0; i < n; i++)
        {
            double x = rng.Float() * 2 - 1;
            lp += a * (x - lp);
            hpOut = r * (hpOut + lp - hpIn);
            hpIn = lp;
            o[i] = (float)(hpOut * env(i / (double)rate));
        }
        return o;
    }

    private static void AddSamples(float[] buf, int rate, double start, float[] src, float gain, bool wrap)
    {
        int s0 = (int)Math.Round(start * rate);
        for (int i = 0; i < src.Length; i++)
        {
            int k = s0 + i;
            if (wrap) k %= buf.Length;
            else if (k < 0 || k >= buf.Length) continue;
            buf[k] += src[i] * gain;
        }
    }

    // ---------- the music ----------

    private const double Beat = 0.5;           // 120 beats a minute
    private const double Bar = 4 * Beat;
    private const double Eighth = Beat / 2;
    private const int Bars = 16;

    // chord of each bar: root (MIDI) and the three chord notes around middle C
    private static readonly (int Root, int[] Notes)[] Chords =
    [
        (48, [60, 64, 67]), (45, [57, 60, 64]), (41, [57, 60, 65]), (43, [55, 59, 62]),
        (48, [60, 64, 67]), (45, [57, 60, 64]), (50, [57, 62, 65]), (43, [55, 59, 62]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (40, [55, 59, 64]), (45, [57, 60, 64]),
        (41, [57, 60, 65]), (43, [55, 59, 62]), (48, [60, 64, 67]), (43, [55, 59, 62]),
    ];

    // the tune, one bar a line, as note:eighths (R is a rest); every bar holds eight eighths
    private static readonly string[] Tune =
    [
        "C5:1 E5:1 G5:2 E5:1 G5:1 C6:2",
        "A5:2 G5:1 E5:1 C5:2 E5:2",
        "F5:1 A5:1 C6:2 A5:1 F5:1 A5:2",
        "G5:3 F5:1 E5:1 D5:1 B4:2",
        "C5:1 E5:1 G5:2 E5:1 G5:1 C6:1 D6:1",
        "E6:2 D6:1 C6:1 A5:2 C6:2",
        "D6:1 C6:1 A5:1 F5:1 D5:2 F5:1 A5:1",
        "G5:2 A5:1 B5:1 D6:2 R:2",
        "A5:2 C6:1 A5:1 G5:2 F5:2",
        "G5:1 A5:1 B5:2 D6:2 B5:2",
        "G5:2 E5:1 G5:1 B5:2 G5:2",
        "A5:1 B5:1 C6:2 E6:2 C6:2",
        "A5:1 C6:1 F6:2 E6:1 D6:1 C6:2",
        "B5:2 D6:1 B5:1 G5:2 A5:1 B5:1",
        "C6:2 G5:1 E5:1 G5:2 C6:2",
        "D6:1 C6:1 B5:1 A5:1 G5:2 B4:2",
    ];

    private static int ParseNote(string name)
    {
        int[] steps = [9, 11, 0, 2, 4, 5, 7]; // A B C D E F G
        int pc = steps[name[0] - 'A'];
        int i = 1;
        if (name[i] == '#') { pc++; i++; }
        int octave = int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture);
        return 12 * (octave + 1) + pc;
    }

    public static float[] Music()
    {
        int rate = MusicRate;
        int length = (int)Math.Round(Bars * Bar * rate);
        var lead = new float[length];
        var mix = new float[length];

        for (int bar = 0; bar < Bars; bar++)
        {
            double t0 = bar * Bar;
            // melody: a soft marimba
            double pos = 0;
            foreach (var token in Tune[bar].Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = token.Split(':');
                int eighths = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                if (parts[0] != "R")
                {
                    float f = Midi(ParseNote(parts[0]));
                    double len = Math.Max(0.35, eighths * Eighth + 0.2);
                    Add(lead, rate, t0 + pos * Eighth, len, t => Marimba(f, t), 0.25f, true);
                }
                pos += eighths;
            }
            if (Math.Abs(pos - 8) > 1e-9) throw new InvalidOperationException($"bar {bar + 1} of the tune holds {pos} eighths");

            var (root, notes) = Chords[bar];
            // bass: root, octave, fifth, octave
            (int Slot, int Note, double Eighths)[] bass = [(0, root, 1.6), (3, root + 12, 0.9), (4, root + 7, 1.6), (7, root + 12, 0.9)];
            foreach (var (slot, note, eighths) in bass)
            {
                float f = Midi(note);
                Add(mix, rate, t0 + slot * Eighth, eighths * Eighth, t => Bass(f, t), 0.2f, true);
            }
            // chords: a light strum on beats 2 and 4
            foreach (int beat in new[] { 1, 3 })
                for (int k = 0; k < notes.Length; k++)
                {
                    float f = Midi(notes[k]);
                    Add(mix, rate, t0 + beat * Beat + k * 0.012, 0.55, t => Pluck(f, t), 0.075f, true);
                }
            // drums: soft kick on 1 and 3, a clap on 2 and 4, a shaker on every sixteenth
            foreach (int beat in new[] { 0, 2 })
                Add(mix, rate, t0 + beat * Beat, 0.25, Kick, 0.28f, true);
            foreach (int beat in new[] { 1, 3 })
                AddSamples(mix, rate, t0 + beat * Beat, Clap(rate, (ulong)(bar * 4 + beat)), 0.1f, true);
            for (int s = 0; s < 16; s++)
            {
                float accent = (s % 4) switch { 0 => 0.45f, 2 => 1f, _ => 0.35f };
                AddSamples(mix, rate, t0 + s * Beat / 4, Shaker(rate, (ulong)(bar * 16 + s)), 0.05f * accent, true);
            }
        }

        // a dotted-eighth echo on the melody, wrapped round the loop as well
        int delay = (int)Math.Round(3 * Eighth / 2 * rate);
        for (int tap = 1; tap <= 4; tap++)
        {
            float g = 0.28f * MathF.Pow(0.45f, tap - 1);
            for (int i = 0; i < length; i++)
                mix[(i + tap * delay) % length] += lead[i] * g;
        }
        for (int i = 0; i < length; i++) mix[i] += lead[i];

        RemoveDc(mix);
        Normalize(mix, MusicLoudnessDb);
        return mix;
    }

    private static double Marimba(float f, double t) =>
        Attack(t, 0.002) * (Math.Exp(-t / 0.32) * Sin(f, t)
                            + 0.22 * Math.Exp(-t / 0.05) * Sin(f * 4, t)
                            + 0.12 * Math.Exp(-t / 0.12) * Sin(f * 2, t));

    private static double Bass(float f, double t) =>
        Attack(t, 0.004) * Math.Exp(-t / 0.35) * (Sin(f, t) + 0.3 * Sin(f * 2, t) + 0.08 * Sin(f * 3, t));

    private static double Pluck(float f, double t)
    {
        double v = 0;
        for (int h = 1; h <= 7; h++)
            v += Math.Exp(-t * (2.5 + 2.2 * h)) * Sin(f * h, t) / Math.Pow(h, 1.4);
        return Attack(t, 0.003) * v;
    }

    private static double Kick(double t)
    {
        // pitch falls from 150 Hz to 50 Hz; the phase is the integral of the frequency
        double phase = 50 * t + 100 * 0.03 * (1 - Math.Exp(-t / 0.03));
        return Attack(t, 0.001) * Math.Exp(-t / 0.11) * Math.Sin(2 * Math.PI * phase);
    }

    private static float[] Clap(int rate, ulong seed) =>
        NoiseBurst(rate, 0.16, t => Attack(t, 0.001) * (Math.Exp(-t / 0.045) + (t < 0.012 ? 0.6 : 0)), 4500, 700, 9000 + seed);

    private static float[] Shaker(int rate, ulong seed) =>
        NoiseBurst(rate, 0.07, t => Attack(t, 0.003) * Math.Exp(-t / 0.018), 12000, 5000, 5000 + seed);

    // ---------- effects ----------

    /// <summary>A soft bubbly pop. The first 0.1 s is silent: the game starts the clip 0.1 s in.</summary>
    public static float[] Pop()
    {
        int rate = EffectRate;
        var buf = new float[(int)(0.35 * rate)];
        const double at = 0.102;
        // a rising "bloop": the pitch glides from 320 Hz up to about 980 Hz
        Add(buf, rate, at, 0.24, t =>
        {
            double phase = 980 * t - 660 * 0.018 * (1 - Math.Exp(-t / 0.018));
            double env = Attack(t, 0.0015) * Math.Exp(-t / 0.034);
            return env * (Math.Sin(2 * Math.PI * phase) + 0.25 * Math.Sin(4 * Math.PI * phase));
        }, 1f, false);
        // a tiny soft tick on the attack
        AddSamples(buf, rate, at, NoiseBurst(rate, 0.02, t => Math.Exp(-t / 0.003), 3000, 300, 77), 0.35f, false);
        Normalize(buf, EffectLoudnessDb);
        FadeOut(buf, rate, 0.03);
        return buf;
    }

    /// <summary>Ticks that speed up and rise in pitch over three seconds, then a bright chime at 3 s.</summary>
    public static float[] CountDown()
    {
        int rate = EffectRate;
        var buf = new float[(int)(3.45 * rate)];
        double[] ticks = [0, 0.5, 1.0, 1.333, 1.667, 2.0, 2.25, 2.5, 2.625, 2.75, 2.875];
        for (int i = 0; i < ticks.Length; i++)
        {
            bool strong = Math.Abs(ticks[i] - Math.Round(ticks[i])) < 1e-6;
            float f = Midi(76 + i * 1.2f);
            float gain = (strong ? 1.5f : 1.0f) * (0.75f + 0.25f * i / (ticks.Length - 1));
            Add(buf, rate, ticks[i], 0.09, t => WoodBlock(f, t), gain, false);
        }
        // a soft rising swell underneath the last two seconds
        Add(buf, rate, 1.0, 2.0, t =>
        {
            double phase = 220 * t + 330 * t * t / 4; // 220 Hz rising to 550 Hz over 2 s
            double env = Math.Pow(t / 2.0, 2) * (1 - Math.Exp(-(2.0 - t) / 0.02));
            return env * (Math.Sin(2 * Math.PI * phase) + 0.3 * Math.Sin(4 * Math.PI * phase));
        }, 0.12f, false);
        // the chime: a quick C major arpeggio of bell tones
        int[] chime = [84, 88, 91, 96];
        for (int i = 0; i < chime.Length; i++)
        {
            float f = Midi(chime[i]);
            Add(buf, rate, 3.0 + i * 0.025, 0.45 - i * 0.025, t => Bell(f, t), 0.55f, false);
        }
        Normalize(buf, EffectLoudnessDb);
        FadeOut(buf, rate, 0.12);
        return buf;
    }

    /// <summary>The best prize of a reward box: a shimmering rise of bells, G major up to a high C, and a soft sparkle on top.</summary>
    public static float[] BestPrize()
    {
        int rate = EffectRate;
        var buf = new float[(int)(1.3 * rate)];
        int[] notes = [79, 83, 86, 91, 95, 96];
        for (int i = 0; i < notes.Length; i++)
        {
            float f = Midi(notes[i]);
            bool last = i == notes.Length - 1;
            Add(buf, rate, i * 0.06, last ? 1.1 : 0.5, t => Bell(f, t), last ? 0.7f : 0.45f, false);
        }
        AddSamples(buf, rate, 0.3, NoiseBurst(rate, 0.5, t => Math.Exp(-t / 0.12), 7000, 2000, 91), 0.08f, false);
        Normalize(buf, EffectLoudnessDb);
        FadeOut(buf, rate, 0.2);
        return buf;
    }

    /// <summary>A short, soft "tock".</summary>
    public static float[] Click()
    {
        int rate = EffectRate;
        var buf = new float[(int)(0.08 * rate)];
        Add(buf, rate, 0.0, 0.08, t =>
        {
            double phase = 700 * t + 500 * 0.006 * (1 - Math.Exp(-t / 0.006)); // 1200 Hz falling to 700 Hz
            return Attack(t, 0.0008) * (Math.Exp(-t / 0.012) * Math.Sin(2 * Math.PI * phase)
                                        + 0.5 * Math.Exp(-t / 0.018) * Sin(420, t));
        }, 1f, false);
        Normalize(buf, EffectLoudnessDb);
        FadeOut(buf, rate, 0.02);
        return buf;
    }

    private static double WoodBlock(float f, double t) =>
        Attack(t, 0.0005) * (Math.Exp(-t / 0.018) * Sin(f, t) + 0.4 * Math.Exp(-t / 0.008) * Sin(f * 2.76, t));

    private static double Bell(float f, double t) =>
        Attack(t, 0.001) * (Math.Exp(-t / 0.35) * Sin(f, t)
                            + 0.45 * Math.Exp(-t / 0.18) * Sin(f * 2.76, t)
                            + 0.2 * Math.Exp(-t / 0.09) * Sin(f * 5.4, t));

    private static void FadeOut(float[] buf, int rate, double seconds)
    {
        int n = Math.Min(buf.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            double g = 0.5 + 0.5 * Math.Cos(Math.PI * (i + 1) / n); // from 1 down to 0 at the last sample
            buf[buf.Length - n + i] *= (float)g;
        }
    }
}
