/*
 * Builds the hub's shop popup once, then keeps it current through closures instead of a component
 * of its own. Build creates the two pages and hands them to the Hearth, whose methods serve as the
 * tab and purchase actions; Shelf and Trades each return a refresh action that Build joins into
 * one. That joint refresh runs when the popup opens, when a tab is tapped and when the Hearth
 * raises WardrobeChanged. The state shared between drawing and buying is hearth.ID, an index into
 * AnimalIds.SceneOrder that picks the friend whose shelf is shown and who receives a purchase.
 */
using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Audio;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's shop: two pages under two tabs. The wardrobe keeps bedtime keepsakes for each friend
/// (bought with coins, shown on its shelf; it says plainly that dressing happens in the friend's own
/// scene), and the exchange trades gems for coins, with the way to the coins panel's other offers.
/// Its not-enough-coins card leads to the coins panel too.
/// </summary>
public static class HubWardrobe
{
    // Below the title ribbon, which hangs down to about y 355.
    private const float TabsY = 300f;
    /// <summary>
    /// Centre of the first keepsake row; later rows step down 228 from here.
    /// </summary>
    private const float FirstItemY = -70f;

    /// <summary>Said plainly: these stay on the shelf; dressing is in the friend's own scene.</summary>
    private const string Note = "Keepsakes for this friend's wardrobe shelf.\nTo dress a friend, tap Clothes in its scene.";

    /// <summary>
    /// Needs hub.Manager.hearthScript to be set already and throws otherwise. The returned animator
    /// is the handle for opening the popup.
    /// </summary>
    public static Animator Build(Hub hub, GameObject canvas)
    {
        Manager m = hub.Manager;
        SceneKit kit = hub.Kit;
        Hearth hearth = m.hearthScript ?? throw new InvalidOperationException("The hub's coin counter is built first.");
        // Switched on from the start, closed: the wardrobe opener sets "Activo" alone.
        Popup popup = kit.Popup("MenuCompra", canvas, "Shop", m.CerrarMenuCompras, startActive: true);
        GameObject frame = popup.Frame;

        GameObject wardrobe = Ui.FullScreen("SubmenuRopa", frame);
        GameObject exchange = Ui.FullScreen("SubmenuDiamantes", frame);
        hearth.SubmenuRopa = wardrobe;
        hearth.SubmenuDiamantes = exchange;
        hearth.ManagerScript = m;
        hearth.AudioError = popup.Root.AddComponent(new AudioSource { Clip = Ui.Sound(Sounds.UiSounds.Path(CoinShop.ShortSound)), Volume = 0.6f });
        hearth.AudioDiamantes = popup.Root.AddComponent(new AudioSource { Clip = Ui.Sound(Sounds.UiSounds.CoinExchange), Volume = 0.6f });

        // The tabs are 380 wide and centred at -200 and 200, which leaves a gap of 20 between
        // them.
        Image wardrobeTab = Tab(kit, frame, "WardrobeTab", "Wardrobe", -200f, hearth.VolverARopa);
        Image exchangeTab = Tab(kit, frame, "ExchangeTab", "Gems to coins", 200f, hearth.ObtenerMasDiamantes);
        Action refreshShelf = Shelf(kit, wardrobe, hearth, hub.Save);
        Action refreshTrades = Trades(kit, exchange, hearth, hub.Save, m);
        // Hidden only after its rows are built, so the shop starts on the wardrobe page.
        exchange.SetActive(false);

        void Refresh()
        {
            // The wardrobe page's active state is the sole record of which tab is chosen, so the
            // tab faces cannot drift from the page on show.
            bool onWardrobe = wardrobe.ActiveSelf;
            wardrobeTab.Sprite = onWardrobe ? TabOn : TabOff;
            exchangeTab.Sprite = onWardrobe ? TabOff : TabOn;
            refreshShelf();
            refreshTrades();
        }
        hearth.WardrobeChanged += Refresh;
        popup.Root.AddComponent(new PopupOpened
        {
            Look = popup.Animator,
            Opened = () =>
            {
                // The shop opens on the shelf of the friend the carousel shows.
                hearth.ID = Math.Max(0, AnimalIds.SceneIndexOf(m.CurrentAnimal));
                // Must follow the assignment of hearth.ID, because the shelf reads it to choose
                // the friend.
                Refresh();
            },
        });
        // These names must match the ones given to Tab above, since the lookup result is used
        // without a null check. The listener is added after Tab has wired the page switch, as
        // Refresh has to read the state that switch leaves.
        foreach (string tab in new[] { "WardrobeTab", "ExchangeTab" })
        {
            frame.Transform.Find(tab)!.GameObject.GetComponent<Button>()!.OnClick.AddListener(Refresh);
        }

        hearth.MenuDiamantesInsuficientes = NotEnoughCoinsCard.Build(kit, canvas, hearth.CerrarObtenerMasDiamantes, m.CargarMenuCoins);
        return popup.Animator;
    }

    /// <summary>
    /// Starts with the unselected face and returns the image, so that Build's Refresh can swap its
    /// sprite.
    /// </summary>
    private static Image Tab(SceneKit kit, GameObject frame, string name, string label, float x, Action open)
    {
        GameObject tab = Ui.Node(name, frame, new Vector2(x, TabsY), new Vector2(380, 110));
        Image face = tab.AddComponent(new Image { Sprite = TabOff });
        SceneKit.Label(name + "Label", tab, label, new Vector2(0, 3), new Vector2(350, 90), 46);
        kit.Wire(tab, open);
        return face;
    }

    /// <summary>The wardrobe page: whose shelf it is, what it is for, and the keepsakes on it.</summary>
    private static Action Shelf(SceneKit kit, GameObject page, Hearth hearth, SaveLoad save)
    {
        var portraits = new Image[AnimalIds.Count];
        for (int a = 0; a < AnimalIds.Count; a++)
        {
            // A copy for each pass: the closure below would otherwise share the loop variable and
            // see its final value, AnimalIds.Count.
            int scene = a;
            // Portraits are 128 apart: index 0 sits at -320 and index 5 at 320, so six are centred
            // on the page with 16 between them.
            GameObject dot = Ui.Node("Wardrobe" + AnimalIds.SceneOrder[a], page, new Vector2(-320 + 128 * a, 186), new Vector2(112, 112));
            portraits[a] = dot.AddComponent(new Image { Sprite = Ui.Art("Hub/portrait-" + AnimalIds.SceneOrder[a]), PreserveAspect = true });
            // Only records the choice; the Refresh listener added further down redraws the shelf.
            kit.Wire(dot, () => hearth.ID = scene);
        }
        // Its position here is provisional, as Refresh moves it onto the chosen portrait. At 136
        // across it shows 12 beyond the 112 portrait on each side.
        Image ring = SceneKit.Picture("WardrobeFriend", page, SceneKit.Ring, Vector2.Zero, new Vector2(136, 136));
        SceneKit.Label("WardrobeNote", page, Note, new Vector2(0, 84), new Vector2(780, 100), 36);

        var tiles = new (GameObject Tag, GameObject Kept)[WardrobeArt.Names.Count];
        for (int k = 0; k < tiles.Length; k++)
        {
            int item = k;
            // Three to a row, using integer division: item 4 gets column 4 % 3 - 1 = 0 and row 4 /
            // 3 = 1, so it sits at x 0, y -298.
            GameObject tile = Ui.Node("Wear" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), page, new Vector2((k % 3 - 1) * 250f, FirstItemY - (k / 3) * 228f), new Vector2(200, 190));
            tile.AddComponent(new Image { Sprite = Plate });
            SceneKit.Picture("Picture", tile, WardrobeArt.Picture(k), new Vector2(0, 14), new Vector2(150, 150));
            GameObject tag = Ui.Node("Price", tile, new Vector2(0, -92), new Vector2(170, 58));
            tag.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
            SceneKit.Picture("Coin", tag, Ui.Art("UI/coin"), new Vector2(-46, 1), new Vector2(44, 44));
            SceneKit.Label("PriceText", tag, Hearth.WearPrice.ToString(System.Globalization.CultureInfo.InvariantCulture), new Vector2(20, 2), new Vector2(96, 50), 38);
            // Shares the price tag's place and size; Refresh shows one of the two and hides the
            // other.
            GameObject kept = Ui.Node("Kept", tile, new Vector2(0, -92), new Vector2(170, 58));
            kept.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
            SceneKit.Label("KeptText", kept, "Kept", new Vector2(0, 2), new Vector2(150, 50), 38, Palette.Moon);
            tiles[k] = (tag, kept);
            // The purchase plays its own sound: success, or the shortfall's.
            kit.Wire(tile, () => Buy(hearth, item), sound: -1);
        }

        void Refresh()
        {
            // The same clamp as in Buy, so an out-of-range ID highlights the very friend a
            // purchase would go to.
            int shown = Math.Clamp(hearth.ID, 0, AnimalIds.Count - 1);
            string animal = AnimalIds.SceneOrder[shown];
            // The ring and the portraits are children of the same page, so the position can be
            // copied directly.
            ring.Transform.Position = portraits[shown].Transform.Position;
            bool[]? owned = Hearth.WardrobeOf(save.Progreso, animal);
            for (int k = 0; k < tiles.Length; k++)
            {
                // A missing record, or one shorter than the shelf, counts as not owned: with three
                // entries, item 3 still shows its price.
                bool have = owned is not null && k < owned.Length && owned[k];
                tiles[k].Tag.SetActive(!have);
                tiles[k].Kept.SetActive(have);
            }
        }
        foreach (Image portrait in portraits)
        {
            // Added after the wiring that sets hearth.ID, because Refresh needs the new friend.
            portrait.GameObject.GetComponent<Button>()!.OnClick.AddListener(Refresh);
        }
        return Refresh;
    }

    /// <summary>Item <paramref name="item"/> for the shown friend, through that friend's own operation.</summary>
    private static void Buy(Hearth hearth, int item)
    {
        // Each case selects the item and then buys it for the same friend. Nothing is redrawn
        // here; the shelf follows through WardrobeChanged.
        switch (AnimalIds.SceneOrder[Math.Clamp(hearth.ID, 0, AnimalIds.Count - 1)])
        {
            case AnimalIds.Camaleon: hearth.SelectWear00Camaleon(item); hearth.BuyWearCamaleon(item); break;
            case AnimalIds.Conejos: hearth.SelectWear01Conejos(item); hearth.BuyWearConejos(item); break;
            case AnimalIds.Erizo: hearth.SelectWear02Erizo(item); hearth.BuyWearErizo(item); break;
            case AnimalIds.Mapache: hearth.SelectWear03Mapache(item); hearth.BuyWearMapache(item); break;
            case AnimalIds.Panda: hearth.SelectWear04Panda(item); hearth.BuyWearPanda(item); break;
            // Takes whichever friend has no case above, so a friend added to SceneOrder needs its
            // own case or its purchases would land here.
            default: hearth.SelectWear05Zorro(item); hearth.BuyWearZorro(item); break;
        }
    }

    /// <summary>The exchange page: its three trades, and the way to the coins panel's larger offers.</summary>
    private static Action Trades(SceneKit kit, GameObject page, Hearth hearth, SaveLoad save, Manager m)
    {
        SceneKit.Label("ExchangeNote", page, "Change a few gems for coins", new Vector2(0, 200), new Vector2(780, 70), 44);
        // Handed over together with Hearth.Trades, so keep both in the same order.
        Action[] buys = [hearth.CompraDiamantes50, hearth.CompraDiamantes100, hearth.CompraDiamantes250];
        Action refresh = CoinShopKit.Rows(kit, page, save, Hearth.Trades, buys, bonusIndex: -1, firstRowY: 90f);
        kit.Pill("MoreCoinOffers", page, "More coin offers", new Vector2(0, -380), new Vector2(560, 130), m.CargarMenuCoins, 50);
        return refresh;
    }

    /// <summary>
    /// Drawn at 380 by 110, the size of the node in Tab; change them together or the pill is
    /// stretched.
    /// </summary>
    private static readonly Sprite TabOn = ArtLibrary.Inline("Kit/generated/tab-on", 380, 110,
        "<rect x='3' y='8' width='374' height='99' rx='49' fill='#0c0e2a' opacity='0.3'/>" +
        "<rect x='3' y='3' width='374' height='99' rx='49' fill='#6fae7a' stroke='#fff6e6' stroke-opacity='0.85' stroke-width='4'/>");

    private static readonly Sprite TabOff = ArtLibrary.Inline("Kit/generated/tab-off", 380, 110,
        "<rect x='3' y='3' width='374' height='99' rx='49' fill='#2a2a5a' stroke='#fff6e6' stroke-opacity='0.35' stroke-width='3'/>");

    /// <summary>
    /// Matches the 200 by 190 tile in Shelf. The shadow ends at y 186, inside the picture's height.
    /// </summary>
    private static readonly Sprite Plate = ArtLibrary.Inline("Kit/generated/keepsake-plate", 200, 190,
        "<rect x='4' y='10' width='192' height='176' rx='36' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='192' height='176' rx='36' fill='#3b3470' stroke='#fff6e6' stroke-opacity='0.35' stroke-width='3'/>");
}
