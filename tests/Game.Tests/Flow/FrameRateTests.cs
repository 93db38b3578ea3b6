/*
 * Loads a scene holding frame-rate components into an unbooted game and reads the target rate
 * afterwards.
 */
namespace JellyRain.Game.Tests.Flow;

public class FrameRateTests
{
    /// <summary>
    /// When both components are present the later object wins: UpdateFrame followed by FPS gives
    /// 80, the reverse order gives 60.
    /// </summary>
    [Theory]
    [InlineData("""[{"name": "a", "components": {"UpdateFrame": {}}}]""", 60)]
    [InlineData("""[{"name": "a", "components": {"UpdateFrame": {"targetFrameRate": 30}}}]""", 30)]
    [InlineData("""[{"name": "a", "components": {"FPS": {}}}]""", 80)]
    [InlineData("""[{"name": "a", "components": {"UpdateFrame": {}}}, {"name": "b", "components": {"FPS": {}}}]""", 80)]
    [InlineData("""[{"name": "a", "components": {"FPS": {}}}, {"name": "b", "components": {"UpdateFrame": {}}}]""", 60)]
    [InlineData("""[{"name": "a", "components": {"PlayAds": {}}}]""", 45)]
    [InlineData("""[{"name": "a", "components": {"UpdateFrame": {"targetFrameRate": 0}}}]""", 45)]
    public void The_frame_rate_components_set_the_target_when_they_are_created(string objects, int expected)
    {
        using var assets = new TempAssets()
            .Write("Scenes/Blank.json", """{"objects": []}""")
            .Write("Scenes/Rate.json", $$"""{"objects": {{objects}}}""");
        using var game = new GameFixture(assetsRoot: assets.Root, scene: "Blank", boot: false);
        // 45 matches none of the rates that the components set, so a result of 45 proves the
        // target was left alone, as with a targetFrameRate of 0.
        game.World.Time.TargetFrameRate = 45;

        game.World.LoadSceneNow("Rate");
        game.Tick();

        Assert.Equal(expected, game.World.Time.TargetFrameRate);
    }
}
