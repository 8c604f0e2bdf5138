using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// One limb of a ragdoll. While the enemy lives a jointed limb has no body and a disabled collider
/// and simply follows its parent; <see cref="EnableBone"/> gives it a body of its own (mass 10), turns
/// its collider on and hinges it at its pivot to the limb it hangs from (<see cref="ParentRig"/>, else
/// its scene parent) with a swing of ±35°. <see cref="DisableBone"/> puts it back at the world pose it
/// had when created and takes body and hinge away again. A <see cref="hasNoJoint"/> limb keeps its own
/// kinematic body at all times and only turns dynamic while loose.
/// </summary>
public class RagdollBone : Component
{
    public const float BoneMass = 10f;
    public const float JointLowerAngle = -35f;
    public const float JointUpperAngle = 35f;

    public Rigidbody2D? boneRigidBody;
    public Vector2 startingPos;
    public float startingRot;
    public Transform? ParentRig;
    public bool hasNoJoint;

    private HingeJoint2D? _joint;

    protected override void OnCreated()
    {
        startingPos = Transform.Position;
        startingRot = Transform.Rotation;
    }

    public void EnableBone()
    {
        var body = LiveBody();
        if (body is not null)
            body.IsKinematic = false;
        else
            body = GameObject.AddComponent<Rigidbody2D>();
        boneRigidBody = body;
        body.Mass = BoneMass;

        if (GetComponent<Collider2D>() is { } collider)
            collider.Enabled = true;

        if (hasNoJoint)
            return;
        _joint = GameObject.AddComponent<HingeJoint2D>();
        _joint.UseLimits = true;
        _joint.LowerAngle = JointLowerAngle;
        _joint.UpperAngle = JointUpperAngle;
        var parent = ParentRig ?? Transform.Parent;
        _joint.ConnectedBody = parent is null ? null : LiveBodyOn(parent.GameObject);
    }

    public void DisableBone()
    {
        Transform.Rotation = startingRot;
        Transform.Position = startingPos;

        if (hasNoJoint)
        {
            if (LiveBody() is { } kept)
                kept.IsKinematic = true;
            return;
        }

        if (GetComponent<Collider2D>() is { } collider)
            collider.Enabled = false;
        // removal waits for the end of the frame; switching them off first takes them out of the
        // world now, so a ragdoll switched on again in the same frame builds fresh ones
        if (EngineObject.IsAlive(_joint))
        {
            _joint!.Enabled = false;
            GameObject.Destroy(_joint);
            _joint = null;
        }
        if (LiveBody() is { } body)
        {
            body.Enabled = false;
            GameObject.Destroy(body);
        }
        boneRigidBody = null;
    }

    public void AddForce(Vector2 force) => boneRigidBody?.AddForce(force);

    public void AddForceOnPosition(Vector2 force, Vector2 position) => boneRigidBody?.AddForceAtPosition(force, position);

    public void ResetVelocity()
    {
        if (boneRigidBody is null)
            return;
        boneRigidBody.Velocity = Vector2.Zero;
        boneRigidBody.AngularVelocity = 0f;
    }

    private Rigidbody2D? LiveBody() => LiveBodyOn(GameObject);

    // a body switched off by DisableBone stays listed until the end of the frame; it no longer counts
    private static Rigidbody2D? LiveBodyOn(GameObject owner)
    {
        foreach (var component in owner.Components)
        {
            if (component is Rigidbody2D body && body.Enabled && EngineObject.IsAlive(body))
                return body;
        }
        return null;
    }
}
