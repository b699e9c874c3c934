using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The coin counter: shows the coin balance and is the way other components grant coins. The
/// balance itself is the scene's <see cref="Purse"/>'s; <see cref="diamons"/> follows its changes.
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

    private Purse? purse;
    private Action<Purse>? followPurse;

    protected override void Start()
    {
        saveScript = Engine.FindWithTag(GameControllerTag)?.GetComponent<SaveLoad>();
        if (saveScript is not null)
        {
            purse = Purse.Of(saveScript);
            purse.Changed += followPurse ??= FollowPurse;
        }
        Invoke(nameof(RefreshSave), RefreshSave, 1f);
    }

    protected override void OnDestroy()
    {
        if (purse is not null && followPurse is not null)
        {
            purse.Changed -= followPurse;
        }
    }

    /// <summary>Adds <paramref name="mount"/> coins to the balance (saved at once); the counter follows.</summary>
    public void GiveCoins(int mount) => purse?.GrantCoins(mount);

    /// <summary>The purse changed (and saved): the shown balance follows.</summary>
    private void FollowPurse(Purse changed)
    {
        diamons = changed.Coins;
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
