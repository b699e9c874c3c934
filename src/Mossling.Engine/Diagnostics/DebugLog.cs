namespace Mossling.Engine.Diagnostics;

/// <summary>
/// The game's debug log. Lines are kept (bounded) so tests can read what the game said,
/// and forwarded to an optional sink (the desktop writes them to its log file).
/// </summary>
public sealed class DebugLog
{
    private const int MaxKept = 20_000;
    private readonly List<string> lines = new();
    private readonly object gate = new();

    /// <summary>Receives every line as it is logged; set by the host.</summary>
    public Action<string>? Sink { get; set; }

    public void Log(string line)
    {
        lock (gate)
        {
            if (lines.Count == MaxKept)
            {
                lines.RemoveRange(0, MaxKept / 10);
            }
            lines.Add(line);
        }
        Sink?.Invoke(line);
    }

    public void Log(object? value) => Log(value?.ToString() ?? "Null");

    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (gate)
            {
                return lines.ToArray();
            }
        }
    }

    public bool Contains(string line)
    {
        lock (gate)
        {
            return lines.Contains(line);
        }
    }

    public int Count(string line)
    {
        lock (gate)
        {
            int n = 0;
            foreach (string l in lines)
            {
                if (l == line)
                {
                    n++;
                }
            }
            return n;
        }
    }

    public void Clear()
    {
        lock (gate)
        {
            lines.Clear();
        }
    }
}
