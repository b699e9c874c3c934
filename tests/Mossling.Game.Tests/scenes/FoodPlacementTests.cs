/*
 * Carries a treat from the basket to a dish with pointer events and checks the stored keys, the
 * dishes and the notices at each stage. Basket builds the keys to write before the scene starts,
 * and Opened starts the scene and waits for the basket to slide into place. In the stored dish
 * state, 1 means a treat is waiting and 2 means its creature has come. A drop must move the treat
 * from the basket key to the dish keys without a moment in which it is in neither, which the last
 * test checks write by write.
 */
using System.Numerics;
using Mossling.Content.Scenes.Animals;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;
using Mossling.Game.Tests.Support;

namespace Mossling.Game.Tests.scenes;

/// <summary>Carrying the kitchen's treat from the basket to its dish, by the pointer, in the real scene.</summary>
public class FoodPlacementTests
{
    private const string Panda = "Panda";

    /// <summary>
    /// The further keys are written after the basket's, in the same step before the scene starts,
    /// so dish states are there when the scene first reads them.
    /// </summary>
    private static Action<IPreferenceStore, DateTime> Basket(int food, Action<IPreferenceStore, DateTime>? more = null) => (prefs, now) =>
    {
        prefs.SetInt(PrefKeys.Basket(Panda), food);
        more?.Invoke(prefs, now);
    };

    private static AnimalSceneRun Opened(Action<IPreferenceStore, DateTime> keys, HeadlessHost? host = null)
    {
        var run = new AnimalSceneRun(Panda, keys, host: host);
        // Past the food-timer check and the basket's slide into place.
        run.Game.Advance(BasketFoodController.SlideSeconds + 0.2f);
        return run;
    }

    /// <summary>
    /// Null stands for a missing key, which keeps an empty basket apart from food number 0.
    /// </summary>
    private static int? BasketKey(AnimalSceneRun run) =>
        run.Prefs.HasKey(PrefKeys.Basket(Panda)) ? run.Prefs.GetInt(PrefKeys.Basket(Panda)) : null;

    private static bool Shows(AnimalSceneRun run, string name) => run.Engine.Find(name) is not null;

    /// <summary>
    /// Drops the depth, so that the position compares directly with two-dimensional pointer and
    /// dish points.
    /// </summary>
    private static Vector2 RestingBasket(AnimalSceneRun run)
    {
        Vector3 p = run.Engine.Find("BasketFood")!.Transform.Position;
        return new Vector2(p.X, p.Y);
    }

    /// <summary>What lies under the basket key when the scene opens.</summary>
    public enum BasketValue
    {
        Food2,
        None,
        Text,
        OutOfRange,
        FoodAlreadyOnItsDish,
    }

    [Theory]
    [InlineData(BasketValue.Food2, true)]
    [InlineData(BasketValue.None, false)]
    [InlineData(BasketValue.Text, false)]
    [InlineData(BasketValue.OutOfRange, false)]
    [InlineData(BasketValue.FoodAlreadyOnItsDish, false)]
    public void The_basket_shows_at_scene_start_only_with_a_treat_the_game_could_have_bought(BasketValue value, bool shown)
    {
        using AnimalSceneRun run = Opened((prefs, now) =>
        {
            string key = PrefKeys.Basket(Panda);
            // None has no case: nothing is written and the scene meets a missing key.
            switch (value)
            {
                case BasketValue.Food2:
                    prefs.SetInt(key, 2);
                    break;
                case BasketValue.Text:
                    prefs.SetString(key, "bamboo");
                    break;
                case BasketValue.OutOfRange:
                    // Dishes are numbered 0 to 5, so 9 names no food.
                    prefs.SetInt(key, 9);
                    break;
                case BasketValue.FoodAlreadyOnItsDish:
                    // A game stopped in the middle of a drop: the treat is on its dish and still in the basket.
                    prefs.SetInt(key, 2);
                    prefs.SetInt(PrefKeys.SetFood(Panda, 2), 1);
                    prefs.SetString(PrefKeys.FoodTime(Panda, 2), FoodTimes.Format(now.AddMinutes(5)));
                    break;
            }
        });

        Assert.Equal(shown, Shows(run, "BasketFood"));
        // A refused value is also removed from the store, not merely ignored: the key is gone
        // whenever the basket stays hidden.
        Assert.Equal(shown ? 2 : null, BasketKey(run));
        if (shown)
        {
            Assert.Equal("Art/Animals/Panda/food-2", run.Engine.Find("BasketTreat")!.GetComponent<Image>()!.Sprite!.Key);
            Assert.Equal(BasketPanel.RestAt + new Vector2(540, 960), RestingBasket(run));
        }
        if (value == BasketValue.FoodAlreadyOnItsDish)
        {
            // Never in both places: it waits on its dish, once.
            Assert.True(run.Dish(2).food!.ActiveSelf);
            Assert.True(run.Template.foodIsActive);
        }
    }

    [Fact]
    public void Every_empty_bowl_shows_faintly_the_treat_it_asks_for_and_loses_it_once_used()
    {
        using AnimalSceneRun run = Opened(Basket(1, (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood(Panda, 3), 1);
            prefs.SetString(PrefKeys.FoodTime(Panda, 3), FoodTimes.Format(now.AddMinutes(5)));
            prefs.SetInt(PrefKeys.SetFood(Panda, 4), 2);
        }));

        // Dish 3 has a waiting treat and dish 4 an arrived creature, so those two places are
        // missing and the other four show.
        Assert.Equal([true, true, true, false, false, true], Enumerable.Range(0, AnimalTemplates.DishCount).Select(n => Shows(run, "Place" + n)));
        for (int n = 0; n < AnimalTemplates.DishCount; n++)
        {
            // Looks among the template's children, where the places of used dishes are still
            // found. They are hidden, not destroyed, and keep their picture.
            Transform place = run.Template.Transform.Find("Place" + n)!;
            Assert.Equal("Art/Animals/Panda/food-" + n, place.Find("Wanted")!.GameObject.GetComponent<Mossling.Engine.Graphics.SpriteRenderer>()!.Sprite!.Key);
        }
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 10)]
    [InlineData(2, 30)]
    [InlineData(3, 120)]
    [InlineData(4, 240)]
    [InlineData(5, 480)]
    public void A_treat_carried_onto_its_own_dish_is_laid_there_with_its_arrival_time(int arrived, int minutes)
    {
        // The treat for the last dish; as many creatures as asked have already come to the others.
        const int food = 5;
        using AnimalSceneRun run = Opened(Basket(food, (prefs, _) =>
        {
            for (int n = 0; n < arrived; n++)
            {
                prefs.SetInt(PrefKeys.SetFood(Panda, n), 2);
            }
        }));
        AnimalBehaviour template = run.Template;
        // Turned into stage coordinates, the ones the pointer uses, before the carry starts.
        Vector2 dish = run.StageOf(run.Dish(food).Transform.Position);

        // Press, move and release are separate here, unlike in Drag, so the dimming and the
        // swollen dish can be checked in mid-carry.
        run.Press(run.StageOf("BasketFood"));
        Assert.True(template.mask!.ActiveSelf);
        // The scene dims gently, not at once.
        var veil = template.mask.GetComponent<Mossling.Engine.Graphics.SpriteRenderer>()!;
        Assert.InRange(veil.Color.A, 0f, 0.5f);
        Assert.True(run.Dish(food).GameObject.ActiveSelf);
        run.MoveTo(dish);
        Assert.Equal(1f, veil.Color.A);
        // The basket rides just above the pointer, and the dish beneath it swells to say "here".
        Assert.Equal(dish + new Vector2(0, BasketPanel.Size.Y / 2f + 20f), RestingBasket(run));
        Assert.Equal(BasketFoodController.HoverSwell, run.Dish(food).Transform.LocalScale.X, 3);
        run.Release();

        // No game time is advanced between the release and this reading, so the expected time is
        // counted from the moment of the drop.
        DateTime expected = run.Clock.Now.AddMinutes(minutes);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, food)));
        Assert.Equal(FoodTimes.Format(expected), run.Prefs.GetString(PrefKeys.FoodTime(Panda, food)));
        Assert.Null(BasketKey(run));
        Assert.True(run.Dish(food).food!.ActiveSelf);
        // The dish's own sprite is switched off while the treat lies on it, and the swelling from
        // the hover is undone.
        Assert.False(run.Dish(food).spritePos!.Enabled);
        Assert.Equal(1f, run.Dish(food).Transform.LocalScale.X, 3);
        Assert.False(template.mask.ActiveSelf);
        Assert.False(Shows(run, "Place" + food));
        Assert.Contains("Minutes to this animal: " + minutes, run.Engine.Log.Lines);

        // The empty basket slides down out of view and goes.
        run.Game.Advance(0.6f);
        Assert.False(Shows(run, "BasketFood"));
        // The next check finds the treat waiting, and it comes after exactly its wait.
        run.Reload();
        run.PastStartUp();
        Assert.True(run.Template.foodIsActive);
    }

    public enum Miss
    {
        AnotherDish,
        Scenery,
        Tap,
    }

    [Theory]
    [InlineData(Miss.AnotherDish)]
    [InlineData(Miss.Scenery)]
    [InlineData(Miss.Tap)]
    public void A_treat_let_go_anywhere_but_its_dish_glides_back_to_the_basket_and_nothing_is_stored(Miss miss)
    {
        using AnimalSceneRun run = Opened(Basket(2));
        // Taken before the press, because the basket leaves this spot as soon as it is carried and
        // must return to exactly it.
        Vector2 rest = RestingBasket(run);
        Vector2 basket = run.StageOf("BasketFood");

        run.Press(basket);
        // Tap has no case: the pointer is pressed and released without moving.
        switch (miss)
        {
            case Miss.AnotherDish:
                run.MoveTo(run.StageOf(run.Dish(1).Transform.Position));
                break;
            case Miss.Scenery:
                run.MoveTo(new Vector2(300, 1500));
                break;
        }
        run.Release();

        Assert.False(run.Template.mask!.ActiveSelf);
        // The veil's opacity is back to full although it is hidden, so a half-finished fade is not
        // left behind on it.
        Assert.Equal(1f, run.Template.mask.GetComponent<Mossling.Engine.Graphics.SpriteRenderer>()!.Color.A);
        // A tap, not a carry: the treat's own bowl nods to show where it goes.
        run.Game.Advance(0.1f);
        // Checked a tenth of a second after the release, while the nod is still running. The
        // margin of 0.01 keeps a bowl at its normal size from counting as nodding.
        Assert.Equal(miss == Miss.Tap, run.Template.Transform.Find("Place2")!.LocalScale.X > 1.01f);
        // The dishes revealed by the press are hidden again, the one under the pointer included.
        Assert.All(run.Template.foodPositions, d => Assert.False(d!.GameObject.ActiveSelf));
        Assert.Equal(2, BasketKey(run));
        Assert.All(Enumerable.Range(0, AnimalTemplates.DishCount), n => Assert.False(run.Prefs.HasKey(PrefKeys.SetFood(Panda, n))));
        run.Game.Advance(BasketFoodController.ReturnSeconds + 0.05f);
        Assert.Equal(rest, RestingBasket(run));
        Assert.False(Shows(run, "FoodWaitingNotice"));

        // And it can be carried again at once.
        run.Drag(run.StageOf("BasketFood"), run.StageOf(run.Dish(2).Transform.Position));
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.SetFood(Panda, 2)));
    }

    [Fact]
    public void A_second_treat_is_refused_while_one_waits_and_the_notice_goes_by_itself()
    {
        using AnimalSceneRun run = Opened(Basket(2, (prefs, now) =>
        {
            prefs.SetInt(PrefKeys.SetFood(Panda, 1), 1);
            prefs.SetString(PrefKeys.FoodTime(Panda, 1), FoodTimes.Format(now.AddMinutes(30)));
        }));
        // Kept as text, so the later comparison shows that the refused drop did not rewrite the
        // first treat's arrival time at all.
        string waitingSince = run.Prefs.GetString(PrefKeys.FoodTime(Panda, 1));

        run.Drag(run.StageOf("BasketFood"), run.StageOf(run.Dish(2).Transform.Position));

        Assert.True(Shows(run, "FoodWaitingNotice"));
        Assert.Equal(2, BasketKey(run));
        Assert.False(run.Prefs.HasKey(PrefKeys.SetFood(Panda, 2)));
        Assert.False(run.Prefs.HasKey(PrefKeys.FoodTime(Panda, 2)));
        Assert.Equal(waitingSince, run.Prefs.GetString(PrefKeys.FoodTime(Panda, 1)));
        // The dish aimed at is hidden again and has neither a state nor a time, so the refusal
        // leaves nothing half-written.
        Assert.False(run.Dish(2).GameObject.ActiveSelf);
        run.Game.Advance(BasketFoodController.ReturnSeconds + 0.05f);
        Assert.True(Shows(run, "BasketFood"));
        // Together with the advance above this comes to 0.25 seconds before PopFoodSeconds, so the
        // notice must still show. The 0.4 seconds that follow end 0.15 seconds after it, when it
        // must be gone.
        run.Game.Advance(UIAnimalManager.PopFoodSeconds - BasketFoodController.ReturnSeconds - 0.3f);
        Assert.True(Shows(run, "FoodWaitingNotice"));
        run.Game.Advance(0.4f);
        Assert.False(Shows(run, "FoodWaitingNotice"));
    }

    [Fact]
    public void A_game_stopped_between_any_two_writes_of_a_drop_has_the_treat_on_its_dish_or_in_the_basket()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mossling-test-" + Guid.NewGuid().ToString("N"));
        var real = new SqlitePreferenceStore(folder);
        // The game writes through the watched store, while the checks read the real one beneath it
        // and so see what has been stored after each write.
        var store = new WatchedStore(real);
        var moments = new List<(bool InBasket, int State, bool TimeReads)>();
        try
        {
            using AnimalSceneRun run = Opened(Basket(3), new HeadlessHost(store, folder));
            // Set only once the scene is open, so writes made at start-up are not counted. Each
            // entry is what a game stopped right after that write would find on its next start.
            store.AfterWrite = () => moments.Add((
                real.HasKey(PrefKeys.Basket(Panda)),
                real.GetInt(PrefKeys.SetFood(Panda, 3)),
                FoodTimes.TryParse(real.GetString(PrefKeys.FoodTime(Panda, 3)), out _)));

            run.Drag(run.StageOf("BasketFood"), run.StageOf(run.Dish(3).Transform.Position));

            // Cleared before the run is disposed at the end of this block, so writes made while
            // closing are not taken for part of the drop.
            store.AfterWrite = null;
        }
        finally
        {
            // The run is already disposed here. The store is closed before its folder is deleted,
            // since an open database file can block the deletion.
            real.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        Assert.NotEmpty(moments);
        // Never lost; a waiting treat always has its arrival time; on the dish and in the basket at once is read back as on the dish (above).
        Assert.All(moments, m => Assert.True(m.InBasket || m.State == 1, $"lost: {m}"));
        // The time may be stored before the state, but a state of 1 with no readable time must not
        // occur. This fixes the order of those two writes.
        Assert.All(moments, m => Assert.True(m.State != 1 || m.TimeReads, $"waiting with no time: {m}"));
        // The last write must leave the finished drop: basket key gone, state 1 and a readable
        // time.
        Assert.Equal((false, 1, true), moments[^1]);
    }
}
