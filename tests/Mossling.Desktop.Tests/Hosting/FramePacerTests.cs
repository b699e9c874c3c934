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
    // Steady frames pass as they are.
    [InlineData(new[] { 0.016, 0.016 }, new[] { 0.016, 0.016 })]
    // A stall is given back over the next frames, a quarter of a second at most each.
    [InlineData(new[] { 0.6, 0.016, 0.016, 0.016 }, new[] { 0.25, 0.25, 0.132, 0.016 })]
    // Past five seconds owed, the rest is let go: 0.25 at once and 5 s over the next twenty frames.
    [InlineData(new[] { 60.0, 0.0, 0.0, 0.0 }, new[] { 0.25, 0.25, 0.25, 0.25 })]
    // Nonsense owes nothing.
    [InlineData(new[] { double.NaN, -1.0, 0.016 }, new[] { 0.0, 0.0, 0.016 })]
    public void The_time_a_stall_took_comes_back_a_short_frame_at_a_time(double[] measured, double[] given)
    {
        var pacer = new FramePacer();
        double[] taken = Array.ConvertAll(measured, pacer.TakeFrameSeconds);
        Assert.Equal(given, taken, (a, b) => Math.Abs(a - b) < 1e-9);
    }

    [Fact]
    public void Over_a_stall_and_the_frames_after_it_the_game_loses_no_time()
    {
        var pacer = new FramePacer();
        double real = 0, game = pacer.TakeFrameSeconds(1.8);
        real += 1.8;
        for (int i = 0; i < 60; i++)
        {
            real += 1.0 / 60;
            game += pacer.TakeFrameSeconds(1.0 / 60);
        }
        Assert.Equal(real, game, 9);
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
