using JellyRain.Engine.UI;
using JellyRain.Game.Tests.Flow;

namespace JellyRain.Game.Tests.Interface;

/// <summary>
/// The game with its real start scene (every screen and panel), its interface templates, sprites
/// and fonts, on the small play scene and levels of <see cref="FlowContent"/>, so that a level is
/// won by colouring its marks. Presses go through the pointer, as a player's finger would.
/// </summary>
public sealed class InterfaceGame : IDisposable
{
    private InterfaceGame(TempAssets assets, GameFixture game)
    {
        Assets = assets;
        Game = game;
    }

    public TempAssets Assets { get; }

    public GameFixture Game { get; }

    public World World => Game.World;

    public static InterfaceGame Start(Dictionary<string, object>? saved = null, int seed = 1, bool pastLoading = true)
    {
        var assets = FlowContent.Create();
        assets.Delete("Scenes/StartScene.json");
        Link(assets, "Scenes/StartScene.json");
        assets.Delete("Strings/en.json");
        foreach (var folder in new[] { "UI", "Sprites", "Fonts", "Strings" }) LinkFolder(assets, folder);
        var game = new InterfaceGame(assets, new GameFixture(saved, assets.Root, seed));
        if (pastLoading) game.Game.RunFor(4.1f);
        return game;
    }

    private static void Link(TempAssets assets, string relativePath)
    {
        var target = Path.Combine(assets.Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.CreateSymbolicLink(target, Path.Combine(GameFixture.RepoAssets, relativePath));
    }

    private static void LinkFolder(TempAssets assets, string folder)
    {
        var source = Path.Combine(GameFixture.RepoAssets, folder);
        if (!Directory.Exists(source)) return;
        foreach (var file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            Link(assets, Path.GetRelativePath(GameFixture.RepoAssets, file));
        }
    }

    public UIEvent UI => UIEvent.Instance!;
    public GameRoot Root => GameRoot.Instance!;
    public LevelManager Levels => LevelManager.Instance!;
    public TicketsManager Tickets => TicketsManager.Instance!;
    public GoldManager Gold => GoldManager.Instance!;
    public SkinsManager Skins => SkinsManager.Instance!;
    public CoinRushManager CoinRush => CoinRushManager.Instance!;
    public IReadOnlyDictionary<string, object> Saved => Game.Saved;

    /// <summary>An object by its path from "GameRoot", "UI_Canvas/MainMenuPanel/playBtn" say.</summary>
    public GameObject At(string path) =>
        World.FindPath("GameRoot/" + path) ?? throw new Xunit.Sdk.XunitException($"no object at GameRoot/{path}");

    public T Widget<T>(string path) where T : class =>
        At(path).GetComponent<T>() ?? throw new Xunit.Sdk.XunitException($"GameRoot/{path} has no {typeof(T).Name}");

    public bool Shown(string path) => At(path).ActiveInHierarchy;

    public const string Menu = "UI_Canvas/MainMenuPanel";
    public const string LevelSelect = "UI_Canvas/SelectLevelsPanel";
    public const string SkinSelect = "UI_Canvas/SelectSkinsPanel";
    public const string FailPanel = "UI_Canvas/FailPanel";
    public const string SucceedPanel = "UI_Canvas/SucceedPanel";
    public const string LotteryPanel = "UI_Canvas/LotteryPanel";
    public const string FreeSkinPanel = "UI_Canvas/FreeSkinRewardPanel";
    public const string PlayScreen = "Play_Canvas/PlayInterfacePanel";
    public const string CoinRushPanel = "Play_Canvas/CoinRushPanel";

    /// <summary>A finger taps the middle of the object: down for a frame, then up.</summary>
    public void Tap(string path) => TapAt(Centre(At(path)));

    public void TapAt(Vector2 point)
    {
        Game.PointerDown(point);
        Game.Tick();
        Game.PointerUp(point);
        Game.Tick();
    }

    /// <summary>A finger lands on <paramref name="from"/>, moves to <paramref name="to"/> in a few steps and lifts there.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 6)
    {
        Game.PointerDown(from);
        Game.Tick();
        for (int i = 1; i <= steps; i++)
        {
            Game.PointerDown(Vector2.Lerp(from, to, i / (float)steps));
            Game.Tick();
        }
        Game.PointerUp(to);
        Game.Tick();
    }

    public static Vector2 Centre(GameObject obj) => new(obj.Position.X, obj.Position.Y);

    /// <summary>Which mark toggles of a group are on, as a text such as "110".</summary>
    public string Marks(string path) =>
        string.Concat(At(path).Children.Select(c => c.GetComponent<Toggle>()).Where(t => t != null).Select(t => t!.IsOn ? '1' : '0'));

    public string TextOf(string path) => Widget<Text>(path).Shown;

    /// <summary>Colours every mark of the current level's detection line red and waits out the 4-second judge.</summary>
    public void WinCurrentLevel(int fails = 0)
    {
        for (int i = 0; i < fails; i++) FailManager.Instance!.AddFailCount();
        var level = World.Find("Game_Canvas")!.Children.First(c => c.Name.StartsWith("Level", StringComparison.Ordinal));
        Assert.True(Color.TryParseHex(FlowContent.Red, out var red));
        foreach (var mark in level.Find("detection_line")!.Children) mark.GetComponent<Image>()!.Color = red;
        Game.RunFor(4.1f);
        Assert.False(Root.GetIsPlaying());
    }

    /// <summary>Waits out the level's celebration and the succeed panel's slide, and taps continue.</summary>
    public void ContinueAfterWin()
    {
        Game.RunFor(SucceedScreen.ReadyAfter + 0.05f);
        Tap(SucceedPanel + "/continueBtn");
    }

    /// <summary>From the main menu: the play button, then three won levels, declining the free skin after the second; ends in the coin rush.</summary>
    public void PlayToCoinRush()
    {
        Tap(Menu + "/playBtn");
        WinCurrentLevel();
        ContinueAfterWin();
        WinCurrentLevel();
        ContinueAfterWin();
        Assert.True(Shown(FreeSkinPanel));
        Game.RunFor(3.05f);
        Tap(FreeSkinPanel + "/noThanksBtn");
        WinCurrentLevel();
        ContinueAfterWin();
        Game.Tick();
        Assert.True(Shown(CoinRushPanel));
        Assert.True(Root.GetIsCoinRush());
    }

    public bool Logged(string fragment) => Game.Log.Recent.Any(line => line.Text.Contains(fragment, StringComparison.Ordinal));

    public void Dispose()
    {
        Game.Dispose();
        Assets.Dispose();
    }
}
