namespace JellyRain.Engine.Audio;

/// <summary>A clip decoded to floats, interleaved when it has two channels.</summary>
public sealed class ClipSamples
{
    public ClipSamples(float[] data, int channels, int rate)
    {
        Data = data;
        Channels = Math.Clamp(channels, 1, 2);
        Rate = Math.Max(1, rate);
    }

    public float[] Data { get; }
    public int Channels { get; }
    public int Rate { get; }
    public double Length => Data.Length / (double)Channels / Rate;
}

/// <summary>How a played sound came to its end.</summary>
public enum SoundEnd
{
    /// <summary>Still sounding.</summary>
    Playing,
    /// <summary>Played to the end of its clip.</summary>
    Finished,
    /// <summary>Stopped (and faded out) before its end.</summary>
    Stopped,
    /// <summary>Its source started another sound, which took over with a fade.</summary>
    Replaced,
}

/// <summary>One entry of the mixer's record: a sound, where it played and from when to when (mixer time, seconds).</summary>
public sealed class PlayedSound
{
    public required AudioSource Source { get; init; }
    public required string Clip { get; init; }
    public required double Start { get; init; }
    public double End { get; internal set; } = double.NaN;
    public SoundEnd How { get; internal set; }
    public float From { get; init; }
    public float Pitch { get; init; }
    public float Volume { get; init; }

    public override string ToString() => $"{Start:0.000}-{End:0.000} {Clip} ({How}, pitch {Pitch:0.00}, volume {Volume:0.00})";
}

/// <summary>
/// Mixes every playing source into one stereo stream and keeps a record of what played when.
/// Nothing stops dead: a stop, or a new sound on a busy source, fades the old one out over
/// <see cref="StopFade"/> seconds (a source may ask for a longer crossfade, as music does), so no
/// cut clicks. Without samples (no sound device) the voices are only timed, which is what the
/// game and tests read. Thread-safe: the device pulls <see cref="Render"/> on its own thread.
/// </summary>
public sealed class Mixer
{
    public const int Rate = 44100;

    /// <summary>The fade of a stopped or replaced sound, in seconds.</summary>
    public const double StopFade = 0.008;

    /// <summary>A sound started part-way into its clip fades in over this long, so it does not start with a click.</summary>
    public const double StartFade = 0.002;

    /// <summary>The record keeps this many of the latest sounds.</summary>
    public const int HistoryLimit = 2048;

    private readonly object gate = new();
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly List<Voice> fading = new();
    private readonly List<PlayedSound> history = new();
    private long frames;
    private double pendingFrames;

    /// <summary>Gains of the two groups: looping sources are music, the others sounds.</summary>
    public float MusicGain { get; set; } = 1;
    public float SoundGain { get; set; } = 1;

    /// <summary>Seconds of sound mixed (or timed) so far.</summary>
    public double Time
    {
        get
        {
            lock (gate) return frames / (double)Rate;
        }
    }

    public void Play(AudioSource source, AudioClip clip, ClipSamples? samples, float fromSeconds)
    {
        lock (gate)
        {
            double crossfade = Math.Max(0, source.Crossfade);
            if (voices.Remove(source, out var old)) Release(old, SoundEnd.Replaced, crossfade > 0 ? crossfade : StopFade);
            var record = new PlayedSound
            {
                Source = source,
                Clip = clip.Name,
                Start = frames / (double)Rate,
                From = fromSeconds,
                Pitch = source.Pitch,
                Volume = source.Volume,
            };
            AddToHistory(record);
            double fadeIn = crossfade > 0 && old != null ? crossfade : fromSeconds > 0 ? StartFade : 0;
            voices[source] = new Voice
            {
                Clip = clip,
                Samples = samples,
                Length = samples?.Length ?? clip.Length,
                Position = fromSeconds,
                Pitch = Math.Clamp(source.Pitch, 0.25f, 4f),
                Volume = Math.Clamp(source.Volume, 0f, 1f),
                Loop = source.Loop,
                Gain = fadeIn > 0 ? 0 : 1,
                GainStep = fadeIn > 0 ? 1 / (fadeIn * Rate) : 0,
                Record = record,
            };
        }
    }

    public void Stop(AudioSource source)
    {
        lock (gate)
        {
            if (voices.Remove(source, out var voice)) Release(voice, SoundEnd.Stopped, StopFade);
        }
    }

    /// <summary>Stops, with the fade, the sounds of sources that were destroyed.</summary>
    public void StopDestroyed()
    {
        lock (gate)
        {
            foreach (var (source, voice) in voices)
            {
                if (!source.IsDestroyed) continue;
                voices.Remove(source);
                Release(voice, SoundEnd.Stopped, StopFade);
            }
        }
    }

    public bool IsPlaying(AudioSource source)
    {
        lock (gate) return voices.ContainsKey(source);
    }

    /// <summary>The playing position in the source's clip, in seconds; 0 when it plays nothing.</summary>
    public float Position(AudioSource source)
    {
        lock (gate) return voices.TryGetValue(source, out var v) ? (float)v.Position : 0;
    }

    /// <summary>The latest sounds, oldest first (a copy).</summary>
    public PlayedSound[] History()
    {
        lock (gate) return history.ToArray();
    }

    public void ClearHistory()
    {
        lock (gate) history.Clear();
    }

    /// <summary>Moves the clock on by <paramref name="seconds"/> without mixing: the voices are only timed.</summary>
    public void Advance(double seconds)
    {
        if (seconds <= 0) return;
        lock (gate)
        {
            pendingFrames += seconds * Rate;
            int n = (int)pendingFrames;
            pendingFrames -= n;
            if (n > 0) Mix(Span<float>.Empty, n);
        }
    }

    /// <summary>Mixes the next <c>stereo.Length / 2</c> frames into <paramref name="stereo"/> (overwritten).</summary>
    public void Render(Span<float> stereo)
    {
        stereo.Clear();
        lock (gate) Mix(stereo, stereo.Length / 2);
        // A gentle limiter: many loud sounds at once bend instead of clipping.
        for (int i = 0; i < stereo.Length; i++)
        {
            float x = stereo[i];
            float a = MathF.Abs(x);
            if (a > 0.8f) stereo[i] = MathF.Sign(x) * (0.8f + 0.2f * MathF.Tanh((a - 0.8f) / 0.2f));
        }
    }

    private void Release(Voice voice, SoundEnd how, double fade)
    {
        voice.Record.End = frames / (double)Rate;
        voice.Record.How = how;
        voice.GainStep = -1 / (Math.Max(fade, 1.0 / Rate) * Rate);
        fading.Add(voice);
    }

    private void AddToHistory(PlayedSound record)
    {
        if (history.Count >= HistoryLimit) history.RemoveRange(0, HistoryLimit / 4);
        history.Add(record);
    }

    private void Mix(Span<float> stereo, int count)
    {
        foreach (var (source, voice) in voices)
        {
            if (MixVoice(voice, stereo, count)) continue;
            voices.Remove(source);
            voice.Record.End = (frames + voice.EndedAt) / (double)Rate;
            voice.Record.How = SoundEnd.Finished;
        }
        for (int i = fading.Count - 1; i >= 0; i--)
            if (!MixVoice(fading[i], stereo, count)) fading.RemoveAt(i);
        frames += count;
    }

    /// <summary>Mixes (or, with no output, times) <paramref name="count"/> frames of one voice; false once it has ended.</summary>
    private bool MixVoice(Voice v, Span<float> stereo, int count)
    {
        double step = v.Pitch / (double)Rate;
        bool mix = !stereo.IsEmpty && v.Samples != null;
        float group = v.Loop ? MusicGain : SoundGain;
        var data = v.Samples?.Data;
        int channels = v.Samples?.Channels ?? 1;
        double srcRate = v.Samples?.Rate ?? Rate;
        int srcFrames = data == null ? 0 : data.Length / channels;
        if (!mix) return TimeVoice(v, step, count);

        for (int i = 0; i < count; i++)
        {
            if (v.GainStep != 0)
            {
                v.Gain += v.GainStep;
                if (v.Gain >= 1)
                {
                    v.Gain = 1;
                    v.GainStep = 0;
                }
                else if (v.Gain <= 0)
                {
                    v.EndedAt = i;
                    return false;
                }
            }
            if (v.Length > 0 && v.Position >= v.Length)
            {
                if (!v.Loop)
                {
                    v.EndedAt = i;
                    return false;
                }
                v.Position %= v.Length;
            }
            {
                double at = v.Position * srcRate;
                int k = (int)at;
                float frac = (float)(at - k);
                int k2 = k + 1 < srcFrames ? k + 1 : v.Loop ? 0 : k;
                if (k < srcFrames)
                {
                    float gain = (float)v.Gain * v.Volume * group;
                    float l = data![k * channels] + (data[k2 * channels] - data[k * channels]) * frac;
                    float r = channels == 1 ? l : data[k * channels + 1] + (data[k2 * channels + 1] - data[k * channels + 1]) * frac;
                    stereo[2 * i] += l * gain;
                    stereo[2 * i + 1] += r * gain;
                }
            }
            v.Position += step;
        }
        return true;
    }

    /// <summary>The same as mixing, without the samples: the fade and the position move on in one go.</summary>
    private static bool TimeVoice(Voice v, double step, int count)
    {
        if (v.GainStep < 0)
        {
            int toSilence = (int)Math.Ceiling(v.Gain / -v.GainStep);
            if (toSilence <= count)
            {
                v.EndedAt = toSilence;
                return false;
            }
            v.Gain += v.GainStep * count;
        }
        else if (v.GainStep > 0)
        {
            v.Gain = Math.Min(1, v.Gain + v.GainStep * count);
            if (v.Gain >= 1) v.GainStep = 0;
        }
        double end = v.Position + step * count;
        if (v.Length > 0 && end >= v.Length)
        {
            if (!v.Loop)
            {
                v.EndedAt = Math.Clamp((int)Math.Ceiling((v.Length - v.Position) / step), 0, count);
                return false;
            }
            end %= v.Length;
        }
        v.Position = end;
        return true;
    }

    private sealed class Voice
    {
        public required AudioClip Clip;
        public ClipSamples? Samples;
        public double Length;
        public double Position;
        public float Pitch;
        public float Volume;
        public bool Loop;
        public double Gain;
        public double GainStep;
        public int EndedAt;
        public required PlayedSound Record;
    }
}
