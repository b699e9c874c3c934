/*
 * Plays the treat-and-visitor rules of an animal's own place through the real scene, one visit
 * after another. Every visit builds a new host over the test's one data folder, device clock and
 * boot clock, so what one visit stores the next one finds. The usual path is to open a place,
 * carry a treat, read the screen and the stored record, end the visit, move the clocks and open
 * the place again. Moving both clocks together stands for time passing, and moving the device
 * clock alone stands for somebody changing it. A record handed to a visit replaces the stored one
 * before the scene loads.
 */
using System.Numerics;
using Mossling.Content.Scenes;
using Mossling.Engine.Clocks;
using Mossling.Engine.Hosting;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>
/// The stocked treats and night visitors of an animal's own place, over several visits on one
/// machine under the real tamper-resistant clock: one data folder, one device clock a person may
/// move, one boot clock nobody can. Treats are carried by real pointer drags in the scene.
/// </summary>
public sealed class NightVisitorTests : IDisposable
{
    /// <summary>
    /// Serves as the name of the scene to load, as the loaded-animal preference and as part of the
    /// visitor keys, so the three have to stay the same word.
    /// </summary>
    private const string Panda = "Panda";

    /// <summary>
    /// xUnit makes a new instance for each test case, so the fresh id gives each case its own
    /// store; Dispose removes it.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mossling-visitors-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// The 14th at noon: tests that lay a treat without setting the clock expect 14 as the stored
    /// day.
    /// </summary>
    private readonly ManualClock device = new(new DateTime(2026, 3, 14, 12, 0, 0, DateTimeKind.Local));
    private readonly ManualBootClock boot = new();

    /// <summary>A returning player with two of the first treat and one of the third in the Panda's stock.</summary>
    private static SaveData Stocked() => new() { PrimeraVez = true, Regalo = true, MenuTip = true, Coins = 300, ComidasPanda = [2, 0, 1, 0, 0, 0] };

    /// <summary>
    /// Only the host is new on each call. Folder and clocks are the instance's, which is what makes
    /// several runs one machine.
    /// </summary>
    private HeadlessHost NewRun() => new(dataFolder: folder, clock: device, boot: boot);

    /// <summary>Real time passes until the next visit: both clocks move.</summary>
    private void Wait(TimeSpan time)
    {
        // Both clocks move by the same amount. Moving them apart is how the clock-change test
        // imitates tampering.
        device.Advance(time);
        boot.Advance(time);
    }

    /// <summary>Real time passes until the device clock's next <paramref name="hour"/> o'clock.</summary>
    private void WaitUntil(int hour)
    {
        DateTime now = device.Now;
        DateTime next = now.Date.AddHours(hour);
        // From 12:00, hour 23 waits 11 hours; from 23:00, hour 3 has already passed today, so a
        // day is added and the wait is 4 hours. Exactly on the hour it waits a full day, because
        // the comparison is strict.
        Wait((next > now ? next : next.AddDays(1)) - now);
    }

    /// <summary>
    /// With no record the store is left as it was, so follow-up visits must omit it or they wipe
    /// what the last visit saved.
    /// </summary>
    private PlaceRun Visit(SaveData? record = null, Action<Engine.Storage.IPreferenceStore>? keys = null) =>
        new(NewRun(), Panda, record, keys);

    [Fact]
    public void A_treat_laid_at_noon_brings_its_visitor_in_the_early_hours_of_the_next_day_not_that_evening_and_it_stays_for_good()
    {
        using (PlaceRun place = Visit(Stocked()))
        {
            Assert.Equal(2, place.Foods.foodValues[0]);
            place.Lay(0);
            Assert.True(place.FoodLaid(0));
            Assert.False(place.VisitorShown(0));
            SaveData laid = place.Stored;
            // Laying spends the treat at once: stock goes from 2 to 1, the spot is marked as taken
            // and the day of the month, 14, is kept to be compared on later visits.
            Assert.Equal((1, true, 0, 14), (laid.ComidasPanda[0], laid.ComidasPosPanda[0], laid.ComidasPosPandaElegida[0], laid.diaPanda[0]));
            // The treat's way home after the drop, and the spot hidden again.
            Assert.Equal(place.Item(0).startPos, place.Item(0).Transform.LocalPosition);
            Assert.False(place.Spot(0).GameObject.ActiveSelf);
        }

        // Still the 14th, so the day matches the stored one and the visitor has to stay away.
        WaitUntil(23);
        using (PlaceRun place = Visit())
        {
            Assert.True(place.FoodLaid(0), "the treat still waits that evening");
            Assert.False(place.VisitorShown(0));
            Assert.False(place.VisitorKey(0));
        }

        // Now 03:00 on the 15th: the day differs from the stored 14 and the hour is early.
        WaitUntil(3);
        using (PlaceRun place = Visit())
        {
            Assert.True(place.VisitorShown(0), "the visitor comes at 03:00 the next day");
            Assert.False(place.FoodLaid(0));
            Assert.True(place.VisitorKey(0));
            // Still 1, as the treat was paid for when it was laid and the visitor's coming takes
            // nothing more.
            Assert.Equal(1, place.Foods.foodValues[0]);
        }

        // That evening, a week on, and a month on: the visitor that came is always there.
        foreach (TimeSpan later in new[] { TimeSpan.FromHours(18), TimeSpan.FromDays(7), TimeSpan.FromDays(31) })
        {
            // The waits add up: 18 hours after 03:00 is about 21:00, and the week and the month
            // keep that hour. Each check thus falls in the evening, when a visitor without its key
            // would have gone.
            Wait(later);
            using PlaceRun place = Visit();
            Assert.True(place.VisitorShown(0), "shown " + later);
            // Its spot takes no more treats: carried there, the treat comes home and stays in stock,
            // and no hint points to a spot that is not there.
            place.Press(place.ItemOnStage(0));
            place.MoveTo(place.SpotOnStage(0));
            // Read while the treat is still held, because letting go turns the hint off in any
            // case.
            Assert.False(place.Foods.indicatorAnim!.GetBool(FoodManager.IndicatorParameter));
            place.Release();
            // Runs just past the delay and the glide home, so the stock is read after the whole
            // return has played.
            place.Game.Advance(FoodItem.ReturnDelay + FoodItem.GlideSeconds + 0.1f);
            Assert.Equal(1, place.Stored.ComidasPanda[0]);
            Assert.False(place.Spot(0).GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_place_left_open_all_night_welcomes_the_visitor_in_the_early_hours()
    {
        // Moves the device clock alone, which is no jump to the game because no visit has used the
        // folder yet.
        device.Now = new DateTime(2026, 3, 14, 23, 0, 0, DateTimeKind.Local);
        using PlaceRun place = Visit(Stocked());
        place.Lay(0);
        // Whole seconds a frame: the night passes quickly, the scene's clocks move as ever.
        place.Game.Host.FrameSeconds = 1f;
        // One second a frame makes 3000 frames stand for 50 minutes: 23:00 becomes about 23:50,
        // still the day of laying. The 11 minutes that follow lead to just after 00:01.
        place.Game.Advance(50 * 60);
        Assert.False(place.VisitorShown(0), "not on the evening it was laid");
        place.Game.Advance(11 * 60);
        Assert.True(place.VisitorShown(0), "soon after midnight, on the next day");
        Assert.True(place.VisitorKey(0));
        Assert.False(place.FoodLaid(0));
    }

    [Fact]
    public void A_treat_laid_on_the_5th_waits_past_the_5th_of_the_next_month_and_its_visitor_comes_on_the_6th()
    {
        device.Now = new DateTime(2026, 3, 5, 14, 0, 0, DateTimeKind.Local);
        using (PlaceRun place = Visit(Stocked()))
        {
            place.Lay(2);
            // Only the day of the month is kept, which is why the same number a month later reads
            // as the same day.
            Assert.Equal(5, place.Stored.diaPanda[2]);
        }

        // Subtracting the clock's present time lands on 03:00 whatever the first visit used up.
        // The hour would suit the visitor, so the matching day, 5 and 5, is all that holds it
        // back.
        Wait(new DateTime(2026, 4, 5, 3, 0, 0, DateTimeKind.Local) - device.Now);
        using (PlaceRun place = Visit())
        {
            Assert.False(place.VisitorShown(2), "the same day of the month counts as the same day");
            Assert.True(place.FoodLaid(2));
        }

        Wait(TimeSpan.FromDays(1));
        using (PlaceRun place = Visit())
        {
            Assert.True(place.VisitorShown(2));
            Assert.True(place.VisitorKey(2));
            // The stock held one of this treat, and laying it left none.
            Assert.Equal(0, place.Stored.ComidasPanda[2]);
        }
    }

    /// <summary>
    /// Counted from 06:00, 13 hours gives 19:00, 15 gives 21:00 and 30 gives noon the next day. The
    /// first two lie on either side of 19:59, after which a visitor without its key has gone.
    /// </summary>
    public static TheoryData<string, double> NextVisits => new()
    {
        // When the next visit comes after a treat laid at 06:00 (hours later).
        { "the same day at 19:00", 13 },
        { "the same day at 21:00", 15 },
        { "the next day at noon", 30 },
    };

    [Theory]
    [MemberData(nameof(NextVisits))]
    public void A_treat_laid_in_the_early_hours_brings_its_visitor_at_once_and_it_is_there_on_every_later_visit(string next, double hours)
    {
        device.Now = new DateTime(2026, 3, 14, 6, 0, 0, DateTimeKind.Local);
        using (PlaceRun place = Visit(Stocked()))
        {
            place.Lay(0);
            // The day is still the one of laying, so in the early hours no change of day is
            // needed. Only the treat's return home has played since the drop.
            Assert.True(place.VisitorShown(0), "the visitor is already up and comes while the child looks");
            Assert.True(place.VisitorKey(0));
            Assert.Equal(1, place.Stored.ComidasPanda[0]);
        }

        Wait(TimeSpan.FromHours(hours));
        using (PlaceRun place = Visit())
        {
            Assert.True(place.VisitorShown(0), next);
        }
    }

    [Fact]
    public void A_visitor_without_its_key_from_an_older_record_stays_until_the_evening_and_then_has_gone()
    {
        // Present since this morning but never seen: the record of a game stopped at the wrong moment.
        device.Now = new DateTime(2026, 3, 14, 19, 30, 0, DateTimeKind.Local);
        SaveData record = Stocked();
        // Marked present today with no visitor key in the store, a state in which the visitor's
        // stay depends on the hour.
        record.PersonajePandaPuesto[1] = true;
        record.diaPanda[1] = 14;
        using (PlaceRun place = Visit(record))
        {
            Assert.True(place.VisitorShown(1));
            Assert.True(place.VisitorKey(1), "seen once, it is kept");
        }

        record.PersonajePandaPuesto[1] = true;
        Wait(TimeSpan.FromHours(1));
        // The first visit wrote the key, so it has to be deleted again. The run stores the record
        // first and then applies this change, both before the scene loads; the time is now 20:30.
        using (PlaceRun place = Visit(record, keys: prefs => prefs.DeleteKey(PrefKeys.Visitor(Panda, 1))))
        {
            Assert.False(place.VisitorShown(1), "after 19:59 it has gone");
            // The flag must be cleared in the loaded record too, not just the figure hidden.
            Assert.False(place.Foods.Record!.PersonajePandaPuesto[1]);
        }
    }

    [Fact]
    public void A_device_clock_moved_to_the_early_hours_of_tomorrow_brings_no_visitor()
    {
        using (PlaceRun place = Visit(Stocked()))
        {
            place.Lay(0);
        }

        // Fifteen hours ahead on the device, a minute of real time.
        device.Advance(TimeSpan.FromHours(15));
        // The device now reads 03:00 on the 15th, when the first test sees its visitor, but the
        // boot clock vouches for one minute only.
        boot.Advance(TimeSpan.FromMinutes(1));
        using (PlaceRun place = Visit())
        {
            Assert.False(place.VisitorShown(0));
            Assert.True(place.FoodLaid(0));
        }
    }

    [Fact]
    public void Only_the_carried_treats_own_spot_shows_and_only_while_it_is_carried()
    {
        using PlaceRun place = Visit(Stocked());
        Assert.All(Enumerable.Range(0, 3), n => Assert.False(place.Spot(n).GameObject.ActiveSelf));

        place.Press(place.ItemOnStage(2));
        place.MoveTo(new Vector2(0, 200));
        Assert.Equal([false, false, true], Enumerable.Range(0, 3).Select(n => place.Spot(n).GameObject.ActiveSelf));
        Assert.True(place.Foods.indicatorAnim!.GetBool(FoodManager.IndicatorParameter));
        // The treat rides just above the pointer, frame by frame.
        Assert.Equal(new Vector2(0, 200 + place.Item(2).carryLift), place.ItemOnStage(2));

        place.Release();
        Assert.False(place.Foods.indicatorAnim!.GetBool(FoodManager.IndicatorParameter));
        place.Game.Advance(FoodItem.ReturnDelay + FoodItem.GlideSeconds + 0.1f);
        Assert.All(Enumerable.Range(0, 3), n => Assert.False(place.Spot(n).GameObject.ActiveSelf));
    }

    [Fact]
    public void A_treat_let_go_away_from_its_spot_goes_home_a_moment_later_and_nothing_is_spent()
    {
        using PlaceRun place = Visit(Stocked());
        Vector3 home = place.Item(0).startPos;
        // Over another treat's spot is away too.
        place.Press(place.ItemOnStage(0));
        place.MoveTo(place.SpotOnStage(1));
        place.Release();
        Vector3 dropped = place.Item(0).Transform.LocalPosition;
        // Stops 0.04 seconds short of the delay, where the treat must not have stirred. The next
        // step adds those 0.04, the glide and 0.05 to spare, so it must be exactly home.
        place.Game.Advance(FoodItem.ReturnDelay - 0.04f);
        Assert.Equal(dropped, place.Item(0).Transform.LocalPosition);
        place.Game.Advance(0.04f + FoodItem.GlideSeconds + 0.05f);
        Assert.Equal(home, place.Item(0).Transform.LocalPosition);
        Assert.Equal(2, place.Stored.ComidasPanda[0]);
        Assert.False(place.Stored.ComidasPosPanda[1]);
        Assert.False(place.FoodLaid(0) || place.FoodLaid(1));
    }

    [Fact]
    public void An_empty_treat_opens_the_more_food_card_stays_home_and_the_card_leads_to_the_kitchen_on_this_animal_and_back()
    {
        // Another animal is stored as the loaded one, so finding the Panda in the kitchen proves
        // that the card's way there set it.
        using var place = new PlaceRun(NewRun(), Panda, Stocked(), prefs => prefs.SetString(PrefKeys.LoadedAnimal, "Zorro"));
        Vector3 home = place.Item(1).Transform.LocalPosition;
        place.Press(place.ItemOnStage(1));
        place.MoveTo(place.SpotOnStage(1));
        // Checked with the pointer still down: taking hold of a treat with no stock opens the
        // card, without waiting for the release.
        Assert.True(place.MoreFoodOpen);
        Assert.Equal(home, place.Item(1).Transform.LocalPosition);
        Assert.False(place.Spot(1).GameObject.ActiveSelf);
        place.Release();
        Assert.Equal(FoodManager.EmptyColor, place.Foods.foodValuesImage[1]!.Color);

        place.Game.Advance(0.5f);
        Assert.True(place.Game.Host.Click("KitchenButton"));
        place.Game.RunUntilScene(KitchenScene.Name, 5f);
        place.Game.Advance(KitchenManager.OpenDelay + 0.5f);
        KitchenManager kitchen = place.Engine.FindObjectOfType<KitchenManager>()!;
        Assert.Equal((Panda, 4), (kitchen.loadedAnimal, kitchen.ID));
        Assert.Null(place.Engine.FindWithTag(IDKitchen.Tag));
        Assert.Equal(4, place.Stored.ultimaEscenaCocina);

        // Bought from the kitchen, the treat is in the place's stock on the way back.
        Assert.True(place.Game.Host.Click("Food1"));
        place.Game.Advance(0.5f);
        Assert.True(place.Game.Host.Click("BuyYes"));
        place.Game.Advance(0.5f);
        Assert.True(place.Game.Host.Click("BackButton"));
        place.Game.RunUntilScene(Panda, 5f);
        // Coming back loads the place anew, and its stock has to be given the same first refresh
        // that a run waits for on opening.
        place.Game.Advance(FoodManager.RefreshDelay + 0.2f);
        Assert.Equal(1, place.Foods.foodValues[1]);
        Assert.NotEqual(FoodManager.EmptyColor, place.Foods.foodValuesImage[1]!.Color);
    }

    [Fact]
    public void A_damaged_record_with_short_arrays_still_opens_the_place_and_keeps_the_rest()
    {
        SaveData record = Stocked();
        // One array is empty and the other holds a single day, so laying treat 0 must cope with a
        // missing entry while stock and coins survive.
        record.ComidasPosPanda = [];
        record.diaPanda = [3];
        using PlaceRun place = Visit(record);
        place.Lay(0);
        SaveData stored = place.Stored;
        Assert.Equal((1, 300), (stored.ComidasPanda[0], stored.Coins));
        Assert.True(stored.ComidasPosPanda[0]);
    }

    [Fact]
    public void The_hubs_moon_button_enters_the_shown_animals_own_place()
    {
        var record = new SaveData { PrimeraVez = true, Regalo = true, MenuTip = true, Day = 14, ultimaEscena = 2 };
        // Uses the game host directly because a place run loads the animal's scene itself and
        // would bypass the hub's button.
        using var game = new GameHost(engine =>
        {
            engine.Prefs.SetString(PrefKeys.Save, Engine.Json.JsonRecord.ToJson(record));
            engine.Prefs.SetString(PrefKeys.LoadedAnimal, Panda);
            engine.Prefs.SetInt(PrefKeys.StepTutorial, 9);
        }, host: NewRun());
        game.RunUntilScene(SelectionScene.Name);
        game.Advance(0.7f);
        Assert.True(game.Host.Click("Play"));
        game.Advance(1.2f);
        Assert.True(game.Host.Click("PlaceButton"));
        game.RunUntilScene(Panda, 5f);
    }

    public void Dispose()
    {
        // Deleting a folder that does not exist throws, hence the check. The runs were disposed
        // inside the test method, before this is called.
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
