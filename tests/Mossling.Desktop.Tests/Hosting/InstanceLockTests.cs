/*
 * Takes real locks on temporary folders to check who gets a folder, who is refused and when it
 * becomes free again. xUnit builds a new instance for each test, so each has its own folder and
 * log, and Dispose deletes the folder once the test's own locks are released.
 */
using System.Diagnostics;
using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public sealed class InstanceLockTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-lock-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> log = new();

    public InstanceLockTests() => Directory.CreateDirectory(folder);

    [Fact]
    public void A_second_take_of_a_held_folder_is_refused_and_asks_the_holder_for_its_window()
    {
        using (InstanceLock? first = InstanceLock.Take(folder, log.Add, out string? none))
        {
            Assert.NotNull(first);
            Assert.Null(none);

            // flock locks belong to the open file, so a second open in this process conflicts as another process would.
            Assert.Null(InstanceLock.Take(folder, log.Add, out string? refusal));
            Assert.Contains($"already running on the data folder \"{folder}\" (process {Environment.ProcessId})", refusal);
            Assert.Contains("brought to the front", refusal);
            Assert.Contains(log, l => l.StartsWith("Second start refused", StringComparison.Ordinal));

            var waited = Stopwatch.StartNew();
            // The request reaches the holder some time after the refusal, so it is polled for up
            // to ten seconds.
            while (!first.TakeRaiseRequest())
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(10), "the raise request never arrived");
                Thread.Sleep(20);
            }
            // Taking the request uses it up: one refused start gives one true, then false.
            Assert.False(first.TakeRaiseRequest());
        }

        // Released with the holder: the next start takes it.
        using InstanceLock? next = InstanceLock.Take(folder, log.Add, out string? after);
        Assert.NotNull(next);
        Assert.Null(after);
    }

    [Fact]
    public void A_start_while_the_holder_is_quitting_waits_for_it_instead_of_refusing()
    {
        InstanceLock quitting = InstanceLock.Take(folder, log.Add, out _)!;
        // Fires once, 200 ms from now, on a pool thread, while the Take below is already under
        // way. That Take succeeds only by waiting past the release.
        using var released = new Timer(_ => quitting.Dispose(), null, 200, Timeout.Infinite);

        using InstanceLock? next = InstanceLock.Take(folder, log.Add, out string? refusal);

        Assert.NotNull(next);
        Assert.Null(refusal);
    }

    [Fact]
    public void Another_folder_is_not_held()
    {
        // Nested inside the held folder, which shows that a lock does not reach down to
        // subfolders, and lets the one recursive delete remove both.
        string other = Path.Combine(folder, "other");
        Directory.CreateDirectory(other);

        using InstanceLock? first = InstanceLock.Take(folder, log.Add, out _);
        using InstanceLock? second = InstanceLock.Take(other, log.Add, out string? refusal);

        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.Null(refusal);
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
