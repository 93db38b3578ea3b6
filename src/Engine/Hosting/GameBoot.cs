using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>The game a host runs: its component types and the scene it starts in.</summary>
public sealed class GameDefinition
{
    public required Action<ComponentRegistry> RegisterComponents { get; init; }
    public required string StartScene { get; init; }
}

/// <summary>Everything a world is started from.</summary>
public sealed class BootSettings
{
    public required string AssetsRoot { get; init; }
    public required string Scene { get; init; }
    public required int Seed { get; init; }
    public required IPreferencesStorage Preferences { get; init; }
    public required IAudioBackend Audio { get; init; }

    /// <summary>What the command line asks of the game; handed to it as a service before its first scene.</summary>
    public HostLaunch? Launch { get; init; }
}

/// <summary>Starts the game: the log, the data folder, the world and its first scene.</summary>
public static class GameBoot
{
    /// <summary>A log that writes plain lines to <paramref name="output"/> and error lines to <paramref name="errors"/>.</summary>
    public static Log CreateConsoleLog(TextWriter output, TextWriter errors)
    {
        var log = new Log();
        log.AddSink((level, text) =>
        {
            if (level == LogLevel.Error) errors.WriteLine("error: " + text);
            else output.WriteLine(text);
        });
        return log;
    }

    /// <summary>
    /// Makes the data folder and adds its log.txt to the log (the previous run's log is kept as
    /// log-previous.txt). Returns the preferences storage in it; when the folder cannot be used the
    /// run goes on with preferences in memory, and the log says so.
    /// </summary>
    public static IPreferencesStorage OpenDataFolder(string dataDirectory, Log log)
    {
        try
        {
            Directory.CreateDirectory(dataDirectory);
            var logFile = Path.Combine(dataDirectory, "log.txt");
            try
            {
                if (File.Exists(logFile)) File.Move(logFile, Path.Combine(dataDirectory, "log-previous.txt"), overwrite: true);
            }
            catch (IOException)
            {
                // Another run holds the file: both append to it.
            }
            log.AddFileSink(logFile);
            return new FilePreferencesStorage(dataDirectory);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"the data folder {dataDirectory} cannot be used ({ex.Message}); preferences and log.txt are not saved this run");
            return new MemoryPreferencesStorage();
        }
    }

    /// <summary>The world with its first scene loaded. A malformed scene throws a <see cref="ContentException"/>.</summary>
    public static World Start(GameDefinition game, BootSettings settings, Log log)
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
        });
        world.Services.Set(settings.Launch ?? new HostLaunch());
        world.Services.Set(new DroppedFiles());
        world.LoadSceneNow(settings.Scene);
        return world;
    }
}
