using Mossling.Engine;
using Mossling.Engine.Json;

namespace Mossling.Game;

/// <summary>
/// Loads and stores the scene's <see cref="SaveData"/>. One per scene, on the object tagged
/// "GameController". Callers change <see cref="Progreso"/> in place and call <see cref="Save"/>.
/// </summary>
public sealed class SaveLoad : Component
{
    private static readonly string BlankText = JsonRecord.ToJson(new SaveData());

    private string? lastReported;

    /// <summary>This scene's record; starts all-default and is replaced by the stored one when it exists.</summary>
    public SaveData Progreso = new();

    protected override void Start() => Load();

    /// <summary>
    /// Replaces the record with the stored one, read member by member: what does not read keeps its
    /// default and everything else its stored value. A text with no readable member leaves the
    /// current record as it is. A damaged text is kept beside the store, so nothing readable is lost
    /// when the next save replaces it.
    /// </summary>
    public void Load()
    {
        string text = Engine.Prefs.GetString(PrefKeys.Save, "");
        if (string.IsNullOrEmpty(text) && !Engine.Prefs.TryGetUnreadableText(PrefKeys.Save, out text))
        {
            return;
        }
        LenientRead<SaveData> read = JsonRecord.FromJsonLenient<SaveData>(text);
        if (read.MembersRead == 0)
        {
            Report(text, "Save could not be read, keeping the progress in memory: " + string.Join(" ", read.Problems), "save-unreadable-");
            return;
        }
        List<string> mended = [.. read.Problems, .. MendValues(read.Record)];
        Progreso = read.Record;
        if (mended.Count > 0)
        {
            string detail = string.Join(" ", mended.Take(8)) + (mended.Count > 8 ? $" (and {mended.Count - 8} more)" : "");
            Report(text, "Save was damaged, keeping everything that could be read: " + detail, read.WasWhole ? "save-repaired-" : "save-unreadable-");
        }
    }

    /// <summary>True when the record differs from a blank one: a game has played on this store.</summary>
    public bool HoldsProgress => JsonRecord.ToJson(Progreso) != BlankText;

    /// <summary>Values that no game writes, set back to what they can only have meant.</summary>
    private static IEnumerable<string> MendValues(SaveData record)
    {
        if (record.Estrellas < 0)
        {
            yield return $"$.Estrellas: {record.Estrellas} became 0.";
            record.Estrellas = 0;
        }
        if (record.Coins < 0)
        {
            yield return $"$.Coins: {record.Coins} became 0.";
            record.Coins = 0;
        }
    }

    private void Report(string text, string line, string copyPrefix)
    {
        // Several loads of one text in one scene report it once.
        if (lastReported == text)
        {
            return;
        }
        lastReported = text;
        Log(line);
        KeepCopy(text, copyPrefix);
    }

    /// <summary>Writes the whole record under "Save".</summary>
    public void Save()
    {
        Engine.Prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(Progreso));
        Log("Save");
    }

    /// <summary>Deletes every key of the store, not only "Save".</summary>
    public void DestroySave() => Engine.Prefs.DeleteAll();

    private void KeepCopy(string text, string prefix)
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
            string path = Path.Combine(folder, prefix + Convert.ToHexString(hash, 0, 6).ToLowerInvariant() + ".json");
            if (!File.Exists(path))
            {
                File.WriteAllText(path, text);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log("Could not keep a copy of the damaged save (" + e.Message + "); the repaired save is used all the same");
        }
    }
}
