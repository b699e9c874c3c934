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
}
