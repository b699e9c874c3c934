using System.Numerics;

namespace Mossling.Engine.Physics;

/// <summary>A 2D shape on an object that ray casts and overlaps can find.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report overlaps but do not block bodies.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The physics layer (0 to 31), for queries that look at some layers only; see <see cref="Physics2D.NameToLayer"/>.</summary>
    public int Layer { get; set; }

    /// <summary>The body on the same object that carries this shape, or null for a shape that stays put.</summary>
    public Rigidbody2D? AttachedBody { get; internal set; }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

    /// <summary>
    /// The shape's box in the world, unrotated: a shape on a body sits at the body's physics
    /// place, others at their transform. Bodies are solved and overlapped by these boxes.
    /// </summary>
    public void GetBounds(out Vector2 min, out Vector2 max)
    {
        Vector3 scale = Transform.LossyScale;
        var abs = new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        Vector2 origin;
        if (AttachedBody is { } body)
        {
            origin = body.PhysicsPosition;
        }
        else
        {
            Vector3 p = Transform.Position;
            origin = new Vector2(p.X, p.Y);
        }
        Vector2 centre = origin + Offset * new Vector2(scale.X, scale.Y);
        Vector2 half = HalfExtents(abs);
        min = centre - half;
        max = centre + half;
    }

    protected abstract Vector2 HalfExtents(Vector2 absScale);

    /// <summary>Whether a world point lies inside the shape (honouring the transform's scale and rotation).</summary>
    public bool OverlapPoint(Vector2 worldPoint)
    {
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out Matrix4x4 inverse))
        {
            return false;
        }
        Vector3 local = Vector3.Transform(new Vector3(worldPoint, 0f), inverse);
        return ContainsLocal(new Vector2(local.X, local.Y) - Offset);
    }

    protected abstract bool ContainsLocal(Vector2 point);
}

public sealed class BoxCollider2D : Collider2D
{
    public Vector2 Size { get; set; } = Vector2.One;

    protected override bool ContainsLocal(Vector2 p) => MathF.Abs(p.X) <= Size.X / 2f && MathF.Abs(p.Y) <= Size.Y / 2f;

    protected override Vector2 HalfExtents(Vector2 absScale) => Size * absScale / 2f;
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;

    protected override Vector2 HalfExtents(Vector2 absScale) => new(Radius * MathF.Max(absScale.X, absScale.Y));
}
