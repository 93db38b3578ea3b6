using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
using JellyRain.Engine.Language;
using JellyRain.Engine.Physics;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>The game a host runs: its component types, the scene it starts in and the services it brings.</summary>
public sealed class GameDefinition
{
    public required Action<ComponentRegistry> RegisterComponents { get; init; }
    public required string StartScene { get; init; }

    /// <summary>Services of the game's own that a host links in (the level checker, say), handed to every world it boots.</summary>
    public Action<Services>? Services { get; init; }
}

/// <summary>Everything a world is started from; what a headless run does not care about has a default.</summary>
public sealed class BootSettings
{
    public required string AssetsRoot { get; init; }

    /// <summary>The first scene; null for the game's start scene.</summary>
    public string? Scene { get; init; }
    public int Seed { get; init; } = 1;

    /// <summary>Where preferences are kept; null keeps them in memory.</summary>
    public IPreferencesStorage? Preferences { get; init; }

    /// <summary>The sound device; null plays nothing.</summary>
    public IAudioBackend? Audio { get; init; }

    /// <summary>What the command line asks of the game; handed to it as a service before its first scene.</summary>
    public HostLaunch? Launch { get; init; }

    /// <summary>The physics backend the world simulates with.</summary>
    public PhysicsEngine PhysicsEngine { get; init; } = PhysicsEngine.SoftStep;

    /// <summary>
    /// Reads and checks every content file before the first scene, so that broken content stops the
    /// start naming its file and place. The programs do; the test fixture, the monkey and the level
    /// checker, which boot a game after another and play content with faults on purpose, do not
    /// (the content tests check the shipped content whole).
    /// </summary>
    public bool CheckContent { get; init; } = true;

    /// <summary>False lets a component's exception reach the caller of <see cref="World.Tick"/> (tests and tools that must stop on the first fault).</summary>
    public bool CatchComponentErrors { get; init; } = true;

    /// <summary>The language the player chose, by its table's code ("de", "pt-BR"); null follows <see cref="SystemLanguage"/>.</summary>
    public string? Language { get; init; }

    /// <summary>The system's language tag ("pt-BR"), shown when the player chose none and there is a table for it; else English.</summary>
    public string? SystemLanguage { get; init; }

    /// <summary>The language tables when the host has read them already; null reads them from the assets folder.</summary>
    public StringTables? Strings { get; init; }

    /// <summary>Hands the world more host services (a platform bridge, say) before the first scene loads.</summary>
    public Action<Services>? Services { get; init; }
}

/// <summary>Starts the game: the log, the data folder, the world and its first scene.</summary>
public static class GameBoot
{
    /// <summary>A log that writes plain lines to <paramref name="output"/> and warnings and errors to <paramref name="errors"/>.</summary>
    public static Log CreateConsoleLog(TextWriter output, TextWriter errors)
    {
        var log = new Log();
        // The terminal shows the game's own lines: no debug lines, no developer's traces.
        log.AddSinkWithoutTraces((level, text) =>
        {
            if (level == LogLevel.Debug) return;
            if (level == LogLevel.Error) errors.WriteLine("error: " + text);
            else if (level == LogLevel.Warning) errors.WriteLine("warning: " + text);
            else output.WriteLine(text);
        });
        return log;
    }

    /// <summary>
    /// Makes the data folder, takes it for this copy of the game and adds its log.txt to the log
    /// (the previous run's log is kept as log-previous.txt). Returns the preferences storage in it.
    /// The saved preferences are always read when they can be: a folder that cannot be written, or
    /// one that another running copy holds, gives a read-only storage (nothing in the folder is
    /// touched), and a log.txt that cannot be opened only leaves the log on the console.
    /// </summary>
    public static IPreferencesStorage OpenDataFolder(string dataDirectory, Log log)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            if (!Directory.Exists(dataDirectory))
            {
                return new MemoryPreferencesStorage { ReadOnlyReason = $"the data folder cannot be made ({ex.Message}); neither preferences nor log.txt are saved" };
            }
        }

        string? readOnly = null;
        bool heldElsewhere = false;
        string? takenNote = null;
        switch (DataFolderLock.TryTake(dataDirectory, out var held, out var detail))
        {
            case DataFolderLock.Outcome.Taken:
                takenNote = detail;
                if (!DataFolderLock.CanWrite(dataDirectory, out detail)) readOnly = $"the data folder cannot be written ({detail})";
                break;
            case DataFolderLock.Outcome.HeldElsewhere:
                readOnly = "another copy of the game is using its data folder";
                heldElsewhere = true;
                break;
            default:
                readOnly = $"the data folder cannot be written ({detail})";
                break;
        }
        if (readOnly == null) AddLogFile(dataDirectory, log);
        if (readOnly == null && takenNote != null) log.Info(takenNote);
        return new FilePreferencesStorage(dataDirectory, readOnly, held) { HeldByAnotherCopy = heldElsewhere };
    }

    /// <summary>
    /// The last line of a log.txt whose run never got going (malformed content, no window): the next
    /// start writes over that log instead of moving it to log-previous.txt, which keeps the last run
    /// that did start.
    /// </summary>
    public const string FailedStartLine = "this start failed; log-previous.txt holds the last run that started";

    private static void AddLogFile(string dataDirectory, Log log)
    {
        var logFile = Path.Combine(dataDirectory, "log.txt");
        try
        {
            if (File.Exists(logFile) && new FileInfo(logFile).LinkTarget == null && EndsWithFailedStart(logFile)) File.Delete(logFile);
            if (File.Exists(logFile)) File.Move(logFile, Path.Combine(dataDirectory, "log-previous.txt"), overwrite: true);
            // A link left at the name (to nothing, or planted) is removed: the log is written to a file of its own.
            if (new FileInfo(logFile).LinkTarget != null) File.Delete(logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The old log cannot be moved: this run appends to it.
        }
        try
        {
            log.AddFileSink(logFile);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"log.txt cannot be written ({ex.Message}); the log goes to the console only");
        }
    }

    private static bool EndsWithFailedStart(string logFile)
    {
        using var stream = new FileStream(logFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        int tail = (int)Math.Min(stream.Length, 512);
        stream.Seek(-tail, SeekOrigin.End);
        var bytes = new byte[tail];
        stream.ReadExactly(bytes);
        return System.Text.Encoding.UTF8.GetString(bytes).TrimEnd().EndsWith(FailedStartLine, StringComparison.Ordinal);
    }

    /// <summary>
    /// The world with its first scene loaded, from fresh game statics: the one way every host, test,
    /// tool and bench starts the game. A malformed scene throws a <see cref="ContentException"/>.
    /// </summary>
    public static World Start(GameDefinition game, BootSettings settings, Log? log = null)
    {
        var registry = new ComponentRegistry();
        game.RegisterComponents(registry);
        var world = new World(new WorldOptions
        {
            AssetsRoot = settings.AssetsRoot,
            Seed = settings.Seed,
            PreferencesStorage = settings.Preferences,
            Audio = settings.Audio,
            Log = log,
            Registry = registry,
            PhysicsEngine = settings.PhysicsEngine,
        });
        world.CatchComponentErrors = settings.CatchComponentErrors;
        world.Services.Set(settings.Launch ?? new HostLaunch());
        world.Services.Set(new DroppedFiles());
        world.Services.Set(new Clipboard());
        world.Services.Set(new ScreenArea());
        world.Services.Set(new UI.TextMeasure());
        // The texts come first: content that names a text by its key is checked against them.
        var tables = settings.Strings ?? StringTables.Load(world.Assets.Root, world.Log);
        Strings.Use(tables, Hosting.SystemLanguage.Choose(settings.Language, settings.SystemLanguage, tables), world.Log);
        if (settings.CheckContent)
        {
            // Content is checked whole before anything plays: broken content stops the start, naming its file and place.
            world.Assets.CheckAll();
            foreach (var check in registry.ContentChecks) check(world.Assets);
        }
        game.Services?.Invoke(world.Services);
        settings.Services?.Invoke(world.Services);
        world.LoadSceneNow(settings.Scene ?? game.StartScene);
        return world;
    }
}
