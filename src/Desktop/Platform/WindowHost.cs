using JellyRain.Desktop.Rendering;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The game's window: a resizable Raylib window showing the design canvas letterboxed. The mouse's
/// left button is the finger (see <see cref="WindowInput"/>). Honours the game's target frame rate;
/// F1 shows the debug overlay; F11 and Alt+Enter switch full screen. It opens where and as large as
/// it was last closed, full screen if it was, and remembers that in the player's settings.
/// </summary>
internal sealed class WindowHost : IRunHost
{
    /// <summary>Longest frame the game is told about: a stall (a dragged window, a breakpoint) must not make it jump.</summary>
    private const float MaxFrameTime = 0.1f;

    private readonly Log log;
    private readonly CanvasRenderer renderer;
    private readonly DebugOverlay overlay;
    private readonly bool fixedStep;
    private readonly PlayerSettings settings;
    private readonly WindowInput input;
    private bool iconSet;
    private bool servicesSet;
    private bool fullscreenChanged;
    private int targetFrameRate = -1;
    private float lastFrameTime;

    /// <summary>A picture has been sent to the driver and waits to be shown (see <see cref="GlDriver"/>).</summary>
    private bool framePending;

    public WindowHost(HostOptions options, Log log, PlayerSettings settings)
    {
        this.log = log;
        fixedStep = options.FixedStep;
        this.settings = settings;
        NativeChatter.RouteRaylib(log);
        // Hidden until it has its size and place, so that it does not jump on the screen.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow);
        GlDriver.PrepareBeforeWindow(log);
        var place = options.SizeGiven ? null : settings.Window;
        NativeChatter.Capture(log, "window", () =>
        {
            Raylib.InitWindow(place?.Width ?? options.Width, place?.Height ?? options.Height, "JellyRain");
            return 0;
        });
        NativeChatter.Flush();
        if (!Raylib.IsWindowReady())
        {
            throw new HostStartException("the window could not be opened: JellyRain needs an X11 desktop (or Xwayland) with OpenGL 3.3 (or run it with --headless)");
        }
        if (XInputPin.Pin()) log.Debug("xinput1_4.dll pinned: it stays loaded until the process ends");
        Raylib.SetWindowMinSize(180, 320);
        Place(options.SizeGiven, place);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();
        settings.Changed += () => fullscreenChanged = true;
        unsafe
        {
            input = new WindowInput(log, (nint)Raylib.GetWindowHandle());
        }
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Rlgl.DisableBackfaceCulling();
        GlDriver.FindFlush();
        renderer = new CanvasRenderer(log);
        overlay = new DebugOverlay(renderer.Fonts);
        SetFrameRate(60);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    private static Letterbox Box => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float NextFrameTime()
    {
        lastFrameTime = fixedStep ? HeadlessHost.FrameTime : Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        return lastFrameTime;
    }

    public void FeedPlayerInput(World world)
    {
        NativeChatter.Flush();
        input.Feed(world, Box, Raylib.GetFrameTime());
        if (input.FullscreenAsked)
        {
            settings.Fullscreen = !IsFullscreen;
            settings.Save();
        }
        if (Raylib.IsFileDropped())
        {
            var drops = world.Services.Get<DroppedFiles>();
            foreach (var path in Raylib.GetDroppedFiles()) drops?.Add(path);
        }
    }

    private static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Follows the settings' full screen (changed by the keys or the settings panel), remembering the window's place first.</summary>
    private void ApplyFullscreen()
    {
        if (!fullscreenChanged) return;
        fullscreenChanged = false;
        if (settings.Fullscreen == IsFullscreen) return;
        if (!IsFullscreen) settings.Window = CurrentPlace();
        Raylib.ToggleBorderlessWindowed();
    }

    private static WindowPlace CurrentPlace()
    {
        var at = Raylib.GetWindowPosition();
        return new WindowPlace((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    /// <summary>
    /// A size from the command line is kept as it is; a remembered place is brought back on screen
    /// (shrunk if it no longer fits); a first window is as tall as most of the monitor's work area.
    /// </summary>
    private void Place(bool sizeGiven, WindowPlace? remembered)
    {
        if (sizeGiven) return;
        var areas = WorkAreas.Find();
        if (areas.Count == 0) return;
        var place = remembered is { } r ? WindowFit.Remembered(r, areas) : WindowFit.First(areas[0]);
        if (remembered is { } was && was != place) log.Info($"the window's remembered place {Describe(was)} does not fit the screen now; it opens at {Describe(place)}");
        if (place.Width != Raylib.GetScreenWidth() || place.Height != Raylib.GetScreenHeight()) Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        log.Debug($"window: {Describe(place)} on a work area of {Describe(areas[0])}");
    }

    private static string Describe(WindowPlace p) => $"{p.Width} x {p.Height} at {p.X}, {p.Y}";

    /// <summary>The window's icon: the game's candy, from the assets.</summary>
    private void SetIcon(World world)
    {
        if (iconSet) return;
        iconSet = true;
        var file = Path.Combine(world.Assets.Root, "Sprites", "ui", "candy_figure.png");
        if (JellyRain.Engine.Storage.GuardedFile.Check(file) is { } refused)
        {
            log.Info($"no window icon: {refused.Message}");
            return;
        }
        var image = Raylib.LoadImage(file);
        if (!Raylib.IsImageValid(image)) return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        Raylib.ImageResize(ref image, 64, 64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    public void Present(World world)
    {
        // Read from the world's input so that a script's "key F1" shows the overlay too.
        if (world.Input.GetKeyDown(Key.F1)) overlay.Toggle();
        SetIcon(world);
        if (world.Services.Get<Engine.Hosting.ScreenArea>() is { } area)
        {
            var box = Box;
            area.VisibleHalfWidth = box.WindowWidth / box.Scale / 2;
        }
        if (!servicesSet)
        {
            // The desktop's clipboard and the fonts' own widths, instead of the in-memory ones.
            servicesSet = true;
            world.Services.Set<Engine.Hosting.Clipboard>(new WindowClipboard());
            world.Services.Set<Engine.UI.TextMeasure>(new PainterMeasure(renderer.Texts));
        }
        ApplyFullscreen();
        SetFrameRate(world.Time.TargetFrameRate);
        // Show the last frame's picture (Raylib also keeps the frame rate and reads the input here), then
        // send this frame's and let the driver draw it while the next update runs.
        FinishFrame();
        Raylib.BeginDrawing();
        DrawFrame(world);
        Rlgl.DrawRenderBatchActive();
        GlDriver.Flush();
        framePending = true;
    }

    /// <summary>Shows the picture waiting to be shown, if any.</summary>
    internal void FinishFrame()
    {
        if (!framePending) return;
        framePending = false;
        Raylib.EndDrawing();
    }

    public void Screenshot(World world, string path)
    {
        var full = Path.GetFullPath(path);
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        FinishFrame();
        Raylib.BeginDrawing();
        DrawFrame(world);
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        bool saved = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        Raylib.EndDrawing();
        if (!saved) throw new IOException($"could not write {full}");
        log.Info($"screenshot saved to {full}");
    }

    private void DrawFrame(World world)
    {
        var box = Box;
        renderer.Draw(world, box);
        FocusRing.Draw(world, box);
        overlay.Draw(world, box, lastFrameTime, renderer.LastItemCount);
    }

    /// <summary>0 or less means "as the platform likes": 60 on a desktop. A fixed-step window is never held back.</summary>
    private void SetFrameRate(int fps)
    {
        if (fps <= 0) fps = 60;
        if (fixedStep) fps = 0;
        if (fps == targetFrameRate) return;
        targetFrameRate = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        NativeChatter.Flush();
        FinishFrame();
        input.Dispose();
        if (!IsFullscreen && !Raylib.IsWindowState(ConfigFlags.MinimizedWindow)) settings.Window = CurrentPlace();
        settings.Fullscreen = IsFullscreen;
        settings.Save();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
