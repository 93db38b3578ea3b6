/*
 * Boots a game, asks its audio manager for clips by name, and checks what sounds, for how long and
 * what may cut it off. Most tests get the manager and its sources from Sources, then read the
 * outcome from the sources themselves or from two records: Played, which notes starts, and the
 * mixer's History, which also tells how a sound ended. Source 0 carries the music and the sources
 * after it are the effect voices, so component order on the AudioManager object matters
 * throughout. Several tests clear a record or note its length first, so that earlier sounds do not
 * count.
 */
using JellyRain.Engine.Audio;

namespace JellyRain.Game.Tests.Flow;

public class SoundTests
{
    /// <summary>
    /// Picks the sources by position: index 0 is the music, index 1 the first effect voice. It
    /// needs a booted game, since the manager is read from its static Instance.
    /// </summary>
    private static (AudioManager Sound, AudioSource Music, AudioSource Effect) Sources(FlowGame game)
    {
        var sources = game.Game.Find("AudioManager").GetComponents<AudioSource>();
        return (AudioManager.Instance!, sources[0], sources[1]);
    }

    [Fact]
    public void The_manager_makes_the_first_source_loop_the_music_and_the_second_play_effects_once()
    {
        using var game = FlowGame.Start();
        var (sound, music, effect) = Sources(game);
        Assert.True(music.Loop);
        Assert.True(music.PlayOnAwake);
        Assert.False(effect.Loop);
        Assert.False(effect.PlayOnAwake);

        // Starting level 1 four times must leave the music alone: the same source still plays "Bg"
        // three seconds later.
        sound.PlayBGAudio("Bg");
        for (int i = 0; i < 4; i++) game.StartLevel(1);
        game.Game.RunFor(3);
        Assert.True(music.IsPlaying);
        Assert.Equal("Bg", music.Clip!.Name);
    }

    /// <summary>
    /// Skips the music at index 0, which leaves the effect voices in component order.
    /// </summary>
    private static AudioSource[] Voices(FlowGame game) => game.Game.Find("AudioManager").GetComponents<AudioSource>().Skip(1).ToArray();

    /// <summary>
    /// Sorts the names so that a test need not know which voice took which clip. Duplicates stay:
    /// two voices on one clip give its name twice.
    /// </summary>
    private static string[] Sounding(FlowGame game) =>
        Voices(game).Where(v => v.IsPlaying).Select(v => v.Clip!.Name).Order(StringComparer.Ordinal).ToArray();

    [Fact]
    public void Effects_overlap_on_four_voices_and_pops_and_clicks_never_cut_the_countdown()
    {
        using var game = FlowGame.Start();
        var (sound, music, effect) = Sources(game);
        sound.PlayBGAudio("Bg");
        game.Game.Audio.Played.Clear();

        sound.PlayAudioEffect("CountDown");
        // With the countdown this makes 13 requests for four voices. Without a limit per clip, the
        // later pops and clicks would push the countdown out.
        for (int i = 0; i < 6; i++)
        {
            sound.PlayAudioEffect("Lauching");
            sound.PlayAudioEffect("Btn_OnClick");
            game.Game.Tick();
        }

        Assert.Equal(4, Voices(game).Length);
        Assert.Same(effect, Voices(game)[0]);
        // The pop keeps to two voices, the click to one, and the countdown plays on.
        Assert.Equal(new[] { "Btn_OnClick", "CountDown", "Lauching", "Lauching" }, Sounding(game));
        // A pop starts 0.1 into its clip instead of at 0.
        Assert.All(game.Game.Audio.Played.Where(p => p.Clip == "Lauching"), p => Assert.Equal(0.1f, p.From));
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void An_important_sound_takes_the_oldest_small_one_and_a_small_one_finds_no_room_among_important_ones()
    {
        // Adds the important clips at two seconds each. No frame runs between the calls below, so
        // none of them can end by itself and free a voice.
        using var game = FlowGame.Start(edit: assets =>
        {
            foreach (var clip in new[] { "WinFanfare", "Fail", "Star" }) assets.WriteWav($"Audio/{clip}.wav", 2f);
        });
        var (sound, _, _) = Sources(game);

        sound.PlayAudioEffect("Lauching");
        sound.PlayAudioEffect("Btn_OnClick");
        sound.PlayAudioEffect("CountDown");
        sound.PlayAudioEffect("Star");
        // The four voices are full by now. "WinFanfare" takes the one with "Lauching", the older
        // of the two small sounds, and leaves the click alone.
        sound.PlayAudioEffect("WinFanfare");
        Assert.Equal(new[] { "Btn_OnClick", "CountDown", "Star", "WinFanfare" }, Sounding(game));

        // The click is the last small sound left, so "Fail" takes its voice. After that all four
        // hold important sounds, and the next two requests change nothing.
        sound.PlayAudioEffect("Fail");
        Assert.Equal(new[] { "CountDown", "Fail", "Star", "WinFanfare" }, Sounding(game));
        sound.PlayAudioEffect("Lauching");
        sound.PlayAudioEffect("Btn_OnClick");
        Assert.Equal(new[] { "CountDown", "Fail", "Star", "WinFanfare" }, Sounding(game));
    }

    [Fact]
    public void A_held_pour_varies_its_pop_by_about_a_semitone_each_way_and_in_loudness()
    {
        using var game = FlowGame.Start();
        var (sound, _, _) = Sources(game);
        game.Game.Audio.Mixer.ClearHistory();

        // Forty pops, 0.1 s apart, give a sample large enough to judge the random spread.
        for (int i = 0; i < 40; i++)
        {
            sound.PlayAudioEffect("Lauching");
            game.Game.RunFor(0.1f);
        }

        var pops = game.Game.Audio.Mixer.History().Where(p => p.Clip == "Lauching").ToArray();
        Assert.Equal(40, pops.Length);
        // A semitone is a factor of 2^(1/12), about 1.059. The bounds use 1.01 semitones, roughly
        // 0.943 to 1.060, to leave room for rounding.
        Assert.All(pops, p => Assert.InRange(p.Pitch, MathF.Pow(2, -1.01f / 12), MathF.Pow(2, 1.01f / 12)));
        Assert.All(pops, p => Assert.InRange(p.Volume, 0.8f, 1f));
        // The range check alone would pass with a constant pitch. The highest and lowest pop must
        // therefore lie more than 1.5 of the possible 2 semitones apart, a ratio above about 1.09.
        Assert.True(pops.Max(p => p.Pitch) / pops.Min(p => p.Pitch) > MathF.Pow(2, 1.5f / 12), "the pitch hardly varies");
        Assert.True(pops.Select(p => p.Pitch).Distinct().Count() > 30);
    }

    [Fact]
    public void The_music_restarts_from_its_beginning_when_asked_for_again()
    {
        using var game = FlowGame.Start();
        var (sound, music, _) = Sources(game);
        sound.PlayBGAudio("Bg");
        game.Game.RunFor(0.5f);
        // Makes sure the music has moved on, so that the zero below can come only from the
        // restart.
        Assert.True(music.PlaybackTime > 0.4f);

        sound.PlayBGAudio("Bg");
        Assert.Equal(0f, music.PlaybackTime);
        // Both requests count as starts from 0; a request ignored because the clip already plays
        // would leave this at 1.
        Assert.Equal(2, game.Game.Audio.Played.Count(p => p.Source == music && p.From == 0));
    }

    /// <summary>
    /// The cases include a different letter case and a trailing space, so a lookup that trims or
    /// ignores case would fail here.
    /// </summary>
    [Theory]
    [InlineData("bg")]
    [InlineData("lauching")]
    [InlineData("Lauching ")]
    [InlineData("Drums")]
    [InlineData("")]
    public void Names_no_clip_has_exactly_are_ignored_and_the_effect_goes_on(string name)
    {
        using var game = FlowGame.Start();
        var (sound, music, effect) = Sources(game);
        sound.PlayAudioEffect("CountDown");
        // Taken after the countdown has started, so that the comparison below sees only what the
        // three calls with the bad name add.
        int played = game.Game.Audio.Played.Count;

        sound.PlayBGAudio(name);
        sound.PlayAudioEffect(name);
        sound.StopAudioEffect(name);

        Assert.Equal(played, game.Game.Audio.Played.Count);
        Assert.True(effect.IsPlaying);
        Assert.Equal("CountDown", effect.Clip!.Name);
        Assert.False(music.IsPlaying);
    }

    /// <summary>
    /// The name decides whether the call acts, not which effect it stops: the countdown ends
    /// although the click was named. The voice is then left holding the named clip, silent.
    /// </summary>
    [Fact]
    public void Stopping_an_effect_by_a_known_name_stops_whatever_effect_plays()
    {
        using var game = FlowGame.Start();
        var (sound, _, effect) = Sources(game);
        sound.PlayAudioEffect("CountDown");
        sound.StopAudioEffect("Btn_OnClick");
        Assert.False(effect.IsPlaying);
        Assert.Equal("Btn_OnClick", effect.Clip!.Name);
    }

    [Fact]
    public void Of_two_clips_with_one_name_the_first_in_path_order_plays_and_the_other_is_reported()
    {
        using var game = FlowGame.Start(edit: assets => assets.WriteWav("Audio/extra/Bg.wav", 2f));
        var (sound, music, _) = Sources(game);
        sound.PlayBGAudio("Bg");
        // Both clips have the same Name, so only the Path shows which one was chosen.
        Assert.Equal("Audio/Bg", music.Clip!.Path);
        Assert.True(game.Logged("Two clips are named \"Bg\": Audio/Bg is played, Audio/extra/Bg is ignored"));
    }

    [Fact]
    public void A_manager_with_one_audio_source_gets_the_missing_one()
    {
        // Leaves the scene's manager a single source. Replace changes nothing when the text is not
        // found, so the log check at the end also proves that the scene was really altered.
        using var game = FlowGame.Start(edit: assets => assets.Write(
            "Scenes/StartScene.json",
            FlowContent.StartScene.Replace("""[{"loop": true, "playOnAwake": true}, {}]""", """[{}]""")));
        var sources = game.Game.Find("AudioManager").GetComponents<AudioSource>();
        Assert.Equal(1 + AudioManager.EffectVoices, sources.Count);
        AudioManager.Instance!.PlayAudioEffect("CountDown");
        Assert.Equal("CountDown", sources[1].Clip!.Name);
        Assert.Null(sources[0].Clip);
        Assert.True(game.Logged("has 1 audio source(s), 2 are needed"));
    }

    [Fact]
    public void Pouring_on_through_the_win_countdown_lets_the_countdown_play_whole()
    {
        using var game = new GameFixture();
        game.RunFor(4.1f);
        game.World.FindPath("UI_Canvas/MainMenuPanel/playBtn")!.GetComponent<JellyRain.Engine.UI.Button>()!.Press();
        game.RunFor(0.5f);
        // Drops what sounded on the way into the level, so that Assert.Single counts countdowns
        // from the pour onwards.
        game.Audio.Mixer.ClearHistory();

        // The pointer stays down for ten seconds, so pops go on after the win has started the
        // countdown.
        game.PointerDown(new Vector2(0, -300));
        game.RunFor(10f);
        game.PointerUp(new Vector2(0, -300));
        game.RunFor(1f);

        var played = game.Audio.Mixer.History();
        var countDown = Assert.Single(played, p => p.Clip == GameControl.CountDownSound);
        // Finished means the clip ran to its end; a voice taken by another sound would end as
        // Replaced.
        Assert.Equal(SoundEnd.Finished, countDown.How);
        Assert.True(countDown.End - countDown.Start > 3.3, $"the countdown sounded {countDown.End - countDown.Start:0.00} s");
        var popsDuring = played.Where(p => p.Clip == "Lauching" && p.Start > countDown.Start && p.Start < countDown.End).ToArray();
        // Proves that the voices were really contested: with few pops the countdown would survive
        // under any rule.
        Assert.True(popsDuring.Length > 20, $"{popsDuring.Length} pops during the countdown");
    }

    [Theory]
    [InlineData(1, "Bg1")]
    [InlineData(16, "Bg1")]
    [InlineData(50, "Bg4")]
    [InlineData(80, "Bg5")]
    public void A_level_brings_in_its_scene_s_tune_with_a_crossfade_and_keeps_it_on_the_menus(int level, string tune)
    {
        // Supplies templates for all 80 levels and a tune for each of the five scenes, so that no
        // case falls back on missing content.
        using var game = FlowGame.Start(new() { ["UnlockedLevel"] = 80 }, levels: Enumerable.Range(1, 80), edit: assets =>
        {
            for (int scene = 1; scene <= 5; scene++) assets.WriteWav($"Audio/Bg{scene}.wav", 3f);
        });
        var (sound, music, _) = Sources(game);
        game.Game.RunFor(0.5f);
        // Booting alone starts no music; it begins with the request below.
        Assert.Null(music.Clip);

        sound.PlayBGAudio("Bg");
        game.StartLevel(level);
        game.Game.RunFor(0.2f);
        Assert.Equal(tune, music.Clip!.Name);
        // Looks at the last "Bg" entry: the level's tune must have taken over from it, not merely
        // started beside it.
        Assert.Equal(SoundEnd.Replaced, game.Game.Audio.Mixer.History().Last(p => p.Clip == "Bg").How);

        game.Root.SetIsPlaying(false);
        game.Game.RunFor(0.5f);
        Assert.Equal(tune, music.Clip!.Name);
        // Leaving play must neither change the tune nor start it again, so a single start is on
        // record.
        Assert.Equal(1, game.Game.Audio.Played.Count(p => p.Clip == tune));
    }
}
