using System.Numerics;
using Engine.Rendering;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Builds Aether shapes from collider geometry already mapped into a body's frame.</summary>
internal static class ShapeBuilder
{
    // Aether welds polygon corners closer than its linear slop; keep edges above it
    private const float MinEdge = 0.006f;
    private const float MinArea = 1e-7f;

    /// <summary>Beyond a million metres from the body a float keeps no useful detail, and squared lengths start to overflow.</summary>
    public const float MaxCoordinate = 1e6f;

    /// <summary>Clipping grows with the square of the points; a wall is written with a few dozen at most.</summary>
    public const int MaxOutlinePoints = 1024;

    public static Vertices Map(ReadOnlySpan<Vector2> points, Vector2 offset, in Matrix3x2 toBody, bool closed)
    {
        var v = new Vertices(points.Length);
        foreach (var p in points)
        {
            var q = Vector2.Transform(p + offset, toBody).ToAether();
            if (v.Count > 0 && Near(v[^1], q))
                continue;
            v.Add(q);
        }
        if (closed && v.Count > 1 && Near(v[0], v[^1]))
            v.RemoveAt(v.Count - 1);
        return v;
    }

    private static bool Near(AVector2 a, AVector2 b)
    {
        var dx = a.X - b.X;
        var dy = a.Y - b.Y;
        return dx * dx + dy * dy < 1e-10f;
    }

    /// <summary>A convex quad (a mapped box); widened to the solver's smallest edge when thinner.</summary>
    public static void AddBox(Vector2 center, Vector2 axisX, Vector2 axisY, float density, List<Shape> shapes)
    {
        var lx = axisX.Length();
        var ly = axisY.Length();
        // written so that NaN fails too
        if (!(lx >= 1e-6f && ly >= 1e-6f && lx <= MaxCoordinate && ly <= MaxCoordinate)
            || !float.IsFinite(center.X) || !float.IsFinite(center.Y) || MathF.Abs(center.X) > MaxCoordinate || MathF.Abs(center.Y) > MaxCoordinate)
            return;
        if (lx < MinEdge)
            axisX *= MinEdge / lx;
        if (ly < MinEdge)
            axisY *= MinEdge / ly;
        var v = new Vertices(4)
        {
            (center - axisX - axisY).ToAether(),
            (center + axisX - axisY).ToAether(),
            (center + axisX + axisY).ToAether(),
            (center - axisX + axisY).ToAether(),
        };
        if (v.GetSignedArea() < 0)
            v.Reverse();
        shapes.Add(new PolygonShape(v, density));
    }

    /// <summary>
    /// Puts the corners of a quad made by <see cref="AddBox"/> where the box now lies, with their
    /// edge normals, reusing its vertex lists; false when the shape is not such a quad.
    /// </summary>
    public static bool MoveBox(Shape shape, Vector2 center, Vector2 axisX, Vector2 axisY)
    {
        if (shape is not PolygonShape polygon || polygon.Vertices.Count != 4 || polygon.Normals.Count != 4)
            return false;
        if (axisX.Length() < 1e-6f || axisY.Length() < 1e-6f)
            return false;
        PlaceBox(polygon, center, axisX, axisY, MinEdge);
        // setting the density works the centroid and inertia out again from the moved corners
        polygon.Density = polygon.Density;
        return true;
    }

    /// <summary>
    /// Writes the corners of the box at <paramref name="center"/> with half axes
    /// <paramref name="axisX"/> and <paramref name="axisY"/> into a four-cornered polygon, with their
    /// edge normals; an axis shorter than <paramref name="minHalfEdge"/> is widened to it. The caller
    /// has checked that the polygon is such a quad and that neither axis is next to zero.
    /// </summary>
    internal static void PlaceBox(PolygonShape polygon, Vector2 center, Vector2 axisX, Vector2 axisY, float minHalfEdge)
    {
        var lx = axisX.Length();
        var ly = axisY.Length();
        if (lx < minHalfEdge)
            axisX *= minHalfEdge / lx;
        if (ly < minHalfEdge)
            axisY *= minHalfEdge / ly;
        Span<Vector2> corners =
        [
            center - axisX - axisY,
            center + axisX - axisY,
            center + axisX + axisY,
            center - axisX + axisY,
        ];
        // a mirrored box turns clockwise; the solver wants its corners counter-clockwise
        if (axisX.X * axisY.Y - axisX.Y * axisY.X < 0f)
            corners.Reverse();
        var vertices = polygon.Vertices;
        var normals = polygon.Normals;
        for (var i = 0; i < 4; i++)
        {
            vertices[i] = corners[i].ToAether();
            var edge = corners[(i + 1) & 3] - corners[i];
            normals[i] = Vector2.Normalize(new Vector2(edge.Y, -edge.X)).ToAether();
        }
    }

    /// <summary>
    /// A simple polygon of any winding, convex or not: split into convex pieces the solver accepts.
    /// False, with nothing added, for an outline the solver cannot use: fewer than three points, no
    /// area, more than <see cref="MaxOutlinePoints"/> points, or a coordinate that is not finite or
    /// lies beyond <see cref="MaxCoordinate"/>.
    /// </summary>
    public static bool AddPolygon(Vertices v, float density, List<Shape> shapes)
    {
        if (v.Count < 3 || !IsUsable(v))
            return false;
        var area = v.GetSignedArea();
        if (MathF.Abs(area) < MinArea)
            return false;
        if (area < 0)
            v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
            return TryAdd(v, density, shapes);

        // the library's own decomposers recurse without bound on outlines that cross themselves or
        // have edges of a few millimetres, and take the process down with them; ear clipping always
        // ends, and merging its triangles back into convex pieces keeps the fixture count low
        var outline = new Vector2[v.Count];
        for (var i = 0; i < outline.Length; i++)
            outline[i] = new Vector2(v[i].X, v[i].Y);
        var triangles = new List<int>(3 * (outline.Length - 2));
        PolygonTriangulator.Triangulate(outline, triangles);
        var before = shapes.Count;
        foreach (var piece in ConvexPieces(outline, triangles, nkast.Aether.Physics2D.Settings.MaxPolygonVertices))
        {
            // a sliver between near-collinear points covers next to nothing and has no sound normals
            if (!IsStrictlyConvex(outline, piece))
                continue;
            var vertices = new Vertices(piece.Count);
            foreach (var index in piece)
                vertices.Add(v[index]);
            if (!vertices.IsCounterClockWise())
                vertices.Reverse();
            TryAdd(vertices, density, shapes);
        }
        return shapes.Count > before;
    }

    private static bool TryAdd(Vertices convex, float density, List<Shape> shapes)
    {
        // a sliver left by near-collinear points carries no area, and the solver's hull step can
        // fold it to a line, which has no normals or mass; the pieces around it still cover the outline
        if (MathF.Abs(convex.GetSignedArea()) < MinArea)
            return false;
        var shape = new PolygonShape(convex, density);
        if (shape.Vertices.Count < 3 || MathF.Abs(shape.Vertices.GetSignedArea()) < MinArea)
            return false;
        shapes.Add(shape);
        return true;
    }

    /// <summary>
    /// Joins ear-clipped triangles (counter-clockwise index triples into <paramref name="outline"/>)
    /// across their shared edges while the union stays strictly convex and within
    /// <paramref name="maxVertices"/> corners. Every piece comes out counter-clockwise.
    /// </summary>
    internal static List<List<int>> ConvexPieces(ReadOnlySpan<Vector2> outline, List<int> triangles, int maxVertices)
    {
        var pieces = new List<List<int>?>(triangles.Count / 3);
        var owner = new Dictionary<(int From, int To), int>(triangles.Count);
        for (var t = 0; t + 2 < triangles.Count; t += 3)
        {
            var piece = new List<int>(maxVertices) { triangles[t], triangles[t + 1], triangles[t + 2] };
            for (var k = 0; k < 3; k++)
                owner[(piece[k], piece[(k + 1) % 3])] = pieces.Count;
            pieces.Add(piece);
        }

        var merged = true;
        while (merged)
        {
            merged = false;
            for (var i = 0; i < pieces.Count; i++)
            {
                var p = pieces[i];
                for (var k = 0; p is not null && k < p.Count; k++)
                {
                    int a = p[k], b = p[(k + 1) % p.Count];
                    if (!owner.TryGetValue((b, a), out var j) || j == i || pieces[j] is not { } q)
                        continue;
                    if (p.Count + q.Count - 2 > maxVertices)
                        continue;
                    var union = Join(p, k, q, b);
                    if (!IsStrictlyConvex(outline, union))
                        continue;
                    owner.Remove((a, b));
                    owner.Remove((b, a));
                    for (var e = 0; e < union.Count; e++)
                        owner[(union[e], union[(e + 1) % union.Count])] = i;
                    pieces[i] = p = union;
                    pieces[j] = null;
                    merged = true;
                    k = -1;
                }
            }
        }

        var result = new List<List<int>>(pieces.Count);
        foreach (var piece in pieces)
        {
            if (piece is not null)
                result.Add(piece);
        }
        return result;
    }

    // p runs a → b at k; q runs b → a. The union walks p from b round to a, then q's corners between a and b.
    private static List<int> Join(List<int> p, int k, List<int> q, int b)
    {
        var union = new List<int>(p.Count + q.Count - 2);
        for (var s = 0; s < p.Count; s++)
            union.Add(p[(k + 1 + s) % p.Count]);
        var qb = q.IndexOf(b);
        for (var s = 2; s < q.Count; s++)
            union.Add(q[(qb + s) % q.Count]);
        return union;
    }

    // a corner must turn by more than about 0.006°: flatter ones read as straight or even reflex
    // once the solver redoes the arithmetic in single precision
    private const double MinTurnSine = 1e-4;

    private static bool IsStrictlyConvex(ReadOnlySpan<Vector2> outline, List<int> ring)
    {
        for (var i = 0; i < ring.Count; i++)
        {
            var a = outline[ring[(i + ring.Count - 1) % ring.Count]];
            var b = outline[ring[i]];
            var c = outline[ring[(i + 1) % ring.Count]];
            double abX = (double)b.X - a.X, abY = (double)b.Y - a.Y, bcX = (double)c.X - b.X, bcY = (double)c.Y - b.Y;
            var turn = (abX * bcY) - (abY * bcX);
            if (turn <= MinTurnSine * Math.Sqrt(((abX * abX) + (abY * abY)) * ((bcX * bcX) + (bcY * bcY))))
                return false;
        }
        return true;
    }

    private static bool IsUsable(Vertices v)
    {
        if (v.Count > MaxOutlinePoints)
            return false;
        foreach (var p in v)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || MathF.Abs(p.X) > MaxCoordinate || MathF.Abs(p.Y) > MaxCoordinate)
                return false;
        }
        return true;
    }

    /// <summary>An open polyline as one edge per segment, with neighbour vertices for smooth sliding over the joins.</summary>
    public static void AddChain(Vertices v, List<Shape> shapes)
    {
        for (var i = 0; i + 1 < v.Count; i++)
        {
            var edge = new EdgeShape(v[i], v[i + 1]);
            if (i > 0)
            {
                edge.HasVertex0 = true;
                edge.Vertex0 = v[i - 1];
            }
            if (i + 2 < v.Count)
            {
                edge.HasVertex3 = true;
                edge.Vertex3 = v[i + 2];
            }
            shapes.Add(edge);
        }
    }
}
