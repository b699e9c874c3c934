using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Tweening;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes;

/// <summary>
/// The kitchen's shelf of treats: while "Open" is set it rises from behind the counter into its
/// place and fades in, and takes presses only then; "Offset" shifts it sideways, in shelf widths.
/// </summary>
public sealed class KitchenWindowLook : AnimatorLook
{
    private Transform? transform;
    private CanvasGroup? group;
    private Vector3 rest;
    private float progress;
    private float offset;
    private bool shownOpen;

    public float Duration { get; set; } = 0.45f;

    /// <summary>How far below its place the closed shelf rests.</summary>
    public float Drop { get; set; } = 140f;

    public float Width { get; set; } = 960f;

    protected override void OnAttach(Animator animator)
    {
        transform = animator.Transform;
        group = animator.GetComponent<CanvasGroup>() ?? animator.GameObject.AddComponent<CanvasGroup>();
        rest = transform.LocalPosition;
        Apply(open: false);
    }

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        bool open = animator.GetBool(KitchenManager.OpenParameter);
        float wantedOffset = animator.GetFloat(KitchenManager.OffsetParameter);
        float target = open ? 1f : 0f;
        if (progress == target && wantedOffset == offset && shownOpen == open)
        {
            return;
        }
        float step = deltaSeconds / Duration;
        progress = open ? MathF.Min(1f, progress + step) : MathF.Max(0f, progress - step);
        offset = wantedOffset;
        Apply(open);
    }

    private void Apply(bool open)
    {
        if (transform is null || group is null)
        {
            return;
        }
        shownOpen = open;
        float v = Easing.Evaluate(Ease.OutCubic, progress);
        transform.LocalPosition = rest + new Vector3(offset * Width, -Drop * (1f - v), 0f);
        group.Alpha = v;
        group.Interactable = open;
        group.BlocksRaycasts = open;
    }

    protected override void OnCloned(CloneContext context)
    {
        transform = transform is null ? null : context.Remap(transform);
        group = group is null ? null : context.Remap(group);
    }
}

/// <summary>
/// One food group's purchase: the trigger named by a food id lifts a copy of that treat from its
/// board, once the confirmation has faded, and sends it in a soft arc into the basket, where the
/// treat's own picture pops in as it lands.
/// </summary>
public sealed class TreatFlightLook(Image flyer, IReadOnlyList<GameObject> offers, IReadOnlyList<Sprite> treats, IReadOnlyList<GameObject?> inBasket, Transform basket) : AnimatorLook
{
    public const float WaitSeconds = 0.25f;
    public const float FlightSeconds = 0.7f;
    private const float PopSeconds = 0.25f;

    private int food = -1;
    private float elapsed;
    private Vector3 from;

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        for (int i = 0; i < offers.Count && i < KitchenManager.FoodTriggers.Length; i++)
        {
            if (animator.ConsumeTrigger(KitchenManager.FoodTriggers[i]))
            {
                Launch(i);
            }
        }
        if (food < 0)
        {
            return;
        }
        elapsed += deltaSeconds;
        float flying = elapsed - WaitSeconds;
        float t = Math.Clamp(flying / FlightSeconds, 0f, 1f);
        float eased = Easing.Evaluate(Ease.InOutSine, t);
        Vector3 at = Vector3.Lerp(from, basket.Position, eased);
        // Up and over the counter's edge, then down into the basket.
        at.Y += MathF.Sin(MathF.PI * t) * 160f;
        flyer.Transform.Position = at;
        float scale = 1f - 0.35f * eased;
        flyer.Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (t >= 1f)
        {
            flyer.GameObject.SetActive(false);
            float pop = Math.Clamp((flying - FlightSeconds) / PopSeconds, 0f, 1f);
            SetLanded(1f + 0.15f * MathF.Sin(MathF.PI * pop));
            if (pop >= 1f)
            {
                food = -1;
            }
        }
    }

    private void Launch(int bought)
    {
        food = bought;
        elapsed = 0f;
        from = offers[bought].Transform.Position;
        flyer.Sprite = treats[bought];
        flyer.Transform.Position = from;
        flyer.Transform.LocalScale = Vector3.One;
        flyer.GameObject.SetActive(true);
        SetLanded(0f);
    }

    private void SetLanded(float scale)
    {
        if ((uint)food < (uint)inBasket.Count && inBasket[food] is GameObject picture)
        {
            picture.Transform.LocalScale = new Vector3(scale, scale, 1f);
        }
    }
}

/// <summary>A food button's press: the treat gives a small happy hop.</summary>
public sealed class TreatPressLook(int food, Transform picture) : AnimatorLook
{
    private const float Seconds = 0.35f;

    private float elapsed = -1f;

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        if ((uint)food < (uint)KitchenManager.FoodTriggers.Length && animator.ConsumeTrigger(KitchenManager.FoodTriggers[food]))
        {
            elapsed = 0f;
        }
        if (elapsed < 0f)
        {
            return;
        }
        elapsed += deltaSeconds;
        float t = MathF.Min(1f, elapsed / Seconds);
        float hop = MathF.Sin(MathF.PI * t);
        picture.LocalScale = new Vector3(1f + 0.06f * hop, 1f + 0.1f * hop, 1f);
        if (t >= 1f)
        {
            elapsed = -1f;
            picture.LocalScale = Vector3.One;
        }
    }
}

/// <summary>
/// On the tutorial's guide: while the guide leads to the free purchase, the first treat's price
/// tag says so. It starts when the kitchen shows the guide, after the tags were written.
/// </summary>
public sealed class GiftTags : Component
{
    public const string Label = "Free";

    public IReadOnlyList<Text> Costs = [];

    protected override void Start()
    {
        if (Engine.Prefs.GetInt(PrefKeys.StepTutorial, 0) != KitchenManager.TutorialPurchaseStep)
        {
            return;
        }
        foreach (Text cost in Costs)
        {
            // A gift costs no coins: the word alone, in the middle of the tag.
            cost.Value = Label;
            cost.Transform.Parent?.Find("Coin")?.GameObject.SetActive(false);
            cost.RectTransform.AnchoredPosition = new Vector2(0f, 2f);
        }
    }
}

/// <summary>
/// When every treat of the shown group has been given, the empty shelf says why, and the basket's
/// invitation to pick one goes.
/// </summary>
public sealed class AllGivenNote : Component
{
    public KitchenManager? Kitchen;
    public GameObject? Note;

    protected override void Update()
    {
        if (Kitchen is null || Note is null || (uint)Kitchen.ID >= (uint)Kitchen.foods.Length)
        {
            return;
        }
        bool allGiven = Kitchen.foods[Kitchen.ID]?.GetComponent<KitchenDishAnimal>() is { } offers && None(offers.dishes);
        if (Note.ActiveSelf != allGiven)
        {
            Note.SetActive(allGiven);
        }
        if (allGiven && Kitchen.basket is { ActiveSelf: true } invitation)
        {
            invitation.SetActive(false);
        }
    }

    private static bool None(GameObject?[] offers)
    {
        foreach (GameObject? offer in offers)
        {
            if (offer is { ActiveSelf: true })
            {
                return false;
            }
        }
        return true;
    }
}
