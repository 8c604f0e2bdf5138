using System.Numerics;

namespace Game.Props;

/// <summary>
/// Lays a chain out along a rope's path. Rule: neighbouring segments are placed one pitch apart,
/// pitch = segment length × (1 + overlap factor) (a negative factor makes links overlap, the usual
/// −0.2 by a fifth of a link). A path of length L gets ⌈L ÷ pitch⌉ segments; the last one starts
/// within the path and, since it usually does not fit, <see cref="LineOverflowMode"/> decides:
/// <see cref="LineOverflowMode.Shrink"/> shortens it so the chain ends exactly at the last node,
/// <see cref="LineOverflowMode.Extend"/> keeps it whole so the chain reaches past the last node, and
/// <see cref="LineOverflowMode.None"/> keeps it whole as well (the default; the same as Extend for
/// the length, kept apart for ropes saved with it). Each segment lies along the path where its
/// start falls, turned to the piece of the path it starts on.
/// </summary>
public static class RopeLayout
{
    /// <summary>One laid-out segment: its start and end point, its angle in degrees and its length scale (1 whole).</summary>
    public readonly record struct Segment(Vector2 Start, Vector2 End, float Angle, float LengthScale)
    {
        public Vector2 Center => (Start + End) * 0.5f;
    }

    /// <summary>The most links a rope is built with: several times the longest rope a level can show.</summary>
    public const int MaxSegments = 400;

    public static float Pitch(float segmentLength, float overlapFactor) => segmentLength * (1f + overlapFactor);

    /// <summary>⌈length ÷ pitch⌉, and none for a path of no length or a pitch that does not advance.</summary>
    public static int SegmentCount(float length, float segmentLength, float overlapFactor)
    {
        var pitch = Pitch(segmentLength, overlapFactor);
        if (!(length > 0f) || !(pitch > 1e-4f) || !float.IsFinite(length))
            return 0;
        // a length that is a whole number of pitches up to float error is not one more segment
        return (int)MathF.Ceiling(length / pitch - 1e-4f);
    }

    public static float PathLength(IReadOnlyList<Vector2> nodes)
    {
        var length = 0f;
        for (var i = 1; i < nodes.Count; i++)
            length += Vector2.Distance(nodes[i - 1], nodes[i]);
        return length;
    }

    public static List<Segment> Layout(IReadOnlyList<Vector2> nodes, float segmentLength, float overlapFactor, LineOverflowMode overflow)
    {
        var result = new List<Segment>();
        var length = PathLength(nodes);
        var count = SegmentCount(length, segmentLength, overlapFactor);
        var pitch = Pitch(segmentLength, overlapFactor);
        for (var i = 0; i < count; i++)
        {
            var startAt = i * pitch;
            var (start, dir) = PointAt(nodes, startAt);
            var segment = segmentLength;
            if (i == count - 1 && overflow == LineOverflowMode.Shrink)
                segment = MathF.Min(segmentLength, length - startAt);
            var end = start + dir * segment;
            result.Add(new Segment(start, end, MathF.Atan2(dir.Y, dir.X) * (180f / MathF.PI), segment / segmentLength));
        }
        return result;
    }

    private static (Vector2 Point, Vector2 Direction) PointAt(IReadOnlyList<Vector2> nodes, float distance)
    {
        var walked = 0f;
        for (var i = 1; i < nodes.Count; i++)
        {
            var piece = Vector2.Distance(nodes[i - 1], nodes[i]);
            if (piece <= 0f)
                continue;
            var dir = (nodes[i] - nodes[i - 1]) / piece;
            if (distance <= walked + piece || i == nodes.Count - 1)
                return (nodes[i - 1] + dir * (distance - walked), dir);
            walked += piece;
        }
        return (nodes.Count > 0 ? nodes[0] : Vector2.Zero, Vector2.UnitX);
    }
}
