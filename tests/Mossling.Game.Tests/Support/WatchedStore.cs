using Mossling.Engine.Storage;

namespace Mossling.Game.Tests.Support;

/// <summary>
/// The real store, with a look after every write. Each write is durable when it returns, so the
/// moments between writes are exactly where a killed game could have stopped.
/// </summary>
public sealed class WatchedStore(IPreferenceStore store) : IPreferenceStore
{
    /// <summary>Called after each write has reached the store.</summary>
    public Action? AfterWrite { get; set; }

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public float GetFloat(string key, float defaultValue = 0f) => store.GetFloat(key, defaultValue);

    public string GetString(string key, string defaultValue = "") => store.GetString(key, defaultValue);

    public bool HasKey(string key) => store.HasKey(key);

    public bool IsSaved => store.IsSaved;

    public string? SaveProblem => store.SaveProblem;

    public bool Flush() => store.Flush();

    public bool TryGetUnreadableText(string key, out string text) => store.TryGetUnreadableText(key, out text);

    public void SetInt(string key, int value) => Written(() => store.SetInt(key, value));

    public void SetFloat(string key, float value) => Written(() => store.SetFloat(key, value));

    public void SetString(string key, string value) => Written(() => store.SetString(key, value));

    public void DeleteKey(string key) => Written(() => store.DeleteKey(key));

    public void DeleteAll() => Written(store.DeleteAll);

    // Writes inside a batch are durable only at its end: that is the one moment to look at.
    private int together;

    public void Together(Action changes)
    {
        together++;
        try
        {
            store.Together(changes);
        }
        finally
        {
            together--;
        }
        Written(static () => { });
    }

    private void Written(Action write)
    {
        write();
        if (together == 0)
        {
            AfterWrite?.Invoke();
        }
    }
}
