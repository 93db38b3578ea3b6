namespace JellyRain.Engine.Audio;

/// <summary>What the engine needs from a sound device. Implementations never throw for a missing device.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop, float volume);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    float GetTime(AudioSource source);

    /// <summary>Called once a frame with real (unscaled) time.</summary>
    void Update(float deltaTime);
}

/// <summary>No speakers: keeps each source's clip and position so that the game and tests see real state.</summary>
public class SilentAudioBackend : IAudioBackend
{
    private readonly Dictionary<AudioSource, Voice> voices = new();

    /// <summary>Every play request in order: which source, which clip, from where.</summary>
    public List<(AudioSource Source, string Clip, float From)> Played { get; } = new();

    public virtual void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop, float volume)
    {
        voices[source] = new Voice(clip, fromSeconds, loop);
        Played.Add((source, clip.Name, fromSeconds));
    }

    public virtual void Stop(AudioSource source) => voices.Remove(source);

    public virtual bool IsPlaying(AudioSource source) => voices.ContainsKey(source);

    public virtual float GetTime(AudioSource source) => voices.TryGetValue(source, out var v) ? v.Position : 0;

    public virtual void Update(float deltaTime)
    {
        // Removing while enumerating is allowed for a dictionary, and spares a copy a frame.
        foreach (var (source, voice) in voices)
        {
            if (source.IsDestroyed)
            {
                voices.Remove(source);
                continue;
            }
            voice.Position += deltaTime;
            if (voice.Clip.Length <= 0 || voice.Position < voice.Clip.Length) continue;
            if (voice.Loop) voice.Position %= voice.Clip.Length;
            else voices.Remove(source);
        }
    }

    private sealed class Voice
    {
        public Voice(AudioClip clip, float position, bool loop)
        {
            Clip = clip;
            Position = position;
            Loop = loop;
        }

        public AudioClip Clip { get; }
        public float Position { get; set; }
        public bool Loop { get; }
    }
}
