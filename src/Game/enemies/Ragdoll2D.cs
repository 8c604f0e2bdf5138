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
/// </summary>
public class Ragdoll2D : Component
{
    public const float RootColliderShrink = 0.1f;

    public List<RagdollBone> ragdollBones = [];
    public Rigidbody2D? rootBone;
    public bool ragdollEnabled;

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
            bone.EnableBone();
        ragdollEnabled = true;
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            _rootColliderSize = box.Size;
            box.Size = box.Size * RootColliderShrink;
        }
    }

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
