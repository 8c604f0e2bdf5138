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
public sealed class PhysicsWorld
{
    /// <summary>The file, below the content root, that holds the project's layers and collision matrix.</summary>
    public const string DefaultLayersResource = "PhysicsLayers";

    /// <summary>How far a ray cast with an infinite distance looks.</summary>
    public const float MaxRayDistance = 10000f;

    // a ray that leaves a surface it starts on still counts as starting inside that collider
    private const float SurfaceTolerance = 1e-4f;

    private readonly EngineContext _context;
    private readonly World _world;
    private readonly Body _ground;
    private readonly ContactLedger _ledger;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<Collider2D> _pendingAttach = new();
    private readonly List<PhysicsBody> _massDirty = new();
    private readonly List<Collider2D> _rehome = new();
    private readonly List<HingeJoint2D> _joints = new();
    private readonly List<Shape> _shapes = new();
    private readonly List<Collider2D> _colliderScratch = new();
    private PhysicsLayers? _layers;
    private int _appliedLayersVersion;
    private int _nextColliderId;
    private bool _needsPairFlush;
    private bool _inStep;
    private float _lastStepSeconds = 0.02f;

    // query state lives in fields so that the cached callbacks allocate nothing per query
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _startInsideCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly QueryReportFixtureDelegate _wakeCallback;
    private readonly RayCastReportFixtureDelegate _sweepCallback;
    private readonly List<RaycastHit2D> _hits = new();
    private readonly CircleShape _queryCircle = new(0.5f, 0f);
    private int _queryStamp;
    private int _qMask;
    private bool _qTriggers;
    private Collider2D? _qIgnore;
    private bool _qClosestOnly;
    private bool _qFirstOnly;
    private Vector2 _qOrigin;
    private Vector2 _qDirection;
    private AVector2 _qPoint;
    private AVector2 _qBehind;
    private float _qLength;
    private float _qDistance;
    private AetherTransform _qCircleXf;
    private List<Collider2D>? _qResults;
    private Collider2D? _qFirst;
    private Collider2D? _wakeFilter;
    private Body? _sweepBody;
    private Fixture? _sweepFixture;
    private AVector2 _sweepEnd;
    private readonly List<Collider2D> _sweepHits = new();

    internal PhysicsWorld(EngineContext context)
    {
        _context = context;
        _world = new World(new AVector2(0f, -9.81f));
        _ledger = new ContactLedger(this);
        _world.ContactManager.BeginContact = _ledger.BeginHandler;
        _world.ContactManager.EndContact = _ledger.EndHandler;
        _ground = _world.CreateBody(AVector2.Zero, 0f, BodyType.Static);
        _ground.IgnoreCCD = true;
        _rayCallback = OnRayHit;
        _startInsideCallback = OnStartInside;
        _overlapCallback = OnOverlap;
        _pointCallback = OnPoint;
        _wakeCallback = OnWake;
        _sweepCallback = OnSweepHit;
    }

    public Vector2 Gravity
    {
        get => _world.Gravity.ToNumerics();
        set => _world.Gravity = value.ToAether();
    }

    /// <summary>
    /// Layer names and collision matrix. Read from <c>content/PhysicsLayers.json</c> the first time
    /// they are needed (the built-in defaults when there is no such file); replace or edit them in
    /// code at any time — fixtures are refiltered before the next step.
    /// </summary>
    public PhysicsLayers Layers
    {
        get
        {
            EnsureLayers();
            return _layers!;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            _layers = value;
            RefilterAll();
        }
    }

    /// <summary>Whether a ray cast that starts inside a collider reports it (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>True only inside the world step itself; never while game callbacks run.</summary>
    public bool IsSimulating => _inStep;

    /// <summary>The length of the last physics step, in seconds.</summary>
    public float LastStepSeconds => _lastStepSeconds;

    /// <summary>Bodies in the world, the implicit static bodies of lone colliders included.</summary>
    public int BodyCount => _bodies.Count;

    /// <summary>Fixture pairs whose bounding boxes overlap (touching or not).</summary>
    public int ContactCount => _world.ContactCount;

    internal World AetherWorld => _world;

    internal DebugLog Log => _context.Log;

    /// <summary>Reads a layers document (see <see cref="PhysicsLayers.Parse"/>) at a resource path below the content root and uses it.</summary>
    public void LoadLayers(string resourcePath = DefaultLayersResource)
    {
        var file = resourcePath + ".json";
        var root = _context.Resources.ContentRoot ?? throw new ContentLoadException(file, "$", "the engine has no content root");
        var path = Path.Combine(root, file);
        if (!File.Exists(path))
            throw new ContentLoadException(file, "$", "file not found");
        Layers = PhysicsLayers.Parse(File.ReadAllText(path), file);
    }

    /// <summary>True while the two colliders touch (or overlap, for triggers), as of the last step.</summary>
    public bool IsTouching(Collider2D a, Collider2D b) => _ledger.IsTouching(a, b);

    // ---- queries ----------------------------------------------------------------------------

    /// <summary>The nearest hit along a ray, or a default (false) result.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null) =>
        RaycastCore(origin, direction, distance, layerMask, includeTriggers, ignore, closestOnly: true) > 0 ? _hits[0] : default;

    /// <summary>Every collider along a ray, nearest first, one hit each, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null)
    {
        results.Clear();
        var n = RaycastCore(origin, direction, distance, layerMask, includeTriggers, ignore, closestOnly: false);
        for (var i = 0; i < n; i++)
            results.Add(_hits[i]);
        return n;
    }

    /// <summary>Every collider along a ray, nearest first, in a new list.</summary>
    public List<RaycastHit2D> RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null)
    {
        var list = new List<RaycastHit2D>();
        RaycastAll(origin, direction, distance, list, layerMask, includeTriggers, ignore);
        return list;
    }

    /// <summary>The nearest hits along a ray, as many as <paramref name="results"/> holds; returns how many were written.</summary>
    public int RaycastNonAlloc(Vector2 origin, Vector2 direction, float distance, Span<RaycastHit2D> results,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null)
    {
        var n = Math.Min(results.Length, RaycastCore(origin, direction, distance, layerMask, includeTriggers, ignore, closestOnly: false));
        for (var i = 0; i < n; i++)
            results[i] = _hits[i];
        return n;
    }

    /// <summary>The first collider found overlapping a circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = true)
    {
        OverlapCore(center, radius, layerMask, includeTriggers, null, firstOnly: true);
        return _qFirst;
    }

    /// <summary>Every collider overlapping a circle, in the order found, in a new list.</summary>
    public List<Collider2D> OverlapCircleAll(Vector2 center, float radius, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = true)
    {
        var list = new List<Collider2D>();
        OverlapCore(center, radius, layerMask, includeTriggers, list, firstOnly: false);
        return list;
    }

    /// <summary>Every collider overlapping a circle, in the order found, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleAll(Vector2 center, float radius, List<Collider2D> results, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = true)
    {
        results.Clear();
        OverlapCore(center, radius, layerMask, includeTriggers, results, firstOnly: false);
        return results.Count;
    }

    /// <summary>A collider whose shape contains the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = true)
    {
        FlushPending();
        BeginQuery(layerMask, includeTriggers, null);
        _qFirst = null;
        _qPoint = point.ToAether();
        var aabb = new AABB(new AVector2(point.X - SurfaceTolerance, point.Y - SurfaceTolerance), new AVector2(point.X + SurfaceTolerance, point.Y + SurfaceTolerance));
        _world.QueryAABB(_pointCallback, ref aabb);
        return _qFirst;
    }

    private int RaycastCore(Vector2 origin, Vector2 direction, float distance, int mask, bool triggers, Collider2D? ignore, bool closestOnly)
    {
        FlushPending();
        _hits.Clear();
        var lenSq = direction.LengthSquared();
        if (!(lenSq > 1e-12f) || float.IsNaN(distance) || distance < 0f)
            return 0;
        BeginQuery(mask, triggers, ignore);
        var dir = direction / MathF.Sqrt(lenSq);
        _qClosestOnly = closestOnly;
        _qOrigin = origin;
        _qDirection = dir;
        _qLength = float.IsFinite(distance) ? distance : MaxRayDistance;
        _qDistance = _qLength;

        if (QueriesStartInColliders)
        {
            _qPoint = origin.ToAether();
            _qBehind = (origin - dir * SurfaceTolerance).ToAether();
            var aabb = new AABB(new AVector2(origin.X - SurfaceTolerance * 2f, origin.Y - SurfaceTolerance * 2f), new AVector2(origin.X + SurfaceTolerance * 2f, origin.Y + SurfaceTolerance * 2f));
            _world.QueryAABB(_startInsideCallback, ref aabb);
        }
        if (_qLength > 0f)
            _world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * _qLength).ToAether());

        SortHits();
        _qIgnore = null;
        return _hits.Count;
    }

    private void BeginQuery(int mask, bool triggers, Collider2D? ignore)
    {
        _qMask = mask;
        _qTriggers = triggers;
        _qIgnore = ignore;
        _queryStamp = _queryStamp == int.MaxValue ? 1 : _queryStamp + 1;
    }

    // the live settings, not those of the last step: a query right after a change sees it
    private bool Accepts(Collider2D c) =>
        !ReferenceEquals(c, _qIgnore)
        && (_qMask & (1 << (c.GameObject.Layer & 31))) != 0
        && (_qTriggers || !c.IsTrigger)
        && c._owner?.Rigidbody is not { Simulated: false };

    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c))
            return -1f;
        AddHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength);
        return _qClosestOnly ? fraction : 1f;
    }

    private bool OnStartInside(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && Accepts(c) && (fixture.TestPoint(ref _qPoint) || fixture.TestPoint(ref _qBehind)))
            AddHit(c, _qOrigin, -_qDirection, 0f);
        return true;
    }

    private void AddHit(Collider2D c, Vector2 point, Vector2 normal, float distance)
    {
        var fraction = _qDistance > 0f ? distance / _qDistance : 0f;
        if (c._queryStamp == _queryStamp)
        {
            // a collider made of several pieces answers once, at its nearest piece
            if (distance < _hits[c._queryIndex].Distance)
                _hits[c._queryIndex] = new RaycastHit2D(c, point, normal, distance, fraction);
            return;
        }
        c._queryStamp = _queryStamp;
        c._queryIndex = _hits.Count;
        _hits.Add(new RaycastHit2D(c, point, normal, distance, fraction));
    }

    private void SortHits()
    {
        for (var i = 1; i < _hits.Count; i++)
        {
            var h = _hits[i];
            var j = i - 1;
            while (j >= 0 && Before(h, _hits[j]))
            {
                _hits[j + 1] = _hits[j];
                j--;
            }
            _hits[j + 1] = h;
        }

        static bool Before(in RaycastHit2D a, in RaycastHit2D b) =>
            a.Distance < b.Distance || (a.Distance == b.Distance && a.Collider!._id < b.Collider!._id);
    }

    private void OverlapCore(Vector2 center, float radius, int mask, bool triggers, List<Collider2D>? results, bool firstOnly)
    {
        FlushPending();
        _qFirst = null;
        if (!(radius >= 0f))
            return;
        BeginQuery(mask, triggers, null);
        _qResults = results;
        _qFirstOnly = firstOnly;
        _queryCircle.Radius = MathF.Max(radius, 1e-5f);
        _qCircleXf = new AetherTransform(center.ToAether(), 0f);
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _world.QueryAABB(_overlapCallback, ref aabb);
        _qResults = null;
    }

    private bool OnOverlap(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c._queryStamp == _queryStamp || !Accepts(c))
            return true;
        fixture.Body.GetTransform(out var xf);
        for (var i = 0; i < fixture.Shape.ChildCount; i++)
        {
            if (!Collision.TestOverlap(_queryCircle, 0, fixture.Shape, i, ref _qCircleXf, ref xf))
                continue;
            c._queryStamp = _queryStamp;
            _qFirst ??= c;
            _qResults?.Add(c);
            return !_qFirstOnly;
        }
        return true;
    }

    private bool OnPoint(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c) || !fixture.TestPoint(ref _qPoint))
            return true;
        _qFirst = c;
        return false;
    }

    private bool OnWake(Fixture fixture)
    {
        if (_wakeFilter is { } mover && !CanMeet(mover, fixture))
            return true;
        if (fixture.Body.BodyType != BodyType.Static)
            fixture.Body.Awake = true;
        return true;
    }

    private static bool CanMeet(Collider2D mover, Fixture other)
    {
        if (ReferenceEquals(other.Body, mover._owner?.Body) || mover._fixtures.Count == 0)
            return false;
        var own = mover._fixtures[0];
        return (other.CollidesWith & own.CollisionCategories) != 0 && (own.CollidesWith & other.CollisionCategories) != 0;
    }

    // ---- the step ---------------------------------------------------------------------------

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
        if (_needsPairFlush)
        {
            // teleports, type switches and refilters leave pairs in the broad phase's move buffer;
            // finding them now lets their contacts begin in this step rather than the next
            _needsPairFlush = false;
            var p = _ground.Position;
            _ground.SetTransform(ref p, 0f);
        }

        _inStep = true;
        try
        {
            _world.Step(dtSeconds);
        }
        finally
        {
            _inStep = false;
        }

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
            if (pb.ImplicitFor is not null || body.BodyType == BodyType.Static || !body.Enabled)
                continue;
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

    /// <summary>
    /// A fast body may cross a thin trigger between two steps without ever overlapping it at a
    /// step. When it flew straight through the step, a ray along its path finds such triggers and
    /// they get an enter and an exit.
    /// </summary>
    private void SweepTriggers(PhysicsBody pb)
    {
        var body = pb.Body;
        if (pb.Teleported || pb.Colliders.Count == 0)
            return;
        var p0 = pb.PreStepCenter;
        var p1 = body.WorldCenter;
        var dx = p1.X - p0.X;
        var dy = p1.Y - p0.Y;
        if (dx * dx + dy * dy < 1e-8f)
            return;
        var v0 = pb.PreStepVelocity;
        var v1 = body.LinearVelocity;
        var dot = v0.X * v1.X + v0.Y * v1.Y;
        // a bounce within the step bends the path; only a straight flight is swept
        if (dot <= 0f || dot * dot < 0.9996f * (v0.X * v0.X + v0.Y * v0.Y) * (v1.X * v1.X + v1.Y * v1.Y))
            return;

        Collider2D? mover = null;
        foreach (var c in pb.Colliders)
        {
            if (c._fixtures.Count == 0)
                continue;
            if (mover is null || (mover.IsTrigger && !c.IsTrigger))
                mover = c;
        }
        if (mover is null)
            return;

        _sweepBody = body;
        _sweepFixture = mover._fixtures[0];
        _sweepEnd = p1;
        _sweepHits.Clear();
        _world.RayCast(_sweepCallback, p0, p1);
        foreach (var trigger in _sweepHits)
        {
            if (!_ledger.HasPair(mover, trigger))
                _ledger.AddPassThrough(mover, trigger);
        }
        _sweepHits.Clear();
        _sweepBody = null;
        _sweepFixture = null;
    }

    private float OnSweepHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var own = _sweepFixture!;
        if (!fixture.IsSensor || fixture.Body == _sweepBody || fixture.Tag is not Collider2D c)
            return -1f;
        if ((fixture.CollidesWith & own.CollisionCategories) == 0 || (own.CollidesWith & fixture.CollisionCategories) == 0)
            return -1f;
        // still inside at the end of the step: the ordinary contact reports that one
        if (fixture.TestPoint(ref _sweepEnd))
            return -1f;
        if (!_sweepHits.Contains(c))
            _sweepHits.Add(c);
        return 1f;
    }

    /// <summary>After a teleport: wake what the body touched (or it would not notice the contact going) and what it lands on.</summary>
    private void WakeTouching(PhysicsBody pb)
    {
        var body = pb.Body;
        if (body.BodyType != BodyType.Static)
            body.Awake = true;
        for (var ce = body.ContactList; ce is not null; ce = ce.Next)
        {
            if (ce.Other.BodyType != BodyType.Static)
                ce.Other.Awake = true;
        }
        foreach (var c in pb.Colliders)
            WakeOverlapping(c);
    }

    // ---- bodies -----------------------------------------------------------------------------

    internal void RigidbodyEnabled(Rigidbody2D rb)
    {
        if (rb._body is not null)
            return;
        EnsureLayers();
        var t = rb.Transform;
        var body = _world.CreateBody(t.Position.ToAether(), t.Rotation * Mathf.Deg2Rad, Rigidbody2D.ToAether(rb.BodyType));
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
    /// Aether sweeps every pair with a static body through its time-of-impact solver, which
    /// allocates for each one. Static bodies opt out; fast bodies (bullets) keep their own sweep
    /// against them, and nothing dynamic moves far enough in one step to pass through a wall.
    /// </summary>
    internal static bool IgnoresCcd(BodyType type) => type == BodyType.Static;

    internal void SetSimulated(PhysicsBody pb, bool simulated)
    {
        pb.Body.Enabled = simulated;
        if (simulated)
        {
            _needsPairFlush = true;
            // it may have been moved while out of the simulation
            pb.Transform.HasChanged = true;
        }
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
            _world.Remove(pb.Body);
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

    // ---- colliders --------------------------------------------------------------------------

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
                pb.Body.Remove(f);
        }
        finally
        {
            if (structural)
                _ledger.EndStructural();
        }
        c._fixtures.Clear();
    }

    private void BuildFixtures(Collider2D c, PhysicsBody pb)
    {
        var pose = RelativePose(c.Transform, pb.Transform, out _);
        var layer = c.GameObject.Layer & 31;
        c._builtPose = pose;
        c._checkedVersion = c.Transform.Version;
        c._builtLayer = layer;
        c._builtTrigger = c.IsTrigger;
        c._builtFriction = c.Friction;
        c._builtBounciness = c.Bounciness;
        c._builtDensity = c.Density;
        c._builtOffset = c.Offset;
        c.SnapshotShape();

        _shapes.Clear();
        c.AddShapes(pose, c.IsTrigger ? 0f : MathF.Max(0f, c.Density), _shapes);
        var category = (Category)(1 << layer);
        var mask = (Category)Layers.GetCollisionMask(layer);
        foreach (var shape in _shapes)
        {
            var f = new Fixture(shape)
            {
                Tag = c,
                IsSensor = c.IsTrigger,
                Friction = MathF.Max(0f, c.Friction),
                Restitution = MathF.Max(0f, c.Bounciness),
            };
            pb.Body.Add(f);
            // the filter can only be set once the fixture has a body
            f.CollisionCategories = category;
            f.CollidesWith = mask;
            c._fixtures.Add(f);
        }
        _shapes.Clear();

        if (pb.Body.BodyType != BodyType.Static)
            pb.Body.Awake = true;
        WakeOverlapping(c);
    }

    /// <summary>
    /// Aether wakes the bodies of a new solid pair itself, but not those of a trigger pair, and it
    /// never looks at a pair of a sleeping and a static body: a trigger that appears over a sleeping
    /// body, or moves onto one, would never report it.
    /// </summary>
    private void WakeOverlapping(Collider2D c)
    {
        foreach (var f in c._fixtures)
        {
            if (f.ProxyCount == 0)
                continue;
            // the fixture's own proxy box is not kept up to date by Aether after a teleport
            f.Body.GetTransform(out var xf);
            for (var i = 0; i < f.Shape.ChildCount; i++)
            {
                f.Shape.ComputeAABB(out var aabb, ref xf, i);
                _world.QueryAABB(_wakeCallback, ref aabb);
            }
        }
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

    private void ApplyFilter(Collider2D c, int layer)
    {
        c._builtLayer = layer;
        var category = (Category)(1 << layer);
        var mask = (Category)Layers.GetCollisionMask(layer);
        foreach (var f in c._fixtures)
        {
            f.CollisionCategories = category;
            f.CollidesWith = mask;
        }
        _needsPairFlush = true;
    }

    private void RefilterAll()
    {
        EnsureLayers();
        _appliedLayersVersion = _layers!.Version;
        foreach (var pb in _bodies)
        {
            foreach (var c in pb.Colliders)
                ApplyFilter(c, c.GameObject.Layer & 31);
        }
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

    // ---- joints -----------------------------------------------------------------------------

    internal void JointEnabled(HingeJoint2D joint)
    {
        if (joint._registered)
            return;
        joint._registered = true;
        _joints.Add(joint);
    }

    internal void JointDisabled(HingeJoint2D joint)
    {
        RemoveAetherJoint(joint);
        if (!joint._registered)
            return;
        joint._registered = false;
        _joints.Remove(joint);
    }

    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
            SyncJoint(_joints[i]);
    }

    private void SyncJoint(HingeJoint2D j)
    {
        if (j.IsBroken)
            return;
        if (!EngineObject.IsAlive(j._ownRigidbody))
            j._ownRigidbody = j.GameObject.GetComponent<Rigidbody2D>();
        var own = j._ownRigidbody?._body;
        var connected = j.ConnectedBody;
        PhysicsBody? connectedBody = null;
        var waiting = false;
        if (connected is not null)
        {
            connectedBody = connected._destroyed ? null : connected._body;
            waiting = connectedBody is null;
        }
        var bodyA = connectedBody?.Body ?? _ground;

        var joint = j._joint;
        if (joint is not null)
        {
            var valid = joint.World is not null
                && own is not null
                && !waiting
                && ReferenceEquals(joint.BodyB, own.Body)
                && ReferenceEquals(joint.BodyA, bodyA)
                && ReferenceEquals(j._madeConnected, connected)
                && j.Anchor == j._madeAnchor
                && j.AutoConfigureConnectedAnchor == j._madeAuto
                && (j.AutoConfigureConnectedAnchor || j.ConnectedAnchor == j._madeConnectedAnchor)
                && j.EnableCollision == j._madeCollision;
            if (!valid)
            {
                RemoveAetherJoint(j);
                joint = null;
            }
        }
        if (joint is null)
        {
            if (own is null || waiting || ReferenceEquals(own.Body, bodyA))
                return;
            joint = MakeJoint(j, own, connectedBody, bodyA);
            ApplyJointSettings(j, joint, force: true);
            return;
        }
        ApplyJointSettings(j, joint, force: false);
    }

    private RevoluteJoint MakeJoint(HingeJoint2D j, PhysicsBody own, PhysicsBody? connected, Body bodyA)
    {
        var worldAnchor = j.Transform.TransformPoint(j.Anchor);
        Vector2 worldConnected;
        if (j.AutoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            j.ConnectedAnchor = connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor);
        }
        else
        {
            worldConnected = connected is null ? j.ConnectedAnchor : connected.Transform.TransformPoint(j.ConnectedAnchor);
        }
        var anchorB = own.Body.GetLocalPoint(worldAnchor.ToAether());
        var anchorA = bodyA.GetLocalPoint(worldConnected.ToAether());
        var joint = new RevoluteJoint(bodyA, own.Body, anchorA, anchorB, false)
        {
            CollideConnected = j.EnableCollision,
        };
        _world.Add(joint);
        j._joint = joint;
        j._madeConnected = j.ConnectedBody;
        j._madeAnchor = j.Anchor;
        j._madeAuto = j.AutoConfigureConnectedAnchor;
        j._madeConnectedAnchor = j.ConnectedAnchor;
        j._madeCollision = j.EnableCollision;
        return joint;
    }

    private static void ApplyJointSettings(HingeJoint2D j, RevoluteJoint joint, bool force)
    {
        if (force || j.UseLimits != j._appliedUseLimits || j.LowerAngle != j._appliedLower || j.UpperAngle != j._appliedUpper)
        {
            j._appliedUseLimits = j.UseLimits;
            j._appliedLower = j.LowerAngle;
            j._appliedUpper = j.UpperAngle;
            joint.SetLimits(MathF.Min(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad, MathF.Max(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad);
            joint.LimitEnabled = j.UseLimits;
        }
        if (force || j.UseMotor != j._appliedUseMotor || j.MotorSpeed != j._appliedMotorSpeed || j.MaxMotorTorque != j._appliedMaxTorque)
        {
            j._appliedUseMotor = j.UseMotor;
            j._appliedMotorSpeed = j.MotorSpeed;
            j._appliedMaxTorque = j.MaxMotorTorque;
            joint.MotorSpeed = j.MotorSpeed * Mathf.Deg2Rad;
            joint.MaxMotorTorque = MathF.Max(0f, j.MaxMotorTorque);
            joint.MotorEnabled = j.UseMotor;
        }
    }

    private void RemoveAetherJoint(HingeJoint2D j)
    {
        if (j._joint is { } joint && joint.World is not null)
            _world.Remove(joint);
        j._joint = null;
    }

    private void CheckJointBreaks(float dt)
    {
        var invDt = 1f / dt;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._joint is not { } joint || (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)))
                continue;
            var f = joint.GetReactionForce(invDt);
            var force = MathF.Sqrt(f.X * f.X + f.Y * f.Y);
            var torque = MathF.Abs(joint.GetReactionTorque(invDt));
            if (force <= j.BreakForce && torque <= j.BreakTorque)
                continue;
            RemoveAetherJoint(j);
            j.IsBroken = true;
            _ledger.AddJointBreak(j);
        }
    }

    internal void DeliverJointBreak(HingeJoint2D joint)
    {
        var go = joint.GameObject;
        if (!go._destroyed)
        {
            var comps = go.ComponentList;
            var n = comps.Count;
            for (var i = 0; i < n && i < comps.Count; i++)
            {
                if (comps[i] is not IJointBreakReceiver receiver || comps[i]._destroyed || !comps[i]._enabledActive)
                    continue;
                try
                {
                    receiver.OnJointBreak(joint);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnJointBreak of '{comps[i]}' threw");
                }
            }
        }
        try
        {
            joint.RaiseBroken();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Broken handler of '{joint}' threw");
        }
        GameObject.Destroy(joint);
    }

    // ---- layers -----------------------------------------------------------------------------

    private void EnsureLayers()
    {
        if (_layers is not null)
            return;
        _layers = LoadProjectLayers();
        _appliedLayersVersion = _layers.Version;
    }

    private PhysicsLayers LoadProjectLayers()
    {
        var root = _context.Resources?.ContentRoot;
        if (root is null)
            return PhysicsLayers.CreateDefault();
        var file = DefaultLayersResource + ".json";
        var path = Path.Combine(root, file);
        if (!File.Exists(path))
            return PhysicsLayers.CreateDefault();
        try
        {
            return PhysicsLayers.Parse(File.ReadAllText(path), file);
        }
        catch (ContentLoadException ex)
        {
            Log.Error($"[Physics] {ex.Message}; using the built-in layers");
            return PhysicsLayers.CreateDefault();
        }
    }
}
