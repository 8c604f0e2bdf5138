using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;

namespace Engine.Physics;

/// <summary>
/// Pins this object's <see cref="Rigidbody2D"/> (required on the same object) to
/// <see cref="ConnectedBody"/>, or to the world when that is null, at one point about which both
/// may turn.
/// <para>The joint exists in the simulation while it is enabled and both bodies exist; it is made
/// (again) at the next physics step after that holds, and the pose at that moment is its reference:
/// <see cref="JointAngle"/> is this body's rotation relative to the connected one, minus the
/// rotation between them when the joint was made. Limits and motor act on that angle; the motor
/// turns this body counter-clockwise relative to the connected one for a positive speed.</para>
/// <para>When the reaction force exceeds <see cref="BreakForce"/> (or the torque
/// <see cref="BreakTorque"/>) the joint leaves the simulation, components on this object that
/// implement <see cref="IJointBreakReceiver"/> and the <see cref="Broken"/> event hear of it after the
/// step, and the component is destroyed at the end of the frame.</para>
/// <para>Fields are settings, read at the next step; a connected body that is destroyed leaves the
/// joint inactive (it does not fall back to the world).</para>
/// </summary>
public sealed class HingeJoint2D : Component
{
    /// <summary>The other body, or null to pin to the world.</summary>
    public Rigidbody2D? ConnectedBody;

    /// <summary>The pivot in this object's local space.</summary>
    public Vector2 Anchor;

    /// <summary>The pivot in the connected object's local space (world space when pinned to the world).</summary>
    public Vector2 ConnectedAnchor;

    /// <summary>Work <see cref="ConnectedAnchor"/> out from <see cref="Anchor"/> when the joint is made, so that nothing jumps.</summary>
    public bool AutoConfigureConnectedAnchor = true;

    /// <summary>Let the two bodies collide with each other.</summary>
    public bool EnableCollision;

    public bool UseLimits;

    /// <summary>Degrees, relative to the pose when the joint was made.</summary>
    public float LowerAngle;

    /// <summary>Degrees, relative to the pose when the joint was made.</summary>
    public float UpperAngle;

    public bool UseMotor;

    /// <summary>Degrees per second.</summary>
    public float MotorSpeed;

    /// <summary>Newton-metres.</summary>
    public float MaxMotorTorque = 10000f;

    /// <summary>Newtons; infinite never breaks.</summary>
    public float BreakForce = float.PositiveInfinity;

    /// <summary>Newton-metres; infinite never breaks.</summary>
    public float BreakTorque = float.PositiveInfinity;

    internal RevoluteJoint? _joint;
    // made ahead by Preload and not yet part of any simulation: it carries no impulses of its own
    internal RevoluteJoint? _spareJoint;
    internal Rigidbody2D? _ownRigidbody;
    internal bool _registered;

    // what the current joint was made from
    internal Rigidbody2D? _madeConnected;
    internal Vector2 _madeAnchor;
    internal Vector2 _madeConnectedAnchor;
    internal bool _madeAuto;
    internal bool _madeCollision;
    internal bool _appliedUseLimits;
    internal float _appliedLower;
    internal float _appliedUpper;
    internal bool _appliedUseMotor;
    internal float _appliedMotorSpeed;
    internal float _appliedMaxTorque;

    /// <summary>Raised after the physics step in which the joint broke.</summary>
    public event Action<HingeJoint2D>? Broken;

    /// <summary>True while the joint is part of the simulation.</summary>
    public bool IsActive => _joint is not null;

    public bool IsBroken { get; internal set; }

    /// <summary>Degrees; see the class summary for the reference. 0 while inactive.</summary>
    public float JointAngle => _joint is null ? 0f : _joint.JointAngle * Mathf.Rad2Deg;

    /// <summary>Degrees per second, this body relative to the connected one.</summary>
    public float JointSpeed => _joint is null ? 0f : _joint.JointSpeed * Mathf.Rad2Deg;

    /// <summary>The force the joint applied in the last step, in newtons.</summary>
    public Vector2 ReactionForce => _joint is null ? Vector2.Zero : _joint.GetReactionForce(1f / Engine.Physics.LastStepSeconds).ToNumerics();

    public float ReactionTorque => _joint is null ? 0f : _joint.GetReactionTorque(1f / Engine.Physics.LastStepSeconds);

    /// <summary>The pivot on this body, in world space.</summary>
    public Vector2 WorldAnchor => _joint is null ? Transform.TransformPoint(Anchor) : _joint.WorldAnchorB.ToNumerics();

    /// <summary>The pivot on the connected body (or the world), in world space.</summary>
    public Vector2 WorldConnectedAnchor
    {
        get
        {
            if (_joint is not null)
                return _joint.WorldAnchorA.ToNumerics();
            if (AutoConfigureConnectedAnchor)
                return WorldAnchor;
            return EngineObject.IsAlive(ConnectedBody) ? ConnectedBody!.Transform.TransformPoint(ConnectedAnchor) : ConnectedAnchor;
        }
    }

    /// <summary>
    /// Makes a switched-off joint's simulation joint ahead, between the bodies it has now (this
    /// object's and <see cref="ConnectedBody"/>'s, made or preloaded), so that switching it on later
    /// makes nothing new. Anchors and the reference pose are still taken when it is switched on.
    /// </summary>
    public void Preload()
    {
        if (!Enabled)
            PhysicsWorld.PreloadJoint(this);
    }

    protected internal override void OnEnabled() => Engine.Physics.JointEnabled(this);

    protected internal override void OnDisabled() => Engine.Physics.JointDisabled(this);

    internal void RaiseBroken() => Broken?.Invoke(this);
}
