using Mossling.Engine;
using Mossling.Engine.Json;

namespace Mossling.Game;

/// <summary>
/// Loads and stores the scene's <see cref="SaveData"/>. One per scene, on the object tagged
/// "GameController". Callers change <see cref="Progreso"/> in place and call <see cref="Save"/>.
/// </summary>
public sealed class SaveLoad : Component
{
    private string? lastUnreadable;

    /// <summary>This scene's record; starts all-default and is replaced by the stored one when it exists.</summary>
    public SaveData Progreso = new();

    protected override void Start() => Load();

    /// <summary>Replaces the record with the stored one, when there is a readable one.</summary>
    public void Load()
    {
        string text = Engine.Prefs.GetString(PrefKeys.Save, "");
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        if (JsonRecord.TryFromJson<SaveData>(text, out var loaded, out string error))
        {
            Progreso = loaded;
            return;
        }
        // An unreadable text is left in place (the next save replaces it) and the current record is kept.
        if (lastUnreadable != text)
        {
            lastUnreadable = text;
            Log("Save could not be read, keeping the progress in memory: " + error);
            KeepCopyOfUnreadable(text);
        }
    }

    /// <summary>Writes the whole record under "Save".</summary>
    public void Save()
    {
        Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(Progreso));
        Log("Save");
    }

    /// <summary>Deletes every key of the store, not only "Save".</summary>
    public void DestroySave() => Engine.Prefs.DeleteAll();

    private void KeepCopyOfUnreadable(string text)
    {
        string folder = Engine.Application.DataPath;
        if (string.IsNullOrEmpty(folder))
        {
            return;
        }
        try
        {
            // Named by content so the same damaged text is kept once, however many scenes read it.
            byte[] hash = System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(text));
            string path = Path.Combine(folder, "save-unreadable-" + Convert.ToHexString(hash, 0, 6).ToLowerInvariant() + ".json");
            if (!File.Exists(path))
            {
                File.WriteAllText(path, text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Could not keep a copy of the unreadable save: " + e.Message);
        }
    }
}
