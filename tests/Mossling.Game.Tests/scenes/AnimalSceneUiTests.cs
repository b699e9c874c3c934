/*
 * Plays the animal scene's interface by clicks and the back key and checks which layer is in front
 * and which one takes the press. Two layers matter: lockRayCast, the blocker shared by popups and
 * the info mode, and lockUIPanel, which the info mode adds and to which its toggle is moved.
 * Opened brings the scene past its opening fade, and InfoIsOpen, InfoIsClosedInPlace and
 * HomeIsBlocked state the conditions the tests return to between steps. The last test steps
 * through the fade into the mini-game and out again.
 */
using Mossling.Content.Scenes;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.Storage;

namespace Mossling.Game.Tests.scenes;

/// <summary>The animal scene's info mode, its popups' blocker and back key, and the switch into the mini-game.</summary>
public class AnimalSceneUiTests
{
    /// <summary>
    /// Plays one second so that the opening fade is clear before the first click. The caller owns
    /// the run and has to dispose of it.
    /// </summary>
    private static AnimalSceneRun Opened(string animal = "Panda", Action<IPreferenceStore, DateTime>? keys = null, bool tips = false)
    {
        var run = new AnimalSceneRun(animal, keys, tips: tips);
        run.Game.Advance(1f);
        return run;
    }

    private static UIAnimalManager Ui(AnimalSceneRun run) => run.Manager.uIAnimal!;

    private static void Back(AnimalSceneRun run)
    {
        run.Engine.Input.QueueKeyDown(Key.Escape);
        // The queued key is taken in the next frame, and the rest of the 0.6 s lets a closing
        // popup finish and disappear.
        run.Game.Advance(0.6f);
    }

    /// <summary>A press on the home button that must not be taken: the scene stays after the fade's time.</summary>
    private static void HomeIsBlocked(AnimalSceneRun run)
    {
        // Click is true even when a layer in front takes the press, so it proves nothing by
        // itself; the scene staying does.
        Assert.True(run.Game.Host.Click("HomeButton"));
        run.Game.Advance(1.5f);
        Assert.Equal(AnimalScene.Name, run.Game.ActiveScene);
    }

    private static void InfoIsClosedInPlace(UIAnimalManager ui)
    {
        Transform button = ui.infoButton!.Transform;
        Assert.Same(ui.lockUIPanel!.Transform.Parent, button.Parent);
        // The place is measured from the panel, not from a fixed index, so with the panel at 7 the
        // button belongs at 10. Putting it back elsewhere would change what it is drawn over.
        Assert.Equal(ui.infoPanel!.Transform.GetSiblingIndex() + 3, button.GetSiblingIndex());
        Assert.Same(ui.infoOff, ui.infoButton.Sprite);
        Assert.False(ui.lockRayCast!.ActiveSelf);
        Assert.False(ui.lockUIPanel.ActiveSelf);
        Assert.False(ui.infoPanel.GetBool("Activo"));
    }

    /// <summary>
    /// Opening moves the toggle under lockUIPanel, which keeps it within reach while both layers
    /// cover the other controls.
    /// </summary>
    private static void InfoIsOpen(UIAnimalManager ui)
    {
        Assert.Same(ui.lockUIPanel!.Transform, ui.infoButton!.Transform.Parent);
        Assert.Same(ui.infoOn, ui.infoButton.Sprite);
        Assert.True(ui.lockRayCast!.ActiveSelf);
        Assert.True(ui.lockUIPanel.ActiveSelf);
        Assert.True(ui.infoPanel!.GameObject.ActiveSelf);
        Assert.True(ui.infoPanel.GetBool("Activo"));
    }

    [Fact]
    public void The_info_toggle_pressed_twice_puts_the_button_back_three_places_after_the_panel_and_hides_both_layers()
    {
        using var run = Opened();
        UIAnimalManager ui = Ui(run);
        // The closed state is checked before the first press too, so the same check afterwards
        // means a true return to it.
        InfoIsClosedInPlace(ui);

        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);
        InfoIsOpen(ui);
        // Lifted above the blocker, the toggle is what a press on it reaches.
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);

        InfoIsClosedInPlace(ui);
        // The "Activo" flag drops at once, but the object goes off after the closing animation,
        // hence the half second before.
        Assert.False(ui.infoPanel!.GameObject.ActiveSelf);
        // The controls answer again.
        Assert.True(run.Game.Host.Click("HomeButton"));
        run.Game.RunUntilScene("Selection", 2f);
    }

    [Fact]
    public void The_info_mode_takes_every_press_but_its_toggle_and_the_back_key_closes_it()
    {
        using var run = Opened();
        UIAnimalManager ui = Ui(run);
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);

        // Each press must be swallowed. The single wait after the loop gives any popup that did
        // open the time to be found.
        foreach (string control in new[] { "Coins", "TimerButton", "AudioSettingsButton", "PiggyBankButton" })
        {
            Assert.True(run.Game.Host.Click(control));
        }
        run.Game.Advance(0.5f);
        Assert.Null(run.Engine.Find("CoinShop"));
        Assert.Null(run.Engine.Find("TimerMenu"));
        Assert.Null(run.Engine.Find("AudioSettings"));
        Assert.Null(run.Engine.Find("PopPigCoins"));
        HomeIsBlocked(run);
        InfoIsOpen(ui);

        // Had a blocked press opened a popup, the key would have closed that one first and left
        // the info open.
        Back(run);
        InfoIsClosedInPlace(ui);
        // A second press of the key finds nothing open and leaves the info closed.
        Back(run);
        InfoIsClosedInPlace(ui);
    }

    [Fact]
    public void A_reveal_that_closes_over_the_info_mode_leaves_the_controls_covered_until_the_info_closes()
    {
        using var run = Opened(keys: (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood("Panda", 2), 1);
            // Arrival is in five minutes and the clock is moved by six below, so the creature
            // comes while the game is away.
            prefs.SetString(PrefKeys.FoodTime("Panda", 2), FoodTimes.Format(now.AddMinutes(5)));
        });
        UIAnimalManager ui = Ui(run);
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);

        // Away past the arrival: the reveal comes back with the focus, in front of the info mode.
        run.Engine.NotifyFocus(false);
        run.Clock.Advance(TimeSpan.FromMinutes(6));
        run.Engine.NotifyFocus(true);
        run.Game.Advance(1f);
        BFDController reveal = run.Manager.BFD!;
        Assert.True(reveal.GameObject.ActiveSelf);

        // The back key closes the reveal only (it drops the shared blocker as it goes).
        Back(run);
        // The reveal takes longer to leave than other popups, so more time is given on top of that
        // in Back.
        run.Game.Advance(1.5f);
        Assert.False(reveal.GameObject.ActiveSelf);
        // InfoIsOpen would not do here, as it also asks for the shared blocker, which the reveal
        // has dropped. The home button must be covered all the same, by the info mode's own layer.
        Assert.True(ui.infoPanel!.GetBool("Activo"));
        HomeIsBlocked(run);

        Back(run);
        InfoIsClosedInPlace(ui);
    }

    [Fact]
    public void Tips_that_open_over_the_info_mode_close_first_with_the_back_key()
    {
        // Opened is not used, because the info has to be open before the tips card comes: the
        // toggle is pressed at 0.5 s, and the card is there by 2 s (0.5 + 0.1 + 1.4).
        using var run = new AnimalSceneRun("Panda", tips: true);
        UIAnimalManager ui = Ui(run);
        run.Game.Advance(0.5f);
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.1f);
        InfoIsOpen(ui);
        run.Game.Advance(1.4f);
        Assert.NotNull(run.Engine.Find("MenuTip"));
        InfoIsOpen(ui);

        Back(run);
        Assert.Null(run.Engine.Find("MenuTip"));
        InfoIsOpen(ui);
        // With the card gone, it is the info mode that still covers the home button.
        HomeIsBlocked(run);

        Back(run);
        InfoIsClosedInPlace(ui);
    }

    [Fact]
    public void The_info_toggle_dims_with_the_other_controls_under_the_sleep_timers_veil()
    {
        using var run = Opened();
        Engine.UI.Image toggle = Ui(run).infoButton!;
        Assert.Equal(Color.White, toggle.Color);
        Assert.True(run.Game.Host.Click("TimerButton"));
        run.Game.Advance(0.5f);
        Assert.True(run.Game.Host.Click("DimOn"));
        // The dimming is gradual, so it gets two seconds before the colour is read.
        run.Game.Advance(2f);

        Assert.True(toggle.Color.R < 0.6f, toggle.Color.ToString());
        // The toggle is darkened and not faded: red falls below 0.6 while alpha stays at 1.
        Assert.Equal(1f, toggle.Color.A);
    }

    [Fact]
    public void Stacked_popups_close_one_at_a_time_with_the_back_key_and_the_one_left_keeps_the_controls_covered()
    {
        using var run = Opened();
        UIAnimalManager ui = Ui(run);
        // Without gems the first offer cannot be bought, and the press on it opens the no-gems
        // popup over the shop.
        run.Manager.uIAnimal!.saveScript!.Progreso.Estrellas = 0;
        Assert.True(run.Game.Host.Click("Coins"));
        run.Game.Advance(0.5f);
        Assert.True(run.Game.Host.Click(CoinShop.Offers[0].Name));
        run.Game.Advance(0.5f);
        Assert.True(ui.noGems!.GetBool("Activo"));

        Back(run);
        Assert.Null(run.Engine.Find("NoGems"));
        Assert.True(ui.coinShop!.GetBool("Activo"));
        // Closing the upper popup must not lower the shared blocker while the shop is still open.
        HomeIsBlocked(run);
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);
        // The info toggle is one of the covered controls, so it must not open the info over the
        // shop.
        Assert.False(ui.infoPanel!.GetBool("Activo"));

        Back(run);
        Assert.Null(run.Engine.Find("CoinShop"));
        // The last popup to close lowers the blocker, and the home button answers again.
        Assert.False(ui.lockRayCast!.ActiveSelf);
        Assert.True(run.Game.Host.Click("HomeButton"));
        run.Game.RunUntilScene("Selection", 2f);
    }

    /// <summary>
    /// Pairs the control to click with the name of the object it opens; a popup added here goes
    /// through the same open, cover and close steps.
    /// </summary>
    public static TheoryData<string, string> Popups => new()
    {
        { "TimerButton", "TimerMenu" },
        { "AudioSettingsButton", "AudioSettings" },
        { "Coins", "CoinShop" },
        { "PiggyBankButton", "PopPigCoins" },
    };

    [Theory]
    [MemberData(nameof(Popups))]
    public void Each_popup_opened_from_its_control_covers_the_scene_and_the_back_key_closes_it(string control, string popup)
    {
        using var run = Opened();
        UIAnimalManager ui = Ui(run);
        Assert.True(run.Game.Host.Click(control));
        run.Game.Advance(0.5f);
        Assert.NotNull(run.Engine.Find(popup));
        HomeIsBlocked(run);

        Back(run);
        Assert.Null(run.Engine.Find(popup));
        // The popup came to the front as it opened; the toggle kept its place behind it.
        InfoIsClosedInPlace(ui);
        Assert.True(run.Game.Host.Click("InfoButton"));
        run.Game.Advance(0.5f);
        // Opening the info after the popup shows that the closed popup left no layer in front of
        // the toggle.
        InfoIsOpen(ui);
    }

    [Fact]
    public void The_mini_game_fades_in_over_a_hidden_interface_and_leaving_it_rebuilds_the_scene()
    {
        using var run = Opened();
        UIAnimalManager ui = Ui(run);
        // The game itself comes later; a stand-in root takes its place.
        var root = new GameObject("MiniGameStandIn");
        // Hidden from the start, so the moment the scene turns it on can be seen.
        root.SetActive(false);
        ui.miniGame = root;
        var fade = (FadeLook)ui.fade!.Look!;
        Assert.Equal(0f, fade.Progress);
        Assert.Contains(run.Engine.Find("HomeButton")!, ui.uiElements);
        Assert.Contains(run.Engine.Find("InfoButton")!, ui.uiElements);

        ui.OpenMiniGame();
        // The flag is set at once, before the fade has run, so other code can already tell that
        // the game is opening.
        Assert.True(GameManager.Instance!.inMiniGame);
        // At 0.9 s the fade is full but nothing has been swapped, so the player does not see the
        // interface vanish.
        run.Game.Advance(0.9f);
        Assert.Equal(1f, fade.Progress);
        Assert.False(root.ActiveSelf);
        Assert.True(run.Engine.Find("HomeButton")!.ActiveSelf);

        // By 1.1 s the game is shown and the interface hidden, still under the full fade; by 2.7 s
        // the fade has cleared.
        run.Game.Advance(0.2f);
        Assert.True(root.ActiveSelf);
        Assert.All(ui.uiElements, element => Assert.False(element.ActiveSelf));
        Assert.Equal(1f, fade.Progress);
        run.Game.Advance(1.6f);
        Assert.Equal(0f, fade.Progress);
        // The bank does not open over the game.
        run.Engine.FindObjectOfType<Hearth>()!.OpenBagCoinsPop();
        run.Game.Advance(0.5f);
        Assert.Null(run.Engine.Find("PopPigCoins"));

        // Kept to tell the rebuilt scene from the old one, since both hold an AnimalManager.
        AnimalManager before = run.Manager;
        ui.CloseMiniGame();
        // Leaving mirrors the way in: at 0.9 s the fade is full and the game is still there, and
        // the reload comes after that.
        run.Game.Advance(0.9f);
        Assert.Equal(1f, fade.Progress);
        Assert.True(root.ActiveSelf);
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.FindObjectOfType<AnimalManager>() is { } m && m != before, 1f));
        // Instance now belongs to the rebuilt scene, which starts outside the mini-game with its
        // interface visible.
        Assert.False(GameManager.Instance!.inMiniGame);
        Assert.True(run.Engine.Find("HomeButton")!.ActiveSelf);
    }
}
