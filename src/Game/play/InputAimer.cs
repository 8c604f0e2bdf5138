using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Props;

namespace Game.Play;

/// <summary>
/// The aim line. It starts at this object and runs along its downward axis (the aimer sits on the
/// arm), bending where the bolt will: through prismatic walls, off a solid prism's face, at a
/// deflector, and from a portal out of its twin (that jump is not drawn): at most
/// <see cref="MaxReflections"/> bends, then it runs <see cref="RayLength"/> units on. It ends at the
/// first plain wall it meets, on the wizard himself when a bend sends it back at him (a bolt ends
/// there), or where the main camera's view ends, so it never runs on through the level's frame or
/// past the level into the window's margins.
/// </summary>
public class InputAimer : Component
{
    public const float RayLength = 30f;
    public const int MaxReflections = 5;

    public LineRenderer? lineRenderer;

    /// <summary>Layers of the prismatic walls; 0 means the "Prism" layer.</summary>
    public int prismMask;

    /// <summary>Layers of the walls that end the line; 0 (the default) means every layer a bullet can bounce off except the prisms.</summary>
    public int wallMask;

    private readonly Vector2[] _points = new Vector2[MaxReflections + 2];
    private readonly PathPoint[] _trace = new PathPoint[MaxReflections + 2];
    // the piece from point i is not drawn: the bolt goes into a portal there and out of its twin
    private readonly bool[] _jump = new bool[MaxReflections + 2];
    private int _count;
    private Collider2D? _wizardBody;

    // a bend drawn as one stroke skews its dots into streaks, so after the first piece (drawn by
    // lineRenderer) each straight piece of the line has a renderer of its own, styled like it
    private readonly List<LineRenderer> _pieces = [];
    private float _startWidth, _endWidth;
    private Color _startColor, _endColor;
    private bool _shown;

    /// <summary>The aim line as last built: the origin, the bends, the end.</summary>
    public ReadOnlySpan<Vector2> Path => _points.AsSpan(0, _count);

    public void EnableAimTarget()
    {
        _shown = true;
        if (lineRenderer is not null)
            lineRenderer.Enabled = true;
        for (var k = 0; k < _pieces.Count; k++)
            _pieces[k].Enabled = k + 2 < _count && !_jump[k + 1];
    }

    public void DisableAimTarget()
    {
        _shown = false;
        if (lineRenderer is not null)
            lineRenderer.Enabled = false;
        foreach (var piece in _pieces)
            piece.Enabled = false;
    }

    /// <summary>
    /// Rebuilds the line from the aimer's pose. The pointer position is not used: the arm has
    /// already been turned towards it.
    /// </summary>
    public void SetAimTargetPosition(Vector2 position)
    {
        _count = BuildPath(_points);
        if (lineRenderer is null)
            return;
        var total = 0f;
        for (var i = 1; i < _count; i++)
            total += Vector2.Distance(_points[i - 1], _points[i]);
        // widths and colours run from start to end over the whole line, across its pieces
        var run = 0f;
        for (var i = 0; i + 1 < _count; i++)
        {
            var piece = i == 0 ? lineRenderer : _pieces[i - 1];
            var length = Vector2.Distance(_points[i], _points[i + 1]);
            var t0 = total > 0f ? run / total : 0f;
            var t1 = total > 0f ? (run + length) / total : 1f;
            run += length;
            piece.SetPositions(_points.AsSpan(i, 2));
            piece.StartWidth = _startWidth + (_endWidth - _startWidth) * t0;
            piece.EndWidth = _startWidth + (_endWidth - _startWidth) * t1;
            piece.StartColor = Color.Lerp(_startColor, _endColor, t0);
            piece.EndColor = Color.Lerp(_startColor, _endColor, t1);
            if (i > 0)
                piece.Enabled = _shown && !_jump[i];
        }
        for (var k = Math.Max(0, _count - 2); k < _pieces.Count; k++)
            _pieces[k].Enabled = false;
    }

    /// <summary>Fills <paramref name="points"/> with the aim line and returns its point count.</summary>
    public int BuildPath(Span<Vector2> points) => BuildPathFrom(Transform.Position, -Transform.Up, points);

    /// <summary>The aim line as it would be drawn from <paramref name="origin"/> along <paramref name="direction"/>, by the same rules.</summary>
    public int BuildPathFrom(Vector2 origin, Vector2 direction, Span<Vector2> points)
    {
        // the same rules the props apply to the bolt: a prismatic wall mirrors it on its centre line,
        // a solid prism turns it off the face it strikes, a deflector sends it its own way, a portal
        // carries it to its twin; the first plain wall ends the line
        var trace = _trace.AsSpan(0, Math.Min(points.Length, _trace.Length));
        var count = BulletPathPrediction.Trace(Engine.Physics, origin, direction, trace,
            prismMask | wallMask, 0f, RayLength, wallMask & ~prismMask, _wizardBody);
        for (var i = 0; i < count; i++)
        {
            points[i] = trace[i].Position;
            _jump[i] = trace[i].Bend == PathBend.PortalEntry;
        }
        return Engine.MainCamera is { } camera ? ClipToView(points, count, camera) : count;
    }

    /// <summary>
    /// Cuts the path at its first exit from the camera's view; returns the new point count. The
    /// path starts in the view (at the wizard's arm); one that starts outside is left alone.
    /// </summary>
    public static int ClipToView(Span<Vector2> points, int count, Camera camera)
    {
        var centre = camera.Transform.Position;
        var half = new Vector2(camera.HalfWidth, camera.OrthographicSize);
        var min = centre - half;
        var max = centre + half;
        if (count < 2 || !Inside(points[0], min, max))
            return count;
        for (var i = 1; i < count; i++)
        {
            if (Inside(points[i], min, max))
                continue;
            var a = points[i - 1];
            var d = points[i] - a;
            // the share of the segment before it crosses the nearest edge
            var t = 1f;
            if (d.X > 0f)
                t = MathF.Min(t, (max.X - a.X) / d.X);
            else if (d.X < 0f)
                t = MathF.Min(t, (min.X - a.X) / d.X);
            if (d.Y > 0f)
                t = MathF.Min(t, (max.Y - a.Y) / d.Y);
            else if (d.Y < 0f)
                t = MathF.Min(t, (min.Y - a.Y) / d.Y);
            points[i] = a + d * MathF.Max(0f, t);
            return i + 1;
        }
        return count;
    }

    private static bool Inside(Vector2 p, Vector2 min, Vector2 max) =>
        p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;

    protected override void OnCreated()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (lineRenderer is { } style)
        {
            _startWidth = style.StartWidth;
            _endWidth = style.EndWidth;
            _startColor = style.StartColor;
            _endColor = style.EndColor;
            for (var k = 0; k < MaxReflections; k++)
            {
                var go = new GameObject("AimPiece" + (k + 1));
                go.Transform.SetParent(Transform, worldPositionStays: false);
                var piece = go.AddComponent<LineRenderer>();
                piece.UseWorldSpace = true;
                piece.Texture = style.Texture;
                piece.TextureWorldLength = style.TextureWorldLength;
                piece.SortingLayer = style.SortingLayer;
                piece.SortingOrder = style.SortingOrder;
                piece.Color = style.Color;
                _pieces.Add(piece);
            }
        }
        if (prismMask == 0)
            prismMask = LayerMask.GetMask("Prism");
        if (wallMask == 0)
            wallMask = LayerMask.DefaultRaycastLayers & ~prismMask & ~LayerMask.GetMask(GameData.BULLET_LAYER_NAME,
                GameData.ENEMY_LAYER_NAME, "EnemyHitBox", "Ragdoll");
        // the line starts inside him, at the shoulder; a bend that sends it back ends it on him
        _wizardBody = GetComponentInParent<CharacterController>()?.GetComponent<Collider2D>();
        DisableAimTarget();
    }
}
