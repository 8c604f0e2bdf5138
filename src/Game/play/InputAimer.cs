using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Play;

/// <summary>
/// The aim line. It starts at this object and runs along its downward axis (the aimer sits on the
/// arm), bending only at prismatic walls, the way those walls turn a bullet: at most
/// <see cref="MaxReflections"/> bends, then it runs <see cref="RayLength"/> units on.
/// </summary>
public class InputAimer : Component
{
    public const float RayLength = 30f;
    public const int MaxReflections = 5;

    public LineRenderer? lineRenderer;

    /// <summary>Layers of the prismatic walls; 0 means the "Prism" layer.</summary>
    public int prismMask;

    public RaycastHit2D[] hits = new RaycastHit2D[2];

    private readonly Vector2[] _points = new Vector2[MaxReflections + 2];

    public void EnableAimTarget()
    {
        if (lineRenderer is not null)
            lineRenderer.Enabled = true;
    }

    public void DisableAimTarget()
    {
        if (lineRenderer is not null)
            lineRenderer.Enabled = false;
    }

    /// <summary>
    /// Rebuilds the line from the aimer's pose. The pointer position is not used: the arm has
    /// already been turned towards it.
    /// </summary>
    public void SetAimTargetPosition(Vector2 position)
    {
        var count = BuildPath(_points);
        lineRenderer?.SetPositions(_points.AsSpan(0, count));
    }

    /// <summary>Fills <paramref name="points"/> with the aim line and returns its point count.</summary>
    public int BuildPath(Span<Vector2> points)
    {
        var physics = Engine.Physics;
        var origin = Transform.Position;
        var direction = -Transform.Up;
        var n = physics.RaycastNonAlloc(origin, direction, RayLength, hits, prismMask, includeTriggers: true);
        points[0] = origin;
        if (n == 0)
        {
            points[1] = origin + direction * RayLength;
            return 2;
        }

        var count = 1;
        var hit = hits[0];
        var lastStart = hit.Point;
        for (var i = 1; ; i++)
        {
            points[count++] = hit.Point;
            var up = hit.Transform!.Up;
            direction -= 2f * Vector2.Dot(direction, up) * up;
            lastStart = hit.Point;
            n = physics.RaycastNonAlloc(hit.Point, direction, RayLength, hits, prismMask, includeTriggers: true);
            // the first result is the wall the ray is just leaving
            if (i == MaxReflections || n < 2)
                break;
            hit = hits[1];
        }

        points[count++] = (n > 0 ? hits[0].Point : lastStart) + direction * RayLength;
        return count;
    }

    protected override void OnCreated()
    {
        lineRenderer ??= GetComponent<LineRenderer>();
        if (prismMask == 0)
            prismMask = LayerMask.GetMask("Prism");
        DisableAimTarget();
    }
}
