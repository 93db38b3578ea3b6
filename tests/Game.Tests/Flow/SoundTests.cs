/*
 * Checks how AudioManager plays clips by name through the two audio sources on its object, the
 * first for music and the second for effects. Each test starts a FlowGame, fetches the manager and
 * its sources, calls the play or stop methods, and then reads the state of the sources.
 * Audio.Played records each start with its clip, source and starting position, which also reveals
 * restarts that the sources alone would not show.
 */
using JellyRain.Engine.Audio;

namespace JellyRain.Game.Tests.Flow;

public class SoundTests
{
    /// <summary>
    /// Call this after the game has started, as both the object and the static Instance come from
    /// it. The order of the components decides their roles: index 0 is music, index 1 effects.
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

        sound.PlayBGAudio("Bg");
        // Starting a level loads the play scene again, and the music has to play on through all
        // four loads.
        for (int i = 0; i < 4; i++) game.StartLevel(1);
        game.Game.RunFor(3);
        Assert.True(music.IsPlaying);
        Assert.Equal("Bg", music.Clip!.Name);
    }

    [Fact]
    public void A_new_effect_cuts_off_the_one_before_and_the_launch_pop_starts_a_tenth_in()
    {
        using var game = FlowGame.Start();
        var (sound, music, effect) = Sources(game);
        sound.PlayBGAudio("Bg");
        // Forgets the start of the music, so the list below holds effects only.
        game.Game.Audio.Played.Clear();

        sound.PlayAudioEffect("CountDown");
        sound.PlayAudioEffect("Lauching");
        game.Game.Tick();
        // The same clip again is a new start and not ignored, hence two entries for it below.
        sound.PlayAudioEffect("Lauching");
        sound.PlayAudioEffect("Btn_OnClick");

        Assert.Equal(
            new[] { ("CountDown", 0f), ("Lauching", 0.1f), ("Lauching", 0.1f), ("Btn_OnClick", 0f) },
            game.Game.Audio.Played.Select(p => (p.Clip, p.From)));
        // All effects share one source, which is why each new one cuts off the last; the music has
        // its own and goes on.
        Assert.All(game.Game.Audio.Played, p => Assert.Same(effect, p.Source));
        Assert.Equal("Btn_OnClick", effect.Clip!.Name);
        Assert.True(effect.IsPlaying);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void The_music_restarts_from_its_beginning_when_asked_for_again()
    {
        using var game = FlowGame.Start();
        var (sound, music, _) = Sources(game);
        sound.PlayBGAudio("Bg");
        game.Game.RunFor(0.5f);
        // Makes sure the music has moved on from 0, otherwise the check after the restart would
        // prove nothing.
        Assert.True(music.PlaybackTime > 0.4f);

        sound.PlayBGAudio("Bg");
        Assert.Equal(0f, music.PlaybackTime);
        Assert.Equal(2, game.Game.Audio.Played.Count(p => p.Source == music && p.From == 0));
    }

    /// <summary>
    /// Clip names are matched exactly: another case or a trailing space is as unknown as a name
    /// that does not exist.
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
        // Taken after the countdown sound has started, so the three calls below must add nothing
        // to it.
        int played = game.Game.Audio.Played.Count;

        sound.PlayBGAudio(name);
        sound.PlayAudioEffect(name);
        sound.StopAudioEffect(name);

        Assert.Equal(played, game.Game.Audio.Played.Count);
        Assert.True(effect.IsPlaying);
        Assert.Equal("CountDown", effect.Clip!.Name);
        Assert.False(music.IsPlaying);
    }

    [Fact]
    public void Stopping_an_effect_by_a_known_name_stops_whatever_effect_plays()
    {
        using var game = FlowGame.Start();
        var (sound, _, effect) = Sources(game);
        sound.PlayAudioEffect("CountDown");
        // The name only has to belong to a known clip; it is not compared with the one playing.
        // The named clip is left on the source, as the last assertion shows.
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
        // "Audio/Bg" sorts before "Audio/extra/Bg", so the added file does not replace the clip in
        // use.
        Assert.Equal("Audio/Bg", music.Clip!.Path);
        Assert.True(game.Logged("Two clips are named \"Bg\": Audio/Bg is played, Audio/extra/Bg is ignored"));
    }

    [Fact]
    public void A_manager_with_one_audio_source_gets_the_missing_one()
    {
        // Leaves the scene's manager with a single plain source. The searched text must match the
        // scene's JSON exactly, or Replace changes nothing.
        using var game = FlowGame.Start(edit: assets => assets.Write(
            "Scenes/StartScene.json",
            FlowContent.StartScene.Replace("""[{"loop": true, "playOnAwake": true}, {}]""", """[{}]""")));
        var sources = game.Game.Find("AudioManager").GetComponents<AudioSource>();
        Assert.Equal(2, sources.Count);
        AudioManager.Instance!.PlayAudioEffect("CountDown");
        // The source that was there keeps index 0 for music, and the added one takes the effects.
        Assert.Equal("CountDown", sources[1].Clip!.Name);
        Assert.Null(sources[0].Clip);
        Assert.True(game.Logged("has 1 audio source(s), 2 are needed"));
    }
}
