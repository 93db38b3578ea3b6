using JellyRain.Engine.Audio;
using JellyRain.Engine.Content;
using JellyRain.Engine.Language;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>A window or sound device that cannot be opened; the message says what the machine lacks.</summary>
public sealed class HostStartException : Exception
{
    public HostStartException(string message) : base(message) { }
}

/// <summary>What the desktop program adds to a run: a window and a sound device.</summary>
public interface IDesktopPlatform
{
    /// <summary>Sound through the machine's audio device, or a silent backend when there is none; played at the settings' volumes.</summary>
    IAudioBackend OpenAudio(Log log, PlayerSettings? settings = null);

    /// <summary>Opens the window, placed as the settings remember; throws <see cref="HostStartException"/> when it cannot.</summary>
    IRunHost OpenWindow(HostOptions options, Log log, PlayerSettings? settings = null);

    /// <summary>Asks the desktop whether a window can be opened, before anything else is started; the problem, or null.</summary>
    string? CheckDesktop() => null;
}

/// <summary>
/// The program from command line to exit code: 0 for a run that ended well, 1 for a run stopped by
/// an error (content, script, window), 2 for a command line that cannot be run.
/// </summary>
public static class HostProgram
{
    /// <summary>The exit code of a run that Ctrl+C ended (128 + SIGINT, as shells expect), after a tidy end.</summary>
    public const int InterruptedExitCode = 130;

    public static int Run(
        IReadOnlyList<string> args,
        GameDefinition game,
        IDesktopPlatform? desktop,
        TextWriter output,
        TextWriter errors,
        string? programDirectory = null,
        string? currentDirectory = null)
    {
        programDirectory ??= AppContext.BaseDirectory;
        currentDirectory ??= Directory.GetCurrentDirectory();

        HostOptions options;
        string? assets;
        try
        {
            options = HostOptions.Parse(args);
            if (options.Help)
            {
                output.WriteLine(HostOptions.Usage);
                return 0;
            }
            if (options.Version)
            {
                output.WriteLine(BuildInfo.Line);
                return 0;
            }
            assets = AssetsFolder.Find(options.AssetsDirectory, programDirectory, currentDirectory);
            CheckInputFile("--script", options.ScriptPath, currentDirectory);
            CheckInputFile("--replay", options.ReplayPath, currentDirectory);
            CheckOutputFile("--dump-scene", options.DumpScenePath, currentDirectory);
            CheckOutputFile("--screenshot", options.ScreenshotPath, currentDirectory);
            CheckOutputFile("--record", options.RecordPath, currentDirectory);
            if (options.EditorFile != null && Directory.Exists(Path.GetFullPath(options.EditorFile, currentDirectory)))
                throw new HostUsageException($"--editor {options.EditorFile}: that is a folder; name a level file");
            if (options.DataDirectory != null) MakeDataFolder(Path.GetFullPath(options.DataDirectory, currentDirectory), options.DataDirectory);
        }
        catch (HostUsageException ex)
        {
            errors.WriteLine($"JellyRain: {ex.Message}; try --help");
            return 2;
        }

        using var log = GameBoot.CreateConsoleLog(output, errors);
        log.LibraryDetail = options.DebugLog;
        Replay? replay = null;
        if (options.ReplayPath != null)
        {
            try
            {
                replay = Replay.Load(Path.GetFullPath(options.ReplayPath, currentDirectory));
            }
            catch (ReplayException ex)
            {
                log.Error(ex.Message);
                return 1;
            }
            if (replay.Build != BuildInfo.Id)
            {
                log.Warn($"{replay.File} was recorded by {(replay.Build == null ? "an older build" : BuildInfo.Describe(replay.Build))}, not by this one ({BuildInfo.Describe(BuildInfo.Id)}): it plays all the same, but may end elsewhere");
            }
        }
        var dataDirectory = Path.GetFullPath(options.DataDirectory ?? (replay != null ? replay.File + ".data" : DataFolder.Default()), currentDirectory);
        if (replay != null)
        {
            var problem = ReplayFolder.Prepare(dataDirectory, replay.Start);
            if (problem != null)
            {
                log.Error(problem);
                return 1;
            }
        }
        var preferences = GameBoot.OpenDataFolder(dataDirectory, log);
        try
        {
            var control = new HostControl { Windowed = !options.Headless };
            int code = Run(options, assets, game, desktop, log, preferences, dataDirectory, currentDirectory, replay, control);
            // The next start keeps log-previous.txt as it is: it holds the last run that got going.
            if (code != 0 && !control.Started) log.Trace(GameBoot.FailedStartLine);
            return code;
        }
        finally
        {
            (preferences as IDisposable)?.Dispose();
        }
    }

    /// <summary>A file the run reads must be there and be a file; found out before anything starts.</summary>
    private static void CheckInputFile(string option, string? path, string currentDirectory)
    {
        if (path == null) return;
        var full = FullPath(option, path, currentDirectory);
        if (Directory.Exists(full)) throw new HostUsageException($"{option} {path}: {full} is a folder, not a file");
        if (!File.Exists(full)) throw new HostUsageException($"{option} {path}: there is no file {full}");
    }

    /// <summary>A file the run is to write must not be a folder, and must go into a folder that exists: found out before the run rather than after it.</summary>
    private static void CheckOutputFile(string option, string? path, string currentDirectory)
    {
        if (path == null) return;
        var full = FullPath(option, path, currentDirectory);
        if (Directory.Exists(full)) throw new HostUsageException($"{option} {path}: {full} is a folder; name a file to write");
        var folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) throw new HostUsageException($"{option} {path}: the folder {folder} does not exist");
    }

    private static string FullPath(string option, string path, string currentDirectory)
    {
        try
        {
            return Path.GetFullPath(path, currentDirectory);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            throw new HostUsageException($"{option} {path}: {ex.Message}");
        }
    }

    /// <summary>A data folder named on the command line is made now; one that cannot be stops the run before it starts (nothing could be saved).</summary>
    private static void MakeDataFolder(string full, string given)
    {
        if (File.Exists(full)) throw new HostUsageException($"--data-dir {given}: {full} is a file, not a folder");
        try
        {
            Directory.CreateDirectory(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new HostUsageException($"--data-dir {given}: the folder cannot be made ({ex.Message})");
        }
    }

    private static int Run(HostOptions options, string? assets, GameDefinition game, IDesktopPlatform? desktop, Log log, IPreferencesStorage preferences, string dataDirectory, string currentDirectory, Replay? replay, HostControl control)
    {
        if (preferences is FilePreferencesStorage { HeldByAnotherCopy: true } && (options.Headless || desktop == null))
        {
            log.Error($"another copy of JellyRain is running on the data folder {dataDirectory}; this one stops without touching it (give it its own --data-dir)");
            return 1;
        }
        if (assets == null)
        {
            log.Error("no assets folder found next to the program or above the current folder; name it with --assets DIR");
            return 1;
        }

        StringTables strings;
        try
        {
            strings = StringTables.Load(assets, log);
        }
        catch (ContentException ex)
        {
            log.Error(ex.Message);
            return 1;
        }
        if (options.Language != null && strings.Find(options.Language) == null)
        {
            log.Error($"--language {options.Language}: there is no text table for it (the game speaks {string.Join(", ", strings.Languages.Select(t => t.Code))})");
            return 2;
        }

        Script? script = null;
        if (options.ScriptPath != null)
        {
            try
            {
                script = Script.Load(Path.GetFullPath(options.ScriptPath, currentDirectory)).WithFilesFrom(currentDirectory);
            }
            catch (ScriptException ex)
            {
                log.Error(ex.Message);
                return 1;
            }
        }
        if (!options.Headless && desktop == null)
        {
            log.Error("this build has no window; run it with --headless");
            return 1;
        }

        int seed = replay?.Start.Seed ?? options.Seed ?? System.Random.Shared.Next();
        string scene = replay?.Start.Scene ?? options.Scene ?? game.StartScene;
        var settings = replay != null ? PlayerSettings.InMemory() : PlayerSettings.Load(dataDirectory, log);
        // A run that may not write the data folder (another copy holds it) leaves its files alone: no settings, no replay there.
        bool folderWritable = preferences.ReadOnlyReason == null && preferences is not MemoryPreferencesStorage;
        if (!folderWritable) settings.KeepInMemory();
        if (replay != null) settings.ReducedMotion = replay.Start.ReducedMotion;
        string? editorFile = options.EditorFile == null ? null : Path.GetFullPath(options.EditorFile, currentDirectory);
        var start = replay?.Start ?? new ReplayStart(seed, scene, settings.ReducedMotion, ReplayFolder.ReadPreferences(preferences),
            options.Editor, editorFile, editorFile == null ? null : ReplayFolder.ReadEditorLevel(editorFile));
        // A replay edits the level it carries, written into its own data folder, never a file it names.
        if (replay != null) editorFile = ReplayFolder.EditorFileIn(dataDirectory, replay.Start);
        string seedNote = replay != null ? $" (replaying {replay.File}, {replay.FrameCount} frames)" : options.Seed == null ? " (repeat with --seed " + seed + ")" : "";
        string firstLine = $"JellyRain {(options.Headless ? "headless" : "windowed")}: scene {scene}, seed {seed}{seedNote}, assets {assets}, data {dataDirectory}";
        // Before anything is recorded or opened: a desktop that is not there leaves every file as it was.
        if (!options.Headless && desktop!.CheckDesktop() is { } noDesktop)
        {
            log.Info(firstLine);
            log.Error(noDesktop);
            return 1;
        }
        using var recorder = new ReplayRecorder(log);
        string recording = "";
        if (!options.Headless && replay == null && folderWritable)
        {
            var last = ReplayFolder.StartLastRun(dataDirectory);
            if (recorder.AddFile(last, start)) recording = $", replay {last}";
        }
        if (options.RecordPath != null)
        {
            var path = Path.GetFullPath(options.RecordPath, currentDirectory);
            if (!recorder.AddFile(path, start)) return 1;
            recording += $", recording {path}";
        }
        log.Info(firstLine + recording);

        IAudioBackend audio = options.Headless ? new SilentAudioBackend() : desktop!.OpenAudio(log, settings);
        IRunHost? host = null;
        try
        {
            World world;
            try
            {
                world = GameBoot.Start(game, new BootSettings
                {
                    AssetsRoot = assets,
                    Scene = scene,
                    Seed = seed,
                    Preferences = preferences,
                    Audio = audio,
                    Strings = strings,
                    Language = options.Language ?? settings.Language,
                    // A headless run has nobody to read it: it speaks the player's choice or English, the same on every machine.
                    SystemLanguage = options.Headless ? null : SystemLanguage.Current(),
                    Services = services =>
                    {
                        services.Set(settings);
                        services.Set(control);
                    },
                    Launch = new HostLaunch
                    {
                        // A read-only run (another copy holds the folder, or it cannot be written) writes nothing there.
                        DataDirectory = folderWritable ? dataDirectory : null,
                        OpenEditor = start.Editor,
                        EditorFile = editorFile,
                    },
                }, log);
            }
            catch (ContentException ex)
            {
                log.Error(ex.Message);
                return 1;
            }

            try
            {
                host = options.Headless ? new HeadlessHost(log) : desktop!.OpenWindow(options, log, settings);
            }
            catch (HostStartException ex)
            {
                log.Error(ex.Message);
                return 1;
            }

            using var interruption = Interruption.Listen(control);
            control.Started = true;
            int code = RunLoop.Run(world, host, new RunSettings
            {
                Script = script,
                MaxFrames = options.Frames,
                MaxSeconds = options.EffectiveSeconds,
                DumpScenePath = options.DumpScenePath == null ? null : Path.GetFullPath(options.DumpScenePath, currentDirectory),
                ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath, currentDirectory),
                Replay = replay,
                Recorder = recorder,
                Control = control,
            });
            if (!control.Interrupted) return code;
            log.Info("stopped from outside (Ctrl+C): the run ended there, with everything saved");
            return InterruptedExitCode;
        }
        catch (Exception ex)
        {
            log.Error($"the run stopped on an unexpected fault: {ex}");
            return 1;
        }
        finally
        {
            host?.Dispose();
            (audio as IDisposable)?.Dispose();
        }
    }
}
