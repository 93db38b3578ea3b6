namespace JellyRain.Engine.Storage;

/// <summary>
/// One copy of the game per data folder: the copy that holds the lock file exclusively may write
/// there; a second copy finds it held. The operating system lets go of it when the process ends,
/// however it ends, so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "prefs.lock";

    private readonly FileStream stream;

    private DataFolderLock(FileStream stream) => this.stream = stream;

    public enum Outcome
    {
        /// <summary>This copy holds the folder.</summary>
        Taken,
        /// <summary>Another running copy holds it.</summary>
        HeldElsewhere,
        /// <summary>The lock file cannot be made: the folder cannot be written at all.</summary>
        CannotWrite,
    }

    /// <summary>
    /// Tries to take the folder; <paramref name="held"/> is the lock to keep while the game runs. A lock
    /// file this user may not write (left by another user, say by a run with sudo) is locked through a
    /// read-only open when it can be read, and otherwise replaced when the folder can be written:
    /// it says nothing about a copy running now, only the lock on it does.
    /// <paramref name="detail"/> says why when the folder is not taken, and what was done when it is
    /// taken through another user's lock file.
    /// </summary>
    public static Outcome TryTake(string dataDirectory, out DataFolderLock? held, out string? detail)
    {
        held = null;
        detail = null;
        var path = Path.Combine(dataDirectory, FileName);
        var outcome = TryLock(path, FileAccess.ReadWrite, out held, out detail);
        if (outcome != Outcome.CannotWrite || !File.Exists(path)) return outcome;
        string refused = detail!;
        // The file is there but this user may not write it: its lock works as well from a read-only open
        // (of a regular file only: a read-only open of a pipe would wait for a writer).
        if (GuardedFile.IsFile(path))
        {
            outcome = TryLock(path, FileAccess.Read, out held, out detail);
            if (outcome == Outcome.Taken) detail = $"{FileName} belongs to another user ({refused}); the folder is held through it all the same";
            if (outcome != Outcome.CannotWrite) return outcome;
        }
        if (!GuardedFile.CanWriteIn(dataDirectory, FileName, out _)) return Outcome.CannotWrite;
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail = $"{refused}; it could not be replaced ({ex.Message})";
            return Outcome.CannotWrite;
        }
        outcome = TryLock(path, FileAccess.ReadWrite, out held, out detail);
        if (outcome == Outcome.Taken) detail = $"{FileName} could not be opened ({refused}); it was replaced by a new one";
        return outcome;
    }

    private static Outcome TryLock(string path, FileAccess access, out DataFolderLock? held, out string? detail)
    {
        held = null;
        detail = null;
        try
        {
            if (GuardedFile.DeniedByFault(path)) throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
            // FileShare.None takes an exclusive lock on the file (flock on Linux and macOS), from a read-only open too.
            var stream = new FileStream(path, access == FileAccess.Read ? FileMode.Open : FileMode.OpenOrCreate, access, FileShare.None);
            held = new DataFolderLock(stream);
            return Outcome.Taken;
        }
        catch (UnauthorizedAccessException ex)
        {
            detail = ex.Message;
            return Outcome.CannotWrite;
        }
        catch (IOException ex) when (ex.HResult is SharingViolation or LockViolation or WouldBlockLinux or WouldBlockMac)
        {
            detail = ex.Message;
            return Outcome.HeldElsewhere;
        }
        catch (IOException ex)
        {
            detail = ex.Message;
            return Outcome.CannotWrite;
        }
    }

    /// <summary>Whether a file can be made in the folder (see <see cref="GuardedFile.CanWriteIn"/>); false with the reason when it cannot.</summary>
    public static bool CanWrite(string dataDirectory, out string? detail) =>
        GuardedFile.CanWriteIn(dataDirectory, FilePreferencesStorage.FileName, out detail);

    public void Dispose() => stream.Dispose();

    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    // On Linux and macOS the exception carries the errno of the refused flock.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;
}
