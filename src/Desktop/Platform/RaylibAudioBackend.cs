/*
 * Gives each playing audio source its own Raylib music stream, which Play creates or reuses and
 * Update must keep feeding. Every call also goes to the silent base, which answers for sources
 * that have no stream. The audio device must be open before the first Play, and Dispose closes it.
 */
using JellyRain.Engine;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// Sound through Raylib music streams (one per audio source), so a clip can start part-way in and
/// loop. The silent backend underneath keeps the state the game reads when a clip cannot be decoded.
/// The player's settings set the volumes: a looping source is the music, the others are sounds.
/// </summary>
internal sealed class RaylibAudioBackend : SilentAudioBackend, IDisposable
{
    private readonly Dictionary<AudioSource, Voice> voices = new();
    private readonly HashSet<string> reportedClips = new();
    private readonly Log log;
    private readonly PlayerSettings? settings;

    public RaylibAudioBackend(Log log, PlayerSettings? settings)
    {
        this.log = log;
        this.settings = settings;
        if (settings != null) settings.Changed += ApplyVolumes;
    }

    private sealed class Voice
    {
        public required AudioClip Clip;
        public Music Music;
        /// <summary>
        /// Stays true after a non-looping clip runs out, so IsPlaying asks Raylib as well.
        /// </summary>
        public bool Started;
        public float Volume = 1;
        public bool Loop;
    }

    /// <summary>
    /// The source's volume is clamped before the player's setting scales it: 1.5 with a music
    /// setting of 0.5 gives 0.5.
    /// </summary>
    private float VolumeOf(Voice voice) =>
        Math.Clamp(voice.Volume, 0f, 1f) * (settings == null ? 1 : voice.Loop ? settings.EffectiveMusicVolume : settings.EffectiveSoundVolume);

    private void ApplyVolumes()
    {
        foreach (var voice in voices.Values) Raylib.SetMusicVolume(voice.Music, VolumeOf(voice));
    }

    public override void Play(AudioSource source, AudioClip clip, float fromSeconds, bool loop, float volume)
    {
        base.Play(source, clip, fromSeconds, loop, volume);
        var voice = VoiceFor(source, clip);
        if (voice == null) return;
        // Music is a struct held in a field, so this changes the copy that Update later hands to
        // Raylib.
        voice.Music.Looping = loop;
        voice.Volume = volume;
        voice.Loop = loop;
        // Stopping rewinds the stream, so playing the same clip again starts from its beginning.
        Raylib.StopMusicStream(voice.Music);
        Raylib.SetMusicVolume(voice.Music, VolumeOf(voice));
        Raylib.PlayMusicStream(voice.Music);
        // Keeps the start inside the clip: 5 seconds into a 2-second clip becomes 1.99.
        if (fromSeconds > 0) Raylib.SeekMusicStream(voice.Music, Math.Min(fromSeconds, Math.Max(0, clip.Length - 0.01f)));
        voice.Started = true;
    }

    public override void Stop(AudioSource source)
    {
        base.Stop(source);
        if (voices.TryGetValue(source, out var voice))
        {
            Raylib.StopMusicStream(voice.Music);
            voice.Started = false;
        }
    }

    public override bool IsPlaying(AudioSource source) =>
        voices.TryGetValue(source, out var voice) ? voice.Started && Raylib.IsMusicStreamPlaying(voice.Music) : base.IsPlaying(source);

    public override float GetTime(AudioSource source) =>
        voices.TryGetValue(source, out var voice) && voice.Started ? Raylib.GetMusicTimePlayed(voice.Music) : base.GetTime(source);

    public override void Update(float deltaTime)
    {
        base.Update(deltaTime);
        // Removing while enumerating is allowed for a dictionary, and spares a copy a frame.
        foreach (var (source, voice) in voices)
        {
            if (source.IsDestroyed)
            {
                Raylib.UnloadMusicStream(voice.Music);
                voices.Remove(source);
                continue;
            }
            // Raylib streams music in small buffers; without this regular refill the sound would
            // break off.
            if (voice.Started) Raylib.UpdateMusicStream(voice.Music);
        }
    }

    /// <summary>
    /// Reuses the stream when the clip is unchanged, otherwise unloads the old one first. Null
    /// means the clip could not be decoded, which leaves the source without a voice.
    /// </summary>
    private Voice? VoiceFor(AudioSource source, AudioClip clip)
    {
        if (voices.TryGetValue(source, out var voice))
        {
            if (voice.Clip == clip) return voice;
            Raylib.UnloadMusicStream(voice.Music);
            voices.Remove(source);
        }
        var music = Raylib.LoadMusicStream(clip.FilePath);
        if (!Raylib.IsMusicValid(music))
        {
            // Add returns false for a path already in the set, so repeated plays log one error per
            // clip.
            if (reportedClips.Add(clip.Path)) log.Error($"{clip.Path}: the sound cannot be decoded; it stays silent");
            return null;
        }
        voice = new Voice { Clip = clip, Music = music };
        voices[source] = voice;
        return voice;
    }

    public void Dispose()
    {
        // Detached first, so that a later settings change cannot set volumes on unloaded streams.
        if (settings != null) settings.Changed -= ApplyVolumes;
        foreach (var voice in voices.Values) Raylib.UnloadMusicStream(voice.Music);
        voices.Clear();
        Raylib.CloseAudioDevice();
    }
}
