using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The animal scene's tips: a calm card, offered by the coin counter's refresh until it is closed
/// once, with three things the scene can do tonight. Its close, "Got it" and the back key all
/// dismiss it for good.
/// </summary>
public static class TipsCard
{
    private const float RowX = -250f;
    private const float IconSize = 150f;

    public static void Build(GameObject popups, SceneKit kit, Hearth hearth)
    {
        Popup popup = kit.Popup("MenuTip", popups, "Little tips", hearth.CerrarMenuTip, deactivateWhenHidden: true);
        GameObject frame = popup.Frame;
        Tip(frame, "TipBank", BankArt.Piggy, 250f, "The heart fills while you rest, and each full heart drops a coin in the piggy bank.");
        Tip(frame, "TipKitchen", Ui.Art("Scene/kitchen"), 40f, "Buy a treat in the kitchen and lay it on a dish: a new friend will come to eat it.");
        Tip(frame, "TipTimer", Ui.Art("Hub/timer"), -170f, "Set the sleep timer, and the music goes quiet by itself.");
        kit.Pill("GotIt", frame, "Got it", new Vector2(0, -360), new Vector2(400, 140), hearth.CerrarMenuTip);
        hearth.MenuTip = popup.Animator;
    }

    private static void Tip(GameObject frame, string name, Sprite icon, float y, string text)
    {
        SceneKit.Picture(name + "Icon", frame, icon, new Vector2(RowX, y), new Vector2(IconSize, IconSize));
        Text line = SceneKit.Label(name, frame, text, new Vector2(RowX + IconSize / 2f + 24f + 250f, y), new Vector2(500, 190), 38);
        line.Alignment = TextAlign.MiddleLeft;
    }
}
