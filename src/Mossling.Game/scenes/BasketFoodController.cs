using System.Globalization;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The animal's basket in the scene interface, holding the one treat bought in the kitchen. A
/// press picks it up: the scene dims and the treat's own dish lights up; the basket follows the
/// pointer every frame; let go over that dish, the treat is laid there and the basket slides
/// away. Let go anywhere else, it glides back and nothing changes.
/// </summary>
public sealed class BasketFoodController : Component, IPointerDownHandler, IPointerUpHandler, IKeyboardPressHandler
{
    /// <summary>How far below its place the basket starts when it slides in, in stage units.</summary>
    public const float SlideInDrop = 420f;
    public const float SlideSeconds = 0.5f;
    public const float ReturnSeconds = 0.35f;

    /// <summary>How much the dish under a carried treat swells, so the child sees where it will land.</summary>
    public const float HoverSwell = 1.15f;

    /// <summary>The scene dims over this long rather than at once, so a quick tap does not flash it dark.</summary>
    public const float DimSeconds = 0.25f;

    /// <summary>A press let go within this distance is a tap: the treat's own bowl nods to show where it goes.</summary>
    public const float TapDistance = 12f;

    /// <summary>The treat in the resting basket breathes gently, a little bigger and back every few seconds.</summary>
    public const float BreathSeconds = 2.4f;
    public const float BreathSize = 0.05f;

    /// <summary>True from the press on the basket until the pointer is released.</summary>
    public bool startDrag;

    /// <summary>The basket's place when it was first shown; it returns there when a drop does not take.</summary>
    public Vector2 initial;

    /// <summary>The food in the basket (<see cref="KitchenBasket.Empty"/> when there is none).</summary>
    public int id = KitchenBasket.Empty;

    /// <summary>The dish under the pointer during the drag.</summary>
    public DishAnimal? dishSelected;

    public string loadedAnimal = "";

    /// <summary>How far above the pointer the carried basket rides, so the dish being aimed at stays in sight.</summary>
    public float carryLift;

    /// <summary>The picture of the treat inside the basket.</summary>
    public Image? foodImage;

    /// <summary>The treat pictures by animal and food id (content's art).</summary>
    public Func<string, int, Sprite?>? foodPicture;

    private bool placeKnown;
    private Vector2 pressedAt;
    private float heldSeconds;
    private float breath;
    private SpriteRenderer? maskPicture;
    private Color maskColour;
    private DishAnimal? swollen;
    private Vector3 swollenScale;
    private Camera? mainCamera;

    protected override void OnEnable()
    {
        if (!placeKnown)
        {
            initial = new Vector2(Transform.Position.X, Transform.Position.Y);
            placeKnown = true;
        }
        SetFood();
        // Rises into its place from below the edge of the screen.
        Transform.KillTweens();
        Transform.Position = new Vector3(initial.X, initial.Y - SlideInDrop, 0f);
        Transform.TweenMove(new Vector3(initial, 0f), SlideSeconds).SetEase(Ease.OutBack);
    }

    protected override void OnDisable()
    {
        // Hidden mid-drag (a scene change, say): nothing stays held, dimmed or lit.
        if (startDrag)
        {
            startDrag = false;
            Unswell();
            Template?.DesactivateFodPos(id);
            RestoreMask();
        }
    }

    /// <summary>Reads the basket: the animal, the treat and its picture.</summary>
    public void SetFood()
    {
        loadedAnimal = GameManager.Instance?.animal?.GetAnimalLoaded() ?? Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");
        id = KitchenBasket.Read(Engine, loadedAnimal);
        if (foodImage is not null)
        {
            foodImage.Sprite = id == KitchenBasket.Empty ? null : foodPicture?.Invoke(loadedAnimal, id);
            foodImage.GameObject.SetActive(id != KitchenBasket.Empty);
        }
    }

    public void OnPointerDown(PointerEventData data)
    {
        pressedAt = data.Position;
        SelectFood();
    }

    public void OnPointerUp(PointerEventData data)
    {
        if (startDrag)
        {
            Release(data.Position);
        }
    }

    /// <summary>From the keyboard there is no carrying: a press lays the treat straight on its own dish.</summary>
    public void OnKeyboardPress()
    {
        DishAnimal?[]? dishes = Template?.foodPositions;
        if (dishes is null || (uint)id >= (uint)dishes.Length || dishes[id] is not DishAnimal own)
        {
            return;
        }
        pressedAt = Engine.Input.PointerPosition;
        SelectFood();
        if (startDrag)
        {
            Lay(own, pressedAt);
        }
    }

    /// <summary>The press on the basket: the scene dims, the treat's dish shows, and the basket follows the pointer.</summary>
    public void SelectFood()
    {
        if (id == KitchenBasket.Empty || Template is not AnimalBehaviour template)
        {
            return;
        }
        Log("SelectFood");
        if (TourOverlayShown())
        {
            // The dark overlay makes way for the dimmed scene and its lit dish while the treat is carried.
            TutorialController.Instance?.ActiveBlackBg(false);
        }
        Transform.KillTweens();
        template.ActivateFoodPos(id);
        startDrag = true;
        heldSeconds = 0f;
        maskPicture = template.mask?.GetComponent<SpriteRenderer>();
        if (maskPicture is not null)
        {
            maskColour = maskPicture.Color.WithAlpha(1f);
            maskPicture.Color = maskColour.WithAlpha(0f);
        }
    }

    protected override void Update()
    {
        if (!startDrag)
        {
            Breathe();
            return;
        }
        Vector2 pointer = Engine.Input.PointerPosition;
        if (!Engine.Input.PointerHeld)
        {
            // The release went elsewhere (the window lost the pointer): end the drag where it is.
            Release(pointer);
            return;
        }
        Hover(Raycast(pointer));
        Transform.Position = new Vector3(pointer.X, pointer.Y + carryLift, 0f);
        heldSeconds += Time.DeltaTime;
        if (maskPicture is not null)
        {
            maskPicture.Color = maskColour.WithAlpha(MathF.Min(1f, heldSeconds / DimSeconds));
        }
    }

    private void Breathe()
    {
        if (foodImage is null)
        {
            return;
        }
        breath = (breath + Time.DeltaTime) % BreathSeconds;
        float size = 1f + BreathSize * 0.5f * (1f - MathF.Cos(2f * MathF.PI * breath / BreathSeconds));
        foodImage.Transform.LocalScale = new Vector3(size, size, 1f);
    }

    private void Release(Vector2 at) => Lay(Raycast(at), at);

    /// <summary>The carry ends over <paramref name="dish"/> (the treat's own, or none) at a stage point.</summary>
    private void Lay(DishAnimal? dish, Vector2 at)
    {
        startDrag = false;
        dishSelected = dish;
        Unswell();
        if (dishSelected is not null)
        {
            if (Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialController.DragStep && TourRuns())
            {
                Engine.Prefs.SetInt(PrefKeys.StepTutorial, TutorialController.ArrivalStep);
                TutorialController.Instance?.SetStep();
            }
            DropFood();
        }
        else
        {
            ReturnToPlace();
            // Only while the carry is the step: a later step has no overlay, and one shown then would cover every way on.
            if (TourRuns() && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) == TutorialController.DragStep)
            {
                TutorialController.Instance?.ActiveBlackBg(true);
            }
            if (Vector2.Distance(at, pressedAt) < TapDistance)
            {
                NodOwnBowl();
            }
        }
        Template?.DesactivateFodPos(id);
        RestoreMask();
    }

    // The mask is the template's: whoever shows it next finds it at its full strength.
    private void RestoreMask()
    {
        if (maskPicture is not null)
        {
            maskPicture.Color = maskColour;
        }
    }

    /// <summary>A tap rather than a carry: the treat's own bowl gives a little nod, so the child sees where to take it.</summary>
    private void NodOwnBowl()
    {
        DishAnimal?[]? dishes = Template?.foodPositions;
        if (dishes is null || (uint)id >= (uint)dishes.Length || dishes[id]?.emptyLooks is not { Length: > 0 } looks || looks[0] is not GameObject bowl)
        {
            return;
        }
        bowl.Transform.KillTweens(complete: true);
        bowl.Transform.TweenPunchScale(new Vector3(0.25f, 0.25f, 0f), 0.6f, vibrato: 4);
    }

    /// <summary>The food's own dish under a stage point, if any; every other dish, scenery or a waiting food is none.</summary>
    public DishAnimal? Raycast(Vector2 stagePoint)
    {
        Camera? camera = MainCamera();
        if (camera is null)
        {
            return null;
        }
        RaycastHit2D hit = Engine.Physics.Raycast(camera.StagePointToRay(stagePoint));
        DishAnimal? dish = hit.Collider?.GetComponent<DishAnimal>();
        DishAnimal?[]? dishes = Template?.foodPositions;
        return dish is not null && dishes is not null && (uint)id < (uint)dishes.Length && dishes[id] == dish ? dish : null;
    }

    /// <summary>
    /// Lays the treat on the selected dish. The arrival time and the dish's state are written
    /// before the basket key goes, so a game stopped between two writes never loses the treat:
    /// at worst it is on its dish and still in the basket, and reading the basket takes it out.
    /// </summary>
    public void DropFood()
    {
        Log("Soltar");
        if (Template is not AnimalBehaviour template || dishSelected is not DishAnimal dish)
        {
            ReturnToPlace();
            return;
        }
        if (template.foodIsActive)
        {
            ReturnToPlace();
            GameManager.Instance?.animal?.uIAnimal?.PopFoodActive();
            dishSelected = null;
            return;
        }
        int minutes = FoodTimes.MinutesToWait(template.unlockedAnimals);
        Log("Minutes to this animal: " + minutes.ToString(CultureInfo.InvariantCulture));
        string arrival = FoodTimes.Format(Engine.SecureClock.Now.AddMinutes(minutes));
        Engine.Prefs.SetString(PrefKeys.FoodTime(loadedAnimal, id), arrival);
        Log("SAVED " + arrival);
        Engine.Prefs.SetInt(PrefKeys.SetFood(loadedAnimal, id), 1);
        Engine.Prefs.DeleteKey(PrefKeys.Basket(loadedAnimal));

        dish.SetFood();
        foodImage?.GameObject.SetActive(false);
        id = KitchenBasket.Empty;
        dishSelected = null;
        GameManager.Instance?.animal?.uIAnimal?.CloseBasket();
    }

    private void ReturnToPlace()
    {
        Transform.KillTweens();
        Transform.TweenMove(new Vector3(initial, 0f), ReturnSeconds).SetEase(Ease.OutQuad);
    }

    private void Hover(DishAnimal? dish)
    {
        if (dish == swollen)
        {
            return;
        }
        Unswell();
        if (dish is not null)
        {
            swollen = dish;
            swollenScale = dish.Transform.LocalScale;
            dish.Transform.LocalScale = swollenScale * HoverSwell;
        }
    }

    private void Unswell()
    {
        if (swollen is not null)
        {
            swollen.Transform.LocalScale = swollenScale;
            swollen = null;
        }
    }

    private AnimalBehaviour? Template => GameManager.Instance?.animal?.animalScene;

    private static bool TourRuns() => GameManager.Instance?.saveLoad?.Progreso.MenuTip == false;

    /// <summary>The tour's overlay belongs to the carry until the treat is laid.</summary>
    private bool TourOverlayShown() => TourRuns() && Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) <= TutorialController.ArrivalStep;

    private Camera? MainCamera()
    {
        if (mainCamera is null || mainCamera.IsDestroyed || !mainCamera.IsActiveAndEnabled)
        {
            mainCamera = Camera.Main(Engine);
        }
        return mainCamera;
    }
}
