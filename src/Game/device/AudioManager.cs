using JellyRain.Engine;
using JellyRain.Engine.Audio;

namespace JellyRain.Game;

/// <summary>
/// Plays the music and the sound effects by name, from the clips of the asset folder "Audio".
/// Its object carries two audio sources: the first loops the music, the second plays one effect at a
/// time, so a new effect cuts off the one before. Names are exact and case-sensitive; a name that no
/// clip has is ignored. Clip names are file names without the extension, so "Bg.wav" and "Bg.ogg"
/// (or a "Bg" in a subfolder) would collide: the one that sorts first by path wins and the log names
/// the others once, which keeps the sound the same on every machine whatever order the disk lists.
/// </summary>
public sealed class AudioManager : Component
{
    public const string AudioFolder = "Audio";

    /// <summary>The burst sound starts this far into its clip, where its pop begins.</summary>
    private const string LaunchSound = "Lauching";
    private const float LaunchSoundStart = 0.1f;

    private static AudioManager? instance;

    private Dictionary<string, AudioClip> _soundDictionary = new(StringComparer.Ordinal);
    private AudioSource[] audioSources = Array.Empty<AudioSource>();
    private AudioSource? bgAudioSource;
    private AudioSource? audioSourceEffect;

    /// <summary>The audio manager created last.</summary>
    public static AudioManager? Instance => instance;

    /// <summary>Plays the clip as the music, from its beginning, looping; the music before it stops.</summary>
    public void PlayBGAudio(string audioName)
    {
        if (bgAudioSource == null || !_soundDictionary.TryGetValue(audioName, out var clip)) return;
        bgAudioSource.Stop();
        bgAudioSource.Clip = clip;
        bgAudioSource.Play();
    }

    /// <summary>Plays the clip as the effect, cutting off the effect that was playing.</summary>
    public void PlayAudioEffect(string audioEffectName)
    {
        if (audioSourceEffect == null || !_soundDictionary.TryGetValue(audioEffectName, out var clip)) return;
        // Stopped first, so that setting the start position does not replay the old clip.
        audioSourceEffect.Stop();
        audioSourceEffect.Clip = clip;
        audioSourceEffect.PlaybackTime = audioEffectName == LaunchSound ? LaunchSoundStart : 0f;
        audioSourceEffect.Play();
    }

    /// <summary>Stops the effect source, whichever clip it plays, when the name is a known clip.</summary>
    public void StopAudioEffect(string audioEffectName)
    {
        if (audioSourceEffect == null || !_soundDictionary.TryGetValue(audioEffectName, out var clip)) return;
        audioSourceEffect.Clip = clip;
        audioSourceEffect.Stop();
    }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        LoadAudio();

        audioSources = GameObject.GetComponents<AudioSource>().ToArray();
        if (audioSources.Length < 2)
        {
            // Music and effects need a source each; the missing ones are added so that both still play.
            Log.Error($"AudioManager on {GameObject.Path} has {audioSources.Length} audio source(s), 2 are needed; the missing ones are added");
            while (audioSources.Length < 2) audioSources = audioSources.Append(GameObject.AddComponent<AudioSource>()).ToArray();
        }

        bgAudioSource = audioSources[0];
        bgAudioSource.PlayOnAwake = true;
        bgAudioSource.Loop = true;

        audioSourceEffect = audioSources[1];
        audioSourceEffect.PlayOnAwake = false;
        audioSourceEffect.Loop = false;
    }

    private void LoadAudio()
    {
        _soundDictionary = new Dictionary<string, AudioClip>(StringComparer.Ordinal);
        foreach (var clip in Assets.LoadAll<AudioClip>(AudioFolder))
        {
            if (_soundDictionary.TryAdd(clip.Name, clip)) continue;
            Log.Error($"Two clips are named \"{clip.Name}\": {_soundDictionary[clip.Name].Path} is played, {clip.Path} is ignored");
        }
    }

    internal static void ResetStatics() => instance = null;
}
