/*
 * Drives the hub, the kitchen, the animal scene and an animal's own place by key presses, and
 * checks where the focus goes and what a press does. Key sends one press and runs one frame; TabTo
 * repeats Tab until a named control has the focus; IsUnder tells whether the focus stays inside a
 * popup or overlay. The tests then advance the game's clock by hand, because popups, fades and
 * leaps need more than the single frame Key gives them. Each test builds its own run, so focus and
 * saved values do not carry over.
 */
using Mossling.Content.Scenes;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.UI;
using Mossling.Game.Tests.scenes;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.core;

/// <summary>The keyboard alone through the real scenes: Tab and the arrows to a control, Enter or Space to press it, Escape back.</summary>
public sealed class KeyboardTests
{
    /// <summary>
    /// A player whose first visit has ended and who took today's gem, so neither the tour nor the
    /// daily popup takes the focus.
    /// </summary>
    private static SaveData Returning() => new() { PrimeraVez = true, Regalo = true, Day = HubSession.StartDay, Estrellas = 5 };

    /// <summary>
    /// One frame is enough for the press to be handled, but not for an animation it starts. This
    /// method hides the enum of the same name in expressions, which is why the tests write
    /// Engine.Input.Key for its values.
    /// </summary>
    private static void Key(GameHost game, Key key)
    {
        game.Engine.Input.QueueKeyDown(key);
        game.Host.Frame();
    }

    /// <summary>Tab until the named control has the focus, failing after a round of every control.</summary>
    private static void TabTo(GameHost game, string name)
    {
        // Tab is pressed before the first check, so a control that already has the focus is left
        // and must be reached again by going round.
        for (int i = 0; i < 40; i++)
        {
            Key(game, Engine.Input.Key.Tab);
            if (game.Engine.UI.Focus.Focused?.Name == name)
            {
                return;
            }
        }
        Assert.Fail($"Tab never reached \"{name}\"; it went round to \"{game.Engine.UI.Focus.Focused?.Name}\".");
    }

    private static bool IsUnder(GameObject? go, GameObject root)
    {
        // Starts at the object itself, so the root counts as under itself. A null focus gives
        // false, which makes the popup checks fail when nothing has the focus.
        for (Transform? t = go?.Transform; t is not null; t = t.Parent)
        {
            if (t.GameObject == root)
            {
                return true;
            }
        }
        return false;
    }

    [Fact]
    public void On_the_hub_tab_and_enter_unfold_the_menu_and_open_a_popup_that_keeps_the_focus_and_escape_closes_them()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);

        TabTo(hub.Game, "OnButton");
        Key(hub.Game, Engine.Input.Key.Enter);
        hub.Game.Advance(0.4f);
        Assert.True(hub.Manager.IsSubMenuOpen);

        // The unfolded list covers the screen with its catcher: the focus is in the list now.
        TabTo(hub.Game, "SoundButton");
        Key(hub.Game, Engine.Input.Key.Space);
        hub.Game.Advance(0.6f);
        Animator sound = hub.Manager.MenuSonidoAnim!;
        Assert.True(HubSession.IsOpen(sound));
        Assert.False(hub.Manager.IsSubMenuOpen);
        // Checked after every Tab and not just at the end, so a focus that slips behind the popup
        // for a single step is caught.
        for (int i = 0; i < 6; i++)
        {
            Key(hub.Game, Engine.Input.Key.Tab);
            Assert.True(IsUnder(hub.Engine.UI.Focus.Focused, sound.GameObject), $"\"{hub.Engine.UI.Focus.Focused?.Name}\" is behind the popup.");
        }

        Key(hub.Game, Engine.Input.Key.Escape);
        hub.Game.Advance(0.6f);
        Assert.False(HubSession.IsOpen(sound));
        // Closing the popup must not strand the keyboard: the ring stays visible, but on a control
        // outside the closed popup.
        Assert.True(hub.Engine.UI.Focus.RingShown);
        Assert.False(IsUnder(hub.Engine.UI.Focus.Focused, sound.GameObject));

        // The key goes back a screen at a time: the carousel's home leads to the main menu.
        Key(hub.Game, Engine.Input.Key.Escape);
        // The same wait as in HubSession.Go, long enough for the screen to change and the fade to
        // clear.
        hub.Game.Advance(1.1f);
        Assert.True(hub.Manager.GrupoMainMenu!.ActiveInHierarchy);
        Assert.False(hub.Manager.GrupoMainScreen!.ActiveInHierarchy);
        Assert.Empty(hub.Engine.Exceptions);
    }

    [Fact]
    public void The_grown_ups_sum_takes_a_key_of_its_keypad_pressed_by_the_keyboard_then_a_typed_digit_and_enter_answers_it()
    {
        using var hub = new HubSession(ParentalGateTests.Returning());
        TabTo(hub.Game, "OurPage");
        Key(hub.Game, Engine.Input.Key.Enter);
        hub.Game.Advance(0.6f);
        ParentalGate gate = hub.Manager.Gate!;
        Assert.True(gate.IsOpen);

        // The test needs a two-digit answer: 47 gives tens 4, pressed on the keypad as GateKey4,
        // and ones 7, typed as the key seven places after Digit0.
        int tens = gate.Answer / 10;
        int ones = gate.Answer % 10;
        TabTo(hub.Game, "GateKey" + tens);
        Key(hub.Game, Engine.Input.Key.Enter);
        Assert.Equal(tens, gate.EntryDigit(0));
        // Typing hides the ring, so Enter after it answers rather than pressing the key the ring was on.
        Key(hub.Game, Engine.Input.Key.Digit0 + ones);
        Assert.False(hub.Engine.UI.Focus.RingShown);
        Key(hub.Game, Engine.Input.Key.Enter);

        Assert.False(gate.IsOpen);
        // The gate closing is not proof of a right answer; the one page recorded as opened is.
        Assert.Single(((Engine.Platform.RecordingPlatformServices)hub.Engine.Application.Platform).OpenedUrls);
    }

    [Fact]
    public void The_arrows_go_along_the_carousels_bar_and_up_from_it_to_the_choice()
    {
        using var hub = new HubSession(Returning());
        hub.Go(7);

        TabTo(hub.Game, "FriendsButton");
        var seen = new List<string?>();
        // Traced from FriendsButton in the middle: Left reaches GiftButton, Right comes back to
        // FriendsButton, and the second Right goes on to ShopButton.
        foreach (Key key in new[] { Engine.Input.Key.Left, Engine.Input.Key.Right, Engine.Input.Key.Right })
        {
            Key(hub.Game, key);
            seen.Add(hub.Engine.UI.Focus.Focused?.Name);
        }
        Assert.Equal(["GiftButton", "FriendsButton", "ShopButton"], seen);
        // Stops as soon as the choice is focused, so the number of controls between it and the bar
        // is left open up to four steps. The assert after the loop fails if it was not reached.
        for (int i = 0; i < 4 && hub.Engine.UI.Focus.Focused?.Name != "BotonSeleccion"; i++)
        {
            Key(hub.Game, Engine.Input.Key.Up);
        }
        Assert.Equal("BotonSeleccion", hub.Engine.UI.Focus.Focused?.Name);
    }

    [Fact]
    public void In_the_kitchens_tour_the_keyboard_reaches_only_the_lifted_treat_and_the_tours_own_controls_and_enter_takes_the_gift()
    {
        using KitchenRun run = new KitchenRun(coins: 0, tutorialStep: 4).Opened();
        // The tour's step appears only after this delay; looking for its object sooner could find
        // nothing.
        run.Game.Advance(TutorialController.StepDelay);
        GameObject tour = run.Engine.Find("KitchenTutorial")!;

        var seen = new HashSet<string?>();
        for (int i = 0; i < 8; i++)
        {
            Key(run.Game, Engine.Input.Key.Tab);
            seen.Add(run.Engine.UI.Focus.Focused?.Name);
            // The lifted treat must pass this check as well, so it has to hang under the tour's
            // object while the step is shown.
            Assert.True(IsUnder(run.Engine.UI.Focus.Focused, tour), $"\"{run.Engine.UI.Focus.Focused?.Name}\" lies under the tour's overlay.");
        }
        Assert.Contains("Food0", seen);

        TabTo(run.Game, "Food0");
        Key(run.Game, Engine.Input.Key.Enter);
        run.Game.Advance(0.5f);
        // The run starts with 0 coins and still has 0, so taking the gift cost nothing.
        Assert.Equal((0, 0), (run.Basket(), run.Stored.Coins));
    }

    [Fact]
    public void Escape_in_the_animal_scene_goes_home_to_the_hub()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);

        Key(run.Game, Engine.Input.Key.Escape);

        // There is no separate assert: reaching the hub within 5 seconds is the check.
        run.Game.RunUntilScene(SelectionScene.Name, 5f);
    }

    [Fact]
    public void Enter_on_the_basket_lays_its_treat_on_its_own_dish_as_a_carry_there_does()
    {
        using var run = new AnimalSceneRun("Panda", (prefs, _) => prefs.SetInt(PrefKeys.Basket("Panda"), 3));
        // Waits out the basket's slide plus a small margin, so the treat is at rest before the
        // keyboard looks for it.
        run.Game.Advance(BasketFoodController.SlideSeconds + 0.2f);

        TabTo(run.Game, "BasketFood");
        Key(run.Game, Engine.Input.Key.Enter);
        run.Game.Advance(0.5f);

        // Treat 3 is moved, not copied: its dish is marked with 1 and the basket's key is gone
        // from the prefs.
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood("Panda", 3)));
        Assert.False(run.Prefs.HasKey(PrefKeys.Basket("Panda")));
        Assert.False(run.Template.mask!.ActiveSelf);
    }

    [Fact]
    public void A_treat_waiting_on_its_dish_is_reached_by_the_keyboard_and_enter_opens_its_countdown_as_a_tap_on_it_does()
    {
        using var run = new AnimalSceneRun("Panda", (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood("Panda", 4), 1);
            // The time is counted from the scene's own now, so half an hour is still left when the
            // scene opens and there is a countdown to show.
            prefs.SetString(PrefKeys.FoodTime("Panda", 4), FoodTimes.Format(now + TimeSpan.FromMinutes(30)));
        });
        run.PastStartUp();
        MysteryCreature window = run.Manager.mysteryCreature!;
        // Only a dish with food laid on it gets a control: 4 was set above, 3 was not.
        Assert.Null(run.Engine.Find("WaitingFood3"));

        TabTo(run.Game, "WaitingFood4");
        Key(run.Game, Engine.Input.Key.Enter);
        run.Game.Advance(0.5f);

        // An active window may still be closed, so the animator's flag is checked too.
        Assert.True(window.GameObject.ActiveSelf && window.anim!.GetBool("Activo"));
        // Under the window's veil the treat is out of the keyboard's way.
        for (int i = 0; i < 6; i++)
        {
            Key(run.Game, Engine.Input.Key.Tab);
            Assert.NotEqual("WaitingFood4", run.Engine.UI.Focus.Focused?.Name);
        }
    }

    [Fact]
    public void In_an_animals_own_place_enter_lays_a_stocked_treat_on_its_spot_and_on_one_with_none_left_asks_for_more()
    {
        // The stock is read by index: Food0 has two treats left and Food1 none, so the two presses
        // below take different paths.
        var record = new SaveData { PrimeraVez = true, Regalo = true, MenuTip = true, Coins = 300, ComidasPanda = [2, 0, 1, 0, 0, 0] };
        using var place = new PlaceRun(new Engine.Hosting.HeadlessHost(), record: record);

        TabTo(place.Game, "Food0");
        Key(place.Game, Engine.Input.Key.Enter);
        place.Game.Advance(0.5f);
        Assert.True(place.FoodLaid(0));
        // Read from the saved record, so the drop from 2 to 1 has been stored and not just shown.
        Assert.Equal(1, place.Stored.ComidasPanda[0]);

        TabTo(place.Game, "Food1");
        Key(place.Game, Engine.Input.Key.Enter);
        place.Game.Advance(0.5f);
        Assert.True(place.MoreFoodOpen);
        Assert.False(place.FoodLaid(1));
    }

    [Fact]
    public void Escape_in_an_animals_own_place_goes_home_to_the_hub()
    {
        using var place = new PlaceRun(new Engine.Hosting.HeadlessHost());

        Key(place.Game, Engine.Input.Key.Escape);

        place.Game.RunUntilScene(SelectionScene.Name, 5f);
    }

    [Fact]
    public void In_the_sheep_game_space_leaps_until_a_control_has_the_focus_and_escape_leaves_the_game_not_the_scene()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);
        GameObject game = run.Manager.uIAnimal!.miniGame!;
        TabTo(run.Game, "SheepButton");
        Key(run.Game, Engine.Input.Key.Enter);
        // Waits for the game to be switched on and goes on at once when it is; 1.5 seconds is only
        // the limit.
        Assert.True(run.Game.Host.RunUntil(() => game.ActiveSelf, 1.5f));
        run.Game.Advance(1.5f);
        SheepController sheep = run.Engine.FindObjectOfType<SheepController>()!;

        // Once the fade has cleared, the ring goes to the game's first button by itself, the close button: Space still leaps.
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.UI.Focus.RingShown, 3f));
        Assert.Equal("CloseMiniGame", run.Engine.UI.Focus.Focused?.Name);
        Key(run.Game, Engine.Input.Key.Space);
        run.Game.Advance(0.35f);
        // Measured 0.35 seconds after the key, while the sheep is still in the air, and relative
        // to its starting height.
        Assert.True(sheep.sheep!.Position.Y - SheepMeadow.Start.Y > 1.2f);
        run.Game.Advance(1.5f);

        // The meadow is left out of the ring's way; on the close button Space closes rather than leaps.
        TabTo(run.Game, "CloseMiniGame");
        Key(run.Game, Engine.Input.Key.Space);
        Assert.True(run.Game.Host.RunUntil(() => !game.ActiveSelf, 2f));
        Assert.Equal(AnimalScene.Name, run.Game.ActiveScene);

        // Leaving the game opens the scene afresh.
        Assert.True(run.Game.Host.RunUntil(() => run.Engine.Find("SheepButton") is { ActiveInHierarchy: true }, 3f));
        run.Game.Advance(0.5f);
        // The object held so far belonged to the scene that was just replaced, so it must be
        // fetched again; waiting on the old one would tell nothing about the new game.
        game = run.Manager.uIAnimal!.miniGame!;
        Assert.True(run.Game.Host.Click("SheepButton"));
        Assert.True(run.Game.Host.RunUntil(() => game.ActiveSelf, 1.5f));
        run.Game.Advance(0.5f);
        Key(run.Game, Engine.Input.Key.Escape);
        Assert.True(run.Game.Host.RunUntil(() => !game.ActiveSelf, 2f));
        run.Game.Advance(1f);
        // The extra second gives a scene change time to happen, so an Escape that also left the
        // scene would show here.
        Assert.Equal(AnimalScene.Name, run.Game.ActiveScene);
    }

    [Fact]
    public void In_the_sheep_game_enter_on_the_bubble_wand_blows_a_bubble_up_into_the_sky()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);
        GameObject game = run.Manager.uIAnimal!.miniGame!;
        // Opened by a tap, as the way in by keyboard has its own test.
        Assert.True(run.Game.Host.Click("SheepButton"));
        Assert.True(run.Game.Host.RunUntil(() => game.ActiveSelf, 1.5f));
        run.Game.Advance(1.5f);
        BubblesControlador toy = run.Engine.FindObjectOfType<BubblesControlador>()!;
        // No bubble exists yet, so the one found below must come from the Enter press.
        Assert.Null(toy.rb);

        TabTo(run.Game, "BubbleWand");
        Key(run.Game, Engine.Input.Key.Enter);
        run.Game.Advance(1f);

        Assert.NotNull(toy.rb);
        Assert.True(toy.rb!.Position.Y > SheepMeadow.WandRing.Y + 1f, $"the bubble stayed at {toy.rb.Position}");
        // The sheep stayed on the ground: Enter on the wand is not a leap.
        Assert.True(run.Engine.FindObjectOfType<SheepController>()!.sheep!.Position.Y - SheepMeadow.Start.Y < 0.2f);
    }
}
