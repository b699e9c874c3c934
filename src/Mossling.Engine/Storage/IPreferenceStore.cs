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
}
