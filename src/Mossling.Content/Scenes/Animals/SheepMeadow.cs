using System.Numerics;
using Mossling.Content.Building;
using Mossling.Engine;
using Mossling.Engine.Animation;
using Mossling.Engine.Graphics;
using Mossling.Engine.Input;
using Mossling.Engine.Physics;
using Mossling.Engine.Resources;
using Mossling.Engine.UI;
using Mossling.Game;

namespace Mossling.Content.Scenes.Animals;

/// <summary>
/// The sheep-counting game inside the animal scene, and the button that opens it. A night meadow
/// with a low fence: the sheep runs along the moonlit path and the whole lower meadow (or the
/// jump button, or the space bar) makes it leap; over the fence it passes the counting zone. Above,
/// the scene's animal sleeps on a cloud under a greeting that changes now and then, and a finger
/// held on the sky aims a bubble wand there, which blows a bubble when the finger lifts. The
/// scene's white flash for the share flow is built here too.
/// </summary>
public static class SheepMeadow
{
    public const string ArtFolder = "MiniGame/";

    /// <summary>Drawn over everything else of the world, so the animal's own scenery and sky stay behind.</summary>
    public const int BackOrder = 300;

    /// <summary>The top of the floor the sheep runs on, in world units.</summary>
    public const float Lane = -3.4f;

    /// <summary>Where the fence stands; the counting zone is over it, higher than a standing sheep.</summary>
    public const float FenceX = 0.6f;

    public static readonly Vector2 CounterZoneCentre = new(FenceX, Lane + 2.75f);
    public static readonly Vector2 CounterZoneSize = new(0.2f, 2.5f);

    /// <summary>
    /// The start marker, just off the left edge, and the zone at the right edge: the second the
    /// sheep runs on past it takes it out of sight before it comes round again.
    /// </summary>
    public static readonly Vector2 Start = new(-6.6f, Lane + SheepHalfHeight);
    public const float RightZoneX = 5.4f;

    public const float SheepSpeed = 2.4f;
    public const float SheepJump = 8.5f;
    public const float SheepGravity = 2f;
    public static readonly Vector2 SheepSize = new(1.4f, 1.16f);
    private const float SheepHalfHeight = 0.58f;

    /// <summary>Where the legs hang in the wool's picture (its units before scaling): back pair, then front pair.</summary>
    private static readonly float[] LegX = [-0.525f, -0.285f, 0.155f, 0.395f];
    private const float HipY = -0.31f;

    /// <summary>The sky a finger aims the bubbles at.</summary>
    public static readonly Vector2 SkyCentre = new(0f, 3.75f);
    public static readonly Vector2 SkySize = new(10.8f, 7.5f);

    /// <summary>The ring of the bubble wand, where the aiming line starts and bubbles appear.</summary>
    public static readonly Vector2 WandRing = new(-4.3f, -0.64f);

    public const string FirstLine = "Let's count sheep!";

    /// <summary>At the left of the scenery, beside the animal: under the fairy's path, over the extra sounds' folded column.</summary>
    public static readonly Vector2 ButtonPosition = new(-410, 170);

    /// <summary>The sleeping pictures the game looks for, one per animal.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (string id in AnimalIds.MenuOrder)
        {
            resources.Register(MiniGameController.PicturePath + id + "_sleeping", () => Ui.Art("Animals/" + id + "/animal-sleep"));
        }
    }

    /// <summary>Builds the game (hidden), its button on the interface canvas and the scene's flash.</summary>
    public static void Build(SceneKit kit, GameObject canvas, UIAnimalManager ui)
    {
        var root = new GameObject("MiniGame");
        root.SetActive(false);
        ui.miniGame = root;
        MiniGameController panel = root.AddComponent(new MiniGameController());
        // The child watches the sheep run: drawn at the full frame rate, not the calm rate of a still scene.
        root.AddComponent(new SmoothWhileShown());

        SceneKit.Sprite("Meadow", root.Transform, Art("meadow-night"), Vector2.Zero, 1f, BackOrder);
        var ground = new GameObject("Ground", root.Transform) { Tag = SheepController.GroundTag };
        ground.Transform.LocalPosition = new Vector3(0f, Lane - 0.5f, 0f);
        ground.AddComponent(new BoxCollider2D { Size = new Vector2(40f, 1f) });
        SceneKit.Sprite("Fence", root.Transform, Art("fence"), new Vector2(FenceX, Lane + 0.6f), 0.95f, BackOrder + 10);
        Zone(root, SheepController.CounterZone, CounterZoneCentre, CounterZoneSize);
        Zone(root, SheepController.RightZone, new Vector2(RightZoneX, Lane + 1f), new Vector2(0.3f, 4f));
        var left = new GameObject("Left", root.Transform);
        left.Transform.LocalPosition = new Vector3(Start, 0f);

        SheepController sheep = Sheep(root, left, panel);
        SceneKit.Sprite("Cloud", root.Transform, Ui.Art("Scene/cloud-0-night"), new Vector2(0f, 2.2f), 1.1f, BackOrder + 4);
        panel.animal = SceneKit.Sprite("SleepingAnimal", root.Transform, Ui.Art("Animals/Panda/animal-sleep"), new Vector2(0f, 3.6f), 0.5f, BackOrder + 5);
        BubblesControlador bubbles = Bubbles(root);

        // Its own canvas over the scene's interface, shown and hidden with the game.
        GameObject overlay = Ui.Canvas("MiniGamePanel", sortingOrder: 5);
        overlay.SetActive(false);
        panel.miniGamePanel = overlay;
        panel.messageText = SceneKit.Label("Greeting", overlay, FirstLine, new Vector2(0, 640), new Vector2(980, 120), 78, Color.White);
        // The greeting fades as a whole; a shadow that stayed would linger as a dark ghost of it.
        panel.messageText.Shadow = null;
        panel.jumpCounterText = kit.Counter("JumpCount", overlay, Art("sheep-button"), new Vector2(376, 830));
        Button close = kit.Icon("CloseMiniGame", overlay, SceneKit.Art("close", "UI/button-round"), new Vector2(-418, 826), 150, ui.CloseMiniGame, sound: SceneKit.BackSound);
        close.GameObject.AddComponent(new BackKeyPress());
        JumpControls(kit, overlay, sheep);
        // The keyboard's way to the wand; behind every control, so the buttons stay on top.
        GameObject wandSpot = Ui.Node("BubbleWand", overlay, Vector2.Zero, new Vector2(170, 220));
        wandSpot.Transform.SetAsFirstSibling();
        wandSpot.AddComponent(new WorldSpot());
        wandSpot.AddComponent(new BubbleWandSpot { Toy = bubbles, Wand = bubbles.posicionInicialLinea, SkyCentre = SkyCentre, SkySize = SkySize });

        kit.Icon("SheepButton", canvas, Art("sheep-button"), ButtonPosition, 150, ui.OpenMiniGame, caption: "Sheep");
        FlashKit.Add();
    }

    private static Sprite Art(string name) => Ui.Art(ArtFolder + name);

    private static void Zone(GameObject root, string name, Vector2 centre, Vector2 size)
    {
        var zone = new GameObject(name, root.Transform);
        zone.Transform.LocalPosition = new Vector3(centre, 0f);
        zone.AddComponent(new BoxCollider2D { Size = size, IsTrigger = true });
    }

    private static SheepController Sheep(GameObject root, GameObject left, MiniGameController panel)
    {
        var go = new GameObject("Sheep", root.Transform);
        go.Transform.LocalPosition = new Vector3(Start, 0f);
        Rigidbody2D body = go.AddComponent(new Rigidbody2D { GravityScale = SheepGravity });
        go.AddComponent(new BoxCollider2D { Size = SheepSize });
        SpriteRenderer wool = SceneKit.Sprite("Wool", go.Transform, Art("sheep"), Vector2.Zero, 0.8f, BackOrder + 20);
        // Each leg hangs from a hip under the wool, so it swings about the hip.
        var hips = new Transform[LegX.Length];
        for (int i = 0; i < LegX.Length; i++)
        {
            var hip = new GameObject("Hip" + i, wool.Transform);
            hip.Transform.LocalPosition = new Vector3(LegX[i], HipY, 0f);
            SceneKit.Sprite("Leg", hip.Transform, Art("sheep-leg"), new Vector2(0f, -0.21f), 1f, BackOrder + 19);
            hips[i] = hip.Transform;
        }
        SheepController sheep = go.AddComponent(new SheepController
        {
            sheep = body,
            jumpForce = SheepJump,
            moveVel = SheepSpeed,
            left = left,
            miniGameUI = panel,
        });
        go.AddComponent(new SheepLook { Sheep = sheep, Art = wool.Transform, Hips = hips });
        return sheep;
    }

    private static BubblesControlador Bubbles(GameObject root)
    {
        var toy = new GameObject("BubbleToy", root.Transform);
        var sky = new GameObject("BubbleSky", toy.Transform);
        sky.Transform.LocalPosition = new Vector3(SkyCentre, 0f);
        int layer = GameEngine.Current.Physics.NameToLayer(BubblesControlador.TargetLayer);
        // A trigger, so the bubbles themselves float through the sky they were aimed at.
        sky.AddComponent(new BoxCollider2D { Size = SkySize, IsTrigger = true, Layer = layer });
        SceneKit.Sprite("Wand", toy.Transform, Art("bubble-wand"), WandRing - new Vector2(0f, 0.46f), 0.8f, BackOrder + 12);
        var muzzle = new GameObject("Muzzle", toy.Transform);
        muzzle.Transform.LocalPosition = new Vector3(WandRing, 0f);
        var line = new GameObject("AimLine", toy.Transform);
        LineRenderer aim = line.AddComponent(new LineRenderer { Width = 0.09f, Color = Palette.Moon.WithAlpha(0.8f), SortingOrder = BackOrder + 30 });

        GameObject bubble = GameObject.CreateTemplate("Bubble");
        bubble.AddComponent(new SpriteRenderer { Sprite = Art("bubble"), SortingOrder = BackOrder + 25 });
        bubble.AddComponent(new Rigidbody2D { GravityScale = -0.04f, Mass = 2f, LinearDrag = 0.7f });
        bubble.AddComponent(new CircleCollider2D { Radius = 0.3f, IsTrigger = true });
        bubble.AddComponent(new BubbleDrift());
        return toy.AddComponent(new BubblesControlador
        {
            posicionInicialLinea = muzzle.Transform,
            direccionDisparo = muzzle.Transform,
            linea = aim,
            burbuja = bubble,
        });
    }

    /// <summary>The whole lower meadow, the round jump button and the space bar all make the sheep leap, the moment they are pressed.</summary>
    private static void JumpControls(SceneKit kit, GameObject panel, SheepController sheep)
    {
        GameObject pad = Ui.Node("JumpPad", panel, new Vector2(0, -510), new Vector2(1080, 900));
        pad.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        pad.AddComponent(new PointerRelay { Down = sheep.Jump });
        // The meadow is the whole lower screen: Space is its key, the keyboard's ring goes to the buttons.
        pad.AddComponent(new SkipKeyboardFocus());

        GameObject button = Ui.Node("JumpButton", panel, new Vector2(0, -790), new Vector2(170, 170));
        GameObject face = Ui.FullScreen("Face", button);
        face.AddComponent(new Image { Sprite = Art("jump"), PreserveAspect = true, RaycastTarget = false });
        button.AddComponent(new Image { Color = Color.White.WithAlpha(0f) });
        GameObject pill = Ui.Node("JumpCaptionBack", button, new Vector2(0, -111), new Vector2(220, 64));
        pill.AddComponent(new Image { Sprite = SceneKit.CaptionBack, RaycastTarget = false });
        SceneKit.Label("JumpCaption", pill, "Jump", new Vector2(0, 1), new Vector2(210, 56), 42);
        EventAnim relay = button.AddComponent(new EventAnim
        {
            anim = button.AddComponent(new Animator { Look = new SquishLook(face.Transform) }),
        });
        SoundUIManager sounds = kit.Sounds;
        button.AddComponent(new PointerRelay
        {
            Down = () =>
            {
                sounds.PressSound(SceneKit.ClickSound);
                relay.Clicking();
                sheep.Jump();
            },
            Up = relay.NoClicking,
            Click = relay.Trigger,
        });
        panel.AddComponent(new KeyRelay { Key = Key.Space, Pressed = sheep.Jump });
    }
}

/// <summary>Asks the window to draw every frame while its object shows.</summary>
public sealed class SmoothWhileShown : Component
{
    protected override void OnEnable() => Engine.Screen.RequestSmoothMotion();

    protected override void OnDisable() => Engine.Screen.ReleaseSmoothMotion();
}

/// <summary>Hands a UI object's pointer press, release and click to actions.</summary>
public sealed class PointerRelay : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Action? Down;
    public Action? Up;
    public Action? Click;

    public void OnPointerDown(PointerEventData data) => Down?.Invoke();

    public void OnPointerUp(PointerEventData data) => Up?.Invoke();

    public void OnPointerClick(PointerEventData data) => Click?.Invoke();
}

/// <summary>Runs an action when a key is pressed while the object shows.</summary>
public sealed class KeyRelay : Component
{
    public Key Key;
    public Action? Pressed;

    protected override void Update()
    {
        if (Engine.Input.GetKeyDown(Key))
        {
            Pressed?.Invoke();
        }
    }
}

/// <summary>A pressed button sinks a little while held, and gives a small pop when the press ends as a click.</summary>
public sealed class SquishLook(Transform face) : AnimatorLook
{
    private const float PopSeconds = 0.3f;

    private float pressed;
    private float pop = -1f;

    protected override void Tick(Animator animator, float deltaSeconds)
    {
        if (animator.ConsumeTrigger(EventAnim.ActiveTrigger))
        {
            pop = 0f;
        }
        float target = animator.GetBool(EventAnim.ClickingFlag) ? 1f : 0f;
        pressed += (target - pressed) * MathF.Min(1f, deltaSeconds * 18f);
        float scale = 1f - 0.1f * pressed;
        if (pop >= 0f)
        {
            pop += deltaSeconds;
            float t = MathF.Min(1f, pop / PopSeconds);
            scale += 0.08f * MathF.Sin(MathF.PI * t);
            if (t >= 1f)
            {
                pop = -1f;
            }
        }
        face.LocalScale = new Vector3(scale, scale, 1f);
    }
}

/// <summary>
/// The sheep's gait: on the path its legs swing in diagonal pairs and it bobs softly, both in step
/// with the distance run, so they keep pace with the drawn (blended) place; in a leap it leans
/// into the rise and the fall and holds its legs stretched fore and aft.
/// </summary>
public sealed class SheepLook : Component
{
    private const float Stride = 2.6f;
    private const float Swing = 24f;

    public SheepController? Sheep;
    public Transform? Art;
    public Transform[] Hips = [];

    private float lean;
    private float leap;

    protected override void LateUpdate()
    {
        if (Sheep?.sheep is not { } body || Art is null)
        {
            return;
        }
        bool running = Sheep.startGame && Sheep.isGround;
        float step = Transform.Position.X * Stride;
        float bob = running ? 0.07f * MathF.Abs(MathF.Sin(step)) : 0f;
        float wanted = Sheep.isGround ? 0f : Math.Clamp(body.Velocity.Y * 1.6f, -12f, 12f);
        float ease = MathF.Min(1f, Time.DeltaTime * 10f);
        lean += (wanted - lean) * ease;
        leap += ((Sheep.isGround ? 0f : 1f) - leap) * ease;
        Art.LocalPosition = new Vector3(0f, bob, 0f);
        Art.LocalEulerAngles = new Vector3(0f, 0f, lean);
        for (int i = 0; i < Hips.Length; i++)
        {
            bool front = i >= Hips.Length / 2;
            // Diagonal pairs: the first back leg with the second front one.
            float phase = (i == 0 || i == Hips.Length - 1) ? 0f : MathF.PI;
            float walk = Sheep.startGame ? Swing * MathF.Sin(step * 0.5f + phase) : 0f;
            float stretch = front ? 30f : -30f;
            Hips[i].LocalEulerAngles = new Vector3(0f, 0f, walk + (stretch - walk) * leap);
        }
    }
}

/// <summary>A blown bubble: it swells in, wobbles as it drifts, and fades away after a few seconds.</summary>
public sealed class BubbleDrift : Component
{
    private const float FadeSeconds = 1f;

    private SpriteRenderer? picture;
    private float age;
    private float life;
    private float size;

    protected override void Start()
    {
        picture = GetComponent<SpriteRenderer>();
        life = Engine.Random.Range(4.5f, 6f);
        size = Engine.Random.Range(0.75f, 1.2f);
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (age >= life)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        float grow = MathF.Min(1f, age / 0.25f);
        float wobble = 0.04f * MathF.Sin(age * 5f);
        Transform.LocalScale = new Vector3(size * grow * (1f + wobble), size * grow * (1f - wobble), 1f);
        if (picture is not null)
        {
            picture.Color = Color.White.WithAlpha(Math.Clamp((life - age) / FadeSeconds, 0f, 1f));
        }
    }
}
