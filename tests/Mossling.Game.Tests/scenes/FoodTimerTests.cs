/*
 * Checks when a treat on a dish brings its creature, how stored arrival times are read or
 * repaired, and how the reveal card behaves. Keys are written before the scene starts, then
 * start-up runs the dish check; other tests call SetFood or bring back the focus to run it again.
 * A dish goes from state 1, waiting, to state 2, arrived, once its time is strictly past. The
 * scene's clock sets the present, so tests move it without real waiting.
 */
using System.Globalization;

namespace Mossling.Game.Tests.scenes;

public class FoodTimerTests
{
    private const string Panda = "Panda";

    /// <summary>What lies under a dish's arrival-time key before the scene starts.</summary>
    public enum StoredTime
    {
        FiveMinutesAhead,
        OneSecondAgo,
        Unreadable,
        Missing,
        // The longest wait the game gives, as a drop with five creatures arrived writes it.
        EightHoursAhead,
        // Not what a drop ever writes: it would keep the dish waiting for years.
        FarFuture,
    }

    private static void LayFood(Mossling.Engine.Storage.IPreferenceStore prefs, DateTime now, int dish, StoredTime time)
    {
        // The dish is marked as waiting in every case. Missing has no case below, so it leaves a
        // waiting dish without an arrival time.
        prefs.SetInt(PrefKeys.SetFood(Panda, dish), 1);
        switch (time)
        {
            case StoredTime.FiveMinutesAhead:
                prefs.SetString(PrefKeys.FoodTime(Panda, dish), FoodTimes.Format(now.AddMinutes(5)));
                break;
            case StoredTime.OneSecondAgo:
                prefs.SetString(PrefKeys.FoodTime(Panda, dish), FoodTimes.Format(now.AddSeconds(-1)));
                break;
            case StoredTime.Unreadable:
                // Cannot be read with day or month first: there is no month 31, and hour 25 and
                // minute 61 are out of range.
                prefs.SetString(PrefKeys.FoodTime(Panda, dish), "31/31/2026 25:61");
                break;
            case StoredTime.EightHoursAhead:
                prefs.SetString(PrefKeys.FoodTime(Panda, dish), FoodTimes.Format(now.AddMinutes(480)));
                break;
            case StoredTime.FarFuture:
                prefs.SetString(PrefKeys.FoodTime(Panda, dish), FoodTimes.Format(now.AddYears(40)));
                break;
        }
    }

    [Theory]
    [InlineData(StoredTime.FiveMinutesAhead, false, false)]
    [InlineData(StoredTime.OneSecondAgo, true, false)]
    [InlineData(StoredTime.Unreadable, true, true)]
    [InlineData(StoredTime.Missing, true, true)]
    [InlineData(StoredTime.EightHoursAhead, false, false)]
    // Cut to the longest wait: the dish waits no longer than any food can.
    [InlineData(StoredTime.FarFuture, false, false)]
    public void A_waiting_food_either_waits_on_its_dish_or_brings_its_creature(StoredTime time, bool arrives, bool repaired)
    {
        const int dish = 3;
        using var run = new AnimalSceneRun(Panda, (prefs, now) => LayFood(prefs, now, dish, time));
        run.PastStartUp();

        AnimalBehaviour template = run.Template;
        DishAnimal plate = run.Dish(dish);
        // An unreadable or missing time lets the creature come at once, so a damaged key cannot
        // leave a dish waiting forever.
        Assert.Equal(arrives ? 2 : 1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, dish)));
        Assert.Equal(arrives, plate.animal!.ActiveSelf);
        Assert.Equal(!arrives, plate.GameObject.ActiveSelf);
        // With an arrival the dish is hidden, the creature shown and the waiting flag cleared;
        // without one all three are the other way round.
        Assert.Equal(!arrives, template.foodIsActive);
        Assert.Equal(arrives ? 1 : 0, template.GetUnlockedAnimals());
        Assert.Equal(arrives, run.Manager.BFD!.GameObject.ActiveSelf);
        if (!arrives)
        {
            Assert.True(plate.food!.ActiveSelf);
            Assert.False(plate.spritePos!.Enabled);
        }
        else
        {
            Assert.Equal("Shelly", run.Manager.BFD.animalName);
        }
        // The repair is logged once. Cutting a far-off time is not counted here, as it has a log
        // line of its own.
        Assert.Equal(repaired ? 1 : 0, run.Engine.Log.Count("resolver"));
        if (repaired)
        {
            // The repair stores the present time in the same text form.
            Assert.True(FoodTimes.TryParse(run.Prefs.GetString(PrefKeys.FoodTime(Panda, dish)), out DateTime stored));
            // The stored text has no fraction of a second, so it may lie slightly before the clock
            // but not after it.
            Assert.InRange(run.Clock.Now - stored, TimeSpan.Zero, TimeSpan.FromSeconds(2));
        }
        if (time == StoredTime.FarFuture)
        {
            Assert.Equal(1, run.Engine.Log.Count(FoodTimes.TooFarLog));
            Assert.True(FoodTimes.TryParse(run.Prefs.GetString(PrefKeys.FoodTime(Panda, dish)), out DateTime cut));
            // The time is rewritten to the longest wait counted from the check. The clock may have
            // moved on a little since, so what remains can fall just short of the full wait, but
            // not exceed it.
            Assert.InRange(cut - run.Clock.Now, FoodTimes.LongestWait - TimeSpan.FromSeconds(2), FoodTimes.LongestWait);
        }
        // No other dish was touched.
        Assert.False(run.Prefs.HasKey(PrefKeys.SetFood(Panda, dish - 1)));
        Assert.False(run.Dish(dish - 1).GameObject.ActiveSelf);
    }

    [Fact]
    public void Arrived_creatures_are_counted_and_shown_without_a_reveal()
    {
        using var run = new AnimalSceneRun(Panda, (prefs, _) =>
        {
            prefs.SetInt(PrefKeys.SetFood(Panda, 0), 2);
            prefs.SetInt(PrefKeys.SetFood(Panda, 4), 2);
            // State 7 is neither waiting nor arrived: dish 5 shows no creature and is left out of
            // the count of 2.
            prefs.SetInt(PrefKeys.SetFood(Panda, 5), 7);
        });
        run.PastStartUp();

        Assert.Equal(2, run.Template.GetUnlockedAnimals());
        Assert.Equal([true, false, false, false, true, false], run.Template.foodPositions.Select(d => d!.animal!.ActiveSelf));
        Assert.All(run.Template.foodPositions, d => Assert.False(d!.GameObject.ActiveSelf));
        // These creatures had come before the scene loaded, so they are simply shown; the reveal
        // is for one that comes during the check.
        Assert.False(run.Manager.BFD!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("equal", false)]
    [InlineData("one second earlier", true)]
    [InlineData("unreadable", true)]
    public void An_arrival_needs_a_time_strictly_before_now_even_on_a_whole_second(string stored, bool arrives)
    {
        // Started with no food laid, so the start-up check changes nothing and the direct call to
        // SetFood below is what decides.
        using var run = new AnimalSceneRun(Panda);
        run.PastStartUp();
        // A whole second, so formatting loses nothing and the "equal" case compares truly equal
        // times. With a fraction, the stored text would already lie before now.
        var now = new DateTime(2026, 3, 15, 6, 30, 0);
        run.Clock.Now = now;
        run.Prefs.SetInt(PrefKeys.SetFood(Panda, 1), 1);
        run.Prefs.SetString(PrefKeys.FoodTime(Panda, 1), stored switch
        {
            "equal" => FoodTimes.Format(now),
            "one second earlier" => FoodTimes.Format(now.AddSeconds(-1)),
            _ => "soon",
        });

        run.Template.SetFood();

        Assert.Equal(arrives ? 2 : 1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 1)));
        Assert.Equal(arrives ? 1 : 0, run.Template.GetUnlockedAnimals());
    }

    [Fact]
    public void Returning_to_the_scene_after_the_wait_reveals_the_creature_half_a_second_later_and_frees_the_dishes()
    {
        using var run = new AnimalSceneRun(Panda, (prefs, now) => LayFood(prefs, now, 0, StoredTime.FiveMinutesAhead));
        run.PastStartUp();
        Assert.True(run.Template.foodIsActive);

        // Away past the arrival time, in the same scene: the focus coming back checks the dishes again.
        run.Engine.NotifyFocus(false);
        // Six minutes pass against a wait of five, but no check runs while the focus is away: the
        // state is still 1 after a further second of game time.
        run.Clock.Advance(TimeSpan.FromMinutes(6));
        run.Game.Advance(1f);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 0)));
        run.Engine.NotifyFocus(true);
        // The two steps stand on either side of the half second: after 0.4 seconds the dish still
        // waits, after 0.6 the creature has come.
        run.Game.Advance(0.4f);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 0)));
        run.Game.Advance(0.2f);

        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 0)));
        Assert.False(run.Template.foodIsActive);
        Assert.True(run.Dish(0).animal!.ActiveSelf);
        Assert.False(run.Dish(0).GameObject.ActiveSelf);
        BFDController reveal = run.Manager.BFD!;
        Assert.True(reveal.GameObject.ActiveSelf);
        var record = run.Engine.Resources.Load<MysteryCreatureSO>("MysteryCreatures/Panda/0")!;
        Assert.Same(record.unlockImage, reveal.unlockAnimal!.Sprite);
        Assert.Same(record.lockImage, reveal.lockAnimal!.Sprite);
        // The card opens with the general heading, and the name replaces it only after NameDelay.
        Assert.Equal(BFDController.Heading, reveal.animalNameText!.Value);

        run.Game.Advance(BFDController.NameDelay);
        Assert.Equal("It's a \nPip", reveal.animalNameText.Value);
    }

    /// <summary>
    /// The comparison minds the case, so "ember" takes "a" where "Ember" takes "an". An empty name
    /// also gets "It's a " and must not fail on its missing first letter.
    /// </summary>
    [Theory]
    [InlineData("Ember", "It's an ")]
    [InlineData("Owlet", "It's an ")]
    [InlineData("ember", "It's a ")]
    [InlineData("Hoot", "It's a ")]
    [InlineData("", "It's a ")]
    public void The_reveal_article_follows_a_capital_vowel(string name, string article) =>
        Assert.Equal(article, BFDController.ArticleFor(name));

    [Fact]
    public void Closing_the_reveal_fades_and_hides_it_and_drops_the_blocker()
    {
        // The time is already past when the scene starts, so the reveal opens during start-up with
        // no focus change needed.
        using var run = new AnimalSceneRun(Panda, (prefs, now) => LayFood(prefs, now, 2, StoredTime.OneSecondAgo));
        run.PastStartUp();
        run.Game.Advance(BFDController.NameDelay);
        BFDController reveal = run.Manager.BFD!;
        Assert.Equal("It's a \nTwinkle", reveal.animalNameText!.Value);

        Assert.True(run.Game.Host.Click("Close"));
        run.Game.Advance(1.1f);

        Assert.False(reveal.GameObject.ActiveSelf);
        // The blocker has to go with the card, or it would stay active over the scene after the
        // card is hidden.
        Assert.False(run.Manager.uIAnimal!.lockRayCast!.ActiveSelf);
    }

    /// <summary>
    /// The argument is the number of creatures already there, not the dish number: none gives 5
    /// minutes, five give 480, the longest wait.
    /// </summary>
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(3, 120)]
    [InlineData(5, 480)]
    public void The_waiting_time_grows_with_the_creatures_already_arrived(int arrived, int minutes) =>
        Assert.Equal(minutes, FoodTimes.MinutesToWait(arrived));

    [Fact]
    public void The_arrival_time_text_reads_back_to_the_whole_second()
    {
        // The 750 milliseconds are there to be lost: the text reads back as 23:59:58, cut down and
        // not rounded up into the next year's last minute.
        var time = new DateTime(2026, 12, 31, 23, 59, 58, 750);
        string text = FoodTimes.Format(time);

        // The text follows the current culture, so it must be read back under the same culture and
        // not compared with a fixed string.
        Assert.Equal(time.ToString("G", CultureInfo.CurrentCulture), text);
        Assert.True(FoodTimes.TryParse(text, out DateTime back));
        Assert.Equal(FoodTimes.ToWholeSecond(time), back);
    }
}
