using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A polyline with a width and colour that can change from start to end (the aim line). Points
/// are world positions unless <see cref="UseWorldSpace"/> is off. Setting points reuses the
/// buffer, so a line rebuilt every frame allocates nothing.
/// </summary>
public class LineRenderer : Renderer
{
    public bool UseWorldSpace = true;
    public bool Loop;
    public float StartWidth = 0.1f;
    public float EndWidth = 0.1f;
    public Color StartColor = Color.White;
    public Color EndColor = Color.White;
    public TextureRef? Texture;

    /// <summary>World units covered by one repeat of the texture along the line (0 = stretched).</summary>
    public float TextureWorldLength;

    private Vector2[] _points = new Vector2[8];
    private int _count;

    public int PositionCount
    {
        get => _count;
        set
        {
            EnsureCapacity(value);
            _count = Math.Max(0, value);
        }
    }

    public ReadOnlySpan<Vector2> Positions => _points.AsSpan(0, _count);

    public Vector2 GetPosition(int index) => _points[index];

    public void SetPosition(int index, Vector2 value)
    {
        if ((uint)index >= (uint)_count)
            throw new ArgumentOutOfRangeException(nameof(index));
        _points[index] = value;
    }

    public void SetPositions(ReadOnlySpan<Vector2> points)
    {
        EnsureCapacity(points.Length);
        points.CopyTo(_points);
        _count = points.Length;
    }

    /// <summary>The point in world space (applies the transform when points are local).</summary>
    public Vector2 WorldPoint(int index) => UseWorldSpace ? _points[index] : Transform.TransformPoint(_points[index]);

    private void EnsureCapacity(int n)
    {
        if (n > _points.Length)
            Array.Resize(ref _points, Math.Max(n, _points.Length * 2));
    }
}
