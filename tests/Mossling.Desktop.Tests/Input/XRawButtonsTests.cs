using System.Diagnostics;
using Mossling.Desktop.Input;
using Mossling.Desktop.Tests.Hosting;
using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Input;

/// <summary>The raw button source against a real X server (the tests' Xvfb), with clicks sent through XTest.</summary>
[Collection(RealInputWindowCollection.Name)]
public class XRawButtonsTests(GameProcess game)
{
    [SkippableFact]
    public void Instant_clicks_arrive_as_presses_and_releases_in_order_and_other_buttons_do_not()
    {
        string display = game.RequireDisplay();
        RealInput input = RealInput.Require(display);
        using XRawButtons raw = XRawButtons.Open(display, out string? problem) ?? throw new InvalidOperationException(problem);

        input.Run("click", "1");
        input.Run("click", "3");
        input.Run("click", "1");

        var seen = new List<bool>();
        var clock = Stopwatch.StartNew();
        while (seen.Count < 4 && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            if (raw.TryNext(out bool pressed))
            {
                seen.Add(pressed);
            }
            else
            {
                Thread.Sleep(10);
            }
        }
        Thread.Sleep(200);
        while (raw.TryNext(out bool pressed))
        {
            seen.Add(pressed);
        }

        Assert.Equal([true, false, true, false], seen);
    }

    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":4093", "refused a second connection")]
    public void Without_a_display_to_listen_on_there_is_no_source_and_a_reason(string? display, string reason)
    {
        Assert.Null(XRawButtons.Open(display, out string? problem));
        Assert.Contains(reason, problem);
    }
}
