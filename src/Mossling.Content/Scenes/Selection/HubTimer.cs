using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's sleep-timer menu and the timer it starts. The dimming veil lies under the menus,
/// so a parent can still read the menu while the stage darkens. The remaining time shows on the
/// grass below the menu bar, clear of the carousel.
/// </summary>
public static class HubTimer
{
    /// <summary>Above the guidance, below the menus.</summary>
    public const int DimOrder = HubScreens.MenusOrder - 5;

    public static Animator Build(Hub hub, GameObject canvas)
    {
        Timer timer = SleepTimerKit.Display("SleepTimer", new Vector2(0, -640));
        Animator dim = SleepTimerKit.DimVeil(DimOrder);
        Popup popup = hub.Kit.Popup("MenuTiempo", canvas, "Sleep timer", hub.Manager.CerrarMenuTiempo);
        SleepTimerKit.Menu(popup.Frame, timer, dim, hub.Sounds);
        return popup.Animator;
    }
}
