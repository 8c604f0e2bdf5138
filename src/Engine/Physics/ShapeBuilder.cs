using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Common.Decomposition;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Builds Aether shapes from collider geometry already mapped into a body's frame.</summary>
internal static class ShapeBuilder
{
    // Aether welds polygon corners closer than its linear slop; keep edges above it
    private const float MinEdge = 0.006f;
    private const float MinArea = 1e-7f;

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
        if (lx < 1e-6f || ly < 1e-6f)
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
        var lx = axisX.Length();
        var ly = axisY.Length();
        if (lx < 1e-6f || ly < 1e-6f)
            return false;
        if (lx < MinEdge)
            axisX *= MinEdge / lx;
        if (ly < MinEdge)
            axisY *= MinEdge / ly;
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
        // setting the density works the centroid and inertia out again from the moved corners
        polygon.Density = polygon.Density;
        return true;
    }

    /// <summary>A simple polygon of any winding, convex or not: split into convex pieces the solver accepts.</summary>
    public static bool AddPolygon(Vertices v, float density, List<Shape> shapes)
    {
        if (v.Count < 3)
            return false;
        var area = v.GetSignedArea();
        if (MathF.Abs(area) < MinArea)
            return false;
        if (area < 0)
            v.Reverse();
        if (v.Count <= nkast.Aether.Physics2D.Settings.MaxPolygonVertices && v.IsConvex())
        {
            shapes.Add(new PolygonShape(v, density));
            return true;
        }

        var before = shapes.Count;
        if (!TryAddPieces(Triangulate.ConvexPartition(v, TriangulationAlgorithm.Bayazit, true, 0.001f, false), density, shapes))
        {
            shapes.RemoveRange(before, shapes.Count - before);
            // Bayazit gives up on some awkward outlines; ear clipping always yields triangles
            var reversed = new Vertices(v);
            TryAddPieces(Triangulate.ConvexPartition(reversed, TriangulationAlgorithm.Earclip, true, 0.001f, false), density, shapes);
        }
        return shapes.Count > before;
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

    private static bool TryAddPieces(List<Vertices> pieces, float density, List<Shape> shapes)
    {
        if (pieces.Count == 0)
            return false;
        foreach (var piece in pieces)
        {
            if (piece.Count < 3 || piece.Count > nkast.Aether.Physics2D.Settings.MaxPolygonVertices || MathF.Abs(piece.GetSignedArea()) < MinArea)
                return false;
            if (!piece.IsCounterClockWise())
                piece.Reverse();
            shapes.Add(new PolygonShape(piece, density));
        }
        return true;
    }
}
