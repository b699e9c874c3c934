using System.Collections;
using System.Globalization;
using Mossling.Engine;
using Mossling.Engine.Routines;

namespace Mossling.Game;

/// <summary>
/// The root of an animal template: puts on the clothes saved as worn, holds the dishes on which
/// bought food is laid, and runs the food-timer check that decides, dish by dish, whether the
/// creature lured by the food has arrived. Each dish goes 0 (nothing laid) → 1 (food waiting,
/// with an arrival time) → 2 (creature arrived, for good).
/// </summary>
public sealed class AnimalBehaviour : Component
{
    /// <summary>Seconds after start (and after each <see cref="Init"/>) before the keys are read, so the scene UI and dishes exist.</summary>
    public const float StartUpDelay = 0.5f;

    private static readonly WaitForSeconds StartUpWait = new(StartUpDelay);

    /// <summary>Entry k: the objects of clothes item k.</summary>
    public List<ClothesStruct> clothesList = new();

    /// <summary>Empty, or entry k: more objects of item k (the same item on a second figure).</summary>
    public List<ClothesStruct> clothesExtraAnimal = new();

    /// <summary>Entry k, where present and not null: the object hidden while item k is worn.</summary>
    public List<GameObject?> clothesToReplace = new();

    /// <summary>The dishes; index n is the dish id, the id of its food and of the creature it lures. At most six.</summary>
    public DishAnimal?[] foodPositions = [];

    /// <summary>The dimming overlay shown while a basket food is held.</summary>
    public GameObject? mask;

    /// <summary>True while a food lies on a dish waiting for its creature.</summary>
    public bool foodIsActive;

    /// <summary>How many of this animal's creatures have arrived, as last counted.</summary>
    public int unlockedAnimals;

    /// <summary>The tutorial's pointer.</summary>
    public GameObject? hand;

    protected override void Start()
    {
        foodIsActive = false;
        StartCoroutine(StartUp());
    }

    /// <summary>Runs the start-up routine again (the application regained focus in this scene).</summary>
    public void Init() => StartCoroutine(StartUp());

    private IEnumerator StartUp()
    {
        yield return StartUpWait;
        SetAnimal();
        unlockedAnimals = 0;
        CheckTimer();
    }

    /// <summary>Puts on every item saved as worn.</summary>
    public void SetAnimal()
    {
        string animal = Identifier;
        for (int k = 0; k < clothesList.Count; k++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.ClothesEquiped(animal, k), 0) == 1)
            {
                ShowItem(k, true);
            }
        }
    }

    /// <summary>Recounts the arrived creatures and checks the food timers (after an arrival in the mystery window).</summary>
    public void SetFood()
    {
        unlockedAnimals = 0;
        CheckTimer();
    }

    /// <summary>
    /// The food-timer check. Per dish: a waiting food whose arrival time is strictly earlier than
    /// now brings its creature (the reveal, then state 2); one still waiting shows on its dish; an
    /// arrived creature is counted and shown. An arrival time that is missing, does not read, or lies
    /// further ahead than any wait the game gives is replaced by the present time and the creature
    /// arrives in this same pass.
    /// </summary>
    public void CheckTimer()
    {
        string animal = Identifier;
        for (int n = 0; n < foodPositions.Length; n++)
        {
            DishAnimal? dish = foodPositions[n];
            int state = Engine.Prefs.GetInt(PrefKeys.SetFood(animal, n), 0);
            if (state == 1)
            {
                DateTime now = Engine.SecureClock.Now;
                string timeKey = PrefKeys.FoodTime(animal, n);
                bool arrived;
                if (Engine.Prefs.HasKey(timeKey) && FoodTimes.TryParse(Engine.Prefs.GetString(timeKey, ""), out DateTime arrival) && FoodTimes.CouldBeLaidBy(arrival, now))
                {
                    arrived = arrival < now;
                }
                else
                {
                    Log("resolver");
                    Engine.Prefs.SetString(timeKey, FoodTimes.Format(now));
                    // The repaired time is the present one: the creature is due now, even when now falls on a whole second.
                    arrived = true;
                }
                if (arrived)
                {
                    GameManager.Instance?.animal?.OpenBFD();
                    dish?.SetAnimal();
                    dish?.GameObject.SetActive(false);
                    Engine.Prefs.SetInt(PrefKeys.SetFood(animal, n), 2);
                    unlockedAnimals++;
                    foodIsActive = false;
                }
                else
                {
                    dish?.GameObject.SetActive(true);
                    dish?.SetFood();
                    foodIsActive = true;
                }
            }
            else if (state == 2)
            {
                unlockedAnimals++;
                dish?.SetAnimal();
            }
        }
    }

    public int GetUnlockedAnimals() => unlockedAnimals;

    /// <summary>Puts item <paramref name="itemID"/> on, whatever the saved keys say.</summary>
    public void ActivateClotheItem(int itemID)
    {
        Log("Item " + itemID.ToString(CultureInfo.InvariantCulture));
        ShowItem(itemID, true);
    }

    /// <summary>Takes item <paramref name="itemID"/> off and gives back what it replaced.</summary>
    public void DesactiveClotheItem(int itemID) => ShowItem(itemID, false);

    private void ShowItem(int k, bool worn)
    {
        if (k < 0 || k >= clothesList.Count)
        {
            return;
        }
        SetAll(clothesList[k], worn);
        if (clothesToReplace.Count > 0 && k < clothesToReplace.Count && clothesToReplace[k] is GameObject replaced)
        {
            replaced.SetActive(!worn);
        }
        if (clothesExtraAnimal.Count > 0 && k < clothesExtraAnimal.Count)
        {
            SetAll(clothesExtraAnimal[k], worn);
        }
    }

    private static void SetAll(ClothesStruct? item, bool active)
    {
        if (item is null)
        {
            return;
        }
        foreach (GameObject? go in item.clothes)
        {
            go?.SetActive(active);
        }
    }

    /// <summary>Shows the mask and dish <paramref name="id"/> while the basket food for it is held.</summary>
    public void ActivateFoodPos(int id)
    {
        mask?.SetActive(true);
        if (id >= 0 && id < foodPositions.Length)
        {
            foodPositions[id]?.GameObject.SetActive(true);
        }
    }

    /// <summary>Hides the mask and every dish never used; dishes with food or a creature keep their look.</summary>
    public void DesactivateFodPos(int id)
    {
        _ = id;
        mask?.SetActive(false);
        string animal = Identifier;
        for (int n = 0; n < foodPositions.Length; n++)
        {
            if (Engine.Prefs.GetInt(PrefKeys.SetFood(animal, n), 0) == 0)
            {
                foodPositions[n]?.GameObject.SetActive(false);
            }
        }
    }

    public void ActiveHand(bool state) => hand?.SetActive(state);

    /// <summary>The scene's animal identifier, as the scene controller reads it.</summary>
    private string Identifier => GameManager.Instance?.animal?.GetAnimalLoaded() ?? Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
}
