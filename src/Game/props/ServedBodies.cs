using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// Bodies a trigger prop has just acted on and must leave alone until they are out of its area.
/// Keyed by body, not by the collider that happened to enter, so a crate or a ragdoll with several
/// colliders counts once. An exit report removes a body, and so does <see cref="Prune"/> once the
/// body is destroyed or its colliders' boxes no longer reach the trigger's: a body that was put down
/// outside the area never reports an exit, and must not stay ignored for good.
/// </summary>
internal sealed class ServedBodies
{
    // sized ahead: the first body served must not make the list grow in the middle of a shot
    private readonly List<Rigidbody2D> _bodies = new(4);
    private readonly List<Collider2D> _scratch = new(4);

    public int Count => _bodies.Count;

    public bool Contains(Rigidbody2D body)
    {
        foreach (var b in _bodies)
        {
            if (ReferenceEquals(b, body))
                return true;
        }
        return false;
    }

    public void Add(Rigidbody2D body)
    {
        if (!Contains(body))
            _bodies.Add(body);
    }

    public void Remove(Rigidbody2D body)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_bodies[i], body))
                _bodies.RemoveAt(i);
        }
    }

    public void Clear() => _bodies.Clear();

    /// <summary>
    /// Drops destroyed bodies and those that are clear of <paramref name="trigger"/>. With
    /// <paramref name="byCentre"/>, a body stays while it touches the trigger (as of the last step) or
    /// its centre lies inside it; otherwise while its colliders' boxes reach the trigger's box.
    /// </summary>
    public void Prune(Collider2D? trigger, bool byCentre = false)
    {
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            if (!EngineObject.IsAlive(body) || !body.GameObject.ActiveInHierarchy || trigger is null
                || !(byCentre ? Touches(body, trigger) : Reaches(body, trigger)))
                _bodies.RemoveAt(i);
        }
    }

    private bool Touches(Rigidbody2D body, Collider2D trigger)
    {
        if (trigger.OverlapPoint(body.Position))
            return true;
        _scratch.Clear();
        body.GetAttachedColliders(_scratch);
        var touches = false;
        foreach (var c in _scratch)
        {
            if (c.IsTouching(trigger))
            {
                touches = true;
                break;
            }
        }
        _scratch.Clear();
        return touches;
    }

    private bool Reaches(Rigidbody2D body, Collider2D trigger)
    {
        if (!trigger.TryGetBounds(out var tMin, out var tMax))
            return false;
        _scratch.Clear();
        body.GetAttachedColliders(_scratch);
        var reaches = false;
        foreach (var c in _scratch)
        {
            if (c.TryGetBounds(out var min, out var max) && Overlap(min, max, tMin, tMax))
            {
                reaches = true;
                break;
            }
        }
        if (_scratch.Count == 0)
            reaches = trigger.OverlapPoint(body.Position);
        _scratch.Clear();
        return reaches;
    }

    private static bool Overlap(Vector2 aMin, Vector2 aMax, Vector2 bMin, Vector2 bMax) =>
        aMin.X <= bMax.X && bMin.X <= aMax.X && aMin.Y <= bMax.Y && bMin.Y <= aMax.Y;
}
