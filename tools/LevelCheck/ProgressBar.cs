using System.Diagnostics;

namespace JellyRain.LevelCheck;

/// <summary>
/// A progress bar on the error stream: redrawn in place on a terminal, a line every tenth of the
/// way when the stream goes to a file. Safe to call from several threads.
/// </summary>
public sealed class ProgressBar(int total, TextWriter output)
{
    private const int Width = 30;
    private readonly object gate = new();
    private readonly Stopwatch clock = Stopwatch.StartNew();
    private readonly bool inPlace = output == Console.Error && !Console.IsErrorRedirected;
    private int done;
    private int lastTenth = -1;
    private string current = "";

    public void Working(string what)
    {
        lock (gate)
        {
            current = what;
            if (inPlace) Draw();
        }
    }

    public void Step()
    {
        lock (gate)
        {
            done++;
            if (inPlace)
            {
                Draw();
                return;
            }
            int tenth = done * 10 / Math.Max(1, total);
            if (tenth == lastTenth) return;
            lastTenth = tenth;
            output.WriteLine(Line());
        }
    }

    /// <summary>Clears the bar from a terminal.</summary>
    public void Done()
    {
        lock (gate)
        {
            if (inPlace) output.Write("\r" + new string(' ', Math.Min(Console.BufferWidth - 1, 100)) + "\r");
            output.Flush();
        }
    }

    private void Draw()
    {
        string line = Line();
        int room = Math.Max(20, Console.BufferWidth - 1);
        if (line.Length > room) line = line[..room];
        output.Write("\r" + line.PadRight(room));
        output.Flush();
    }

    private string Line()
    {
        int filled = total == 0 ? Width : done * Width / total;
        double seconds = clock.Elapsed.TotalSeconds;
        string eta = done == 0 ? "" : $", about {seconds / done * (total - done):0} s to go";
        return $"[{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} runs, {seconds:0} s{eta}  {current}";
    }
}
