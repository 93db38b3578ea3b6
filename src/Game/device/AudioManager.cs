using JellyRain.Engine;
using JellyRain.Engine.Audio;

namespace JellyRain.Game;

/// <summary>
/// Plays the music and the sound effects by name, from the clips of the asset folder "Audio".
/// Its object carries the music's source first and then the effect voices (four at least; the
/// missing ones are added). Sounds overlap on the voices; when every voice is busy a new sound takes
/// the oldest voice of the least important sound, never one more important than itself, so the
/// countdown, the win and the best prize are never cut by pops and clicks. A repeated small sound
/// (the pour's pop, a coin landing) keeps to two voices and varies a little in pitch and loudness.
/// A change of music crossfades. Names are exact and case-sensitive; a name that no clip has is
/// ignored. Clip names are file names without the extension, so "Bg.wav" and "Bg.ogg" (or a "Bg" in
/// a subfolder) would collide: the one that sorts first by path wins and the log names the others
/// once, which keeps the sound the same on every machine whatever order the disk lists.
/// </summary>
public sealed class AudioManager : Component
{
    public const string AudioFolder = "Audio";

    /// <summary>The burst sound starts this far into its clip, where its pop begins.</summary>
    private const string LaunchSound = "Lauching";
    private const float LaunchSoundStart = 0.1f;

    /// <summary>Voices for effects; the scene gives the first, the rest are added.</summary>
    public const int EffectVoices = 4;

    /// <summary>Seconds over which one tune gives way to the next.</summary>
    public const float MusicCrossfade = 1.2f;

    /// <summary>The menu's tune; a level plays its scene's tune, "Bg1" to "Bg5", when there is one.</summary>
    public const string MenuMusic = "Bg";

    /// <summary>How much each sound matters; a sound never takes the voice of a more important one.</summary>
    private static readonly Dictionary<string, int> Priorities = new(StringComparer.Ordinal)
    {
        ["CountDown"] = 3, ["WinFanfare"] = 3, ["BestPrize"] = 3, ["Fail"] = 3, ["SkinUnlock"] = 3, ["FreeSkin"] = 3,
        ["HeartLost"] = 2, ["Star"] = 2, ["BoxOpen"] = 2, ["Ticket"] = 2, ["CoinTally"] = 2,
    };

    /// <summary>Small sounds that come in quick succession: at most this many voices each, and a varied pitch and loudness.</summary>
    private static readonly Dictionary<string, int> Repeated = new(StringComparer.Ordinal)
    {
        [LaunchSound] = 2, ["CoinLand"] = 2, ["Btn_OnClick"] = 1,
    };

    /// <summary>Half the spread of a repeated sound's pitch, in semitones, and the lowest of its loudness.</summary>
    private const float PitchSpread = 1f, QuietestRepeat = 0.8f;

    private static AudioManager? _instance => Singleton<AudioManager>.Current;

    private Dictionary<string, AudioClip> _soundDictionary = new(StringComparer.Ordinal);
    private AudioSource[] audioSources = Array.Empty<AudioSource>();
    private AudioSource? bgAudioSource;
    private AudioSource? audioSourceEffect;
    private AudioSource[] effectVoices = Array.Empty<AudioSource>();
    private int[] voicePriority = Array.Empty<int>();
    private long[] voiceStarted = Array.Empty<long>();
    private long started;
    // The variation has its own generator, so sound never draws from the game's random numbers.
    private uint variation = 0x9E3779B9;
    private bool musicAsked;

    /// <summary>This world's audio manager: the one created last.</summary>
    public static AudioManager? Instance => Singleton<AudioManager>.Instance;

    /// <summary>
    /// Plays the clip as the music, looping. Asked for the tune that plays, it starts it again from its
    /// beginning; another tune crossfades with the one before.
    /// </summary>
    public void PlayBGAudio(string audioName)
    {
        if (bgAudioSource == null || !_soundDictionary.TryGetValue(audioName, out var clip)) return;
        musicAsked = true;
        bgAudioSource.Clip = clip;
        bgAudioSource.Play();
    }

    /// <summary>The tune of the scene that level <paramref name="level"/> belongs to (16 levels a scene).</summary>
    public static string SceneMusic(int level) => MenuMusic + ((Math.Max(level, 1) - 1) / 16 % 5 + 1);

    /// <summary>
    /// Once the music has begun, a level that plays brings in its scene's tune; it stays through the
    /// panels and menus after it, so winning or going home does not flip the music back and forth.
    /// </summary>
    protected override void Update()
    {
        if (!musicAsked || bgAudioSource == null || GameRoot.Instance is not { } root || !root.GetIsPlaying()) return;
        if (LevelManager.Instance is not { } levels) return;
        string tune = SceneMusic(levels.GetNowLevel());
        if (bgAudioSource.Clip?.Name != tune && _soundDictionary.ContainsKey(tune)) PlayBGAudio(tune);
    }

    /// <summary>Plays the clip as an effect, on a free voice or on the voice of a less important sound.</summary>
    public void PlayAudioEffect(string audioEffectName) => PlayAudioEffect(audioEffectName, 1f);

    /// <summary>Plays the clip as an effect at <paramref name="pitch"/> (1 as recorded); see <see cref="PlayAudioEffect(string)"/>.</summary>
    public void PlayAudioEffect(string audioEffectName, float pitch)
    {
        if (effectVoices.Length == 0 || !_soundDictionary.TryGetValue(audioEffectName, out var clip)) return;
        int priority = Priorities.GetValueOrDefault(audioEffectName, 1);
        int v = PickVoice(audioEffectName, priority);
        if (v < 0) return;
        var voice = effectVoices[v];
        float volume = 1f;
        if (Repeated.ContainsKey(audioEffectName) && audioEffectName != ButtonSound.Click)
        {
            pitch *= MathF.Pow(2, (NextVariation() * 2 - 1) * PitchSpread / 12);
            volume = QuietestRepeat + (1 - QuietestRepeat) * NextVariation();
        }
        voice.Stop();
        voice.Clip = clip;
        voice.Pitch = pitch;
        voice.Volume = volume;
        voice.PlaybackTime = audioEffectName == LaunchSound ? LaunchSoundStart : 0f;
        voice.Play();
        voicePriority[v] = priority;
        voiceStarted[v] = ++started;
    }

    /// <summary>Stops every effect, whichever clip it plays, when the name is a known clip.</summary>
    public void StopAudioEffect(string audioEffectName)
    {
        if (audioSourceEffect == null || !_soundDictionary.TryGetValue(audioEffectName, out var clip)) return;
        audioSourceEffect.Clip = clip;
        foreach (var voice in effectVoices) voice.Stop();
    }

    /// <summary>The voice for a new sound, or -1 when every voice holds a more important one.</summary>
    private int PickVoice(string name, int priority)
    {
        if (Repeated.TryGetValue(name, out int most))
        {
            int same = 0, oldestSame = -1;
            for (int i = 0; i < effectVoices.Length; i++)
            {
                if (!effectVoices[i].IsPlaying || effectVoices[i].Clip?.Name != name) continue;
                same++;
                if (oldestSame < 0 || voiceStarted[i] < voiceStarted[oldestSame]) oldestSame = i;
            }
            if (same >= most) return oldestSame;
        }
        int pick = -1;
        for (int i = 0; i < effectVoices.Length; i++)
        {
            if (!effectVoices[i].IsPlaying) return i;
            if (voicePriority[i] > priority) continue;
            if (pick < 0 || voicePriority[i] < voicePriority[pick]
                || (voicePriority[i] == voicePriority[pick] && voiceStarted[i] < voiceStarted[pick])) pick = i;
        }
        return pick;
    }

    /// <summary>A number in [0, 1) from the sound's own xorshift generator.</summary>
    private float NextVariation()
    {
        variation ^= variation << 13;
        variation ^= variation >> 17;
        variation ^= variation << 5;
        return (variation >> 8) / (float)(1 << 24);
    }

    protected override void Awake() => Singleton<AudioManager>.Register(this);

    protected override void Start()
    {
        LoadAudio();

        audioSources = GameObject.GetComponents<AudioSource>().ToArray();
        if (audioSources.Length < 2)
        {
            // Music and effects need a source each; the missing ones are added so that both still play.
            Log.Error($"AudioManager on {GameObject.Path} has {audioSources.Length} audio source(s), 2 are needed; the missing ones are added");
        }
        while (audioSources.Length < 1 + EffectVoices) audioSources = audioSources.Append(GameObject.AddComponent<AudioSource>()).ToArray();

        bgAudioSource = audioSources[0];
        bgAudioSource.PlayOnAwake = true;
        bgAudioSource.Loop = true;
        bgAudioSource.Crossfade = MusicCrossfade;

        effectVoices = audioSources[1..];
        foreach (var voice in effectVoices)
        {
            voice.PlayOnAwake = false;
            voice.Loop = false;
        }
        audioSourceEffect = effectVoices[0];
        voicePriority = new int[effectVoices.Length];
        voiceStarted = new long[effectVoices.Length];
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
}
