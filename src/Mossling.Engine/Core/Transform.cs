using System.Numerics;

namespace Mossling.Engine;

/// <summary>
/// Position, rotation (degrees about each axis; only z turns a 2D drawing) and scale relative to
/// the parent, plus the ordered list of children. Sibling order is draw order.
/// </summary>
public class Transform : Component
{
    private List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    public Transform GetChild(int index) => children[index];

    /// <summary>Children in sibling order; do not modify while iterating.</summary>
    public IReadOnlyList<Transform> Children => children;

    public virtual Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Vector3 LocalEulerAngles { get; set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>Maps local coordinates to the parent's.</summary>
    /// <remarks>
    /// Kept from the last call while position, turn and scale are unchanged: every frame asks for
    /// the matrices of still objects many times, and the turn costs a sine and a cosine each.
    /// The inputs start as the identity's, so the first call agrees with them.
    /// </remarks>
    public Matrix4x4 LocalMatrix
    {
        get
        {
            Vector3 position = LocalPosition;
            Vector3 euler = LocalEulerAngles;
            Vector3 scale = LocalScale;
            if (position != matrixPosition || euler != matrixEuler || scale != matrixScale)
            {
                Vector3 e = euler * (MathF.PI / 180f);
                localMatrix = Matrix4x4.CreateScale(scale)
                    * Matrix4x4.CreateFromYawPitchRoll(e.Y, e.X, e.Z)
                    * Matrix4x4.CreateTranslation(position);
                matrixPosition = position;
                matrixEuler = euler;
                matrixScale = scale;
            }
            return localMatrix;
        }
    }

    private Matrix4x4 localMatrix = Matrix4x4.Identity;
    private Vector3 matrixPosition;
    private Vector3 matrixEuler;
    private Vector3 matrixScale = Vector3.One;

    /// <summary>Maps local coordinates to the world (for UI: the stage).</summary>
    public Matrix4x4 LocalToWorld => parent is null ? LocalMatrix : LocalMatrix * parent.LocalToWorld;

    public Vector3 Position
    {
        get => Vector3.Transform(Vector3.Zero, LocalToWorld);
        set
        {
            if (parent is null)
            {
                LocalPosition = value;
                return;
            }
            Matrix4x4.Invert(parent.LocalToWorld, out Matrix4x4 inverse);
            LocalPosition = Vector3.Transform(value, inverse);
        }
    }

    public Vector3 LossyScale => parent is null ? LocalScale : LocalScale * parent.LossyScale;

    public Vector3 Up => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, WorldRotationMatrix));

    public Vector3 Right => Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, WorldRotationMatrix));

    private Matrix4x4 WorldRotationMatrix
    {
        get
        {
            Vector3 e = LocalEulerAngles * (MathF.PI / 180f);
            Matrix4x4 own = Matrix4x4.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
            return parent is null ? own : own * parent.WorldRotationMatrix;
        }
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent)
        {
            return;
        }
        for (Transform? t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException($"\"{Name}\" cannot become a child of its own descendant.");
            }
        }
        Vector3 world = Position;
        Detach();
        GameObject go = GameObject;
        if (newParent is null)
        {
            var scene = go.Scene ?? Engine.Scenes.ActiveScene;
            scene?.AddRoot(go);
            // The whole subtree moves with it (a part taken out of a template has no scene yet).
            Engine.Scenes.MoveTree(go, scene);
        }
        else
        {
            AttachTo(newParent, -1);
            Engine.Scenes.MoveTree(go, newParent.GameObject.Scene);
        }
        if (worldPositionStays)
        {
            Position = world;
        }
        bool parentActive = parent?.GameObject.ActiveInHierarchy ?? true;
        Engine.Lifecycle.ApplyHierarchyActive(go, parentActive && go.ActiveSelf);
    }

    internal void AttachTo(Transform newParent, int index)
    {
        parent = newParent;
        if (index < 0 || index > newParent.children.Count)
        {
            newParent.children.Add(this);
        }
        else
        {
            newParent.children.Insert(index, this);
        }
    }

    internal void Detach()
    {
        if (parent is not null)
        {
            parent.children.Remove(this);
            parent = null;
        }
        else
        {
            GameObject.Scene?.RemoveRoot(GameObject);
        }
    }

    public int GetSiblingIndex()
    {
        if (parent is not null)
        {
            return parent.children.IndexOf(this);
        }
        return GameObject.Scene?.RootIndexOf(GameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parent is null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        parent.children.Remove(this);
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a child name or a "a/b/c" path.</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (string part in path.Split('/'))
        {
            Transform? next = null;
            foreach (Transform child in current.children)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null)
            {
                return null;
            }
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of the whole subtree for an object with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (Transform child in children)
        {
            if (child.GameObject.Name == name)
            {
                return child;
            }
            Transform? found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    internal void CopyPoseFrom(Transform other)
    {
        localPosition = other.localPosition;
        LocalScale = other.LocalScale;
        LocalEulerAngles = other.LocalEulerAngles;
    }

    /// <summary>A shallow clone shares the original's child list; give it its own, empty.</summary>
    internal void ClearChildrenForCloneSafe()
    {
        children = new List<Transform>();
        parent = null;
    }

    internal List<Transform> ChildList => children;
}
