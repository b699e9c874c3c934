using Mossling.Desktop.Hosting;
using Xunit;

namespace Mossling.Desktop.Tests.Hosting;

public class FramePacerTests
{
    [Theory]
    [InlineData(WindowMode.Focused, 60)]
    [InlineData(WindowMode.Unfocused, 15)]
    [InlineData(WindowMode.Minimised, 10)]
    public void Each_window_mode_has_its_rate(WindowMode mode, int perSecond)
    {
        Assert.Equal(1.0 / perSecond, FramePacer.PeriodSeconds(mode), 9);
    }

    [Theory]
    [InlineData(WindowMode.Focused, true)]
    [InlineData(WindowMode.Unfocused, true)]
    [InlineData(WindowMode.Minimised, false)]
    public void Only_a_minimised_window_goes_undrawn(WindowMode mode, bool draws)
    {
        Assert.Equal(draws, FramePacer.Draws(mode));
    }

    [Theory]
    [InlineData(0.016, 0.016)]
    [InlineData(0.25, 0.25)]
    [InlineData(3.0, 0.25)]
    [InlineData(600.0, 0.25)]
    [InlineData(-1.0, 0.0)]
    [InlineData(double.NaN, 0.0)]
    public void A_stall_reaches_the_game_as_a_short_frame(double measured, double expected)
    {
        Assert.Equal(expected, FramePacer.ClampFrameSeconds(measured));
    }

    [Theory]
    // On time: the next deadline is one period after the last, whatever the sleep's lateness.
    [InlineData(1000, 1010, 100, 1100)]
    [InlineData(1000, 1099, 100, 1100)]
    // Slightly behind: still scheduled from the last deadline, so the average rate holds.
    [InlineData(1000, 1150, 100, 1100)]
    // Far behind (after a stall): start again from now instead of rushing through missed frames.
    [InlineData(1000, 1500, 100, 1500)]
    public void Deadlines_keep_the_rate_without_catching_up_bursts(long previous, long now, long period, long expected)
    {
        Assert.Equal(expected, FramePacer.NextDeadline(previous, now, period));
    }
}
