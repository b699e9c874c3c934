namespace Mossling.Engine.Clocks;

/// <summary>
/// Local date and time that never goes backwards, even when the device clock is set back,
/// and that is not moved by device clock changes while the game runs.
/// </summary>
public interface ITamperResistantClock
{
    DateTime Now { get; }
}
