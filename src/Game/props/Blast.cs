using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// One explosion's reach: every collider overlapping its circle, taken as a fresh list so a chain
/// that destroys objects while it runs is safe. A body is pushed once and an <see cref="Explodable"/>
/// raised once, however many of their colliders the circle covers. A ragdoll that the blast itself
/// has just switched on (an enemy killed by it) gets the push on each of its limbs too, so it flies.
/// </summary>
public static class Blast
{
    /// <summary>How a reached body is pushed.</summary>
    public enum PushRule
    {
        /// <summary>A force for one step of (body − centre) × factor: it grows with the distance.</summary>
        GrowingForce,

        /// <summary>An impulse of the unit direction from the centre × factor.</summary>
        UnitImpulse,
    }

    /// <summary>Finds what the blast reaches and acts on it; returns how many bodies it pushed.</summary>
    /// <param name="pushes">Whether a collider's object may be pushed (by layer).</param>
    /// <param name="raises">Whether a collider's object may have its explosion list raised.</param>
    public static int Explode(EngineContext engine, Vector2 centre, float radius, PushRule rule, float factor,
        Func<Collider2D, bool>? pushes = null, Func<Collider2D, bool>? raises = null)
    {
        var colliders = engine.Physics.OverlapCircleAll(centre, radius);
        var pushed = new HashSet<Rigidbody2D>(ReferenceEqualityComparer.Instance);
        var raised = new HashSet<Explodable>(ReferenceEqualityComparer.Instance);
        var reached = new List<GameObject>();
        foreach (var collider in colliders)
        {
            if (!EngineObject.IsAlive(collider))
                continue;
            if ((pushes is null || pushes(collider)) && collider.AttachedRigidbody is { } body && pushed.Add(body))
                Push(body, centre, rule, factor);
            if ((raises is null || raises(collider)) && collider.GetComponentInParent<Explodable>() is { } explodable
                && raised.Add(explodable))
            {
                explodable.OnExplosion();
                reached.Add(explodable.GameObject);
            }
        }
        foreach (var go in reached)
        {
            if (!EngineObject.IsAlive(go) || go.GetComponent<Game.Enemies.Ragdoll2D>() is not { RagdollEnabled: true })
                continue;
            foreach (var limb in go.GetComponentsInChildren<Rigidbody2D>())
                if (pushed.Add(limb))
                    Push(limb, centre, rule, factor);
        }
        return pushed.Count;
    }

    /// <summary>The push a body at <paramref name="position"/> gets; a body at the very centre gets none.</summary>
    public static Vector2 PushFor(Vector2 position, Vector2 centre, PushRule rule, float factor)
    {
        var offset = position - centre;
        if (rule == PushRule.GrowingForce)
            return offset * factor;
        var length = offset.Length();
        return length > 0f ? offset / length * factor : Vector2.Zero;
    }

    private static void Push(Rigidbody2D body, Vector2 centre, PushRule rule, float factor)
    {
        if (body.BodyType != RigidbodyType2D.Dynamic)
            return;
        var push = PushFor(body.Transform.Position, centre, rule, factor);
        body.AddForce(push, rule == PushRule.GrowingForce ? ForceMode2D.Force : ForceMode2D.Impulse);
    }

    /// <summary>Creates an effect with no rotation and removes it after <paramref name="seconds"/>; a missing one is skipped.</summary>
    public static void SpawnEffect(Template? effect, Vector2 position, float seconds = 2f)
    {
        if (effect is null)
            return;
        var go = effect.Instantiate(position, 0f);
        GameObject.Destroy(go, seconds);
    }

    /// <summary>Whether a collider's object sits on the named layer.</summary>
    public static bool OnLayer(Collider2D collider, string layer) => collider.GameObject.Layer == LayerMask.NameToLayer(layer);
}
