using Mossling.Engine.Storage;

namespace Mossling.Engine.Clocks;

/// <summary>A second place the tamper-resistant clock keeps its mark, so that deleting one file undoes nothing.</summary>
public interface IClockMarkCopy
{
    /// <summary>The stored mark text; null when there is none.</summary>
    string? Read();

    void Write(string mark);
}

/// <summary>The clock's mark kept in the preference store under <see cref="Key"/>.</summary>
public sealed class PreferenceClockMark(IPreferenceStore store) : IClockMarkCopy
{
    public const string Key = "ClockMark";

    public string? Read() => store.HasKey(Key) ? store.GetString(Key, "") : null;

    public void Write(string mark) => store.SetString(Key, mark);
}
