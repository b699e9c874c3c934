/*
 * Follows a food on its dish until its creature comes, in the animal scene on a headless host
 * whose clock the tests can set. Laid seeds the store, PastStartUp gives the scene time to check
 * the dishes, and OpenWindow taps the food. The creature may then come by the countdown, by the
 * speed-up or by a check of the dishes, and AssertArrived holds the end state these ways share.
 * The dish's key goes from 1, waiting, to 2, come, before the reveal is shown, so tests that look
 * between the two rely on exact delays.
 */
using Mossling.Engine.Animation;
using Mossling.Engine.Input;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>
/// A food waiting on its dish, as the drop leaves it in the store: its window opened by a tap on
/// the food, the countdown, the speed-up, and the reveal for each way the creature comes.
/// </summary>
public class MysteryCreatureTests
{
    private const string Panda = "Panda";

    /// <summary>The keys a drop writes for <paramref name="dish"/> (feeding state 1, the arrival time), and the saved record.</summary>
    private static Action<IPreferenceStore, DateTime> Laid(string animal, int dish, TimeSpan wait, int gems = 0, int tutorialStep = 0, bool tipsOver = true) =>
        (prefs, now) =>
        {
            prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(new SaveData { Estrellas = gems, Coins = 30, MenuTip = tipsOver }));
            prefs.SetInt(PrefKeys.SetFood(animal, dish), 1);
            // The store keeps the moment of arrival and not the time left, so a wait goes on while
            // the game is closed.
            prefs.SetString(PrefKeys.FoodTime(animal, dish), FoodTimes.Format(now + wait));
            prefs.SetInt(PrefKeys.StepTutorial, tutorialStep);
        };

    /// <summary>The game loses the focus and gets it back, which checks the dishes again.</summary>
    private static void ComeBack(AnimalSceneRun run)
    {
        run.Engine.NotifyFocus(false);
        run.Game.Advance(0.2f);
        run.Engine.NotifyFocus(true);
        // The check after the focus returns is given the same time as the one at start-up; looking
        // at the dishes sooner could find the old state.
        run.PastStartUp();
    }

    private static SaveData Stored(AnimalSceneRun run) => JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save));

    /// <summary>Past the start-up check, then a tap on the dish's waiting food; the window is open.</summary>
    private static MysteryCreature OpenWindow(AnimalSceneRun run, int dish)
    {
        // The dish needs a food on it by now, so the start-up check must have run; without one
        // this line throws before the window is tested.
        run.TapWorld(run.Dish(dish).food!.Transform.Position);
        run.Game.Advance(0.5f);
        MysteryCreature window = run.Manager.mysteryCreature!;
        // Both conditions are needed: a closing window drops "Activo" first and stays active for a
        // while, so an active object alone does not mean an open window.
        Assert.True(window.GameObject.ActiveSelf && window.anim!.GetBool("Activo"), "the window did not open");
        return window;
    }

    /// <summary>What the creature's coming leaves, whichever way it came.</summary>
    private static void AssertArrived(AnimalSceneRun run, string animal, int dish)
    {
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.SetFood(animal, dish)));
        Assert.False(run.Template.foodIsActive);
        Assert.False(run.Dish(dish).GameObject.ActiveSelf);
        Assert.True(run.Dish(dish).animal!.ActiveSelf);
        // The count of 1 makes this helper fit only the first creature of a store; a test that
        // brings a second one has to check its result itself.
        Assert.Equal(1, run.Template.GetUnlockedAnimals());
        Assert.True(run.Manager.BFD!.GameObject.ActiveSelf);
        var record = run.Engine.Resources.Load<MysteryCreatureSO>(MysteryCreatureSO.PathOf(animal, dish))!;
        // The picture has to be the very object the creature's record refers to, so one from
        // another dish cannot pass.
        Assert.Same(record.unlockImage, run.Manager.BFD.unlockAnimal!.Sprite);
        Assert.Equal(record.animalName, run.Manager.BFD.animalName);
    }

    [Fact]
    public void A_creature_whose_wait_passed_while_the_game_was_closed_is_revealed_when_it_opens_again()
    {
        // The machine outlives both runs and hands each a host, so the second run finds the first
        // one's store and the clock as Pass has moved it.
        using var machine = new MachineRuns("mystery", new DateTime(2026, 5, 2, 19, 30, 0));
        using (var first = new AnimalSceneRun(Panda, Laid(Panda, 2, TimeSpan.FromMinutes(5)), host: machine.NewRun()))
        {
            first.PastStartUp();
            Assert.True(first.Template.foodIsActive);
            Assert.False(first.Manager.BFD!.GameObject.ActiveSelf);
        }

        // Closed for longer than the wait.
        machine.Pass(TimeSpan.FromMinutes(40));
        using var second = new AnimalSceneRun(Panda, host: machine.NewRun());
        // The dish still says waiting right after the load, which shows that the start-up check
        // brings the creature and not the loading itself.
        Assert.Equal(1, second.Prefs.GetInt(PrefKeys.SetFood(Panda, 2)));
        second.PastStartUp();

        AssertArrived(second, Panda, 2);
        Text name = second.Manager.BFD!.animalNameText!;
        // The reveal opens with its heading alone, and the name takes its place only after
        // NameDelay, so the text is read on both sides of that delay.
        Assert.Equal(BFDController.Heading, name.Value);
        second.Game.Advance(BFDController.NameDelay);
        Assert.Equal("It's a \nTwinkle", name.Value);
    }

    [Fact]
    public void The_countdown_runs_to_the_second_and_brings_the_creature_at_the_arrival_time()
    {
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 4, TimeSpan.FromSeconds(90), gems: 3));
        run.PastStartUp();
        MysteryCreature window = OpenWindow(run, 4);
        DateTime arrival = window.savedTime;
        Text time = window.timeText!;

        // Fractions of a second are cut off, not rounded: 3665.4 seconds are 1 hour, 1 minute and
        // 5 seconds, and 69.9 seconds below show as 0:01:09.
        run.Clock.Now = arrival - TimeSpan.FromSeconds(3665.4);
        // A frame of length zero lets the window update without adding time, so what it shows
        // depends only on the clock just set.
        run.Game.Host.Frame(0f);
        Assert.Equal("1:01:05", time.Value);
        run.Clock.Now = arrival - TimeSpan.FromSeconds(69.9);
        run.Game.Host.Frame(0f);
        Assert.Equal("0:01:09", time.Value);
        // With 0.2 seconds left the text already reads zero, but the food must go on waiting:
        // arrival is decided by the time itself and not by the text.
        run.Clock.Now = arrival - TimeSpan.FromSeconds(0.2);
        run.Game.Host.Frame(0f);
        Assert.Equal("0:00:00", time.Value);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 4)));

        // Exactly at the arrival time it comes, in that frame.
        run.Clock.Now = arrival;
        run.Game.Host.Frame(0f);
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 4)));
        Assert.True(window.timeIsUp);
        Assert.Equal(1, run.Engine.Log.Count(MysteryCreature.ArrivalLog));
        // The store already says the creature has come while the reveal is still hidden, so a game
        // closed during ArrivalDelay does not lose it.
        Assert.False(run.Manager.BFD!.GameObject.ActiveSelf);

        run.Game.Advance(MysteryCreature.ArrivalDelay + 0.1f);
        AssertArrived(run, Panda, 4);
        Assert.False(window.anim!.GetBool("Activo"));
        run.Game.Advance(BFDController.NameDelay);
        Assert.Equal("It's a \nHoot", run.Manager.BFD.animalNameText!.Value);
        // The countdown brought it once, and for nothing.
        Assert.Equal(1, run.Engine.Log.Count(MysteryCreature.ArrivalLog));
        Assert.Equal(3, Stored(run).Estrellas);
    }

    /// <summary>
    /// Names the cases so that a failing row explains itself. The test branches only on
    /// TutorialWithoutGems; the other names stand for the numbers in their rows.
    /// </summary>
    public enum Speed
    {
        EnoughGems,
        ExactlyThePrice,
        TooFewGems,
        TutorialWithoutGems,
        StepSevenAfterTheTutorial,
    }

    /// <summary>
    /// Dish 2 costs 6 gems: 10 leave 4, exactly 6 leave 0, and 5 are refused and stay 5. Step 7 is
    /// free only while the tutorial runs, so the last row pays its 6 although the step is the same.
    /// </summary>
    [Theory]
    [InlineData(Speed.EnoughGems, 10, 0, true, "6", 4)]
    [InlineData(Speed.ExactlyThePrice, 6, 0, true, "6", 0)]
    [InlineData(Speed.TooFewGems, 5, 0, false, "6", 5)]
    [InlineData(Speed.TutorialWithoutGems, 0, 7, true, MysteryCreature.FreeLabel, 0)]
    [InlineData(Speed.StepSevenAfterTheTutorial, 10, 7, true, "6", 4)]
    public void The_speed_up_brings_the_creature_for_its_gems_free_in_the_tutorial(Speed speed, int gems, int step, bool arrives, string price, int gemsAfter)
    {
        bool tutorial = speed == Speed.TutorialWithoutGems;
        // In the tutorial the tips are not dismissed; they wait for the tour's end, so none covers the window.
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 2, TimeSpan.FromMinutes(30), gems, step, tipsOver: !tutorial), tips: tutorial);
        run.PastStartUp();
        run.Game.Advance(1f);
        Assert.False(run.Engine.Find("MenuTip")?.ActiveSelf ?? false);
        if (tutorial)
        {
            // The step is written once more after start-up, so the window finds it at 7 whatever
            // the scene has done with the key in the meantime.
            run.Prefs.SetInt(PrefKeys.StepTutorial, step);
        }
        MysteryCreature window = OpenWindow(run, 2);
        Assert.Equal(price, window.costText!.Value);
        // The gem beside the price goes away when the label says the speed-up is free.
        Assert.Equal(!tutorial, window.gem!.GameObject.ActiveSelf);

        Assert.True(run.Game.Host.Click("SpeedUp"));
        run.Game.Advance(MysteryCreature.ArrivalDelay + 0.1f);

        Assert.Equal(gemsAfter, Stored(run).Estrellas);
        Assert.Equal(gemsAfter.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Manager.uIAnimal!.gemsText!.Value);
        Assert.Equal(!arrives, run.Manager.uIAnimal.noGems!.GetBool("Activo"));
        if (arrives)
        {
            AssertArrived(run, Panda, 2);
            // Step 7 moves on to 8 in the paid row too, so it follows the step key and not whether
            // the tutorial is running; the rows at step 0 stay there.
            Assert.Equal(step == 7 ? 8 : step, run.Prefs.GetInt(PrefKeys.StepTutorial));
            // The arrival line belongs to the countdown, so a speed-up that also set off the
            // countdown would show up here as a second arrival.
            Assert.Equal(0, run.Engine.Log.Count(MysteryCreature.ArrivalLog));
        }
        else
        {
            // Nothing changed: the food still waits and the window stays open behind the popup.
            Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 2)));
            Assert.True(run.Template.foodIsActive && run.Dish(2).food!.ActiveSelf);
            Assert.True(window.anim!.GetBool("Activo"));
            Assert.False(run.Manager.BFD!.GameObject.ActiveSelf);
        }
    }

    /// <summary>
    /// The later presses go straight to the button component, so nothing lying over it on screen
    /// can be what stops them. Dish 1 costs 4 gems, and 20 - 4 = 16 shows a single payment.
    /// </summary>
    [Fact]
    public void A_second_press_of_the_speed_up_before_the_fade_covers_it_pays_nothing_more()
    {
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 1, TimeSpan.FromMinutes(10), gems: 20));
        run.PastStartUp();
        OpenWindow(run, 1);

        Assert.True(run.Game.Host.Click("SpeedUp"));
        // A second finger on the button in the same moment.
        run.Engine.Find("SpeedUp")!.GetComponent<Button>()!.Press();
        run.Game.Advance(MysteryCreature.ArrivalDelay + 0.1f);
        // And one more as the window goes.
        run.Engine.Find("SpeedUp")?.GetComponent<Button>()?.Press();
        run.Game.Advance(0.5f);

        Assert.Equal(16, Stored(run).Estrellas);
        AssertArrived(run, Panda, 1);
    }

    [Fact]
    public void The_back_key_during_the_arrival_fade_still_ends_on_the_reveal_with_the_screen_clear()
    {
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 0, TimeSpan.FromMinutes(5), gems: 5));
        run.PastStartUp();
        MysteryCreature window = OpenWindow(run, 0);

        Assert.True(run.Game.Host.Click("SpeedUp"));
        // The key comes after the gems are paid. It may close the window early, but it must not
        // cancel the arrival, or the payment would be lost.
        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.Advance(0.2f);
        Assert.False(window.anim!.GetBool("Activo"));
        run.Game.Advance(MysteryCreature.ArrivalDelay + 1f);

        AssertArrived(run, Panda, 0);
        Assert.False(window.GameObject.ActiveSelf);
        // The fade has to run back to 0 although its window was closed halfway; a fade left
        // standing would cover the reveal.
        Assert.Equal(0f, ((FadeLook)run.Manager.uIAnimal!.fade!.Look!).Progress);
    }

    [Theory]
    [InlineData("Panda", 1, "It's a \nMoss Moth")]
    [InlineData("Camaleon", 0, "It's an \nEmber")]
    [InlineData("Camaleon", 4, "It's an \nUmber")]
    [InlineData("Conejos", 3, "It's an \nIris")]
    [InlineData("Mapache", 2, "It's an \nOtis")]
    [InlineData("Zorro", 3, "It's an \nOwlet")]
    [InlineData("Erizo", 5, "It's a \nKelp")]
    public void The_reveal_names_the_creature_with_its_article_after_a_moment(string animal, int dish, string named)
    {
        using var run = new AnimalSceneRun(animal, Laid(animal, dish, TimeSpan.FromMinutes(10), gems: 50));
        run.PastStartUp();
        OpenWindow(run, dish);
        Assert.True(run.Game.Host.Click("SpeedUp"));
        run.Game.Advance(MysteryCreature.ArrivalDelay + 0.1f);
        Text name = run.Manager.BFD!.animalNameText!;

        // The reveal has been up for about 0.1 seconds, so this stops about 0.1 before NameDelay
        // with the heading still showing; the 0.3 below ends about 0.2 after it.
        run.Game.Advance(BFDController.NameDelay - 0.2f);
        Assert.Equal(BFDController.Heading, name.Value);
        run.Game.Advance(0.3f);
        Assert.Equal(named, name.Value);
    }

    [Fact]
    public void The_window_opens_and_closes_again_and_a_second_food_arrives_by_its_countdown_too()
    {
        // The wait is 30 seconds of game time and there are no gems, so only the countdown can
        // bring this creature.
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 3, TimeSpan.FromSeconds(30), gems: 0));
        run.PastStartUp();
        MysteryCreature window = OpenWindow(run, 3);
        string first = window.timeText!.Value;
        Assert.True(run.Game.Host.Click("Close"));
        run.Game.Advance(1f);
        Assert.False(window.GameObject.ActiveSelf);
        // The lock that keeps taps from the scene has to go with the window, or the dish could not
        // be tapped again below.
        Assert.False(run.Manager.uIAnimal!.lockRayCast!.ActiveSelf);

        run.Game.Advance(5f);
        OpenWindow(run, 3);
        // The window must read the time left anew on opening; more than five seconds have passed,
        // so the first text would be out of date.
        Assert.NotEqual(first, window.timeText.Value);
        Assert.Equal("8", window.costText!.Value);
        Assert.True(run.Manager.uIAnimal.lockRayCast.ActiveSelf);

        // Left open: the countdown brings it.
        run.Game.Advance(30f);
        AssertArrived(run, Panda, 3);
        Assert.True(run.Game.Host.Click("Close"));
        run.Game.Advance(1.2f);
        Assert.False(run.Manager.BFD!.GameObject.ActiveSelf);

        // A second food laid in the same visit; the focus coming back shows it on its dish.
        run.Prefs.SetInt(PrefKeys.SetFood(Panda, 5), 1);
        run.Prefs.SetString(PrefKeys.FoodTime(Panda, 5), FoodTimes.Format(run.Clock.Now.AddSeconds(20)));
        ComeBack(run);
        Assert.True(run.Template.foodIsActive);
        MysteryCreature again = OpenWindow(run, 5);
        // The first arrival set this flag. Opening for another food has to clear it, or the window
        // would take the new wait as already over.
        Assert.False(again.timeIsUp);
        run.Game.Advance(21f);

        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 5)));
        // Two creatures have come by now, so AssertArrived, which expects one, cannot be used, and
        // the results are checked one by one.
        Assert.Equal(2, run.Template.GetUnlockedAnimals());
        Assert.Equal("Dewdrop", run.Manager.BFD.animalName);
        Assert.True(run.Dish(5).animal!.ActiveSelf && run.Dish(3).animal!.ActiveSelf);
    }

    /// <summary>
    /// Text and Negative cannot be read as a time at all, while FarFuture is a well-formed time
    /// that lies too far ahead; the two kinds are mended differently.
    /// </summary>
    public enum Damage
    {
        Text,
        Negative,
        FarFuture,
    }

    [Theory]
    [InlineData(Damage.Text, true)]
    [InlineData(Damage.Negative, true)]
    [InlineData(Damage.FarFuture, false)]
    public void An_arrival_time_the_game_never_writes_is_mended_when_the_window_reads_it(Damage damage, bool arrives)
    {
        using var run = new AnimalSceneRun(Panda, Laid(Panda, 2, TimeSpan.FromMinutes(30), gems: 4));
        run.PastStartUp();
        string key = PrefKeys.FoodTime(Panda, 2);
        // The damage is done after the start-up check has passed, so it is the window's own
        // reading that has to mend it.
        run.Prefs.SetString(key, damage switch
        {
            Damage.Text => "after tea",
            Damage.Negative => "-25",
            _ => FoodTimes.Format(run.Clock.Now.AddYears(40)),
        });

        MysteryCreature window = OpenWindow(run, 2);

        // The mended time is written back to the store, so the next reading finds a valid one and
        // does not start the wait over.
        Assert.True(FoodTimes.TryParse(run.Prefs.GetString(key), out DateTime stored));
        if (arrives)
        {
            Assert.Equal(1, run.Engine.Log.Count(FoodTimes.UnreadableLog));
            // An unreadable time becomes the present moment, so the food is due at once. The two
            // seconds allow for the time that passes while the window opens.
            Assert.InRange(run.Clock.Now - stored, TimeSpan.Zero, TimeSpan.FromSeconds(2));
            run.Game.Advance(MysteryCreature.ArrivalDelay);
            AssertArrived(run, Panda, 2);
        }
        else
        {
            // Never longer than the longest wait.
            Assert.Equal(1, run.Engine.Log.Count(FoodTimes.TooFarLog));
            Assert.InRange(stored - run.Clock.Now, FoodTimes.LongestWait - TimeSpan.FromSeconds(2), FoodTimes.LongestWait);
            // The longest wait is eight hours. The window shows either that full wait, written
            // without leading zeros, or a count that has run for a second or two.
            Assert.Matches("^(8:0:0|7:59:5[89])$", window.timeText!.Value);
            Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 2)));
        }
        // Mending costs the player nothing: the 4 gems are untouched whether the creature came or
        // still waits.
        Assert.Equal(4, Stored(run).Estrellas);
    }

    [Fact]
    public void A_far_future_arrival_found_at_start_up_waits_no_longer_than_the_longest_wait()
    {
        using var run = new AnimalSceneRun(Panda, (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood(Panda, 0), 1);
            // The time is 300 days ahead before the scene loads, so here the start-up check has to
            // shorten it, with no window opened.
            prefs.SetString(PrefKeys.FoodTime(Panda, 0), FoodTimes.Format(now.AddDays(300)));
        });
        run.PastStartUp();

        Assert.True(run.Template.foodIsActive);
        Assert.True(FoodTimes.TryParse(run.Prefs.GetString(PrefKeys.FoodTime(Panda, 0)), out DateTime stored));
        Assert.InRange(stored - run.Clock.Now, FoodTimes.LongestWait - TimeSpan.FromSeconds(2), FoodTimes.LongestWait);

        // The shortened arrival lies at most LongestWait ahead, so moving the clock by that much
        // makes it due; the check on the returning focus then brings the creature.
        run.Clock.Advance(FoodTimes.LongestWait);
        ComeBack(run);
        AssertArrived(run, Panda, 0);
    }
}
