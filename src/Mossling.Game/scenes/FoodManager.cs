using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The stocked foods of an animal's own place. The kitchen's purchases add to the animal's stock;
/// here a stocked food is carried to its one food position. A food laid in the day waits for the
/// night: in the early hours of a later day its visitor arrives, stays until the evening and, once
/// it has come, is shown at its position on every later visit. An empty food leads to the kitchen.
/// </summary>
/// <remarks>
/// Hours and days come from the tamper-resistant clock, so a device clock moved back and forth
/// cannot call a visitor early. Days are compared by day of the month: a food laid on the 5th
/// waits past the 5th of the next month as well, which only ever delays a visitor.
/// </remarks>
public sealed class FoodManager : Component
{
    public const float RefreshDelay = 0.5f;

    /// <summary>Up to this hour (inclusive) it is the early hours: visitors arrive, and a food laid brings its visitor at once.</summary>
    public const int LastNightHour = 7;

    /// <summary>Up to this hour (inclusive) a visitor that came today is still there.</summary>
    public const int LastStayHour = 19;

    /// <summary>Foods and positions of a place.</summary>
    public const int PositionCount = 3;

    /// <summary>The menu manager's navigation number for the kitchen.</summary>
    public const int KitchenMenu = 9;

    public const string Activo = "Activo";
    public const string IndicatorParameter = "Active";

    /// <summary>The empty stock's colour: a faded rose, so even a red apple reads as all gone, and nothing alarms.</summary>
    public static readonly Color EmptyColor = new(1f, 0.55f, 0.55f, 0.45f);

    /// <summary>The stock shown, one per food.</summary>
    public int[] foodValues = new int[PositionCount];

    /// <summary>The numbers under the foods.</summary>
    public Text?[] foodValuesText = [];

    /// <summary>The foods' pictures; tinted rose when none is left.</summary>
    public Image?[] foodValuesImage = [];

    /// <summary>The coin counter; its <see cref="Hearth.ID"/> names the animal in kitchen order.</summary>
    public Hearth? hearthScript;

    /// <summary>The marker carried into the kitchen, so it opens on this animal.</summary>
    public GameObject? idKitchenObj;

    /// <summary>The hint shown while a food is carried (bool "Active").</summary>
    public Animator? indicatorAnim;

    public FoodPosition?[] foodPos = [];

    /// <summary>The more-food menu (bool "Activo").</summary>
    public Animator? moreFoodMenu;

    public int hour;
    public int day;

    /// <summary>The foods' normal colour, taken from the first picture at start.</summary>
    public Color color = Color.White;

    /// <summary>The menu manager whose navigation leads to the kitchen; the registered one when unset.</summary>
    public Manager? menu;

    private SaveLoad? save;

    protected override void Start()
    {
        if (foodValues.Length < PositionCount)
        {
            Array.Resize(ref foodValues, PositionCount);
        }
        save = Engine.FindWithTag(Hearth.GameControllerTag)?.GetComponent<SaveLoad>() ?? hearthScript?.saveScript;
        if (foodValuesImage.Length > 0 && foodValuesImage[0] is Image first)
        {
            color = first.Color;
        }
        Invoke(nameof(RefreshFoods), RefreshFoods, RefreshDelay);
        InvokeRepeating(nameof(CheckHour), CheckHour, RefreshDelay + HourCheckSeconds, HourCheckSeconds);
    }

    /// <summary>How often the place looks whether the hour has turned.</summary>
    public const float HourCheckSeconds = 30f;

    /// <summary>
    /// The place stays open all night at the bedside: when the hour turns it reads itself again,
    /// so a visitor due in the early hours comes while the game is open, not only on a next visit.
    /// </summary>
    public void CheckHour()
    {
        if (Engine.SecureClock.Now.Hour != hour)
        {
            RefreshFoods();
        }
    }

    /// <summary>The animal in kitchen order.</summary>
    public int AnimalId => hearthScript?.ID ?? 0;

    /// <summary>The scene's record, or null when the scene has none.</summary>
    public SaveData? Record => save?.Progreso;

    /// <summary>
    /// Reads the place from the record and the clock: foods waiting at their positions, visitors
    /// arriving in the early hours of a later day, staying until the evening and leaving after;
    /// the stock under each food; then every visitor that has ever come.
    /// </summary>
    public void RefreshFoods()
    {
        if (Record is not SaveData record)
        {
            return;
        }
        ReadClock();
        PlaceStock place = PlaceStock.Of(record, AnimalId);
        for (int i = 0; i < PositionCount; i++)
        {
            FoodPosition? position = i < foodPos.Length ? foodPos[i] : null;
            if (place.Waiting[i])
            {
                position?.PlaceFood(place.Chosen[i]);
                if (hour <= LastNightHour && day != place.Day[i])
                {
                    Arrive(place, i, position);
                }
            }
            else if (place.Present[i])
            {
                if (hour <= LastStayHour && day == place.Day[i])
                {
                    Arrive(place, i, position);
                }
                else
                {
                    place.Present[i] = false;
                    place.Waiting[i] = false;
                }
            }
            // A count a damaged record made negative shows as none left, which it is.
            foodValues[i] = Math.Max(0, place.Stock[i]);
            ShowStock(i);
        }
        SetUnlockAnimals();
    }

    private void Arrive(PlaceStock place, int i, FoodPosition? position)
    {
        position?.PlaceCharacter();
        place.Present[i] = true;
        place.Waiting[i] = false;
        place.Day[i] = day;
    }

    /// <summary>Lays food <paramref name="value"/> at position <paramref name="pos"/>: one less in stock, and the visitor's wait begins.</summary>
    public void PlaceFood(int value, int pos)
    {
        if (Record is not SaveData record || (uint)value >= PositionCount || (uint)pos >= PositionCount)
        {
            return;
        }
        ReadClock();
        PlaceStock place = PlaceStock.Of(record, AnimalId);
        foodValues[value] = Math.Max(0, foodValues[value] - 1);
        bool early = hour <= LastNightHour;
        if (early)
        {
            place.Present[pos] = true;
            place.Day[pos] = day;
        }
        else
        {
            place.Waiting[pos] = true;
            place.Chosen[pos] = value;
            place.Day[pos] = day;
        }
        for (int i = 0; i < PositionCount; i++)
        {
            place.Stock[i] = foodValues[i];
            ShowStock(i);
        }
        save!.Save();
        if (early && pos < foodPos.Length)
        {
            // In the early hours the visitor is already here: it comes now, while the child looks,
            // rather than on a next visit that might fall in the evening, when it would have gone
            // and taken the food with it.
            foodPos[pos]?.PlaceCharacter();
        }
    }

    /// <summary>Shows every visitor that has ever come, at the positions bound to it.</summary>
    public void SetUnlockAnimals()
    {
        for (int visitor = 0; visitor < foodPos.Length; visitor++)
        {
            foreach (FoodPosition? position in foodPos)
            {
                if (position is null || position.correctID != visitor || Engine.Prefs.GetInt(position.VisitorKey) != 1)
                {
                    continue;
                }
                // The line once per visit, not on every hour's look.
                bool shown = position.character?.ActiveSelf ?? false;
                position.PlaceCharacter();
                if (!shown)
                {
                    Log("Unlkocked " + (position.character?.Name ?? ""));
                }
            }
        }
    }

    /// <summary>Shows the one position that takes a carried food, while it can still take one.</summary>
    public void ShowCompatibleFooPos(int foodPosValue)
    {
        if (CanTakeFood(foodPosValue))
        {
            foodPos[foodPosValue]!.GameObject.SetActive(true);
        }
    }

    /// <summary>Whether position <paramref name="pos"/> can still take a food: not while one waits there, nor once its visitor has come.</summary>
    public bool CanTakeFood(int pos) => (uint)pos < (uint)foodPos.Length && foodPos[pos] is { canPlaceFoodHere: true };

    public void CloseCompatibleFooPos()
    {
        foreach (FoodPosition? position in foodPos)
        {
            position?.GameObject.SetActive(false);
        }
    }

    public void OpenMoreFood()
    {
        if (moreFoodMenu is null)
        {
            return;
        }
        moreFoodMenu.GameObject.SetActive(true);
        moreFoodMenu.SetBool(Activo, true);
    }

    public void CloseMoreFood() => moreFoodMenu?.SetBool(Activo, false);

    /// <summary>The hint that shows while a food is carried.</summary>
    public void ShowIndicator(bool shown) => indicatorAnim?.SetBool(IndicatorParameter, shown);

    /// <summary>
    /// Bound to the more-food menu's kitchen button: the marker goes along into the kitchen so it
    /// opens on this animal, and the menu manager fades out to it.
    /// </summary>
    public void GoToKitchen()
    {
        int id = AnimalId;
        if (idKitchenObj is not null && !idKitchenObj.IsDestroyed && idKitchenObj.GetComponent<IDKitchen>() is IDKitchen marker)
        {
            marker.idkitchen = id;
            marker.returnScene = Engine.Scenes.ActiveScene?.Name ?? "";
            idKitchenObj.Transform.SetParent(null);
            GameObject.DontDestroyOnLoad(idKitchenObj);
        }
        // The kitchen sells the foods of the animal under "LoadedAnimal": it is this place's animal now.
        if (AnimalIds.IsIndex(id))
        {
            Engine.Prefs.SetString(PrefKeys.LoadedAnimal, AnimalIds.SceneOrder[id]);
        }
        if ((menu ?? Manager.Instance) is Manager manager)
        {
            manager.NumeroDeMenu = KitchenMenu;
            manager.Presion();
        }
        CloseMoreFood();
    }

    private void ShowStock(int i)
    {
        if (i < foodValuesText.Length && foodValuesText[i] is Text text)
        {
            text.WriteNumber(foodValues[i]);
        }
        if (i < foodValuesImage.Length && foodValuesImage[i] is Image image)
        {
            image.Color = foodValues[i] < 1 ? EmptyColor : color;
        }
    }

    private void ReadClock()
    {
        DateTime now = Engine.SecureClock.Now;
        hour = now.Hour;
        day = now.Day;
    }
}

/// <summary>
/// One animal's stocked-food fields of the record, chosen by kitchen order. Arrays a damaged record
/// left short are grown to their length in place (keeping what they hold), so one bad member
/// neither stops the place nor costs the other fields.
/// </summary>
internal readonly struct PlaceStock
{
    public readonly int[] Stock;
    public readonly bool[] Waiting;
    public readonly int[] Chosen;
    public readonly bool[] Present;
    public readonly int[] Day;

    private PlaceStock(int[] stock, bool[] waiting, int[] chosen, bool[] present, int[] day) =>
        (Stock, Waiting, Chosen, Present, Day) = (stock, waiting, chosen, present, day);

    public static PlaceStock Of(SaveData r, int kitchenId)
    {
        const int n = FoodManager.PositionCount;
        const int foods = KitchenBasket.MaxFoods;
        switch (kitchenId)
        {
            case 0:
                return new(Grow(ref r.ComidasCamaleon, foods), Grow(ref r.ComidasPosCamaleon, n), Grow(ref r.ComidasPosCamaleonElegida, n), Grow(ref r.PersonajeCamaleonPuesto, n), Grow(ref r.diaCamaleon, n));
            case 1:
                return new(Grow(ref r.ComidasConejos, foods), Grow(ref r.ComidasPosConejos, n), Grow(ref r.ComidasPosConejosElegida, n), Grow(ref r.PersonajeConejosPuesto, n), Grow(ref r.diaConejos, n));
            case 2:
                return new(Grow(ref r.ComidasErizo, foods), Grow(ref r.ComidasPosErizo, n), Grow(ref r.ComidasPosErizoElegida, n), Grow(ref r.PersonajeErizoPuesto, n), Grow(ref r.diaErizo, n));
            case 3:
                return new(Grow(ref r.ComidasMapache, foods), Grow(ref r.ComidasPosMapache, n), Grow(ref r.ComidasPosMapacheElegida, n), Grow(ref r.PersonajeMapachePuesto, n), Grow(ref r.diaMapache, n));
            case 4:
                return new(Grow(ref r.ComidasPanda, foods), Grow(ref r.ComidasPosPanda, n), Grow(ref r.ComidasPosPandaElegida, n), Grow(ref r.PersonajePandaPuesto, n), Grow(ref r.diaPanda, n));
            default:
                return new(Grow(ref r.ComidasZorro, foods), Grow(ref r.ComidasPosZorro, n), Grow(ref r.ComidasPosZorroElegida, n), Grow(ref r.PersonajeZorroPuesto, n), Grow(ref r.diaZorro, n));
        }
    }

    private static T[] Grow<T>(ref T[] array, int length)
    {
        // A member missing from the stored text reads back as null.
        T[]? held = array;
        if (held is null || held.Length < length)
        {
            var grown = new T[length];
            held?.CopyTo(grown, 0);
            array = grown;
        }
        return array;
    }
}
