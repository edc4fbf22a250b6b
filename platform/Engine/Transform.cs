using System.Numerics;

namespace Dumbwaiter.Engine;

/// <summary>
/// Placement in the parent's space and the object's place in the hierarchy. Units are canvas
/// pixels with y up. Positions compose by the parents' scale; rotations are visual only
/// (y = turned around, z = in-plane) and do not move children.
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root
    {
        get
        {
            Transform t = this;
            while (t.Parent is not null)
            {
                t = t.Parent;
            }

            return t;
        }
    }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    public virtual Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    public Vector3 LocalEulerAngles { get; set; }

    /// <summary>
    /// Counts the changes a layout of the children depends on: this rectangle's placement, a
    /// child's placement, activity or life, and the children's list and order.
    /// </summary>
    internal int LayoutVersion { get; private set; }

    public Vector3 LocalScale { get; set; } = Vector3.One;

    /// <summary>World position: the parent's world position plus the local position in the parent's scale.</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent is null)
            {
                return LocalPosition;
            }

            Parent.GetWorldPlacement(out Vector3 position, out Vector3 scale);
            return position + (scale * LocalPosition);
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
                return;
            }

            Parent.GetWorldPlacement(out Vector3 position, out Vector3 scale);
            LocalPosition = SafeDivide(value - position, scale);
        }
    }

    public Vector3 LossyScale => Parent is null ? LocalScale : Parent.LossyScale * LocalScale;

    /// <summary>
    /// <see cref="Position"/> and <see cref="LossyScale"/> in one walk up the hierarchy, with the
    /// same sums in the same order (reading them apart walks up once per level for the scale).
    /// </summary>
    internal void GetWorldPlacement(out Vector3 position, out Vector3 scale)
    {
        if (Parent is null)
        {
            position = LocalPosition;
            scale = LocalScale;
            return;
        }

        Parent.GetWorldPlacement(out Vector3 parentPosition, out Vector3 parentScale);
        position = parentPosition + (parentScale * LocalPosition);
        scale = parentScale * LocalScale;
    }

    /// <summary>Sum of the in-plane rotations up the hierarchy, in degrees.</summary>
    public float WorldRotationZ => LocalEulerAngles.Z + (Parent?.WorldRotationZ ?? 0f);

    /// <summary>True when an odd number of turn-arounds (y ≈ 180°) or negative x scales lie on the path to the root.</summary>
    public bool IsMirrored
    {
        get
        {
            bool own = MathF.Cos(LocalEulerAngles.Y * MathF.PI / 180f) < 0f;
            own ^= LocalScale.X < 0f;
            return Parent is null ? own : own ^ Parent.IsMirrored;
        }
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent)
        {
            return;
        }

        for (Transform? p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of its own descendant.");
            }
        }

        Vector3 world = Position;
        bool wasActive = GameObject.ActiveInHierarchy;
        Detach();
        if (parent is null)
        {
            GameObject.Scene = World.SceneForNewRoot;
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            AttachTo(parent, -1);
        }

        if (worldPositionStays)
        {
            Position = world;
        }

        bool isActive = GameObject.ActiveInHierarchy;
        if (wasActive != isActive)
        {
            World.HierarchyActiveChanged(GameObject, isActive);
        }
    }

    internal void AttachTo(Transform parent, int index)
    {
        Parent = parent;
        parent.LayoutVersion++;
        OnParentChanged();
        if (index < 0 || index > parent._children.Count)
        {
            parent._children.Add(this);
        }
        else
        {
            parent._children.Insert(index, this);
        }
    }

    internal void Detach()
    {
        if (Parent is not null)
        {
            Parent._children.Remove(this);
            Parent.LayoutVersion++;
            Parent = null;
            OnParentChanged();
        }
        else
        {
            GameObject.Scene.RemoveRoot(GameObject);
        }
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.IndexOfRoot(GameObject) : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene.MoveRoot(GameObject, index);
            return;
        }

        List<Transform> siblings = Parent._children;
        Parent.LayoutVersion++;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path "A/B".</summary>
    public Transform? Find(string name)
    {
        int slash = name.IndexOf('/', StringComparison.Ordinal);
        if (slash >= 0)
        {
            return Find(name[..slash])?.Find(name[(slash + 1)..]);
        }

        foreach (Transform child in _children)
        {
            if (child.GameObject.Name == name && child.GameObject.IsAlive)
            {
                return child;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (Transform? t = this; t is not null; t = t.Parent)
        {
            if (t == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Rotates about the vertical axis (a figure turning around).</summary>
    public void RotateY(float degrees) => LocalEulerAngles = LocalEulerAngles with { Y = (LocalEulerAngles.Y + degrees) % 360f };

    /// <summary>Called after the parent changed, before the new parent lists this transform.</summary>
    protected virtual void OnParentChanged()
    {
    }

    internal void RemoveDeadChildren()
    {
        if (_children.RemoveAll(c => !c.GameObject.IsAlive) > 0)
        {
            LayoutVersion++;
        }
    }

    /// <summary>This transform's placement, activity or life changed.</summary>
    internal void PlacementChanged()
    {
        LayoutVersion++;
        if (Parent is not null)
        {
            Parent.LayoutVersion++;
        }
    }

    private static Vector3 SafeDivide(Vector3 v, Vector3 s) =>
        new(s.X == 0 ? 0 : v.X / s.X, s.Y == 0 ? 0 : v.Y / s.Y, s.Z == 0 ? 0 : v.Z / s.Z);
}
