using System.Numerics;

namespace Engine;

/// <summary>
/// Placement of a scene object in 2D: local position, rotation about z in degrees and scale,
/// relative to the parent. World values are derived and cached; setting a world value writes the
/// matching local value. Children are kept in order (sibling order is drawing order for UI).
/// </summary>
public class Transform
{
    private readonly List<Transform> _children = new();
    private Vector2 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private Matrix3x2 _localToWorld = Matrix3x2.Identity;
    private Matrix3x2 _worldToLocal = Matrix3x2.Identity;
    private bool _worldDirty = true;
    private bool _inverseDirty = true;

    internal Transform(GameObject owner)
    {
        GameObject = owner;
    }

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public int ChildCount => _children.Count;

    public Transform GetChild(int index) => _children[index];

    /// <summary>The children in order. Do not change the hierarchy while enumerating it.</summary>
    public ReadOnlyListView<Transform> Children => new(_children);

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent is not null)
                t = t.Parent;
            return t;
        }
    }

    /// <summary>
    /// Set whenever this transform or one of its ancestors moves; cleared by whoever consumes it
    /// (the physics layer uses it to tell a body moved by code from one moved by the solver).
    /// </summary>
    public bool HasChanged { get; set; } = true;

    /// <summary>Incremented on every change of the world placement (own or inherited).</summary>
    public int Version { get; private set; }

    public Vector2 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Local rotation about z in degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; MarkDirty(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector2 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees: the sum of the rotations up the chain.</summary>
    public float Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation + _localRotation;
        set => LocalRotation = Parent is null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector2 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>The local +x axis in world space, unit length. Setting it turns the object.</summary>
    public Vector2 Right
    {
        get => Mathf.Direction(Rotation);
        set => Rotation = Mathf.Angle(value);
    }

    /// <summary>The local +y axis in world space, unit length. Setting it turns the object.</summary>
    public Vector2 Up
    {
        get => Mathf.Direction(Rotation + 90f);
        set => Rotation = Mathf.Angle(value) - 90f;
    }

    public Matrix3x2 LocalToWorld
    {
        get
        {
            if (_worldDirty)
                RecomputeWorld();
            return _localToWorld;
        }
    }

    public Matrix3x2 WorldToLocal
    {
        get
        {
            if (_worldDirty)
                RecomputeWorld();
            if (_inverseDirty)
            {
                Matrix3x2.Invert(_localToWorld, out _worldToLocal);
                _inverseDirty = false;
            }
            return _worldToLocal;
        }
    }

    public void SetLocalPositionAndRotation(Vector2 position, float rotationDegrees)
    {
        _localPosition = position;
        _localRotation = rotationDegrees;
        MarkDirty();
    }

    public void SetPositionAndRotation(Vector2 position, float rotationDegrees)
    {
        Position = position;
        Rotation = rotationDegrees;
    }

    public void Translate(Vector2 worldDelta) => Position += worldDelta;

    public void Rotate(float degrees) => LocalRotation += degrees;

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world) => Vector2.Transform(world, WorldToLocal);

    /// <summary>Rotates a local direction into world space (scale ignored).</summary>
    public Vector2 TransformDirection(Vector2 local) => Mathf.Rotate(local, Rotation);

    public Vector2 InverseTransformDirection(Vector2 world) => Mathf.Rotate(world, -Rotation);

    /// <summary>Transforms a local vector into world space, scale included, translation not.</summary>
    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public Vector2 InverseTransformVector(Vector2 world) => Vector2.TransformNormal(world, WorldToLocal);

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene?.IndexOfRoot(GameObject) ?? 0 : Parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (Parent is null)
        {
            GameObject.Scene?.MoveRoot(GameObject, index);
            return;
        }
        var list = Parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.Parent)
        {
            if (ReferenceEquals(t, other))
                return true;
        }
        return false;
    }

    /// <summary>
    /// Reparents this transform. With <paramref name="worldPositionStays"/> the world pose is kept
    /// (local values are recomputed); without it the local values are kept and the world pose
    /// follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent))
            return;
        EngineContext.ThrowIfGone(GameObject, "reparent");
        if (parent is not null)
            EngineContext.ThrowIfGone(parent.GameObject, "parent an object under");
        if (parent is not null && parent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot parent '{GameObject.Name}' under its own descendant '{parent.GameObject.Name}'.");

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        GameObject.Context.Reparent(GameObject, parent);

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(
                parentScale.X != 0 ? worldScale.X / parentScale.X : 0,
                parentScale.Y != 0 ? worldScale.Y / parentScale.Y : 0);
            _localRotation = parent is null ? worldRot : worldRot - parent.Rotation;
            _localPosition = parent is null ? worldPos : parent.InverseTransformPoint(worldPos);
        }
        MarkDirty();
    }

    /// <summary>Depth-first pre-order search of the descendants for the first one named <paramref name="name"/>.</summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
                return child;
            var hit = child.Find(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    /// <summary>
    /// The descendant named <paramref name="name"/>: the direct children are tried first (first
    /// match wins); only then is each child's subtree searched the same way, in order.
    /// </summary>
    public Transform? FindDeepChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.GameObject.Name == name)
                return child;
        }
        foreach (var child in _children)
        {
            var hit = child.FindDeepChild(name);
            if (hit is not null)
                return hit;
        }
        return null;
    }

    internal void AttachChild(Transform child, int index = int.MaxValue)
    {
        child.Parent = this;
        _children.Insert(Math.Clamp(index, 0, _children.Count), child);
        child.MarkDirty();
    }

    internal void DetachChild(Transform child)
    {
        _children.Remove(child);
        child.Parent = null;
        child.MarkDirty();
    }

    internal void MarkDirty()
    {
        _worldDirty = true;
        _inverseDirty = true;
        HasChanged = true;
        Version++;
        foreach (var c in _children)
            c.MarkDirty();
        OnPlacementChanged();
    }

    /// <summary>Called when the world placement becomes stale; rect transforms refresh their layout.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    private void RecomputeWorld()
    {
        var (s, c) = MathF.SinCos(_localRotation * Mathf.Deg2Rad);
        var local = new Matrix3x2(
            c * _localScale.X, s * _localScale.X,
            -s * _localScale.Y, c * _localScale.Y,
            _localPosition.X, _localPosition.Y);
        _localToWorld = Parent is null ? local : local * Parent.LocalToWorld;
        _worldDirty = false;
        _inverseDirty = true;
    }
}
