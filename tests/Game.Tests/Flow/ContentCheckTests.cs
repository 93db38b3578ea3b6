/*
 * Runs GameContent.Check against the repository's assets, which must pass, and against copies with
 * one template removed or gutted, which must fail with an exact message.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Game.Tests.Flow;

/// <summary>The program's start-up check of the content the game cannot be played without.</summary>
public class ContentCheckTests
{
    private static AssetLoader Loader(string root)
    {
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        return new World(new WorldOptions { AssetsRoot = root, Registry = registry }).Assets;
    }

    [Fact]
    public void The_shipped_content_loads_whole_and_has_every_level_and_skin()
    {
        // CheckAll goes over the loader's content as a whole, and GameContent.Check then asks for
        // the particular levels and skins that the game needs.
        var assets = Loader(GameFixture.RepoAssets);
        assets.CheckAll();
        GameContent.Check(assets);
    }

    [Theory]
    [InlineData("Level/Level7.json", null, "Level/Level7.json: file: missing: every level from 1 to 80 needs its template")]
    [InlineData("Level/Level12.json", """{"name": "Level", "children": [{"name": "tipText"}, {"name": "ticket"}]}""", "Level/Level12.json: $: the level has no child \"detection_line\"")]
    [InlineData("Skins/skin18.json", null, "Skins/skin18.json: file: missing: every skin from 0 to 18 needs its template")]
    public void A_missing_template_or_a_level_without_its_children_stops_the_start(string file, string? content, string message)
    {
        // Starting from a mirror of the real assets leaves a single fault per case, so the
        // reported message can only come from that file. Null content means that the file is
        // deleted instead of overwritten.
        using var assets = new TempAssets(mirrorRepository: true);
        if (content == null) assets.Delete(file);
        else assets.Write(file, content);

        var error = Assert.Throws<ContentException>(() => GameContent.Check(Loader(assets.Root)));
        Assert.Equal(message, error.Message);
    }
}
