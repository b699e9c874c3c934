using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Game;
using Timer = Mossling.Game.Timer;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The animal scene's sleep timer: its button in the bottom row beside the sound buttons, its
/// menu among the popups, the remaining-time display under the counters and the dimming veil
/// over the stage.
/// </summary>
public static class TimerPanel
{
    /// <summary>Over the scene and its controls, under the popups.</summary>
    public const int DimOrder = 9;

    public static void Build(GameObject canvas, GameObject popups, SceneKit kit, UIAnimalManager ui)
    {
        Timer timer = SleepTimerKit.Display("SleepTimer");
        Animator dim = SleepTimerKit.DimVeil(DimOrder);
        kit.Icon("TimerButton", canvas, Ui.Art("Hub/timer"), new Vector2(50, -786), 150, ui.OpenTimerMenu, caption: "Timer");

        TiempoManager? menu = null;
        // Closing brings back the small display of whatever is counting.
        Popup popup = kit.Popup("TimerMenu", popups, "Sleep timer", () =>
        {
            ui.CloseTimerMenu();
            menu?.timerScript?.Reactivate();
        }, deactivateWhenHidden: true);
        menu = SleepTimerKit.Menu(popup.Frame, timer, dim, kit);
        ui.timerMenu = popup.Animator;
        menu.Menu = ui.timerMenu;
        ui.timerUI = timer;
    }
}
