/*
 * Hands Raylib's trace lines to one process-wide sink: RouteTo stores the target and registers
 * OnLine, which Raylib then calls to format, label and forward each line.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Mossling.Desktop.Hosting;

/// <summary>Routes Raylib's own log lines into the game's log file.</summary>
public static unsafe class RaylibLog
{
    private static Action<string>? sink;

    public static void RouteTo(Action<string> target)
    {
        // Set before the callback is registered, because OnLine drops a line while the sink is
        // null.
        sink = target;
        Raylib.SetTraceLogCallback(&OnLine);
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLine(int level, sbyte* format, sbyte* args)
    {
        // Nothing may escape back into native code.
        try
        {
            // Raylib passes a printf-style format and its native argument list, so they are merged
            // into one managed string here.
            string message = Logging.GetLogMessage((nint)format, (nint)args);
            sink?.Invoke("raylib " + Name((TraceLogLevel)level) + ": " + message);
        }
        catch (Exception)
        {
        }
    }

    /// <summary>
    /// Values outside the six named levels, such as All, give "raylib log: ...".
    /// </summary>
    private static string Name(TraceLogLevel level) => level switch
    {
        TraceLogLevel.Trace => "trace",
        TraceLogLevel.Debug => "debug",
        TraceLogLevel.Info => "info",
        TraceLogLevel.Warning => "warning",
        TraceLogLevel.Error => "error",
        TraceLogLevel.Fatal => "fatal",
        _ => "log",
    };
}
