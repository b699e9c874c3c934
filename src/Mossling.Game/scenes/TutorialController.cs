using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Routines;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The first-feeding tour, one per scene kind. Its progress is "StepTutorial": three information
/// panels on the hub (0 to 2), then in the animal scene the grandmother's welcome and the kitchen
/// button (3), the free treat in the kitchen (4) and the way back (5), the carry onto the dish (6)
/// and the creature brought for free (7); from 8 on it has nothing left to show, and the tips card
/// is its last page. The step only grows, and each step shows exactly one way on: the control it
/// points at is lifted above the dark overlay, and every other control lies beneath it.
/// </summary>
/// <remarks>
/// Whichever way a player left a scene (the back key, quitting), the step read on arrival is
/// made sense of where it stands: an animal scene reached while the treat was still to be bought
/// points at the kitchen again, one reached with the treat bought goes on to the carry, and one
/// reached with the creature already come ends the tour. Nothing is ever lifted that is not shown.
/// </remarks>
public sealed class TutorialController : Component
{
    public const int AnimalSceneType = 0;
    public const int KitchenType = 1;
    public const int SelectionType = 2;

    /// <summary>The steps, named by what the player does at each.</summary>
    public const int WelcomeStep = 3;
    public const int PurchaseStep = 4;
    public const int BackStep = 5;
    public const int DragStep = 6;
    public const int ArrivalStep = 7;
    public const int DoneStep = 8;

    /// <summary>Everything a step shows waits this long, so the scene has settled (dishes, shelf, basket) before the hand comes.</summary>
    public const float StepDelay = 0.6f;

    public const string WelcomeText = "Welcome, please visit my kitchen to buy delicious treats to lure the animals back!";
    public const string NextLabel = "Next";
    public const string DoneLabel = "Done";
    public const string DragTrigger = "Drag";
    public const string LastLog = "Ultimo";

    private static readonly ConditionalWeakTable<GameEngine, TutorialController> instance = new();
    private static readonly WaitForSeconds StepWait = new(StepDelay);

    /// <summary>0 the animal scene, 1 the kitchen, 2 the hub.</summary>
    public int sceneType;

    /// <summary>The hand pointer; its fingertip is at the object's own place.</summary>
    public GameObject? handGrp;

    /// <summary>The grandmother's speech.</summary>
    public Text? message;

    /// <summary>The step last read.</summary>
    public int step;

    /// <summary>The animal scene's kitchen button.</summary>
    public GameObject? foodButton;

    public GameObject? grandMa;

    /// <summary>The dark overlay; it takes every press that is not the lifted control's.</summary>
    public GameObject? fondoNegro;

    /// <summary>The animal scene's basket.</summary>
    public GameObject? basketAnimal;

    /// <summary>The hand's animator: trigger <see cref="DragTrigger"/> plays the carry from the basket to its dish.</summary>
    public Animator? handAnim;

    /// <summary>The kitchen's first treat; when it is not offered, the first one that is (<see cref="foodOffers"/>).</summary>
    public GameObject? food;

    /// <summary>The kitchen's treats of the shown animal, in food order.</summary>
    public GameObject?[] foodOffers = [];

    public GameObject? backButton;

    /// <summary>The kitchen's basket, lifted so the free treat is seen landing in it.</summary>
    public GameObject? basket;

    /// <summary>The hub's information panels, one per step.</summary>
    public GameObject?[] steps = [];

    /// <summary>The label of the hub's skip button.</summary>
    public Text? skipButton;

    /// <summary>The hub carousel's arrows, shown at once when the tour is left behind on the hub.</summary>
    public GameObject?[] arrows = [];

    /// <summary>A few words beside the hand for each step (null where none), shown with it.</summary>
    public GameObject?[] captions = [];

    /// <summary>The hand's turn at each target, in degrees about the screen axis (the art points up).</summary>
    public float kitchenButtonTurn = 25f;
    public float foodTurn = 127f;
    public float backTurn = 127f;
    public float basketTurn = 20f;

    /// <summary>How far above the basket's centre the hand starts its carry.</summary>
    public float basketRaise = 50f;

    /// <summary>The animal template's pointer at the waiting treat.</summary>
    public Func<AnimalBehaviour?> template = static () => GameManager.Instance?.animal?.animalScene;

    /// <summary>The new-creature reveal, after which the tips card closes the tour.</summary>
    public GameObject? reveal;

    /// <summary>The coin counter that owns the tips card.</summary>
    public Hearth? tips;

    private Routine? handRoutine;
    private Routine? stepRoutine;
    private bool started;
    private bool revealSeen;

    /// <summary>The tour of the current scene, or null.</summary>
    public static TutorialController? Instance
    {
        get
        {
            if (!GameEngine.HasCurrent || !instance.TryGetValue(GameEngine.Current, out TutorialController? live))
            {
                return null;
            }
            return live.IsDestroyed || live.GameObject.IsDestroyed ? null : live;
        }
    }

    /// <summary>
    /// Whether the tips card may open now: it is the tour's last page, so only once the tour has
    /// nothing left to lead, and never over the reveal that ends it (the reveal's close opens it).
    /// </summary>
    public static bool TipsDue(int step)
    {
        if (step < DoneStep)
        {
            return false;
        }
        return Instance is not { sceneType: AnimalSceneType, reveal.ActiveInHierarchy: true };
    }

    protected override void Awake() => instance.AddOrUpdate(Engine, this);

    protected override void OnDestroy()
    {
        if (instance.TryGetValue(Engine, out TutorialController? live) && live == this)
        {
            instance.Remove(Engine);
        }
    }

    // The record loads when the scene starts: the first look waits for it, later showings look at once.
    protected override void Start()
    {
        started = true;
        SetStep();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            SetStep();
        }
    }

    /// <summary>Reads the step and shows what belongs to it.</summary>
    public void SetStep()
    {
        step = Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0);
        Log("Step " + step.ToString(CultureInfo.InvariantCulture));
        if (Dismissed())
        {
            // The tips were closed: the tour is over at whatever step it stood.
            HideAll();
            return;
        }
        switch (sceneType)
        {
            case SelectionType:
                ShowPanel();
                break;
            case KitchenType:
                ShowKitchenStep();
                break;
            default:
                ShowAnimalStep();
                break;
        }
    }

    /// <summary>The hub's skip button: the next panel, and "Done" on the last one.</summary>
    public void SkipStep()
    {
        Advance(step + 1);
        if (step == steps.Length - 1 && skipButton is not null)
        {
            skipButton.Value = DoneLabel;
        }
    }

    /// <summary>The hub's quiet way past the whole tour; the tips card still comes, as the tour's last page.</summary>
    public void SkipTour() => Advance(Math.Max(step, DoneStep));

    public void ActiveBlackBg(bool state) => fondoNegro?.SetActive(state);

    /// <summary>Shows the hand at a stage point, turned by <paramref name="az"/> degrees, after the step's delay.</summary>
    public void SetHandPosition(float x, float y, float ax, float ay, float az) =>
        PointAt(null, new Vector3(x, y, 0f), new Vector3(ax, ay, az));

    protected override void Update()
    {
        if (sceneType != AnimalSceneType || step < DoneStep || reveal is null || tips is null)
        {
            return;
        }
        // The reveal that ends the tour is in front: once it has gone, the tips card says goodnight.
        if (reveal.ActiveInHierarchy)
        {
            revealSeen = true;
        }
        else if (revealSeen)
        {
            revealSeen = false;
            if (!Dismissed())
            {
                tips.ShowMenuTip();
            }
        }
    }

    private void Advance(int to)
    {
        if (to > Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0))
        {
            Engine.Prefs.SetInt(PrefKeys.StepTutorial, to);
        }
        SetStep();
    }

    private void ShowPanel()
    {
        if (step >= steps.Length)
        {
            GameObject.SetActive(false);
            if (step > WelcomeStep)
            {
                foreach (GameObject? arrow in arrows)
                {
                    arrow?.SetActive(true);
                }
            }
            return;
        }
        for (int i = 0; i < steps.Length; i++)
        {
            steps[i]?.SetActive(i == step);
        }
        if (skipButton is not null)
        {
            skipButton.Value = step == steps.Length - 1 ? DoneLabel : NextLabel;
        }
    }

    private void ShowKitchenStep()
    {
        StopRoutines();
        handGrp?.SetActive(false);
        switch (step)
        {
            case PurchaseStep when FirstOffer() is GameObject treat:
                ActiveBlackBg(true);
                Lift(basket);
                PointAt(treat, Vector3.Zero, new Vector3(0f, 0f, foodTurn));
                break;
            case PurchaseStep:
                // Every treat is given already: nothing to buy, so the tour goes on to the way back.
                Advance(BackStep);
                break;
            case BackStep:
                food?.SetActive(false);
                ActiveBlackBg(backButton is not null);
                PointAt(backButton, Vector3.Zero, new Vector3(0f, 0f, backTurn));
                break;
            default:
                ActiveBlackBg(false);
                break;
        }
    }

    private void ShowAnimalStep()
    {
        StopRoutines();
        if (step < WelcomeStep)
        {
            // Past the hub's panels by now: the tour goes on from the welcome.
            Advance(WelcomeStep);
            return;
        }
        if (step == BackStep)
        {
            // Back from the kitchen with the treat, however the kitchen was left.
            Advance(DragStep);
            return;
        }
        switch (step)
        {
            case WelcomeStep:
            case PurchaseStep:
                ShowWelcome(withGrandMa: true);
                break;
            case DragStep when BasketFull():
                grandMa?.SetActive(false);
                handGrp?.SetActive(false);
                ActiveBlackBg(true);
                stepRoutine = StartCoroutine(StepRoutine());
                break;
            case DragStep when DishState() > 0:
                // Laid already (the step was not written before the game stopped): on to its creature.
                Advance(ArrivalStep);
                break;
            case DragStep:
                // Nothing in the basket and nothing laid: back to the kitchen for a treat.
                ShowWelcome(withGrandMa: false);
                break;
            case ArrivalStep:
                grandMa?.SetActive(false);
                ActiveBlackBg(false);
                handGrp?.SetActive(false);
                stepRoutine = StartCoroutine(StepRoutine());
                break;
            default:
                Log(LastLog);
                HideAll();
                break;
        }
    }

    private void ShowWelcome(bool withGrandMa)
    {
        grandMa?.SetActive(withGrandMa);
        if (message is not null)
        {
            message.Value = "\"" + WelcomeText + "\"";
        }
        ActiveBlackBg(foodButton is not null);
        handGrp?.SetActive(false);
        PointAt(foodButton, Vector3.Zero, new Vector3(0f, 0f, kitchenButtonTurn));
    }

    private IEnumerator StepRoutine()
    {
        yield return StepWait;
        if (step == DragStep && basketAnimal is not null)
        {
            Lift(basketAnimal);
            Vector3 at = basketAnimal.Transform.Position + new Vector3(0f, basketRaise, 0f);
            handRoutine = StartCoroutine(HandRoutine(null, at, new Vector3(0f, 0f, basketTurn), wait: false));
        }
        else if (step == ArrivalStep)
        {
            int state = DishState();
            if (state == 1)
            {
                template()?.ActiveHand(true);
            }
            else if (state == 2)
            {
                // Its creature came while the game was away (the food-timer check): the tour is over.
                Advance(DoneStep);
            }
        }
    }

    /// <summary>Lifts <paramref name="target"/> (when given) above the overlay and shows the hand at it, or at <paramref name="at"/>.</summary>
    private void PointAt(GameObject? target, Vector3 at, Vector3 turn)
    {
        if (handRoutine is { IsDone: false })
        {
            StopCoroutine(handRoutine);
        }
        handRoutine = StartCoroutine(HandRoutine(target, at, turn, wait: true));
    }

    private IEnumerator HandRoutine(GameObject? target, Vector3 at, Vector3 turn, bool wait)
    {
        if (wait)
        {
            yield return StepWait;
        }
        if (target is not null)
        {
            // A control inside a panel that is still sliding in (the kitchen's shelf) is lifted where it comes to rest.
            while (CanvasGroup.EffectiveAlpha(target) < 1f)
            {
                yield return null;
            }
            Lift(target);
            at = target.Transform.Position;
        }
        if (handGrp is null)
        {
            yield break;
        }
        handGrp.SetActive(true);
        Caption(step)?.SetActive(true);
        handGrp.Transform.Position = new Vector3(at.X, at.Y, 0f);
        handGrp.Transform.LocalEulerAngles = turn;
        if (step == DragStep)
        {
            handAnim?.SetTrigger(DragTrigger);
        }
    }

    /// <summary>Puts a control just beneath the hand, above the overlay, where it keeps its place on the screen.</summary>
    private void Lift(GameObject? target)
    {
        if (target is null || handGrp is null)
        {
            return;
        }
        if (target.Transform.Parent != Transform)
        {
            target.Transform.SetParent(Transform);
        }
        target.Transform.SetSiblingIndex(handGrp.Transform.GetSiblingIndex());
    }

    private GameObject? FirstOffer()
    {
        if (food is { ActiveInHierarchy: true })
        {
            return food;
        }
        foreach (GameObject? offer in foodOffers)
        {
            if (offer is { ActiveInHierarchy: true })
            {
                return offer;
            }
        }
        return null;
    }

    private void HideAll()
    {
        StopRoutines();
        handGrp?.SetActive(false);
        grandMa?.SetActive(false);
        ActiveBlackBg(false);
        if (sceneType == AnimalSceneType)
        {
            template()?.ActiveHand(false);
        }
        else if (sceneType == SelectionType)
        {
            GameObject.SetActive(false);
        }
    }

    private GameObject? Caption(int at) => (uint)at < (uint)captions.Length ? captions[at] : null;

    private void StopRoutines()
    {
        foreach (GameObject? caption in captions)
        {
            caption?.SetActive(false);
        }
        if (handRoutine is { IsDone: false })
        {
            StopCoroutine(handRoutine);
        }
        if (stepRoutine is { IsDone: false })
        {
            StopCoroutine(stepRoutine);
        }
        handRoutine = null;
        stepRoutine = null;
    }

    private bool Dismissed() => Engine.FindWithTag(Hearth.GameControllerTag)?.GetComponent<SaveLoad>() is { Progreso.MenuTip: true };

    private string Animal => GameManager.Instance?.animal?.loadedAnimal is { Length: > 0 } id ? id : Engine.Prefs.GetString(PrefKeys.LoadedAnimal, "");

    private bool BasketFull() => KitchenBasket.Read(Engine, Animal) != KitchenBasket.Empty;

    /// <summary>The feeding state of the loaded animal's first dish, where the tour's treat goes.</summary>
    private int DishState() => Engine.Prefs.GetInt(PrefKeys.SetFood(Animal, 0), 0);
}
