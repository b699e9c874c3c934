using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The kitchen ("Cocina"): the loaded animal's foods, sold for coins. A bought food goes into the
/// animal's basket, which holds one food at a time until it is laid on its dish in the animal
/// scene; a food already in the basket or whose dish has been used is not offered again.
/// </summary>
/// <remarks>
/// A purchase writes two things: the basket key and the record (coins taken and the food
/// counted, in one save through the purse). The basket goes first, so a game stopped between
/// the two leaves the food in the basket unpaid, never coins paid for a food that is not there;
/// a spend the purse refuses takes the basket key back, so a purchase completes or changes nothing.
/// </remarks>
public sealed class KitchenManager : Component
{
    public const float OpenDelay = 0.5f;
    public const float CoolDownSeconds = 1f;
    public const float LeaveDelay = 0.5f;

    /// <summary>The tutorial's free purchase happens at this step; buying moves it on.</summary>
    public const int TutorialPurchaseStep = 4;

    /// <summary>The tutorial step that leads from the kitchen back to the animal; leaving moves it on.</summary>
    public const int TutorialBackStep = 5;

    public const string OffsetParameter = "Offset";
    public const string OpenParameter = "Open";

    /// <summary>The triggers named by the food ids in decimal, made once.</summary>
    public static readonly string[] FoodTriggers = ["0", "1", "2", "3", "4", "5"];

    private const string Activo = "Activo";
    private const int BackSound = 2;
    private const int BoughtSound = 3;

    private static readonly WaitForSeconds OpenWait = new(OpenDelay);
    private static readonly WaitForSeconds LeaveWait = new(LeaveDelay);

    /// <summary>The kitchen's part of the first-feeding tour (its <see cref="TutorialController"/>), shown while it has a step here.</summary>
    public GameObject? tutorial;

    /// <summary>The kitchen window: float "Offset" (its sideways shift, in window widths) and bool "Open".</summary>
    public Animator? kitchenWindows;

    public bool kitchenOpen;

    /// <summary>One food group per animal, in kitchen order (the scene index).</summary>
    public GameObject?[] foods = [];

    /// <summary>Kitchen order of the current animal.</summary>
    public int ID;

    /// <summary>One per food group: a purchase fires the trigger named by the food id.</summary>
    public Animator?[] itemsAnim = [];

    /// <summary>Set for a second after a purchase; purchases are refused meanwhile.</summary>
    public bool coolDown;

    /// <summary>The coin counter.</summary>
    public Hearth? hearthScript;

    public SoundUIManager? soundManager;

    /// <summary>The back button's picture: the animal it leads back to.</summary>
    public Image? backButtonImage;

    /// <summary>The animals' pictures, in kitchen order.</summary>
    public Sprite?[] animalsSprites = [];

    /// <summary>Per animal, one object per food id, shown while that food lies in the basket.</summary>
    public GameObject?[] camaleonFood = [];
    public GameObject?[] conejosFood = [];
    public GameObject?[] erizoFood = [];
    public GameObject?[] mapacheFood = [];
    public GameObject?[] pandaFood = [];
    public GameObject?[] zorroFood = [];

    public bool isOpenKitchen;

    /// <summary>The animal identifier read at start.</summary>
    public string loadedAnimal = "";

    public Animator? purchaseConfirmation;
    public Animator? basketIsFullPop;

    /// <summary>True while the confirmation popup is open.</summary>
    public bool isConfirmation;

    /// <summary>The empty basket's invitation, shown while the basket is empty.</summary>
    public GameObject? basket;

    /// <summary>The full basket's note, shown while a food waits in it.</summary>
    public GameObject? basketInfo;

    /// <summary>Food id and price of the purchase under way.</summary>
    public int purchaseFoodId;
    public int foodCost;

    /// <summary>The kitchen's black cover: it clears as the kitchen opens and darkens on the way back ("In", "Out").</summary>
    public Animator? fade;

    /// <summary>Where the back button leads: the shared animal scene, or the animal's own place when the kitchen was entered from it.</summary>
    public string previousScene = SceneNames.AnimalScene;

    private SaveLoad? save;
    private Purse? purse;
    private Routine? leaving;
    private GameObject? shownBought;

    private int Coins => purse?.Coins ?? 0;

    protected override void Start()
    {
        save = Engine.FindWithTag(Hearth.GameControllerTag)?.GetComponent<SaveLoad>();
        purse = save is null ? null : Purse.Of(save);
        if (hearthScript is not null)
        {
            // The counter shows the balance from the first frame, not after its own refresh a second later.
            hearthScript.diamons = Coins;
            hearthScript.Refresh();
        }
        int step = Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0);
        if (save is { Progreso.MenuTip: false } && step <= TutorialBackStep)
        {
            tutorial?.SetActive(true);
        }
        loadedAnimal = Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        // A place that sends its marker along names itself, so back leads where the child came from.
        if (Engine.FindWithTag(IDKitchen.Tag)?.GetComponent<IDKitchen>() is { returnScene.Length: > 0 } marker && Engine.Scenes.BuildIndexOf(marker.returnScene) >= 0)
        {
            previousScene = marker.returnScene;
        }
        int order = AnimalIds.SceneIndexOf(loadedAnimal);
        if (order != AnimalIds.NoIndex)
        {
            ID = order;
        }
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("Out");
        }
        StartCoroutine(Opening());
        ShowBasket(KitchenBasket.Read(Engine, loadedAnimal));
    }

    private IEnumerator Opening()
    {
        yield return OpenWait;
        OpenKitchen();
        SelectFooGroup(ID);
        isOpenKitchen = true;
        ShowAnimalOnBackButton();
        if (Engine.FindWithTag(IDKitchen.Tag) is GameObject marker)
        {
            GameObject.Destroy(marker);
            if (save is not null)
            {
                save.Progreso.ultimaEscenaCocina = ID;
                save.Save();
            }
        }
    }

    /// <summary>Whether the current animal's basket holds a food.</summary>
    public bool BasketIsFull() => KitchenBasket.Read(Engine, loadedAnimal) != KitchenBasket.Empty;

    /// <summary>A food button: food <paramref name="value"/> of the current group.</summary>
    public void PurchaseFood(int value)
    {
        // Only while the tutorial runs: once the tips are dismissed it is over for good, and treats are paid for.
        if (save is { Progreso.MenuTip: false } && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialPurchaseStep)
        {
            TutorialPurchase(value);
            return;
        }
        if (!AnimalIds.IsAnimal(loadedAnimal) || (uint)value >= KitchenBasket.MaxFoods)
        {
            // No animal to keep a basket for, or no such food: nothing is sold.
            Log(AnimalIds.IsAnimal(loadedAnimal)
                ? "No food sold: there is no food " + value.ToString(CultureInfo.InvariantCulture) + "; nothing is charged"
                : "No food sold: \"" + loadedAnimal + "\" is no animal to keep a basket for; nothing is charged");
            return;
        }
        purchaseFoodId = value;
        foodCost = PriceOf(value);
        // Presses in the second after a purchase are its own taps coming late: no popup answers them.
        if (coolDown)
        {
            return;
        }
        // The full basket first: until its food is laid, coins would not help.
        if (BasketIsFull())
        {
            Open(basketIsFullPop);
            return;
        }
        if (Coins < foodCost)
        {
            hearthScript?.AbrirObtenerMasDiamantes();
            return;
        }
        if (!isConfirmation)
        {
            Open(purchaseConfirmation);
            isConfirmation = true;
        }
    }

    /// <summary>The confirmation's yes: the pending food is bought, if the coins are still there.</summary>
    public void AcceptPurchase()
    {
        // A second tap of yes finds the confirmation closed, so it buys nothing twice.
        if (!isConfirmation || coolDown)
        {
            return;
        }
        ClosePurchaseConfirmation();
        if (BasketIsFull())
        {
            Open(basketIsFullPop);
            return;
        }
        // The balance is asked again: it may have changed since the confirmation opened.
        if (!Buy(purchaseFoodId, foodCost))
        {
            hearthScript?.AbrirObtenerMasDiamantes();
        }
    }

    public void ClosePurchaseConfirmation()
    {
        purchaseConfirmation?.SetBool(Activo, false);
        isConfirmation = false;
    }

    public void CloseBasketIsFull() => basketIsFullPop?.SetBool(Activo, false);

    /// <summary>The back button: through the black cover to the animal scene.</summary>
    public void GoToPrevius()
    {
        if (leaving is { IsDone: false })
        {
            return;
        }
        if (Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialBackStep)
        {
            Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialBackStep + 1);
        }
        soundManager?.PressSound(BackSound);
        leaving = StartCoroutine(Leave());
    }

    private IEnumerator Leave()
    {
        if (fade is not null)
        {
            fade.GameObject.SetActive(true);
            fade.SetTrigger("In");
        }
        yield return LeaveWait;
        Engine.Scenes.LoadScene(previousScene);
    }

    public void OpenKitchen()
    {
        kitchenWindows?.SetFloat(OffsetParameter, 0f);
        kitchenOpen = true;
        kitchenWindows?.SetBool(OpenParameter, true);
    }

    public void CloseOpenKitchen()
    {
        kitchenWindows?.SetFloat(OffsetParameter, 0f);
        kitchenOpen = false;
        kitchenWindows?.SetBool(OpenParameter, false);
        foreach (GameObject? group in foods)
        {
            group?.SetActive(false);
        }
    }

    /// <summary>Shows food group <paramref name="foodToEnable"/> alone; a number that is no group changes nothing.</summary>
    public void SelectFooGroup(int foodToEnable)
    {
        if ((uint)foodToEnable >= (uint)foods.Length)
        {
            return;
        }
        ID = foodToEnable;
        foreach (GameObject? group in foods)
        {
            group?.SetActive(false);
        }
        foods[foodToEnable]?.SetActive(true);
    }

    /// <summary>Opens the window afresh on the current group, half a second from now.</summary>
    public void ForceOpen() => StartCoroutine(ForceOpening());

    private IEnumerator ForceOpening()
    {
        yield return OpenWait;
        isOpenKitchen = true;
        CloseOpenKitchen();
        OpenKitchen();
        SelectFooGroup(ID);
    }

    public void RestartCoolDown() => coolDown = false;

    /// <summary>
    /// The tutorial's purchase: the first food, free, with no confirmation. A basket that already
    /// holds a food keeps it (nothing is bought over it) and the tutorial moves on all the same.
    /// </summary>
    private void TutorialPurchase(int value)
    {
        if (AnimalIds.IsAnimal(loadedAnimal) && !BasketIsFull())
        {
            // The first food normally; the one pressed if the first one's dish is already in use.
            int food = Engine.Prefs.GetInt(PrefKeys.SetFood(loadedAnimal, purchaseFoodId)) > 0 && (uint)value < KitchenBasket.MaxFoods ? value : purchaseFoodId;
            Buy(food, foodCost);
        }
        // After the purchase: a game stopped in between comes back to the same free purchase.
        Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialBackStep);
        TutorialController.Instance?.SetStep();
    }

    /// <summary>Buys <paramref name="food"/> for <paramref name="price"/> coins: all of it, or nothing when the coins are short.</summary>
    private bool Buy(int food, int price)
    {
        if (purse is null || (uint)food >= KitchenBasket.MaxFoods || Coins < price)
        {
            return false;
        }
        string key = PrefKeys.Basket(loadedAnimal);
        Engine.Prefs.SetInt(key, food);
        if (!purse.SpendCoins(price, record => CountStocked(record, food)))
        {
            Engine.Prefs.DeleteKey(key);
            return false;
        }
        ShowBasket(food);
        if ((uint)ID < (uint)foods.Length)
        {
            foods[ID]?.GetComponent<KitchenDishAnimal>()?.Refresh();
        }
        if ((uint)ID < (uint)itemsAnim.Length)
        {
            itemsAnim[ID]?.SetTrigger(FoodTriggers[food]);
        }
        soundManager?.PressSound(BoughtSound);
        coolDown = true;
        Invoke(nameof(RestartCoolDown), RestartCoolDown, CoolDownSeconds);
        return true;
    }

    /// <summary>One more of the food in the animal's stock of bought foods.</summary>
    private void CountStocked(SaveData record, int food)
    {
        int[]? stock = ID switch
        {
            0 => record.ComidasCamaleon,
            1 => record.ComidasConejos,
            2 => record.ComidasErizo,
            3 => record.ComidasMapache,
            4 => record.ComidasPanda,
            _ => record.ComidasZorro,
        };
        if (stock is not null && food < stock.Length)
        {
            stock[food]++;
        }
    }

    private GameObject?[] BoughtMarkers() => ID switch
    {
        0 => camaleonFood,
        1 => conejosFood,
        2 => erizoFood,
        3 => mapacheFood,
        4 => pandaFood,
        _ => zorroFood,
    };

    /// <summary>The basket as it stands: the food in it, or the invitation to fill it.</summary>
    private void ShowBasket(int food)
    {
        bool full = food != KitchenBasket.Empty;
        basket?.SetActive(!full);
        basketInfo?.SetActive(full);
        shownBought?.SetActive(false);
        GameObject?[] markers = BoughtMarkers();
        shownBought = full && food < markers.Length ? markers[food] : null;
        shownBought?.SetActive(true);
    }

    /// <summary>The price on the button of food <paramref name="value"/> in the current group.</summary>
    private int PriceOf(int value)
    {
        GameObject?[] offers = (uint)ID < (uint)foods.Length ? foods[ID]?.GetComponent<KitchenDishAnimal>()?.dishes ?? [] : [];
        FoodKitchenItem? item = value < offers.Length ? offers[value]?.GetComponent<FoodKitchenItem>() : null;
        return Math.Max(0, item?.cost ?? FoodKitchenItem.DefaultCost);
    }

    private void ShowAnimalOnBackButton()
    {
        if (backButtonImage is not null && (uint)ID < (uint)animalsSprites.Length && animalsSprites[ID] is Sprite picture)
        {
            backButtonImage.Sprite = picture;
        }
    }

    private static void Open(Animator? popup)
    {
        if (popup is null)
        {
            return;
        }
        popup.GameObject.SetActive(true);
        popup.SetBool(Activo, true);
    }
}
