/*
 * Copies the collider's outline into a path when created, then walks the emitter along it without
 * end. Each physics step starts a Move sequence if none is running; isMoving keeps it to one at a
 * time. Move ends by storing its destination in previousPoint, from which the next step finds the
 * following point.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Sequences;

namespace Game.Props;

/// <summary>
/// Runs a particle emitter round the outline of its polygon collider (which only holds the path:
/// the template keeps it a disabled trigger), point to point, a piece per 1 / (physics step ×
/// <see cref="EmmiterSpeed"/>) frames.
/// </summary>
public class EmmiterFollower : Component
{
    public PolygonCollider2D? Collider;
    public List<Vector2> EmmiterPath = [];
    public GameObject? Emmiter;
    public float EmmiterSpeed = 5f;
    public Vector2 previousPoint;
    public Vector2 nextPoint;
    public bool isMoving;

    protected override void OnCreated()
    {
        Collider ??= GetComponent<PolygonCollider2D>();
        EmmiterPath.Clear();
        if (Collider?.Points is { } outline)
        {
            foreach (var p in outline)
                EmmiterPath.Add(p + Collider.Offset);
        }
        if (EmmiterPath.Count == 0)
            return;
        previousPoint = EmmiterPath[0];
        nextPoint = EmmiterPath[EmmiterPath.Count > 1 ? 1 : 0];
        if (Emmiter is not null)
            Emmiter.Transform.LocalPosition = previousPoint;
    }

    protected override void OnFixedUpdate()
    {
        if (isMoving || EmmiterPath.Count < 2)
            return;
        // The lookup is by value and returns the first match, so the path's points must be
        // distinct. The remainder closes the loop: with four points, index 3 leads to 0.
        var index = EmmiterPath.IndexOf(previousPoint);
        nextPoint = EmmiterPath[(index + 1) % EmmiterPath.Count];
        StartSequence(Move(nextPoint));
    }

    private IEnumerator<Wait> Move(Vector2 destination)
    {
        if (isMoving)
            yield break;
        isMoving = true;
        var t = 0f;
        while (t <= 1f)
        {
            if (Emmiter is not null)
                Emmiter.Transform.LocalPosition = Vector2.Lerp(previousPoint, destination, t);
            t += Time.FixedDeltaTime * EmmiterSpeed;
            yield return Wait.NextFrame;
        }
        // The loop ends once t passes 1, so its last blend may fall short; this lands the emitter
        // exactly on the point.
        if (Emmiter is not null)
            Emmiter.Transform.LocalPosition = destination;
        previousPoint = destination;
        isMoving = false;
    }
}
