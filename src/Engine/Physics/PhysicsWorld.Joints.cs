/*
 * Keeps a RevoluteJoint in the Aether world for each registered hinge whose bodies exist. Enabling
 * a hinge only puts it in _joints; SyncJoints later makes its joint, replaces one whose bodies or
 * anchors no longer match, or passes on changed limits and motor values. CheckJointBreaks reads
 * the reactions of the joints, so it belongs after a solved step; it takes an overloaded joint out
 * and records the break in _ledger. DeliverJointBreak then runs the handlers and destroys the
 * component, apart from the loop that found the break.
 */
using System.Numerics;
using Engine.Content;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Engine.Physics;

/// <summary>Hinge joints: made once both bodies exist, kept in step with their settings, broken by their reaction.</summary>
public sealed partial class PhysicsWorld
{
    private readonly List<HingeJoint2D> _joints = new();

    internal void JointEnabled(HingeJoint2D joint)
    {
        if (joint._registered)
            return;
        joint._registered = true;
        _joints.Add(joint);
    }

    /// <summary>
    /// The Aether joint goes before the registration check, so a hinge that is not in the list
    /// still gives its joint up.
    /// </summary>
    internal void JointDisabled(HingeJoint2D joint)
    {
        RemoveAetherJoint(joint);
        if (!joint._registered)
            return;
        joint._registered = false;
        _joints.Remove(joint);
    }

    private void SyncJoints()
    {
        for (var i = 0; i < _joints.Count; i++)
            SyncJoint(_joints[i]);
    }

    private void SyncJoint(HingeJoint2D j)
    {
        // A broken hinge stays in _joints until it is disabled, with _joint null; without this
        // return the next sync would make its joint again.
        if (j.IsBroken)
            return;
        if (!EngineObject.IsAlive(j._ownRigidbody))
            j._ownRigidbody = j.GameObject.GetComponent<Rigidbody2D>();
        var own = j._ownRigidbody?._body;
        var connected = j.ConnectedBody;
        PhysicsBody? connectedBody = null;
        // Tells a connected body that has no Aether body at present from no connected body at all.
        // Both leave connectedBody null and bodyA at _ground, but only the second may be pinned
        // there.
        var waiting = false;
        if (connected is not null)
        {
            connectedBody = connected._destroyed ? null : connected._body;
            waiting = connectedBody is null;
        }
        var bodyA = connectedBody?.Body ?? _ground;

        var joint = j._joint;
        if (joint is not null)
        {
            // These values are built into the joint when it is made, so a change in one means a
            // new joint, whose zero angle is the pose at that moment. World is null once the joint
            // has left the world, as when one of its bodies was removed. ConnectedAnchor counts
            // only when set by hand, since MakeJoint writes it otherwise.
            var valid = joint.World is not null
                && own is not null
                && !waiting
                && ReferenceEquals(joint.BodyB, own.Body)
                && ReferenceEquals(joint.BodyA, bodyA)
                && ReferenceEquals(j._madeConnected, connected)
                && j.Anchor == j._madeAnchor
                && j.AutoConfigureConnectedAnchor == j._madeAuto
                && (j.AutoConfigureConnectedAnchor || j.ConnectedAnchor == j._madeConnectedAnchor)
                && j.EnableCollision == j._madeCollision;
            if (!valid)
            {
                RemoveAetherJoint(j);
                joint = null;
            }
        }
        if (joint is null)
        {
            // Nothing is lost by leaving here: the hinge stays listed and each later sync tries
            // again.
            if (own is null || waiting || ReferenceEquals(own.Body, bodyA))
                return;
            joint = MakeJoint(j, own, connectedBody, bodyA);
            ApplyJointSettings(j, joint, force: true);
            return;
        }
        ApplyJointSettings(j, joint, force: false);
    }

    /// <summary>
    /// Makes the joint ahead with zero anchors, which MakeJoint overwrites. A switched-off body
    /// counts only if it already has a spare Aether body, so PreloadBody has to come first.
    /// </summary>
    internal static void PreloadJoint(HingeJoint2D j)
    {
        if (j._joint is not null || j._spareJoint is not null)
            return;
        var own = AetherBodyOf(j.GameObject.GetComponent<Rigidbody2D>());
        // pinned to the world: the ground body is the world's own, and it is there already
        var connected = j.ConnectedBody is null ? null : AetherBodyOf(j.ConnectedBody);
        if (own is null || connected is null || ReferenceEquals(own, connected))
            return;
        j._spareJoint = new RevoluteJoint(connected, own, AVector2.Zero, AVector2.Zero, false);
    }

    /// <summary>
    /// Falls back to the spare because RigidbodyEnabled puts that same object into the world, which
    /// lets MakeJoint's reference checks match later.
    /// </summary>
    private static Body? AetherBodyOf(Rigidbody2D? rb) =>
        rb is null || rb._destroyed ? null : rb._body?.Body ?? rb._spareBody;

    private RevoluteJoint MakeJoint(HingeJoint2D j, PhysicsBody own, PhysicsBody? connected, Body bodyA)
    {
        var worldAnchor = j.Transform.TransformPoint(j.Anchor);
        Vector2 worldConnected;
        if (j.AutoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            // Stored in the connected body's local space, or in world space without one. With the
            // hinge at (3, 2) and an unrotated, unscaled connected body at (1, 2), it becomes (2,
            // 0).
            j.ConnectedAnchor = connected is null ? worldAnchor : connected.Transform.InverseTransformPoint(worldAnchor);
        }
        else
        {
            worldConnected = connected is null ? j.ConnectedAnchor : connected.Transform.TransformPoint(j.ConnectedAnchor);
        }
        // The world points come from the Transforms but are converted with the Aether bodies'
        // poses, so the two must agree by now or the anchors land off the mark.
        var anchorB = own.Body.GetLocalPoint(worldAnchor.ToAether());
        var anchorA = bodyA.GetLocalPoint(worldConnected.ToAether());
        RevoluteJoint joint;
        if (j._spareJoint is { World: null } spare && ReferenceEquals(spare.BodyA, bodyA) && ReferenceEquals(spare.BodyB, own.Body))
        {
            joint = spare;
            joint.LocalAnchorA = anchorA;
            joint.LocalAnchorB = anchorB;
            // as the constructor would take it: the pose now is the zero of the joint angle
            joint.ReferenceAngle = own.Body.Rotation - bodyA.Rotation;
            joint.CollideConnected = j.EnableCollision;
        }
        else
        {
            joint = new RevoluteJoint(bodyA, own.Body, anchorA, anchorB, false)
            {
                CollideConnected = j.EnableCollision,
            };
        }
        j._spareJoint = null;
        _world.Add(joint);
        j._joint = joint;
        j._madeConnected = j.ConnectedBody;
        j._madeAnchor = j.Anchor;
        j._madeAuto = j.AutoConfigureConnectedAnchor;
        j._madeConnectedAnchor = j.ConnectedAnchor;
        j._madeCollision = j.EnableCollision;
        return joint;
    }

    /// <summary>
    /// A joint just made needs force: the _applied values may equal the settings because an earlier
    /// joint received them, and the comparison would then skip this one.
    /// </summary>
    private static void ApplyJointSettings(HingeJoint2D j, RevoluteJoint joint, bool force)
    {
        if (force || j.UseLimits != j._appliedUseLimits || j.LowerAngle != j._appliedLower || j.UpperAngle != j._appliedUpper)
        {
            j._appliedUseLimits = j.UseLimits;
            j._appliedLower = j.LowerAngle;
            j._appliedUpper = j.UpperAngle;
            // Limits entered the wrong way round are put in order: lower 30 and upper -45 give
            // about -0.785 to 0.524 radians.
            joint.SetLimits(MathF.Min(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad, MathF.Max(j.LowerAngle, j.UpperAngle) * Mathf.Deg2Rad);
            joint.LimitEnabled = j.UseLimits;
        }
        if (force || j.UseMotor != j._appliedUseMotor || j.MotorSpeed != j._appliedMotorSpeed || j.MaxMotorTorque != j._appliedMaxTorque)
        {
            j._appliedUseMotor = j.UseMotor;
            j._appliedMotorSpeed = j.MotorSpeed;
            j._appliedMaxTorque = j.MaxMotorTorque;
            joint.MotorSpeed = j.MotorSpeed * Mathf.Deg2Rad;
            joint.MaxMotorTorque = MathF.Max(0f, j.MaxMotorTorque);
            joint.MotorEnabled = j.UseMotor;
        }
    }

    private void RemoveAetherJoint(HingeJoint2D j)
    {
        if (j._joint is { } joint && joint.World is not null)
            _world.Remove(joint);
        j._joint = null;
    }

    /// <summary>
    /// Expects the non-zero dt of the step just solved: the solver keeps impulses, and dividing by
    /// dt gives forces. An impulse of 0.5 over 0.02 s is a force of 25.
    /// </summary>
    private void CheckJointBreaks(float dt)
    {
        var invDt = 1f / dt;
        for (var i = 0; i < _joints.Count; i++)
        {
            var j = _joints[i];
            if (j._joint is not { } joint || (float.IsPositiveInfinity(j.BreakForce) && float.IsPositiveInfinity(j.BreakTorque)))
                continue;
            var f = joint.GetReactionForce(invDt);
            var force = MathF.Sqrt(f.X * f.X + f.Y * f.Y);
            var torque = MathF.Abs(joint.GetReactionTorque(invDt));
            // A load equal to the limit holds: a reaction of (60, 80) has length 100 and does not
            // break a BreakForce of 100.
            if (force <= j.BreakForce && torque <= j.BreakTorque)
                continue;
            RemoveAetherJoint(j);
            j.IsBroken = true;
            _ledger.AddJointBreak(j);
        }
    }

    internal void DeliverJointBreak(HingeJoint2D joint)
    {
        var go = joint.GameObject;
        if (!go._destroyed)
        {
            var comps = go.ComponentList;
            var n = comps.Count;
            // The count taken beforehand leaves out components that a handler adds; the live count
            // guards against a list that a handler shortens.
            for (var i = 0; i < n && i < comps.Count; i++)
            {
                if (comps[i] is not IJointBreakReceiver receiver || comps[i]._destroyed || !comps[i]._enabledActive)
                    continue;
                try
                {
                    receiver.OnJointBreak(joint);
                }
                catch (Exception ex)
                {
                    Log.Exception(ex, $"OnJointBreak of '{comps[i]}' threw");
                }
            }
        }
        // Raised even when the GameObject is already destroyed. Exceptions are logged here and
        // above so that the Destroy below is still reached.
        try
        {
            joint.RaiseBroken();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"Broken handler of '{joint}' threw");
        }
        GameObject.Destroy(joint);
    }
}
