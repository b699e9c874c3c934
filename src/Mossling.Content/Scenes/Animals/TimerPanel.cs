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

    public static void Build(GameObject canvas, GameObject popups, SoundUIManager sounds, UIAnimalManager ui)
    {
        Timer timer = SleepTimerKit.Display("SleepTimer");
        Animator dim = SleepTimerKit.DimVeil(DimOrder);
        SceneKit.Icon("TimerButton", canvas, sounds, "Hub/timer", new Vector2(50, -786), 150, ui.OpenTimerMenu, caption: "Timer");

        TiempoManager? menu = null;
        // Closing brings back the small display of whatever is counting.
        (GameObject root, GameObject frame) = SceneKit.Panel("TimerMenu", popups, "Sleep timer", sounds, () =>
        {
            ui.CloseTimerMenu();
            menu?.timerScript?.Reactivate();
        });
        menu = SleepTimerKit.Menu(frame, timer, dim, sounds);
        ui.timerMenu = root.AddComponent(new Animator { Look = new PopupLook { DeactivateWhenHidden = true } });
        menu.Menu = ui.timerMenu;
        ui.timerUI = timer;
    }
}
