/*
 * Keeps a clip and its playback settings on a component and passes them to the world's audio
 * backend, which holds the playing state, while only the position for the next start is stored
 * here.
 */
namespace JellyRain.Engine.Audio;

/// <summary>Plays one clip at a time through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private float startTime;

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback position in seconds. Set before <see cref="Play"/> to start part-way in.</summary>
    public float PlaybackTime
    {
        get => IsPlaying ? World.Audio.GetTime(this) : startTime;
        set
        {
            startTime = Math.Max(0, value);
            // Seeking while playing starts the clip again from the new position.
            if (IsPlaying && Clip != null) World.Audio.Play(this, Clip, startTime, Loop, Volume);
        }
    }

    /// <summary>
    /// False before the source belongs to a world, so PlaybackTime then returns the stored start.
    /// </summary>
    public bool IsPlaying => GameObject?.World != null && World.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null) return;
        World.Audio.Play(this, Clip, startTime, Loop, Volume);
        // A start position serves one Play call.
        startTime = 0;
    }

    public void Stop()
    {
        startTime = 0;
        if (GameObject?.World != null) World.Audio.Stop(this);
    }

    protected internal override void Start()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisable() => World.Audio.Stop(this);
}
