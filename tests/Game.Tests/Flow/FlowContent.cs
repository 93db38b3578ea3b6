namespace JellyRain.Game.Tests.Flow;

/// <summary>
/// Small hand-made content for the game-flow tests: the root object with every manager (and no user
/// interface, so the managers run on their own), a play scene with the level canvas and the judge,
/// and levels whose detection marks the tests colour themselves.
/// </summary>
public static class FlowContent
{
    public const string White = "#FFFFFF";
    public const string Red = "#FF0000";

    /// <summary>The start scene's root object without the interface controller and canvases.</summary>
    public const string StartScene = """
        {"objects": [{
          "name": "GameRoot",
          "components": {"GameRoot": {}, "LevelManager": {}, "FailManager": {}, "TicketsManager": {},
                         "GoldManager": {}, "SkinsManager": {}, "CoinRushManager": {}},
          "children": [
            {"name": "AudioManager", "components": {"AudioManager": {}, "AudioSource": [{"loop": true, "playOnAwake": true}, {}]}},
            {"name": "PhonePluginHelper", "components": {"PhonePluginHelper": {}}},
            {"name": "MPhoneVibrate", "components": {"MPhoneVibrate": {}}},
            {"name": "FreeSkinManager", "components": {"FreeSkinManager": {}}},
            {"name": "LotteryManager", "components": {"LotteryManager": {}}},
            {"name": "FrameRate", "components": {"UpdateFrame": {}}}
          ]
        }]}
        """;

    public const string GameScene = """
        {"objects": [
          {"name": "Game_Canvas", "children": [{"name": "goldIcon"}, {"name": "weightingCenter"}]},
          {"name": "bulletParent"},
          {"name": "Judge", "components": {"GameControl": {}}}
        ]}
        """;

    /// <summary>A level with a hint, a hidden ticket pickup and a detection line of <paramref name="marks"/> marks of one colour.</summary>
    public static string Level(int marks = 3, string colour = White)
    {
        var markObjects = Enumerable.Range(0, marks).Select(i => "{\"name\": \"mark" + i + "\", \"components\": {\"Image\": {\"color\": \"" + colour + "\"}}}");
        return $$"""
            {"name": "Level", "children": [
              {"name": "tipText"},
              {"name": "ticket", "active": false},
              {"name": "detection_line", "children": [{{string.Join(", ", markObjects)}}]}
            ]}
            """;
    }

    /// <summary>A complete small game: scenes, the given levels (all 80 by default), 19 skins, the coin rush and four clips.</summary>
    public static TempAssets Create(IEnumerable<int>? levels = null, int marks = 3)
    {
        var assets = new TempAssets();
        assets.Write("Scenes/StartScene.json", StartScene).Write("Scenes/GameScene.json", GameScene);
        foreach (int n in levels ?? Enumerable.Range(1, 80)) assets.Write($"Level/Level{n}.json", Level(marks));
        for (int i = 0; i < 19; i++) assets.Write($"Skins/skin{i}.json", $$"""{"name": "skin{{i}}"}""");
        for (int i = 1; i <= 3; i++) assets.Write($"coinLevel/CoinLevel{i}.json", $$"""{"name": "CoinLevel{{i}}"}""");
        assets.Write("coinLevel/CoinSkin.json", """{"name": "CoinSkin", "tag": "coinSkin"}""");
        // The texts the code shows (the save notice, say) are the game's own English ones.
        assets.Write("Strings/en.json", File.ReadAllText(Path.Combine(GameFixture.RepoAssets, "Strings", "en.json")));
        foreach (var clip in new[] { "Bg", "Lauching", "CountDown", "Btn_OnClick", "BestPrize", FailManager.FailSound, FailManager.HeartLostSound, "WinFanfare", "Star", "BoxOpen", "SkinUnlock", "FreeSkin" }) assets.WriteWav($"Audio/{clip}.wav");
        return assets;
    }
}
