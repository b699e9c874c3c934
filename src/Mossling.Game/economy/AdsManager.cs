using Mossling.Engine;
using Tallowfen.CentrilizedManager;

namespace Mossling.Game;

/// <summary>
/// The free-coins button: 25 coins for a video, then it rests for thirty minutes by the device
/// clock. It is checked when the scene starts and when the game comes back to the front, not while
/// the game keeps the focus.
/// </summary>
public sealed class AdsManager : Component
{
    public const int RewardCoins = 25;

    public Manager? managerScript;
    public SoundUIManager? soundScript;

    /// <summary>The free-coins button.</summary>
    public GameObject? adButton;

    protected override void Start() => Invoke(nameof(ComprobateAd), ComprobateAd, 0f);

    protected override void OnApplicationFocus(bool hasFocus)
    {
        if (hasFocus)
        {
            ComprobateAd();
        }
    }

    /// <summary>Bound to the button.</summary>
    public void ShowAd() => Wisp.Ads?.ShowVideoAd(AdFinishedReward);

    public void AdFinishedReward()
    {
        managerScript?.DarCoinsBotin(RewardCoins);
        soundScript?.PressSound(0);
        if (Record is SaveData record)
        {
            DateTime now = Engine.DeviceClock.Now;
            record.horaPublicidad = now.Hour;
            record.minutosPublicidad = now.Minute;
            managerScript!.SaveScript!.Save();
        }
        adButton?.SetActive(false);
    }

    /// <summary>Shows the button when the last video is thirty minutes old by the rule below, else hides it.</summary>
    public void ComprobateAd()
    {
        if (adButton is null || Record is not SaveData record)
        {
            return;
        }
        DateTime now = Engine.DeviceClock.Now;
        adButton.SetActive(IsOffered(now.Hour, now.Minute, record.horaPublicidad, record.minutosPublicidad));
    }

    /// <summary>
    /// Whether the button is offered at <paramref name="hour"/>:<paramref name="minute"/> after a video at
    /// <paramref name="lastHour"/>:<paramref name="lastMinute"/>. Only the hour and minute are kept, so the
    /// rule compares those alone (a video late in an hour frees the button at the same minute less thirty of
    /// a later hour).
    /// </summary>
    public static bool IsOffered(int hour, int minute, int lastHour, int lastMinute) => lastMinute >= 30
        ? minute >= lastMinute - 30 && hour != lastHour
        : minute >= lastMinute + 30 || hour != lastHour;

    private SaveData? Record => managerScript?.SaveScript?.Progreso;
}
