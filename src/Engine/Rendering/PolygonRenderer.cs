using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A filled and/or outlined polygon in local coordinates (level walls, spline shapes). Concave
/// outlines are fine; the triangulation is cached and redone when <see cref="Points"/> is
/// replaced or <see cref="MarkShapeChanged"/> is called. The fill texture repeats in world units;
/// the edge look can be switched at run time.
/// </summary>
public class PolygonRenderer : Renderer
{
    public Vector2[] Points = Array.Empty<Vector2>();

    public bool Fill = true;
    public Color FillColor = Color.White;
    public TextureRef? FillTexture;

    /// <summary>World units covered by one repeat of the fill texture.</summary>
    public float FillTextureWorldSize = 1f;

    public bool Outline = true;
    public Color EdgeColor = Color.Black;
    public float EdgeWidth = 0.08f;
    public TextureRef? EdgeTexture;

    private Vector2[]? _triangulatedFrom;
    private int _triangulatedCount;
    private int _shapeVersion;
    private int _triangulatedVersion = -1;
    private int[] _indices = Array.Empty<int>();

    public void MarkShapeChanged() => _shapeVersion++;

    /// <summary>Triangle indices into <see cref="Points"/> (three per triangle).</summary>
    public ReadOnlySpan<int> Triangles
    {
        get
        {
            if (!ReferenceEquals(_triangulatedFrom, Points) || _triangulatedCount != Points.Length || _triangulatedVersion != _shapeVersion)
            {
                _indices = Points.Length >= 3 ? PolygonTriangulator.Triangulate(Points) : Array.Empty<int>();
                _triangulatedFrom = Points;
                _triangulatedCount = Points.Length;
                _triangulatedVersion = _shapeVersion;
            }
            return _indices;
        }
    }
}
