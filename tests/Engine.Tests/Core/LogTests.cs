/*
 * Checks that disposing a Log releases its file while its callback sinks go on receiving messages.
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
            // This sink gets the bare message, whereas a line in the file has text in front of it,
            // which is why the file is checked with EndsWith.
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
            Assert.EndsWith(" before", lines[0]);
            Assert.EndsWith(" ERROR broken", lines[1]);
            Assert.Equal(new[] { "before", "broken", "after" }, seen);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
