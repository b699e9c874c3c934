using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

namespace Mossling.Content.Scenes.Selection;

/// <summary>
/// The hub's sleep-timer menu and the timer it starts. The dimming veil lies under the menus,
/// so a parent can still read the menu while the stage darkens. The remaining time shows where it
/// does in every scene.
/// </summary>
public static class HubTimer
{
    /// <summary>Above the guidance, below the menus.</summary>
    public const int DimOrder = HubScreens.MenusOrder - 5;

    public static Animator Build(Hub hub, GameObject canvas)
    {
        Timer timer = SleepTimerKit.Display("SleepTimer");
        Animator dim = SleepTimerKit.DimVeil(DimOrder);
        TiempoManager? menu = null;
        // Closing brings back the small display of whatever is counting.
        Popup popup = hub.Kit.Popup("MenuTiempo", canvas, "Sleep timer", () =>
        {
            hub.Manager.CerrarMenuTiempo();
            menu?.timerScript?.Reactivate();
        });
        menu = SleepTimerKit.Menu(popup.Frame, timer, dim, hub.Kit);
        menu.Menu = popup.Animator;
        hub.TimerMenu = menu;
        return popup.Animator;
    }
}
