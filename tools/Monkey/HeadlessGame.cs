using System.Numerics;
using JellyRain.Engine;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Storage;
using JellyRain.Game;

namespace JellyRain.Monkey;

/// <summary>
/// The real game in this process, with no window and no sound, stepped at 1/60 s: the start scene,
/// every component of the game, the given preferences storage. Exceptions thrown by components are
/// not caught, so they reach the caller of <see cref="Tick"/>.
/// </summary>
public sealed class HeadlessGame : IDisposable
{
    public const float FrameTime = 1 / 60f;

    /// <summary>Where the finger pours: the open middle of the play screen, clear of its buttons.</summary>
    public static readonly Vector2 PourPoint = new(0, -60);

    public HeadlessGame(string assetsRoot, int seed, IPreferencesStorage storage, Log? log = null)
    {
        Storage = storage;
        World = GameBoot.Start(GameComponents.Definition, new BootSettings
        {
            AssetsRoot = assetsRoot,
            Seed = seed,
            Preferences = storage,
            CatchComponentErrors = false,
            CheckContent = false,
        }, log);
    }

    public World World { get; }

    public IPreferencesStorage Storage { get; }

    public void Tick() => World.Tick(FrameTime);

    /// <summary>A tap on <paramref name="target"/>: the finger down on its position for one frame, then up for one.</summary>
    public void Tap(GameObject target)
    {
        var at = new Vector2(target.Position.X, target.Position.Y);
        World.Input.Feed(true, at);
        Tick();
        World.Input.Feed(false, at);
        Tick();
    }

    /// <summary>Lets go of the game: this thread's static lookups no longer reach its world.</summary>
    public void Dispose() => World.ReleaseCurrent();

    /// <summary>The repository's assets folder (or the one beside the program), or null.</summary>
    public static string? FindAssets(string? explicitDirectory = null) =>
        AssetsFolder.Find(explicitDirectory, AppContext.BaseDirectory, Directory.GetCurrentDirectory());
}
