/*
 * Supplies the hosting tests with a small assets folder, a loaded world, an input recorder, a
 * script player and a game definition. TempAssets writes a Menu scene and one sprite under the
 * temp folder, and TestGame names that same scene as its start, so a run needs no further setup.
 * For tests below the command line, World loads a scene directly, InputProbe is attached to it,
 * and ScriptPlay drives it through the run loop; the probe's lists are then read.
 */
using JellyRain.Engine.Content;
using JellyRain.Engine.Hosting;

namespace JellyRain.Engine.Tests.Hosting;

/// <summary>A throw-away assets folder with the scenes a test writes into it.</summary>
internal sealed class TempAssets : IDisposable
{
    /// <summary>A 1 x 1 PNG.</summary>
    private static readonly byte[] Dot = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    /// <summary>Root > Panel (100, 50) > "Play Btn" (20, -30) and an inactive "Hidden"; a text, a toggle, a filled image.</summary>
    public const string MenuScene = """
        {"objects": [
          {"name": "Root", "components": {"Canvas": {}}, "children": [
            {"name": "Panel", "pos": [100, 50], "children": [
              {"name": "Play Btn", "pos": [20, -30], "size": [200, 80], "components": {"Image": {"color": "#FF0000"}, "Button": {}}},
              {"name": "Hidden", "active": false, "size": [50, 50], "components": {"Button": {}}}
            ]},
            {"name": "Label", "pos": [0, -200], "size": [300, 60], "components": {"Text": {"value": "Hello \"you\"", "color": [0, 0, 1, 1]}}},
            {"name": "Sound", "pos": [0, -300], "size": [100, 60], "components": {"Toggle": {"isOn": true}}},
            {"name": "Bar", "tag": "Meter", "size": [100, 20], "components": {"Image": {"sprite": "Sprites/dot", "type": "Filled", "fillAmount": 0.25, "color": [0.5, 0.25, 1, 0.5]}}}
          ]}
        ]}
        """;

    /// <summary>
    /// The random name keeps tests running side by side apart. The folders must exist before the
    /// sprite and scene are written, since writing a file does not create its folder.
    /// </summary>
    public TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "jr-hosting-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "Sprites"));
        File.WriteAllBytes(Path.Combine(Root, "Sprites", "dot.png"), Dot);
        Scene("Menu", MenuScene);
    }

    public string Root { get; }

    /// <summary>A sibling folder of the assets for a test's other files (scripts, dumps, data).</summary>
    public string Work => Directory.CreateDirectory(Path.Combine(Root, "..", Path.GetFileName(Root) + "-work")).FullName;

    /// <summary>
    /// Replaces a scene of the same name, so a test can put its own Menu in place of the default
    /// one before the run.
    /// </summary>
    public void Scene(string name, string json) => File.WriteAllText(Path.Combine(Root, "Scenes", name + ".json"), json);

    public World World(string scene = "Menu")
    {
        // The fixed seed gives each test world the same starting point, and the scene is loaded
        // before the world is handed back.
        var world = new World(new WorldOptions { AssetsRoot = Root, Seed = 7 }) { CatchComponentErrors = false };
        world.LoadSceneNow(scene);
        return world;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
            // Builds the path again instead of reading Work, because reading Work would create the
            // folder just to delete it.
            var work = Path.Combine(Path.GetDirectoryName(Root)!, Path.GetFileName(Root) + "-work");
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>Writes down what the pointer and keys looked like to game code in every frame.</summary>
internal sealed class InputProbe : Component
{
    /// <summary>
    /// One entry per Update, so an object attached after some frames have passed has no entries for
    /// those.
    /// </summary>
    public readonly List<(long Frame, bool Held, bool Pressed, bool Released, Vector2 Position, double Time)> Frames = new();
    /// <summary>
    /// Holds only the frames in which one of the three watched keys went down, not those in which
    /// it stayed held.
    /// </summary>
    public readonly List<(long Frame, string Key)> Keys = new();

    protected internal override void Update()
    {
        var input = World.Input;
        Frames.Add((World.Time.FrameCount, input.PointerHeld, input.PointerPressed, input.PointerReleased, input.PointerPosition, World.Time.Time));
        foreach (var key in new[] { Key.G, Key.F1, Key.Escape })
        {
            if (input.GetKeyDown(key)) Keys.Add((World.Time.FrameCount, KeyName.Of(key)));
        }
    }

    /// <summary>
    /// Returns the world's frame number, not an index into the list, and throws when no frame
    /// matches, which fails the test.
    /// </summary>
    public long FirstFrame(Func<(long Frame, bool Held, bool Pressed, bool Released, Vector2 Position, double Time), bool> match) =>
        Frames.First(match).Frame;

    public static InputProbe AddTo(World world) => world.CreateObject("probe").AddComponent<InputProbe>();
}

/// <summary>Plays a script in a headless loop, the way a run does.</summary>
internal static class ScriptPlay
{
    /// <summary>
    /// The name test.txt is the file name the parser is given for the script text. With maxFrames
    /// null no frame limit is set here.
    /// </summary>
    public static int Run(World world, string script, long? maxFrames = null) =>
        RunLoop.Run(world, new HeadlessHost(world.Log), new RunSettings { Script = Script.Parse(script, "test.txt"), MaxFrames = maxFrames });
}

internal static class TestGame
{
    /// <summary>
    /// Registers no components of its own, so scenes in these tests can use only those the engine
    /// knows.
    /// </summary>
    public static GameDefinition Definition(string startScene = "Menu") =>
        new() { RegisterComponents = _ => { }, StartScene = startScene };
}
