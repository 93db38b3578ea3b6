using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>
/// The files of recording and replaying in a data folder: the run recorded in last-run.replay (the
/// one before kept as previous-run.replay), and the folder a replay plays in, which starts from the
/// saved progress the recorded run started from and is marked as a replay's own.
/// </summary>
public static class ReplayFolder
{
    public const string LastRun = "last-run.replay";
    public const string PreviousRun = "previous-run.replay";

    /// <summary>The file that says a folder belongs to replays, so that a replay may write over its progress.</summary>
    public const string Marker = "replay-folder.txt";

    /// <summary>The folder of a replay's data folder that holds the level the replay carries for editing.</summary>
    public const string EditorLevelFolder = "replay-level";

    /// <summary>Where a replay's carried level is written in its data folder, or null when it carries none.</summary>
    public static string? EditorFileIn(string directory, ReplayStart start) =>
        start.EditorFile == null ? null : Path.Combine(directory, EditorLevelFolder, Path.GetFileName(start.EditorFile));

    /// <summary>The text of the level a run opens for editing, as the replay is to carry it; null when it cannot be read.</summary>
    public static string? ReadEditorLevel(string path)
    {
        try
        {
            return GuardedFile.ReadText(path, FileLimits.Level);
        }
        catch (FileRefusedException)
        {
            // The run says why when it opens the file; the replay opens a file that is not there and says so too.
            return null;
        }
    }

    /// <summary>Moves the last run's replay aside and gives the path for this run's.</summary>
    public static string StartLastRun(string dataDirectory)
    {
        var last = Path.Combine(dataDirectory, LastRun);
        try
        {
            if (File.Exists(last)) File.Move(last, Path.Combine(dataDirectory, PreviousRun), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Another copy holds it; this run's recording will say so when it cannot write.
        }
        return last;
    }

    /// <summary>
    /// The saved progress as its file holds it now, or null when there is none or it cannot be read
    /// (the careful loader then says why and starts from defaults, as the replay will).
    /// </summary>
    public static string? ReadPreferences(IPreferencesStorage storage)
    {
        if (storage is not FilePreferencesStorage file) return null;
        try
        {
            return GuardedFile.ReadTextIfAny(file.FilePath, FileLimits.Preferences);
        }
        catch (FileRefusedException)
        {
            return null;
        }
    }

    /// <summary>
    /// Makes the folder a replay plays in: new, empty, or one a replay made before. It never takes a
    /// player's own folder, so no progress of the player's is ever written over. Returns the problem, or null.
    /// </summary>
    public static string? Prepare(string directory, ReplayStart start)
    {
        try
        {
            Directory.CreateDirectory(directory);
            var prefs = Path.Combine(directory, FilePreferencesStorage.FileName);
            var marker = Path.Combine(directory, Marker);
            if (!File.Exists(marker) && Directory.EnumerateFileSystemEntries(directory).Any(e => Path.GetFileName(e) is FilePreferencesStorage.FileName or PlayerSettings.FileName))
                return $"{directory} holds saved progress that is not a replay's; a replay plays in a folder of its own (name a new one with --data-dir)";
            GuardedFile.WriteWhole(marker, "This folder is where a JellyRain replay plays; its progress is written over by the next replay.\n");
            if (start.Preferences != null) GuardedFile.WriteWhole(prefs, start.Preferences);
            else File.Delete(prefs);
            var level = EditorFileIn(directory, start);
            var levelFolder = Path.Combine(directory, EditorLevelFolder);
            if (Directory.Exists(levelFolder) && new DirectoryInfo(levelFolder).LinkTarget == null) Directory.Delete(levelFolder, recursive: true);
            else File.Delete(levelFolder);
            if (level != null && start.EditorLevel != null)
            {
                Directory.CreateDirectory(levelFolder);
                GuardedFile.WriteWhole(level, start.EditorLevel);
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the replay's data folder {directory} cannot be made ready: {ex.Message}";
        }
    }
}
