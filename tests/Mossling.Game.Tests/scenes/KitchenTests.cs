/*
 * Drives the kitchen scene through clicks, key presses and stretches of game time on a headless
 * host, then compares what a purchase touches: the basket key, the saved record and what the
 * screen shows. A KitchenRun seeds the store before it loads the scene, and Opened() lets the
 * shelf slide in, since presses before that are ignored. Each click advances time, half a second
 * unless told otherwise, so the lengths of the advances are part of what is tested. Stored and
 * Basket() read the store anew on every call, so an assertion sees the state of that moment.
 */
using Mossling.Content.Scenes;
using Mossling.Engine;
using Mossling.Engine.Hosting;
using Mossling.Engine.Input;
using Mossling.Engine.Storage;
using Mossling.Game.Tests.Support;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.scenes;

/// <summary>Buying treats in the real kitchen, by its controls: the balance, the basket and the record move together or not at all.</summary>
public class KitchenTests
{
    /// <summary>
    /// The first row pays with exactly the price, 100 coins for food 0, so the balance check has to
    /// accept equality. The others leave 250 - 150 = 100 after food 2 and 1000 - 250 = 750 after
    /// food 5.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0)]
    [InlineData(250, 2, 100)]
    [InlineData(1000, 5, 750)]
    public void Buying_takes_the_price_and_puts_the_treat_in_the_basket(int coins, int food, int coinsAfter)
    {
        using KitchenRun run = new KitchenRun(coins: coins).Opened();
        string n = food.ToString();
        Assert.Equal(coins.ToString(), run.Engine.Find("Coins")!.Transform.Find("Number")!.GameObject.GetComponent<Text>()!.Value);

        run.Click("Food" + n);
        Assert.True(run.IsOpen("PurchaseConfirmation"));
        Assert.Equal("Art/Animals/Panda/food-" + n, run.Engine.Find("ConfirmTreat")!.GetComponent<Image>()!.Sprite!.Key);
        Assert.Equal(KitchenScene.Prices[food].ToString(), run.Engine.Find("ConfirmCost")!.GetComponent<Text>()!.Value);
        // Opening the confirmation must write nothing: a payment taken at the first tap would
        // already show in the stored coins or the basket here.
        Assert.Equal(coins, run.Stored.Coins);
        Assert.Null(run.Basket());

        // Only a tenth of a second passes, so the treat is still in flight when FlyingTreat is
        // looked up below; the full second at the end lets it land.
        run.Click("BuyYes", after: 0.1f);
        Assert.False(run.IsOpen("PurchaseConfirmation"));
        Assert.Equal(coinsAfter, run.Stored.Coins);
        Assert.Equal(food, run.Basket());
        Assert.Equal(1, run.Stored.ComidasPanda[food]);
        // The counter's text is compared as well as the store, because a correct write could still
        // leave the old balance on screen.
        Assert.Equal(coinsAfter.ToString(), run.Kitchen.hearthScript!.heartText!.Value);
        // The treat leaves its board for the basket, and shows in it.
        Assert.True(run.Shows("FlyingTreat"));
        Assert.False(run.Shows("Food" + n));
        Assert.True(run.Shows("InBasketPanda" + n));
        Assert.True(run.Shows("BasketReady"));
        Assert.False(run.Shows("BasketEmpty"));
        run.Game.Advance(1f);
        Assert.False(run.Shows("FlyingTreat"));
    }

    /// <summary>
    /// With 99 coins the purse is one short of food 0's price of 100, the closest balance that has
    /// to be refused. The refusal comes at the tap on the treat, so no confirmation opens.
    /// </summary>
    [Fact]
    public void Too_few_coins_say_the_piggy_bank_is_filling_and_buy_nothing()
    {
        using KitchenRun run = new KitchenRun(coins: 99).Opened();

        run.Click("Food0");

        Assert.True(run.IsOpen("NotEnoughCoins"));
        Assert.False(run.IsOpen("PurchaseConfirmation"));
        Assert.Equal(99, run.Stored.Coins);
        Assert.Null(run.Basket());
        run.Click("NotEnoughOk");
        Assert.False(run.Shows("NotEnoughCoins"));
        Assert.True(run.Shows("Food0"));
    }

    /// <summary>
    /// Walks the whole detour with its sums: 40 coins cannot pay 150 for food 2, the first offer
    /// turns 20 of the 25 gems into 1000 coins, and 1040 - 150 leaves 890.
    /// </summary>
    [Fact]
    public void From_too_few_coins_the_way_goes_on_through_gems_for_coins_to_the_treat()
    {
        using KitchenRun run = new KitchenRun(coins: 40, keys: prefs =>
        {
            // This record replaces the one KitchenRun wrote just before it called keys, so the
            // coins and MenuTip are repeated here; leaving MenuTip out would put the tutorial back
            // in play.
            var record = new SaveData { Coins = 40, Estrellas = 25, MenuTip = true };
            prefs.SetString(PrefKeys.Save, Mossling.Engine.Json.JsonRecord.ToJson(record));
        }).Opened();
        Assert.Equal("25", GemCount(run));
        run.Click("Food2");

        run.Click("NotEnoughUseGems");
        Assert.False(run.IsOpen("NotEnoughCoins"));
        Assert.True(run.IsOpen("CoinShop"));
        run.Click(CoinShop.Offers[0].Name);
        Assert.Equal((5, 1040), (run.Stored.Estrellas, run.Stored.Coins));
        Assert.Equal("1040", run.Kitchen.hearthScript!.heartText!.Value);
        Assert.Equal("5", GemCount(run));
        // The shop stays open after the exchange, so the back key closes it before the shelf is
        // tapped again.
        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.Advance(0.5f);

        run.Click("Food2");
        run.Click("BuyYes");
        Assert.Equal((890, (int?)2), (run.Stored.Coins, run.Basket()));
    }

    /// <summary>
    /// The 500 coins would pay for any treat on the shelf, so the refusal can only come from the
    /// basket.
    /// </summary>
    [Fact]
    public void A_full_basket_shows_its_treat_and_sells_no_other_until_it_is_laid()
    {
        using KitchenRun run = new KitchenRun(coins: 500, keys: prefs => prefs.SetInt(PrefKeys.Basket("Panda"), 1)).Opened();
        Assert.True(run.Shows("InBasketPanda1"));
        Assert.True(run.Shows("BasketReady"));

        run.Click("Food0");

        Assert.True(run.IsOpen("BasketIsFull"));
        // The popup pictures food 1, the treat that waits in the basket, and not food 0, which was
        // tapped.
        Assert.Equal("Art/Animals/Panda/food-1", run.Engine.Find("WaitingTreat")!.GetComponent<Image>()!.Sprite!.Key);
        Assert.False(run.IsOpen("PurchaseConfirmation"));
        Assert.Equal((500, 1), (run.Stored.Coins, run.Basket()));
        // The way to it: straight back to the animal.
        run.Click("BasketFullGo");
        run.Game.RunUntilScene(AnimalScene.Name, 2f);
    }

    /// <summary>
    /// Both reasons to refuse hold at once, a basket with food 4 and no coins, which pins the order
    /// of the checks: the basket is looked at before the balance.
    /// </summary>
    [Fact]
    public void A_full_basket_is_said_first_even_when_coins_are_short()
    {
        using KitchenRun run = new KitchenRun(coins: 0, keys: prefs => prefs.SetInt(PrefKeys.Basket("Panda"), 4)).Opened();

        run.Click("Food0");

        Assert.True(run.IsOpen("BasketIsFull"));
        Assert.False(run.IsOpen("NotEnoughCoins"));
    }

    /// <summary>
    /// Erizo runs beside Panda, the default animal of KitchenRun, so a key or picture tied to Panda
    /// alone would fail the second row.
    /// </summary>
    [Theory]
    [InlineData("Panda")]
    [InlineData("Erizo")]
    public void Treats_already_laid_met_or_in_the_basket_are_not_offered(string animal)
    {
        using KitchenRun run = new KitchenRun(animal, coins: 500, keys: prefs =>
        {
            // Dish state 1 is a food still waiting and 2 a creature that has come; either takes
            // the treat off the shelf, as does lying in the basket. So 0, 3 and 5 are gone, and 1,
            // 2 and 4 stay on offer.
            prefs.SetInt(PrefKeys.SetFood(animal, 0), 1);
            prefs.SetInt(PrefKeys.SetFood(animal, 3), 2);
            prefs.SetInt(PrefKeys.Basket(animal), 5);
            // Another animal's keys change nothing here.
            prefs.SetInt(PrefKeys.SetFood("Zorro", 1), 2);
        }).Opened();

        Assert.True(run.Shows("Foods" + animal));
        Assert.Equal([false, true, true, false, true, false], Enumerable.Range(0, 6).Select(n => run.Shows("Food" + n)));
        // The slots stay on the shelf even where their treat is missing, so all six are counted
        // although only three hold something.
        Assert.Equal(6, Enumerable.Range(0, 6).Count(n => run.Shows("Slot" + n)));
    }

    [Fact]
    public void With_every_treat_given_the_empty_shelf_says_so_and_asks_for_no_pick()
    {
        using KitchenRun run = new KitchenRun("Conejos", coins: 500, keys: prefs =>
        {
            for (int n = 0; n < 6; n++)
            {
                // Dishes 0 to 4 have their creature and dish 5 still waits for one, so the shelf
                // counts as empty before the last creature has come.
                prefs.SetInt(PrefKeys.SetFood("Conejos", n), n == 5 ? 1 : 2);
            }
        }).Opened();

        Assert.True(run.Shows("AllGiven"));
        // The basket is in fact empty, but its prompt would ask for a pick that cannot be made, so
        // AllGiven takes its place.
        Assert.False(run.Shows("BasketEmpty"));
        Assert.Equal(0, Enumerable.Range(0, 6).Count(n => run.Shows("Food" + n)));
    }

    /// <summary>
    /// An unknown or empty name falls back to group 0, Camaleon, for display only. With 500 coins
    /// in the purse, the tap on Food0 is refused for the name and not for the price.
    /// </summary>
    [Theory]
    [InlineData("Dragon")]
    [InlineData("")]
    public void An_animal_outside_the_six_shows_the_first_group_and_sells_nothing(string animal)
    {
        using KitchenRun run = new KitchenRun(animal, coins: 500).Opened();

        Assert.Equal(0, run.Kitchen.ID);
        Assert.True(run.Shows("FoodsCamaleon"));
        Assert.Equal("Art/Animals/Camaleon/food-0", run.Engine.Find("Food0")!.Transform.Find("Treat")!.GameObject.GetComponent<Image>()!.Sprite!.Key);

        run.Click("Food0");

        Assert.False(run.IsOpen("PurchaseConfirmation"));
        Assert.Equal(500, run.Stored.Coins);
        // The key is built from the name that was loaded, so this shows that no basket is written
        // under an unknown animal either.
        Assert.False(run.Prefs.HasKey(PrefKeys.Basket(animal)));
    }

    /// <summary>
    /// Follows the tutorial's step key from 4 to 5 at the gift and from 5 to 6 at the back button.
    /// Starting with no coins proves that the treat is free, since an ordinary purchase would end
    /// in NotEnoughCoins.
    /// </summary>
    [Fact]
    public void The_tutorial_purchase_gives_the_first_treat_free_and_leads_back_to_the_animal()
    {
        using KitchenRun run = new KitchenRun(coins: 0, tutorialStep: 4).Opened();
        // The overlay and the hand come only after the step's own delay, so they are looked for
        // after it has passed.
        run.Game.Advance(TutorialController.StepDelay);
        Assert.True(run.Shows("KitchenTutorial") && run.Shows("TutorialOverlay"));
        Assert.Equal(run.Engine.Find("Food0")!.Transform.Position, run.Engine.Find("TutorialHand")!.Transform.Position);
        Assert.Equal(GiftTags.Label, run.Engine.Find("Food0")!.Transform.FindDeep("Cost")!.GameObject.GetComponent<Text>()!.Value);

        // The other treats lie under the overlay; the first one is the gift.
        run.Click("Food3");
        // The tap on food 3 must leave the step where it was seeded; a step that moved on here
        // would lose the player the gift.
        Assert.Equal(TutorialController.PurchaseStep, run.Prefs.GetInt(PrefKeys.StepTutorial));
        run.Click("Food0");

        Assert.False(run.IsOpen("PurchaseConfirmation"));
        // Food 0 lies in the basket, the purse still holds 0 coins and the step has gone from 4 to
        // 5, all from one tap without a confirmation.
        Assert.Equal((0, 0, 5), (run.Basket(), run.Stored.Coins, run.Prefs.GetInt(PrefKeys.StepTutorial)));
        Assert.Equal(1, run.Stored.ComidasPanda[0]);
        Assert.False(run.Shows("Food0"));
        Assert.True(run.Shows("InBasketPanda0"));

        // The hand moves on to the way back.
        run.Game.Advance(TutorialController.StepDelay);
        Assert.Equal(run.Engine.Find("BackButton")!.Transform.Position, run.Engine.Find("TutorialHand")!.Transform.Position);
        // No time passes after the press, so the step has to be written by the press itself and
        // not by the scene change that follows.
        run.Click("BackButton", after: 0f);
        Assert.Equal(6, run.Prefs.GetInt(PrefKeys.StepTutorial));
        run.Game.RunUntilScene(AnimalScene.Name, 2f);
    }

    /// <summary>
    /// The step is set through keys and not through tutorialStep, so MenuTip stays true and the
    /// tutorial counts as over. Step 4 alone must then neither show the overlay nor make food 0
    /// free.
    /// </summary>
    [Fact]
    public void With_the_tutorial_dismissed_its_step_gives_nothing_free()
    {
        using KitchenRun run = new KitchenRun(coins: 300, keys: prefs => prefs.SetInt(PrefKeys.StepTutorial, 4)).Opened();
        Assert.False(run.Shows("KitchenTutorial"));
        Assert.Equal("100", run.Engine.Find("Food0")!.Transform.FindDeep("Cost")!.GameObject.GetComponent<Text>()!.Value);

        run.Click("Food0");

        Assert.True(run.IsOpen("PurchaseConfirmation"));
        // The null needs its cast because a bare null has no type inside a tuple.
        Assert.Equal((300, (int?)null, 4), (run.Stored.Coins, run.Basket(), run.Prefs.GetInt(PrefKeys.StepTutorial)));
    }

    /// <summary>
    /// The gift is skipped because food 2 is in the basket, and nothing is charged, yet the step
    /// still goes from 4 to 5 so that the tutorial can continue.
    /// </summary>
    [Fact]
    public void The_tutorial_never_buys_over_a_treat_already_in_the_basket()
    {
        using KitchenRun run = new KitchenRun(coins: 300, tutorialStep: 4, keys: prefs => prefs.SetInt(PrefKeys.Basket("Panda"), 2)).Opened();

        run.Click("Food0");

        Assert.Equal((2, 300, 5), (run.Basket(), run.Stored.Coins, run.Prefs.GetInt(PrefKeys.StepTutorial)));
    }

    [Fact]
    public void A_second_tap_of_yes_buys_nothing_twice()
    {
        using KitchenRun run = new KitchenRun(coins: 500).Opened();
        var spends = new List<int>();
        // Every change of the balance is recorded, so a second payment shows as a second entry
        // even if the final balance were put right afterwards.
        run.Purse.Changed += p => spends.Add(p.Coins);
        run.Click("Food1");

        run.Click("BuyYes", after: 0f);
        // Host.Click is called directly because run.Click asserts that its target is on screen,
        // and whether this second tap still finds the button does not matter.
        run.Game.Host.Click("BuyYes");
        run.Game.Advance(1.5f);

        Assert.Equal([400], spends);
        Assert.Equal((400, 1), (run.Stored.Coins, run.Basket()));
    }

    /// <summary>
    /// Checks both sides of the pause after a purchase: a tap inside it does nothing, and the same
    /// tap after it gets the usual answer.
    /// </summary>
    [Fact]
    public void Taps_in_the_second_after_a_purchase_are_ignored_without_a_word()
    {
        using KitchenRun run = new KitchenRun(coins: 500).Opened();

        // A purchase, and the same finger again at once: the basket is full now, but no popup comes.
        run.Click("Food0");
        run.Click("BuyYes", after: 0f);
        run.Click("Food1", after: 0.5f);
        Assert.False(run.IsOpen("BasketIsFull"));
        Assert.Equal((0, 400), (run.Basket(), run.Stored.Coins));

        // Half a second went by with the ignored tap, so 0.6 more makes 1.1 seconds since the
        // purchase, just past the pause.
        run.Game.Advance(0.6f);
        run.Click("Food1");
        Assert.True(run.IsOpen("BasketIsFull"));
    }

    [Fact]
    public void A_game_stopped_between_any_two_writes_of_a_purchase_never_has_coins_paid_for_an_empty_basket()
    {
        // A folder with a fresh name for each run keeps the database apart from that of any other
        // test running at the same time.
        string folder = Path.Combine(Path.GetTempPath(), "mossling-test-" + Guid.NewGuid().ToString("N"));
        var real = new SqlitePreferenceStore(folder);
        var store = new WatchedStore(real);
        var moments = new List<(int Coins, int? Basket)>();
        try
        {
            using (KitchenRun run = new KitchenRun(coins: 500, host: new HeadlessHost(store, folder)).Opened())
            {
                run.Click("Food1");
                // The hook is set after the treat is tapped, so only the writes from the
                // confirmation on are recorded. Each entry is what a game stopped at that point
                // would find when it starts again.
                store.AfterWrite = () => moments.Add((run.Stored.Coins, run.Basket()));

                run.Click("BuyYes");

                // The hook is cleared before the run is disposed, so a write made while closing
                // does not read from an engine that is shutting down.
                store.AfterWrite = null;
            }
        }
        finally
        {
            // The inner using has ended the run by now. The store is closed before its folder is
            // deleted, because an open database file can make the delete fail.
            real.Dispose();
            Directory.Delete(folder, recursive: true);
        }

        Assert.NotEmpty(moments);
        // Either the 500 coins are still there or the treat is in the basket. (500, 1) is allowed
        // between writes, while (400, null) would be coins paid for nothing, so the basket has to
        // be written before the coins.
        Assert.All(moments, m => Assert.True(m.Coins == 500 || m.Basket == 1, $"{m.Coins} coins with basket {m.Basket}"));
        Assert.Equal((400, (int?)1), moments[^1]);
    }

    [Fact]
    public void Coins_gone_by_the_time_of_yes_buy_nothing_and_say_so()
    {
        using KitchenRun run = new KitchenRun(coins: 200).Opened();
        run.Click("Food2");
        Assert.True(run.IsOpen("PurchaseConfirmation"));
        // Spent elsewhere while the confirmation was open.
        run.Purse.SpendCoins(100);

        // Only 100 of the 200 coins are left and food 2 costs 150, so the balance has to be
        // checked again at this press and not just when the confirmation opened.
        run.Click("BuyYes");

        Assert.True(run.IsOpen("NotEnoughCoins"));
        Assert.Equal((100, (int?)null), (run.Stored.Coins, run.Basket()));
        Assert.Equal(0, run.Stored.ComidasPanda[2]);
        Assert.True(run.Shows("Food2"));
    }

    /// <summary>
    /// Only step 5 moves on, to 6; steps before and after it are left alone, so going back can
    /// neither skip a part of the tutorial nor repeat one.
    /// </summary>
    [Theory]
    [InlineData(5, 6)]
    [InlineData(3, 3)]
    [InlineData(7, 7)]
    public void Back_returns_to_the_animal_scene_and_moves_the_tutorial_on_from_its_kitchen_step(int step, int stepAfter)
    {
        using KitchenRun run = new KitchenRun("Zorro", keys: prefs => prefs.SetInt(PrefKeys.StepTutorial, step)).Opened();
        Assert.Equal("Art/Hub/portrait-Zorro", run.Kitchen.backButtonImage!.Sprite!.Key);

        run.Click("BackButton", after: 0.2f);

        // After 0.2 seconds the step is already written while the kitchen is still the active
        // scene, so the write does not depend on the change of scene finishing.
        Assert.Equal(stepAfter, run.Prefs.GetInt(PrefKeys.StepTutorial));
        Assert.Equal(KitchenScene.Name, run.Game.ActiveScene);
        run.Game.RunUntilScene(AnimalScene.Name, 2f);
    }

    [Fact]
    public void The_back_key_closes_the_popup_in_front_first_then_leaves()
    {
        using KitchenRun run = new KitchenRun(coins: 500).Opened();
        run.Click("Food0");

        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.Advance(1f);
        Assert.False(run.Shows("PurchaseConfirmation"));
        // The flag has to fall with the popup; the second press of the back key below then leaves
        // the scene.
        Assert.False(run.Kitchen.isConfirmation);
        Assert.Equal(KitchenScene.Name, run.Game.ActiveScene);

        run.Engine.Input.QueueKeyDown(Key.Escape);
        run.Game.RunUntilScene(AnimalScene.Name, 2f);
        Assert.Equal(500, run.Stored.Coins);
    }

    /// <summary>
    /// Food numbers run from 0 to 5, so these are values of another type, numbers just outside or
    /// far outside that range, and a valid 4 whose food is already on its dish. Each comes with a
    /// name that the test prints when the key survives.
    /// </summary>
    public static TheoryData<string, Action<Mossling.Engine.Storage.IPreferenceStore>> DamagedBaskets => new()
    {
        { "text", prefs => prefs.SetString(PrefKeys.Basket("Panda"), "two") },
        { "a fraction", prefs => prefs.SetFloat(PrefKeys.Basket("Panda"), 1.5f) },
        { "negative", prefs => prefs.SetInt(PrefKeys.Basket("Panda"), -1) },
        { "past the six", prefs => prefs.SetInt(PrefKeys.Basket("Panda"), 6) },
        { "far out", prefs => prefs.SetInt(PrefKeys.Basket("Panda"), int.MaxValue) },
        { "already on its dish", prefs => { prefs.SetInt(PrefKeys.Basket("Panda"), 4); prefs.SetInt(PrefKeys.SetFood("Panda", 4), 1); } },
    };

    [Theory]
    [MemberData(nameof(DamagedBaskets))]
    public void A_basket_value_the_game_never_writes_is_set_aside_and_the_kitchen_sells_again(string damage, Action<Mossling.Engine.Storage.IPreferenceStore> keys)
    {
        using KitchenRun run = new KitchenRun(coins: 500, keys: keys).Opened();

        Assert.False(run.Prefs.HasKey(PrefKeys.Basket("Panda")), damage);
        // Removing the key is not enough: the log has to name it, so that a lost treat can be
        // traced.
        Assert.Contains(run.Engine.Log.Lines, line => line.StartsWith("Basket value set aside: Basket_Panda", StringComparison.Ordinal));
        Assert.True(run.Shows("BasketEmpty"));
        Assert.True(run.Shows("Food0"));

        run.Click("Food1");
        run.Click("BuyYes");
        // A full purchase afterwards shows that the kitchen is not left half blocked: 500 - 100 =
        // 400, with food 1 in the basket.
        Assert.Equal((400, 1), (run.Stored.Coins, run.Basket()));
    }

    [Fact]
    public void A_marker_carried_into_the_kitchen_is_taken_up_and_the_kitchen_remembered()
    {
        // The run starts in the animal scene because the marker has to live through a real change
        // of scene; KitchenRun would load the kitchen directly.
        using var run = new AnimalSceneRun("Mapache");
        run.Game.Advance(1f);
        var marker = new GameObject("KitchenMarker") { Tag = IDKitchen.Tag };
        marker.AddComponent(new IDKitchen { idkitchen = 3 });
        GameObject.DontDestroyOnLoad(marker);

        Assert.True(run.Game.Host.Click("KitchenButton"));
        Assert.True(run.Game.Host.RunUntil(() => run.Game.ActiveScene == KitchenScene.Name, 3f));
        run.Game.Advance(1f);

        // The kitchen removes the marker once it has read it. Being kept across loads, it would
        // otherwise follow the player into later scenes.
        Assert.Null(run.Engine.FindWithTag(IDKitchen.Tag));
        Assert.Equal(3, Mossling.Engine.Json.JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save)).ultimaEscenaCocina);
        Assert.True(run.Game.Host.Click("BackButton"));
        run.Game.RunUntilScene(AnimalScene.Name, 3f);
    }

    [Fact]
    public void The_shelf_opens_half_a_second_in_and_takes_no_press_before()
    {
        // Opened() is left out on purpose, as the test is about the time before the shelf opens.
        using var run = new KitchenRun(coins: 500);
        var shelf = run.Kitchen.kitchenWindows!;
        // The balance shows from the first frame, not only after the counter's own refresh.
        Assert.Equal("500", run.Kitchen.hearthScript!.heartText!.Value);
        Assert.False(shelf.GetBool(KitchenManager.OpenParameter));

        // The result of the click is ignored: what counts is that no confirmation follows, whether
        // or not the treat could be hit.
        run.Game.Host.Click("Food0");
        run.Game.Advance(0.2f);
        Assert.False(run.IsOpen("PurchaseConfirmation"));

        run.Game.Advance(KitchenManager.OpenDelay);
        Assert.True(shelf.GetBool(KitchenManager.OpenParameter));
        Assert.True(run.Kitchen.kitchenOpen);
        Assert.Equal(0f, shelf.GetFloat(KitchenManager.OffsetParameter));
    }

    /// <summary>What the kitchen's gem counter shows.</summary>
    private static string GemCount(KitchenRun run) => run.Engine.Find("Gems")?.Transform.Find("Number")?.GameObject.GetComponent<Text>()?.Value ?? "no gem counter";
}
