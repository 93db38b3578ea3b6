namespace JellyRain.Engine;

public enum LogLevel
{
    /// <summary>Detail for whoever reads log.txt (the native libraries' own lines); never on the terminal.</summary>
    Debug,
    Info,

    /// <summary>Something the player or a maintainer should know, though the run goes on (a replay from another build).</summary>
    Warning,
    Error,
}

/// <summary>
/// The engine log: plain and error lines, fanned out to sinks (console, file, a test's list). Disposing
/// it closes the files it opened; lines written after that go to the other sinks only.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<LogLevel, string>> sinks = new();

    /// <summary>Sinks that leave out the developer's traces (<see cref="Trace"/>): the terminal.</summary>
    private readonly HashSet<Action<LogLevel, string>> withoutTraces = new();
    private readonly List<(StreamWriter Writer, Action<LogLevel, string> Sink)> files = new();
    private readonly List<(LogLevel Level, string Text)> recent = new();

    /// <summary>Keeps the last lines in memory so tests and tools can read them.</summary>
    public int KeepRecent { get; set; } = 500;

    public IReadOnlyList<(LogLevel Level, string Text)> Recent => recent;

    /// <summary>Keep the native libraries' own detail too, not only their warnings and errors (<c>--log-level debug</c>).</summary>
    public bool LibraryDetail { get; set; }

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    /// <summary>A sink for the player's eyes: it gets every line but the developer's traces.</summary>
    public void AddSinkWithoutTraces(Action<LogLevel, string> sink)
    {
        sinks.Add(sink);
        withoutTraces.Add(sink);
    }

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Warn(string text) => Write(LogLevel.Warning, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>
    /// A developer's trace (a handler's name, a toggle's new state): a plain line, or an error line,
    /// for log.txt and whoever reads the log in code, kept off the terminal.
    /// </summary>
    public void Trace(string text, bool error = false) => Write(error ? LogLevel.Error : LogLevel.Info, text, trace: true);

    public void Write(LogLevel level, string text) => Write(level, text, trace: false);

    private void Write(LogLevel level, string text, bool trace)
    {
        recent.Add((level, text));
        if (recent.Count > KeepRecent) recent.RemoveRange(0, recent.Count - KeepRecent);
        foreach (var sink in sinks)
        {
            if (trace && withoutTraces.Contains(sink)) continue;
            try
            {
                sink(level, text);
            }
            catch (IOException)
            {
                // A full disk or closed console must not stop the game.
            }
        }
    }

    public bool Contains(string text) => recent.Any(line => line.Text == text);

    /// <summary>Console plus a log file; the file is appended to and flushed at every line.</summary>
    public void AddFileSink(string path)
    {
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        var writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        Action<LogLevel, string> sink = (level, text) => writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {level switch { LogLevel.Error => "ERROR ", LogLevel.Warning => "WARNING ", LogLevel.Debug => "debug ", _ => "" }}{text}");
        files.Add((writer, sink));
        AddSink(sink);
    }

    public void Dispose()
    {
        foreach (var (writer, sink) in files)
        {
            sinks.Remove(sink);
            try
            {
                writer.Dispose();
            }
            catch (IOException)
            {
                // The last line could not be written out; the file is closed all the same.
            }
        }
        files.Clear();
    }
}
