using System.Globalization;
using System.Numerics;
using JellyRain.Engine.Hosting;
using JellyRain.Game.Editor;

namespace JellyRain.Game.Tests.Editor;

/// <summary>Drives the editor as a player does, through scripted runs: clicks on its buttons, drags with down, move and up, keys.</summary>
internal static class EditorDriver
{
    /// <summary>A game on that data folder, past its loading, with the editor open (on <paramref name="file"/> when one is named).</summary>
    public static GameFixture Boot(string data, string? file = null, HostControl? control = null, bool editor = true)
    {
        var game = new GameFixture(services: s =>
        {
            s.Set(new HostLaunch { DataDirectory = data, OpenEditor = editor, EditorFile = file });
            if (control != null) s.Set(control);
        });
        game.RunFor(4.5f);
        if (editor) Assert.Equal(LevelEditorSession.EditorScene, game.World.CurrentSceneName);
        return game;
    }

    /// <summary>Script coordinates (top-left origin, y down) of a level point in the editor's view.</summary>
    public static string At(float x, float y)
    {
        var canvas = new Vector2(-104, 92) + (new Vector2(x, y) - new Vector2(0, 120)) * LevelEditor.ViewScale;
        return string.Create(CultureInfo.InvariantCulture, $"{canvas.X + 360:0} {640 - canvas.Y:0}");
    }

    /// <summary>Script coordinates of an object's centre.</summary>
    public static string Centre(GameObject obj) =>
        string.Create(CultureInfo.InvariantCulture, $"{obj.Position.X + 360:0.#} {640 - obj.Position.Y:0.#}");

    /// <summary>Drags a piece from its palette cell to a level point.</summary>
    public static string Place(GameFixture game, string cell, float x, float y)
    {
        var obj = game.World.FindPath("EditorCanvas/palette/" + cell) ?? throw new Xunit.Sdk.XunitException($"no palette cell {cell}");
        return $"down {Centre(obj)}\nmove {At(x, y + 30)}\nmove {At(x, y)}\nup\n";
    }

    /// <summary>Drags a handle of the selection to a level point.</summary>
    public static string Drag(GameFixture game, string handle, float x, float y)
    {
        var obj = game.World.FindPath("EditorCanvas/view/stage/overlay/" + handle) ?? throw new Xunit.Sdk.XunitException($"no {handle}");
        return $"down {Centre(obj)}\nmove {At(x * 0.5f, y * 0.5f)}\nmove {At(x, y)}\nup\n";
    }

    /// <summary>Drags a handle of the selection by so many level units, from where it is.</summary>
    public static string DragBy(GameFixture game, string handle, float dx, float dy)
    {
        var obj = game.World.FindPath("EditorCanvas/view/stage/overlay/" + handle) ?? throw new Xunit.Sdk.XunitException($"no {handle}");
        float shown = game.Get<LevelEditor>().Shown;
        var from = new Vector2(obj.Position.X, obj.Position.Y);
        string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X + 360:0.##} {640 - p.Y:0.##}");
        var by = new Vector2(dx, dy) * shown;
        return $"down {Point(from)}\nmove {Point(from + by / 2)}\nmove {Point(from + by)}\nup\n";
    }

    public static void Drive(GameFixture game, string text)
    {
        var runner = new ScriptRunner(Script.Parse(text, "editor-test.txt"), game.World, new HeadlessHost(game.Log));
        while (true)
        {
            runner.BeforeFrame();
            if (runner.IsFinished) return;
            game.Tick();
        }
    }

    /// <summary>The editor's question, when it is up.</summary>
    public static EditorQuestion? Question(GameFixture game) =>
        LevelEditorSession.Instance?.Question is { Shown: true } q ? q : null;
}

/// <summary>A test of the editor with a data folder of its own, removed afterwards with the game's singletons.</summary>
public abstract class EditorTest : IDisposable
{
    protected readonly string data = Directory.CreateTempSubdirectory("jellyrain-editor-").FullName;

    public void Dispose()
    {
        Directory.Delete(data, recursive: true);
    }
}
