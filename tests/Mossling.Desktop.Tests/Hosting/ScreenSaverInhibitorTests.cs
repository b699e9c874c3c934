/*
 * Checks how ScreenSaverInhibitor turns the game's repeated wish into calls on the session bus.
 * Update only states the wish; the bus work goes on in Pending, which the tests await before they
 * look at the state. The cases go from no reachable bus, through a private bus where nobody
 * answers, to one where FakeScreenSaver records each call. A failure must cost one log line and
 * must not disturb the caller.
 */
using Mossling.Desktop.Hosting;
using Mossling.Desktop.Tests.Support;
using Tmds.DBus.Protocol;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class ScreenSaverInhibitorTests
{
    [Theory]
    [InlineData("")]
    [InlineData("unix:path=/nonexistent/mossling-test-bus")]
    public async Task Without_a_session_bus_it_logs_one_calm_line_and_does_nothing_more(string address)
    {
        var lines = new List<string>();
        // The log callback may run on another thread than the test, hence the lock around the
        // list.
        var inhibitor = new ScreenSaverInhibitor(line => { lock (lines) { lines.Add(line); } }, address);

        inhibitor.Update(true);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        inhibitor.Update(false);
        // Asking again after the failure must neither throw nor add a second line, which
        // Assert.Single checks below.
        inhibitor.Update(true);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        inhibitor.Dispose();

        Assert.False(inhibitor.IsInhibiting);
        Assert.False(inhibitor.IsAvailable);
        string line = Assert.Single(lines);
        Assert.StartsWith("Screen saver: ", line);
        Assert.DoesNotContain("   at ", line);
    }

    [Fact]
    public void Nothing_is_asked_while_the_game_does_not_want_the_screen_kept_awake()
    {
        var lines = new List<string>();
        using var inhibitor = new ScreenSaverInhibitor(lines.Add, "");

        inhibitor.Update(false);

        Assert.True(inhibitor.Pending.IsCompleted);
        // IsAvailable starts out true and turns false only after a failed attempt, and none was
        // made here.
        Assert.True(inhibitor.IsAvailable);
        Assert.Empty(lines);
    }

    [Fact]
    public async Task The_per_frame_call_allocates_nothing_once_the_wish_is_known()
    {
        using var inhibitor = new ScreenSaverInhibitor(_ => { }, "");
        inhibitor.Update(true);
        // The first request allocates, so it has to finish before the measuring starts.
        await inhibitor.Pending;

        // The counter belongs to the current thread. There is no await between the two readings,
        // so both come from the same thread.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            inhibitor.Update(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [SkippableFact]
    public async Task A_session_bus_without_a_screen_saver_is_noted_once_and_the_game_goes_on()
    {
        using PrivateBus bus = PrivateBus.Start();
        var lines = new List<string>();
        var inhibitor = new ScreenSaverInhibitor(line => { lock (lines) { lines.Add(line); } }, bus.Address);

        inhibitor.Update(true);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        inhibitor.Dispose();

        Assert.False(inhibitor.IsInhibiting);
        string line = Assert.Single(lines);
        // The bus itself is reachable here, so the line has to name the missing screen saver.
        Assert.Contains("no screen saver answers", line);
    }

    [SkippableFact]
    public async Task With_a_screen_saver_on_the_bus_it_holds_it_off_while_asked_and_lets_go_after()
    {
        using PrivateBus bus = PrivateBus.Start();
        string address = bus.Address;
        var screenSaver = new FakeScreenSaver();
        using var service = new DBusConnection(address);
        await service.ConnectAsync();
        service.AddMethodHandler(screenSaver);
        // The name is claimed after the handler is added and before the first Update, so a call
        // sent to it finds someone to answer.
        await service.RequestNameAsync(ScreenSaverInhibitor.Service);
        var lines = new List<string>();
        var inhibitor = new ScreenSaverInhibitor(line => { lock (lines) { lines.Add(line); } }, address);

        inhibitor.Update(true);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.True(inhibitor.IsInhibiting);
        // Repeating a wish already met must send nothing: the list at the end has a single Inhibit
        // for this stretch.
        inhibitor.Update(true);
        inhibitor.Update(false);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.False(inhibitor.IsInhibiting);
        inhibitor.Update(true);
        await inhibitor.Pending.WaitAsync(TimeSpan.FromSeconds(10));
        // The wish is still on, so Dispose has to send the last UnInhibit, and before it returns,
        // since the calls are read straight after.
        inhibitor.Dispose();

        Assert.Equal(["Inhibit Mossling", "UnInhibit 42", "Inhibit Mossling", "UnInhibit 42"], screenSaver.Calls);
    }

    /// <summary>Answers the two screen-saver calls the game makes, as a desktop's screen saver would.</summary>
    private sealed class FakeScreenSaver : IPathMethodHandler
    {
        /// <summary>
        /// Filled while bus messages are handled and read by the test, so both sides take the lock
        /// and Calls hands out a copy.
        /// </summary>
        private readonly List<string> calls = new();

        public string Path => ScreenSaverInhibitor.ObjectPath;

        public bool HandlesChildPaths => false;

        public string[] Calls
        {
            get
            {
                lock (calls)
                {
                    return calls.ToArray();
                }
            }
        }

        public ValueTask HandleMethodAsync(MethodContext context)
        {
            Message request = context.Request;
            Reader body = request.GetBodyReader();
            switch (request.MemberAsString)
            {
                case "Inhibit":
                    // Only the first argument, the application's name, is read and recorded.
                    Record("Inhibit " + body.ReadString());
                    using (MessageWriter writer = context.CreateReplyWriter("u"))
                    {
                        // The cookie is fixed at 42, so an UnInhibit 42 in the record proves that
                        // the inhibitor gave back the number it received.
                        writer.WriteUInt32(42);
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                case "UnInhibit":
                    Record("UnInhibit " + body.ReadUInt32());
                    using (MessageWriter writer = context.CreateReplyWriter(null))
                    {
                        context.Reply(writer.CreateMessage());
                    }
                    break;
                default:
                    // An error reply ends the caller's wait at once, where silence would leave it
                    // hanging.
                    context.ReplyUnknownMethodError();
                    break;
            }
            // The reply has already been given, so a completed task is enough.
            return default;
        }

        private void Record(string call)
        {
            lock (calls)
            {
                calls.Add(call);
            }
        }
    }
}
