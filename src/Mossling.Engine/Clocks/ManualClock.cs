namespace Mossling.Engine.Clocks;

/// <summary>A clock that only moves when told to, for tests.</summary>
public sealed class ManualClock : IDeviceClock, ITamperResistantClock
{
    /// <summary>Starts at 2024-01-01 19:00, an ordinary bedtime.</summary>
    public ManualClock()
        : this(new DateTime(2024, 1, 1, 19, 0, 0))
    {
    }

    public ManualClock(DateTime now)
    {
        Now = now;
    }

    public DateTime Now { get; set; }

    /// <summary>Moves the clock; a negative amount sets it back, as a person changing the device clock would.</summary>
    public void Advance(TimeSpan amount) => Now += amount;
}
