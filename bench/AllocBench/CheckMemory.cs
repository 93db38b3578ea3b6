using System.Diagnostics;
using JellyRain.Game.Editor;
using JellyRain.LevelCheck;

namespace JellyRain.AllocBench;

/// <summary>
/// What the editor's Check keeps after it is done: presses of the button one after another (each
/// plays level 1 from a file 10 times on 4 worker threads, as the button does), and after each the
/// managed heap after a full collection and the process's working set.
/// </summary>
internal static class CheckMemory
{
    public static int Run(string assets, int presses)
    {
        var file = Path.Combine(Path.GetTempPath(), $"jellyrain-check-bench-{Environment.ProcessId}.json");
        File.Copy(Path.Combine(assets, "Level", "Level1.json"), file, overwrite: true);
        try
        {
            var checker = new LevelChecker();
            long firstHeap = 0;
            for (int press = 1; press <= presses; press++)
            {
                var clock = Stopwatch.StartNew();
                var check = BackgroundCheck.Start(checker, file, assets, runs: 10, threads: 4);
                while (!check.Finished) Thread.Sleep(10);
                if (check.Error != null)
                {
                    Console.Error.WriteLine($"AllocBench: the check failed: {check.Error}");
                    return 1;
                }
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long heap = GC.GetTotalMemory(forceFullCollection: true);
                if (press == 1) firstHeap = heap;
                using var self = Process.GetCurrentProcess();
                Console.WriteLine($"check {press,2}: {clock.Elapsed.TotalSeconds,5:0.0} s, {check.Verdict?.Summary}; heap {heap / 1048576.0,6:0.0} MB ({(heap - firstHeap) / 1048576.0:+0.0;-0.0;0.0} MB since the first), working set {self.WorkingSet64 / 1048576.0:0} MB");
            }
            return 0;
        }
        finally
        {
            File.Delete(file);
        }
    }
}
