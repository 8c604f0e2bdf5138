using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies;
using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// Every shipped level replays its solution; every enemy it kills must turn loose: each jointed
/// limb ends on a body of its own on a working hinge, and the limbs move about the torso after the
/// death (they bend at their hinges) instead of holding the pose of the living enemy.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CorpseTests
{
    public static TheoryData<int> ShippedLevels() => LevelSolutionsTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_killed_enemy_falls_loose(int level)
    {
        var solution = SolutionFile.Load(PlaytestCommand.ContentRoot(), level)!;
        var folder = Path.Combine(Path.GetTempPath(), "rw-corpse-" + Guid.NewGuid().ToString("N"));
        var atDeath = new Dictionary<EnemyController, Vector2[]>();
        var largest = new Dictionary<EnemyController, float>();
        var loose = new List<string>();
        try
        {
            LevelRunner.Run(solution, folder, afterFrame: session =>
            {
                foreach (var enemy in session.Engine.FindAll<EnemyController>())
                {
                    if (!enemy.isDead || enemy.ragdoll is not { } ragdoll)
                        continue;
                    var poses = Poses(ragdoll);
                    if (!atDeath.TryGetValue(enemy, out var first))
                    {
                        atDeath[enemy] = poses;
                        largest[enemy] = 0f;
                        continue;
                    }
                    for (var i = 0; i < poses.Length; i++)
                        largest[enemy] = MathF.Max(largest[enemy], Vector2.Distance(poses[i], first[i]));
                }
            });
            foreach (var enemy in atDeath.Keys)
            {
                foreach (var bone in enemy.ragdoll!.ragdollBones)
                {
                    if (bone.hasNoJoint)
                        continue;
                    var hinge = bone.GetComponent<HingeJoint2D>();
                    if (bone.boneRigidBody is not { HasBody: true } || hinge is not { IsActive: true })
                        loose.Add(enemy.GameObject.Name + "/" + bone.GameObject.Name);
                }
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // whether the level is won at all is the solution test's business
        Assert.Empty(loose);
        foreach (var (enemy, moved) in largest)
            Assert.True(moved > 0.03f, $"{enemy.GameObject.Name}: its limbs moved at most {moved:0.000} u about the torso after its death");
    }

    // a point on each limb in the torso's frame: limbs that still hold the living pose keep them
    private static Vector2[] Poses(Ragdoll2D ragdoll)
    {
        var bones = ragdoll.ragdollBones;
        var torso = bones[0].Transform;
        var poses = new Vector2[bones.Count - 1];
        for (var i = 1; i < bones.Count; i++)
            poses[i - 1] = torso.InverseTransformPoint(bones[i].Transform.TransformPoint(new Vector2(0f, -0.3f)));
        return poses;
    }
}
