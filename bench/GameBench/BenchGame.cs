using System.Diagnostics;
using System.Numerics;
using System.Reflection;
using JellyRain.Desktop.Platform;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Game;
using JellyRain.Monkey;
using Raylib_cs;

namespace JellyRain.GameBench;

/// <summary>How long the steps of a start-up took, in milliseconds from the start of the boot.</summary>
public sealed record StartUpTimes(double WorldAndStartScene, double WindowOpened, double FirstTick, double FirstFrameDrawn);

/// <summary>
/// The real game in this process, headless or in a real window, stepped one frame at a time with
/// the fixed 1/60 s step; every frame's update and drawing are timed separately.
/// </summary>
public sealed class BenchGame : IDisposable
{
    private readonly HeadlessGame game;

    private BenchGame(HeadlessGame game, IRunHost? window)
    {
        this.game = game;
        Window = window;
    }

    public World World => game.World;

    /// <summary>The window, or null for a headless game.</summary>
    public IRunHost? Window { get; }

    public double LastTickMs { get; private set; }
    public double LastPresentMs { get; private set; }

    /// <summary>Boots the start scene, opens the window when asked, and runs and draws the first frame.</summary>
    public static BenchGame Boot(string assets, bool window, out StartUpTimes times, Dictionary<string, object>? saved = null, int seed = 1)
    {
        var clock = Stopwatch.StartNew();
        var log = new Log();
        log.AddSink((level, text) => { if (level == LogLevel.Error && !text.Contains("missing", StringComparison.Ordinal)) Console.Error.WriteLine("  game error: " + text); });
        var game = new HeadlessGame(assets, seed, new MemoryPreferencesStorage(saved), log);
        double world = clock.Elapsed.TotalMilliseconds;
        IRunHost? host = null;
        // A fixed size, not one fitted to the screen, so that frame times compare from machine to machine.
        if (window) host = new RaylibPlatform().OpenWindow(HostOptions.Parse(["--width", "540", "--height", "960"]), log);
        double opened = clock.Elapsed.TotalMilliseconds;
        var bench = new BenchGame(game, host);
        bench.Frame();
        times = new StartUpTimes(world, opened, opened + bench.LastTickMs, clock.Elapsed.TotalMilliseconds);
        return bench;
    }

    /// <summary>Lets the host draw as fast as it can instead of waiting for the next 1/60 s.</summary>
    public void Uncap() => World.Time.TargetFrameRate = 100_000;

    /// <summary>One frame: the world's tick, then the picture.</summary>
    public void Frame()
    {
        long t0 = Stopwatch.GetTimestamp();
        game.Tick();
        long t1 = Stopwatch.GetTimestamp();
        Window?.Present(World);
        long t2 = Stopwatch.GetTimestamp();
        LastTickMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        LastPresentMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
    }

    public double LastFrameMs => LastTickMs + LastPresentMs;

    /// <summary>The window's texture cache: how many textures and their pixels' bytes (mipmaps included); null when it cannot be reached.</summary>
    public (int Count, long Bytes, List<string> Files)? Textures()
    {
        var renderer = Window?.GetType().GetField("renderer", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(Window);
        var cache = renderer?.GetType().GetField("textures", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(renderer);
        if (cache?.GetType().GetField("textures", BindingFlags.Instance | BindingFlags.NonPublic)?.GetValue(cache) is not Dictionary<string, Texture2D?> textures) return null;
        long bytes = 0;
        foreach (var texture in textures.Values)
        {
            if (texture is { } t) bytes += (long)t.Width * t.Height * 4 * (t.Mipmaps > 1 ? 4 : 3) / 3;
        }
        return (textures.Count, bytes, textures.Keys.ToList());
    }

    private Action<World, Letterbox>? drawCanvas;
    private bool drawCanvasLooked;
    private MethodInfo? finishFrame;

    /// <summary>
    /// One frame whose picture is split in two: the renderer's own work (walking the scene, building
    /// Raylib's batches) and the rest (the OpenGL driver drawing the batches and showing the picture).
    /// False when the window's renderer cannot be reached (its inner names changed).
    /// </summary>
    public bool SplitFrame(out double drawMs, out double finishMs)
    {
        drawMs = finishMs = 0;
        if (Window == null) return false;
        if (!drawCanvasLooked)
        {
            drawCanvasLooked = true;
            var field = Window.GetType().GetField("renderer", BindingFlags.Instance | BindingFlags.NonPublic);
            var renderer = field?.GetValue(Window);
            var draw = renderer?.GetType().GetMethod("Draw", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, new[] { typeof(World), typeof(Letterbox) });
            if (draw != null) drawCanvas = (w, b) => draw.Invoke(renderer, new object[] { w, b });
            // The window shows a picture one frame late; the split frame shows its own at once.
            finishFrame = Window.GetType().GetMethod("FinishFrame", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        }
        if (drawCanvas == null) return false;
        game.Tick();
        var box = Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        finishFrame?.Invoke(Window, null);
        Raylib.BeginDrawing();
        long t0 = Stopwatch.GetTimestamp();
        drawCanvas(World, box);
        long t1 = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        long t2 = Stopwatch.GetTimestamp();
        drawMs = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
        finishMs = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
        return true;
    }

    public void RunFor(double seconds)
    {
        int frames = (int)Math.Ceiling(seconds * 60 - 1e-6);
        for (int i = 0; i < frames; i++) Frame();
    }

    /// <summary>Frames until the condition holds; false when it did not within the limit.</summary>
    public bool RunUntil(Func<bool> condition, double limitSeconds)
    {
        for (int i = 0; i < limitSeconds * 60; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public GameObject? At(string path) => World.FindPath(path);

    public bool Shown(string path) => At(path)?.ActiveInHierarchy == true;

    /// <summary>A finger lands on the widget; the frame after, it lifts (the click). Returns the time of the frame of the lift.</summary>
    public double Tap(string path)
    {
        var target = At(path) ?? throw new InvalidOperationException($"no {path}");
        var p = new Vector2(target.Position.X, target.Position.Y);
        World.Input.Feed(true, p);
        Frame();
        World.Input.Feed(false, p);
        Frame();
        return LastFrameMs;
    }

    public int Bullets => World.Find("bulletParent")?.ChildCount ?? 0;

    public BatteryControl Cannon =>
        World.Find("cannon")?.GetComponent<BatteryControl>() ?? throw new InvalidOperationException("no cannon in the scene");

    /// <summary>The level is judged no more, so that pouring goes on however full the jar is.</summary>
    public void StopJudging()
    {
        var judge = World.AllObjects().Select(o => o.GetComponent<GameControl>()).FirstOrDefault(c => c != null);
        if (judge != null) judge.Enabled = false;
    }

    public static long ManagedBytesAfterCollection()
    {
        // Aggressive: compacts every generation and gives the freed memory back, so that the resident
        // figure read next is not the collector's spare room.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: false);
    }

    public static long ResidentBytes()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }

    public void Dispose()
    {
        Window?.Dispose();
        game.Dispose();
    }
}
