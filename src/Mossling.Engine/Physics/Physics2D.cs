using System.Numerics;
using Mossling.Engine.Graphics;

namespace Mossling.Engine.Physics;

/// <summary>What a ray cast hit: the collider and the point.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point)
{
    public bool Hit => Collider is not null;
}

/// <summary>
/// The engine's 2D physics queries. A ray with zero direction (a tap from the camera) hits the
/// colliders under its origin; the first hit is the one drawn on top (higher sorting order of the
/// object's sprite, then the later-enabled collider).
/// </summary>
public sealed class Physics2D
{
    private readonly List<Collider2D> colliders = new();

    internal Physics2D()
    {
    }

    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal void Register(Collider2D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
    }

    internal void Unregister(Collider2D collider) => colliders.Remove(collider);

    public RaycastHit2D Raycast(Ray2D ray, float distance = float.PositiveInfinity)
    {
        if (ray.Direction == Vector2.Zero)
        {
            return new RaycastHit2D(OverlapPoint(ray.Origin), ray.Origin);
        }
        // Step along the ray; our shapes are large next to the step, and taps use the zero-direction form.
        Vector2 dir = Vector2.Normalize(ray.Direction);
        float limit = float.IsInfinity(distance) ? 100f : distance;
        const float step = 0.02f;
        for (float d = 0f; d <= limit; d += step)
        {
            Vector2 p = ray.Origin + dir * d;
            Collider2D? hit = OverlapPoint(p);
            if (hit is not null)
            {
                return new RaycastHit2D(hit, p);
            }
        }
        return default;
    }

    /// <summary>The topmost collider under a world point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 worldPoint)
    {
        Collider2D? best = null;
        int bestOrder = int.MinValue;
        for (int i = colliders.Count - 1; i >= 0; i--)
        {
            Collider2D c = colliders[i];
            if (!c.IsActiveAndEnabled || !c.OverlapPoint(worldPoint))
            {
                continue;
            }
            int order = c.GetComponent<SpriteRenderer>()?.SortingOrder ?? 0;
            if (best is null || order > bestOrder)
            {
                best = c;
                bestOrder = order;
            }
        }
        return best;
    }
}
