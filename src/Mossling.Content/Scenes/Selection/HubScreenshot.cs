using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The main screen's screenshot button and the hub's share sheet. The sheet lies just under the menus'
/// canvas, so the hub's own parental gate, the one its links use, opens in front of it.
/// </summary>
public static class HubScreenshot
{
    public const string Message = "Where shall we dream tonight? A picture from Mossling.";

    // Left of "Let's go!", across from "Sleep here".
    public static readonly Vector2 Place = new(-400, -60);

    public static void Build(Hub hub)
    {
        Manager m = hub.Manager;
        if (m.GrupoMainScreenCanvas is not GameObject controls || m.hearthScript is not Hearth hearth)
        {
            return;
        }
        Button share = hub.Kit.Icon(ShareKit.ButtonName, controls, ShareKit.Icon, Place, 150, hearth.ScreenShot, "Share");
        GameObject?[] hide = [share.GameObject, Named(controls, "HomeButton"), Named(controls, "OnButton")];
        ShareKit.Build(hub.Kit, controls, Message, hide, m.Gate, HubScreens.MenusOrder - 1);
    }

    private static GameObject? Named(GameObject parent, string name)
    {
        for (int i = 0; i < parent.Transform.ChildCount; i++)
        {
            GameObject child = parent.Transform.GetChild(i).GameObject;
            if (child.Name == name)
            {
                return child;
            }
        }
        return null;
    }
}
