using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// One limb of a ragdoll. While the enemy lives a jointed limb has no live body and a disabled collider
/// and simply follows its parent; <see cref="EnableBone"/> gives it a body of its own (mass 10), turns
/// its collider on and hinges it at its pivot to the limb it hangs from (<see cref="ParentRig"/>, else
/// its scene parent) with a swing of ±35°. <see cref="DisableBone"/> puts it back at the world pose it
/// had when created and switches body and hinge off again. A <see cref="hasNoJoint"/> limb keeps its
/// own kinematic body at all times and only turns dynamic while loose.
/// <para>The body and the hinge of a jointed limb are made, switched off, when the limb is created
/// (the hinge's simulation joint too, between this body and its parent's), and only switched on and
/// off after that: a death costs no new components and no new joints.</para>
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

    private Rigidbody2D? _spareBody;
    private HingeJoint2D? _joint;

    protected override void OnCreated()
    {
        startingPos = Transform.Position;
        startingRot = Transform.Rotation;
    }

    // after the creator's own set-up (hasNoJoint, ParentRig), before the limb can be needed loose
    protected override void OnStart() => PrepareSpares();

    // the limb it hangs from comes first, so that the hinge can be made ahead between the two bodies
    private void PrepareSpares()
    {
        if (hasNoJoint || boneRigidBody is not null || LiveBody() is not null || _spareBody is not null)
            return;
        _spareBody = GameObject.AddComponent(new Rigidbody2D { Enabled = false, Mass = BoneMass });
        _spareBody.Preload();
        GetComponent<Collider2D>()?.Preload();
        _joint = GameObject.AddComponent(new HingeJoint2D
        {
            Enabled = false,
            UseLimits = true,
            LowerAngle = JointLowerAngle,
            UpperAngle = JointUpperAngle,
        });
        var parent = ParentRig ?? Transform.Parent;
        if (parent is null)
            return;
        var parentBone = parent.GameObject.GetComponent<RagdollBone>();
        parentBone?.PrepareSpares();
        _joint.ConnectedBody = LiveBodyOn(parent.GameObject) ?? parentBone?._spareBody;
        _joint.Preload();
    }

    public void EnableBone()
    {
        var body = LiveBody();
        if (body is not null)
        {
            body.IsKinematic = false;
        }
        else if (EngineObject.IsAlive(_spareBody))
        {
            body = _spareBody!;
            body.IsKinematic = false;
            body.Enabled = true;
        }
        else
        {
            body = _spareBody = GameObject.AddComponent<Rigidbody2D>();
        }
        boneRigidBody = body;
        body.Mass = BoneMass;

        if (GetComponent<Collider2D>() is { } collider)
            collider.Enabled = true;

        if (hasNoJoint)
            return;
        // a golem's death takes the hinges away for good; a later life gets new ones
        if (!EngineObject.IsAlive(_joint))
            _joint = GameObject.AddComponent(new HingeJoint2D { Enabled = false });
        _joint!.UseLimits = true;
        _joint.LowerAngle = JointLowerAngle;
        _joint.UpperAngle = JointUpperAngle;
        var parent = ParentRig ?? Transform.Parent;
        _joint.ConnectedBody = parent is null ? null : LiveBodyOn(parent.GameObject);
        _joint.Enabled = true;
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
        if (EngineObject.IsAlive(_joint))
        {
            _joint!.Enabled = false;
            // the next death then makes no joint either
            _joint.Preload();
        }
        if (LiveBody() is { } body)
        {
            // kept for the next life; the velocity it had must not come back with it
            body.Velocity = Vector2.Zero;
            body.AngularVelocity = 0f;
            body.Enabled = false;
        }
        boneRigidBody = null;
    }

    /// <summary>
    /// Gives a limb whose hinge was taken away (a golem's fall) a new one, switched off and made ahead,
    /// so that a raised body is hinged again before it next dies.
    /// </summary>
    public void RestoreJoint()
    {
        if (hasNoJoint || EngineObject.IsAlive(_joint))
            return;
        _joint = GameObject.AddComponent(new HingeJoint2D
        {
            Enabled = false,
            UseLimits = true,
            LowerAngle = JointLowerAngle,
            UpperAngle = JointUpperAngle,
        });
    }

    public bool HasJoint => EngineObject.IsAlive(_joint);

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

    // a switched-off body (the spare of a living limb) does not count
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
