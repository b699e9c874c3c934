using System.Diagnostics;
using Mossling.Content.Sounds;

/// <summary>
/// A first start's sound render: every scene sound into a fresh cache on the game's own background
/// pass, with the time it takes, the cache's size and this process's memory at the pass's peak and
/// once the pass has handed its work memory back.
/// </summary>
internal static class SoundBench
{
    public static int Run()
    {
        string cache = Path.Combine(Path.GetTempPath(), "mossling-soundbench-" + Guid.NewGuid().ToString("N"));
        try
        {
            long before = Resident();
            var returned = new ManualResetEventSlim();
            PrepareResult result = SoundLibrary.Prepare(cache, line =>
            {
                if (line.StartsWith("Sound render memory returned", StringComparison.Ordinal))
                {
                    returned.Set();
                }
            }).Wait();
            long peak = Process.GetCurrentProcess().PeakWorkingSet64;
            returned.Wait(TimeSpan.FromSeconds(30));
            long after = Resident();
            long bytes = Directory.EnumerateFiles(Path.Combine(cache, "sounds")).Sum(f => new FileInfo(f).Length);
            Console.WriteLine($"{result.Rendered} clips rendered on {SoundLibrary.RenderWorkers} threads in {result.Elapsed.TotalSeconds:0.0} s; cache {bytes / 1e6:0.0} MB");
            Console.WriteLine($"resident memory: {before / 1e6:0} MB before, {peak / 1e6:0} MB at the peak, {after / 1e6:0} MB after");
            return 0;
        }
        finally
        {
            Directory.Delete(cache, recursive: true);
        }
    }

    private static long Resident()
    {
        using var self = Process.GetCurrentProcess();
        self.Refresh();
        return self.WorkingSet64;
    }
}
