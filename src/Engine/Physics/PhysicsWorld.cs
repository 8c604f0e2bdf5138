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

/// <summary>
/// The 2D physics of one engine, on Aether.Physics2D: 1 unit = 1 metre, angles in degrees at this
/// API, gravity (0, −9.81) by default. Game code reaches it as <c>EngineContext.Current.Physics</c>
/// (components: <c>Engine.Physics</c>).
/// <para>One fixed step (<see cref="Step"/>, called by the frame loop after the per-step hooks):
/// colliders and bodies enabled since the last step join; changed settings are applied; bodies
/// whose transform was moved by code are teleported there; the world steps; the bodies that moved
/// write their pose back to their transforms (parents first; the write does not count as a move by
/// code); broken joints are removed; then the contact, trigger and joint-break reports of the step
/// are delivered. Callbacks run outside the world step, so they may create, move, disable and
/// destroy bodies freely.</para>
/// <para>Queries (<see cref="Raycast"/>, <see cref="RaycastAll(Vector2, Vector2, float, List{RaycastHit2D}, int, bool, Collider2D?)"/>,
/// <see cref="OverlapCircle"/>, <see cref="OverlapPoint"/>) see the world as of the last step,
/// plus colliders enabled since (they join first). Ray casts skip triggers unless asked; overlap
/// queries include them unless asked not to. A ray that starts inside a collider hits it at
/// distance 0 (<see cref="QueriesStartInColliders"/>).</para>
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly EngineContext _context;
    private readonly World _world;
    private readonly Body _ground;
    private readonly ContactLedger _ledger;
    private bool _needsPairFlush;
    private bool _inStep;
    private float _lastStepSeconds = 0.02f;

    internal PhysicsWorld(EngineContext context)
    {
        _context = context;
        _world = new World(new AVector2(0f, -9.81f));
        WarmContactPool(_world, ContactPoolSize);
        _ledger = new ContactLedger(this);
        _world.ContactManager.BeginContact = _ledger.BeginHandler;
        _world.ContactManager.EndContact = _ledger.EndHandler;
        _world.ContactManager.ContactFilter = OnContactFilter;
        _ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        _ground.IgnoreCCD = true;
        _rayCallback = OnRayHit;
        _startInsideCallback = OnStartInside;
        _overlapCallback = OnOverlap;
        _pointCallback = OnPoint;
        _wakeCallback = OnWake;
        _sweepCallback = OnSweepHit;
        _castCallback = OnCastCandidate;
    }

    // pairs the library keeps ready, so the contacts of a level's play come from its pool
    private const int ContactPoolSize = 256;

    // the broad phase is a read-only field of the library's contact manager
    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = nameof(ContactManager.BroadPhase))]
    private static extern ref IBroadPhase BroadPhaseOf(ContactManager manager);

    /// <summary>
    /// The library allocates a contact whenever two bounding boxes start to overlap and its pool of
    /// ended ones is empty, which is every new pair of a fresh world: a bolt nearing an enemy, a
    /// ragdoll's limbs meeting the ground. One throwaway step of many overlapping pairs leaves that
    /// many contacts in the pool. The broad phase it used is then swapped for a fresh one, so proxy
    /// numbering (and with it the order pairs are found and solved in) is exactly a fresh world's and
    /// no level plays differently for the warm-up.
    /// </summary>
    private static void WarmContactPool(World world, int pairs)
    {
        var anchor = world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        anchor.CreateCircle(1f, 0f);
        var probe = world.CreateBody(AVector2.Zero, 0f, BodyType.Dynamic);
        for (var i = 0; i < pairs; i++)
            probe.CreateCircle(0.5f, 1f);
        world.Step(1f / 60f);
        world.Remove(probe);
        world.Remove(anchor);
        BroadPhaseOf(world.ContactManager) = new DynamicTreeBroadPhase();
    }

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>True only inside the world step itself; never while game callbacks run.</summary>
    public bool IsSimulating => _inStep;

    /// <summary>The length of the last physics step, in seconds.</summary>
    public float LastStepSeconds => _lastStepSeconds;

    /// <summary>Bodies in the world, the implicit static bodies of lone colliders included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Fixture pairs whose bounding boxes overlap (touching or not).</summary>
    public int ContactCount => _world.ContactCount + TriggerPairCount;

    internal World AetherWorld => _world;

    internal DebugLog Log => _context.Log;

    /// <summary>One fixed step: sync moved transforms into bodies, step, write bodies back, deliver contacts.</summary>
    internal void Step(float dtSeconds)
    {
        if (!(dtSeconds > 0f))
            return;
        _lastStepSeconds = dtSeconds;
        EnsureLayers();
        if (_layers!.Version != _appliedLayersVersion)
            RefilterAll();
        FlushPending();
        PreStep(dtSeconds);
        FlushPending();
        SyncJoints();
        PlaceFastBodies(dtSeconds);
        if (_needsPairFlush)
        {
            // teleports, type switches and refilters leave pairs in the broad phase's move buffer;
            // finding them now lets their contacts begin in this step rather than the next
            _needsPairFlush = false;
            var p = _ground.Position;
            _ground.SetTransform(ref p, 0f);
        }

        GateKinematicSweeps(dtSeconds);
        UpdateTriggerPairs();
        _inStep = true;
        try
        {
            _world.Step(dtSeconds);
        }
        finally
        {
            _inStep = false;
        }
        FinishTriggerReports();

        PostStep();
        CheckJointBreaks(dtSeconds);
        _ledger.ResolveParked();
        _ledger.Deliver();
    }

    private void PreStep(float dt)
    {
        var gravity = _world.Gravity;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            pb.Teleported = false;
            pb.Rigidbody?.SyncSettings();

            var t = pb.Transform;
            if (t.HasChanged)
            {
                t.HasChanged = false;
                var pos = t.Position;
                var rot = t.Rotation;
                if (pos != pb.SyncedPosition || rot != pb.SyncedRotation)
                {
                    pb.SyncedPosition = pos;
                    pb.SyncedRotation = rot;
                    var ap = pos.ToAether();
                    body.SetTransformIgnoreContacts(ref ap, rot * Mathf.Deg2Rad);
                    pb.BodyPosition = body.Position;
                    pb.BodyAngle = body.Rotation;
                    pb.Teleported = true;
                    WakeTouching(pb);
                    _needsPairFlush = true;
                }
                // a lone collider reparented under a body now belongs to that body
                if (pb.ImplicitFor is { } lone && FindOwner(lone) is not null)
                    _rehome.Add(lone);
            }

            for (var j = 0; j < pb.Colliders.Count; j++)
                CheckCollider(pb, pb.Colliders[j]);

            if (pb.Rigidbody is { } rb && body.BodyType == BodyType.Dynamic && body.Enabled)
            {
                var scale = rb.GravityScale;
                if (scale != 1f && scale != 0f && body.Awake)
                {
                    // Aether knows gravity on or off; other scales are a force of their own
                    var f = gravity * (scale * body.Mass);
                    var c = body.WorldCenter;
                    body.ApplyForce(ref f, ref c);
                }
                pb.SweepThisStep = rb.IsBullet && body.Awake;
                if (pb.SweepThisStep)
                {
                    pb.PreStepCenter = body.WorldCenter;
                    pb.PreStepVelocity = body.LinearVelocity;
                }
            }

            if (pb.HasMovePosition || pb.HasMoveRotation)
                ApplyMove(pb, dt);
        }

        if (_rehome.Count > 0)
        {
            foreach (var c in _rehome)
            {
                if (c._owner is null)
                    continue;
                Detach(c, structural: true);
                QueueAttach(c);
            }
            _rehome.Clear();
        }
    }

    private static void ApplyMove(PhysicsBody pb, float dt)
    {
        var body = pb.Body;
        if (body.BodyType == BodyType.Static || !body.Enabled)
        {
            pb.HasMovePosition = pb.HasMoveRotation = false;
            return;
        }
        pb.RestoreVelocity = true;
        pb.SavedVelocity = body.LinearVelocity;
        pb.SavedAngularVelocity = body.AngularVelocity;
        if (pb.HasMovePosition)
            body.LinearVelocity = (pb.MovePositionTarget.ToAether() - body.Position) * (1f / dt);
        if (pb.HasMoveRotation)
            body.AngularVelocity = (pb.MoveRotationTarget * Mathf.Deg2Rad - body.Rotation) / dt;
        body.Awake = true;
    }

    private void PostStep()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];
            var body = pb.Body;
            if (pb.RestoreVelocity)
                FinishMove(pb);
            RestoreSweptVelocity(pb);
            if (pb.ImplicitFor is not null || body.BodyType == BodyType.Static || !body.Enabled)
                continue;
            if (pb.SweepThisStep)
                HoldFastBody(pb);
            var p = body.Position;
            var a = body.Rotation;
            // every body transform was clean before the step, so a changed one now was dragged by an
            // ancestor's write-back: a dynamic body keeps its own pose, a kinematic one follows next step
            if (p.X != pb.BodyPosition.X || p.Y != pb.BodyPosition.Y || a != pb.BodyAngle
                || (pb.Transform.HasChanged && body.BodyType == BodyType.Dynamic))
                WriteBack(pb, p, a);
            if (pb.SweepThisStep)
            {
                pb.SweepThisStep = false;
                SweepTriggers(pb);
            }
        }
    }

    private static void FinishMove(PhysicsBody pb)
    {
        var body = pb.Body;
        pb.RestoreVelocity = false;
        if (body.BodyType == BodyType.Kinematic)
        {
            // land exactly on the target, not wherever the integration's rounding took the body
            var p = pb.HasMovePosition ? pb.MovePositionTarget.ToAether() : body.Position;
            var a = pb.HasMoveRotation ? pb.MoveRotationTarget * Mathf.Deg2Rad : body.Rotation;
            body.SetTransformIgnoreContacts(ref p, a);
        }
        body.LinearVelocity = pb.SavedVelocity;
        body.AngularVelocity = pb.SavedAngularVelocity;
        pb.HasMovePosition = pb.HasMoveRotation = false;
    }

    private static void WriteBack(PhysicsBody pb, AVector2 p, float angle)
    {
        pb.BodyPosition = p;
        pb.BodyAngle = angle;
        var t = pb.Transform;
        var pos = p.ToNumerics();
        var rot = angle * Mathf.Rad2Deg;
        var parent = t.Parent;
        if (parent is null)
            t.SetLocalPositionAndRotation(pos, rot);
        else
            t.SetLocalPositionAndRotation(parent.InverseTransformPoint(pos), rot - parent.Rotation);
        pb.SyncedPosition = t.Position;
        pb.SyncedRotation = t.Rotation;
        t.HasChanged = false;
    }
}
