using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// One rail of a rail network: a polyline in the rail's own coordinates (closed into a loop when
/// <see cref="closedLoop"/>), its table of cumulative lengths, the rails linked at its ends and the
/// walkers riding it. Reversing it flips the order of its points and tells its walkers, which keep
/// their place and heading.
/// </summary>
public class Guideway : Component
{
    public const float SegmentHeight = 0.32f;

    public Guideway? nextGuidway;
    public Guideway? previousGuideway;
    public bool closedLoop;
    public List<Vector2> points = [];
    public List<float> distances = [];
    public Template? segmentTemplate;
    public float graphicsOffset;
    public Transform? lineHolder;
    public List<GuidewayWalker> walkers = [];

    public int PointsCount => points.Count;

    public float MaxDistance => distances.Count > 0 ? distances[^1] : 0f;

    public Vector2 StartPoint => points.Count > 0 ? GetWorldSpacePoint(0) : Transform.Position;

    public Vector2 EndPoint => points.Count > 0 ? GetWorldSpacePoint(points.Count - 1) : Transform.Position;

    /// <summary>Number of straight pieces: one between each pair of points, and the closing one of a loop.</summary>
    public int SegmentCount => points.Count < 2 ? 0 : points.Count - 1 + (closedLoop ? 1 : 0);

    public Vector2 GetWorldSpacePoint(int index) => Transform.TransformPoint(points[index]);

    /// <summary>The world point <paramref name="distance"/> along the rail, held at its ends.</summary>
    public Vector2 GetPointAtDistance(float distance)
    {
        if (points.Count == 0)
            return Transform.Position;
        if (points.Count == 1 || distances.Count < 2)
            return GetWorldSpacePoint(0);
        var n = points.Count;
        for (var i = 0; i < distances.Count; i++)
        {
            if (distance < distances[i])
            {
                var k = i == 0 ? 0 : i - 1;
                var a = points[k % n];
                var b = points[(k + 1) % n];
                var span = distances[k + 1] - distances[k];
                var f = span > 0f ? Math.Clamp((distance - distances[k]) / span, 0f, 1f) : 0f;
                return Transform.TransformPoint(Vector2.Lerp(a, b, f));
            }
        }
        return GetWorldSpacePoint(closedLoop ? 0 : n - 1);
    }

    /// <summary>Rebuilds the table of cumulative lengths from the points.</summary>
    public void ApplyPoints()
    {
        distances.Clear();
        distances.Add(0f);
        var n = points.Count;
        if (n < 2)
            return;
        var last = n - 1 + (closedLoop ? 1 : 0);
        for (var i = 1; i <= last; i++)
            distances.Add(distances[^1] + Vector2.Distance(points[i - 1], points[i % n]));
    }

    /// <summary>
    /// Lays the drawn rail out: one tiled segment per piece under <see cref="lineHolder"/> (surplus
    /// ones removed, missing ones made from <see cref="segmentTemplate"/>), each centred on its
    /// piece, as long as the piece plus <see cref="graphicsOffset"/>, with its "Gear" at the piece's end.
    /// </summary>
    public void ApplyLinePoints()
    {
        if (lineHolder is null)
            return;
        var count = SegmentCount;
        for (var i = lineHolder.ChildCount - 1; i >= count; i--)
        {
            var child = lineHolder.GetChild(i);
            child.SetParent(null, worldPositionStays: true);
            GameObject.Destroy(child.GameObject);
        }
        while (lineHolder.ChildCount < count)
        {
            if (segmentTemplate is null)
                return;
            segmentTemplate.Instantiate(lineHolder);
        }
        var n = points.Count;
        for (var i = 0; i < count; i++)
        {
            var a = GetWorldSpacePoint(i);
            var b = GetWorldSpacePoint((i + 1) % n);
            var segment = lineHolder.GetChild(i);
            var along = b - a;
            segment.Position = (a + b) * 0.5f;
            segment.Rotation = 180f + MathF.Atan2(along.Y, along.X) * Mathf.Rad2Deg;
            segment.LocalScale = Vector2.One;
            var sprite = segment.GameObject.GetComponent<SpriteRenderer>();
            if (sprite is not null)
            {
                sprite.DrawMode = SpriteDrawMode.Tiled;
                sprite.Size = new Vector2(along.Length() + graphicsOffset, SegmentHeight);
            }
            var gear = segment.Find("Gear");
            if (gear is not null)
                gear.Position = b;
        }
    }

    /// <summary>Turns the rail round: its points in reverse order, its walkers told so they stay where they are.</summary>
    public void ReverseDirection()
    {
        points.Reverse();
        ApplyPoints();
        foreach (var walker in walkers.ToArray())
        {
            if (EngineObject.IsAlive(walker))
                walker.OnGuidewayReversed();
        }
    }

    public void RegisterWalker(GuidewayWalker walker)
    {
        if (!walkers.Contains(walker))
            walkers.Add(walker);
    }

    public void UnregisterWalker(GuidewayWalker walker) => walkers.Remove(walker);

    protected override void OnCreated()
    {
        ApplyPoints();
        ApplyLinePoints();
    }
}
