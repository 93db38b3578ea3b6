using System.Runtime.CompilerServices;
using JellyRain.Engine.Audio;
using JellyRain.Engine.Hosting;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;
using JellyRain.Game;

namespace JellyRain.Game.Tests;

/// <summary>
/// Boots the game headless: a world with the game's components, preferences in memory, silent audio
/// that records what it plays, and the start scene loaded and started (so "GameScene" has come up
/// with the current level). Components' exceptions fail the test. Each fixture begins from fresh
/// singletons, so tests may boot as many games as they like, one after another.
/// </summary>
public sealed class GameFixture : IDisposable
{
    public const float FrameTime = 1 / 60f;

    /// <param name="saved">What the preferences store holds before the game starts.</param>
    /// <param name="assetsRoot">The assets folder; the repository's by default.</param>
    /// <param name="services">Host services to hand the game before its first scene (a host bridge, say).</param>
    /// <param name="boot">Run the first frame, in which the start-up sequence runs and "GameScene" is loaded.</param>
    public GameFixture(
        Dictionary<string, object>? saved = null,
        string? assetsRoot = null,
        int seed = 1,
        Action<Services>? services = null,
        bool boot = true,
        string scene = GameComponents.StartScene,
        PhysicsEngine physics = PhysicsEngine.SoftStep,
        string? readOnlyReason = null)
    {
        Storage = new MemoryPreferencesStorage(saved) { ReadOnlyReason = readOnlyReason };
        Audio = new SilentAudioBackend();
        World = GameBoot.Start(GameComponents.Definition, new BootSettings
        {
            AssetsRoot = assetsRoot ?? RepoAssets,
            Scene = scene,
            Seed = seed,
            Preferences = Storage,
            Audio = Audio,
            CatchComponentErrors = false,
            CheckContent = false,
            Services = services,
            PhysicsEngine = physics,
        });
        if (boot) Tick();
    }

    public World World { get; }

    public MemoryPreferencesStorage Storage { get; }

    public SilentAudioBackend Audio { get; }

    /// <summary>What the game has written to its preferences store so far.</summary>
    public IReadOnlyDictionary<string, object> Saved => Storage.Saved;

    public Log Log => World.Log;

    /// <summary>The repository's assets folder, found by walking up from the test's folder.</summary>
    public static string RepoAssets { get; } = FindRepoAssets();

    public void Tick(int frames = 1)
    {
        for (int i = 0; i < frames; i++) World.Tick(FrameTime);
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of game time have passed.</summary>
    public void RunFor(float seconds) => Tick((int)MathF.Ceiling(seconds / FrameTime - 1e-3f));

    /// <summary>The object of that name anywhere in the world; fails the test when there is none.</summary>
    public GameObject Find(string name) =>
        World.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named \"{name}\" in the world");

    /// <summary>The first component of that type in the world; fails the test when there is none.</summary>
    public T Get<T>() where T : class =>
        World.AllObjects().Select(o => o.GetComponent<T>()).FirstOrDefault(c => c != null)
        ?? throw new Xunit.Sdk.XunitException($"no {typeof(T).Name} in the world");

    public void PointerDown(Vector2 at = default) => World.Input.Feed(true, at);

    public void PointerUp(Vector2 at = default) => World.Input.Feed(false, at);

    public void PressKey(string key) => World.Input.FeedKeyDown(key);

    /// <summary>Every effect or music request the audio backend received, as clip names, in order.</summary>
    public List<string> PlayedClips() => Audio.Played.Select(p => p.Clip).ToList();

    public void Dispose() => World.ReleaseCurrent();

    /// <summary>
    /// Up from the test's folder, and else up from this source file: builds with an artifacts folder
    /// elsewhere run the tests from outside the repository.
    /// </summary>
    private static string FindRepoAssets([CallerFilePath] string sourceFile = "")
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Path.GetDirectoryName(sourceFile) })
        {
            if (string.IsNullOrEmpty(start)) continue;
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "Scenes"))) return candidate;
            }
        }
        throw new InvalidOperationException($"no assets/Scenes folder above {AppContext.BaseDirectory} or {sourceFile}");
    }
}
