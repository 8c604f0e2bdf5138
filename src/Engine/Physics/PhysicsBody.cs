using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>
/// One Aether body and what the world keeps about it: the transform it mirrors, the colliders
/// attached to it, and the last pose both sides agreed on (so a transform moved by code can be
/// told from one the world wrote).
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(Body body, Transform transform, Rigidbody2D? rigidbody, Collider2D? implicitFor, int depth)
    {
        Body = body;
        Transform = transform;
        Rigidbody = rigidbody;
        ImplicitFor = implicitFor;
        Depth = depth;
    }

    public Body Body { get; }

    /// <summary>The transform whose world pose is the body's frame (no scale).</summary>
    public Transform Transform { get; }

    /// <summary>The component that owns the body, or null for the implicit static body of a lone collider.</summary>
    public Rigidbody2D? Rigidbody { get; }

    public Collider2D? ImplicitFor { get; }

    /// <summary>Hierarchy depth when created; bodies are written back parents first.</summary>
    public int Depth { get; }

    public readonly List<Collider2D> Colliders = new();

    // the transform's world pose as last read or written by the world
    public Vector2 SyncedPosition;
    public float SyncedRotation;

    // the body's pose at the same moment, to skip bodies that did not move in a step
    public AVector2 BodyPosition;
    public float BodyAngle;

    public bool MassDirty;
    public bool Teleported;

    public bool HasMovePosition;
    public bool HasMoveRotation;
    public Vector2 MovePositionTarget;
    public float MoveRotationTarget;
    public bool RestoreVelocity;
    public AVector2 SavedVelocity;
    public float SavedAngularVelocity;

    // fast bodies: where the centre was before the step, to find triggers crossed within one step
    public bool SweepThisStep;
    public AVector2 PreStepCenter;
    public AVector2 PreStepVelocity;

    // put forward this step to where it first touches something solid
    public bool Placed;
    public AVector2 PlacedCenter;

    // slowed this step so that it ends inside a trigger short of what it would touch
    public float? SweepVelocityScale;
    public int TriggerWaits;

    public void RecordSynced()
    {
        SyncedPosition = Transform.Position;
        SyncedRotation = Transform.Rotation;
        BodyPosition = Body.Position;
        BodyAngle = Body.Rotation;
    }
}
