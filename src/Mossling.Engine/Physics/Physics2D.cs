using System.Numerics;
using Mossling.Engine.Graphics;

namespace Mossling.Engine.Physics;

/// <summary>What a ray cast hit: the collider, the point and how far along the ray it lies.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, float Distance = 0f)
{
    public bool Hit => Collider is not null;
}

/// <summary>
/// The engine's 2D physics: queries (ray casts, points) and the fixed step that moves bodies.
/// A ray with zero direction (a tap from the camera) hits the colliders under its origin; the
/// first hit is the one drawn on top (higher sorting order of the object's sprite, then the
/// later-enabled collider).
///
/// One step: every body integrates gravity, forces and velocity; a body's solid shapes are then
/// pushed out of the solid shapes that have no body (floors, walls), along the shallower axis,
/// losing the velocity that pointed into them; last, touching and overlapping pairs are compared
/// with the last step's and reported on both objects as enter, stay (triggers) and exit.
/// Bodies do not collide with each other. A step allocates nothing once its lists have grown.
/// </summary>
public sealed class Physics2D
{
    /// <summary>How close a body's shape must come to a solid one to count as touching it.</summary>
    public const float ContactSkin = 0.01f;

    public const int AllLayers = -1;

    private readonly List<Collider2D> colliders = new();
    private readonly List<Rigidbody2D> bodies = new();
    private readonly Dictionary<string, int> layers = new() { ["Default"] = 0 };
    private List<Contact> contacts = new();
    private List<Contact> lastContacts = new();
    private readonly List<ContactEvent> events = new();

    internal Physics2D()
    {
    }

    /// <summary>World units per second squared; bodies scale it by their own gravity scale.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    public IReadOnlyList<Collider2D> Colliders => colliders;

    public IReadOnlyList<Rigidbody2D> Bodies => bodies;

    /// <summary>The number of a named layer, given out on first use (up to 31 names besides "Default"); -1 when none is left.</summary>
    public int NameToLayer(string name)
    {
        if (layers.TryGetValue(name, out int layer))
        {
            return layer;
        }
        if (layers.Count >= 32)
        {
            return -1;
        }
        layer = layers.Count;
        layers[name] = layer;
        return layer;
    }

    /// <summary>A mask of the named layers, for the queries that take one.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (string name in names)
        {
            int layer = NameToLayer(name);
            if (layer >= 0)
            {
                mask |= 1 << layer;
            }
        }
        return mask;
    }

    internal void Register(Collider2D collider)
    {
        if (!colliders.Contains(collider))
        {
            colliders.Add(collider);
        }
        collider.AttachedBody = collider.GetComponent<Rigidbody2D>() is { IsActiveAndEnabled: true } body ? body : null;
    }

    internal void Unregister(Collider2D collider) => colliders.Remove(collider);

    internal void Register(Rigidbody2D body)
    {
        if (!bodies.Contains(body))
        {
            bodies.Add(body);
        }
        AttachShapes(body, body);
    }

    internal void Unregister(Rigidbody2D body)
    {
        bodies.Remove(body);
        AttachShapes(body, null);
    }

    private static void AttachShapes(Rigidbody2D body, Rigidbody2D? to)
    {
        IReadOnlyList<Component> components = body.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider2D shape)
            {
                shape.AttachedBody = to;
            }
        }
    }

    // --- Queries ----------------------------------------------------------------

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
                return new RaycastHit2D(hit, p, d);
            }
        }
        return default;
    }

    /// <summary>
    /// The nearest collider of the masked layers that a ray through the world (a camera's view
    /// ray) meets in the plane of its object, no farther than <paramref name="distance"/> from
    /// the ray's origin.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Ray ray, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        float length = ray.Direction.Length();
        if (length <= 0f || ray.Direction.Z == 0f)
        {
            return default;
        }
        RaycastHit2D best = default;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D c = colliders[i];
            if (!c.IsActiveAndEnabled || (layerMask & (1 << c.Layer)) == 0)
            {
                continue;
            }
            float t = (c.Transform.Position.Z - ray.Origin.Z) / ray.Direction.Z;
            float along = t * length;
            if (t < 0f || along > distance || (best.Hit && along >= best.Distance))
            {
                continue;
            }
            Vector3 at = ray.Origin + ray.Direction * t;
            var point = new Vector2(at.X, at.Y);
            if (c.OverlapPoint(point))
            {
                best = new RaycastHit2D(c, point, along);
            }
        }
        return best;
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

    // --- The step ---------------------------------------------------------------

    /// <summary>Moves every body by one step of <paramref name="dt"/> seconds and reports the contacts that began or ended.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody2D body = bodies[i];
            if (!body.IsActiveAndEnabled)
            {
                continue;
            }
            body.Integrate(Gravity, dt);
            Solve(body);
        }
        (lastContacts, contacts) = (contacts, lastContacts);
        contacts.Clear();
        FindContacts();
        Compare();
        Dispatch();
    }

    /// <summary>Puts each body's transform where it is drawn, <paramref name="blend"/> of a step past its last step's place.</summary>
    internal void Present(float blend)
    {
        blend = Math.Clamp(blend, 0f, 1f);
        for (int i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsActiveAndEnabled)
            {
                bodies[i].Present(blend);
            }
        }
    }

    private static bool IsSolidGround(Collider2D c) => c.AttachedBody is null && !c.IsTrigger && c.IsActiveAndEnabled;

    private void Solve(Rigidbody2D body)
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D own = colliders[i];
            if (own.AttachedBody != body || own.IsTrigger || !own.IsActiveAndEnabled)
            {
                continue;
            }
            for (int j = 0; j < colliders.Count; j++)
            {
                Collider2D solid = colliders[j];
                if (!IsSolidGround(solid))
                {
                    continue;
                }
                own.GetBounds(out Vector2 aMin, out Vector2 aMax);
                solid.GetBounds(out Vector2 bMin, out Vector2 bMax);
                float right = bMax.X - aMin.X;
                float left = aMax.X - bMin.X;
                float up = bMax.Y - aMin.Y;
                float down = aMax.Y - bMin.Y;
                if (right <= 0f || left <= 0f || up <= 0f || down <= 0f)
                {
                    continue;
                }
                float pushX = right < left ? right : -left;
                float pushY = up < down ? up : -down;
                Vector2 v = body.Velocity;
                if (MathF.Abs(pushY) <= MathF.Abs(pushX))
                {
                    body.MoveBy(new Vector2(0f, pushY));
                    if (v.Y * pushY < 0f)
                    {
                        body.Velocity = v with { Y = 0f };
                    }
                }
                else
                {
                    body.MoveBy(new Vector2(pushX, 0f));
                    if (v.X * pushX < 0f)
                    {
                        body.Velocity = v with { X = 0f };
                    }
                }
            }
        }
    }

    private void FindContacts()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider2D a = colliders[i];
            if (a.AttachedBody is not { } body || !body.IsActiveAndEnabled || !a.IsActiveAndEnabled)
            {
                continue;
            }
            a.GetBounds(out Vector2 aMin, out Vector2 aMax);
            for (int j = 0; j < colliders.Count; j++)
            {
                Collider2D b = colliders[j];
                if (b.AttachedBody == body || !b.IsActiveAndEnabled)
                {
                    continue;
                }
                bool trigger = a.IsTrigger || b.IsTrigger;
                if (!trigger && b.AttachedBody is not null)
                {
                    continue;
                }
                // A shape on another body meets a trigger only once, from the lower-listed side.
                if (trigger && b.AttachedBody is not null && j < i)
                {
                    continue;
                }
                b.GetBounds(out Vector2 bMin, out Vector2 bMax);
                float skin = trigger ? 0f : ContactSkin;
                if (aMin.X < bMax.X + skin && bMin.X < aMax.X + skin && aMin.Y < bMax.Y + skin && bMin.Y < aMax.Y + skin)
                {
                    contacts.Add(new Contact(a, b, trigger));
                }
            }
        }
    }

    private void Compare()
    {
        events.Clear();
        for (int i = 0; i < contacts.Count; i++)
        {
            Contact c = contacts[i];
            bool before = lastContacts.Contains(c);
            if (!before)
            {
                events.Add(new ContactEvent(c, ContactPhase.Enter));
            }
            else if (c.Trigger)
            {
                events.Add(new ContactEvent(c, ContactPhase.Stay));
            }
        }
        for (int i = 0; i < lastContacts.Count; i++)
        {
            if (!contacts.Contains(lastContacts[i]))
            {
                events.Add(new ContactEvent(lastContacts[i], ContactPhase.Exit));
            }
        }
    }

    private void Dispatch()
    {
        // Indexed, not enumerated: a handler may start another body moving, which never adds events now.
        for (int i = 0; i < events.Count; i++)
        {
            ContactEvent e = events[i];
            Tell(e.Contact.A, e.Contact.B, e);
            Tell(e.Contact.B, e.Contact.A, e);
        }
        events.Clear();
    }

    /// <summary>Tells the components of <paramref name="self"/>'s object that are still running about <paramref name="other"/>.</summary>
    private static void Tell(Collider2D self, Collider2D other, ContactEvent e)
    {
        GameObject go = self.GameObject;
        if (go.IsDestroyed || !go.ActiveInHierarchy)
        {
            return;
        }
        IReadOnlyList<Component> components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            try
            {
                if (e.Contact.Trigger && c is ITriggerHandler2D t)
                {
                    switch (e.Phase)
                    {
                        case ContactPhase.Enter: t.OnTriggerEnter2D(other); break;
                        case ContactPhase.Stay: t.OnTriggerStay2D(other); break;
                        default: t.OnTriggerExit2D(other); break;
                    }
                }
                else if (!e.Contact.Trigger && c is ICollisionHandler2D h)
                {
                    if (e.Phase == ContactPhase.Enter)
                    {
                        h.OnCollisionEnter2D(other);
                    }
                    else
                    {
                        h.OnCollisionExit2D(other);
                    }
                }
            }
            catch (Exception ex)
            {
                c.Engine.ReportException(c, ex);
            }
        }
    }

    private readonly record struct Contact(Collider2D A, Collider2D B, bool Trigger);

    private enum ContactPhase
    {
        Enter,
        Stay,
        Exit,
    }

    private readonly record struct ContactEvent(Contact Contact, ContactPhase Phase);
}

/// <summary>Told when a body's solid shape starts and stops touching a solid shape (or the other way round).</summary>
public interface ICollisionHandler2D
{
    void OnCollisionEnter2D(Collider2D other);

    void OnCollisionExit2D(Collider2D other) { }
}

/// <summary>Told when a shape enters, stays in (each step) and leaves a trigger, or a trigger meets a shape.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerStay2D(Collider2D other) { }

    void OnTriggerExit2D(Collider2D other) { }
}
