using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Props;

/// <summary>What turns a predicted bullet path at one of its points.</summary>
public enum PathBend
{
    Start = 0,
    Bounce = 1,
    Prism = 2,
    Deflector = 3,
    PortalEntry = 4,
    PortalExit = 5,
    End = 6,
}

/// <summary>One point of a predicted path: where the bullet's centre is and where it heads from there.</summary>
public readonly record struct PathPoint(Vector2 Position, Vector2 Direction, PathBend Bend, Collider2D? Collider);

/// <summary>
/// Predicts a bullet's path by ray casts, with the same rules the props apply to the bullet itself:
/// a prismatic wall mirrors it on its centre line (<see cref="PrismaticWall.TryMirror"/>), a deflector
/// sends it along its own direction, a portal moves it to its twin (<see cref="Portal.MapPosition"/>,
/// <see cref="Portal.MapVelocity"/>), any other solid collider in the mask reflects it. With a radius,
/// bends at solid faces and portal entries are placed where the bullet's centre is when its circle
/// first touches. Which colliders the path sees is the caller's mask: the aim line passes the prism
/// layer; the whole layer set a bullet collides with gives the full prediction.
/// </summary>
public static class BulletPathPrediction
{
    public const float DefaultLength = 30f;
    private const int MaxHits = 16;

    // main thread only, like every physics query
    private static readonly RaycastHit2D[] Hits = new RaycastHit2D[MaxHits];

    /// <summary>The layers a body on the "Bullet" layer collides with.</summary>
    public static int BulletCollisionMask(PhysicsWorld physics)
    {
        var bullet = physics.Layers.NameToLayer("Bullet");
        return bullet < 0 ? LayerMask.DefaultRaycastLayers : physics.Layers.GetCollisionMask(bullet) & LayerMask.DefaultRaycastLayers;
    }

    /// <summary>
    /// Fills <paramref name="points"/> from a start at <paramref name="origin"/> along
    /// <paramref name="direction"/>: the start, then each bend, then an end <paramref name="length"/>
    /// beyond the last bend (or the last point when the span is full). Returns the count.
    /// </summary>
    /// <remarks>
    /// With a <paramref name="stopMask"/> the path is the aim line's: it passes through moving bodies
    /// (props, fallen enemies) and ends where it first meets a solid collider on one of those layers
    /// that is not a deflector (the line shows no bounce off a plain wall), that point being the end.
    /// </remarks>
    /// <param name="startsInside">A collider the start lies in (the wizard, for his aim line): the first
    /// stretch passes out of it; once the path has bent it is met like any other.</param>
    public static int Trace(PhysicsWorld physics, Vector2 origin, Vector2 direction, Span<PathPoint> points, int layerMask,
        float radius = 0f, float length = DefaultLength, int stopMask = 0, Collider2D? startsInside = null)
    {
        if (points.Length == 0)
            return 0;
        var dir = Mathf.NormalizedOrZero(direction);
        var pos = origin;
        var count = 0;
        points[count++] = new PathPoint(pos, dir, PathBend.Start, null);
        if (dir == Vector2.Zero)
            return count;
        var hits = Hits;
        var leaving = startsInside;

        while (count < points.Length - 1)
        {
            var n = physics.RaycastNonAlloc(pos, dir, length, hits, layerMask, includeTriggers: true);
            var bent = false;
            for (var i = 0; i < n && !bent; i++)
            {
                var hit = hits[i];
                var collider = hit.Collider;
                if (collider is null || ReferenceEquals(collider, leaving))
                    continue;
                if (collider.IsTrigger)
                {
                    if (collider.GetComponent<PrismaticWall>() is { } prism)
                    {
                        if (!PrismaticWall.TryMirror(prism.Transform, hit.Point, dir, out var crossing, out var mirrored))
                            continue;
                        pos = crossing;
                        dir = Vector2.Normalize(mirrored);
                        points[count++] = new PathPoint(pos, dir, PathBend.Prism, collider);
                        leaving = collider;
                        bent = true;
                    }
                    else if (collider.GetComponent<Portal>() is { targetPortal: { } exit } portal && EngineObject.IsAlive(exit))
                    {
                        var centre = TouchPoint(hit, dir, radius);
                        points[count++] = new PathPoint(centre, dir, PathBend.PortalEntry, collider);
                        if (count >= points.Length - 1)
                            return End(points, count, centre, dir, length);
                        pos = Portal.MapPosition(portal.Transform, exit.Transform, centre);
                        dir = Vector2.Normalize(Portal.MapVelocity(portal.Transform, exit.Transform, dir));
                        points[count++] = new PathPoint(pos, dir, PathBend.PortalExit, exit.portalCollider);
                        leaving = exit.portalCollider;
                        bent = true;
                    }
                    continue;
                }

                var changer = collider.GetComponentInParent<BulletPathChanger>();
                if (stopMask != 0 && (changer is null || !changer.Enabled))
                {
                    if (collider.AttachedRigidbody is { BodyType: RigidbodyType2D.Dynamic })
                        continue;
                    if ((stopMask & (1 << collider.GameObject.Layer)) != 0)
                    {
                        points[count++] = new PathPoint(TouchPoint(hit, dir, radius), dir, PathBend.End, collider);
                        return count;
                    }
                }
                var at = TouchPoint(hit, dir, radius);
                if (changer is not null && changer.Enabled)
                {
                    dir = changer.GetReflectionNormal();
                    points[count++] = new PathPoint(at, dir, PathBend.Deflector, collider);
                }
                else
                {
                    var normal = hit.Normal;
                    dir = Mathf.NormalizedOrZero(dir - 2f * Vector2.Dot(dir, normal) * normal);
                    points[count++] = new PathPoint(at, dir, PathBend.Bounce, collider);
                }
                pos = at;
                leaving = collider;
                bent = true;
            }
            if (!bent)
                break;
        }
        return End(points, count, pos, dir, length);
    }

    /// <summary>
    /// The aim line's points through the colliders of <paramref name="prismMask"/>: the origin, up to
    /// <paramref name="maxBends"/> bends, and an end <paramref name="length"/> beyond the last, by the
    /// same rules as <see cref="Trace"/> (a prismatic wall bends the line on its centre line, where
    /// it turns the bolt). Returns the count; <paramref name="points"/> needs maxBends + 2 places.
    /// Colliders on <paramref name="stopMask"/> layers are seen too: deflectors and portals among them
    /// turn the line as they turn the bolt, any other solid one ends it there (see <see cref="Trace"/>).
    /// </summary>
    public static int BuildAimLine(PhysicsWorld physics, Vector2 origin, Vector2 direction, Span<Vector2> points, int prismMask,
        int maxBends = 5, float length = DefaultLength, int stopMask = 0)
    {
        var capacity = Math.Min(points.Length, maxBends + 2);
        if (capacity < 2)
            return 0;
        var buffer = AimBuffer.Length >= capacity ? AimBuffer : AimBuffer = new PathPoint[capacity];
        var count = Trace(physics, origin, direction, buffer.AsSpan(0, capacity), prismMask | stopMask, 0f, length, stopMask & ~prismMask);
        for (var i = 0; i < count; i++)
            points[i] = buffer[i].Position;
        return count;
    }

    private static PathPoint[] AimBuffer = new PathPoint[8];

    private static int End(Span<PathPoint> points, int count, Vector2 pos, Vector2 dir, float length)
    {
        if (count < points.Length)
            points[count++] = new PathPoint(pos + dir * length, dir, PathBend.End, null);
        return count;
    }

    /// <summary>Where a circle of <paramref name="radius"/> moving along the ray has its centre when it first touches the hit face.</summary>
    private static Vector2 TouchPoint(in RaycastHit2D hit, Vector2 dir, float radius)
    {
        if (radius <= 0f)
            return hit.Point;
        // a round collider: the centre meets the circle grown by the radius, exactly
        if (hit.Collider is CircleCollider2D circle)
        {
            var t = circle.Transform;
            var centre = t.TransformPoint(circle.Offset);
            var scale = t.LossyScale;
            var grown = circle.Radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y)) + radius;
            var from = hit.Point - dir * (2f * radius + 0.01f);
            var w = from - centre;
            var b = Vector2.Dot(w, dir);
            var disc = b * b - (w.LengthSquared() - grown * grown);
            if (disc >= 0f)
                return from + dir * (-b - MathF.Sqrt(disc));
        }
        var approach = -Vector2.Dot(dir, hit.Normal);
        // a grazing hit would put the centre far back along the ray; a flat face never needs more than this
        return hit.Point - dir * (radius / MathF.Max(approach, 0.2f));
    }
}
