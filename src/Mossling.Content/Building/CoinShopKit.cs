using System.Globalization;
using System.Numerics;
using System.Text;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Building;

/// <summary>
/// The coins panel, the same in the hub and in the animal scene: one row per offer of
/// <see cref="CoinShop.Offers"/>, cheapest first, each with a pile of coins that grows with the
/// amount, the amount in words and its price in gems on a pill. The whole row is the button, so a
/// small finger cannot miss it. A price the gems do not reach yet is shown on a dusky pill; a press
/// there still answers, with the scene's way to more gems.
/// </summary>
public static class CoinShopKit
{
    private const float RowWidth = 760f;
    private const float RowHeight = 140f;
    private const float RowPitch = 156f;
    private const float FirstRowY = 265f;

    /// <summary>
    /// Builds the panel on <paramref name="canvas"/>; row i presses <paramref name="buys"/>[i] (the
    /// scene's own exchange operations, in the order of the offers).
    /// </summary>
    public static Popup Build(SceneKit kit, GameObject canvas, string name, SaveLoad save, IReadOnlyList<Action> buys, Action close, bool startActive = false, bool deactivateWhenHidden = false)
    {
        Popup popup = kit.Popup(name, canvas, "Coins", close, startActive, deactivateWhenHidden);
        Action refresh = Rows(kit, popup.Frame, save, CoinShop.Offers, buys, CoinShop.BonusOffer, FirstRowY);
        popup.Root.AddComponent(new PopupOpened { Look = popup.Animator, Opened = refresh });
        return popup;
    }

    /// <summary>
    /// One row per offer from <paramref name="firstRowY"/> down, row i pressing <paramref name="buys"/>[i];
    /// returns the refresh that gives each price pill the face the gems call for.
    /// </summary>
    public static Action Rows(SceneKit kit, GameObject frame, SaveLoad save, IReadOnlyList<CoinOffer> offers, IReadOnlyList<Action> buys, int bonusIndex, float firstRowY)
    {
        var pills = new Image[offers.Count];
        void Refresh()
        {
            int gems = Purse.Of(save).Gems;
            for (int i = 0; i < pills.Length; i++)
            {
                pills[i].Sprite = gems >= offers[i].Gems ? PriceReady : PriceShort;
            }
        }
        for (int i = 0; i < offers.Count; i++)
        {
            Action buy = buys[i];
            pills[i] = Row(kit, frame, i, offers[i], i == bonusIndex, firstRowY - i * RowPitch, () =>
            {
                buy();
                Refresh();
            });
        }
        return Refresh;
    }

    /// <summary>One offer; returns its price pill, whose face follows the balance.</summary>
    private static Image Row(SceneKit kit, GameObject frame, int index, CoinOffer offer, bool bonus, float y, Action buy)
    {
        GameObject row = Ui.Node(offer.Name, frame, new Vector2(0, y), new Vector2(RowWidth, RowHeight));
        row.AddComponent(new Image { Sprite = bonus ? BonusBand : Band });
        // The exchange plays its own sound: success, or the shortfall's.
        kit.Wire(row, buy, sound: -1);

        SceneKit.Picture("Pile", row, Pile(index), new Vector2(-292, 0), new Vector2(150, 122));
        string amount = offer.Coins.ToString(CultureInfo.InvariantCulture) + " coins";
        if (bonus)
        {
            SceneKit.Label("Amount", row, amount, new Vector2(-34, 20), new Vector2(350, 70), 48);
            SceneKit.Label("Bonus", row, "Bonus", new Vector2(-34, -38), new Vector2(350, 50), 40, Palette.Moon);
        }
        else
        {
            SceneKit.Label("Amount", row, amount, new Vector2(-34, 2), new Vector2(350, 80), 48);
        }

        GameObject price = Ui.Node("Price", row, new Vector2(248, 0), new Vector2(220, 104));
        Image pill = price.AddComponent(new Image { Sprite = PriceReady, RaycastTarget = false });
        SceneKit.Label("Gems", price, offer.Gems.ToString(CultureInfo.InvariantCulture), new Vector2(-30, 3), new Vector2(120, 80), 52);
        SceneKit.Picture("Gem", price, Ui.Art("UI/gem"), new Vector2(58, 2), new Vector2(70, 70));
        return pill;
    }

    /// <summary>
    /// The card for too few gems in a scene without the hub's gem menus: what gems are for, and
    /// where more come from. While the welcome gift or today's gem waits in the hub, it says so
    /// and offers the way home; otherwise tomorrow's gem is the way, and an OK.
    /// </summary>
    public static Popup NoGemsCard(SceneKit kit, GameObject canvas, SaveLoad save, Action close, Action goHome)
    {
        const string Short = "Not quite enough gems yet. ";
        const string ComeBack = Short + "A new gem comes every day, so come back tomorrow!";
        string gift = Short + "Your welcome gift of " + Manager.WelcomeGiftGems + " gems is waiting at home!";
        const string Today = Short + "Today's gem is waiting for you at home!";
        Popup popup = kit.Popup("NoGems", canvas, "More gems", close, deactivateWhenHidden: true);
        SceneKit.Picture("Picture", popup.Frame, Ui.Art("UI/gem"), new Vector2(0, 170), new Vector2(240, 240));
        Text message = SceneKit.Label("Message", popup.Frame, ComeBack, new Vector2(0, -50), new Vector2(720, 200), 50);
        GameObject ok = kit.Pill("OkNoGems", popup.Frame, "OK", new Vector2(0, -300), new Vector2(360, 160), close, 62).GameObject;
        GameObject later = kit.Pill("LaterNoGems", popup.Frame, "Later", new Vector2(-195, -300), new Vector2(360, 150), close, 52, SceneKit.BackSound).GameObject;
        GameObject home = kit.Pill("NoGemsGoHome", popup.Frame, "Go home", new Vector2(195, -300), new Vector2(360, 150), () =>
        {
            close();
            goHome();
        }, 52).GameObject;
        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () =>
            {
                SaveData record = save.Progreso;
                bool giftWaits = !record.Regalo;
                // The hub offers today's gem once the first visit is over and the day has turned.
                bool todayWaits = record.PrimeraVez && record.Day != GameEngine.Current.SecureClock.Now.Day;
                message.Value = giftWaits ? gift : todayWaits ? Today : ComeBack;
                bool waits = giftWaits || todayWaits;
                ok.SetActive(!waits);
                later.SetActive(waits);
                home.SetActive(waits);
            },
        });
        return popup;
    }

    /// <summary>A pile of coins for offer <paramref name="level"/>: a few stacks more, and taller, for each larger amount.</summary>
    private static Sprite Pile(int level) => Piles[Math.Clamp(level, 0, Piles.Length - 1)];

    private static readonly int[][] Stacks =
    [
        [4],
        [3, 5],
        [4, 6, 3],
        [5, 7, 6, 4],
        [6, 8, 9, 7, 5],
    ];

    private static readonly Sprite[] Piles = Stacks.Select((stacks, level) => ArtLibrary.Inline(
        "Kit/generated/coin-pile-" + level.ToString(CultureInfo.InvariantCulture), 150, 122, PileSvg(stacks))).ToArray();

    private static string PileSvg(int[] stacks)
    {
        const float step = 9f;
        const float spacing = 26f;
        var svg = new StringBuilder();
        float width = (stacks.Length - 1) * spacing + 52f;
        svg.Append(CultureInfo.InvariantCulture, $"<ellipse cx='75' cy='108' rx='{width / 2f + 6f}' ry='8' fill='#0c0e2a' opacity='0.3'/>");
        // Even stacks stand behind, odd ones a little lower in front, so the pile has depth.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int j = pass; j < stacks.Length; j += 2)
            {
                float x = 75f + (j - (stacks.Length - 1) / 2f) * spacing;
                float baseY = pass == 0 ? 94f : 100f;
                for (int c = 0; c < stacks[j]; c++)
                {
                    float y = baseY - c * step;
                    svg.Append(CultureInfo.InvariantCulture,
                        $"<ellipse cx='{x}' cy='{y + 5f}' rx='24' ry='8.5' fill='#c98a3e'/>" +
                        $"<rect x='{x - 24f}' y='{y}' width='48' height='5' fill='#c98a3e'/>" +
                        $"<ellipse cx='{x}' cy='{y}' rx='24' ry='8.5' fill='#ffd77e' stroke='#e8a850' stroke-width='2.5'/>");
                }
                float top = baseY - (stacks[j] - 1) * step;
                svg.Append(CultureInfo.InvariantCulture, $"<ellipse cx='{x - 8f}' cy='{top - 2f}' rx='8' ry='2.6' fill='#fff6d6' opacity='0.85'/>");
            }
        }
        return svg.ToString();
    }

    /// <summary>An offer's soft band.</summary>
    private static readonly Sprite Band = ArtLibrary.Inline("Kit/generated/coin-offer", 760, 140,
        "<rect x='3' y='7' width='754' height='130' rx='44' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='3' y='3' width='754' height='128' rx='44' fill='#3b3470' stroke='#fff6e6' stroke-opacity='0.35' stroke-width='3'/>");

    /// <summary>The bonus offer's band: the same, with a moonlit rim.</summary>
    private static readonly Sprite BonusBand = ArtLibrary.Inline("Kit/generated/coin-offer-bonus", 760, 140,
        "<rect x='3' y='7' width='754' height='130' rx='44' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='3' y='3' width='754' height='128' rx='44' fill='#453c7e' stroke='#ffe7a3' stroke-opacity='0.9' stroke-width='5'/>");

    /// <summary>A price the gems reach: moss green, like every button.</summary>
    private static readonly Sprite PriceReady = ArtLibrary.Inline("Kit/generated/price-ready", 220, 104,
        "<rect x='3' y='8' width='214' height='93' rx='46' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='214' height='93' rx='46' fill='#6fae7a' stroke='#fff6e6' stroke-opacity='0.8' stroke-width='4'/>");

    /// <summary>A price not reached yet: quiet dusk, still a pill.</summary>
    private static readonly Sprite PriceShort = ArtLibrary.Inline("Kit/generated/price-short", 220, 104,
        "<rect x='3' y='8' width='214' height='93' rx='46' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='214' height='93' rx='46' fill='#2a2a5a' stroke='#fff6e6' stroke-opacity='0.4' stroke-width='4'/>");
}
