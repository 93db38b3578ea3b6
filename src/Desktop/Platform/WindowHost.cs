using JellyRain.Desktop.Rendering;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The game's window: a resizable Raylib window showing the design canvas letterboxed. The mouse's
/// left button is the finger. Honours the game's target frame rate; F1 shows the debug overlay.
/// </summary>
internal sealed class WindowHost : IRunHost
{
    /// <summary>Longest frame the game is told about: a stall (a dragged window, a breakpoint) must not make it jump.</summary>
    private const float MaxFrameTime = 0.1f;

    private readonly Log log;
    private readonly CanvasRenderer renderer;
    private readonly DebugOverlay overlay;
    private int targetFrameRate = -1;
    private float lastFrameTime;

    /// <summary>A picture has been sent to the driver and waits to be shown (see <see cref="GlDriver"/>).</summary>
    private bool framePending;

    public WindowHost(HostOptions options, Log log)
    {
        this.log = log;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        GlDriver.PrepareBeforeWindow(log);
        Raylib.InitWindow(options.Width, options.Height, "JellyRain");
        if (!Raylib.IsWindowReady())
        {
            throw new HostStartException("the window could not be opened: JellyRain needs an X11 or Wayland desktop with OpenGL 3.3 (or run it with --headless)");
        }
        Raylib.SetWindowMinSize(180, 320);
        Raylib.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        Rlgl.DisableBackfaceCulling();
        GlDriver.FindFlush();
        renderer = new CanvasRenderer(log);
        overlay = new DebugOverlay(renderer.Fonts);
        SetFrameRate(60);
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    private Letterbox Box => Letterbox.Fit(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public float NextFrameTime()
    {
        lastFrameTime = Math.Clamp(Raylib.GetFrameTime(), 0f, MaxFrameTime);
        return lastFrameTime;
    }

    public void FeedPlayerInput(World world)
    {
        var pointer = Box.ToCanvas(Raylib.GetMousePosition());
        world.Input.Feed(Raylib.IsMouseButtonDown(MouseButton.Left), pointer);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            var name = KeyMap.NameOf((KeyboardKey)key);
            if (name != null) world.Input.FeedKeyDown(name);
        }
        foreach (var (key, name) in HeldKeys) world.Input.FeedKeyHeld(name, Raylib.IsKeyDown(key));
        if (Raylib.IsFileDropped())
        {
            var drops = world.Services.Get<DroppedFiles>();
            foreach (var path in Raylib.GetDroppedFiles()) drops?.Add(path);
        }
    }

    /// <summary>Keys whose held state the game reads (the level editor's modifiers).</summary>
    private static readonly (KeyboardKey, string)[] HeldKeys =
    [
        (KeyboardKey.LeftShift, "LeftShift"), (KeyboardKey.RightShift, "RightShift"),
        (KeyboardKey.LeftControl, "LeftControl"), (KeyboardKey.RightControl, "RightControl"),
        (KeyboardKey.LeftAlt, "LeftAlt"), (KeyboardKey.RightAlt, "RightAlt"),
    ];

    public void Present(World world)
    {
        // Read from the world's input so that a script's "key F1" shows the overlay too.
        if (world.Input.GetKeyDown("F1")) overlay.Toggle();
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
        overlay.Draw(world, box, lastFrameTime, renderer.LastItemCount);
    }

    /// <summary>0 or less means "as the platform likes": 60 on a desktop.</summary>
    private void SetFrameRate(int fps)
    {
        if (fps <= 0) fps = 60;
        if (fps == targetFrameRate) return;
        targetFrameRate = fps;
        Raylib.SetTargetFPS(fps);
    }

    public void Dispose()
    {
        FinishFrame();
        renderer.Dispose();
        Raylib.CloseWindow();
    }
}
