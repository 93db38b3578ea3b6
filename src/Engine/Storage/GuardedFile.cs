using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace JellyRain.Engine.Storage;

/// <summary>Why a file was not read.</summary>
public enum FileRefusal
{
    /// <summary>Nothing at that name.</summary>
    Missing,
    /// <summary>A folder, a pipe, a socket, a device, a link to nothing or a link loop.</summary>
    NotAFile,
    /// <summary>More bytes than its kind may have.</summary>
    TooLarge,
    /// <summary>The file is there but this user may not read it.</summary>
    Denied,
    /// <summary>Any other failure of the system to open or read it.</summary>
    Failed,
}

/// <summary>A file the game would not or could not read; the message says which file and why, in one line.</summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, FileRefusal reason, string why)
        : base($"{System.IO.Path.GetFileName(path)} {why}")
    {
        FilePath = path;
        Reason = reason;
        Why = why;
    }

    public string FilePath { get; }

    public FileRefusal Reason { get; }

    /// <summary>The reason alone ("is a pipe, not a file"), to follow the file's name in a sentence.</summary>
    public string Why { get; }
}

/// <summary>
/// The largest file of each kind the game reads. Whatever a file claims, no more than its limit
/// and one byte is ever read from it, so a huge file or a device costs no memory.
/// </summary>
public static class FileLimits
{
    /// <summary>prefs.json: a few hundred bytes when the game writes it.</summary>
    public const long Preferences = 1 << 20;

    /// <summary>settings.json: a dozen values.</summary>
    public const long Settings = 64 << 10;

    /// <summary>A level file: a player's level, one opened with --editor or dropped on the window.</summary>
    public const long Level = 1 << 20;

    /// <summary>records.dat beside the player's levels: stars and the last check of each level.</summary>
    public const long LevelRecords = 4 << 20;

    /// <summary>A replay: a line a frame, about an hour and a half of play at 60 frames a second.</summary>
    public const long Replay = 64 << 20;

    /// <summary>A script for --script.</summary>
    public const long Script = 1 << 20;

    /// <summary>A content file under assets/: a scene, a template or a string table.</summary>
    public const long Content = 4 << 20;
}

/// <summary>
/// The one way the game reads a file. Only a regular file is read (a link to one is followed): a
/// folder, a pipe, a socket, a device, a link to nothing and a link loop are refused at once, and
/// the open itself never waits (a pipe with no writer cannot hang it). At most the limit and one
/// byte are read, whatever size the file reports, so a file found longer is refused unread.
/// Every refusal is a <see cref="FileRefusedException"/> whose message names the file and the reason.
/// </summary>
public static class GuardedFile
{
    /// <summary>The file's bytes.</summary>
    /// <exception cref="FileRefusedException">The file is missing, not a regular file, too large or unreadable.</exception>
    public static byte[] ReadBytes(string path, long limit)
    {
        using var handle = OpenRegular(path, out long claimed);
        if (claimed > limit) throw TooLarge(path, limit, claimed);
        var buffer = new byte[(int)Math.Min(limit + 1, Math.Max(claimed + 1, 4096))];
        int total = 0;
        try
        {
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (total > limit) break;
                    Array.Resize(ref buffer, (int)Math.Min(limit + 1, (long)buffer.Length * 2));
                }
                int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                if (n <= 0) break;
                total += n;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw new FileRefusedException(path, FileRefusal.Failed, $"could not be read ({ex.Message})");
        }
        if (total > limit) throw TooLarge(path, limit, null);
        return total == buffer.Length ? buffer : buffer[..total];
    }

    /// <summary>The file's text, read as UTF-8 (a byte-order mark skipped).</summary>
    /// <exception cref="FileRefusedException">See <see cref="ReadBytes"/>.</exception>
    public static string ReadText(string path, long limit) => Text(ReadBytes(path, limit));

    /// <summary>Bytes read from a file as UTF-8 text, a byte-order mark skipped.</summary>
    public static string Text(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>The file's text, or null when there is no file at all; any other refusal throws.</summary>
    public static string? ReadTextIfAny(string path, long limit)
    {
        try
        {
            return ReadText(path, limit);
        }
        catch (FileRefusedException ex) when (ex.Reason == FileRefusal.Missing)
        {
            return null;
        }
    }

    /// <summary>
    /// A stream over a regular file, for the readers that look at a part of it (an image's header, a
    /// sound's first and last pages); the same refusals as <see cref="ReadBytes"/>, bar the size.
    /// </summary>
    public static FileStream OpenRead(string path)
    {
        var handle = OpenRegular(path, out _);
        try
        {
            return new FileStream(handle, FileAccess.Read, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Null when <paramref name="path"/> is a regular file that can be opened, else why not: for
    /// files handed whole to a library that opens them itself (images and sounds).
    /// </summary>
    public static FileRefusedException? Check(string path)
    {
        try
        {
            using var handle = OpenRegular(path, out _);
            return null;
        }
        catch (FileRefusedException ex)
        {
            return ex;
        }
    }

    /// <summary>Whether a regular file is there (a folder, a device or a link to nothing is not one).</summary>
    public static bool IsFile(string path) => Check(path) == null;

    /// <summary>The steps of a write, in order, for tools that stop the game at each of them.</summary>
    public enum WriteStep
    {
        /// <summary>The new content is in the temporary file, not yet flushed.</summary>
        Written,
        /// <summary>The temporary file is on disk; the file itself still holds the old content.</summary>
        Flushed,
        /// <summary>The file holds the new content.</summary>
        Replaced,
    }

    /// <summary>The temporary file a write of <paramref name="path"/> goes through.</summary>
    public static string TemporaryOf(string path) => path + ".tmp";

    /// <summary>
    /// Replaces the file whole, so that a crash at any moment leaves the old content or the new:
    /// whatever is at the temporary name (a file, a link) is removed, never followed; a fresh file is
    /// made there, written, flushed to disk and checked, then renamed over <paramref name="path"/>.
    /// A write that fails at any step (a flush the disk refuses among them) removes the temporary
    /// file, leaves the old file as it was and throws.
    /// </summary>
    /// <exception cref="IOException">The write failed; the old file is untouched.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public static void WriteWhole(string path, ReadOnlySpan<byte> bytes, Action<WriteStep>? onStep = null)
    {
        var temp = TemporaryOf(path);
        bool made = false;
        try
        {
            File.Delete(temp);
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, bufferSize: 0))
            {
                made = true;
                stream.Write(bytes);
                onStep?.Invoke(WriteStep.Written);
                FlushToDisk(stream, temp);
                if (RandomAccess.GetLength(stream.SafeFileHandle) != bytes.Length)
                    throw new IOException($"{Path.GetFileName(temp)} holds {RandomAccess.GetLength(stream.SafeFileHandle)} bytes after writing {bytes.Length}");
            }
            onStep?.Invoke(WriteStep.Flushed);
            File.Move(temp, path, overwrite: true);
            made = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (made) TryDelete(temp);
            throw;
        }
        onStep?.Invoke(WriteStep.Replaced);
    }

    /// <summary>Replaces the file whole with <paramref name="text"/> in UTF-8; see <see cref="WriteWhole(string, ReadOnlySpan{byte}, Action{WriteStep})"/>.</summary>
    public static void WriteWhole(string path, string text) => WriteWhole(path, new UTF8Encoding(false).GetBytes(text));

    /// <summary>
    /// Whether a file can be made in the folder: the temporary file of <paramref name="name"/> is
    /// made new and removed (a write would replace it anyway). False with the reason when it cannot.
    /// </summary>
    public static bool CanWriteIn(string folder, string name, out string? detail)
    {
        detail = null;
        var probe = TemporaryOf(Path.Combine(folder, name));
        try
        {
            File.Delete(probe);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None)) { }
            File.Delete(probe);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            detail = ex.Message;
            return false;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left behind: the next write removes it before it starts.
        }
    }

    private static readonly AsyncLocal<FileFaults?> Faults = new();

    /// <summary>
    /// Until the returned scope ends, the files the faults pick fail as a disk or the system would
    /// make them fail (for tests: it holds for the calling flow only, so tests may run side by side).
    /// </summary>
    public static IDisposable Inject(FileFaults faults)
    {
        var before = Faults.Value;
        Faults.Value = faults;
        return new Restore(() => Faults.Value = before);
    }

    private sealed class Restore(Action undo) : IDisposable
    {
        public void Dispose() => undo();
    }

    /// <summary>Whether an injected fault forbids this user to open the file.</summary>
    internal static bool DeniedByFault(string path) => Faults.Value?.Denied?.Invoke(Path.GetFileName(path)) == true;

    /// <summary>Flushes the file to the disk; a flush the system refuses is a failed write.</summary>
    private static void FlushToDisk(FileStream stream, string path)
    {
        if (Faults.Value?.FailedFlush?.Invoke(Path.GetFileName(path)) == true) throw new IOException($"{Path.GetFileName(path)} could not be flushed to disk (Input/output error)");
        if (OperatingSystem.IsWindows())
        {
            stream.Flush(flushToDisk: true);
            return;
        }
        // The system call's own answer, whatever the runtime would make of it.
        if (Native.fsync(stream.SafeFileHandle.DangerousGetHandle().ToInt32()) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno != Native.EINVAL) throw new IOException($"{Path.GetFileName(path)} could not be flushed to disk ({Marshal.GetPInvokeErrorMessage(errno)})");
        }
    }

    private static FileRefusedException TooLarge(string path, long limit, long? claimed) =>
        new(path, FileRefusal.TooLarge, claimed is { } size
            ? $"is {size} bytes long, more than the {limit} it may have"
            : $"is more than the {limit} bytes it may have");

    /// <summary>Opens the file without waiting and makes sure it is a regular one; gives the size it reports.</summary>
    private static SafeFileHandle OpenRegular(string path, out long size)
    {
        size = 0;
        if (string.IsNullOrEmpty(path) || path.Contains('\0')) throw new FileRefusedException(path ?? "", FileRefusal.Missing, "is not a file name");
        if (DeniedByFault(path)) throw new FileRefusedException(path, FileRefusal.Denied, "may not be read (Permission denied)");
        SafeFileHandle handle;
        if (OperatingSystem.IsWindows())
        {
            handle = OpenOnWindows(path);
        }
        else
        {
            int fd = Native.open(path, Native.OpenFlags);
            if (fd < 0) throw OpenFailed(path, Marshal.GetLastPInvokeError());
            handle = new SafeFileHandle(fd, ownsHandle: true);
        }
        try
        {
            var kind = KindOf(handle, path, out size);
            if (kind != null) throw new FileRefusedException(path, FileRefusal.NotAFile, $"is {kind}, not a file");
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenOnWindows(string path)
    {
        if (Directory.Exists(path)) throw new FileRefusedException(path, FileRefusal.NotAFile, "is a folder, not a file");
        try
        {
            return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        }
        catch (Exception ex) when (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            throw Missing(path);
        }
        catch (UnauthorizedAccessException ex)
        {
            throw new FileRefusedException(path, FileRefusal.Denied, $"may not be read ({ex.Message})");
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException or ArgumentException)
        {
            throw new FileRefusedException(path, FileRefusal.Failed, $"could not be opened ({ex.Message})");
        }
    }

    private static FileRefusedException Missing(string path)
    {
        string? target = null;
        try
        {
            target = new FileInfo(path).LinkTarget;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Whatever it is, it cannot be read.
        }
        return target != null
            ? new FileRefusedException(path, FileRefusal.NotAFile, $"links to {SavedText.Show(target)}, which does not exist")
            : new FileRefusedException(path, FileRefusal.Missing, "does not exist");
    }

    private static FileRefusedException OpenFailed(string path, int errno)
    {
        string message = Marshal.GetPInvokeErrorMessage(errno);
        if (errno == Native.ENOENT) return Missing(path);
        if (errno == Native.ELOOP) return new FileRefusedException(path, FileRefusal.NotAFile, "is a link that leads back to itself, not a file");
        if (errno == Native.ENXIO) return new FileRefusedException(path, FileRefusal.NotAFile, "is a socket or a device, not a file");
        if (errno is Native.EACCES or Native.EPERM) return new FileRefusedException(path, FileRefusal.Denied, $"may not be read ({message})");
        if (errno == Native.ENOTDIR) return new FileRefusedException(path, FileRefusal.Missing, "does not exist (a part of its path is not a folder)");
        return new FileRefusedException(path, FileRefusal.Failed, $"could not be opened ({message})");
    }

    /// <summary>Null for a regular file, else what it is ("a pipe").</summary>
    private static string? KindOf(SafeFileHandle handle, string path, out long size)
    {
        size = 0;
        if (OperatingSystem.IsLinux())
        {
            var buffer = new byte[256];
            if (Native.statx(handle.DangerousGetHandle().ToInt32(), "", Native.AT_EMPTY_PATH, Native.STATX_TYPE | Native.STATX_SIZE, buffer) == 0)
            {
                int mode = BitConverter.ToUInt16(buffer, 28);
                size = (long)BitConverter.ToUInt64(buffer, 40);
                return Describe(mode & Native.S_IFMT);
            }
        }
        // Elsewhere the file system's own view, taken after the open: it cannot tell a device, but the
        // open did not wait and the bounded read stops any endless one.
        var info = new FileInfo(path);
        if (info.Attributes.HasFlag(FileAttributes.Directory)) return "a folder";
        try
        {
            size = RandomAccess.GetLength(handle);
        }
        catch (Exception ex) when (ex is IOException or NotSupportedException)
        {
            return "not a regular file";
        }
        return null;
    }

    private static string? Describe(int type) => type switch
    {
        Native.S_IFREG => null,
        Native.S_IFDIR => "a folder",
        Native.S_IFIFO => "a pipe",
        Native.S_IFSOCK => "a socket",
        Native.S_IFCHR => "a device",
        Native.S_IFBLK => "a disk device",
        _ => "not a regular file",
    };

    private static class Native
    {
        public const int ENOENT = 2, ENXIO = 6, EPERM = 1, EACCES = 13, ENOTDIR = 20, EINVAL = 22;
        public static readonly int ELOOP = OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD() ? 62 : 40;

        // Read only, never wait (a pipe's open returns at once), never become the terminal of a device, not inherited.
        public static readonly int OpenFlags = OperatingSystem.IsMacOS()
            ? 0x0004 | 0x20000 | 0x1000000
            : 0x800 | 0x100 | 0x80000;

        public const int AT_EMPTY_PATH = 0x1000;
        public const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        public const int S_IFMT = 0xF000, S_IFSOCK = 0xC000, S_IFREG = 0x8000, S_IFBLK = 0x6000, S_IFDIR = 0x4000, S_IFCHR = 0x2000, S_IFIFO = 0x1000;

        [DllImport("libc", SetLastError = true)]
#pragma warning disable SYSLIB1054 // A plain import: the string is marshalled as UTF-8 and nothing else crosses.
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        public static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);

        [DllImport("libc", SetLastError = true)]
        public static extern int fsync(int fd);
#pragma warning restore SYSLIB1054
    }
}

/// <summary>Failures a test makes the file system show, by file name (see <see cref="GuardedFile.Inject"/>).</summary>
public sealed class FileFaults
{
    /// <summary>Files this user may not open, as another user's file with no access for others.</summary>
    public Func<string, bool>? Denied { get; init; }

    /// <summary>Temporary files whose flush to disk fails, as on a failing disk (the name is the temporary file's, "prefs.json.tmp").</summary>
    public Func<string, bool>? FailedFlush { get; init; }
}
