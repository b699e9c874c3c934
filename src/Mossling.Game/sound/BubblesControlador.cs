using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Graphics;
using Mossling.Engine.Physics;
using Mossling.Engine.UI;

namespace Mossling.Game;

/// <summary>
/// The bubble toy: while a finger rests on a bubble target, a line aims from the wand to it; when
/// the finger lifts or slides off the target, one bubble flies off towards where it last aimed.
/// The next bubble needs a new aim.
/// </summary>
public sealed class BubblesControlador : Component
{
    public const string TargetLayer = "CapaBubble";

    /// <summary>How far from the camera a target may lie and still be aimed at.</summary>
    public const float Reach = 10f;

    /// <summary>The push that sends a bubble off, along the muzzle's aim.</summary>
    public const float Push = 500f;

    /// <summary>Start point of the aiming line.</summary>
    public Transform? posicionInicialLinea;

    /// <summary>The aiming line, two points.</summary>
    public LineRenderer? linea;

    /// <summary>The last pointer ray.</summary>
    public Ray rayo;

    public int capa;

    /// <summary>The last hit on the target layer.</summary>
    public RaycastHit2D impacto;

    /// <summary>
    /// The muzzle: bubbles appear at its position. Our transforms turn in the picture's plane,
    /// so it aims along its right-hand axis, turned to the target.
    /// </summary>
    public Transform? direccionDisparo;

    /// <summary>The player has aimed at least once.</summary>
    public bool toquePrincipal;

    /// <summary>An aim is in progress and a bubble is ready to fire.</summary>
    public bool toque;

    /// <summary>Template of a bubble, with a 2D rigid body.</summary>
    public GameObject? burbuja;

    /// <summary>The last bubble fired.</summary>
    public Rigidbody2D? rb;

    private Camera? mainCamera;

    protected override void Start() => capa = Engine.Physics.GetMask(TargetLayer);

    protected override void Update()
    {
        Camera? camera = mainCamera is { IsActiveAndEnabled: true } ? mainCamera : mainCamera = Camera.Main(Engine);
        if (camera is null)
        {
            return;
        }
        Mossling.Engine.Input.InputState input = Engine.Input;
        rayo = camera.StagePointToViewRay(input.PointerPosition);
        // A finger on the interface in front is not on a target behind it.
        bool overInterface = Engine.UI.RaycastTopmost(input.PointerPosition) is not null;
        bool held = input.PointerOnStage && (input.PointerHeld || input.PointerPressed);
        if (held && !overInterface)
        {
            impacto = Engine.Physics.GetRayIntersection(rayo, Reach, capa);
            if (impacto.Hit)
            {
                Aim(impacto.Point);
                return;
            }
        }
        if (toquePrincipal && toque)
        {
            Fire();
        }
    }

    /// <summary>Aims at a point and sends a bubble off at once: a whole aim in one go, for the keyboard.</summary>
    public void Blow(Vector2 point)
    {
        Aim(point);
        Fire();
    }

    private void Aim(Vector2 point)
    {
        if (!toque)
        {
            // Once an aim, not every frame of it: the log is kept all night.
            Log("Impacto");
        }
        Vector3 target = new(point, 0f);
        if (linea is not null && posicionInicialLinea is not null)
        {
            linea.SetPosition(0, posicionInicialLinea.Position);
            linea.SetPosition(1, target);
        }
        if (direccionDisparo is not null)
        {
            Vector3 from = direccionDisparo.Position;
            float degrees = MathF.Atan2(point.Y - from.Y, point.X - from.X) * (180f / MathF.PI);
            direccionDisparo.LocalEulerAngles = new Vector3(0f, 0f, degrees);
        }
        toquePrincipal = true;
        toque = true;
    }

    private void Fire()
    {
        if (burbuja is not null && direccionDisparo is not null)
        {
            GameObject bubble = GameObject.Instantiate(burbuja, Transform.Parent);
            bubble.Transform.Position = direccionDisparo.Position;
            bubble.Transform.LocalEulerAngles = Vector3.Zero;
            bubble.SetActive(true);
            rb = bubble.GetComponent<Rigidbody2D>();
            Vector3 aim = direccionDisparo.Right;
            rb?.AddForce(Push * new Vector2(aim.X, aim.Y));
        }
        if (linea is not null)
        {
            linea.SetPosition(0, Vector3.Zero);
            linea.SetPosition(1, Vector3.Zero);
        }
        toque = false;
    }
}

/// <summary>
/// Lets the keyboard reach the bubble wand, a thing in the world: a spot of the interface follows the
/// wand, and a press on it blows one bubble towards a point of the sky above, chosen at random in
/// its upper half, as a finger's aim there and lift would.
/// </summary>
public sealed class BubbleWandSpot : Component, IKeyboardPressHandler
{
    public BubblesControlador? Toy;
    public Transform? Wand;

    /// <summary>The sky the bubbles are aimed at, in the world.</summary>
    public Vector2 SkyCentre;
    public Vector2 SkySize;

    private readonly StagePlacement placement = new();

    public void OnKeyboardPress()
    {
        if (Toy is null || Toy.IsDestroyed)
        {
            return;
        }
        float x = SkyCentre.X + SkySize.X * (Engine.Random.Value - 0.5f) * 0.8f;
        float y = SkyCentre.Y + SkySize.Y * Engine.Random.Value * 0.4f;
        Toy.Blow(new Vector2(x, y));
    }

    protected override void LateUpdate()
    {
        if (Wand is not null)
        {
            placement.Place(Engine, Transform, Wand.Position);
        }
    }
}
