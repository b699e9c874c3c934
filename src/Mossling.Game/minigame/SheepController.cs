using System.Collections;
using System.Numerics;
using Mossling.Engine;
using Mossling.Engine.Physics;
using Mossling.Engine.Routines;

namespace Mossling.Game;

/// <summary>
/// The sheep: a second after the game shows it runs right at a steady pace while gravity holds
/// it to the meadow; a tap makes it jump when it stands on the floor. Passing over the fence
/// through the counting zone counts a jump; past the right-hand zone it runs on for a second and
/// then starts again from the left.
/// </summary>
public sealed class SheepController : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public const string GroundTag = "Ground";
    public const string CounterZone = "JumpCounter";
    public const string RightZone = "Right";

    /// <summary>Seconds before the first run, and of running on past the right-hand zone.</summary>
    public const float Pause = 1f;

    private static readonly WaitForSeconds PauseWait = new(Pause);

    public Rigidbody2D? sheep;
    public float jumpForce = 50f;
    public float moveVel = 10f;
    public bool startGame;
    public bool isGround;

    /// <summary>The start marker.</summary>
    public GameObject? left;

    public MiniGameController? miniGameUI;

    private float backToStartIn = -1f;

    protected override void OnEnable()
    {
        ToStart();
        isGround = false;
        backToStartIn = -1f;
    }

    protected override void Start() => StartCoroutine(StartRunning());

    private IEnumerator StartRunning()
    {
        yield return PauseWait;
        startGame = true;
    }

    protected override void Update()
    {
        if (backToStartIn >= 0f)
        {
            backToStartIn -= Time.DeltaTime;
            if (backToStartIn <= 0f)
            {
                backToStartIn = -1f;
                ToStart();
            }
        }
        if (startGame && sheep is not null)
        {
            sheep.Velocity = new Vector2(moveVel, sheep.Velocity.Y);
        }
    }

    /// <summary>The game's jump control: jumps only from the floor.</summary>
    public void Jump()
    {
        if (!isGround || sheep is null)
        {
            return;
        }
        sheep.AddForce(new Vector2(0f, jumpForce), ForceMode2D.Impulse);
        // Off the floor from now, not from the next physics step: two taps before it are one jump.
        isGround = false;
    }

    public void OnCollisionEnter2D(Collider2D other)
    {
        if (other.GameObject.CompareTag(GroundTag))
        {
            isGround = true;
        }
    }

    public void OnCollisionExit2D(Collider2D other)
    {
        if (other.GameObject.CompareTag(GroundTag))
        {
            isGround = false;
        }
    }

    public void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Name == RightZone)
        {
            // Runs on past the zone for a second, then comes round again from the left.
            backToStartIn = Pause;
        }
        else if (other.Name == CounterZone)
        {
            miniGameUI?.AddJumpCounter();
        }
    }

    private void ToStart()
    {
        if (sheep is not null && left is not null)
        {
            Vector3 start = left.Transform.Position;
            sheep.Position = new Vector2(start.X, start.Y);
        }
    }
}
