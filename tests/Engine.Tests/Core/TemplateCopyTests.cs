/*
 * Checks how JSON templates are loaded, combined and copied into a World. A test writes its files
 * into a temporary assets folder, loads a Template by its path without the extension, and then
 * either instantiates it or expects a ContentException. The copies are compared with each other
 * and with the template's values, to show that they share no state. Bad content must be refused at
 * load, before any object is made from it.
 */
using JellyRain.Engine.Content;

namespace JellyRain.Engine.Tests.Core;

// Shares the probe's journal with the life-cycle tests, so the two never run at the same time.
[Collection("LifeCycleProbe")]
public sealed class TemplateCopyTests : IDisposable
{
    private readonly TestAssets assets = new();

    public void Dispose() => assets.Dispose();

    [Fact]
    public void A_copy_is_independent_and_its_references_point_into_the_copy()
    {
        assets.Write("Pieces/Pair.json", """
            { "name": "pair", "pos": [10, 20], "components": { "Probe": { "label": "pair", "partner": "@right", "partnerProbe": "@right" } },
              "children": [ { "name": "right", "tag": "Bullet", "components": { "Probe": { "label": "r" } } } ] }
            """);
        var world = new World(new WorldOptions { AssetsRoot = assets.Root, Registry = LifeCycleProbe.Registry() });
        var template = world.Assets.Load<Template>("Pieces/Pair")!;
        // A second load of the same path gives the same Template instance, so a copy that changed
        // its template would spoil later copies.
        Assert.Same(template, world.Assets.Load<Template>("Pieces/Pair"));

        var first = world.Instantiate(template);
        var second = world.Instantiate(template);
        var firstProbe = first.GetComponent<LifeCycleProbe>()!;
        Assert.Same(first.Find("right"), firstProbe.partner);
        Assert.Same(first.Find("right")!.GetComponent<LifeCycleProbe>(), firstProbe.partnerProbe);
        // The second copy's reference must lead to its own child, not to the first copy's or to
        // something held by the template.
        Assert.Same(second.Find("right"), second.GetComponent<LifeCycleProbe>()!.partner);

        // Changes the first copy only. The second copy shows that copies are apart, and a third,
        // made afterwards, shows that the template kept its position.
        first.Find("right")!.Tag = "fail";
        first.LocalPosition = Vector3.Zero;
        Assert.Equal("Bullet", second.Find("right")!.Tag);
        Assert.Equal(new Vector3(10, 20, 0), second.LocalPosition);
        Assert.Equal(new Vector3(10, 20, 0), world.Instantiate(template).LocalPosition);
    }

    [Fact]
    public void Use_starts_from_another_template_and_overrides_it()
    {
        // The base supplies a size, a probe and a child, so the test can tell inherited values
        // from replaced ones.
        assets.Write("Pieces/Base.json", """
            { "name": "base", "size": [100, 20], "components": { "Probe": { "label": "base" } },
              "children": [ { "name": "tip", "active": true } ] }
            """);
        // The first child renames the base, changes its probe's label and reaches the inherited
        // tip by name through "override". The second takes the base as it is, and so keeps the
        // name "base".
        assets.Write("Level/L.json", """
            { "name": "level", "children": [
                { "use": "Pieces/Base", "name": "left", "pos": [-50, 0], "components": { "Probe": { "label": "left" } },
                  "override": { "tip": { "active": false } } },
                { "use": "Pieces/Base" } ] }
            """);
        var world = new World(new WorldOptions { AssetsRoot = assets.Root, Registry = LifeCycleProbe.Registry() });
        var level = world.Instantiate(world.Assets.Load<Template>("Level/L")!);
        var left = level.Find("left")!;
        Assert.Equal("left", left.GetComponent<LifeCycleProbe>()!.label);
        // Naming a component the base already has changes that component; it does not add a second
        // one.
        Assert.Single(left.GetComponents<LifeCycleProbe>());
        Assert.Equal(new Vector2(100, 20), left.Size);
        Assert.False(left.Find("tip")!.ActiveSelf);
        // The override belongs to one use, so the tip under the other use is still active.
        Assert.True(level.Find("base/tip")!.ActiveSelf);
        Assert.Equal("base", level.Find("base")!.GetComponent<LifeCycleProbe>()!.label);
    }

    /// <summary>
    /// Each row gives the JSON, the start of the expected place and a part of the expected message.
    /// Places are JSON paths, such as $.children[0].tag, except for the cut-off text, which cannot
    /// be parsed and so is reported by line. The number 1e39 is valid JSON but larger than a float
    /// can hold, and a spacing of 0 breaks the probe's own limit of 1 to 100.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "x", "components": { "Nope": {} } }""", "$.components.Nope", "unknown component type")]
    [InlineData("""{ "name": "x", "components": { "Probe": { "colour": 1 } } }""", "$.components.Probe.colour", "no field")]
    [InlineData("""{ "name": "x", "components": { "Probe": { "label": 3 } } }""", "$.components.Probe.label", "text")]
    [InlineData("""{ "name": "x", "components": { "Probe": { "partner": "@missing" } } }""", "$.components.Probe.partner", "no object")]
    [InlineData("""{ "name": "x", "use": "Pieces/None" }""", "$.use", "no template")]
    [InlineData("""{ "name": "x", "pos": [1] }""", "$.pos", "numbers")]
    [InlineData("""{ "name": "x", "colour": 1 }""", "$.colour", "unknown key")]
    [InlineData("""{ "name": "x", "children": [ { "name": "y", "tag": false } ] }""", "$.children[0].tag", "text")]
    [InlineData("""{ "name": "x", """, "line", "not valid JSON")]
    [InlineData("""{ "name": "x", "size": [10, -1] }""", "$.size", "negative")]
    [InlineData("""{ "name": "x", "rot": 1e39 }""", "$.rot", "finite number")]
    [InlineData("""{ "name": "x", "pos": [0, 1e7] }""", "$.pos", "out of range")]
    [InlineData("""{ "name": "x", "components": { "Probe": { "spacing": 0 } } }""", "$.components.Probe.spacing", "out of range (1 to 100)")]
    [InlineData("""{ "name": "x", "components": { "Probe": { "label": "a", "partnerProbe": "@y" } }, "children": [ { "name": "y" } ] }""", "$.components.Probe.partnerProbe", "'y' has no LifeCycleProbe")]
    [InlineData("""{ "name": "x", "components": { "Button": { "onClick": ["@y:Probe.Awake"] } }, "children": [ { "name": "y" } ] }""", "$.components.Button.onClick", "'y' has no Probe")]
    [InlineData("""{ "name": "x", "components": { "Probe": {}, "Button": { "onClick": ["@.:Probe.Nowhere"] } } }""", "$.components.Button.onClick", "Probe has no public method Nowhere()")]
    [InlineData("""{ "name": "x", "components": { "Image": { "sprite": "Sprites/a\u0000b" } } }""", "$.components.Image.sprite", "control characters")]
    public void Malformed_content_names_the_file_and_the_place(string json, string place, string problem)
    {
        assets.Write("Bad/Thing.json", json);
        var world = new World(new WorldOptions { AssetsRoot = assets.Root, Registry = LifeCycleProbe.Registry() });
        // Load alone must throw: references, button targets and number ranges are checked here,
        // without an Instantiate.
        var error = Assert.Throws<ContentException>(() => world.Assets.Load<Template>("Bad/Thing"));
        Assert.Equal("Bad/Thing.json", error.File);
        Assert.StartsWith(place, error.Place);
        Assert.Contains(problem, error.Problem);
    }

    [Fact]
    public void Asset_paths_cannot_leave_the_assets_folder()
    {
        assets.Write("Level/A.json", """{ "name": "a" }""");
        assets.Write("Secret.json", """{ "name": "s" }""");
        // The root is the Level folder, so Secret.json does exist one step above it. A null result
        // therefore comes from the path being refused, not from a missing file, and loading "A"
        // shows that the root itself works.
        var world = new World(new WorldOptions { AssetsRoot = Path.Combine(assets.Root, "Level") });
        Assert.Null(world.Assets.Load<Template>("../Secret"));
        Assert.Null(world.Assets.Load<Template>("/etc/passwd"));
        Assert.NotNull(world.Assets.Load<Template>("A"));
    }
}
