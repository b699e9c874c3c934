namespace Mossling.Engine.Clocks;

/// <summary>
/// A boot clock that only moves when told to, for tests. It is also an elapsed source, so one
/// object moves both the time between runs and the time within one.
/// </summary>
public sealed class ManualBootClock : IBootClock, IElapsedSource
{
    private int boots = 1;

    public string BootId => $"test-boot-{boots}";

    public TimeSpan SinceBoot { get; private set; } = TimeSpan.FromMinutes(3);

    public TimeSpan Elapsed => SinceBoot;

    /// <summary>False makes the clock unreadable, as on a system without one.</summary>
    public bool Available { get; set; } = true;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="amount"/> is negative: the boot clock cannot go back.</exception>
    public void Advance(TimeSpan amount)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(amount, TimeSpan.Zero);
        SinceBoot += amount;
    }

    /// <summary>A new boot: a new identity and a clock that starts again near zero. Between runs only: as an elapsed source it steps back.</summary>
    public void Reboot()
    {
        boots++;
        SinceBoot = TimeSpan.FromSeconds(40);
    }

    public bool TryRead(out BootReading reading)
    {
        reading = new BootReading(BootId, SinceBoot);
        return Available;
    }
}
