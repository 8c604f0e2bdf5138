/*
 * Compares physics parts prepared by Preload, or switched off and on, with parts made at the
 * moment of use. Rig builds a kinematic root with a limb whose body and box start disabled. Most
 * tests run a fresh and a prepared copy side by side in one host, switch both on in the same frame
 * and expect the same motion apart from their distance along x. The hinge tests also look at
 * _spareJoint, which holds the joint made ahead, and _joint, which holds the one in use.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>
/// Bodies and colliders made ahead while switched off (a ragdoll's limbs), or switched off and on
/// again, behave exactly like ones made the moment they are switched on.
/// </summary>
public class PreloadTests
{
    // a limb under a living body: its own body and box are off until it turns loose
    private static (Rigidbody2D Root, Rigidbody2D Limb, BoxCollider2D Box) Rig(Vector2 at, bool preload)
    {
        var root = new GameObject("root");
        root.Transform.Position = at;
        var rootBody = root.AddComponent<Rigidbody2D>();
        // Gravity does not move a kinematic body, so the root holds its place and can serve as a
        // fixed support for a hinge.
        rootBody.BodyType = RigidbodyType2D.Kinematic;
        var limbObject = new GameObject("limb");
        limbObject.Transform.SetParent(root.Transform, worldPositionStays: false);
        limbObject.Transform.LocalPosition = new Vector2(0.3f, 1f);
        limbObject.Transform.LocalRotation = 20f;
        // The component is attached with its settings already made, so it is never enabled on the
        // object, not even briefly.
        var limb = limbObject.AddComponent(new Rigidbody2D { Enabled = false, Mass = 3f });
        // The offset puts the box's centre away from the limb's origin, so a wrong centre of mass
        // or inertia would show in how the limb turns and lands.
        var box = limbObject.AddComponent(new BoxCollider2D { Enabled = false, Size = new Vector2(0.2f, 0.8f), Offset = new Vector2(0f, -0.3f) });
        if (preload)
        {
            limb.Preload();
            box.Preload();
        }
        return (rootBody, limb, box);
    }

    [Fact]
    public void A_preloaded_limb_switched_on_weighs_turns_and_lands_like_one_made_then()
    {
        using var host = PhysicsScene.NewHost();
        PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var fresh = Rig(new Vector2(-3f, 0.5f), preload: false);
        var preloaded = Rig(new Vector2(3f, 0.5f), preload: true);
        // Steps with both limbs still off, so the prepared one has to sit idle for a while before
        // it is used.
        host.Step(10);

        foreach (var rig in new[] { fresh, preloaded })
        {
            rig.Limb.Enabled = true;
            rig.Box.Enabled = true;
        }
        host.Step();
        Assert.Equal(fresh.Limb.Inertia, preloaded.Limb.Inertia, 5);
        // The rigs stand at x = -3 and x = 3 over the same flat floor, so the two results should
        // differ by exactly 6 along x.
        Assert.Equal(fresh.Limb.WorldCenterOfMass + new Vector2(6f, 0f), preloaded.Limb.WorldCenterOfMass);
        host.Step(120);

        Assert.Equal(3f, preloaded.Limb.Mass);
        Assert.True(preloaded.Limb.IsSleeping || preloaded.Limb.Velocity.Length() < 0.01f);
        Assert.Equal(fresh.Limb.Position + new Vector2(6f, 0f), preloaded.Limb.Position);
        Assert.Equal(fresh.Limb.Rotation, preloaded.Limb.Rotation, 3);
        // The box must have travelled with the body: its centre is the limb's centre of mass, so
        // that point has to lie inside it.
        Assert.True(preloaded.Box.OverlapPoint(preloaded.Limb.WorldCenterOfMass));
    }

    [Fact]
    public void A_body_switched_off_asleep_and_on_again_wakes_falls_and_keeps_its_colliders()
    {
        using var host = PhysicsScene.NewHost();
        PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var crate = PhysicsScene.Box(new Vector2(0f, 0.5f), Vector2.One);
        // Four simulated seconds, long enough for the crate to settle on the floor and fall
        // asleep, which is the state the test needs.
        host.Step(200);
        Assert.True(crate.IsSleeping);

        crate.Enabled = false;
        host.Step();
        // Moved while the body is off, so switching it on has to pick up the new position from the
        // transform.
        crate.Transform.Position = new Vector2(0f, 5f);
        crate.Enabled = true;
        var fresh = PhysicsScene.Box(new Vector2(3f, 5f), Vector2.One);
        host.Step(10);

        Assert.True(crate.IsAwake);
        // A body that came back still asleep would hang at y = 5, its new starting height.
        Assert.True(crate.Position.Y < 5f, $"it hangs at {crate.Position}");
        host.Step(200);
        // The fresh crate dropped from the same height is the yardstick, with its 3 units of
        // sideways distance taken off.
        Assert.True(Vector2.Distance(fresh.Position - new Vector2(3f, 0f), crate.Position) < 1e-4f, $"{crate.Position} against {fresh.Position}");
        Assert.Same(crate.GetComponent<BoxCollider2D>(), host.Context.Physics.OverlapPoint(crate.Position));
    }

    [Fact]
    public void A_preloaded_hinge_switched_on_is_the_joint_made_ahead_and_swings_like_one_made_then()
    {
        using var host = PhysicsScene.NewHost();
        PhysicsScene.Wall(new Vector2(0f, -0.5f), new Vector2(40f, 1f));
        var rigs = new[] { Rig(new Vector2(-3f, 2f), preload: false), Rig(new Vector2(3f, 2f), preload: true) };
        var hinges = new HingeJoint2D[2];
        for (var i = 0; i < 2; i++)
        {
            hinges[i] = rigs[i].Limb.GameObject.AddComponent(new HingeJoint2D
            {
                Enabled = false,
                ConnectedBody = rigs[i].Root,
                Anchor = new Vector2(0f, 0.1f),
                UseLimits = true,
                LowerAngle = -35f,
                UpperAngle = 35f,
            });
        }
        // Just the second hinge is prepared, and it is still disabled, so the joint waits in
        // _spareJoint. The reference is kept to recognise it later.
        hinges[1].Preload();
        var madeAhead = hinges[1]._spareJoint;
        Assert.NotNull(madeAhead);
        host.Step(10);

        for (var i = 0; i < 2; i++)
        {
            // The bodies are switched on before the hinge that joins them, in the same order for
            // both rigs.
            rigs[i].Limb.Enabled = true;
            rigs[i].Box.Enabled = true;
            hinges[i].Enabled = true;
        }
        host.Step();
        Assert.Same(madeAhead, hinges[1]._joint);
        // the pose when switched on is the zero of the angle, as for a joint made then
        Assert.Equal(hinges[0].JointAngle, hinges[1].JointAngle, 3);
        // The limb is tilted 20 degrees against the root, so an angle measured from the root's own
        // direction would fall outside this range.
        Assert.InRange(hinges[1].JointAngle, -1f, 1f);
        host.Step(90);

        Assert.Equal(rigs[0].Limb.Position + new Vector2(6f, 0f), rigs[1].Limb.Position);
        Assert.Equal(rigs[0].Limb.Rotation, rigs[1].Limb.Rotation, 3);
        Assert.Equal(hinges[0].JointAngle, hinges[1].JointAngle, 3);
        // The anchor points on the two bodies must still coincide after the swing, which shows
        // that the joint really holds them together.
        Assert.True(Vector2.Distance(hinges[1].WorldAnchor, hinges[1].WorldConnectedAnchor) < 0.01f);
    }

    [Fact]
    public void A_preloaded_hinge_whose_bodies_changed_makes_a_new_joint_between_the_right_ones()
    {
        using var host = PhysicsScene.NewHost();
        var rig = Rig(new Vector2(0f, 2f), preload: true);
        var hinge = rig.Limb.GameObject.AddComponent(new HingeJoint2D { Enabled = false, ConnectedBody = rig.Root });
        hinge.Preload();
        // This joint links the limb to the root. The reference is kept so the test can tell that
        // it is not the one put to use.
        var madeAhead = hinge._spareJoint;
        // pinned to the world instead: the joint made ahead is for the wrong pair
        hinge.ConnectedBody = null;
        rig.Limb.Enabled = true;
        hinge.Enabled = true;
        host.Step();

        Assert.NotNull(hinge._joint);
        Assert.NotSame(madeAhead, hinge._joint);
        // The unsuitable joint must also be let go, not kept as a spare for the wrong pair of
        // bodies.
        Assert.Null(hinge._spareJoint);
        Assert.True(hinge.IsActive);
    }
}
