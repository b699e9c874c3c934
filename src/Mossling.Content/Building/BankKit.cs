using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>Where a scene puts the piggy bank: the heart gauge, the bank button, and the canvas order of the full-bank popup.</summary>
public readonly record struct BankPlace(Vector2 Heart, Vector2 Bank, float Size, int PopupOrder);

/// <summary>The piggy bank as a scene shows it: the heart gauge, the bank with its count, the flying coin and the full-bank popup.</summary>
public static class BankKit
{
    /// <summary>Ticks of five seconds that make one coin while the game is open (two minutes, as away).</summary>
    public const int TicksPerCoin = 24;

    private const float CountWidth = 220f;
    private const float BadgeWidth = 180f;
    private const float BadgeGap = 12f;

    public static void Build(SceneKit kit, GameObject controls, Hearth hearth, GameObject coinCounter, BankPlace place)
    {
        float size = place.Size;
        GameObject gauge = Ui.Node("HeartGauge", controls, place.Heart, new Vector2(size, size));
        gauge.AddComponent(new Image { Sprite = BankArt.HeartEmpty, PreserveAspect = true, RaycastTarget = false });
        GameObject fillNode = Ui.FullScreen("HeartFill", gauge);
        Image fill = fillNode.AddComponent(new Image { Sprite = BankArt.HeartFull, PreserveAspect = true, RaycastTarget = false, Filled = true, FillMethod = FillMethod.Vertical, FillAmount = 0f });
        Slider slider = gauge.AddComponent(new Slider { MaxValue = TicksPerCoin, WholeNumbers = true, Interactable = false });
        slider.OnValueChanged.AddListener(_ => fill.FillAmount = slider.NormalizedValue);

        Button bank = kit.Icon("PiggyBankButton", controls, BankArt.Piggy, place.Bank, size, hearth.OpenBagCoinsPop);
        GameObject pill = Ui.Node("BankCountBack", bank.GameObject, new Vector2(0, -size / 2f - 26f), new Vector2(CountWidth, 64));
        pill.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        Text count = SceneKit.Label("BankCount", pill, "0", new Vector2(0, 1), new Vector2(210, 56), 42);
        count.Wrap = false;

        // The running bounty's badge under the heart, level with the bank's count (hidden while none
        // runs); where the bank stands close, it keeps a small gap to the count's pill.
        float clear = BadgeWidth / 2f + CountWidth / 2f + BadgeGap - Math.Abs(place.Bank.X - place.Heart.X);
        float badgeX = place.Heart.X - Math.Sign(place.Bank.X - place.Heart.X) * Math.Max(0f, clear);
        GameObject badge = Ui.Node("BountyBadge", controls, new Vector2(badgeX, place.Heart.Y - size / 2f - 26f), new Vector2(BadgeWidth, 64));
        badge.AddComponent(new Image { Sprite = BankArt.BountyBack, RaycastTarget = false });
        SceneKit.Picture("BountySparkle", badge, BankArt.BountySparkle, new Vector2(-60, 2), new Vector2(36, 36));
        Text bounty = SceneKit.Label("BountyText", badge, "", new Vector2(18, 1), new Vector2(124, 56), 38, Palette.Moon);
        badge.SetActive(false);

        // The flying coin's template, where gauge coins appear: on the counter's canvas, so coins fly over the screens.
        GameObject coin = Ui.Node("CoinBar", hearth.GameObject, place.Heart, new Vector2(72, 72));
        coin.AddComponent(new Image { Sprite = Ui.Art("UI/coin"), PreserveAspect = true, RaycastTarget = false });
        coin.SetActive(false);

        GameObject canvas = Ui.Canvas("BankCanvas", place.PopupOrder);
        Popup popup = kit.Popup("PopPigCoins", canvas, "Piggy bank", deactivateWhenHidden: true);
        SceneKit.Picture("Piggy", popup.Frame, BankArt.Piggy, new Vector2(0, 170), new Vector2(300, 266));
        Text waiting = SceneKit.Label("RewardedCoins", popup.Frame, "0", new Vector2(40, -10), new Vector2(300, 100), 80);
        SceneKit.Picture("RewardedCoinIcon", popup.Frame, Ui.Art("UI/coin"), new Vector2(-110, -10), new Vector2(96, 96));
        // One line beneath the buttons, clear of the double button above it.
        SceneKit.Label("BankHint", popup.Frame, "A coin drops in each time the heart fills", new Vector2(0, -405), new Vector2(740, 50), 31, Palette.Peach);
        kit.Pill("ClaimCoins", popup.Frame, "Take them", new Vector2(0, -160), new Vector2(460, 130), hearth.NormalBagClaim);
        Button twice = kit.Pill("ClaimDouble", popup.Frame, "Watch for 200", new Vector2(0, -310), new Vector2(460, 130), hearth.DoubleCoins, fontSize: 50);
        popup.Root.AddComponent(new PiggyBank { rewardedCoinsText = waiting, getx2Btn = twice.GameObject });

        // Takes every press while the coins fly, so nothing starts half-way through a claim.
        GameObject lockPanel = Ui.Node("BankLock", canvas, Vector2.Zero, new Vector2(1500, 2600));
        lockPanel.AddComponent(new Image { Color = Palette.Night.WithAlpha(0f) });
        lockPanel.SetActive(false);

        hearth.sliderHearth = slider;
        hearth.coinBagCounterText = count;
        hearth.bountyTextObj = badge;
        hearth.bountyText = bounty;
        hearth.buttonPigCoins = bank.GameObject;
        hearth.coinBar = coin;
        hearth.coinCounter = coinCounter;
        hearth.popPigCoins = popup.Root;
        hearth.lockUIPanel = lockPanel;
        GameEngine engine = GameEngine.Current;
        hearth.SomethingInFront = () => InFront.Any(engine);
        hearth.soundManager = kit.Sounds;
    }
}
