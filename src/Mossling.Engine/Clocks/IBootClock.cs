namespace Mossling.Engine.Clocks;

/// <summary>Which boot of the machine this is, and how long ago it began.</summary>
/// <param name="BootId">Differs for every boot of the machine.</param>
/// <param name="SinceBoot">Time since the boot began, counting time spent suspended; the wall clock does not move it.</param>
public readonly record struct BootReading(string BootId, TimeSpan SinceBoot);

/// <summary>
/// The machine's boot identity and boot-time clock. Unlike the wall clock, nobody can set it, so
/// within one boot it tells how much time really passed between two runs of the game.
/// </summary>
public interface IBootClock
{
    /// <summary>False when the system cannot say (then each start counts as a new boot).</summary>
    bool TryRead(out BootReading reading);
}
