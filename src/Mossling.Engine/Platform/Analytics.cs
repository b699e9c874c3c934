namespace Mossling.Engine.Platform;

/// <summary>
/// Where the game's named events go. Nothing here reaches the network: the desktop appends them to
/// a local event log, tests record them.
/// </summary>
public interface IAnalytics
{
    void Send(string name, IReadOnlyList<KeyValuePair<string, string>> parameters);
}

/// <summary>Keeps every event, for tests and headless runs.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    private readonly List<(string Name, KeyValuePair<string, string>[] Parameters)> events = new();

    public IReadOnlyList<(string Name, KeyValuePair<string, string>[] Parameters)> Events => events;

    public void Send(string name, IReadOnlyList<KeyValuePair<string, string>> parameters) => events.Add((name, parameters.ToArray()));

    /// <summary>How many events of that name, with that parameter value when one is given.</summary>
    public int Count(string name, string? parameter = null, string? value = null) =>
        events.Count(e => e.Name == name && (parameter is null || e.Parameters.Any(p => p.Key == parameter && p.Value == value)));
}
