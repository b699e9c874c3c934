using System.Numerics;

namespace Mossling.Engine.Physics;

/// <summary>A 2D shape on an object that ray casts and overlaps can find.</summary>
public abstract class Collider2D : Component
{
    public Vector2 Offset { get; set; }

    /// <summary>Triggers report overlaps but do not block bodies.</summary>
    public bool IsTrigger { get; set; }

    protected internal override void OnEnable() => Engine.Physics.Register(this);

    protected internal override void OnDisable() => Engine.Physics.Unregister(this);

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
}

public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    protected override bool ContainsLocal(Vector2 p) => p.LengthSquared() <= Radius * Radius;
}
