using System.Reflection;
using JellyRain.Engine;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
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

    public HeadlessGame(string assetsRoot, int seed, IPreferencesStorage storage, Log? log = null)
    {
        ResetGameStatics();
        var registry = new ComponentRegistry();
        GameComponents.Register(registry);
        Storage = storage;
        World = new World(new WorldOptions
        {
            AssetsRoot = assetsRoot,
            Seed = seed,
            PreferencesStorage = storage,
            Registry = registry,
            Audio = new SilentAudioBackend(),
            Log = log,
        });
        World.CatchComponentErrors = false;
        World.LoadSceneNow(GameComponents.StartScene);
    }

    public World World { get; }

    public IPreferencesStorage Storage { get; }

    public void Tick() => World.Tick(FrameTime);

    public void Dispose() => ResetGameStatics();

    /// <summary>The game's singletons live in statics; every game booted in this process starts from fresh ones.</summary>
    public static void ResetGameStatics()
    {
        foreach (var type in typeof(GameRoot).Assembly.GetTypes())
        {
            var reset = type.GetMethod("ResetStatics", BindingFlags.Static | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
            reset?.Invoke(null, null);
        }
    }

    /// <summary>The repository's assets folder (or the one beside the program), or null.</summary>
    public static string? FindAssets(string? explicitDirectory = null) =>
        AssetsFolder.Find(explicitDirectory, AppContext.BaseDirectory, Directory.GetCurrentDirectory());
}
