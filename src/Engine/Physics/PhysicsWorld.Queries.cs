/*
 * Answers ray casts and circle or point overlap tests by running broad-phase queries on the
 * physics world and filtering the fixtures they report. A public method passes its arguments to
 * RaycastCore or OverlapCore (OverlapPoint does the same work inline), which puts them in the _q
 * fields, and the cached callbacks read them there while the world walks its tree. Ray hits gather
 * in _hits and are sorted before being copied out; overlaps go to _qFirst and the caller's list.
 * As this state is shared, one query must finish before another begins, and _hits holds good only
 * until the next ray cast.
 */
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

/// <summary>Ray casts and overlap queries against the world as of the last step.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>How far a ray cast with an infinite distance looks.</summary>
    public const float MaxRayDistance = 10000f;

    // a ray that leaves a surface it starts on still counts as starting inside that collider
    private const float SurfaceTolerance = 1e-4f;

    // query state lives in fields so that the cached callbacks allocate nothing per query
    private readonly RayCastReportFixtureDelegate _rayCallback;
    private readonly QueryReportFixtureDelegate _startInsideCallback;
    private readonly QueryReportFixtureDelegate _overlapCallback;
    private readonly QueryReportFixtureDelegate _pointCallback;
    private readonly List<RaycastHit2D> _hits = new();
    /// <summary>
    /// Reused by each circle query: OverlapCore overwrites the radius, and _qCircleXf supplies the
    /// position.
    /// </summary>
    private readonly CircleShape _queryCircle = new(0.5f, 0f);
    /// <summary>
    /// Number of the current query. A collider carrying the same number has already been recorded
    /// in it, which removes duplicates without a set to fill and clear.
    /// </summary>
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
    /// <summary>
    /// Equal to _qLength during a cast. AddHit divides by it, so with an infinite distance a hit at
    /// 5 has fraction 5 / 10000 = 0.0005.
    /// </summary>
    private float _qDistance;
    private AetherTransform _qCircleXf;
    private List<Collider2D>? _qResults;
    private Collider2D? _qFirst;

    /// <summary>Whether a ray cast that starts inside a collider reports it (at distance 0).</summary>
    public bool QueriesStartInColliders { get; set; } = true;

    /// <summary>The nearest hit along a ray, or a default (false) result.</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null) =>
        RaycastCore(origin, direction, distance, layerMask, includeTriggers, ignore, closestOnly: true) > 0 ? _hits[0] : default;

    /// <summary>Every collider along a ray, nearest first, one hit each, into <paramref name="results"/> (cleared first).</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results,
        int layerMask = LayerMask.DefaultRaycastLayers, bool includeTriggers = false, Collider2D? ignore = null)
    {
        results.Clear();
        // The hits are copied because _hits is reused by the next cast. A rejected ray gives n = 0
        // and leaves the list empty.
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
        // The whole ray is cast and sorted before cutting to the span's size, so 5 hits into a
        // span of 3 give the 3 nearest, not the first 3 found.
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
        // No stamp check is needed here, since OnPoint ends the query at the first collider that
        // contains the point.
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
        // Written as a negated test so that a NaN direction fails it too. Directions shorter than
        // about 1e-6 have no usable heading; _hits is already empty, so the caller sees no hits.
        if (!(lenSq > 1e-12f) || float.IsNaN(distance) || distance < 0f)
            return 0;
        BeginQuery(mask, triggers, ignore);
        // Unit length makes distance a world length: direction (0, 5) with distance 10 ends 10
        // away, not 50.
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
            // Twice the tolerance on each side, so the box covers both the origin and the point
            // just behind it.
            var aabb = new AABB(new AVector2(origin.X - SurfaceTolerance * 2f, origin.Y - SurfaceTolerance * 2f), new AVector2(origin.X + SurfaceTolerance * 2f, origin.Y + SurfaceTolerance * 2f));
            _world.QueryAABB(_startInsideCallback, ref aabb);
        }
        // A cast of distance 0 skips the ray and can report only colliders found at its start.
        if (_qLength > 0f)
            _world.RayCast(_rayCallback, origin.ToAether(), (origin + dir * _qLength).ToAether());

        SortHits();
        // Drops the reference so the world doesn't keep the ignored collider alive between
        // queries.
        _qIgnore = null;
        return _hits.Count;
    }

    private void BeginQuery(int mask, bool triggers, Collider2D? ignore)
    {
        _qMask = mask;
        _qTriggers = triggers;
        _qIgnore = ignore;
        // Wraps to 1 rather than overflowing, so 0 is never the stamp of a query.
        _queryStamp = _queryStamp == int.MaxValue ? 1 : _queryStamp + 1;
    }

    // the live settings, not those of the last step: a query right after a change sees it
    private bool Accepts(Collider2D c) =>
        !ReferenceEquals(c, _qIgnore)
        && (_qMask & (1 << (c.GameObject.Layer & 31))) != 0
        && (_qTriggers || !c.IsTrigger)
        && c._owner?.Rigidbody is not { Simulated: false };

    /// <summary>
    /// The return value steers the library's cast: -1 passes over this fixture, the fraction clips
    /// the ray there so that farther fixtures drop out, and 1 carries on at full length. Fixtures
    /// aren't reported in distance order, so even a closest-only cast can record several hits and
    /// relies on SortHits.
    /// </summary>
    private float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        if (fixture.Tag is not Collider2D c || !Accepts(c))
            return -1f;
        AddHit(c, point.ToNumerics(), normal.ToNumerics(), fraction * _qLength);
        return _qClosestOnly ? fraction : 1f;
    }

    /// <summary>
    /// Reports the collider at distance 0 with the normal facing back along the ray, there being no
    /// surface crossing to take one from. Returning true keeps looking, as several colliders may
    /// cover the origin.
    /// </summary>
    private bool OnStartInside(Fixture fixture)
    {
        if (fixture.Tag is Collider2D c && Accepts(c) && (fixture.TestPoint(ref _qPoint) || fixture.TestPoint(ref _qBehind)))
            AddHit(c, _qOrigin, -_qDirection, 0f);
        return true;
    }

    /// <summary>
    /// The index stored on the collider is valid only while its stamp matches and _hits is
    /// unsorted, so SortHits must come after the last call. Pieces hit at 4 and then 2.5 leave one
    /// entry, at 2.5.
    /// </summary>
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

    /// <summary>
    /// Insertion sort, in place and without allocating. Distances 3, 1, 2 become 1, 3, 2 and then
    /// 1, 2, 3. Equal distances go by collider id, so the result doesn't hang on the order the tree
    /// reported them.
    /// </summary>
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
        // Reset before the radius check, so a negative or NaN radius yields null instead of the
        // previous query's collider.
        _qFirst = null;
        if (!(radius >= 0f))
            return;
        BeginQuery(mask, triggers, null);
        _qResults = results;
        _qFirstOnly = firstOnly;
        // A zero radius is accepted and tested as a tiny circle.
        _queryCircle.Radius = MathF.Max(radius, 1e-5f);
        _qCircleXf = new AetherTransform(center.ToAether(), 0f);
        var aabb = new AABB(new AVector2(center.X - radius, center.Y - radius), new AVector2(center.X + radius, center.Y + radius));
        _world.QueryAABB(_overlapCallback, ref aabb);
        // Lets go of the caller's list once the query is over.
        _qResults = null;
    }

    private bool OnOverlap(Fixture fixture)
    {
        if (fixture.Tag is not Collider2D c || c._queryStamp == _queryStamp || !Accepts(c))
            return true;
        fixture.Body.GetTransform(out var xf);
        // One shape may have several children, such as the segments of a chain, and one
        // overlapping child is enough.
        for (var i = 0; i < fixture.Shape.ChildCount; i++)
        {
            if (!Collision.TestOverlap(_queryCircle, 0, fixture.Shape, i, ref _qCircleXf, ref xf))
                continue;
            // Stamped only on a real overlap: a collider whose first piece misses must still be
            // tested through its other pieces.
            c._queryStamp = _queryStamp;
            _qFirst ??= c;
            _qResults?.Add(c);
            // False stops the query, which is how OverlapCircle ends at its first find.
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
}
