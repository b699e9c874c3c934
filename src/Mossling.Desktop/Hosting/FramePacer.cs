using System.Diagnostics;

namespace Mossling.Desktop.Hosting;

public enum WindowMode
{
    /// <summary>Focused and visible: drawn at 60 frames a second.</summary>
    Focused,

    /// <summary>Visible but another window has the focus: drawn at 15 frames a second.</summary>
    Unfocused,

    /// <summary>Minimised: nothing drawn, the game still updates 10 times a second.</summary>
    Minimised,
}

/// <summary>
/// Paces the loop by sleeping, never spinning: each frame has a deadline one period after the
/// previous deadline, so the rate stays right on average even though a sleep wakes a little late.
/// </summary>
public sealed class FramePacer
{
    /// <summary>After a stall the game takes at most this much time in one frame, so nothing jumps far.</summary>
    public const double MaxFrameSeconds = 0.25;

    /// <summary>
    /// Real time a stall took past the longest frame is given back over the next frames, up to this
    /// much; beyond it (a process stopped for minutes) it is let go rather than raced through.
    /// </summary>
    public const double MaxOwedSeconds = 5.0;

    private long deadline;
    private double owed;

    public FramePacer() => deadline = Stopwatch.GetTimestamp();

    public static double PeriodSeconds(WindowMode mode) => mode switch
    {
        WindowMode.Focused => 1.0 / 60.0,
        WindowMode.Unfocused => 1.0 / 15.0,
        _ => 1.0 / 10.0,
    };

    public static bool Draws(WindowMode mode) => mode != WindowMode.Minimised;

    /// <summary>The frame time the engine is given for a measured real frame time.</summary>
    public static double ClampFrameSeconds(double measured) =>
        double.IsNaN(measured) || measured < 0 ? 0 : Math.Min(measured, MaxFrameSeconds);

    /// <summary>
    /// The frame time the engine is given for a measured one: that and what earlier stalls still
    /// owe, at most <see cref="MaxFrameSeconds"/> a frame. Nothing jumps far, and yet the game's time
    /// keeps up with the real one, so a sleep timer closes the game when it said it would.
    /// </summary>
    public double TakeFrameSeconds(double measured)
    {
        double due = owed + (double.IsNaN(measured) || measured < 0 ? 0 : measured);
        double given = ClampFrameSeconds(due);
        owed = Math.Min(due - given, MaxOwedSeconds);
        return given;
    }

    /// <summary>
    /// The next deadline from the last one. A loop that fell more than a period behind starts
    /// afresh from now instead of racing through the missed frames.
    /// </summary>
    public static long NextDeadline(long previousDeadline, long now, long periodTicks)
    {
        long next = previousDeadline + periodTicks;
        return next < now - periodTicks ? now : next;
    }

    /// <summary>Sleeps until the next frame of <paramref name="mode"/> is due.</summary>
    public void WaitForNextFrame(WindowMode mode)
    {
        long period = (long)(PeriodSeconds(mode) * Stopwatch.Frequency);
        deadline = NextDeadline(deadline, Stopwatch.GetTimestamp(), period);
        long remaining = deadline - Stopwatch.GetTimestamp();
        if (remaining <= 0)
        {
            return;
        }
        // Sleep the whole milliseconds, then give up the rest of the time slice once; the part of a
        // millisecond left over is made up by the next deadline.
        int milliseconds = (int)(remaining * 1000 / Stopwatch.Frequency);
        if (milliseconds > 0)
        {
            Thread.Sleep(milliseconds);
        }
        Thread.Yield();
    }
}
