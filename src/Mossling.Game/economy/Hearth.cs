using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The coin counter: shows the coin balance and is the way other components grant coins.
/// On the selection screen (<see cref="sceneSelectionMode"/>) the stored balance leads.
/// </summary>
public sealed class Hearth : Component
{
    public const string GameControllerTag = "GameController";

    /// <summary>The coin balance as shown (a copy of the record's coins).</summary>
    public int diamons;

    /// <summary>The coin counter's number.</summary>
    public Text? heartText;

    /// <summary>Found at start on the object tagged "GameController".</summary>
    public SaveLoad? saveScript;

    /// <summary>True on the selection screen.</summary>
    public bool sceneSelectionMode;

    protected override void Start()
    {
        saveScript = Engine.FindWithTag(GameControllerTag)?.GetComponent<SaveLoad>();
        Invoke(nameof(RefreshSave), RefreshSave, 1f);
    }

    /// <summary>Adds <paramref name="mount"/> coins to the balance, saves and redraws the counter.</summary>
    public void GiveCoins(int mount)
    {
        if (saveScript is null)
        {
            return;
        }
        SaveData progress = saveScript.Progreso;
        int sum = (sceneSelectionMode ? progress.Coins : diamons) + mount;
        diamons = sum;
        progress.Coins = sum;
        saveScript.Save();
        Refresh();
    }

    /// <summary>Writes the shown balance into the counter.</summary>
    public void Refresh()
    {
        if (heartText is not null)
        {
            heartText.Value = diamons.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RefreshSave()
    {
        if (saveScript is null)
        {
            return;
        }
        diamons = saveScript.Progreso.Coins;
        Refresh();
    }
}
