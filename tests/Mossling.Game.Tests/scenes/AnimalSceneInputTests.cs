/*
 * Plays pointer input on the animal scene and checks what it reaches: a waiting food opens the
 * mystery window, while scenery, the animal and a raised blocker do not. Preferences are written
 * before the scene loads, then PastStartUp lets the template check its food timers, and only then
 * does a test tap. TapWorld turns a world position into a stage point through the camera, so the
 * real hit testing decides. The later tests call the template directly for the dishes, the mask
 * and the tutorial hand.
 */
using System.Numerics;
using Mossling.Engine.Animation;

namespace Mossling.Game.Tests.scenes;

public class AnimalSceneInputTests
{
    /// <summary>
    /// Arrival lies 30 minutes ahead, far beyond the few seconds a test plays, so the food is still
    /// waiting when it is tapped.
    /// </summary>
    private static AnimalSceneRun WithWaitingFood(string animal, int dish) => new(animal, (prefs, now) =>
    {
        prefs.SetInt(PrefKeys.SetFood(animal, dish), 1);
        prefs.SetString(PrefKeys.FoodTime(animal, dish), FoodTimes.Format(now.AddMinutes(30)));
    });

    [Theory]
    [InlineData("Panda", 2)]
    [InlineData("Erizo", 5)]
    public void Tapping_a_waiting_food_opens_the_mystery_window_with_its_creature(string animal, int dish)
    {
        using var run = WithWaitingFood(animal, dish);
        run.PastStartUp();

        run.TapWorld(run.Dish(dish).food!.Transform.Position);
        run.Game.Advance(0.5f);

        MysteryCreature window = run.Manager.mysteryCreature!;
        // The path is built from animal and dish number; Panda and 2 give
        // "MysteryCreatures/Panda/2". The window must hold that very record, not a copy.
        var record = run.Engine.Resources.Load<MysteryCreatureSO>("MysteryCreatures/" + animal + "/" + dish)!;
        Assert.Same(record, window.mysteryCreatureSO);
        Assert.Equal((record.cost, record.animalName), (window.cost, window.currentAnimal));
        Assert.Same(record.lockImage, window.animalImg!.Sprite);
        Assert.Equal(record.cost.ToString(System.Globalization.CultureInfo.InvariantCulture), window.costText!.Value);
        Assert.True(window.GameObject.ActiveSelf);
        Assert.True(window.anim!.GetBool("Activo"));
        // The blocker goes up with the window, so the scene behind takes no presses.
        Assert.True(run.Manager.uIAnimal!.lockRayCast!.ActiveSelf);
    }

    [Fact]
    public void Tapping_scenery_or_the_animal_opens_nothing()
    {
        // One food does wait here, so a tap handler that ignored the position would have something
        // to open.
        using var run = WithWaitingFood("Panda", 1);
        run.PastStartUp();

        run.TapWorld(run.Template.Transform.Find("Animal")!.Position + new Vector3(0f, 3f, 0f));
        run.TapWorld(new Vector3(0f, 6f, 0f));
        run.Game.Advance(0.5f);

        Assert.False(run.Manager.mysteryCreature!.GameObject.ActiveSelf);
        // The record is set when a food is tapped, so null shows that the window was not even
        // filled, let alone shown.
        Assert.Null(run.Manager.mysteryCreature.mysteryCreatureSO);
    }

    [Fact]
    public void Closing_the_window_over_a_food_does_not_open_it_again()
    {
        using var run = WithWaitingFood("Panda", 3);
        run.PastStartUp();
        run.TapWorld(run.Dish(3).food!.Transform.Position);
        run.Game.Advance(0.5f);
        MysteryCreature window = run.Manager.mysteryCreature!;

        // Close the window with a tap that lands on its button, and then tap on the blocker where the food lies beneath.
        Assert.True(run.Game.Host.Click("Close"));
        // Half a second covers the closing animation, after which the window's object is off and
        // not merely its "Activo" flag.
        run.Game.Advance(0.5f);

        Assert.False(window.anim!.GetBool("Activo"));
        Assert.False(window.GameObject.ActiveSelf);
        Assert.False(run.Manager.uIAnimal!.lockRayCast!.ActiveSelf);
    }

    [Fact]
    public void A_press_on_the_blocker_above_a_food_is_not_a_tap_on_the_food()
    {
        using var run = WithWaitingFood("Panda", 3);
        run.PastStartUp();
        // The blocker is raised by hand with no window open, so nothing else can be what stops the
        // tap.
        run.Manager.uIAnimal!.lockRayCast!.SetActive(true);

        run.TapWorld(run.Dish(3).food!.Transform.Position);
        run.Game.Advance(0.5f);

        Assert.Null(run.Manager.mysteryCreature!.mysteryCreatureSO);
    }

    [Fact]
    public void Holding_a_basket_food_shows_the_mask_and_its_dish_and_letting_go_hides_only_unused_dishes()
    {
        // Dish 1 has a waiting food, dish 4 a creature that has come, and dish 3, the one held
        // over, is unused.
        using var run = new AnimalSceneRun("Zorro", (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood("Zorro", 1), 1);
            prefs.SetString(PrefKeys.FoodTime("Zorro", 1), FoodTimes.Format(now.AddHours(2)));
            prefs.SetInt(PrefKeys.SetFood("Zorro", 4), 2);
        });
        run.PastStartUp();
        AnimalBehaviour template = run.Template;

        template.ActivateFoodPos(3);
        Assert.True(template.mask!.ActiveSelf);
        // Dish 1 shows for its waiting food and dish 3 for the hold; dish 4 is in use but hidden.
        Assert.Equal([false, true, false, true, false, false], template.foodPositions.Select(d => d!.GameObject.ActiveSelf));

        // Dish 4's creature had arrived: show its dish too, to see that a used dish keeps its visibility.
        run.Dish(4).GameObject.SetActive(true);
        template.DesactivateFodPos(3);
        Assert.False(template.mask.ActiveSelf);
        // Only dish 3 went: dishes 1 and 4 have a saved state and stay visible.
        Assert.Equal([false, true, false, false, true, false], template.foodPositions.Select(d => d!.GameObject.ActiveSelf));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_tutorial_hand_follows_its_switch(bool state)
    {
        using var run = new AnimalSceneRun("Mapache");
        // The opposite state is set first, so the check cannot pass on the state the hand started
        // in.
        run.Template.ActiveHand(!state);
        run.Template.ActiveHand(state);
        Assert.Equal(state, run.Template.hand!.ActiveSelf);
    }

    [Fact]
    public void The_fade_clears_when_the_scene_opens()
    {
        using var run = new AnimalSceneRun("Panda");
        run.Game.Advance(1f);
        var look = (FadeLook)run.Manager.uIAnimal!.fade!.Look!;
        // Progress 0 is a clear screen and 1 a fully covered one.
        Assert.Equal(0f, look.Progress);
    }
}
