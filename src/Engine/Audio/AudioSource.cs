namespace JellyRain.Engine.Audio;

/// <summary>Plays one clip at a time through the world's audio backend.</summary>
public sealed class AudioSource : Component
{
    private float startTime;

    public AudioClip? Clip { get; set; }

    public bool PlayOnAwake { get; set; }

    public bool Loop { get; set; }

    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch: 1 as recorded, 2 an octave up.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>
    /// Seconds over which a new clip on this source fades in while the one it replaces fades out;
    /// 0 for the short fade that only keeps the cut from clicking.
    /// </summary>
    public float Crossfade { get; set; }

    /// <summary>Playback position in seconds. Set before <see cref="Play"/> to start part-way in.</summary>
    public float PlaybackTime
    {
        get => IsPlaying ? World.Audio.GetTime(this) : startTime;
        set
        {
            startTime = Math.Max(0, value);
            if (IsPlaying && Clip != null) World.Audio.Play(this, Clip, startTime);
        }
    }

    /// <summary>
    /// False before the source belongs to a world, so PlaybackTime then returns the stored start.
    /// </summary>
    public bool IsPlaying => GameObject?.World != null && World.Audio.IsPlaying(this);

    public void Play()
    {
        if (Clip == null) return;
        World.Audio.Play(this, Clip, startTime);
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
