/*
 * Plays a custom level in the play scene until it is lost, restarts it, then leaves by the home
 * button. Owner records what the level manager reports back, and a copy of the saved data from
 * before the play shows that nothing was written.
 */
using System.Numerics;
using JellyRain.Engine.UI;

namespace JellyRain.Game.Tests.Editor;

/// <summary>A level that is not one of the 80, played in the real play scene without touching progress.</summary>
public sealed class CustomPlayTests
{
    /// <summary>
    /// The fail area spans 700 units at the bottom, far below the detection line, so a long pour
    /// ends in a loss.
    /// </summary>
    private const string Pit =
        "{ \"name\": \"Level\", \"children\": [" +
        " { \"use\": \"Pieces/FailArea\", \"pos\": [0, -450], \"size\": [700, 60] }," +
        " { \"use\": \"Pieces/DetectionLine3\", \"pos\": [0, 300], \"size\": [200, 5] }," +
        " { \"use\": \"Pieces/Ticket\", \"pos\": [0, 0] } ] }";

    private sealed class Owner : ICustomPlayOwner
    {
        /// <summary>
        /// Stays 0 unless a win is reported.
        /// </summary>
        public int Won;
        /// <summary>
        /// Counts the calls, so that a second hand-back would show.
        /// </summary>
        public int Left;

        public void OnCustomWon(int stars) => Won = stars;

        public void LeaveCustomPlay() => Left++;
    }

    [Fact]
    public void A_lost_custom_level_restarts_as_itself_and_home_hands_the_player_back()
    {
        using var game = new GameFixture();
        game.RunFor(4.5f);
        var levels = LevelManager.Instance!;
        // A copy is needed, since comparing the live collection with itself would prove nothing.
        var before = game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value);
        var owner = new Owner();
        // As the editor's play does: the menu goes, or a press on its buttons would be theirs, not a pour.
        UIEvent.Instance!.SetMainMenuActive(false);
        UIEvent.Instance!.SetPlayInterfacePanelActive(true);
        levels.SkipCustomLevel(game.World.Assets.ParseTemplate(Pit, "pit.json"), owner);
        game.Tick(2);
        Assert.True(levels.IsCustomPlay);
        // The custom level takes the Level1 place in the scene, and its ticket is switched off
        // during custom play.
        Assert.False(game.World.FindPath("Game_Canvas/Level1/ticket")!.ActiveSelf);

        game.PointerDown(new Vector2(0, -100));
        game.RunFor(3f);
        game.PointerUp(new Vector2(0, -100));
        Assert.True(game.Find("FailPanel").ActiveSelf);

        game.Find("restartBtn").GetComponent<Button>()!.Press();
        game.Tick(2);
        Assert.True(levels.IsCustomPlay);
        Assert.True(GameRoot.Instance!.GetIsPlaying());
        Assert.NotNull(game.World.FindPath("Game_Canvas/Level1/detection_line"));
        // The restart must also bring the star count back to 3 after the loss.
        Assert.Equal(3, FailManager.Instance!.GetStarCount());

        game.World.FindPath("GameRoot/Play_Canvas/PlayInterfacePanel/homeBtn")!.GetComponent<Button>()!.Press();
        game.Tick();
        Assert.Equal(1, owner.Left);
        Assert.False(levels.IsCustomPlay);
        Assert.Equal(0, owner.Won);
        Assert.Equal(before, game.Saved.ToDictionary(kv => kv.Key, kv => kv.Value));
    }
}
