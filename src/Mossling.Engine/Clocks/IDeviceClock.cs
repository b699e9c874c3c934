namespace Mossling.Engine.Clocks;

/// <summary>The device's local date and time, as set by whoever holds the device.</summary>
public interface IDeviceClock
{
    DateTime Now { get; }
}
