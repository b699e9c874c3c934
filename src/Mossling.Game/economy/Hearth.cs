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

    /// <summary>The visiting fairy (hidden between visits); none where she does not come.</summary>
    public GameObject? fairyObj;

    /// <summary>The device-clock hour seen by the last fairy decision.</summary>
    public int generatedHourFairy;

    /// <summary>The game has the focus.</summary>
    public bool appFocus = true;

    /// <summary>Seconds a first run of the game waits before the fairy's first visit.</summary>
    public const float FirstVisitDelay = 300f;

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
        WakeFairy();
    }

    protected override void OnApplicationFocus(bool hasFocus)
    {
        appFocus = hasFocus;
        if (hasFocus && fairyObj is { ActiveSelf: false })
        {
            WakeFairy();
        }
    }

    /// <summary>
    /// The fairy's decision, part of the refresh: she visits once in each device-clock hour in which
    /// the game is opened (only the hour is compared, so the same hour a day later brings no visit),
    /// and a first run of the game waits a while before her first visit. Does nothing without a fairy.
    /// </summary>
    public void WakeFairy()
    {
        if (fairyObj is null || saveScript is null)
        {
            return;
        }
        SaveData record = saveScript.Progreso;
        int hour = Engine.DeviceClock.Now.Hour;
        generatedHourFairy = hour;
        Log(hour + "  ....  " + record.LastHourFairy);
        if (hour == record.LastHourFairy)
        {
            fairyObj.SetActive(false);
            return;
        }
        // Saved at once, so a visit this hour stays the only one however often the scene opens.
        record.LastHourFairy = hour;
        saveScript.Save();
        if (Engine.Prefs.GetInt(PrefKeys.FirstTimeApp) == 1)
        {
            Log("First Time");
            Engine.Prefs.SetInt(PrefKeys.FirstTimeApp, 0);
            Invoke(nameof(ShowFairyDelay), ShowFairyDelay, FirstVisitDelay);
            return;
        }
        Log("HADA...");
        ShowFairy();
    }

    /// <summary>The first run's delayed visit.</summary>
    public void ShowFairyDelay() => ShowFairy();

    private void ShowFairy()
    {
        if (fairyObj is null)
        {
            return;
        }
        fairyObj.SetActive(true);
        if (appFocus)
        {
            fairyObj.GetComponent<Fairy>()?.Init();
        }
    }
}
