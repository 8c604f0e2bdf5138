/*
 * Compares predicted bullet paths with bolts flown in the same physics scene. Build sets up a
 * named scene and returns a starting point and a direction, which the callers normalise. One
 * theory checks Trace, another the line that InputAimer builds, and the remaining tests call Trace
 * or BuildAimLine with the Prism layer alone. The prediction is taken before the bolt is fired,
 * and the real turning point is worked out by crossing the bolt's incoming and outgoing lines with
 * Intersect.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Play;
using Game.Props;
using Game.Tests.Play;

namespace Game.Tests.Props;

/// <summary>
/// The path prediction against a real bolt flown through the same scene: the first bend of each
/// must agree, at every face of a prism too (a preview that mirrors somewhere the bolt does not
/// is what a player sees as a lie).
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class PathPredictionTests
{
    /// <summary>
    /// Passed to Trace as the radius of the moving bolt, and used as the unit for tolerances in the
    /// aim line test.
    /// </summary>
    private const float BoltRadius = 0.14f;

    /// <summary>
    /// Each name must match a case in Build, which throws for an unknown one.
    /// </summary>
    public static TheoryData<string> Scenes => new() { "wall", "prism left face", "prism right face", "prism top end", "prism bottom end", "deflector", "portal pair" };

    /// <summary>
    /// Places the scene's objects and returns a ray aimed at them. The direction is not unit
    /// length, so callers normalise it before using it in dot products.
    /// </summary>
    private static (Vector2 origin, Vector2 direction) Build(GameHost game, string scene)
    {
        switch (scene)
        {
            case "wall":
                PlayFixtures.Wall(new Vector2(3f, 0f), new Vector2(0.5f, 6f), rotation: 15f);
                return (new Vector2(-2f, -1f), new Vector2(1f, 0.35f));
            case "prism left face":
                PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero, rotation: -10f);
                return (new Vector2(-3f, -1.5f), new Vector2(1f, 0.45f));
            case "prism right face":
                PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero, rotation: 25f);
                return (new Vector2(3f, 1.2f), new Vector2(-1f, -0.3f));
            case "prism top end":
                PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);
                // Falls steeply from above: x goes from -0.4 to 0 while y goes from 4 to 0, so the
                // bolt comes down on the prism's end rather than its side.
                return (new Vector2(-0.4f, 4f), new Vector2(0.1f, -1f));
            case "prism bottom end":
                PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero);
                return (new Vector2(0.45f, -4f), new Vector2(-0.12f, 1f));
            case "deflector":
                var deflector = PropScene.Place(game, "Props/Deflector", new Vector2(2f, 2f));
                deflector.GetComponent<BulletPathChanger>()!.reflectAngle = 225f;
                // Aims at (2, 1.9), slightly below the deflector's centre at (2, 2), so the hit is
                // off-centre.
                return (new Vector2(-1f, 0.5f), new Vector2(2f, 1.9f) - new Vector2(-1f, 0.5f));
            case "portal pair":
                var a = PropScene.Place(game, "Props/Portal", new Vector2(0f, 3f), 200f).GetComponent<Portal>()!;
                var b = PropScene.Place(game, "Props/PortalOrange", new Vector2(-4f, -2f), 60f).GetComponent<Portal>()!;
                // The pair is linked in both directions, since either portal needs to know its
                // exit.
                a.TargetPortal = b;
                b.TargetPortal = a;
                // Crosses the height of the first portal at x = 0.3, so the bolt enters away from
                // the portal's centre.
                return (new Vector2(-1f, -1f), new Vector2(1.3f, 4f));
            default:
                throw new ArgumentOutOfRangeException(nameof(scene));
        }
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_first_bend_of_the_prediction_is_where_the_bolt_really_turns(string scene)
    {
        using var game = new GameHost();
        var (origin, direction) = Build(game, scene);
        direction = Vector2.Normalize(direction);
        game.Step();

        var points = new PathPoint[8];
        var count = BulletPathPrediction.Trace(game.Engine.Physics, origin, direction, points,
            BulletPathPrediction.BulletCollisionMask(game.Engine.Physics), BoltRadius);
        // Three points are the least that show a turn: the start, the bend and something after it.
        Assert.True(count >= 3, $"no bend predicted in '{scene}'");
        var bend = points[1];
        // At a portal the bolt leaves from the other mouth, so its outgoing line starts at the
        // next point. At other bends, one point holds both the place and the new direction.
        var outgoing = bend.Bend == PathBend.PortalEntry ? points[2] : bend;
        Assert.NotEqual(PathBend.End, bend.Bend);

        var bolt = PropScene.Bolt(game, origin, direction);
        var before = bolt.Transform.Position;
        var turned = false;
        for (var frame = 0; frame < 120 && !turned; frame++)
        {
            game.Step();
            var now = bolt.Transform.Position;
            var v = bolt.physicalBody!.Velocity;
            // A turn is a heading more than about 0.8 degrees off the start (cosine 0.9999), or a
            // jump of over 1.5 units in one frame. The jump catches a portal even if the heading
            // were unchanged; the two mouths are about 6.4 units apart.
            turned = Vector2.Dot(Vector2.Normalize(v), direction) < 0.9999f || Vector2.Distance(now, before) > 1.5f;
            before = now;
        }
        Assert.True(turned, $"the bolt never turned in '{scene}'");
        // A few more steps put the bolt on its outgoing leg before its position and heading are
        // read.
        game.Step(4);

        var position = bolt.Transform.Position;
        var realDirection = Vector2.Normalize(bolt.physicalBody!.Velocity);
        Assert.True(Vector2.Dot(realDirection, outgoing.Direction) > 0.99995f,
            $"'{scene}': predicted {outgoing.Direction} from {outgoing.Position}, the bolt flies {realDirection}");
        // Compares with the whole predicted line, so it does not matter how far along it the bolt
        // has flown.
        var off = DistanceToLine(position, outgoing.Position, outgoing.Direction);
        Assert.True(off < 0.05f, $"'{scene}': the bolt at {position} is {off} off the predicted line from {outgoing.Position}");
        // A bolt through a portal jumps, so the crossing of its two lines is not a place where it
        // turned.
        if (bend.Bend != PathBend.PortalEntry)
        {
            var realBend = Intersect(origin, direction, position, realDirection);
            Assert.True(Vector2.Distance(realBend, bend.Position) < 0.05f, $"'{scene}': predicted bend at {bend.Position}, real at {realBend}");
        }
    }

    // the line the player sees before the shot, built by the wizard's aimer
    [Theory]
    [MemberData(nameof(Scenes))]
    public void The_aim_line_turns_where_the_bolt_does_and_stops_at_a_plain_wall(string scene)
    {
        using var game = new GameHost();
        var (origin, direction) = Build(game, scene);
        direction = Vector2.Normalize(direction);
        var aimer = new GameObject("Aimer");
        aimer.AddComponent<Engine.Rendering.LineRenderer>();
        var inputAimer = aimer.AddComponent<InputAimer>();
        aimer.Transform.Position = origin;
        // The added 90 degrees makes the object's local down axis point along the shot: for a
        // direction of +X the rotation is 90, which turns down into right.
        aimer.Transform.Rotation = MathF.Atan2(direction.Y, direction.X) * 180f / MathF.PI + 90f;
        game.Step();
        inputAimer.SetAimTargetPosition(Vector2.Zero);
        // Copied before the bolt is fired, so the flight cannot alter the line being compared.
        var line = inputAimer.Path.ToArray();

        var bolt = PropScene.Bolt(game, origin, direction);
        // Ends the run at a turn of about 2.6 degrees or once the bolt is 12 units from its start,
        // and fails if neither happens within 120 frames.
        Assert.True(game.Host.RunUntil(() => Vector2.Dot(Vector2.Normalize(bolt.physicalBody!.Velocity), direction) < 0.999f
            || Vector2.Distance(bolt.Transform.Position, origin) > 12f, maxFrames: 120));
        game.Step(4);
        var position = bolt.Transform.Position;
        var realDirection = Vector2.Normalize(bolt.physicalBody!.Velocity);

        if (scene == "wall")
        {
            // no bounce shown: the line ends on the wall's face, where the bolt turned
            Assert.Equal(2, line.Length);
            var realBend = Intersect(origin, direction, position, realDirection);
            // The bolt's centre turns back before reaching the face, by about its radius, while
            // the line runs to the face itself. Three radii, 0.42 units, allow for that gap.
            Assert.True(Vector2.Distance(realBend, line[1]) < BoltRadius * 3f, $"line ends at {line[1]}, the bolt turned at {realBend}");
            return;
        }
        Assert.True(line.Length >= 3, $"'{scene}': the line does not turn: {string.Join(", ", line)}");
        if (scene == "portal pair")
        {
            // nothing is drawn between the two mouths: the bolt does not fly there
            inputAimer.EnableAimTarget();
            var drawn = aimer.GetComponentsInChildren<Engine.Rendering.LineRenderer>().Where(r => r.Enabled).ToList();
            // A line of n points has n - 1 legs, and the leg between the mouths is left out: five
            // points give four legs, three of them drawn.
            Assert.Equal(line.Length - 2, drawn.Count);
            Assert.DoesNotContain(drawn, r => r.GetPosition(0) == line[1] && r.GetPosition(1) == line[2]);
        }
        // the piece after the turn (after the jump, through a portal) runs the way the bolt now flies
        var from = scene == "portal pair" ? line[2] : line[1];
        var to = scene == "portal pair" ? line[3] : line[2];
        var lineDirection = Vector2.Normalize(to - from);
        Assert.True(Vector2.Dot(lineDirection, realDirection) > 0.9995f, $"'{scene}': the line runs {lineDirection}, the bolt flies {realDirection}");
        var off = DistanceToLine(position, from, lineDirection);
        Assert.True(off < BoltRadius * 1.5f, $"'{scene}': the bolt at {position} is {off} off the line from {from}");
    }

    [Fact]
    public void With_the_prism_layer_alone_ordinary_walls_do_not_bend_the_prediction()
    {
        using var game = new GameHost();
        PlayFixtures.Wall(new Vector2(2f, 0f), new Vector2(0.5f, 6f));
        PropScene.Place(game, "Props/PrismaticWall", new Vector2(5f, 0f));
        game.Step();

        var points = new PathPoint[8];
        // The plain wall at x = 2 stands between the start and the prism but is not on the masked
        // layer, so the expected points are the start, the prism and the end.
        var count = BulletPathPrediction.Trace(game.Engine.Physics, Vector2.Zero, new Vector2(1f, 0.2f), points, LayerMask.GetMask("Prism"));

        Assert.Equal(3, count);
        Assert.Equal(PathBend.Prism, points[1].Bend);
        // The bend lies on the prism's centre at x = 5, not on its near face.
        Assert.Equal(5f, points[1].Position.X, 3);
    }

    // the aim line's corridor: prism pieces alternately right and left, met at (±1, 2k − 1)
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_aim_line_bends_at_each_prism_piece_up_to_five_times_and_runs_on_30(int pieces)
    {
        using var game = new GameHost();
        for (var k = 1; k <= pieces; k++)
        {
            var right = k % 2 == 1;
            // A piece 0.2 thick, turned upright and centred at x = 1.1, has its inner face at x =
            // 1. A ray leaving the origin at 45 degrees therefore meets the faces at (1, 1), (-1,
            // 3), (1, 5) and so on.
            PlayFixtures.Wall(new Vector2(right ? 1.1f : -1.1f, 2 * k - 1), new Vector2(1.2f, 0.2f), rotation: right ? 90f : -90f, layer: "Prism");
        }
        game.Step();
        // Seven slots hold the start, five bends and the end.
        var points = new Vector2[7];

        var count = BulletPathPrediction.BuildAimLine(game.Engine.Physics, Vector2.Zero, new Vector2(1f, 1f), points, LayerMask.GetMask("Prism"));

        // Six pieces still give five bends and seven points; with none, the line is just two
        // points 30 units apart.
        var bends = Math.Min(pieces, 5);
        Assert.Equal(bends + 2, count);
        for (var k = 1; k <= bends; k++)
            Assert.True(Vector2.Distance(points[k], new Vector2(k % 2 == 1 ? 1f : -1f, 2 * k - 1)) < 1e-3f, $"bend {k} at {points[k]}");
        Assert.Equal(30f, Vector2.Distance(points[count - 2], points[count - 1]), 3);
    }

    [Theory]
    [InlineData(-10f, -3f, -1.5f, 1f, 0.45f)]
    [InlineData(25f, 3f, 1.2f, -1f, -0.3f)]
    public void The_aim_line_bends_on_a_prisms_centre_line_where_the_bolt_turns(float rotation, float ox, float oy, float dx, float dy)
    {
        using var game = new GameHost();
        PropScene.Place(game, "Props/PrismaticWall", Vector2.Zero, rotation);
        game.Step();
        var origin = new Vector2(ox, oy);
        var direction = Vector2.Normalize(new Vector2(dx, dy));
        var points = new Vector2[7];
        BulletPathPrediction.BuildAimLine(game.Engine.Physics, origin, direction, points, LayerMask.GetMask("Prism"));

        var bolt = PropScene.Bolt(game, origin, direction);
        game.Host.RunUntil(() => Vector2.Dot(Vector2.Normalize(bolt.physicalBody!.Velocity), direction) < 0.999f, maxFrames: 60);
        // Moves the bolt on past the turn, so that its position lies on the new course when the
        // lines are crossed.
        game.Step(3);

        var real = Intersect(origin, direction, bolt.Transform.Position, Vector2.Normalize(bolt.physicalBody!.Velocity));
        Assert.True(Vector2.Distance(real, points[1]) < 0.02f, $"aim line bends at {points[1]}, the bolt at {real}");
    }

    /// <summary>
    /// The size of the cross product equals the perpendicular distance only when d has unit length.
    /// For p = (3, 2), a = (0, 0) and d = (1, 0) it gives |3 * 0 - 2 * 1| = 2.
    /// </summary>
    private static float DistanceToLine(Vector2 p, Vector2 a, Vector2 d)
    {
        var w = p - a;
        return MathF.Abs(w.X * d.Y - w.Y * d.X);
    }

    /// <summary>
    /// Finds where the line through p along d crosses the line through q along e; neither direction
    /// needs unit length. With p = (0, 0), d = (1, 0), q = (2, -1) and e = (0, 1), den is 1 and t
    /// is 2, giving (2, 0). Parallel lines make den zero and yield no finite point, so callers need
    /// a path that really turned.
    /// </summary>
    private static Vector2 Intersect(Vector2 p, Vector2 d, Vector2 q, Vector2 e)
    {
        var den = d.X * e.Y - d.Y * e.X;
        var t = ((q.X - p.X) * e.Y - (q.Y - p.Y) * e.X) / den;
        return p + d * t;
    }
}
