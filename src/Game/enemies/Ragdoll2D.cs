using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Enemies;

/// <summary>
/// The body of an enemy or hostage. Off (at creation) it is the one body of the root with its box
/// collider; <see cref="EnableRagdoll"/> turns every <see cref="RagdollBone"/> loose in list order
/// (parents first, as gathered) and shrinks the root's box to a tenth, so the limbs carry the corpse;
/// <see cref="DisableRagdoll"/> gives the root box back its exact former size and puts every limb back
/// at its creation pose. Both do nothing when the ragdoll already is in the state asked for.
/// <para>A corpse left to gravity alone stands: the legs are columns with flat feet a hand apart, and
/// the push of a bolt (a force for one step) hardly moves a body of this mass, so the limbs bend a
/// little and the goblin stays on its feet, or splays its legs to the hinges' stops and stands as a
/// rigid trestle. <see cref="Topple"/> is the knock of death that puts it down: the whole body is set
/// turning about its feet, as one piece, the way the blow travels, so it falls like a felled
/// tree and the hinges fold it on the ground. The hips bend forward much further than the other
/// joints (<see cref="hipFlexion"/>), so a body that falls against a wall slides down it and sits
/// instead of leaning there on straight legs. The turn is added to what the limbs already move with,
/// so the blow's own push and whatever else strikes the body keep their part.</para>
/// </summary>
public class Ragdoll2D : Component
{
    public const float RootColliderShrink = 0.1f;

    /// <summary>How fast the knock of death turns the body about its feet, degrees per second.</summary>
    public const float ToppleSpin = 150f;

    /// <summary>Limbs hinged to the torso below this height over its pivot are legs.</summary>
    public const float LegPivotHeight = 0.2f;

    /// <summary>
    /// How far a leg may swing forward (towards the face: -x, or +x for a rig mirrored to face right)
    /// from the torso, in degrees; the other way, and every other limb, keep the bone's own swing.
    /// </summary>
    public float hipFlexion = 100f;

    public List<RagdollBone> ragdollBones = [];
    public Rigidbody2D? rootBone;
    public bool ragdollEnabled;

    /// <summary>Set when the rig was mirrored to face +x (a bazooka goblin firing right): it bends forward the other way.</summary>
    public bool facesRight;

    private Vector2 _rootColliderSize;

    public bool RagdollEnabled
    {
        get => ragdollEnabled;
        set => ragdollEnabled = value;
    }

    protected override void OnCreated()
    {
        ragdollBones = GetComponentsInChildren<RagdollBone>(includeInactive: true);
        rootBone ??= GetComponent<Rigidbody2D>();
    }

    public void EnableRagdoll()
    {
        if (ragdollEnabled)
            return;
        foreach (var bone in ragdollBones)
        {
            bone.EnableBone();
            if (IsLeg(bone) && bone.GetComponent<HingeJoint2D>() is { } hip)
            {
                if (facesRight)
                    hip.UpperAngle = hipFlexion;
                else
                    hip.LowerAngle = -hipFlexion;
            }
        }
        ragdollEnabled = true;
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            _rootColliderSize = box.Size;
            box.Size = box.Size * RootColliderShrink;
        }
    }

    // a leg hangs from the torso's bottom, below the arms and the head
    private bool IsLeg(RagdollBone bone) =>
        ragdollBones.Count > 0 && bone != ragdollBones[0] && bone.Transform.Parent == ragdollBones[0].Transform
        && bone.Transform.LocalPosition.Y < LegPivotHeight;

    public void DisableRagdoll()
    {
        if (!ragdollEnabled)
            return;
        if (GetComponent<BoxCollider2D>() is { } box)
            box.Size = _rootColliderSize;
        foreach (var bone in ragdollBones)
            bone.DisableBone();
        ragdollEnabled = false;
    }

    /// <summary>
    /// Sets the loose body turning about <paramref name="feet"/> at <see cref="ToppleSpin"/>, falling
    /// towards +x for a positive <paramref name="side"/> and towards -x for a negative one; nothing
    /// while the ragdoll is off.
    /// </summary>
    public void Topple(Vector2 feet, float side, float degreesPerSecond = ToppleSpin)
    {
        if (!ragdollEnabled || side == 0f)
            return;
        // clockwise (negative) turns the top towards +x
        var spin = -MathF.Sign(side) * degreesPerSecond;
        var omega = spin * Mathf.Deg2Rad;
        if (EngineObject.IsAlive(rootBone))
            Turn(rootBone!, feet, omega, spin);
        foreach (var bone in ragdollBones)
        {
            if (bone.boneRigidBody is { } body && body != rootBone)
                Turn(body, feet, omega, spin);
        }
    }

    private static void Turn(Rigidbody2D body, Vector2 feet, float omega, float spin)
    {
        if (body.IsKinematic)
            return;
        var r = body.WorldCenterOfMass - feet;
        body.Velocity += new Vector2(-r.Y, r.X) * omega;
        body.AngularVelocity += spin;
    }

    /// <summary>Tilted less than this from upright, a torso stands.</summary>
    public const float StandingTilt = 25f;

    /// <summary>A head this share of its standing height over the ground, or higher, is held up by the legs.</summary>
    public const float StandingHeadShare = 0.75f;

    /// <summary>The lowest point of any limb (each limb's point a little below its pivot, where a bone ends): the feet while standing.</summary>
    public float LowestPoint()
    {
        var lowest = float.MaxValue;
        foreach (var bone in ragdollBones)
            lowest = MathF.Min(lowest, bone.Transform.TransformPoint(new Vector2(0f, -0.3f)).Y);
        return lowest;
    }

    /// <summary>The height of the head's pivot.</summary>
    public float HeadY => ragdollBones.Count > 1 ? ragdollBones[1].Transform.Position.Y : 0f;

    /// <summary>
    /// Whether the body is on its feet: the torso near upright and the head still at least
    /// <see cref="StandingHeadShare"/> of <paramref name="standingHead"/> over <paramref name="ground"/>,
    /// where the feet stood. One that sits, lies or fell from its ledge is down.
    /// </summary>
    public bool IsStanding(float ground, float standingHead) =>
        ragdollBones.Count >= 2
        && MathF.Abs(Mathf.DeltaAngle(0f, ragdollBones[0].Transform.Rotation)) < StandingTilt
        && HeadY - ground >= StandingHeadShare * standingHead;

    /// <summary>
    /// Folds a body that has no room to fall: the hips let the legs swing as far one way as the
    /// other, the legs kick towards <paramref name="side"/> (where there is more room) and the torso
    /// drops, so it sits down where it stands.
    /// </summary>
    public void Slump(float side)
    {
        if (!ragdollEnabled || ragdollBones.Count < 2 || side == 0f)
            return;
        foreach (var bone in ragdollBones)
        {
            if (!IsLeg(bone) || bone.boneRigidBody is not { } leg)
                continue;
            if (bone.GetComponent<HingeJoint2D>() is { } hip)
                hip.UpperAngle = hipFlexion;
            // the feet go the way there is room, the hips fold
            leg.AngularVelocity += MathF.Sign(side) * SlumpSpin;
            leg.Velocity += new Vector2(MathF.Sign(side) * SlumpKick, 0f);
        }
        if (ragdollBones[0].boneRigidBody is { } torso)
            torso.Velocity += new Vector2(0f, -SlumpDrop);
    }

    private const float SlumpSpin = 400f;
    private const float SlumpKick = 2f;
    private const float SlumpDrop = 3f;

    public void ApplyRootVelocity(Vector2 velocity)
    {
        if (rootBone is not null)
            rootBone.Velocity = velocity;
    }

    public void AddForce(Vector2 force)
    {
        foreach (var bone in ragdollBones)
            bone.AddForce(force);
    }

    public void AddForceAtPosition(Vector2 force, Vector2 position)
    {
        foreach (var bone in ragdollBones)
            bone.AddForceOnPosition(force, position);
    }

    public void ResetVelocity()
    {
        if (rootBone is not null)
        {
            rootBone.Velocity = Vector2.Zero;
            rootBone.AngularVelocity = 0f;
        }
        foreach (var bone in ragdollBones)
            bone.ResetVelocity();
    }

    public void ExpandMass(float multiply)
    {
        foreach (var body in GetComponentsInChildren<Rigidbody2D>(includeInactive: true))
            body.Mass *= multiply;
    }

    public void DisconnectBody()
    {
        foreach (var joint in GetComponentsInChildren<HingeJoint2D>(includeInactive: true))
        {
            joint.Enabled = false;
            GameObject.Destroy(joint);
        }
    }
}
