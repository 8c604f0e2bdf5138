using System.Numerics;
using Engine.Content;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Bodies and colliders: making, teleporting and removing Aether bodies, and building, moving and rebuilding fixtures.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider2D> _pendingAttach = new();
    private readonly List<PhysicsBody> _massDirty = new();
    private readonly List<Collider2D> _rehome = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private int _nextColliderId;

    internal void RigidbodyEnabled(Rigidbody2D rb)
    {
        if (rb._body is not null)
            return;
        EnsureLayers();
        var t = rb.Transform;
        Body body;
        if (rb._spareBody is { World: null } spare)
        {
            // the Aether body this component had before (or was given ahead): no new one
            rb._spareBody = null;
            body = spare;
            _world.Add(body);
            body.BodyType = Rigidbody2D.ToAether(rb.BodyType);
            var p = t.Position.ToAether();
            body.SetTransformIgnoreContacts(ref p, t.Rotation * Mathf.Deg2Rad);
            // it may have gone to sleep before it left
            if (body.BodyType != BodyType.Static)
                body.Awake = true;
        }
        else
        {
            body = _world.CreateBody(t.Position.ToAether(), t.Rotation * Mathf.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
        }
        var pb = new PhysicsBody(body, t, rb, null, DepthOf(t));
        rb._body = pb;
        rb.ApplyAll(pb);
        pb.RecordSynced();
        InsertBody(pb);

        // colliders below that so far belonged to an ancestor's body (or stood alone) are now this body's
        _colliderScratch.Clear();
        rb.GameObject.GetComponentsInChildren(_colliderScratch);
        foreach (var c in _colliderScratch)
        {
            if (c._owner is { } owner && !ReferenceEquals(owner, pb) && ReferenceEquals(FindOwner(c), pb))
            {
                Detach(c, structural: true);
                QueueAttach(c);
            }
        }
        _colliderScratch.Clear();
    }

    internal void RigidbodyDisabled(Rigidbody2D rb)
    {
        if (rb._body is not { } pb)
            return;
        rb.KeepState(pb);
        rb._body = null;
        for (var i = pb.Colliders.Count - 1; i >= 0; i--)
        {
            var c = pb.Colliders[i];
            Detach(c, structural: true);
            if (c._enabledActive && !c._destroyed)
                QueueAttach(c);
        }
        RemoveBody(pb);
        if (!rb._destroyed)
            rb._spareBody = pb.Body;
    }

    internal void Teleport(PhysicsBody pb, Vector2 position, float rotationDegrees)
    {
        var t = pb.Transform;
        var parent = t.Parent;
        if (parent is null)
            t.SetLocalPositionAndRotation(position, rotationDegrees);
        else
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(position), rotationDegrees - parent.Rotation);
        var p = position.ToAether();
        pb.Body.SetTransformIgnoreContacts(ref p, rotationDegrees * Mathf.Deg2Rad);
        pb.RecordSynced();
        t.HasChanged = false;
        WakeTouching(pb);
        _needsPairFlush = true;
    }

    internal void ChangeBodyType(PhysicsBody pb, BodyType type)
    {
        // Aether drops and remakes every contact of a body that changes type; those that come back are no news
        _ledger.BeginStructural();
        try
        {
            DropTriggerPairs(pb.Body);
            pb.Body.BodyType = type;
            pb.Body.IgnoreCCD = IgnoresCcd(type);
        }
        finally
        {
            _ledger.EndStructural();
        }
        _needsPairFlush = true;
    }

    /// <summary>
    /// Aether sweeps every pair with a static or kinematic body through its time-of-impact solver,
    /// which allocates for each one. Static bodies opt out; fast bodies (bullets) keep their own
    /// sweep against them, and nothing dynamic moves far enough in one step to pass through a wall.
    /// Kinematic bodies (platforms, saws) are thinner, and a blast can fling a limb fast enough to
    /// cross one in a step: they opt out too, except in the steps in which something dynamic moves
    /// that fast (<see cref="GateKinematicSweeps"/>).
    /// </summary>
    internal static bool IgnoresCcd(BodyType type) => type != BodyType.Dynamic;

    // well under the thinnest kinematic prop (0.3 u) and the smallest limb (0.12 u) together: a body
    // that moves less than this in a step cannot be carried through one
    private const float KinematicSweepStep = 0.15f;

    private bool _kinematicSweeps;

    /// <summary>Lets kinematic bodies into the library's sweep only for the steps in which a dynamic body could pass through one.</summary>
    private void GateKinematicSweeps(float dt)
    {
        var limit = KinematicSweepStep / dt;
        var fast = false;
        for (var i = 0; i < _bodies.Count && !fast; i++)
        {
            var body = _bodies[i].Body;
            if (body.BodyType == BodyType.Dynamic && !body.IsBullet && body.Enabled && body.Awake)
                fast = body.LinearVelocity.LengthSquared() > limit * limit;
        }
        if (!fast && !_kinematicSweeps)
            return;
        _kinematicSweeps = fast;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Body;
            if (body.BodyType == BodyType.Kinematic)
                body.IgnoreCCD = !fast;
        }
    }

    internal void SetSimulated(PhysicsBody pb, bool simulated)
    {
        if (!simulated)
            DropTriggerPairs(pb.Body);
        pb.Body.Enabled = simulated;
        if (simulated)
        {
            _needsPairFlush = true;
            // it may have been moved while out of the simulation
            pb.Transform.HasChanged = true;
        }
    }

    /// <summary>Makes a switched-off body's Aether body ahead, so that switching it on later makes nothing new.</summary>
    internal static void PreloadBody(Rigidbody2D rb)
    {
        if (rb._body is null && rb._spareBody is null)
            rb._spareBody = new Body();
    }

    private void InsertBody(PhysicsBody pb)
    {
        var i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Depth > pb.Depth)
            i--;
        _bodies.Insert(i, pb);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.Body.World is not null)
        {
            DropTriggerPairs(pb.Body);
            _world.Remove(pb.Body);
        }
        _bodies.Remove(pb);
    }

    private void MarkMassDirty(PhysicsBody pb)
    {
        if (pb.MassDirty)
            return;
        pb.MassDirty = true;
        _massDirty.Add(pb);
    }

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
            depth++;
        return depth;
    }

    /// <summary>The body of the nearest enabled <see cref="Rigidbody2D"/> on the collider's object or an ancestor.</summary>
    private static PhysicsBody? FindOwner(Collider2D c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.ComponentList;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Rigidbody2D { _destroyed: false, _body: { } pb })
                    return pb;
            }
        }
        return null;
    }

    internal void ColliderEnabled(Collider2D c)
    {
        if (c._id == 0)
            c._id = ++_nextColliderId;
        QueueAttach(c);
    }

    internal void ColliderDisabled(Collider2D c)
    {
        if (c._pendingAttach)
        {
            c._pendingAttach = false;
            _pendingAttach.Remove(c);
        }
        if (c._owner is not null)
            Detach(c, structural: false);
    }

    /// <summary>Brings colliders enabled since the last step into the world and settles masses.</summary>
    internal void FlushPending()
    {
        if (_pendingAttach.Count > 0)
        {
            EnsureLayers();
            // attaching happens late on purpose: a template's body and colliders are all enabled
            // by then, so a collider never gets a throwaway static body of its own first
            for (var i = 0; i < _pendingAttach.Count; i++)
            {
                var c = _pendingAttach[i];
                c._pendingAttach = false;
                if (c._owner is null && c._enabledActive && !c._destroyed)
                    Attach(c);
            }
            _pendingAttach.Clear();
        }
        if (_massDirty.Count > 0)
        {
            for (var i = 0; i < _massDirty.Count; i++)
            {
                var pb = _massDirty[i];
                if (pb.MassDirty && pb.Rigidbody is { } rb && ReferenceEquals(rb._body, pb))
                    rb.ApplyMass(pb);
                pb.MassDirty = false;
            }
            _massDirty.Clear();
        }
    }

    private void QueueAttach(Collider2D c)
    {
        if (c._pendingAttach)
            return;
        c._pendingAttach = true;
        _pendingAttach.Add(c);
    }

    private void Attach(Collider2D c)
    {
        var owner = FindOwner(c) ?? CreateImplicitBody(c);
        c._owner = owner;
        owner.Colliders.Add(c);
        BuildFixtures(c, owner);
        if (owner.Rigidbody is not null)
            MarkMassDirty(owner);
    }

    private PhysicsBody CreateImplicitBody(Collider2D c)
    {
        var t = c.Transform;
        var body = _world.CreateBody(t.Position.ToAether(), t.Rotation * Mathf.Deg2Rad, BodyType.Static);
        body.Tag = c;
        body.IgnoreCCD = true;
        var pb = new PhysicsBody(body, t, null, c, DepthOf(t));
        pb.RecordSynced();
        InsertBody(pb);
        return pb;
    }

    private void Detach(Collider2D c, bool structural)
    {
        if (c._owner is not { } pb)
            return;
        RemoveFixtures(c, pb, structural);
        pb.Colliders.Remove(c);
        c._owner = null;
        if (ReferenceEquals(pb.ImplicitFor, c))
            RemoveBody(pb);
        else if (pb.Rigidbody is not null)
            MarkMassDirty(pb);
    }

    private void Rebuild(Collider2D c, PhysicsBody pb, bool structural)
    {
        RemoveFixtures(c, pb, structural);
        BuildFixtures(c, pb);
        if (pb.Rigidbody is not null)
            MarkMassDirty(pb);
    }

    private void RemoveFixtures(Collider2D c, PhysicsBody pb, bool structural)
    {
        if (structural)
            _ledger.BeginStructural();
        try
        {
            foreach (var f in c._fixtures)
            {
                DropTriggerPairs(f);
                pb.Body.Remove(f);
            }
        }
        finally
        {
            if (structural)
                _ledger.EndStructural();
        }
        // kept: a collider that comes back with the same shape takes them up again
        c._spareFixtures.Clear();
        c._spareFixtures.AddRange(c._fixtures);
        c._fixtures.Clear();
    }

    private void BuildFixtures(Collider2D c, PhysicsBody pb)
    {
        var pose = RelativePose(c.Transform, pb.Transform, out _);
        var reused = TakeSpares(c, pose);
        var layer = c.GameObject.Layer & 31;
        Snapshot(c, pose, layer);
        if (!reused)
            CreateFixtures(c, pose, c._fixtures);

        var category = (Category)(1 << layer);
        var mask = (Category)Layers.GetCollisionMask(layer);
        foreach (var f in c._fixtures)
        {
            f.Tag = c;
            f.IsSensor = c.IsTrigger;
            f.Friction = MathF.Max(0f, c.Friction);
            f.Restitution = MathF.Max(0f, c.Bounciness);
            pb.Body.Add(f);
            // the filter can only be set once the fixture has a body
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }

        if (pb.Body.BodyType != BodyType.Static)
            pb.Body.Awake = true;
        WakeOverlapping(c);
    }

    /// <summary>
    /// Takes up the fixtures a collider had before it left its body, when its shape settings are
    /// still those they were built from: as they were if it sits where it sat, else moved there (boxes).
    /// </summary>
    private static bool TakeSpares(Collider2D c, in Matrix3x2 pose)
    {
        if (c._spareFixtures.Count == 0)
            return false;
        var same = c.IsTrigger == c._builtTrigger && c.Density == c._builtDensity && c.Offset == c._builtOffset && !c.ShapeChanged();
        if (same)
        {
            c._fixtures.AddRange(c._spareFixtures);
            if (pose != c._builtPose && !c.TryMoveInPlace(pose))
            {
                c._fixtures.Clear();
                same = false;
            }
        }
        c._spareFixtures.Clear();
        return same;
    }

    private static void Snapshot(Collider2D c, in Matrix3x2 pose, int layer)
    {
        c._builtPose = pose;
        c._checkedVersion = c.Transform.Version;
        c._builtLayer = layer;
        c._builtTrigger = c.IsTrigger;
        c._builtFriction = c.Friction;
        c._builtBounciness = c.Bounciness;
        c._builtDensity = c.Density;
        c._builtOffset = c.Offset;
        c.SnapshotShape();
    }

    private void CreateFixtures(Collider2D c, in Matrix3x2 pose, List<Fixture> into)
    {
        _shapes.Clear();
        c.AddShapes(pose, c.IsTrigger ? 0f : MathF.Max(0f, c.Density), _shapes);
        foreach (var shape in _shapes)
            into.Add(new Fixture(shape));
        _shapes.Clear();
    }

    /// <summary>
    /// Builds a switched-off collider's fixtures ahead, for the body it would join now, so that
    /// switching it on later makes nothing new (a box moves them to wherever it then is).
    /// </summary>
    internal void PreloadCollider(Collider2D c)
    {
        if (c._owner is not null || c._spareFixtures.Count > 0 || c._fixtures.Count > 0)
            return;
        FlushPending();
        var owner = FindOwner(c);
        if (owner is null)
            return;
        var pose = RelativePose(c.Transform, owner.Transform, out var reachable);
        if (!reachable)
            return;
        EnsureLayers();
        Snapshot(c, pose, c.GameObject.Layer & 31);
        CreateFixtures(c, pose, c._spareFixtures);
    }

    /// <summary>
    /// Brings the broad phase up to a shape moved in place and wakes what the shape may now reach
    /// (its own body excepted: a trigger sliding over its owner changes nothing for it).
    /// </summary>
    private void MoveProxies(Collider2D c, PhysicsBody pb)
    {
        var broadPhase = _world.ContactManager.BroadPhase;
        pb.Body.GetTransform(out var xf);
        foreach (var f in c._fixtures)
        {
            var proxies = f.Proxies;
            for (var i = 0; i < f.ProxyCount; i++)
            {
                f.Shape.ComputeAABB(out var aabb, ref xf, proxies[i].ChildIndex);
                proxies[i].AABB = aabb;
                broadPhase.MoveProxy(proxies[i].ProxyId, ref aabb, AVector2.Zero);
            }
        }
        _wakeFilter = c;
        try
        {
            WakeOverlapping(c);
        }
        finally
        {
            _wakeFilter = null;
        }
    }

    private void CheckCollider(PhysicsBody pb, Collider2D c)
    {
        if (c.IsTrigger != c._builtTrigger)
        {
            // a real end and a new begin of the other kind: not a structural rebuild
            Rebuild(c, pb, structural: false);
            return;
        }
        var rebuild = c.Density != c._builtDensity || c.Offset != c._builtOffset || c.ShapeChanged();
        var t = c.Transform;
        if (t.Version != c._checkedVersion)
        {
            c._checkedVersion = t.Version;
            var pose = RelativePose(t, pb.Transform, out var reachable);
            if (!reachable || pose != c._builtPose)
            {
                var owner = FindOwner(c);
                var expected = owner ?? (ReferenceEquals(pb.ImplicitFor, c) ? pb : null);
                if (!reachable || !ReferenceEquals(expected, pb))
                {
                    _rehome.Add(c);
                    return;
                }
                // an animated trigger moves every step: its box slides in place, which keeps the
                // body's mass and sleep as they were and allocates nothing
                if (!rebuild && c.IsTrigger && c.TryMoveInPlace(pose))
                {
                    c._builtPose = pose;
                    MoveProxies(c, pb);
                }
                else
                {
                    rebuild = true;
                }
            }
        }
        if (rebuild)
        {
            Rebuild(c, pb, structural: true);
            return;
        }
        var layer = c.GameObject.Layer & 31;
        if (layer != c._builtLayer)
            ApplyFilter(c, layer);
        if (c.Friction != c._builtFriction || c.Bounciness != c._builtBounciness)
            ApplyMaterial(pb, c);
    }

    private static void ApplyMaterial(PhysicsBody pb, Collider2D c)
    {
        c._builtFriction = c.Friction;
        c._builtBounciness = c.Bounciness;
        foreach (var f in c._fixtures)
        {
            f.Friction = MathF.Max(0f, c.Friction);
            f.Restitution = MathF.Max(0f, c.Bounciness);
        }
        // contacts mix their material when made; touching ones take the change now
        for (var ce = pb.Body.ContactList; ce is not null; ce = ce.Next)
        {
            var k = ce.Contact;
            if (ReferenceEquals(k.FixtureA.Tag, c) || ReferenceEquals(k.FixtureB.Tag, c))
            {
                k.ResetFriction();
                k.ResetRestitution();
            }
        }
    }

    /// <summary>
    /// Maps the collider's local space into the body's frame (the body object's position and
    /// rotation, without scale), from the local placements between them and the body object's
    /// scale: the result does not wobble as the body moves, so it can be compared exactly.
    /// </summary>
    private static Matrix3x2 RelativePose(Transform from, Transform bodyTransform, out bool reachable)
    {
        var m = Matrix3x2.Identity;
        for (var t = from; !ReferenceEquals(t, bodyTransform); t = t.Parent)
        {
            if (t is null)
            {
                reachable = false;
                return Matrix3x2.Identity;
            }
            var (s, cos) = MathF.SinCos(t.LocalRotation * Mathf.Deg2Rad);
            var sc = t.LocalScale;
            var p = t.LocalPosition;
            m *= new Matrix3x2(cos * sc.X, s * sc.X, -s * sc.Y, cos * sc.Y, p.X, p.Y);
        }
        reachable = true;
        return m * Matrix3x2.CreateScale(bodyTransform.LossyScale);
    }
}
