/*
 * Reads the command line into a port and a StandInOptions value, starts the server with them and
 * keeps the process alive until Ctrl+C. Parsing finishes before anything starts, so a bad argument
 * ends with the usage text and exit code 2 and no server.
 */
using System.Globalization;

namespace Mossling.StandIn;

/// <summary>
/// Runs the stand-in by hand: <c>dotnet run --project tools/Mossling.StandIn -- [--port N] [--stall SECONDS] [--slow SECONDS] [--bench-pictures]</c>
/// (--slow: how long the "slow" fault waits; --bench-pictures: the window bench's catalogue, sent after that wait, its huge body trickling in).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        int port = 3979;
        var options = new StandInOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Null when the option comes last; TryParse then fails and the argument falls through
            // to the usage text.
            string? value = i + 1 < args.Length ? args[i + 1] : null;
            // Digits alone are accepted, without sign or spaces, and 70000 fails the range test
            // and ends at the usage text.
            if (arg == "--port" && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int p) && p is > 0 and < 65536)
            {
                port = p;
                i++;
            }
            else if (arg == "--stall" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s >= 0)
            {
                // The invariant culture reads 0.5 alike on every machine. "with" replaces one
                // setting, so options combine in any order.
                options = options with { Stall = TimeSpan.FromSeconds(s) };
                i++;
            }
            else if (arg == "--slow" && double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double w) && w >= 0)
            {
                options = options with { Slow = TimeSpan.FromSeconds(w) };
                i++;
            }
            else if (arg == "--bench-pictures")
            {
                // This flag takes no value, so i is not moved on. The huge body becomes 5,242,880
                // bytes.
                options = options with { BenchPictures = true, HugeBytes = 5 * 1024 * 1024, HugePause = TimeSpan.FromMilliseconds(8) };
            }
            else
            {
                Console.Error.WriteLine("Usage: mossling-services [--port N] [--stall SECONDS] [--slow SECONDS] [--bench-pictures]");
                return 2;
            }
        }
        using var server = ServicesStandIn.Start(port, options);
        Console.WriteLine($"The maker's services (stand-in) on {server.BaseUrl}");
        Console.WriteLine($"Start the game with: dotnet run --project src/Mossling.Desktop -- --services {server.BaseUrl}");
        Console.WriteLine("Promo codes: " + string.Join(", ", ServicesStandIn.PromoCodes.Keys) + "; Ctrl+C stops.");
        using var stop = new ManualResetEventSlim();
        Console.CancelKeyPress += (_, e) =>
        {
            // Without this the process would end at once; now Main wakes from Wait and returns,
            // which disposes the server.
            e.Cancel = true;
            stop.Set();
        };
        stop.Wait();
        return 0;
    }
}
