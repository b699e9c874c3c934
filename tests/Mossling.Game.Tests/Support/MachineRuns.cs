using Mossling.Engine.Clocks;
using Mossling.Engine.Hosting;

namespace Mossling.Game.Tests.Support;

/// <summary>
/// Several runs of the game on one machine: one data folder, one device clock a person may move,
/// one boot clock nobody can, so each run gets the real tamper-resistant clock.
/// </summary>
public sealed class MachineRuns : IDisposable
{
    public MachineRuns(string name, DateTime deviceNow)
    {
        Folder = Path.Combine(Path.GetTempPath(), "mossling-" + name + "-" + Guid.NewGuid().ToString("N"));
        Device = new ManualClock(deviceNow);
    }

    public string Folder { get; }

    public ManualClock Device { get; }

    public ManualBootClock Boot { get; } = new();

    /// <summary>The next run of the game on this machine's data folder and clocks.</summary>
    public HeadlessHost NewRun() => new(dataFolder: Folder, clock: Device, boot: Boot);

    /// <summary>Real time passes: both clocks move.</summary>
    public void Pass(TimeSpan span)
    {
        Device.Advance(span);
        Boot.Advance(span);
    }

    public void Dispose()
    {
        if (Directory.Exists(Folder))
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
