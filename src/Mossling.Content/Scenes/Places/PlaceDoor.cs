using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Places;

/// <summary>
/// The way from the hub's carousel into the shown animal's own place: a round moon button beside
/// "Let's go!", on that button so it shows exactly when the animal can be entered. It goes through
/// the menu manager's fade, as every way out of the hub does.
/// </summary>
public static class PlaceDoor
{
    public const string Name = "PlaceButton";

    public static Button Build(SceneKit kit, GameObject select, Manager manager)
    {
        Button door = kit.Icon(Name, select, Moon, new Vector2(400, 0), 150, () => manager.PresionMenuAlterno(AnimalIds.MenuIndexOf(manager.CurrentAnimal)), "Sleep here");
        return door;
    }

    private static readonly Sprite Moon = ArtLibrary.Inline("Places/generated/door", 200, 200,
        "<defs><radialGradient id='b' cx='0.4' cy='0.35' r='0.7'><stop offset='0' stop-color='#5a55a8'/><stop offset='1' stop-color='#272a5c'/></radialGradient>" +
        "<linearGradient id='m' x1='0' y1='0' x2='0' y2='1'><stop offset='0' stop-color='#fff6d0'/><stop offset='1' stop-color='#ffd98a'/></linearGradient></defs>" +
        "<circle cx='100' cy='106' r='92' fill='#0c0e2a' opacity='0.3'/>" +
        "<circle cx='100' cy='100' r='92' fill='url(#b)'/>" +
        "<circle cx='100' cy='100' r='86' fill='none' stroke='#fff6e6' stroke-opacity='0.7' stroke-width='6'/>" +
        "<path d='M118 46 A56 56 0 1 0 150 132 A46 46 0 1 1 118 46 Z' fill='url(#m)'/>" +
        "<path d='M146 58 Q148 66 156 68 Q148 70 146 78 Q144 70 136 68 Q144 66 146 58Z' fill='#fff6e6'/>" +
        "<circle cx='60' cy='62' r='4' fill='#fff6e6' opacity='0.8'/><circle cx='150' cy='150' r='3' fill='#fff6e6' opacity='0.6'/>");
}
