namespace Mossling.Engine.Clocks;

/// <summary>The real device clock: <see cref="DateTime.Now"/>.</summary>
public sealed class DeviceClock : IDeviceClock
{
    public DateTime Now => DateTime.Now;
}
