using System.Text.Json;
using System.Text.Json.Nodes;
using JellyRain.Engine.Storage;

namespace JellyRain.Game.Editor;

/// <summary>A level found in the recovery file: its text as it was being edited, and the file it was opened from.</summary>
public sealed record RecoveredLevel(LevelDocument Document, string? FileName);

/// <summary>
/// The editor's safety net: the level being edited is written to one file in the data folder at every
/// change, and removed once it is saved or thrown away, so a crash, a kill or a power cut loses nothing.
/// A file that is still there at the next start holds work that was never saved.
/// </summary>
public sealed class EditorRecovery
{
    public const string FileName = "editor-recovery.json";

    public EditorRecovery(string dataFolder)
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataFolder), FileName);
    }

    public string Path { get; }

    public bool Exists => File.Exists(Path);

    /// <summary>Keeps the level as it is now; <paramref name="fileName"/> is the player's level file it belongs to, if any.</summary>
    public void Write(LevelDocument doc, string? fileName)
    {
        var record = new JsonObject { ["file"] = fileName, ["level"] = doc.ToJson() };
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(Path)!);
        GuardedFile.WriteWhole(Path, record.ToJsonString());
    }

    /// <summary>The level in the file, or null when there is none. A file that cannot be read as one is set aside, not lost.</summary>
    /// <exception cref="LevelFileException">The file is there but holds no level (it has been renamed "-damaged").</exception>
    public RecoveredLevel? Read()
    {
        if (!Exists) return null;
        string? kept;
        try
        {
            kept = GuardedFile.ReadTextIfAny(Path, PlayerLevels.LargestFile + 4096);
        }
        catch (FileRefusedException ex) when (ex.Reason is FileRefusal.Denied or FileRefusal.Failed)
        {
            // Not damaged, only out of reach this run: it stays where it is.
            throw new LevelFileException($"The unsaved level kept from last time cannot be opened: {ex.Message}");
        }
        catch (FileRefusedException ex)
        {
            return SetAside(ex);
        }
        if (kept == null) return null;
        try
        {
            var record = GuardedJson.Parse(kept, out _) as JsonObject ?? throw new LevelFileException("it is not a record");
            var text = record["level"] is JsonValue level && level.TryGetValue(out string? t) ? t : throw new LevelFileException("it holds no level");
            string? file = record["file"] is JsonValue f && f.TryGetValue(out string? name) ? name : null;
            return new RecoveredLevel(LevelDocument.Parse(text, FileName), file);
        }
        catch (Exception ex) when (ex is JsonException or LevelFileException or InvalidOperationException)
        {
            return SetAside(ex);
        }
    }

    public void Delete()
    {
        try
        {
            File.Delete(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind, it is offered again at the next start: nothing is lost.
        }
    }

    private string DamagedPath => System.IO.Path.ChangeExtension(Path, null) + "-damaged.json";

    private RecoveredLevel? SetAside(Exception why)
    {
        try
        {
            File.Move(Path, DamagedPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left where it is: it is offered (and refused) again at the next start, but never lost.
        }
        throw new LevelFileException($"The unsaved level kept from last time could not be read ({why.Message}); it was kept as {System.IO.Path.GetFileName(DamagedPath)}");
    }
}
