/*
 * Drives the sleep timer through the real menus on a headless game and checks the count, the
 * texts, the buttons and the quit request. Tests open a menu with OpenMenu (hub) or OpenSceneMenu
 * (animal scene), set the slider, click buttons by object name and move game time on with Advance.
 * The menu hands the chosen seconds to a Timer, which ticks once a second and outlives the scene
 * once started; the next scene's menu picks up that same object. The expected counts depend on the
 * first tick falling within 0.1 s of the start, so changing the tick schedule shifts many numbers
 * here.
 */
using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.UI;
using Mossling.Game.Tests.core;
using Mossling.Game.Tests.scenes;
using Timer = Mossling.Game.Timer;

namespace Mossling.Game.Tests.sound;

public class SleepTimerTests
{
    /// <summary>
    /// Builds a new record on each call, so a session that changes its save cannot affect another
    /// test.
    /// </summary>
    private static SaveData Returning() => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 5 };

    /// <summary>
    /// 3909 s is 1 h (3600), 5 min (300) and 9 s, hence 1:05:09. The hours take no leading zero and
    /// still appear when they are 0, as 59 s shows.
    /// </summary>
    [Theory]
    [InlineData(3909, "1:05:09")]
    [InlineData(90, "0:01:30")]
    [InlineData(59, "0:00:59")]
    [InlineData(0, "0:00:00")]
    [InlineData(7200, "2:00:00")]
    public void Durations_read_as_hours_then_minutes_and_seconds_in_two_digits(int seconds, string shown) =>
        Assert.Equal(shown, SleepTimeFormat.Format(seconds));

    /// <summary>
    /// The first tick comes almost at once, not after a full second, so 60 ticks span only 59 s. At
    /// 59.0 s the 59th tick has left 1 on the display and no quit is asked for; the 60th falls
    /// before 59.1 s, brings 0, and must both request the quit and cancel the repeating call.
    /// </summary>
    [Fact]
    public void A_sixty_second_countdown_shows_59_after_a_tenth_and_quits_at_59_point_1_seconds()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, Timer timer) = OpenMenu(hub, 60f);
        Assert.Equal("0:01:00", menu.TiempoText!.Value);

        Assert.True(hub.Game.Host.Click("StartTimer"));
        hub.Game.Advance(0.1f);
        Assert.Equal("0:00:59", timer.timeScreenText!.Value);
        Assert.True(timer.timeObj!.ActiveSelf);
        Assert.True(menu.BotonDetener!.ActiveSelf);

        hub.Game.Advance(58.9f);
        Assert.Equal("0:00:01", timer.timeScreenText.Value);
        Assert.False(hub.Engine.Application.QuitRequested);

        hub.Game.Advance(0.1f);
        Assert.Equal("0:00:00", timer.timeScreenText.Value);
        Assert.True(hub.Engine.Application.QuitRequested);
        Assert.Contains("Termina", hub.Engine.Log.Lines);
        Assert.False(timer.IsInvoking());
    }

    /// <summary>
    /// By 10.1 s eleven ticks have passed (one near 0 s, then one a second), so 60 - 11 = 49.
    /// Restarting sets the count to 120 at once; if it also added a second repeating call, the last
    /// 3 s would take off six instead of three, and 119 would not become 116.
    /// </summary>
    [Fact]
    public void Starting_again_while_running_replaces_the_time_and_keeps_one_tick_a_second()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, Timer timer) = OpenMenu(hub, 60f);
        Assert.True(hub.Game.Host.Click("StartTimer"));
        hub.Game.Advance(10.1f);
        Assert.Equal(49, timer.timeToCount);

        menu.SegundosSlider!.Value = 120f;
        Assert.True(hub.Game.Host.Click("StartTimer"));
        Assert.Equal(120, timer.timeToCount);
        // No fresh schedule: the next tick comes on the old beat, a second after the last.
        hub.Game.Advance(0.5f);
        Assert.Equal(120, timer.timeToCount);
        hub.Game.Advance(0.5f);
        Assert.Equal(119, timer.timeToCount);
        hub.Game.Advance(3f);
        Assert.Equal(116, timer.timeToCount);
        Assert.Equal("0:01:56", timer.timeScreenText!.Value);
    }

    /// <summary>
    /// Calls StartTimer directly, past the menu, so it is the timer's own guard that is checked. A
    /// refused start must leave no trace: no active flag, no repeating call and no tag by which a
    /// later scene could find the timer.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void A_countdown_of_no_time_is_refused_as_it_would_never_end(int seconds)
    {
        using var hub = new HubSession(Returning());
        (_, Timer timer) = OpenMenu(hub, 60f);

        timer.StartTimer(seconds);

        Assert.False(timer.activated);
        Assert.False(timer.IsInvoking());
        Assert.NotEqual(Timer.TagName, timer.GameObject.Tag);
    }

    [Fact]
    public void The_start_button_refuses_a_slider_at_zero_and_shows_nothing()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, Timer timer) = OpenMenu(hub, 60f);
        // The minimum is lowered first so that a value under one second lies within the slider's
        // range. The slider keeps whole seconds, so 0.4 is passed on as 0, which the timer
        // refuses.
        menu.SegundosSlider!.MinValue = 0f;
        menu.SegundosSlider.Value = 0.4f;

        Assert.True(hub.Game.Host.Click("StartTimer"));

        Assert.False(timer.activated);
        Assert.False(menu.BotonDetener!.ActiveSelf);
        Assert.False(timer.timeObj!.ActiveSelf);
        // The menu must follow the refusal too: no Stop button, no display, and no object carrying
        // the tag of a running timer.
        Assert.Null(hub.Engine.FindWithTag(Timer.TagName));
    }

    [Fact]
    public void The_slider_keeps_whole_seconds_and_shows_them_in_the_time_format()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, _) = OpenMenu(hub, 60f);
        // SinTimer leaves the start button greyed, so the check after the slider moves proves that
        // the move itself enables it again.
        menu.SinTimer();
        Assert.False(menu.ComenzarTimerButton!.Interactable);

        menu.SegundosSlider!.Value = 125.7f;

        // The fraction is cut off, not rounded: 125.7 becomes 125, which is 2 min 5 s.
        Assert.Equal(125f, menu.SegundosSlider.Value);
        Assert.Equal("0:02:05", menu.TiempoText!.Value);
        Assert.True(menu.ComenzarTimerButton.Interactable);
    }

    [Fact]
    public void The_without_timer_button_stops_a_running_countdown_as_stop_does()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, Timer timer) = OpenMenu(hub, 60f);
        Assert.True(hub.Game.Host.Click("StartTimer"));
        // Three ticks fit into 2.1 s, leaving 57.
        hub.Game.Advance(2.1f);

        Assert.True(hub.Game.Host.Click("NoTimer"));
        // Waits longer than the 57 s that were left, so a repeating call that survived the button
        // would have changed the count and asked to quit.
        hub.Game.Advance(120f);

        Assert.False(timer.activated);
        Assert.False(timer.IsInvoking());
        Assert.Equal(57, timer.timeToCount);
        Assert.False(hub.Engine.Application.QuitRequested);
        Assert.False(timer.timeObj!.ActiveSelf);
        Assert.False(menu.BotonDetener!.ActiveSelf);
        Assert.True(menu.ComenzarTimerButton!.GameObject.ActiveSelf);
        Assert.False(menu.ComenzarTimerButton.Interactable);
    }

    [Fact]
    public void Reopening_the_menu_shows_the_time_left_and_closing_it_brings_back_the_hidden_display()
    {
        using var hub = new HubSession(Returning());
        (_, Timer timer) = OpenMenu(hub, 60f);
        Assert.True(hub.Game.Host.Click("StartTimer"));
        hub.Game.Advance(0.1f);
        hub.Reload();
        // After the reload the countdown goes on while its display is hidden by an inactive
        // parent; the timer's own state is untouched.
        Assert.False(timer.timeObj!.ActiveInHierarchy);

        hub.Game.Advance(9f);
        (TiempoManager next, _) = OpenMenu(hub, null);
        Assert.Equal(SleepTimeFormat.Format(timer.timeToCount), next.TiempoText!.Value);
        // The waits alone, 0.1 + 9 + 0.5 s, give ten ticks and leave 50. The range allows two
        // ticks more for time spent in the reload, which is why the text is compared with the live
        // count and not with a fixed string.
        Assert.InRange(timer.timeToCount, 48, 50);
        hub.Game.Advance(2f);
        Assert.Equal(SleepTimeFormat.Format(timer.timeToCount), next.TiempoText.Value);

        // The close button shows again what the hub hid as it opened.
        hub.Game.Host.TapAt(Centre(hub.Manager.MenuTiempo!.GameObject.Transform.Find("Frame/Close")!.GameObject));
        Assert.True(timer.timeObj.ActiveInHierarchy);
        // Closing the menu brings back the countdown's display only; the count-up clock was not
        // switched on and must stay off.
        Assert.False(timer.temporizador!.ActiveSelf);
    }

    /// <summary>
    /// Compares world positions, not local ones, because the displays may sit under different
    /// parents in the two scenes.
    /// </summary>
    [Fact]
    public void The_time_left_shows_in_the_same_place_in_the_hub_and_the_animal_scene()
    {
        using var run = new AnimalSceneRun("Panda");
        Vector2 inScene = Centre(run.Engine.FindObjectOfType<UIAnimalManager>()!.timerUI!.timeObj!);
        run.Engine.FindObjectOfType<UIAnimalManager>()!.GoHome();
        run.Game.RunUntilScene(SelectionScene.Name, 3f);
        Vector2 inHub = Centre(run.Engine.FindObjectOfType<TiempoManager>()!.timerScript!.timeObj!);

        Assert.Equal(inScene, inHub);
    }

    /// <summary>
    /// Follows one Timer from the animal scene to the hub and back. Assert.Same is the heart of it:
    /// a fresh timer in the new scene could show plausible numbers while the running one was lost.
    /// The display is hidden in the hub and visible again in the animal scene, with the count going
    /// on throughout.
    /// </summary>
    [Fact]
    public void A_running_timer_survives_scene_changes_and_hands_itself_to_each_animal_scene()
    {
        using var run = new AnimalSceneRun("Panda");
        OpenSceneMenu(run);
        Timer timer = run.Engine.FindObjectOfType<UIAnimalManager>()!.timerUI!;
        run.Engine.FindObjectOfType<TiempoManager>()!.SegundosSlider!.Value = 600f;
        Assert.True(run.Game.Host.Click("StartTimer"));
        Assert.True(timer.timeObj!.ActiveInHierarchy);

        run.Engine.FindObjectOfType<UIAnimalManager>()!.GoHome();
        run.Game.RunUntilScene(SelectionScene.Name, 3f);
        Assert.False(timer.IsDestroyed);
        Assert.False(timer.timeObj.ActiveInHierarchy);
        TiempoManager hubMenu = run.Engine.FindObjectOfType<TiempoManager>()!;
        Assert.Same(timer, hubMenu.timerScript);
        Assert.True(hubMenu.BotonDetener!.ActiveSelf);
        Assert.False(hubMenu.ComenzarTimerButton!.GameObject.ActiveSelf);

        run.Engine.Scenes.LoadScene(AnimalScene.Name);
        run.Game.RunUntilScene(AnimalScene.Name, 3f);
        UIAnimalManager ui = run.Engine.FindObjectOfType<UIAnimalManager>()!;
        Assert.Same(timer, ui.timerUI);
        Assert.True(timer.timeObj.ActiveInHierarchy);
        Assert.True(timer.activated);
        int left = timer.timeToCount;
        // The scene changes take a varying share of their 3 s limits, so only a range is known
        // here. From this reading on the beat is exact: 2 s take off two.
        Assert.InRange(left, 590, 599);
        run.Game.Advance(2f);
        Assert.Equal(left - 2, timer.timeToCount);
        // The log line is matched whole, so its spelling in the game must stay as it is here.
        Assert.Contains("Loaaddded", run.Engine.Log.Lines);
    }

    /// <summary>
    /// Stopping ends the countdown but not the timer object, which the reloaded hub must find
    /// again. Two ticks fit into 1.1 s, so 58 is left, and that stale count stays even when the new
    /// slider is set to 120; only the Start click copies the slider into it.
    /// </summary>
    [Fact]
    public void A_stopped_timer_offers_start_in_the_next_scene_and_starts_there_again()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, Timer timer) = OpenMenu(hub, 60f);
        Assert.True(hub.Game.Host.Click("StartTimer"));
        hub.Game.Advance(1.1f);
        Assert.True(hub.Game.Host.Click("StopTimer"));
        Assert.False(timer.activated);
        Assert.False(menu.BotonDetener!.ActiveSelf);

        hub.Reload();
        (TiempoManager next, _) = OpenMenu(hub, 120f);
        Assert.Same(timer, next.timerScript);
        Assert.False(next.BotonDetener!.ActiveSelf);
        Assert.True(next.ComenzarTimerButton!.GameObject.ActiveSelf);
        Assert.Equal(58, timer.timeToCount);

        Assert.True(hub.Game.Host.Click("StartTimer"));
        Assert.True(timer.activated);
        Assert.Equal(120, timer.timeToCount);
        Assert.True(next.BotonDetener.ActiveSelf);
    }

    [Fact]
    public void The_count_up_clock_counts_while_shown_and_comes_along_to_the_next_scene()
    {
        using var run = new AnimalSceneRun("Panda");
        OpenSceneMenu(run);
        Assert.True(run.Game.Host.Click("CountUpOn"));
        Timer timer = run.Engine.FindObjectOfType<TiempoManager>()!.timerScript!;
        Temporizador clock = timer.temporizador!.GetComponent<Temporizador>()!;
        run.Game.Advance(3.05f);

        Assert.True(timer.temporizadorActive);
        Assert.True(timer.temporizador.ActiveInHierarchy);
        Assert.Equal("0:00:03", clock.TemporizadorText!.Value);
        // The switch button is looked up by name, and the name tells its state: CountUpOn while
        // the clock is off, CountUpOff while it is on.
        Assert.NotNull(run.Engine.Find("CountUpOff"));

        Assert.True(run.Game.Host.Click("CountUpReset"));
        Assert.Equal("0:00:00", clock.TemporizadorText.Value);

        // Home and back: the same clock, found by the next menus and shown again in the scene.
        run.Engine.FindObjectOfType<UIAnimalManager>()!.GoHome();
        run.Game.RunUntilScene(SelectionScene.Name, 3f);
        Assert.False(timer.temporizador.ActiveInHierarchy);
        TiempoManager hubMenu = run.Engine.FindObjectOfType<TiempoManager>()!;
        Assert.Same(timer, hubMenu.timerScript);
        // Kept for its clock alone, no countdown runs: the menu offers Start, not Stop.
        Assert.True(hubMenu.ComenzarTimerButton!.GameObject.ActiveSelf);
        Assert.False(hubMenu.BotonDetener!.ActiveSelf);
        run.Engine.Scenes.LoadScene(AnimalScene.Name);
        run.Game.RunUntilScene(AnimalScene.Name, 3f);
        Assert.True(timer.temporizador.ActiveInHierarchy);
        // The animal scene may bring a clock of its own, so exactly one active object may carry a
        // Temporizador; two would mean that the kept clock and the scene's were both showing.
        Assert.Single(run.Engine.AllObjects(activeOnly: true), go => go.GetComponent<Temporizador>() is not null);

        OpenSceneMenu(run);
        Assert.True(run.Game.Host.Click("CountUpOff"));
        Assert.False(timer.temporizadorActive);
        Assert.False(timer.temporizador.ActiveInHierarchy);
        Assert.NotNull(run.Engine.Find("CountUpOn"));
    }

    /// <summary>
    /// The veil's alpha is animated from a flag, so each click is followed by 1.5 s for the fade to
    /// finish before it is read. The veil must not be a raycast target: it lies over the stage, and
    /// the click on DimOff has to get through.
    /// </summary>
    [Fact]
    public void The_dimming_switch_darkens_the_stage_and_brightens_it_again()
    {
        using var hub = new HubSession(Returning());
        (TiempoManager menu, _) = OpenMenu(hub, null);
        Image veil = menu.DimModeScreen!.GetComponent<Image>()!;
        Assert.Equal(0f, veil.Color.A);

        Assert.True(hub.Game.Host.Click("DimOn"));
        hub.Game.Advance(1.5f);
        Assert.True(menu.DimModeScreen.GetBool(TiempoManager.DimModeFlag));
        Assert.True(veil.Color.A > 0.5f);
        Assert.False(veil.RaycastTarget);

        Assert.True(hub.Game.Host.Click("DimOff"));
        hub.Game.Advance(1.5f);
        Assert.Equal(0f, veil.Color.A);
    }

    [Fact]
    public void The_timer_menu_asks_to_keep_the_screen_awake()
    {
        // Opening the hub is enough; the request holds without the timer menu being called up.
        using var hub = new HubSession(Returning());
        Assert.True(hub.Engine.Screen.KeepAwake);
    }

    private static Vector2 Centre(GameObject display)
    {
        var rt = (RectTransform)display.Transform;
        // Takes the middle of the local rectangle through the full matrix, so the offsets and
        // scales of the parents count. Z is dropped, as only the place on the screen plane
        // matters.
        Vector3 centre = Vector3.Transform(new Vector3(rt.Rect.Center, 0f), rt.LocalToWorld);
        return new Vector2(centre.X, centre.Y);
    }

    /// <summary>Opens the animal scene's timer menu with its button, once the scene's fade is over.</summary>
    private static void OpenSceneMenu(AnimalSceneRun run)
    {
        run.Game.Advance(1f);
        Assert.True(run.Game.Host.Click("TimerButton"));
        run.Game.Advance(0.5f);
    }

    /// <summary>Opens the hub's timer menu and, when given, sets its slider.</summary>
    private static (TiempoManager Menu, Timer Timer) OpenMenu(HubSession hub, float? seconds)
    {
        // Half a second lets the menu open before a button is clicked. The timer returned is the
        // one the menu holds, which after a reload may be the one kept from the scene before.
        hub.Manager.CargarMenuTiempo();
        hub.Game.Advance(0.5f);
        TiempoManager menu = hub.Engine.FindObjectOfType<TiempoManager>()!;
        // With null the slider is left alone, so the menu's text still shows what it displayed on
        // opening, such as the time left.
        if (seconds is float value)
        {
            menu.SegundosSlider!.Value = value;
        }
        return (menu, menu.timerScript!);
    }
}
