using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// Every shipped level replays its solution; every enemy it kills must turn loose: each jointed
/// limb ends on a body of its own on a working hinge, and the limbs move about the torso after the
/// death (they bend at their hinges) instead of holding the pose of the living enemy. Whatever killed
/// it (a bolt, a crate, a blast, a saw), it must be down <see cref="LyingAfterFrames"/> after its
/// death: its torso turned well away from upright (a body that fell against a wall leans on it by a
/// few tens of degrees, one left standing keeps within a degree or two), or its head brought down
/// below <see cref="SittingHead"/> of the height it had over the ground its feet stood on (it sits,
/// lies, or fell from its ledge). A golem's limbs end as loose rubble, on bodies of their own without
/// hinges (rubble may come to rest stacked, so it is not held to lying). A body wedged in a slot
/// hardly wider than its shoulders cannot fold without knees and is left leaning as it stands
/// (<see cref="Wedged"/>).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class CorpseTests
{
    public const int LyingAfterFrames = 180;
    public const float LyingTilt = 25f;
    public const float SittingHead = 0.8f;

    // level, enemy: wedged between walls about as far apart as its shoulders (0.62 u in level 8's pit,
    // 0.65 u between level 52's shield and rampart), it has nowhere to fold and leans where it stands
    private static readonly HashSet<(int, string)> Wedged = [(8, "Goblin"), (52, "Knight")];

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
        var byBolt = new HashSet<EnemyController>();
        var deathFrame = new Dictionary<EnemyController, int>();
        var standingHead = new Dictionary<EnemyController, float>();
        var groundAtDeath = new Dictionary<EnemyController, float>();
        var standing = new List<string>();
        Action<EnemyController, DeathCause> cause = (enemy, how) =>
        {
            if (how == DeathCause.Bullet)
                byBolt.Add(enemy);
        };
        try
        {
            using var session = new LevelSession(level, folder)
            {
                AfterFrame = s =>
                {
                    foreach (var enemy in s.Engine.FindAll<EnemyController>())
                    {
                        if (enemy.ragdoll is not { } ragdoll || ragdoll.ragdollBones.Count < 2)
                            continue;
                        if (!enemy.isDead)
                        {
                            standingHead[enemy] = HeadHeight(ragdoll);
                            continue;
                        }
                        var poses = Poses(ragdoll);
                        if (!atDeath.TryGetValue(enemy, out var first))
                        {
                            atDeath[enemy] = poses;
                            groundAtDeath[enemy] = Lowest(ragdoll);
                            largest[enemy] = 0f;
                            deathFrame[enemy] = s.Frame;
                            continue;
                        }
                        for (var i = 0; i < poses.Length; i++)
                            largest[enemy] = MathF.Max(largest[enemy], Vector2.Distance(poses[i], first[i]));
                        if (s.Frame - deathFrame[enemy] == LyingAfterFrames && !Wedged.Contains((level, enemy.GameObject.Name))
                            && !EngineObject.IsAlive(enemy.GolemBehav))
                        {
                            var tilt = MathF.Abs(Mathf.DeltaAngle(0f, ragdoll.ragdollBones[0].Transform.Rotation));
                            // over the ground it stood on: one that fell off its ledge has come down, however it lies
                            var head = ragdoll.ragdollBones[1].Transform.Position.Y - groundAtDeath[enemy];
                            if (tilt < LyingTilt && head >= SittingHead * standingHead[enemy])
                                standing.Add($"{enemy.GameObject.Name} ({(byBolt.Contains(enemy) ? "bolt" : "other")}): torso {tilt:0}° from upright, head {head:0.00} u over the ground it stood on (standing {standingHead[enemy]:0.00})");
                        }
                    }
                },
            };
            // the game's statics are set up with the session
            GameActions.OnEnemyDeathWithCause += cause;
            LevelRunner.Run(session, solution);
            // the level may be decided before its last corpse has settled
            var last = deathFrame.Count == 0 ? session.Frame : deathFrame.Values.Max();
            while (session.Frame <= last + LyingAfterFrames)
                session.Step();
            foreach (var enemy in atDeath.Keys)
            {
                // a golem's death breaks it into rubble: its limbs are loose bodies without hinges
                var rubble = EngineObject.IsAlive(enemy.GolemBehav);
                foreach (var bone in enemy.ragdoll!.ragdollBones)
                {
                    if (bone.hasNoJoint)
                        continue;
                    var hinge = bone.GetComponent<HingeJoint2D>();
                    if (bone.boneRigidBody is not { HasBody: true } || (!rubble && hinge is not { IsActive: true }))
                        loose.Add(enemy.GameObject.Name + "/" + bone.GameObject.Name);
                }
            }
        }
        finally
        {
            GameActions.OnEnemyDeathWithCause -= cause;
            Directory.Delete(folder, recursive: true);
        }

        // whether the level is won at all is the solution test's business
        Assert.Empty(loose);
        Assert.True(standing.Count == 0, string.Join("; ", standing));
        foreach (var (enemy, moved) in largest)
            Assert.True(moved > 0.03f, $"{enemy.GameObject.Name}: its limbs moved at most {moved:0.000} u about the torso after its death");
    }

    // the head's pivot over the lowest limb point: the feet while standing
    private static float HeadHeight(Ragdoll2D ragdoll) => ragdoll.ragdollBones[1].Transform.Position.Y - Lowest(ragdoll);

    // the lowest point of any limb, a little below its pivot where the bone ends
    private static float Lowest(Ragdoll2D ragdoll)
    {
        var lowest = float.MaxValue;
        foreach (var bone in ragdoll.ragdollBones)
            lowest = MathF.Min(lowest, bone.Transform.TransformPoint(new Vector2(0f, -0.3f)).Y);
        return lowest;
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
