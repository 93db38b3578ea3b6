/*
 * Checks the JSON that SceneDump makes of a world: the order of objects, the fields each one gets,
 * and how the file is written. The worlds come from TempAssets, so the expected paths, positions
 * and colours are those of its MenuScene. Entries turns a dump into a lookup by full path for the
 * field checks, while the writing test compares files on disk.
 */
using System.Text.Json;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.UI;

namespace JellyRain.Engine.Tests.Hosting;

public class SceneDumpTests : IDisposable
{
    private readonly TempAssets assets = new();

    public void Dispose() => assets.Dispose();

    /// <summary>
    /// Clone is needed because the elements belong to the document, which is disposed on return.
    /// ToDictionary also throws if two objects have the same path.
    /// </summary>
    private static Dictionary<string, JsonElement> Entries(World world)
    {
        using var doc = JsonDocument.Parse(SceneDump.ToJson(world));
        return doc.RootElement.GetProperty("objects").EnumerateArray()
            .ToDictionary(e => e.GetProperty("path").GetString()!, e => e.Clone());
    }

    [Fact]
    public void Every_object_is_listed_in_tree_order_with_its_full_path()
    {
        var world = assets.World();
        // An object kept across scenes is no longer part of the loaded scene, yet it must still be
        // listed, here after the scene's own tree.
        var persistent = world.CreateObject("Keeper");
        world.DontDestroyOnLoad(persistent);

        using var doc = JsonDocument.Parse(SceneDump.ToJson(world));
        var paths = doc.RootElement.GetProperty("objects").EnumerateArray().Select(e => e.GetProperty("path").GetString()).ToArray();

        Assert.Equal(new[] { "Root", "Root/Panel", "Root/Panel/Play Btn", "Root/Panel/Hidden", "Root/Label", "Root/Sound", "Root/Bar", "Keeper" }, paths);
    }

    [Fact]
    public void Each_entry_has_the_common_fields_and_only_the_widget_fields_it_has()
    {
        var world = assets.World();
        // Chosen so that rounding to three decimals is visible: 0.3333333 must come out as 0.333.
        world.FindPath("Bar")!.GetComponent<Image>()!.FillAmount = 0.3333333f;
        var e = Entries(world);

        var hidden = e["Root/Panel/Hidden"];
        Assert.False(hidden.GetProperty("active").GetBoolean());
        Assert.False(hidden.GetProperty("activeInHierarchy").GetBoolean());
        Assert.Equal("Untagged", hidden.GetProperty("tag").GetString());
        // Interactable reports the button's own setting, so it stays true although the object is
        // inactive.
        Assert.True(hidden.GetProperty("interactable").GetBoolean());

        var button = e["Root/Panel/Play Btn"];
        // Positions add up through the parents: Panel (100, 50) plus the button's (20, -30) gives
        // (120, 20).
        Assert.Equal(new[] { 120.0, 20.0 }, button.GetProperty("position").EnumerateArray().Select(v => v.GetDouble()));
        // An image without a sprite still gets the field, with null as its value. Fields of
        // widgets that the object lacks are left out altogether, as the text and fill checks show.
        Assert.Equal(JsonValueKind.Null, button.GetProperty("sprite").ValueKind);
        Assert.Equal(new[] { 1.0, 0, 0, 1 }, button.GetProperty("color").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(button.TryGetProperty("text", out _));
        Assert.False(button.TryGetProperty("fill", out _));

        var label = e["Root/Label"];
        Assert.Equal("Hello \"you\"", label.GetProperty("text").GetString());
        Assert.Equal(new[] { 0.0, 0, 1, 1 }, label.GetProperty("color").EnumerateArray().Select(v => v.GetDouble()));
        Assert.False(label.TryGetProperty("interactable", out _));

        var toggle = e["Root/Sound"];
        Assert.True(toggle.GetProperty("toggleOn").GetBoolean());
        Assert.True(toggle.GetProperty("interactable").GetBoolean());

        var bar = e["Root/Bar"];
        Assert.Equal("Meter", bar.GetProperty("tag").GetString());
        Assert.Equal("Sprites/dot", bar.GetProperty("sprite").GetString());
        Assert.Equal(0.333, bar.GetProperty("fill").GetDouble());
        Assert.Equal(new[] { 0.5, 0.25, 1, 0.5 }, bar.GetProperty("color").EnumerateArray().Select(v => v.GetDouble()));

        var panel = e["Root/Panel"];
        // Panel has no widget, so this is the complete set of common fields. The comparison also
        // fixes their order, so a new common field has to be added here.
        Assert.Equal(new[] { "path", "active", "activeInHierarchy", "tag", "position" }, panel.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void Written_dumps_replace_the_file_whole_and_never_make_a_folder()
    {
        var world = assets.World();
        // Two missing levels are used, and the check looks at the upper one, so even a partly
        // created path would be noticed.
        var missing = Path.Combine(assets.Work, "a", "b", "dump.json");
        Assert.Throws<DirectoryNotFoundException>(() => SceneDump.Write(world, missing));
        Assert.False(Directory.Exists(Path.Combine(assets.Work, "a")));

        var file = Path.Combine(assets.Work, "dump.json");
        SceneDump.Write(world, file);
        // The change between the two writes proves that the second replaced the first, and the
        // line count below would catch text that was appended.
        world.FindPath("Label")!.GetComponent<Text>()!.Value = "changed";
        SceneDump.Write(world, file);

        var text = File.ReadAllText(file);
        Assert.Contains("changed", text);
        // No temporary file may remain beside the dump after a finished write.
        Assert.False(File.Exists(file + ".tmp"));
        // The two extra lines are those around the seven object lines.
        Assert.Equal(7 + 2, text.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length); // one line per object
    }
}
