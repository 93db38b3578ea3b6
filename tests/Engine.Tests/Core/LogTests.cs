/*
 * Checks where log lines go. One test writes to a real file in a temporary folder and disposes the
 * log midway; the other captures the console log's two writers and compares them with an added
 * sink that receives all the lines.
 */
namespace JellyRain.Engine.Tests.Core;

public sealed class LogTests
{
    [Fact]
    public void A_disposed_log_closes_its_file_and_goes_on_with_its_other_sinks()
    {
        var folder = Directory.CreateTempSubdirectory("jellyrain-log-").FullName;
        try
        {
            var path = Path.Combine(folder, "log.txt");
            var seen = new List<string>();
            var log = new Log();
            log.AddSink((_, text) => seen.Add(text));
            log.AddFileSink(path);
            log.Info("before");
            log.Error("broken");

            log.Dispose();
            log.Info("after");

            // Closed: the file can be opened for writing alone, and holds only what came before.
            using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None)) { }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            // Only the end is compared, as the file puts something before the message; an error is
            // marked with its level, an info line is not.
            Assert.EndsWith(" before", lines[0]);
            Assert.EndsWith(" ERROR broken", lines[1]);
            Assert.Equal(new[] { "before", "broken", "after" }, seen);
        }
        finally
        {
            // Runs even when an assertion fails, so no temporary folder is left behind.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_terminal_gets_warnings_and_errors_but_not_the_developers_traces_or_debug_lines()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        using var log = JellyRain.Engine.Hosting.GameBoot.CreateConsoleLog(output, errors);
        var everything = new List<(LogLevel, string)>();
        log.AddSink((level, text) => everything.Add((level, text)));

        log.Info("start line");
        log.Warn("from another build");
        log.Error("broken");
        log.Debug("raylib: detail");
        log.Trace("FreeUnlockBtn_OnClick");
        // This trace has the Error level and must still stay off the terminal, so filtering by
        // level alone is not enough.
        log.Trace("not enough gold", error: true);

        Assert.Equal("start line\n", output.ToString().ReplaceLineEndings("\n"));
        Assert.Equal("warning: from another build\nerror: broken\n", errors.ToString().ReplaceLineEndings("\n"));
        // The other sinks (log.txt, tests) get every line, the traces at their own level.
        Assert.Contains((LogLevel.Info, "FreeUnlockBtn_OnClick"), everything);
        Assert.Contains((LogLevel.Error, "not enough gold"), everything);
        // Six calls, six entries: no line is lost or doubled on its way to the sink.
        Assert.Equal(6, everything.Count);
    }
}
