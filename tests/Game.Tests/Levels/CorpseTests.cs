using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Enemies;
using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// Every shipped level replays its solution; every enemy it kills must turn loose: each jointed
/// limb gets a body of its own on a working hinge, and the limbs move on their own after the death
/// instead of riding the root as they do while the enemy lives.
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
        var atDeath = new Dictionary<EnemyController, Pose[]>();
        var largest = new Dictionary<EnemyController, float>();
        var unjointed = new List<string>();
        try
        {
            LevelRunner.Run(solution, folder, afterFrame: session =>
            {
                foreach (var enemy in session.Engine.FindAll<EnemyController>())
                {
                    if (!enemy.isDead || enemy.ragdoll is not { } ragdoll)
                        continue;
                    var poses = Poses(enemy, ragdoll);
                    if (!atDeath.TryGetValue(enemy, out var first))
                    {
                        atDeath[enemy] = poses;
                        largest[enemy] = 0f;
                        foreach (var bone in ragdoll.ragdollBones)
                        {
                            if (bone.hasNoJoint)
                                continue;
                            var hinge = bone.GetComponent<HingeJoint2D>();
                            if (bone.boneRigidBody is not { HasBody: true } || hinge is null)
                                unjointed.Add(enemy.GameObject.Name + "/" + bone.GameObject.Name);
                        }
                        continue;
                    }
                    for (var i = 0; i < poses.Length; i++)
                        largest[enemy] = MathF.Max(largest[enemy], poses[i].DistanceFrom(first[i]));
                }
            });
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        // whether the level is won at all is the solution test's business
        Assert.Empty(unjointed);
        foreach (var (enemy, moved) in largest)
            Assert.True(moved > 0.05f, $"{enemy.GameObject.Name}: limbs moved at most {moved:0.000} u on the body after its death");
    }

    // each limb's place in the root's frame: a limb that only rides the root keeps it
    private static Pose[] Poses(EnemyController enemy, Ragdoll2D ragdoll)
    {
        var poses = new Pose[ragdoll.ragdollBones.Count];
        for (var i = 0; i < poses.Length; i++)
        {
            var t = ragdoll.ragdollBones[i].Transform;
            poses[i] = new Pose(enemy.Transform.InverseTransformPoint(t.TransformPoint(new Vector2(0f, -0.3f))));
        }
        return poses;
    }

    private readonly record struct Pose(Vector2 Point)
    {
        public float DistanceFrom(Pose other) => Vector2.Distance(Point, other.Point);
    }
}
