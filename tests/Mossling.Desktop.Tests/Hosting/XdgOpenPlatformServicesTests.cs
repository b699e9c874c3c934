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

    [SkippableFact]
    public void A_page_asked_for_while_the_last_one_is_opening_starts_nothing_and_the_next_after_it_does()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip.If(true, "the stand-in opener is a shell script");
            return;
        }
        string folder = Path.Combine(Path.GetTempPath(), "mossling-open-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // A stand-in for xdg-open that notes each start and takes a moment to hand over, as a browser starting does.
            string opener = Path.Combine(folder, "opener");
            string calls = Path.Combine(folder, "calls");
            File.WriteAllText(opener, $"#!/bin/sh\necho \"$1\" >> '{calls}'\nsleep 0.6\n");
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            var lines = new List<string>();
            var platform = new XdgOpenPlatformServices(line => { lock (lines) { lines.Add(line); } }, opener);

            platform.OpenUrl("https://example.org/a");
            platform.OpenUrl("https://example.org/b");
            Assert.True(platform.IsOpeningUrl);
            Assert.True(SpinWait.SpinUntil(() => !platform.IsOpeningUrl, TimeSpan.FromSeconds(10)));
            platform.OpenUrl("https://example.org/c");
            Assert.True(SpinWait.SpinUntil(() => !platform.IsOpeningUrl, TimeSpan.FromSeconds(10)));

            Assert.Equal(["https://example.org/a", "https://example.org/c"], File.ReadAllLines(calls));
            lock (lines)
            {
                Assert.Contains(lines, l => l.Contains("Still opening", StringComparison.Ordinal) && l.Contains("example.org/b", StringComparison.Ordinal));
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
