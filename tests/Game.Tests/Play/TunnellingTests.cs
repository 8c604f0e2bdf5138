using System.Numerics;
using Engine;
using Engine.Content;
using Game.Props;
using Game.Play;
using Playtest;

namespace Game.Tests.Play;

/// <summary>
/// Lightning bolts at full speed, fired at the thinnest wall of every shipped level from both of
/// its sides, at several angles and from several distances (so the impact falls at every point of
/// a physics step): none ever gets past the middle of the wall.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class TunnellingTests
{
    public static TheoryData<int> ShippedLevels() => Levels.LevelSolutionsTests.ShippedLevels();

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void No_bolt_passes_through_the_thinnest_wall_of_the_level(int level)
    {
        using var game = new GameHost();
        game.Engine.Resources.Require<Template>("Levels/Level" + level).Instantiate(Vector2.Zero, 0f);
        game.Step();
        var bolt = game.Engine.Resources.Require<Template>("Bullets/LightningBolt");
        LevelWall wall = null!;
        Vector2 localCenter = default, localNormal = default;
        float half = 0f;
        // the wall may stand on a moving body (a see-saw's lip): its middle is followed in its own space
        Vector2 Center() => wall.Transform.TransformPoint(localCenter);
        Vector2 Normal() => wall.Transform.TransformDirection(localNormal);

        var shots = new List<(BulletBehaviour Bolt, float Side, Vector2 Inward, string What)>();
        // the thinnest wall that can be shot at all: a crate may cover one face and a pillar the other
        foreach (var candidate in ThinnestFirst(game.Engine.FindAll<LevelWall>()))
        {
            (wall, localCenter, localNormal, half, var length) = candidate;
            var wallCollider = wall.GetComponent<Engine.Physics.Collider2D>()!;
            var along = wall.Transform.TransformDirection(new Vector2(localNormal.Y, -localNormal.X));
            foreach (var side in new[] { -1f, 1f })
            {
                foreach (var spot in new[] { 0f, -0.3f, 0.3f })
                {
                    var face = Center() + Normal() * (side * half) + along * (spot * length);
                    foreach (var angle in new[] { 0f, 30f, 60f })
                    {
                        // into the wall: against the side's outward normal, turned by the angle
                        var inward = Rotate(-Normal() * side, angle);
                        foreach (var back in new[] { 0.55f, 0.8f, 1.05f, 1.3f, 1.62f })
                        {
                            var start = face - inward * back;
                            // only shots with a clear run at this face: none from inside other walls or past their corners
                            if (game.Engine.Physics.OverlapPoint(start, includeTriggers: false) is not null)
                                continue;
                            var ahead = game.Engine.Physics.Raycast(start, inward, back + half, Engine.Physics.LayerMask.Everything);
                            if (!ahead || !ReferenceEquals(ahead.Collider, wallCollider) || ahead.Distance < back - 0.01f)
                                continue;
                            var bullet = bolt.Instantiate(start, 0f).GetComponent<BulletBehaviour>()!;
                            shots.Add((bullet, side, inward, $"side {side}, spot {spot}, {angle}°, {back} u back"));
                        }
                    }
                }
            }
            if (shots.Count > 0)
                break;
        }
        Assert.NotEmpty(shots);
        game.Step();
        foreach (var shot in shots)
            shot.Bolt.ShootBullet(shot.Inward);

        // each bolt is watched until it turns back from the wall; what it does after that is its own business
        var bounced = new bool[shots.Count];
        for (var frame = 0; frame < 60; frame++)
        {
            game.Step();
            for (var i = 0; i < shots.Count; i++)
            {
                var (bullet, side, inward, what) = shots[i];
                if (bounced[i] || !EngineObject.IsAlive(bullet))
                    continue;
                var beyond = -side * Vector2.Dot(bullet.Transform.Position - Center(), Normal());
                Assert.True(beyond < 0f, $"level {level}, wall {wall.GameObject.Name} ({2 * half:0.###} u thick): the bolt shot from {what} got {beyond:0.###} u past its middle");
                // moving off the face again, out along its normal
                bounced[i] = Vector2.Dot(bullet.physicalBody!.Velocity, Normal() * side) > 0f;
            }
        }
        for (var i = 0; i < shots.Count; i++)
            Assert.True(bounced[i] || !EngineObject.IsAlive(shots[i].Bolt), $"level {level}: the bolt shot from {shots[i].What} never came back from wall {wall.GameObject.Name}");
    }

    /// <summary>Every wall at its narrowest width, thinnest first: the middle and the normal of that width in the wall's own space, and the length of the edge it is measured from.</summary>
    private static IEnumerable<(LevelWall Wall, Vector2 Center, Vector2 Normal, float Half, float Length)> ThinnestFirst(IEnumerable<LevelWall> walls)
    {
        var found = new List<(LevelWall, Vector2, Vector2, float, float)>();
        foreach (var wall in walls)
        {
            var points = wall.points;
            var scale = MathF.Min(MathF.Abs(wall.Transform.LossyScale.X), MathF.Abs(wall.Transform.LossyScale.Y));
            (LevelWall, Vector2, Vector2, float, float)? best = null;
            for (var i = 0; i < points.Length; i++)
            {
                var a = points[i];
                var edge = points[(i + 1) % points.Length] - a;
                if (edge.LengthSquared() < 1e-8f)
                    continue;
                var n = Vector2.Normalize(new Vector2(-edge.Y, edge.X));
                var depths = points.Select(p => Vector2.Dot(p - a, n)).ToArray();
                var half = (depths.Max() - depths.Min()) * scale * 0.5f;
                if (best is { } b && half >= b.Item4)
                    continue;
                // the middle of the wall across this width, halfway along the edge
                var mid = a + edge * 0.5f + n * ((depths.Max() + depths.Min()) * 0.5f);
                best = (wall, mid, n, half, edge.Length() * scale);
            }
            if (best is { } found1)
                found.Add(found1);
        }
        return found.OrderBy(w => w.Item4);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var (s, c) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector2(v.X * c - v.Y * s, v.X * s + v.Y * c);
    }
}
