using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The animal scene's clothes: the button that opens the menu, the menu itself (the animal large,
/// wearing the selected item; one button per item with its price until bought and a tick while
/// worn; buy, put on or take off beneath) and the not-enough-coins card, which leads to the coins panel.
/// </summary>
public static class ClothesMenu
{
    public const int ButtonCount = 3;
    private const float RowY = -170f;
    private const float ActionY = -372f;
    private static readonly Vector2 ActionSize = new(460, 130);

    public static void Build(SceneKit kit, GameObject canvas, GameObject popups, UIAnimalManager ui)
    {
        // Across from the sheep, above the basket and clear of the dishes' row.
        kit.Icon("ClothesButton", canvas, Ui.Art("Hub/clothes"), new Vector2(410, 170), 150, ui.OpenClothesMenu, caption: "Clothes");

        Popup popup = kit.Popup("ClothesMenu", popups, "Dress up", ui.CloseClothesMenu, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;
        var menu = new ClothesManager();

        Image glow = SceneKit.Picture("Glow", frame, Ui.Art("Hub/new-friend"), new Vector2(0, 130), new Vector2(560, 560));
        glow.Color = Color.White.WithAlpha(0.35f);
        menu.SelectedItem = SceneKit.Picture("SelectedItem", frame, null, new Vector2(0, 120), new Vector2(420, 420));

        for (int k = 0; k < ButtonCount; k++)
        {
            menu.buttonAccesory.Add(ItemButton(kit, frame, k, menu));
        }
        // Over the buttons, so the frame rings the chosen one.
        menu.selection = SceneKit.Picture("Selection", frame, Ring, new Vector2(-250, RowY), new Vector2(244, 244));

        Button buy = kit.Pill("BuyItem", frame, "", new Vector2(0, ActionY), ActionSize, menu.BuyItem, sound: -1);
        SceneKit.Label("BuyLabel", buy.GameObject, "Buy", new Vector2(-110, 4), new Vector2(180, 100), 58);
        SceneKit.Picture("Coin", buy.GameObject, Ui.Art("UI/coin"), new Vector2(26, 4), new Vector2(80, 80));
        menu.cost = SceneKit.Label("Cost", buy.GameObject, "", new Vector2(124, 4), new Vector2(130, 100), 58);
        menu.buyGroup = buy.GameObject;
        menu.equipButton = kit.Pill("EquipItem", frame, "Put on", new Vector2(0, ActionY), ActionSize, menu.EquipItem).GameObject;
        menu.removeButton = kit.Pill("RemoveItem", frame, "Take off", new Vector2(0, ActionY), ActionSize, menu.RemoveIte, sound: SceneKit.BackSound).GameObject;
        menu.equipButton.SetActive(false);
        menu.removeButton.SetActive(false);

        popup.Root.AddComponent(menu);
        ui.clothesMenu = popup.Animator;
        ui.noCoins = NotEnoughCoinsCard.Build(kit, popups, ui.CloseNoCoinsPop, ui.OpenCoinShop);
    }

    /// <summary>One item: its picture on a soft plate, the price tag beneath until bought, a tick while worn.</summary>
    private static AccesoryController ItemButton(SceneKit kit, GameObject frame, int k, ClothesManager menu)
    {
        GameObject plate = Ui.Node("Item" + k.ToString(System.Globalization.CultureInfo.InvariantCulture), frame, new Vector2((k - 1) * 250f, RowY), new Vector2(216, 216));
        plate.AddComponent(new Image { Sprite = Plate });
        Image picture = SceneKit.Picture("Picture", plate, null, new Vector2(0, 8), new Vector2(172, 172));

        GameObject tag = Ui.Node("Price", plate, new Vector2(0, -104), new Vector2(170, 60));
        tag.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        SceneKit.Picture("Coin", tag, Ui.Art("UI/coin"), new Vector2(-46, 1), new Vector2(46, 46));
        Text price = SceneKit.Label("PriceText", tag, "", new Vector2(20, 2), new Vector2(96, 52), 40);

        Image tick = SceneKit.Picture("Worn", plate, Tick, new Vector2(80, 80), new Vector2(76, 76));
        var item = new AccesoryController { accesory = picture, priceTag = tag, priceText = price, wornMark = tick.GameObject };
        plate.AddComponent(item);
        kit.Wire(plate, menu.SelectItem);
        return item;
    }

    /// <summary>An item's soft plate.</summary>
    private static readonly Sprite Plate = ArtLibrary.Inline("Kit/generated/clothes-plate", 216, 216,
        "<rect x='4' y='10' width='208' height='202' rx='40' fill='#0c0e2a' opacity='0.25'/>" +
        "<rect x='4' y='4' width='208' height='202' rx='40' fill='#3b3470' stroke='#fff6e6' stroke-opacity='0.35' stroke-width='3'/>");

    /// <summary>The moonlit ring around the chosen item.</summary>
    private static readonly Sprite Ring = ArtLibrary.Inline("Kit/generated/clothes-ring", 244, 244,
        "<rect x='6' y='6' width='232' height='232' rx='50' fill='none' stroke='#ffe7a3' stroke-width='9'/>" +
        "<rect x='1.5' y='1.5' width='241' height='241' rx='54' fill='none' stroke='#ffe7a3' stroke-opacity='0.35' stroke-width='3'/>");

    /// <summary>Worn: a moss-green tick.</summary>
    private static readonly Sprite Tick = ArtLibrary.Inline("Kit/generated/clothes-worn", 76, 76,
        "<circle cx='38' cy='41' r='33' fill='#0c0e2a' opacity='0.3'/>" +
        "<circle cx='38' cy='38' r='33' fill='#6fae7a' stroke='#fff6e6' stroke-width='4'/>" +
        "<path d='M23 39 L34 50 L54 28' fill='none' stroke='#fff6e6' stroke-width='7' stroke-linecap='round' stroke-linejoin='round'/>");
}
