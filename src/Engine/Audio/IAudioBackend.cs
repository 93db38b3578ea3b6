namespace JellyRain.Engine.Audio;

/// <summary>What the engine needs from a sound device. Implementations never throw for a missing device.</summary>
public interface IAudioBackend
{
    /// <summary>Plays <paramref name="clip"/> on the source, with the source's loop, volume, pitch and crossfade.</summary>
    void Play(AudioSource source, AudioClip clip, float fromSeconds);
    void Stop(AudioSource source);
    bool IsPlaying(AudioSource source);
    float GetTime(AudioSource source);

    /// <summary>Called once a frame with real (unscaled) time.</summary>
    void Update(float deltaTime);
}

/// <summary>
/// No speakers: a <see cref="Mixer"/> that only times the sounds, so that the game and tests see real
/// state and the mixer's record tells what played when. A backend with a device gives the mixer
/// samples and lets the device pull the mix.
/// </summary>
public class SilentAudioBackend : IAudioBackend
{
    /// <summary>The request log keeps this many of the latest requests.</summary>
    private const int PlayedLimit = 4096;

    public Mixer Mixer { get; } = new();

    /// <summary>Every play request in order: which source, which clip, from where.</summary>
    public List<(AudioSource Source, string Clip, float From)> Played { get; } = new();

    /// <summary>The clip's samples for the mixer; none when nothing is heard.</summary>
    protected virtual ClipSamples? SamplesFor(AudioClip clip) => null;

    /// <summary>Whether <see cref="Update"/> moves the mixer's clock; a device that pulls the mix moves it itself.</summary>
    protected virtual bool TimesItself => true;

    public void Play(AudioSource source, AudioClip clip, float fromSeconds)
    {
        if (Played.Count >= PlayedLimit) Played.RemoveRange(0, PlayedLimit / 4);
        Played.Add((source, clip.Name, fromSeconds));
        Mixer.Play(source, clip, SamplesFor(clip), fromSeconds);
    }

    public void Stop(AudioSource source) => Mixer.Stop(source);

    public bool IsPlaying(AudioSource source) => Mixer.IsPlaying(source);

    public float GetTime(AudioSource source) => Mixer.Position(source);

    public virtual void Update(float deltaTime)
    {
        Mixer.StopDestroyed();
        if (TimesItself) Mixer.Advance(deltaTime);
    }
}
