using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Mossling.Desktop.Hosting;
using Mossling.Engine.Platform;

namespace Mossling.Desktop.Net;

/// <summary>
/// The game's named events, appended one a line to a local file in the state folder
/// ("events.log"): the time, the name and its parameters as a JSON object. Nothing is sent
/// anywhere. Writing is the log file's: buffered, thread-safe, never stopping the game.
/// </summary>
public sealed class EventLogAnalytics : IAnalytics, IDisposable
{
    public const string FileName = "events.log";

    private static readonly JsonSerializerOptions Json = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly LogFile file;

    public EventLogAnalytics(string stateFolder, Action<string> log)
    {
        file = LogFile.Open(Path.Combine(stateFolder, FileName), out string? problem);
        file.FlushEveryLine = false;
        if (problem is not null)
        {
            log($"The event log cannot be written ({problem}); events are dropped.");
        }
    }

    public void Send(string name, IReadOnlyList<KeyValuePair<string, string>> parameters)
    {
        var line = new StringBuilder(name.Length + 32);
        line.Append(JsonSerializer.Serialize(name, Json)).Append(' ');
        line.Append(JsonSerializer.Serialize(parameters.ToDictionary(p => p.Key, p => p.Value), Json));
        file.Write(line.ToString());
    }

    public void Dispose() => file.Dispose();
}
