using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Engine.Physics;

/// <summary>
/// Base of the 2D colliders. A collider belongs to the nearest <see cref="Rigidbody2D"/> on its own
/// object or an ancestor (its shape placed by its transform relative to that body); with none, it
/// gets a static body of its own at its object's pose. The transform's scale applies to the shape.
/// <para>The public fields are settings: change them at any time and the collider follows at the
/// next physics step (a changed shape, offset, trigger flag or density rebuilds it; friction and
/// bounciness are updated in place). The collider takes part in physics while it is enabled on an
/// active object; it joins the world before the next step or query.</para>
/// </summary>
public abstract class Collider2D : Component
{
    /// <summary>A trigger reports enter/exit instead of contacts and does not push anything.</summary>
    public bool IsTrigger;

    /// <summary>
    /// For a trigger that acts on the motion of what enters it (it turns or moves it): a fast body
    /// that would cross it and strike something solid within one step is held inside it until the
    /// entry is reported, so the trigger sees the body as it arrived rather than after its bounce.
    /// </summary>
    public bool HoldsFastBodies;

    /// <summary>Coulomb friction; two colliders combine as the square root of the product.</summary>
    public float Friction = 0.4f;

    /// <summary>Restitution, 0 (no bounce) to 1 (fully elastic); two colliders combine as the larger.</summary>
    public float Bounciness;

    /// <summary>Mass per square unit, used when the body computes its mass from its colliders. Triggers add no mass.</summary>
    public float Density = 1f;

    /// <summary>Centre of the shape in the collider's local space.</summary>
    public Vector2 Offset;

    internal int _id;
    internal PhysicsBody? _owner;
    internal readonly List<Fixture> _fixtures = new();
    // sized ahead, so the first rebuild or switch-off of a collider in play makes nothing new
    internal readonly List<Fixture> _spareFixtures = new(1);
    internal bool _pendingAttach;
    internal int _queryStamp;
    internal int _queryIndex;

    // what the current fixtures were built from
    internal int _builtLayer = -1;
    internal bool _builtTrigger;
    internal float _builtFriction;
    internal float _builtBounciness;
    internal float _builtDensity;
    internal Vector2 _builtOffset;
    internal Matrix3x2 _builtPose;
    internal int _checkedVersion = int.MinValue;

    // colliders this one never meets (PhysicsWorld.IgnoreCollision), both sides listed
    internal List<Collider2D>? _ignoredColliders;

    /// <summary>The body this collider is attached to, or null when it has an implicit static body (or none yet).</summary>
    public Rigidbody2D? AttachedRigidbody => _owner?.Rigidbody;

    /// <summary>True while this collider touches (or, for triggers, overlaps) <paramref name="other"/>, as of the last step.</summary>
    public bool IsTouching(Collider2D other) => _id != 0 && other._id != 0 && Engine.Physics.IsTouching(this, other);

    /// <summary>Whether a world point lies inside this collider's shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        Engine.Physics.FlushPending();
        var p = point.ToAether();
        foreach (var f in _fixtures)
        {
            if (f.TestPoint(ref p))
                return true;
        }
        return false;
    }

    /// <summary>The world-space box around the collider's shape; false when it has none.</summary>
    public bool TryGetBounds(out Vector2 min, out Vector2 max)
    {
        Engine.Physics.FlushPending();
        min = max = Vector2.Zero;
        if (_owner is null || _fixtures.Count == 0)
            return false;
        _owner.Body.GetTransform(out var xf);
        min = new Vector2(float.MaxValue);
        max = new Vector2(float.MinValue);
        foreach (var f in _fixtures)
        {
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out AABB box, ref xf, i);
                min = Vector2.Min(min, box.LowerBound.ToNumerics());
                max = Vector2.Max(max, box.UpperBound.ToNumerics());
            }
        }
        return true;
    }

    /// <summary>
    /// Builds the shapes of this switched-off collider now, for the body it would join, so that
    /// switching it on later (a ragdoll's limb at a death) costs no new physics objects.
    /// </summary>
    public void Preload()
    {
        if (!Enabled)
            Engine.Physics.PreloadCollider(this);
    }

    protected internal sealed override void OnEnabled() => Engine.Physics.ColliderEnabled(this);

    protected internal sealed override void OnDisabled() => Engine.Physics.ColliderDisabled(this);

    /// <summary>Adds this collider's shapes, mapped into the body's frame by <paramref name="toBody"/>.</summary>
    internal abstract void AddShapes(in Matrix3x2 toBody, float density, List<Shape> shapes);

    /// <summary>
    /// Moves the built shape to a new place on its body without making new fixtures; false when
    /// this kind of collider cannot, and it is rebuilt instead.
    /// </summary>
    internal virtual bool TryMoveInPlace(in Matrix3x2 toBody) => false;

    /// <summary>True when the shape settings differ from those of the last build.</summary>
    internal abstract bool ShapeChanged();

    /// <summary>Remembers the shape settings of a build.</summary>
    internal abstract void SnapshotShape();

    internal static float ScaleX(in Matrix3x2 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    internal static float ScaleY(in Matrix3x2 m) => MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
}
