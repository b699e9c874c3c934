/*
 * Checks which addresses may be handed to the desktop's opener, and how the result of opening one
 * is reported. The tests that start a process put a small shell script in the opener's place, in a
 * temporary folder, so its exit code, duration and recorded calls are under their control. Opening
 * runs on after OpenUrl returns, so they poll IsOpeningUrl before checking the outcome.
 */
using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class XdgOpenPlatformServicesTests
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org", true)]
    [InlineData("HTTPS://EXAMPLE.ORG/A?b=c", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("mailto:someone@example.org", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("example.org", false)]
    [InlineData("https://", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string url, bool opened)
    {
        Assert.Equal(opened, XdgOpenPlatformServices.IsWebAddress(url));
    }

    [Fact]
    public void A_refused_address_is_logged_and_nothing_is_started()
    {
        var lines = new List<string>();
        var platform = new XdgOpenPlatformServices(lines.Add);

        platform.OpenUrl("file:///etc/passwd");

        Assert.Contains(lines, l => l.Contains("Refused", StringComparison.Ordinal) && l.Contains("file:///etc/passwd", StringComparison.Ordinal));
    }

    [SkippableTheory]
    [InlineData("exit 0", true)]
    [InlineData("exit 3", false)]
    [InlineData("missing", false)]
    [InlineData("refused", false)]
    [InlineData("still opening", false)]
    public void Whether_a_browser_took_the_page_is_told_once_and_only_on_the_main_loop(string how, bool opened)
    {
        // Skip.If ends the test by throwing, but the platform analyzer cannot know that. The
        // return makes it plain that WithOpener, marked unsupported on Windows, is reached only on
        // Linux.
        if (!OperatingSystem.IsLinux())
        {
            Skip.If(true, "the stand-in opener is a shell script");
            return;
        }
        // The short sleep keeps the first opener running while the "still opening" row makes its
        // second request. Only "exit 3" changes the script; the other failures come from the path,
        // the address or the timing.
        WithOpener($"sleep 0.2\n{(how == "exit 3" ? "exit 3" : "exit 0")}\n", (folder, opener) =>
        {
            var mainLoop = new System.Collections.Concurrent.ConcurrentQueue<Action>();
            var platform = new XdgOpenPlatformServices(_ => { }, how == "missing" ? Path.Combine(folder, "none") : opener, mainLoop.Enqueue);
            var told = new List<bool>();

            // This first request passes no callback, so the list can only receive the answer to
            // the second one.
            if (how == "still opening")
            {
                platform.OpenUrl("https://example.org/first");
            }
            platform.OpenUrl(how == "refused" ? "file:///etc/passwd" : "https://example.org/", told.Add);
            // Both conditions are needed: a refused address may leave nothing opening, yet its
            // answer must still arrive in the queue.
            Assert.True(SpinWait.SpinUntil(() => !platform.IsOpeningUrl && !mainLoop.IsEmpty, TimeSpan.FromSeconds(10)));
            // Nothing is told off the loop: only running what was posted tells.
            Assert.Empty(told);
            while (mainLoop.TryDequeue(out Action? posted))
            {
                posted();
            }

            // Comparing the whole list also catches a callback that is run twice.
            Assert.Equal([opened], told);
        });
    }

    /// <summary>Runs <paramref name="test"/> with a stand-in for xdg-open running <paramref name="script"/>, in a folder of its own.</summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static void WithOpener(string script, Action<string, string> test)
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            string opener = Path.Combine(folder, "opener");
            File.WriteAllText(opener, "#!/bin/sh\n" + script);
            // A newly written file has no execute permission, and without it the script could not
            // be started.
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            test(folder, opener);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [SkippableFact]
    public void A_page_asked_for_while_the_last_one_is_opening_starts_nothing_and_the_next_after_it_does()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip.If(true, "the stand-in opener is a shell script");
            return;
        }
        // A stand-in for xdg-open that notes each start beside itself and takes a moment to hand over, as a browser starting does.
        WithOpener("echo \"$1\" >> \"$(dirname \"$0\")/calls\"\nsleep 0.6\n", (folder, opener) =>
        {
            var lines = new List<string>();
            // The log callback may run on another thread than the test's, so writing and reading
            // the list take the same lock.
            var platform = new XdgOpenPlatformServices(line => { lock (lines) { lines.Add(line); } }, opener);

            platform.OpenUrl("https://example.org/a");
            // Asked for at once, while the first opener is still in its 0.6 second sleep, so this
            // page must be dropped rather than queued.
            platform.OpenUrl("https://example.org/b");
            Assert.True(platform.IsOpeningUrl);
            Assert.True(SpinWait.SpinUntil(() => !platform.IsOpeningUrl, TimeSpan.FromSeconds(10)));
            platform.OpenUrl("https://example.org/c");
            Assert.True(SpinWait.SpinUntil(() => !platform.IsOpeningUrl, TimeSpan.FromSeconds(10)));

            // The script appends one line per start, so exactly a and c in this order shows that b
            // was neither started nor kept for later.
            Assert.Equal(["https://example.org/a", "https://example.org/c"], File.ReadAllLines(Path.Combine(folder, "calls")));
            lock (lines)
            {
                Assert.Contains(lines, l => l.Contains("Still opening", StringComparison.Ordinal) && l.Contains("example.org/b", StringComparison.Ordinal));
            }
        });
    }
}
