/*
 * Presses the clothes menu through its named controls and checks the outcome in the preference
 * store, on the creature and on screen. Scene writes a save record and the tutorial step before
 * the scene starts; OpenMenu then passes start-up and opens the menu, which must happen before an
 * item is clicked. Click advances game time after its press, so tests that need two presses with
 * no time between them go round it. Reloading the scene over the same store shows what was really
 * saved and what lived only in the scene.
 */
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Json;
using Mossling.Engine.Storage;
using Mossling.Engine.UI;

namespace Mossling.Game.Tests.scenes;

/// <summary>The clothes menu of the animal scene, pressed through its named controls on a real store.</summary>
public sealed class ClothesMenuTests
{
    private static SaveData Record(int coins) => new() { Coins = coins, Estrellas = 5, PrimeraVez = true, Regalo = true, MenuTip = true };

    /// <summary>
    /// The extra keys are written last, so a test can add to or replace the save record and
    /// tutorial step set here.
    /// </summary>
    private static AnimalSceneRun Scene(string animal, int coins, Action<IPreferenceStore>? keys = null) => new(animal, (prefs, _) =>
    {
        prefs.SetString(PrefKeys.Save, JsonRecord.ToJson(Record(coins)));
        prefs.SetInt(PrefKeys.StepTutorial, 10);
        keys?.Invoke(prefs);
    });

    private static void Click(AnimalSceneRun run, string name)
    {
        // A click that finds nothing fails here with the control's name, not later at an assertion
        // about its effect.
        Assert.True(run.Game.Host.Click(name), $"\"{name}\" is not on screen.");
        run.Game.Advance(0.6f);
    }

    /// <summary>
    /// Both conditions count: a popup whose object is still active but whose "Activo" flag is off
    /// is taken as closed.
    /// </summary>
    private static bool IsOpen(Animator? popup) => popup is not null && popup.GameObject.ActiveInHierarchy && popup.GetBool("Activo");

    /// <summary>
    /// A control that cannot be found and one hidden by itself or by a parent both read as not
    /// shown.
    /// </summary>
    private static bool Shown(AnimalSceneRun run, string name) => run.Engine.Find(name)?.ActiveInHierarchy ?? false;

    private static SaveData Stored(AnimalSceneRun run) => JsonRecord.FromJson<SaveData>(run.Prefs.GetString(PrefKeys.Save));

    /// <summary>
    /// One flag per entry of the clothes list, in list order, read from the first object of each
    /// entry. Tests compare it by item number, so the list order has to match the item ids.
    /// </summary>
    private static bool[] Worn(AnimalSceneRun run) => run.Template.clothesList.Select(c => c.clothes[0]!.ActiveSelf).ToArray();

    /// <summary>
    /// Turns the clip now held by the UI audio source into its position in the clip list, the form
    /// in which the menu's sound constants are compared.
    /// </summary>
    private static int LastSound(AnimalSceneRun run) => run.Engine.FindObjectOfType<GameManager>()!.soundUI!.Clips.IndexOf(run.Engine.FindObjectOfType<GameManager>()!.soundUI!.AudioUI!.Clip);

    private static void OpenMenu(AnimalSceneRun run)
    {
        run.PastStartUp();
        Click(run, "ClothesButton");
        Assert.True(IsOpen(run.Manager.uIAnimal!.clothesMenu));
    }

    [Theory]
    // Animal, item, coins held: at the price exactly the item is bought and nothing is left; one short, nothing moves.
    [InlineData("Panda", 1, 200, true)]
    [InlineData("Erizo", 0, 150, true)]
    [InlineData("Conejos", 2, 249, false)]
    [InlineData("Zorro", 0, 0, false)]
    public void Buying_takes_the_price_once_and_writes_the_key_or_with_too_few_coins_changes_nothing(string animal, int item, int coins, bool buys)
    {
        using var run = Scene(animal, coins);
        OpenMenu(run);
        var changes = new List<int>();
        // Subscribed only after the menu is open, so the list holds just the changes made by
        // buying. Charging twice would add a second entry even if the stored total were later put
        // right.
        Purse.Of(run.Manager.uIAnimal!.saveScript!).Changed += p => changes.Add(p.Coins);
        Click(run, "Item" + item);
        int price = run.Engine.Resources.Load<ClotheItemSO>(ClotheItemSO.PathOf(animal, item))!.cost;
        Assert.Equal(price.ToString(), run.Engine.Find("BuyItem")!.Transform.Find("Cost")!.GameObject.GetComponent<Text>()!.Value);

        // Two presses in one frame, as a quick double tap lands: one purchase at most.
        Button buy = run.Engine.Find("BuyItem")!.GetComponent<Button>()!;
        buy.Press();
        buy.Press();
        run.Game.Advance(0.6f);

        // Panda's item 1 costs 200, so 200 coins leave 0 and the changes are [0]. Conejos' item 2
        // costs 250, so 249 coins stay 249 and the changes are empty.
        int left = buys ? coins - price : coins;
        Assert.Equal(buys ? [left] : [], changes);
        Assert.Equal(left, Stored(run).Coins);
        Assert.Equal(left.ToString(), run.Manager.uIAnimal!.coinsText!.Value);
        Assert.Equal(buys, run.Prefs.HasKey(PrefKeys.ClothesBought(animal, item)));
        Assert.Equal(buys ? ClothesManager.BuySound : ClothesManager.ShortSound, LastSound(run));
        Assert.Equal(!buys, IsOpen(run.Manager.uIAnimal!.noCoins));
        // Bought is not worn: the put-on button waits, and the item's price tag is gone.
        Assert.Equal((!buys, buys, false), (Shown(run, "BuyItem"), Shown(run, "EquipItem"), Shown(run, "RemoveItem")));
        Assert.Equal(!buys, run.Engine.Find("Item" + item)!.Transform.Find("Price")!.GameObject.ActiveSelf);
        Assert.All(Worn(run), Assert.False);
        Assert.False(run.Prefs.HasKey(PrefKeys.ClothesEquiped(animal, item)));

        if (!buys)
        {
            // No dead end: the card leads to the coins panel.
            Click(run, "NotEnoughUseGems");
            Assert.False(IsOpen(run.Manager.uIAnimal!.noCoins));
            Assert.True(IsOpen(run.Manager.uIAnimal!.coinShop));
        }
    }

    [Fact]
    public void A_double_tap_on_buy_does_not_also_put_the_item_on()
    {
        using var run = Scene("Mapache", 1000);
        OpenMenu(run);
        Click(run, "Item2");
        // Clicks the host directly because the Click helper would let 0.6 seconds pass between the
        // taps. Neither result is asserted; only the state afterwards counts.
        run.Game.Host.Click("BuyItem");
        // The second tap lands where the put-on button has just appeared.
        run.Game.Host.Click("EquipItem");
        run.Game.Advance(0.6f);

        Assert.True(run.Prefs.HasKey(PrefKeys.ClothesBought("Mapache", 2)));
        Assert.All(Worn(run), Assert.False);
        Assert.True(Shown(run, "EquipItem"));
        Assert.Equal(1000 - 250, Stored(run).Coins);
    }

    /// <summary>
    /// Runs from nothing worn to all three at once. The empty set shows that buying alone does not
    /// dress the creature, even after a reload.
    /// </summary>
    public static TheoryData<string, int[]> Outfits => new()
    {
        { "Panda", [] },
        { "Zorro", [1] },
        { "Camaleon", [0, 2] },
        { "Conejos", [0, 1, 2] },
    };

    [Theory]
    [MemberData(nameof(Outfits))]
    public void Any_set_of_bought_items_is_worn_at_once_and_again_after_the_scene_loads_and_taken_off_for_good(string animal, int[] outfit)
    {
        using var run = Scene(animal, 1000);
        OpenMenu(run);
        for (int k = 0; k < 3; k++)
        {
            // Buying, putting on and taking off act on the selected item, so each is preceded by a
            // click on that item.
            Click(run, "Item" + k);
            Click(run, "BuyItem");
        }
        foreach (int k in outfit)
        {
            Click(run, "Item" + k);
            Click(run, "EquipItem");
        }
        // Makes one flag per item from the list of worn ones: [0, 2] becomes [true, false, true],
        // the shape Worn returns.
        bool[] wearing = Enumerable.Range(0, 3).Select(k => outfit.Contains(k)).ToArray();
        Assert.Equal(wearing, Worn(run));
        Assert.Equal(1000 - 150 - 200 - 250, Stored(run).Coins);

        run.Reload();
        // Straight after loading nothing is worn yet; the stored outfit is put on during start-up,
        // so the next check has to wait for it.
        Assert.All(Worn(run), Assert.False);
        run.PastStartUp();
        Assert.Equal(wearing, Worn(run));

        // The menu opens on item 0, and says what each item is: worn ones have their tick and their take-off button.
        Click(run, "ClothesButton");
        Assert.Equal((false, !wearing[0], wearing[0]), (Shown(run, "BuyItem"), Shown(run, "EquipItem"), Shown(run, "RemoveItem")));
        Assert.Equal(wearing, Enumerable.Range(0, 3).Select(k => run.Engine.Find("Item" + k)!.Transform.Find("Worn")!.GameObject.ActiveInHierarchy).ToArray());
        foreach (int k in outfit)
        {
            Click(run, "Item" + k);
            Click(run, "RemoveItem");
            // The default of -1 tells a stored 0 from a missing key: taking an item off writes 0
            // and does not delete the key.
            Assert.Equal(0, run.Prefs.GetInt(PrefKeys.ClothesEquiped(animal, k), -1));
        }
        Assert.All(Worn(run), Assert.False);
        run.Reload();
        run.PastStartUp();
        Assert.All(Worn(run), Assert.False);
        // Nothing was charged again.
        Assert.Equal(1000 - 150 - 200 - 250, Stored(run).Coins);
    }

    [Fact]
    public void A_bought_item_never_worn_offers_put_on_and_the_items_are_listed_by_id()
    {
        using var run = Scene("Panda", 0, prefs => prefs.SetInt(PrefKeys.ClothesBought("Panda", 2), 1));
        // Records found in another order (item 2 first) still list by id.
        ClotheItemSO zero = run.Engine.Resources.Load<ClotheItemSO>(ClotheItemSO.PathOf("Panda", 0))!;
        // Both records are loaded before either path is registered again. Otherwise the second
        // load could return the swapped record and the exchange would be lost.
        ClotheItemSO two = run.Engine.Resources.Load<ClotheItemSO>(ClotheItemSO.PathOf("Panda", 2))!;
        run.Engine.Resources.Register(ClotheItemSO.PathOf("Panda", 0), () => two);
        run.Engine.Resources.Register(ClotheItemSO.PathOf("Panda", 2), () => zero);
        OpenMenu(run);
        ClothesManager menu = run.Engine.FindObjectOfType<ClothesManager>()!;
        Assert.Equal([0, 1, 2], menu.items.Select(i => i.id));
        // The first button and the preview must both show the record with id 0, although it now
        // sits under the path for item 2.
        Assert.Same(zero.item, menu.buttonAccesory[0].accesory!.Sprite);
        Assert.Same(zero.preview, menu.SelectedItem!.Sprite);

        Click(run, "Item2");
        Assert.Equal((false, true, false), (Shown(run, "BuyItem"), Shown(run, "EquipItem"), Shown(run, "RemoveItem")));
        Click(run, "EquipItem");
        Assert.Equal([false, false, true], Worn(run));
    }
}
