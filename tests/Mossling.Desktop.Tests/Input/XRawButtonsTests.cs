using System.Diagnostics;
using System.Runtime.InteropServices;
using Mossling.Desktop.Input;
using Mossling.Desktop.Tests.Hosting;
using Mossling.Desktop.Tests.Support;
using Xunit;

namespace Mossling.Desktop.Tests.Input;

/// <summary>The raw button source against a real X server (the tests' Xvfb), with clicks sent through XTest.</summary>
[Collection(RealInputWindowCollection.Name)]
public class XRawButtonsTests(GameProcess game)
{
    /// <summary>
    /// The source on the tests' display. Right after an earlier test's game and tools quit, the
    /// server may still be dropping their connections and refuse a new one for a moment: asked
    /// again for up to five seconds before the test fails.
    /// </summary>
    private static XRawButtons OpenSource(string display)
    {
        var waited = Stopwatch.StartNew();
        while (true)
        {
            if (XRawButtons.Open(display, out string? problem) is XRawButtons source)
            {
                return source;
            }
            if (waited.Elapsed > TimeSpan.FromSeconds(5))
            {
                throw new InvalidOperationException(problem);
            }
            Thread.Sleep(100);
        }
    }

    [SkippableFact]
    public void Instant_clicks_arrive_as_presses_and_releases_in_order_and_other_buttons_do_not()
    {
        string display = game.RequireDisplay();
        RealInput input = RealInput.Require(display);
        using XRawButtons raw = OpenSource(display);

        input.Run("click", "1");
        input.Run("click", "3");
        input.Run("click", "1");

        Assert.Equal([true, false, true, false], Read(raw, 4));
    }

    [SkippableFact]
    public void With_the_buttons_swapped_for_a_left_hand_the_right_button_is_the_primary_one()
    {
        string display = game.RequireDisplay();
        RealInput input = RealInput.Require(display);
        using XRawButtons raw = OpenSource(display);
        using var mapping = new PointerMapping(display);

        // Swapped after the source opened: it follows the change.
        mapping.SwapFirstAndThird();
        input.Run("click", "3");
        Assert.Equal([true, false], Read(raw, 2));
        input.Run("click", "1");
        Assert.Empty(Read(raw, 0));
    }

    /// <summary>The raw events that arrive within a few seconds: waits for <paramref name="expected"/>, then a little more for any beyond.</summary>
    private static List<bool> Read(XRawButtons raw, int expected)
    {
        var seen = new List<bool>();
        var clock = Stopwatch.StartNew();
        while (seen.Count < expected && clock.Elapsed < TimeSpan.FromSeconds(5))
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
        return seen;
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

/// <summary>Changes the display's pointer button mapping for a test, and puts the one it found back after.</summary>
internal sealed unsafe partial class PointerMapping : IDisposable
{
    private readonly nint display;
    private readonly byte[] original;

    public PointerMapping(string name)
    {
        display = XOpenDisplay(name);
        Assert.True(display != 0, $"cannot connect to {name}");
        byte[] map = new byte[256];
        fixed (byte* m = map)
        {
            original = map[..XGetPointerMapping(display, m, map.Length)];
        }
        Assert.True(original.Length >= 3, "the pointer has fewer than three buttons");
    }

    /// <summary>A left-handed mouse: the physical right button acts as button 1.</summary>
    public void SwapFirstAndThird()
    {
        byte[] map = (byte[])original.Clone();
        (map[0], map[2]) = (map[2], map[0]);
        Set(map);
    }

    private void Set(byte[] map)
    {
        fixed (byte* m = map)
        {
            Assert.Equal(0, XSetPointerMapping(display, m, map.Length));
        }
        _ = XSync(display, 0);
    }

    public void Dispose()
    {
        Set(original);
        _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetPointerMapping(nint display, byte* map, int length);

    [LibraryImport("libX11.so.6")]
    private static partial int XSetPointerMapping(nint display, byte* map, int length);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
