namespace Mossling.Engine.Storage;

/// <summary>
/// Small typed key/value settings that survive restarts. A key holds one value of one type:
/// reading it as another type gives the default, and setting it with another type replaces it.
/// Every write is durable when the call returns.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);

    /// <summary>True when the key holds a value of any type.</summary>
    bool HasKey(string key);

    void DeleteKey(string key);
    void DeleteAll();

    /// <summary>
    /// Runs <paramref name="changes"/> and makes every write in it durable together, in one
    /// commit: a game stopped at any moment has either all of them or none. Reads inside see the
    /// changes already made. Nested calls join the outer one.
    /// </summary>
    void Together(Action changes);

    /// <summary>
    /// False while some change lives only in memory because the file could not be written; every
    /// later change, and <see cref="Flush"/>, tries it again.
    /// </summary>
    bool IsSaved { get; }

    /// <summary>Why the last write failed, while <see cref="IsSaved"/> is false; null otherwise.</summary>
    string? SaveProblem { get; }

    /// <summary>Tries once more to write the changes held in memory; true when everything is saved.</summary>
    bool Flush();

    /// <summary>
    /// The text of a stored row under <paramref name="key"/> that reads as absent because it does not
    /// fit its type (a text with another type tag, or a blob of UTF-8), until the key is written.
    /// </summary>
    bool TryGetUnreadableText(string key, out string text);
}
