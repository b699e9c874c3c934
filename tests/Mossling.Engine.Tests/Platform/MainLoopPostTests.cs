/*
 * Checks that actions posted from another thread wait for the host's next frame and then run in
 * order on the thread that calls it, while one that throws is recorded and does not stop those
 * behind it.
 */
using Mossling.Engine.Hosting;
using Xunit;

namespace Mossling.Engine.Tests.Platform;

public sealed class MainLoopPostTests
{
    [Fact]
    public async Task What_other_threads_post_runs_in_order_on_the_next_frame_and_one_failure_costs_the_rest_nothing()
    {
        using var host = new HeadlessHost();
        var ran = new List<(string What, int Thread)>();
        await Task.Run(() =>
        {
            host.Engine.Application.Post(() => ran.Add(("first", Environment.CurrentManagedThreadId)));
            host.Engine.Application.Post(() => throw new InvalidOperationException("a broken report"));
            host.Engine.Application.Post(() => ran.Add(("second", Environment.CurrentManagedThreadId)));
        });
        Assert.Empty(ran);

        // Read after the await, because the test may continue on a different thread from the one
        // it began on.
        int loop = Environment.CurrentManagedThreadId;
        host.Frame();

        Assert.Equal([("first", loop), ("second", loop)], ran);
        Assert.Single(host.Engine.Exceptions);
    }
}
