using System.Globalization;
using System.Text;
using JellyRain.Engine.Storage;

namespace JellyRain.Engine.Hosting;

/// <summary>A replay file that cannot be played; the message names the file and the line.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message) { }
}

/// <summary>
/// What a run starts from: everything besides the player's input and the frame times. (The player's
/// own levels in the data folder are not part of it: a run that plays them replays only where they are.)
/// </summary>
/// <param name="EditorFile">The level file opened for editing: its full path in the run recorded, its name alone in a replay read back.</param>
/// <param name="EditorLevel">That file's text as the recorded run read it, carried by the replay; null when it could not be read.</param>
public sealed record ReplayStart(int Seed, string Scene, bool ReducedMotion, string? Preferences, bool Editor = false, string? EditorFile = null, string? EditorLevel = null);

/// <summary>
/// A recorded run: how it started (<see cref="ReplayStart"/>), then one line a frame with that frame's
/// time step and the input events posted before it. Played back, the same events go into the same
/// frames with the same time steps, so the world ends where the recorded one ended, whatever drives
/// its physics, as long as the game itself is the same.
/// </summary>
/// <remarks>
/// The file is text: a header of "name value" lines, the line "frames", then a line a frame:
/// the time step, then the frame's events ("d X Y", "m X Y", "u X Y", "k KEY", "K KEY", "w N").
/// Floats are written so that they read back bit for bit.
/// </remarks>
public sealed class Replay
{
    public const string FirstLine = "JellyRain replay 1";

    private readonly List<(float Dt, InputEvent[] Events)> frames;
    private int next;

    /// <summary>The line a recorder writes after the last frame of a run that ended (not one that was cut off).</summary>
    public const string EndLine = "end";

    private Replay(string file, ReplayStart start, List<(float, InputEvent[])> frames, string? build, bool complete)
    {
        File = file;
        Start = start;
        this.frames = frames;
        Build = build;
        Complete = complete;
    }

    public string File { get; }
    public ReplayStart Start { get; }
    public int FrameCount => frames.Count;

    /// <summary>The build that recorded it (<see cref="BuildInfo.Id"/>); null for a replay from before builds were written down.</summary>
    public string? Build { get; }

    /// <summary>The recorded run ended and the file says so; false for one cut off (a crash, a kill, a full disk, a file cut short).</summary>
    public bool Complete { get; }

    /// <summary>Posts the next frame's events into <paramref name="input"/> and gives its time step; false after the last frame.</summary>
    public bool NextFrame(Input input, out float dt)
    {
        dt = 0;
        if (next >= frames.Count) return false;
        var (frameDt, events) = frames[next++];
        foreach (var e in events) input.Post(e);
        dt = frameDt;
        return true;
    }

    public static Replay Load(string path)
    {
        string[] lines;
        try
        {
            lines = GuardedFile.ReadText(path, FileLimits.Replay).ReplaceLineEndings("\n").Split('\n');
            if (lines.Length > 0 && lines[^1].Length == 0) lines = lines[..^1];
        }
        catch (FileRefusedException ex)
        {
            throw new ReplayException($"{path}: the replay cannot be read: it {ex.Why}");
        }
        return Parse(lines, path);
    }

    public static Replay Parse(IReadOnlyList<string> lines, string file = "replay")
    {
        string Where(int i) => $"{file}:{i + 1}";
        if (lines.Count == 0 || lines[0].Trim() != FirstLine)
            throw new ReplayException($"{file}: not a JellyRain replay (its first line should be \"{FirstLine}\")");
        int? seed = null;
        string? scene = null;
        bool reduced = false;
        string? prefs = null;
        bool editor = false;
        string? editorFile = null, editorLevel = null;
        int editorFileLine = 0;
        string? build = null;
        int i = 1;
        for (; i < lines.Count && lines[i].Trim() != "frames"; i++)
        {
            var line = lines[i].Trim();
            if (line.Length == 0) continue;
            int space = line.IndexOf(' ');
            string name = space < 0 ? line : line[..space], value = space < 0 ? "" : line[(space + 1)..].Trim();
            switch (name)
            {
                case "seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int s)) throw new ReplayException($"{Where(i)}: the seed '{value}' is not a whole number");
                    seed = s;
                    break;
                case "scene":
                    if (value.Length == 0 || value.Contains("..") || Path.IsPathRooted(value)) throw new ReplayException($"{Where(i)}: '{value}' is not a scene name");
                    scene = value;
                    break;
                case "build":
                    build = value.Length == 0 ? null : value;
                    break;
                case "reduced-motion":
                    reduced = value == "1";
                    break;
                case "prefs":
                    prefs = value == "-" ? null : Decode(value, Where(i));
                    break;
                case "editor":
                    editor = value == "1";
                    break;
                case "editor-file":
                    editorFile = value.Length == 0 ? null : value;
                    editorFileLine = i;
                    break;
                case "editor-level":
                    editorLevel = value == "-" ? null : Decode(value, Where(i));
                    break;
                default:
                    // Lines a later version adds are skipped.
                    break;
            }
        }
        if (seed == null || scene == null) throw new ReplayException($"{file}: the replay's header lacks its {(seed == null ? "seed" : "scene")}");
        if (editorFile != null) editorFile = CarriedLevelName(editorFile, lines, editorFileLine, Where(editorFileLine));
        if (i >= lines.Count) throw new ReplayException($"{file}: the replay has no \"frames\" line");

        var frames = new List<(float, InputEvent[])>();
        var words = new List<string>();
        var events = new List<InputEvent>();
        bool complete = false;
        for (i++; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.Length == 0) continue;
            if (line.Trim() == EndLine)
            {
                complete = true;
                break;
            }
            words.Clear();
            words.AddRange(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (words.Count == 0) continue;
            if (!InputEvent.TryNumber(words[0], out float dt) || dt < 0)
            {
                // A run that was cut off mid-line (a crash, a full disk) plays up to its last whole frame.
                if (i == lines.Count - 1) break;
                throw new ReplayException($"{Where(i)}: '{words[0]}' is not a frame time");
            }
            events.Clear();
            int at = 1;
            while (at < words.Count)
            {
                var e = InputEvent.Read(words, ref at);
                if (e == null)
                {
                    if (i == lines.Count - 1) goto cut;
                    throw new ReplayException($"{Where(i)}: '{string.Join(' ', words.Skip(at))}' is not an input event");
                }
                events.Add(e.Value);
            }
            frames.Add((dt, events.ToArray()));
        }
    cut:
        return new Replay(file, new ReplayStart(seed.Value, scene, reduced, prefs, editor, editorFile, editorLevel), frames, build, complete);
    }

    /// <summary>
    /// The name of the level a replay opens for editing. A replay opens no file of its own choosing:
    /// the level must travel inside it (an "editor-level" line, written since replays carry it), and
    /// its name is a plain file name, never a path.
    /// </summary>
    private static string CarriedLevelName(string named, IReadOnlyList<string> lines, int at, string where)
    {
        bool carried = false;
        for (int i = 1; i < lines.Count && lines[i].Trim() != "frames"; i++) carried |= lines[i].TrimStart().StartsWith("editor-level ", StringComparison.Ordinal);
        if (!carried)
            throw new ReplayException($"{where}: the replay names a level file to edit ({SavedText.Show(named)}) but does not carry the level; a replay opens no file outside itself");
        string name = named.Replace('\\', '/');
        name = name[(name.LastIndexOf('/') + 1)..];
        if (name.Length == 0 || name is "." or ".." || name.Any(char.IsControl) || name.Length > 255)
            throw new ReplayException($"{where}: '{SavedText.Show(named)}' is not a level file name");
        return name;
    }

    private static string Decode(string base64, string where)
    {
        try
        {
            return Encoding.UTF8.GetString(Convert.FromBase64String(base64));
        }
        catch (FormatException)
        {
            throw new ReplayException($"{where}: the saved preferences are damaged");
        }
    }

    /// <summary>The header lines of a run that starts from <paramref name="start"/>.</summary>
    public static string Header(ReplayStart start)
    {
        var text = new StringBuilder();
        text.Append(FirstLine).Append('\n');
        text.Append("build ").Append(BuildInfo.Id).Append('\n');
        text.Append("seed ").Append(start.Seed.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("scene ").Append(start.Scene).Append('\n');
        text.Append("reduced-motion ").Append(start.ReducedMotion ? '1' : '0').Append('\n');
        text.Append("prefs ").Append(start.Preferences == null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(start.Preferences))).Append('\n');
        if (start.Editor) text.Append("editor 1\n");
        if (start.EditorFile != null)
        {
            // The level goes in whole, so that the replay plays it from itself; its path stays on this machine.
            text.Append("editor-file ").Append(Path.GetFileName(start.EditorFile).ReplaceLineEndings(" ")).Append('\n');
            text.Append("editor-level ").Append(start.EditorLevel == null ? "-" : Convert.ToBase64String(Encoding.UTF8.GetBytes(start.EditorLevel))).Append('\n');
        }
        text.Append("frames\n");
        return text.ToString();
    }
}

/// <summary>
/// Writes a run as it goes to one or more replay files: listens to the world's input and writes a
/// line for every frame (<see cref="Frame"/>, called just before the frame's tick). The files are
/// flushed about once a second, so a run that crashes leaves all but its last moments.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    private const int FlushEveryFrames = 60;

    private readonly List<(string Path, TextWriter Writer)> writers = new();
    private readonly List<InputEvent> pending = new();
    private readonly StringBuilder line = new();
    private readonly Log log;
    private Input? input;
    private int sinceFlush;

    private readonly Action<TextWriter> writeLine, flush, writeEnd;

    public ReplayRecorder(Log log)
    {
        this.log = log;
        writeLine = w => w.Write(line);
        writeEnd = w => w.Write(Replay.EndLine + "\n");
        flush = w => w.Flush();
    }

    public IEnumerable<string> Files => writers.Select(w => w.Path);

    /// <summary>Starts a file; false (and a log line) when it cannot be written.</summary>
    public bool AddFile(string path, ReplayStart start)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder) && !Directory.Exists(folder)) throw new DirectoryNotFoundException($"no folder {folder}");
            // A fresh file: whatever stood at the name (an old run, a planted link) is removed, never written through.
            File.Delete(path);
            var writer = new StreamWriter(new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read), new UTF8Encoding(false));
            writer.Write(Replay.Header(start));
            writers.Add((path, writer));
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            log.Error($"the replay {path} cannot be written ({ex.Message}); this run is not recorded there");
            return false;
        }
    }

    public void Attach(Input worldInput)
    {
        input = worldInput;
        input.Posted += pending.Add;
    }

    /// <summary>Writes the frame about to be ticked: its time step and the events posted since the last frame.</summary>
    public void Frame(float dt)
    {
        line.Clear();
        line.Append(InputEvent.Number(dt));
        foreach (var e in pending) line.Append(' ').Append(e.ToString());
        pending.Clear();
        line.Append('\n');
        Write(writeLine);
        if (++sinceFlush >= FlushEveryFrames) Flush();
    }

    public void Flush()
    {
        sinceFlush = 0;
        Write(flush);
    }

    private void Write(Action<TextWriter> action)
    {
        for (int i = writers.Count - 1; i >= 0; i--)
        {
            try
            {
                action(writers[i].Writer);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                log.Error($"the replay {writers[i].Path} could not be written on ({ex.Message}); it ends here");
                try { writers[i].Writer.Dispose(); } catch (IOException) { }
                writers.RemoveAt(i);
            }
        }
    }

    /// <summary>Marks every file as a whole run (the line <see cref="Replay.EndLine"/>), then closes them.</summary>
    public void Dispose()
    {
        if (input != null) input.Posted -= pending.Add;
        input = null;
        Write(writeEnd);
        Flush();
        foreach (var (_, writer) in writers)
        {
            try { writer.Dispose(); } catch (IOException) { }
        }
        writers.Clear();
    }
}
