namespace JellyRain.Engine;

public enum LogLevel
{
    /// <summary>Detail for whoever reads log.txt (the native libraries' own lines); never on the terminal.</summary>
    Debug,
    Info,
    Error,
}

/// <summary>
/// The engine log: plain and error lines, fanned out to sinks (console, file, a test's list). Disposing
/// it closes the files it opened; lines written after that go to the other sinks only.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<Action<LogLevel, string>> sinks = new();
    private readonly List<(StreamWriter Writer, Action<LogLevel, string> Sink)> files = new();
    private readonly List<(LogLevel Level, string Text)> recent = new();

    /// <summary>Keeps the last lines in memory so tests and tools can read them.</summary>
    public int KeepRecent { get; set; } = 500;

    public IReadOnlyList<(LogLevel Level, string Text)> Recent => recent;

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Debug(string text) => Write(LogLevel.Debug, text);

    public void Info(string text) => Write(LogLevel.Info, text);

    public void Error(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        recent.Add((level, text));
        if (recent.Count > KeepRecent) recent.RemoveRange(0, recent.Count - KeepRecent);
        foreach (var sink in sinks)
        {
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
        Action<LogLevel, string> sink = (level, text) => writer.WriteLine($"{DateTime.Now:HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR " : level == LogLevel.Debug ? "debug " : "")}{text}");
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
