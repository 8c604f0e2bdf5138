/*
 * Tests an enemy's ragdoll: switching it on gives the limbs live bodies and hinges, and switching
 * it off puts the pose and the root box back. Most tests spawn a goblin and call its ragdoll
 * directly, while one builds a small tree with Limb to reach special joint settings. The last
 * fells goblins with a striker and inspects them at rest. Enabling comes first in each direct
 * test, because masses, velocities and hinges are checked on the bodies it makes live.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class RagdollTests
{
    /// <summary>
    /// Each switch is called twice on purpose. A second enable must not shrink the box again, to a
    /// hundredth, and a second disable must not change what was already restored.
    /// </summary>
    [Fact]
    public void Switching_the_ragdoll_on_and_off_restores_every_limb_and_the_root_box_exactly()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game);
        var ragdoll = enemy.ragdoll!;
        var box = enemy.GetComponent<BoxCollider2D>()!;
        var size = box.Size;
        // World poses taken before the ragdoll is on. They keep the order of ragdollBones, and the
        // comparisons below pair the two by index.
        var poses = ragdoll.ragdollBones.Select(b => (b.Transform.Position, b.Transform.Rotation)).ToList();

        ragdoll.EnableRagdoll();
        ragdoll.EnableRagdoll();
        Assert.Equal(size * 0.1f, box.Size);
        foreach (var bone in ragdoll.ragdollBones)
        {
            Assert.Equal(RagdollBone.BoneMass, bone.GetComponent<Rigidbody2D>()!.Mass);
            Assert.True(bone.GetComponent<Collider2D>()!.Enabled);
            var hinge = bone.GetComponent<HingeJoint2D>()!;
            Assert.True(hinge.UseLimits);
            // the legs bend forward at the hips much further than any other joint
            var forward = bone.GameObject.Name.StartsWith("leg", StringComparison.Ordinal) ? -ragdoll.hipFlexion : -35f;
            Assert.Equal((forward, 35f), (hinge.LowerAngle, hinge.UpperAngle));
            // Without a ParentRig, a limb is hinged to the body of its direct parent in the
            // hierarchy.
            Assert.Same(bone.Transform.Parent!.GameObject.GetComponent<Rigidbody2D>(), hinge.ConnectedBody);
        }

        // The animator goes off so that the limbs are moved by physics and not by a clip.
        enemy.SetAnimatorState(false);
        ragdoll.ApplyRootVelocity(new Vector2(-3f, 0f));
        game.Step(60);
        // At least one limb must have moved, or the restored poses below would match even if
        // nothing had been restored.
        Assert.Contains(ragdoll.ragdollBones, b => Vector2.Distance(b.Transform.Position, poses[ragdoll.ragdollBones.IndexOf(b)].Position) > 0.05f);

        ragdoll.DisableRagdoll();
        ragdoll.DisableRagdoll();
        Assert.Equal(size, box.Size);
        for (var i = 0; i < poses.Count; i++)
        {
            var bone = ragdoll.ragdollBones[i].Transform;
            // Positions may differ by rounding only; the box size above has to match exactly.
            Assert.True(Vector2.Distance(poses[i].Position, bone.Position) < 1e-4f, bone.GameObject.Name);
            Assert.Equal(poses[i].Rotation, bone.Rotation, 3);
        }

        game.Step();
        foreach (var bone in ragdoll.ragdollBones)
        {
            // body and hinge stay on the limb, switched off, for the next death
            Assert.DoesNotContain(bone.GameObject.GetComponents<Rigidbody2D>(), b => b.Enabled || b.HasBody);
            Assert.DoesNotContain(bone.GameObject.GetComponents<HingeJoint2D>(), h => h.Enabled || h.IsActive);
            // The bone lets go of its body while the ragdoll is off, although the component stays
            // on the limb.
            Assert.Null(bone.boneRigidBody);
            Assert.False(bone.GetComponent<Collider2D>()!.Enabled);
        }
    }

    /// <summary>
    /// No frame passes between the three calls, so a limb must cope with being switched on again
    /// before anything put off to the end of the frame has happened. A leftover body or hinge would
    /// make Single fail.
    /// </summary>
    [Fact]
    public void Switched_off_and_on_again_within_one_frame_every_limb_has_one_live_body_and_one_hinge()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        var ragdoll = enemy.ragdoll!;

        ragdoll.EnableRagdoll();
        ragdoll.DisableRagdoll();
        ragdoll.EnableRagdoll();
        game.Step(3);

        foreach (var bone in ragdoll.ragdollBones)
        {
            Assert.Single(bone.GameObject.GetComponents<Rigidbody2D>());
            Assert.Single(bone.GameObject.GetComponents<HingeJoint2D>());
            Assert.True(bone.GetComponent<HingeJoint2D>()!.IsActive, bone.Name);
        }
    }

    /// <summary>
    /// Builds a root with three limbs directly under it, to cover a joint parent set by hand, a
    /// limb without a joint, and a body that was there before the ragdoll.
    /// </summary>
    [Fact]
    public void A_limb_hangs_from_its_parent_rig_a_jointless_limb_keeps_a_kinematic_body_and_the_root_box_comes_back_exactly()
    {
        using var game = new GameHost();
        var root = new GameObject("Body");
        root.AddComponent<Rigidbody2D>().GravityScale = 0f;
        // a size that a tenth and ten times do not bring back exactly in floats
        var rootBox = root.AddComponent<BoxCollider2D>();
        rootBox.Size = new Vector2(0.33f, 0.33f);
        var upper = Limb("Upper", root, new Vector2(0f, 1f));
        var lower = Limb("Lower", root, new Vector2(0f, 2f));
        // Lower is a child of the root just as Upper is, so without this its hinge would connect
        // to the root's body.
        lower.ParentRig = upper.Transform;
        var shield = Limb("Shield", root, new Vector2(1f, 1f));
        shield.hasNoJoint = true;
        var shieldBody = shield.GameObject.AddComponent<Rigidbody2D>();
        shieldBody.BodyType = RigidbodyType2D.Kinematic;
        // Added last, so that the limbs and their settings are in place whenever the ragdoll looks
        // for them.
        var ragdoll = root.AddComponent<Ragdoll2D>();

        ragdoll.EnableRagdoll();
        Assert.Same(upper.GetComponent<Rigidbody2D>(), lower.GetComponent<HingeJoint2D>()!.ConnectedBody);
        Assert.Same(root.GetComponent<Rigidbody2D>(), upper.GetComponent<HingeJoint2D>()!.ConnectedBody);
        Assert.Null(shield.GetComponent<HingeJoint2D>());
        // The shield's own body turns dynamic while the ragdoll is on. Switching off must make the
        // same body kinematic again, not put a new one in its place.
        Assert.False(shieldBody.IsKinematic);

        ragdoll.DisableRagdoll();
        Assert.Equal(new Vector2(0.33f, 0.33f), rootBox.Size);
        game.Step();
        Assert.Same(shieldBody, shield.GetComponent<Rigidbody2D>());
        Assert.True(shieldBody.IsKinematic);
        Assert.DoesNotContain(lower.GameObject.GetComponents<Rigidbody2D>(), b => b.Enabled || b.HasBody);
    }

    /// <summary>
    /// The calls build on each other: the velocity and mass are set while the limbs are still
    /// joined, then the hinges go, and the reset must still reach each loose limb.
    /// </summary>
    [Fact]
    public void Forces_velocities_and_masses_reach_every_body_of_the_ragdoll()
    {
        using var game = new GameHost();
        var enemy = EnemyScene.Spawn(game);
        var ragdoll = enemy.ragdoll!;
        ragdoll.EnableRagdoll();

        ragdoll.ApplyRootVelocity(new Vector2(3f, 0f));
        Assert.Equal(new Vector2(3f, 0f), ragdoll.rootBone!.Velocity);

        ragdoll.ExpandMass(2f);
        Assert.All(ragdoll.ragdollBones, b => Assert.Equal(2f * RagdollBone.BoneMass, b.boneRigidBody!.Mass));

        ragdoll.DisconnectBody();
        // The hinges are looked for a frame later, once their removal has taken effect.
        game.Step();
        Assert.Empty(enemy.GetComponentsInChildren<HingeJoint2D>());

        ragdoll.ResetVelocity();
        Assert.Equal(Vector2.Zero, ragdoll.rootBone.Velocity);
        Assert.All(ragdoll.ragdollBones, b => Assert.Equal(Vector2.Zero, b.boneRigidBody!.Velocity));
    }

    /// <summary>
    /// Runs for three goblin templates, since size changes how a body falls and settles. Four
    /// seconds after the kill the limbs must be almost still.
    /// </summary>
    [Theory]
    [InlineData(EnemyScene.Goblin)]
    [InlineData(EnemyScene.GoblinBig)]
    [InlineData(EnemyScene.GoblinSmall)]
    public void A_felled_goblin_comes_to_rest_on_the_floor_in_one_piece_with_its_joints_in_their_limits(string template)
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, template);
        EnemyScene.Striker("Default", new Vector2(1f, 1f), new Vector2(-9f, 0f));
        Assert.True(game.Host.RunUntil(() => enemy.IsDead, maxFrames: 60));

        game.Host.RunSeconds(4f);

        var torso = enemy.ragdoll!.ragdollBones[0].Transform;
        Assert.True(torso.Position.Y < 0.6f, $"the torso still stands at {torso.Position}");
        foreach (var bone in enemy.ragdoll.ragdollBones)
        {
            // Allows a limb to sink 0.05 into the floor, as resting contacts may overlap a little.
            Assert.True(bone.Transform.Position.Y > -0.05f, $"{bone.Name} sank into the floor at {bone.Transform.Position}");
            Assert.True(bone.boneRigidBody!.Velocity.Length() < 0.2f, $"{bone.Name} still moves");
            var hinge = bone.GetComponent<HingeJoint2D>()!;
            Assert.True(hinge.IsActive, bone.Name);
            // the hinge keeps the limb on its joint and within its swing (the solver lets a limit give a little)
            Assert.True(Vector2.Distance(hinge.WorldAnchor, hinge.WorldConnectedAnchor) < 0.05f, bone.Name);
            // Most joints stop at 35 either way, so 40 leaves 5 for the solver. A leg may bend
            // forward as far as hipFlexion, but at rest it too must lie within 40.
            Assert.InRange(hinge.JointAngle, -40f, 40f);
        }
    }

    /// <summary>
    /// Makes a limb at a position local to its parent. The collider starts disabled, as enabling it
    /// is the ragdoll's job, and is added before the bone so that the bone can find it.
    /// </summary>
    private static RagdollBone Limb(string name, GameObject parent, Vector2 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider2D>().Enabled = false;
        return go.AddComponent<RagdollBone>();
    }
}
