using System.Numerics;

namespace Mossling.Engine.Physics;

/// <summary>How a push changes a body: spread over the next step, or at once.</summary>
public enum ForceMode2D
{
    /// <summary>A force in newtons acting through the next physics step.</summary>
    Force,

    /// <summary>An instantaneous push: the velocity changes now by impulse / mass.</summary>
    Impulse,
}

/// <summary>
/// A body moved by the engine's physics step: gravity and forces change its velocity, the
/// velocity its place, and solid colliders without a body of their own stop it. The colliders on
/// its own object move with it. The physics place is its own; the transform follows it after each
/// step, and with <see cref="Interpolate"/> it is drawn between the last two steps, so a body
/// moves smoothly at any frame rate although the step is 0.02 s. Moving the transform from
/// outside (or setting <see cref="Position"/>) carries the body there at once.
/// </summary>
public sealed class Rigidbody2D : Component
{
    private Vector2 position;
    private Vector2 previous;
    private Vector2 force;
    private Vector3 written;
    private bool placed;

    public Vector2 Velocity { get; set; }

    /// <summary>Multiplies the world's gravity for this body; 0 floats, below 0 rises.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Mass { get; set; } = 1f;

    /// <summary>How quickly the body loses speed by itself, per second (0: never).</summary>
    public float LinearDrag { get; set; }

    /// <summary>Whether the drawn place blends the last two steps (smooth) or jumps from step to step.</summary>
    public bool Interpolate { get; set; } = true;

    /// <summary>The body's place in the physics world; setting it moves the body there at once, without blending.</summary>
    public Vector2 Position
    {
        get
        {
            if (placed && Transform.LocalPosition == written)
            {
                return position;
            }
            // Moved from outside: the physics takes the body there when it next looks.
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            position = value;
            previous = value;
            placed = true;
            WriteTransform(value);
        }
    }

    public void AddForce(Vector2 amount, ForceMode2D mode = ForceMode2D.Force)
    {
        float mass = Mass > 0f ? Mass : 1f;
        if (mode == ForceMode2D.Impulse)
        {
            Velocity += amount / mass;
        }
        else
        {
            force += amount;
        }
    }

    protected internal override void OnEnable()
    {
        placed = false;
        SyncFromTransform();
        previous = position;
        Engine.Physics.Register(this);
    }

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>Takes the transform's place when something other than the physics moved it.</summary>
    internal void SyncFromTransform()
    {
        if (placed && Transform.LocalPosition == written)
        {
            return;
        }
        Vector3 p = Transform.Position;
        position = new Vector2(p.X, p.Y);
        previous = position;
        written = Transform.LocalPosition;
        placed = true;
    }

    /// <summary>One step of velocity and place; the solver then moves the place out of solid colliders.</summary>
    internal void Integrate(Vector2 gravity, float dt)
    {
        SyncFromTransform();
        previous = position;
        float mass = Mass > 0f ? Mass : 1f;
        Velocity += (gravity * GravityScale + force / mass) * dt;
        if (LinearDrag > 0f)
        {
            Velocity /= 1f + LinearDrag * dt;
        }
        force = Vector2.Zero;
        position += Velocity * dt;
    }

    internal void MoveBy(Vector2 offset) => position += offset;

    internal Vector2 PhysicsPosition => position;

    /// <summary>Puts the transform where the body is drawn: <paramref name="blend"/> of the way from the last step's place to this one's.</summary>
    internal void Present(float blend)
    {
        SyncFromTransform();
        WriteTransform(Interpolate ? Vector2.Lerp(previous, position, blend) : position);
    }

    private void WriteTransform(Vector2 at)
    {
        Vector3 p = Transform.Position;
        Transform.Position = new Vector3(at, p.Z);
        written = Transform.LocalPosition;
    }
}
