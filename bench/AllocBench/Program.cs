using System.Globalization;
using JellyRain.Desktop.Platform;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Engine.UI;
using JellyRain.Game;
using JellyRain.Monkey;

namespace JellyRain.AllocBench;

/// <summary>
/// AllocBench [--frames N] [--types] [--window] [--assets DIR] | --checks N [--assets DIR]
/// Bytes allocated on the game's thread per frame of the real game, headless, a frame being the
/// world's tick and the draw list the window would paint from it. Each case is warmed up first (code
/// compiled, lists and pools grown), then N frames are measured one by one:
/// - menu idle: the main menu up, the level behind it, nobody touching anything;
/// - level idle: level 1 in play, the finger up, nothing falling;
/// - pouring: the finger held on level 1 (the judge off, so the level goes on), the bullets falling;
///   frames in which the cannon fires a burst are counted apart, since a burst makes new objects.
/// --types lists, after each case, the types the runtime's allocation samples found. --window also
/// draws every frame in a real window (run it under a display) and counts the picture's bytes apart.
/// --checks N presses the level editor's Check N times instead and reports the memory each leaves.
/// </summary>
public static class Program
{
    private const string Usage = "usage: AllocBench [--frames N] [--types] [--window] [--assets DIR] | --checks N [--assets DIR]";

    private static AllocationTypes? types;

    public static int Main(string[] args)
    {
        int frames = 600;
        bool window = false;
        int checks = 0;
        string? assetsOption = null;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out frames) && frames > 0) { i++; continue; }
            if (args[i] == "--assets" && i + 1 < args.Length) { assetsOption = args[++i]; continue; }
            if (args[i] == "--checks" && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.None, CultureInfo.InvariantCulture, out checks) && checks > 0) { i++; continue; }
            if (args[i] == "--types") { types ??= new AllocationTypes(); continue; }
            if (args[i] == "--window") { window = true; continue; }
            Console.Error.WriteLine($"AllocBench: unexpected argument '{args[i]}'\n{Usage}");
            return 2;
        }
        var assets = HeadlessGame.FindAssets(assetsOption);
        if (assets == null)
        {
            Console.Error.WriteLine("AllocBench: no assets folder found; name it with --assets DIR");
            return 2;
        }
        if (checks > 0) return CheckMemory.Run(assets, checks);

        using var game = new HeadlessGame(assets, seed: 1, new MemoryPreferencesStorage());
        using var host = window ? new RaylibPlatform().OpenWindow(HostOptions.Parse(["--fixed-step"]), game.World.Log) : null;
        var bench = new FrameMeter(game, host);
        bench.Run(300);
        if (game.World.FindPath("GameRoot/UI_Canvas/MainMenuPanel")?.ActiveInHierarchy != true)
        {
            Console.Error.WriteLine("AllocBench: the main menu did not come up");
            return 1;
        }

        Report("menu idle", bench.Measure(frames, 120, types: types));

        bench.Tap("GameRoot/UI_Canvas/MainMenuPanel/playBtn");
        bench.Run(120);
        var judge = game.World.AllObjects().Select(o => o.GetComponent<GameControl>()).FirstOrDefault(c => c != null);
        if (judge != null) judge.Enabled = false;
        Report("level idle", bench.Measure(frames, 120, types: types));

        bench.Held = true;
        var pour = bench.Measure(frames, 600, separateBursts: true, types: types);
        Report("pouring, between bursts", pour);
        Report("pouring, frames with a burst", pour.Bursts!, $", {pour.Bursts!.NewObjects / (double)Math.Max(1, pour.Bursts.Frames):0.0} new bullets a burst");
        Console.WriteLine($"bullets at the end: {game.World.Find("bulletParent")?.ChildCount ?? 0}");
        return 0;
    }

    private static void Report(string name, Figures f, string extra = "")
    {
        Console.WriteLine($"{name,-30} {f.Frames,5} frames: {f.Total / (double)Math.Max(1, f.Frames),9:0.0} bytes/frame mean, {f.Worst,7} worst, {f.NonZero,5} frames allocating, {f.DrawTotal / (double)Math.Max(1, f.Frames):0.0} bytes/frame of it in the picture{extra}");
        if (f.Types == null) return;
        Console.WriteLine("  allocation samples over the whole case, by type:");
        foreach (var (type, bytes) in f.Types.Take(12)) Console.WriteLine($"    {bytes / 1024.0,10:0} KB sampled  {type}");
    }
}

public sealed class Figures
{
    public int Frames;
    public long Total;
    public long Worst;
    public int NonZero;
    public long NewObjects;
    public Figures? Bursts;
    public List<(string Type, long Bytes)>? Types;

    public long DrawTotal;

    public void Add(long bytes, long drawBytes)
    {
        Frames++;
        Total += bytes;
        DrawTotal += drawBytes;
        Worst = Math.Max(Worst, bytes);
        if (bytes > 0) NonZero++;
    }
}

/// <summary>Frames of the game, each with its draw list, and the bytes each one allocated.</summary>
public sealed class FrameMeter
{
    private readonly HeadlessGame game;
    private readonly List<DrawItem> drawItems = new();
    private readonly IRunHost? window;

    public FrameMeter(HeadlessGame game, IRunHost? window)
    {
        this.game = game;
        this.window = window;
    }

    public bool Held { get; set; }

    /// <summary>Bytes the last frame's picture allocated (of the frame's): the draw list, or the window's whole present.</summary>
    public long LastDrawBytes { get; private set; }

    public void Frame()
    {
        game.World.Input.Feed(Held, HeadlessGame.PourPoint);
        game.Tick();
        long start = GC.GetAllocatedBytesForCurrentThread();
        if (window != null) window.Present(game.World);
        else DrawList.Build(game.World, drawItems);
        LastDrawBytes = GC.GetAllocatedBytesForCurrentThread() - start;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) Frame();
    }

    public void Tap(string path)
    {
        game.Tap(game.World.FindPath(path) ?? throw new InvalidOperationException($"no {path}"));
    }

    public Figures Measure(int frames, int warmUp, bool separateBursts = false, AllocationTypes? types = null)
    {
        Run(warmUp);
        types?.Take();
        if (types != null) types.Recording = true;
        var figures = new Figures { Bursts = separateBursts ? new Figures() : null };
        var bullets = game.World.Find("bulletParent");
        for (int i = 0; i < frames; i++)
        {
            int before = bullets?.ChildCount ?? 0;
            long start = GC.GetAllocatedBytesForCurrentThread();
            Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            int made = (bullets?.ChildCount ?? 0) - before;
            if (figures.Bursts != null && made > 0)
            {
                figures.Bursts.Add(bytes, LastDrawBytes);
                figures.Bursts.NewObjects += made;
            }
            else
            {
                figures.Add(bytes, LastDrawBytes);
            }
        }
        if (types != null)
        {
            types.Recording = false;
            figures.Types = types.Take();
        }
        return figures;
    }
}
