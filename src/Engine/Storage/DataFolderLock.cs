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

    /// <summary>Tries to take the folder; <paramref name="held"/> is the lock to keep while the game runs.</summary>
    public static Outcome TryTake(string dataDirectory, out DataFolderLock? held, out string? detail)
    {
        held = null;
        detail = null;
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // FileShare.None takes an exclusive lock on the file (flock on Linux and macOS).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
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

    /// <summary>
    /// Whether a file can be made in the folder: the save's own temporary file is made and removed
    /// (a save would replace it anyway). False with the reason when it cannot.
    /// </summary>
    public static bool CanWrite(string dataDirectory, out string? detail)
    {
        detail = null;
        var probe = Path.Combine(dataDirectory, FilePreferencesStorage.FileName + ".tmp");
        try
        {
            using (new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail = ex.Message;
            return false;
        }
    }

    public void Dispose() => stream.Dispose();

    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);

    // On Linux and macOS the exception carries the errno of the refused flock.
    private const int WouldBlockLinux = 11;
    private const int WouldBlockMac = 35;
}
