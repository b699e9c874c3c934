using System.Diagnostics;
using Mossling.Engine.Hosting;
using Mossling.StandIn;
using Tallowfen.Http;

namespace Mossling.Game.Tests.kit;

/// <summary>
/// Real time on a headless game while real requests run: frames one after another with a short
/// sleep between, as a window would run them, until a condition holds. The longest frame is kept,
/// so a test sees whether anything held the loop up.
/// </summary>
internal sealed class NetClock(HeadlessHost host)
{
    public TimeSpan LongestFrame { get; private set; }

    /// <summary>Frames until <paramref name="condition"/> holds or <paramref name="seconds"/> of real time pass; false if it never held.</summary>
    public bool Until(Func<bool> condition, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed.TotalSeconds > seconds)
            {
                return false;
            }
            Frame();
            Thread.Sleep(2);
        }
        return true;
    }

    /// <summary>Frames for <paramref name="seconds"/> of real time.</summary>
    public void For(double seconds) => Until(() => false, seconds);

    public void Frame()
    {
        long start = Stopwatch.GetTimestamp();
        host.Frame();
        TimeSpan took = Stopwatch.GetElapsedTime(start);
        if (took > LongestFrame)
        {
            LongestFrame = took;
        }
    }
}

/// <summary>Points a game at a stand-in of the maker's services, with a short deadline for requests.</summary>
internal static class Services
{
    /// <summary>Short, so a stalled server fails a test's request in a few seconds, yet long enough for a busy machine.</summary>
    public static readonly TimeSpan TestTimeout = TimeSpan.FromSeconds(4);

    public static void Use(GameEngine engine, string baseUrl)
    {
        ServiceAddresses addresses = ServiceAddresses.For(engine);
        addresses.CatalogueBase = baseUrl;
        addresses.RewardBase = baseUrl;
        addresses.PasswordRewardBase = baseUrl;
        engine.Web.Timeout = TestTimeout;
    }

    /// <summary>The faults every request must survive, by the stand-in's name or a refused port.</summary>
    public static readonly string[] Faults = ["notjson", "wrongtypes", "empty", "huge", "status500", "redirectloop", "stall", "reset", "refused"];

    public static string FaultBase(ServicesStandIn server, string fault) =>
        fault == "refused" ? "http://127.0.0.1:" + ServicesStandIn.FreePort() : server.Fault(fault);

    /// <summary>A stand-in whose stalls outlast the test deadline by far.</summary>
    public static ServicesStandIn Start() => ServicesStandIn.Start(options: new StandInOptions { Stall = TimeSpan.FromSeconds(60) });
}
