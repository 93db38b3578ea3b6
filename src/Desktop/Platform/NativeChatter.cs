using System.Runtime.InteropServices;
using JellyRain.Engine;
using Raylib_cs;

namespace JellyRain.Desktop.Platform;

/// <summary>
/// The native libraries' own lines (Raylib's, and what the sound and graphics libraries print while
/// the device and the window open, such as ALSA's complaints on a machine without a sound card) go to
/// the log at debug level, never to the terminal. log.txt keeps Raylib's warnings and errors; the
/// rest of their detail only with <c>--log-level debug</c> (<see cref="Log.LibraryDetail"/>).
/// </summary>
internal static unsafe partial class NativeChatter
{
    private const int StandardError = 2;

    /// <summary>Raylib also writes from the thread that decodes pictures: lines wait here for the main thread.</summary>
    private static readonly System.Collections.Concurrent.ConcurrentQueue<string> Waiting = new();

    private static Log? log;
    private static int mainThread;

    /// <summary>Sends Raylib's trace lines to the log from now on (see <see cref="Flush"/>).</summary>
    public static void RouteRaylib(Log target)
    {
        log = target;
        mainThread = Environment.CurrentManagedThreadId;
        Raylib.SetTraceLogLevel(TraceLogLevel.All);
        Raylib.SetTraceLogCallback(&OnRaylibLine);
    }

    /// <summary>Writes the lines that came since the last call; on the main thread, which owns the log.</summary>
    public static void Flush()
    {
        while (Waiting.TryDequeue(out var line)) log?.Debug(line);
    }

    /// <summary>Raylib's own level of a warning (LOG_WARNING); errors and fatal lines are above it.</summary>
    private const int RaylibWarning = 4;

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    private static void OnRaylibLine(int level, sbyte* format, sbyte* args)
    {
        try
        {
            if (level < RaylibWarning && log is not { LibraryDetail: true }) return;
            const int Size = 1024;
            sbyte* buffer = stackalloc sbyte[Size];
            int n = OperatingSystem.IsWindows() ? WindowsVsnPrintf(buffer, Size, format, (nint)args) : VsnPrintf(buffer, Size, format, (nint)args);
            var text = n < 0 ? Marshal.PtrToStringUTF8((nint)format) : Marshal.PtrToStringUTF8((nint)buffer);
            // On the main thread at once, so that a crash inside the library leaves its last words in log.txt.
            if (Environment.CurrentManagedThreadId == mainThread)
            {
                Flush();
                log?.Debug("raylib: " + text);
            }
            else
            {
                Waiting.Enqueue("raylib: " + text);
            }
        }
        catch
        {
            // A line that cannot be written must not unwind into native code.
        }
    }

    /// <summary>Runs <paramref name="action"/> with the process's standard error caught, then logs what was printed, line by line.</summary>
    public static T Capture<T>(Log target, string source, Func<T> action)
    {
        // Caught always, to keep them off the terminal; kept in log.txt only with --log-level debug.
        if (!OperatingSystem.IsLinux()) return action();
        string? file = null;
        int saved = -1;
        try
        {
            file = Path.Combine(Path.GetTempPath(), $"jellyrain-{Environment.ProcessId}-{Guid.NewGuid():N}.txt");
            int fd = Open(file, 0x241 /* O_WRONLY | O_CREAT | O_TRUNC */, 0x180 /* 0600 */);
            if (fd >= 0)
            {
                saved = Dup(StandardError);
                if (saved < 0 || Dup2(fd, StandardError) < 0) saved = CloseAndFail(saved);
                _ = Close(fd);
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or IOException)
        {
            saved = -1;
        }
        try
        {
            return action();
        }
        finally
        {
            if (saved >= 0)
            {
                _ = Dup2(saved, StandardError);
                _ = Close(saved);
            }
            if (file != null)
            {
                try
                {
                    if (saved >= 0 || File.Exists(file))
                    {
                        foreach (var line in File.ReadLines(file))
                        {
                            if (line.Length > 0 && target.LibraryDetail) target.Debug($"{source}: {line}");
                        }
                    }
                    File.Delete(file);
                }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                }
            }
        }
    }

    private static int CloseAndFail(int saved)
    {
        if (saved >= 0) _ = Close(saved);
        return -1;
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    private static partial int VsnPrintf(sbyte* buffer, nuint size, sbyte* format, nint args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    private static partial int WindowsVsnPrintf(sbyte* buffer, nuint size, sbyte* format, nint args);

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int Dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int Dup2(int fd, int fd2);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
