/*
 * Follows the hub's Manager as it changes screens, opens other scenes, stacks and closes menus,
 * and sends the player to web pages. Most tests start a HubSession from the Returning record, act
 * through Manager calls, clicks or the back key, advance the clock and read which objects are
 * active. Scenes the hub leads to are replaced by empty probes added to the build list, so a load
 * can be observed without running them. Two tests go further: one starts the game twice on the
 * same data folder, another puts a Manager into a probe scene.
 */
using Mossling.Content;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Hosting;
using Mossling.Engine.Json;
using Mossling.Engine.Scenes;

namespace Mossling.Game.Tests.core;

public class NavigationTests
{
    /// <summary>
    /// Scene names only; the order is not the target numbering. Cocina stands at index 6 here but
    /// is target 9.
    /// </summary>
    private static readonly string[] Places = ["Panda", "Zorro", "Camaleon", "Conejos", "Mapache", "Erizo", "Cocina", "AnimalScene"];

    /// <summary>
    /// Built anew on each read; the empty builder means an opened scene has nothing in it to
    /// interfere.
    /// </summary>
    private static SceneDefinition[] Probes => Places.Select(p => new SceneDefinition(p, _ => { })).ToArray();

    /// <summary>
    /// PrimeraVez true marks the first visit as over, and Day keeps today's gem from being offered
    /// again.
    /// </summary>
    private static SaveData Returning(int gems = 5) => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = gems };

    [Theory]
    [InlineData(0, "Panda")]
    [InlineData(3, "Conejos")]
    [InlineData(5, "Erizo")]
    [InlineData(9, "Cocina")]
    public void Presion_fades_and_half_a_second_later_opens_the_scene_of_its_target(int target, string scene)
    {
        using var hub = new HubSession(Returning(), extraScenes: Probes);
        hub.Manager.NumeroDeMenu = target;
        hub.Manager.Presion();

        Assert.True(hub.Manager.ImagenNegraAnim!.GetBool("Cambio"));
        // Together with the wait below this brackets the delay: still on the hub at 0.45 seconds,
        // in the new scene by 0.65.
        hub.Game.Advance(0.45f);
        Assert.Equal("Selection", hub.Game.ActiveScene);
        hub.Game.RunUntilScene(scene, 0.2f);
    }

    [Theory]
    [InlineData(6, "GrupoMainMenu")]
    [InlineData(7, "GrupoMainScreen")]
    [InlineData(8, "GrupoDesbloqueo")]
    public void Presion_switches_to_the_screen_of_its_target_and_clears_the_fade(int target, string shown)
    {
        using var hub = new HubSession(Returning());
        Manager m = hub.Manager;
        // Passing through 7 and 8 first means the target is entered from another screen, which
        // must then be switched off.
        hub.Go(7);
        hub.Go(8);
        hub.Go(target);

        GameObject[] screens = [m.GrupoMainMenu!, m.GrupoMainScreen!, m.GrupoDesbloqueo!];
        // Comparing the whole list also catches a second screen left active beside the right one.
        Assert.Equal([shown], screens.Where(s => s.ActiveInHierarchy).Select(s => s.Name));
        Assert.False(m.ImagenNegraAnim!.GetBool("Cambio"));
        // The counters leave with the main menu and come back with the other screens.
        Assert.Equal(target != 6, m.EstrellasObj!.ActiveInHierarchy);
    }

    /// <summary>
    /// One value on each side of the targets 0 to 9.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(10)]
    public void A_target_outside_the_table_only_fades_to_black(int target)
    {
        using var hub = new HubSession(Returning());
        hub.Manager.NumeroDeMenu = target;
        hub.Manager.Presion();
        hub.Game.Advance(1f);

        // No delayed call of Presion is left waiting, so the hub stays where it is and does not
        // try again later.
        Assert.False(hub.Manager.IsInvoking(nameof(Manager.Presion)));
        Assert.True(hub.Manager.GrupoMainMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void The_hub_opens_on_the_main_menu_and_play_always_leads_to_the_carousel()
    {
        using var hub = new HubSession(Returning());
        Assert.True(hub.Manager.GrupoMainMenu!.ActiveInHierarchy);
        // The target already names the carousel before anything is pressed.
        Assert.Equal(7, hub.Manager.NumeroDeMenu);

        hub.Click("Play");
        hub.Game.Advance(1f);

        Assert.True(hub.Manager.GrupoMainScreen!.ActiveInHierarchy);
        Assert.Equal("Sunny Day", hub.Carousel.TextosBackground[0]!.Value);
        // The carousel's reset points the target at the previewed animal, so Play always names its screen.
        Assert.Equal(0, hub.Manager.NumeroDeMenu);
        // The second Play starts with a different target than the first had, which shows that it
        // does not depend on what was left there.
        hub.Go(6);
        hub.Click("Play");
        hub.Game.Advance(1f);
        Assert.True(hub.Manager.GrupoMainScreen.ActiveInHierarchy);
    }

    [Fact]
    public void Closing_the_unlock_menu_in_the_first_visit_ends_it_at_the_next_navigation()
    {
        // PrimeraVez is left false, so this record is in its first visit.
        using var hub = new HubSession(new SaveData { Estrellas = 20 });
        Manager m = hub.Manager;
        // The order is the scenario: open the unlock menu, earn gems by the video, then close it,
        // which completes the tour but does not yet store the visit as over.
        m.CargarMenuDesbloqueo();
        m.VioVideo();
        m.CerrarMenuDesbloqueo();
        Assert.True(m.TutorialCompletado);
        Assert.False(hub.Stored.PrimeraVez);

        hub.Go(7);

        // The balance is the purse's: the working copy followed it and the end of the visit keeps it.
        Assert.True(m.PrimeraVez);
        // The video adds 5 to the 20 gems at the start; the stored balance and the manager's own
        // must both say 25.
        Assert.Equal((true, 25, 25), (hub.Stored.PrimeraVez, hub.Stored.Estrellas, m.Estrellas));
    }

    [Fact]
    public void Entering_the_previewed_animal_hands_it_over_and_opens_the_animal_scene()
    {
        // The preference starts on another animal, so finding Panda there later proves that the
        // press wrote it.
        using var hub = new HubSession(Returning(), setup: e => e.Prefs.SetString(PrefKeys.LoadedAnimal, "Zorro"), extraScenes: Probes);
        hub.Go(7);

        // The host's Click does not advance the clock as HubSession.Click does, so the checks
        // below see the state right after the press.
        Assert.True(hub.Game.Host.Click("BotonSeleccion"));

        Assert.Equal("Panda", hub.Engine.Prefs.GetString(PrefKeys.LoadedAnimal));
        Assert.True(hub.Manager.ImagenNegraAnim!.GetBool("Cambio"));
        hub.Game.RunUntilScene("AnimalScene", 0.6f);
    }

    [Fact]
    public void The_statistics_record_the_hub_so_the_next_start_returns_to_it()
    {
        // A fresh folder for each run, so tests running side by side do not read each other's
        // records.
        string folder = Path.Combine(Path.GetTempPath(), "mossling-hub-" + Guid.NewGuid().ToString("N"));
        try
        {
            // The first host is disposed before the second starts, so the second can know only
            // what was stored in the folder.
            using (var first = new HeadlessHost(dataFolder: folder))
            {
                GameContent.Install(first.Engine);
                first.Engine.Scenes.LoadScene(0);
                // The hub can be active while the loading scene is still there; a scene count of 1
                // means the hand-over is finished.
                Assert.True(first.RunUntil(() => first.ActiveSceneName == "Selection" && first.Engine.Scenes.SceneCount == 1, 20f));
                // The manager loads its statistics half a second after the start, and the record
                // is written no earlier.
                first.Advance(0.7f);
                // 2 is the hub's index in the build list: splash 0, loading 1, hub 2.
                Assert.Equal(2, JsonRecord.FromJson<SaveData>(first.Store.GetString(PrefKeys.Save)).ultimaEscena);
            }
            using var second = new HeadlessHost(dataFolder: folder);
            GameContent.Install(second.Engine);
            second.Engine.Scenes.SetBuildList(GameContent.BuildList.Take(3).Append(new SceneDefinition("Probe", _ => { })));
            second.Engine.Scenes.LoadScene(0);
            Assert.True(second.RunUntil(() => second.ActiveSceneName == "Selection" && second.Engine.Scenes.SceneCount == 1, 20f));

            // The log line carries the index read back from the folder, which ties the second
            // start to the first one's record.
            Assert.Contains("Cargar la Ultima 2", second.Engine.Log.Lines);
            Assert.Empty(second.Engine.Exceptions);
        }
        finally
        {
            // Runs after a failed assert too. Leaving the try block disposes the second host
            // first, so the folder is deleted after both are done.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_back_key_hides_the_panel_it_watches_and_nothing_without_one(bool watching)
    {
        GameObject? panel = null;
        HideShowGO? back = null;
        var probe = new SceneDefinition("BackProbe", _ =>
        {
            panel = new GameObject("Panel");
            // With no panel assigned, the back key must pass without effect and without an error.
            back = new GameObject("Back").AddComponent(new HideShowGO { goToHideOnEscape = watching ? panel : null });
        });
        using var hub = new HubSession(Returning(), extraScenes: [probe]);
        hub.Engine.Scenes.LoadScene("BackProbe");
        hub.Game.RunUntilScene("BackProbe", 1f);

        hub.PressBack();

        // The panel is hidden only when watched: watching true expects inactive, false expects
        // still active.
        Assert.Equal(!watching, panel!.ActiveSelf);
        Assert.True(back!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The taps are a path in order: the sound menus are rows of the folded menu, so OnButton has
    /// to unfold it first.
    /// </summary>
    [Theory]
    [InlineData("MenuGemas", new[] { "Gems" })]
    [InlineData("MenuSonido", new[] { "OnButton", "SoundButton" })]
    [InlineData("MenuExtraSonido", new[] { "OnButton", "ExtraSoundsButton" })]
    public void The_back_key_closes_an_open_menu_and_its_button_opens_it_again(string name, string[] taps)
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);
        Animator menu = hub.Object(name).GetComponent<Animator>()!;
        foreach (string tap in taps)
        {
            hub.Click(tap);
        }
        Assert.True(HubSession.IsOpen(menu));

        // The key closes it through its close button, which leaves it switched on for its animator to open again.
        hub.PressBack();
        // The flag drops in the key's own frame, before the closing animation has run; the wait
        // below is for that animation.
        Assert.False(HubSession.IsOpen(menu));
        hub.Game.Advance(0.5f);
        Assert.True(menu.GameObject.ActiveSelf);

        // The same path again: a menu that had been switched off by closing could not come back
        // this way.
        foreach (string tap in taps)
        {
            hub.Click(tap);
        }
        Assert.True(HubSession.IsOpen(menu));
    }

    [Fact]
    public void A_menu_opened_over_another_comes_in_front_and_the_back_key_closes_them_one_at_a_time()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);
        Animator timer = hub.Manager.MenuTiempo!;
        Animator sound = hub.Manager.MenuSonidoAnim!;
        // The timer goes first on purpose, so that the sound menu has to come to the front over a
        // menu built after it.
        hub.Manager.CargarMenuTiempo();
        hub.Game.Advance(0.5f);
        hub.Manager.CargarMenuSonido();
        hub.Game.Advance(0.5f);

        // The sound menu, built before the timer's, now lies over it and takes the press.
        hub.Click("MainVolume");
        // The default of 1 stands for an unset preference, so 0 can only come from the press
        // having reached the sound menu's button.
        Assert.Equal(0, hub.Engine.Prefs.GetInt(PrefKeys.MainVolume, 1));

        hub.PressBack();
        Assert.False(HubSession.IsOpen(sound));
        // One press closes only the front menu; the one beneath stays open for the next press.
        Assert.True(HubSession.IsOpen(timer));
        hub.Game.Advance(0.5f);

        hub.PressBack();
        Assert.False(HubSession.IsOpen(timer));
        hub.Game.Advance(0.5f);

        // Nothing open: the key goes back a screen, as the carousel's home button does.
        hub.PressBack();
        hub.Game.Advance(1.1f);
        Assert.False(hub.Manager.GrupoMainScreen!.ActiveInHierarchy);
        Assert.True(hub.Manager.GrupoMainMenu!.ActiveInHierarchy);
    }

    [Fact]
    public void The_sub_menu_unfolds_and_folds_when_one_of_its_menus_opens()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);

        hub.Click("OnButton");
        Assert.True(hub.Manager.IsSubMenuOpen);
        Assert.True(hub.Manager.OffButton!.ActiveSelf);

        hub.Click("SoundButton");

        // Opening a menu from a row also swaps the two buttons back, so the next press of OnButton
        // unfolds the list again.
        Assert.False(hub.Manager.IsSubMenuOpen);
        Assert.True(hub.Manager.OnButton!.ActiveSelf);
        Assert.False(hub.Manager.OffButton.ActiveSelf);
        Assert.True(HubSession.IsOpen(hub.Manager.MenuSonidoAnim));
    }

    [Fact]
    public void The_back_key_folds_the_unfolded_menu_after_the_popup_in_front_of_it()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);

        // The counters sit above the fold's catcher, so a popup can open while the menu is out.
        hub.Click("OnButton");
        hub.Click("Gems");
        Assert.True(HubSession.IsOpen(hub.Manager.MenuGemas));

        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.False(HubSession.IsOpen(hub.Manager.MenuGemas));
        // The popup took the first press, so the list behind it must still be out.
        Assert.True(hub.Manager.IsSubMenuOpen);

        hub.PressBack();
        hub.Game.Advance(0.5f);
        Assert.False(hub.Manager.IsSubMenuOpen);
        Assert.True(hub.Manager.OnButton!.ActiveSelf);
        Assert.False(hub.Manager.OffButton!.ActiveSelf);
    }

    [Fact]
    public void The_unfolded_menu_opens_the_extra_sounds_and_a_tap_beside_it_folds_it()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);
        Animator extras = hub.Manager.MenuExtraSounido!;

        hub.Click("OnButton");
        // The label is pressed here and the row itself further down; both must open the menu.
        hub.Click("ExtraSoundsButtonLabel");
        Assert.True(HubSession.IsOpen(extras));
        Assert.False(hub.Manager.IsSubMenuOpen);

        // Closed by the back key, it opens again from the same row.
        hub.PressBack();
        hub.Click("OnButton");
        hub.Click("ExtraSoundsButton");
        Assert.True(HubSession.IsOpen(extras));
        hub.Click("OkExtraSounds");
        Assert.False(HubSession.IsOpen(extras));

        hub.Click("OnButton");
        Assert.True(hub.Manager.IsSubMenuOpen);
        // A point on the stage beside the list, so the press falls on the catcher and not on a
        // row.
        hub.Game.Host.TapAt(new System.Numerics.Vector2(540, 300));
        hub.Game.Advance(0.35f);
        Assert.False(hub.Manager.IsSubMenuOpen);
        Assert.True(hub.Manager.OnButton!.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_menu_manager_outside_the_hub_keeps_the_timer_shown_never_offers_the_daily_gem_and_returns_to_the_hub(bool outside)
    {
        Manager? probeManager = null;
        // Named as the animal scene, where a surviving timer shows its displays itself; only the manager may hide them.
        var probe = new SceneDefinition("AnimalScene", _ =>
        {
            // The probe's manager gets its own SaveLoad, which reads the record stored by the hub
            // before the scene change.
            SaveLoad save = new GameObject("GameController") { Tag = "GameController" }.AddComponent(new SaveLoad());
            var popup = new GameObject("StarDay", null, ui: true).AddComponent(new Animator());
            probeManager = new GameObject("Manager").AddComponent(new Manager { IsMenuCharacter = outside, SaveScript = save, StarDayAnim = popup });
        });
        using var hub = new HubSession(Returning(), extraScenes: [probe]);
        Timer timer = SurvivingTimer(hub.Engine);
        // Day 0 is not today, so a gem is due. It has to be saved before the load, or the probe's
        // manager would read the old day and offer nothing in either case.
        hub.Record.Day = 0;
        hub.Manager.SaveScript!.Save();

        hub.Engine.Scenes.LoadScene("AnimalScene");
        hub.Game.RunUntilScene("AnimalScene", 1f);
        hub.Settle();

        // With outside true both displays must be shown; with false it is enough that one of them
        // is hidden.
        Assert.Equal(outside, timer.timeObj!.ActiveSelf && timer.temporizador!.ActiveSelf);
        Assert.Equal(!outside, probeManager!.StarDayAnim!.GetBool("Activo"));
        // The call changes the scene only for a manager outside the hub; with IsMenuCharacter
        // false the probe scene stays active.
        probeManager.CargarMainScreen();
        hub.Game.Host.Frame();
        Assert.Equal(outside ? "Selection" : "AnimalScene", hub.Game.ActiveScene);
    }

    [Fact]
    public void The_hub_hides_a_running_timer()
    {
        using var hub = new HubSession(Returning());
        // The timer is created after this hub has started, so only the reload below gives a
        // starting manager the chance to hide it.
        Timer timer = SurvivingTimer(hub.Engine);

        hub.Reload();

        Assert.False(timer.timeObj!.ActiveSelf);
        Assert.False(timer.temporizador!.ActiveSelf);
    }

    [Fact]
    public void A_second_manager_gives_way_to_the_registered_one()
    {
        using var hub = new HubSession(Returning());
        Manager registered = hub.Manager;
        var other = new GameObject("SecondManager").AddComponent(new Manager());
        // The frame lets the second manager start and its removal take effect before the checks.
        hub.Game.Host.Frame();

        Assert.Same(registered, Manager.Instance);
        Assert.True(other.GameObject.IsDestroyed);
    }

    [Fact]
    public void The_two_links_open_their_pages()
    {
        using var hub = new HubSession(Returning());
        hub.Click("MoreGames");
        // Each link asks for its own sum; an answer does not count for the next link.
        ParentalGateTests.Answer(hub);
        hub.Click("OurPage");
        ParentalGateTests.Answer(hub);

        var platform = (Mossling.Engine.Platform.RecordingPlatformServices)hub.Engine.Application.Platform;
        Assert.Equal([Content.Settings.Links.Current.SiblingGamePage, Content.Settings.Links.Current.SocialPage], platform.OpenedUrls);
    }

    [Fact]
    public void A_tap_on_a_link_while_the_browser_starts_asks_for_nothing_not_even_the_sum()
    {
        using var hub = new HubSession(Returning());
        var platform = (Mossling.Engine.Platform.RecordingPlatformServices)hub.Engine.Application.Platform;
        // Keeps an opened page pending until FinishOpening is called, which stands for the time a
        // browser needs to start.
        platform.SlowBrowser = true;
        hub.Click("MoreGames");
        ParentalGateTests.Answer(hub);
        // No sum to answer for nothing: while the page opens, the links are not heard at all.
        foreach (string link in new[] { "MoreGames", "OurPage" })
        {
            // Click asserts that the link is on screen, so the links stay visible and pressable
            // while they are ignored.
            hub.Click(link);
            Assert.False(hub.Manager.Gate!.IsOpen);
        }
        Assert.Equal([Content.Settings.Links.Current.SiblingGamePage], platform.OpenedUrls);

        // A sum asked before the browser got busy opens nothing once it is answered.
        platform.FinishOpening();
        hub.Click("OurPage");
        platform.SlowBrowser = true;
        // Another page takes the browser between the question and the answer, so the link was free
        // when pressed but is not when the sum is solved.
        platform.OpenUrl("https://elsewhere.example/");
        ParentalGateTests.Answer(hub);
        Assert.Equal([Content.Settings.Links.Current.SiblingGamePage, "https://elsewhere.example/"], platform.OpenedUrls);

        platform.FinishOpening();
        // The dropped request is not kept for later: the page is asked for again with a new sum
        // and appears in the list just once.
        hub.Click("OurPage");
        ParentalGateTests.Answer(hub);
        Assert.Equal([Content.Settings.Links.Current.SiblingGamePage, "https://elsewhere.example/", Content.Settings.Links.Current.SocialPage], platform.OpenedUrls);
    }

    [Theory]
    [InlineData(1920, 0f)]
    [InlineData(2340, -70f)]
    public void On_a_tall_screen_the_top_row_moves_down_clear_of_a_notch(int height, float shift)
    {
        // The height is set in the set-up step, before the hub loads, so the row is placed for
        // this screen from the start.
        using var hub = new HubSession(Returning(), setup: e => e.Screen.Height = height);

        // The button rests at 790, so on the tall screen it must be at 720; the counters rest at 0
        // and must be at -70.
        Assert.Equal(790f + shift, hub.Object("HomeButton").RectTransform.AnchoredPosition.Y);
        Assert.Equal(shift, hub.Manager.EstrellasObj!.RectTransform.AnchoredPosition.Y);
    }

    /// <summary>A timer started in an earlier scene: tagged, kept across loads, both displays shown.</summary>
    private static Timer SurvivingTimer(GameEngine engine)
    {
        // The tag is how a manager can find a timer that came from another scene.
        var go = new GameObject("SleepTimer") { Tag = Timer.TagName };
        var timer = go.AddComponent(new Timer
        {
            timeObj = new GameObject("TimeLeft", go.Transform),
            temporizador = new GameObject("CountUp", go.Transform),
            activated = true,
            temporizadorActive = true,
        });
        // The displays are children of this object, so keeping it across loads keeps them too.
        GameObject.DontDestroyOnLoad(go);
        return timer;
    }
}
