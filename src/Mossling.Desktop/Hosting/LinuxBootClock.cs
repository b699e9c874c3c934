using Mossling.Engine.Clocks;

namespace Mossling.Desktop.Hosting;

/// <summary>
/// The boot identity from /proc/sys/kernel/random/boot_id (new at every boot) and CLOCK_BOOTTIME
/// (which keeps counting while the machine is suspended and cannot be set by anyone).
/// </summary>
public sealed class LinuxBootClock : IBootClock
{
    private const string BootIdPath = "/proc/sys/kernel/random/boot_id";

    private readonly string? bootId = ReadBootId();

    public bool TryRead(out BootReading reading)
    {
        if (bootId is not null && SystemElapsedSource.TryReadBootTime(out TimeSpan sinceBoot))
        {
            reading = new BootReading(bootId, sinceBoot);
            return true;
        }
        reading = default;
        return false;
    }

    private static string? ReadBootId()
    {
        try
        {
            string id = File.ReadAllText(BootIdPath).Trim();
            // A UUID; anything else is not the file we know.
            return Guid.TryParse(id, out _) ? id : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return null;
        }
    }
}
