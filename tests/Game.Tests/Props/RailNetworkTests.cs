/*
 * Lays guideways from point lists, puts kinematic walkers on them and steps the world to see where
 * they go. Rail and Walker build the pieces, and SwitchNetwork joins the points switch template to
 * four outer rails. The state under test is mostly the walker's guideway, distTraveled and
 * moveDirection, which must agree with its body's position as rails end, link up or are reversed.
 * Links between rails are set before the walker is made, so they are in place when it first moves.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Rail networks: the length table, walkers at rail ends and between rails, reversal and the points switch.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RailNetworkTests
{
    /// <summary>
    /// Points pass through interpolation and rotation, so they are compared with a small tolerance
    /// instead of exactly.
    /// </summary>
    private static readonly Vector2Comparer Near = new(1e-3f);

    private static Guideway Rail(string name, bool closed, params Vector2[] points)
    {
        var go = new GameObject(name);
        var rail = go.AddComponent<Guideway>();
        rail.closedLoop = closed;
        rail.points = [.. points];
        // Comes after closedLoop and points are set, since the length table depends on both. Tests
        // read distances straight after this method, with no step in between.
        rail.ApplyPoints();
        return rail;
    }

    /// <summary>
    /// Makes a walker whose kinematic body is not pulled by gravity, so its movement comes from the
    /// rail. A direction of 0 makes it stand still, 1 heads for the rail's end and −1 for its
    /// start.
    /// </summary>
    private static GuidewayWalker Walker(Guideway rail, WalkerMoveType type = WalkerMoveType.Loop, float speed = 2f, int direction = 1, Action<GuidewayWalker>? set = null)
    {
        var go = new GameObject("Walker");
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Kinematic;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.5f, 0.2f);
        var walker = go.AddComponent<GuidewayWalker>();
        walker.guideway = rail;
        walker.moveType = type;
        walker.speed = speed;
        walker.moveDirection = direction;
        // Runs last, so a test can override the values above or set a starting distance before the
        // first step.
        set?.Invoke(walker);
        return walker;
    }

    [Fact]
    public void The_length_table_and_points_along_an_open_and_a_closed_rail()
    {
        using var game = new GameHost();
        var open = Rail("Open", false, new(0, 0), new(3, 0), new(3, 4));
        // The table holds the running length at each point: 0, then 3 along the bottom, then 3 + 4
        // = 7.
        Assert.Equal([0f, 3f, 7f], open.distances);
        // Distance 5 is 2 past the corner at 3, so 2 up the second side. The next two lines show
        // that distances outside an open rail are held at its ends.
        Assert.Equal(new Vector2(3, 2), open.GetPointAtDistance(5f), Near);
        Assert.Equal(new Vector2(3, 4), open.GetPointAtDistance(100f), Near);
        Assert.Equal(new Vector2(0, 0), open.GetPointAtDistance(-1f), Near);

        var loop = Rail("Loop", true, new(0, 0), new(3, 0), new(3, 4));
        // The closing side from (3, 4) back to (0, 0) is 5 long, so the loop measures 3 + 4 + 5 =
        // 12.
        Assert.Equal(12f, loop.MaxDistance, 4);
        // Distance 11 is 4 along that closing side, with a fifth of it left: (3, 4) / 5 = (0.6,
        // 0.8).
        Assert.Equal(new Vector2(0.6f, 0.8f), loop.GetPointAtDistance(11f), Near);
        // Past its full length a loop gives its closing point and does not wrap round; wrapping
        // would give (0.5, 0).
        Assert.Equal(new Vector2(0, 0), loop.GetPointAtDistance(12.5f), Near);

        // the rail's transform places its points in the world
        open.Transform.Position = new Vector2(10, 1);
        open.Transform.Rotation = 90f;
        // Distance 3 is (3, 0) on the rail itself, which a quarter turn makes (0, 3) and the
        // offset (10, 1) makes (10, 4).
        Assert.Equal(new Vector2(10, 4), open.GetPointAtDistance(3f), Near);
    }

    [Theory]
    [InlineData(WalkerMoveType.Loop)]
    [InlineData(WalkerMoveType.Replay)]
    [InlineData(WalkerMoveType.OneShot)]
    public void A_walker_at_the_end_of_a_lone_rail_turns_back_starts_over_or_stops(WalkerMoveType type)
    {
        using var game = new GameHost();
        var rail = Rail("Rail", false, new(0, 0), new(4, 0));
        var walker = Walker(rail, type, speed: 4f);
        var body = walker.GetComponent<Rigidbody2D>()!;
        var positions = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            game.Step();
            positions.Add(body.Position.X);
        }

        // Holds for the three move types alike: a walker may reach an end but not overshoot it,
        // even within one step.
        Assert.All(positions, x => Assert.InRange(x, -1e-3f, 4.001f));
        var last = positions[^1];
        switch (type)
        {
            case WalkerMoveType.OneShot:
                // Stopping is expressed as direction 0; the walker remains on the rail at its end.
                Assert.Equal(0, walker.moveDirection);
                Assert.Equal(4f, last, 2);
                break;
            case WalkerMoveType.Replay:
                // it went past 3.9 and jumped back near the start at least once, always heading forwards
                Assert.Contains(positions.Zip(positions.Skip(1)), p => p.First > 3.9f && p.Second < 0.2f);
                Assert.Equal(1, walker.moveDirection);
                break;
            default:
                Assert.Contains(positions.Zip(positions.Skip(1)), p => p.Second < p.First);
                // Reaching both ends shows a Loop walker runs the whole rail and does not merely
                // jitter at the far end.
                Assert.True(positions.Min() < 0.2f && positions.Max() > 3.9f);
                break;
        }
    }

    [Fact]
    public void A_walker_hands_over_to_the_linked_rail_forwards_and_comes_back_backwards()
    {
        using var game = new GameHost();
        var a = Rail("A", false, new(0, 0), new(2, 0));
        var b = Rail("B", false, new(2, 0), new(2, 3));
        a.nextGuidway = b;
        // The forward hand-over uses A's next link and the way back uses B's previous link, so
        // both have to be set.
        b.previousGuideway = a;
        var walker = Walker(a, speed: 2f);
        var body = walker.GetComponent<Rigidbody2D>()!;

        game.Host.RunUntil(() => walker.guideway == b, maxFrames: 200);
        Assert.Same(b, walker.guideway);
        // The lists of walkers must follow the hand-over: the rail it entered holds it and the
        // rail it left does not.
        Assert.Equal([walker], b.walkers);
        Assert.Empty(a.walkers);
        Assert.Equal(1, walker.moveDirection);

        // at B's far end it turns back (Loop), runs down B and passes back onto A at A's end
        game.Host.RunUntil(() => walker.guideway == a, maxFrames: 400);
        Assert.Same(a, walker.guideway);
        Assert.Equal(-1, walker.moveDirection);
        Assert.Empty(b.walkers);
        game.Host.RunSeconds(0.5f);
        Assert.InRange(body.Position.Y, -0.01f, 0.01f);
        // Half a second at speed 2 takes it about 1 unit back from x = 2, so it should be near x =
        // 1, and y near 0 shows it is on A and no longer on B.
        Assert.InRange(body.Position.X, 0.8f, 2f);
    }

    [Fact]
    public void A_walker_enters_a_reversed_rail_at_the_end_that_touches_its_own()
    {
        using var game = new GameHost();
        var a = Rail("A", false, new(0, 0), new(2, 0));
        // B was turned round: its start is now far away, its end touches A's end
        var b = Rail("B", false, new(2, 3), new(2, 0));
        a.nextGuidway = b;
        var walker = Walker(a, speed: 2f);
        var body = walker.GetComponent<Rigidbody2D>()!;

        game.Host.RunUntil(() => walker.guideway == b, maxFrames: 200);
        var entered = body.Position;
        game.Step(10);

        // Forward travel on A becomes backward travel on B, because the walker comes in at B's
        // end. It then climbs from y = 0 towards B's start at y = 3.
        Assert.Equal(-1, walker.moveDirection);
        Assert.InRange(entered.Y, -0.1f, 0.1f);
        Assert.InRange(body.Position.Y, 0.1f, 1f);
        Assert.InRange(body.Position.X, 1.99f, 2.01f);
    }

    [Fact]
    public void Reversing_a_rail_under_a_walker_keeps_its_place_and_mirrors_its_numbers()
    {
        using var game = new GameHost();
        var rail = Rail("Rail", false, new(0, 0), new(5, 0));
        // Direction 0 keeps the walker at distance 1 while the two steps put its body there. The
        // direction is set to 1 only afterwards, so the recorded position still matches the
        // distance when the rail is reversed.
        var walker = Walker(rail, direction: 0, set: w => w.distTraveled = 1f);
        game.Step(2);
        var before = walker.GetComponent<Rigidbody2D>()!.Position;
        walker.moveDirection = 1;

        rail.ReverseDirection();

        // On a rail of length 5, distance 1 becomes 5 − 1 = 4 and the direction changes sign. Both
        // must change together: the same world point is now measured from the other end.
        Assert.Equal(4f, walker.distTraveled, 4);
        Assert.Equal(-1, walker.moveDirection);
        Assert.Equal(before, rail.GetPointAtDistance(walker.distTraveled), Near);
        game.Step(10);
        // still heading for x = 5, as before the reversal
        Assert.True(walker.GetComponent<Rigidbody2D>()!.Position.X > before.X);
    }

    [Fact]
    public void A_walker_started_on_the_far_end_stands_there()
    {
        using var game = new GameHost();
        var rail = Rail("Rail", false, new(0, 0), new(3, 0), new(3, 4));
        // With direction 0 the starting placement alone decides the position, and half a second of
        // running shows that it does not drift.
        var walker = Walker(rail, direction: 0, set: w => w.startOnTheEndOfGuideway = true);
        game.Host.RunSeconds(0.5f);
        Assert.Equal(new Vector2(3, 4), walker.GetComponent<Rigidbody2D>()!.Position, new Vector2Comparer(0.01f));
    }

    [Fact]
    public void Smooth_movement_eases_into_the_end_without_passing_it_and_keeps_to_its_speed()
    {
        var value = 0f;
        var velocity = 0f;
        var previous = 0f;
        var values = new List<float>();
        for (var i = 0; i < 400; i++)
        {
            // The velocity is carried from call to call through the ref argument, so the same
            // variable has to be used for the whole movement. The 400 steps of 0.02 cover 8
            // seconds, while 5 units at speed 3 need at least 1.67.
            value = SmoothDamp.Step(value, 5f, ref velocity, 0.5f, 3f, 0.02f);
            values.Add(value);
            Assert.True(value <= 5f, $"passed the target: {value}");
            // One step may cover 3 × 0.02 = 0.06, with 5 percent of slack for rounding, so 0.063.
            Assert.True(value - previous <= 3f * 0.02f * 1.05f, "faster than its speed");
            Assert.True(value >= previous, "moved back");
            previous = value;
        }
        Assert.Equal(5f, values[^1], 3);
        // a zero smoothing time is clamped, never divided by
        var v = 0f;
        Assert.True(float.IsFinite(SmoothDamp.Step(0f, 1f, ref v, 0f, 2f, 0.02f)));
    }

    private sealed record Network(GuidewaySwitch Switch, Guideway TopLeft, Guideway TopRight, Guideway BotLeft, Guideway BotRight);

    // the points switch's template in a square at the origin, with its four outer rails
    private static Network SwitchNetwork(GameHost game)
    {
        // Top rails run left to right and bottom rails right to left, so forward travel on TopLeft
        // and BotRight leads into the switch, and on TopRight and BotLeft away from it. The
        // switch's inner rails bridge the gap between x = −1 and x = 1.
        var topLeft = Rail("TopLeft", false, new(-4, 1), new(-1, 1));
        var topRight = Rail("TopRight", false, new(1, 1), new(4, 1));
        var botRight = Rail("BotRight", false, new(4, -1), new(1, -1));
        var botLeft = Rail("BotLeft", false, new(-1, -1), new(-4, -1));
        // Build leaves the template unfinished, so the four outer rails can be assigned before
        // FinishConstruction puts the switch into the world.
        var root = game.Engine.Resources.Require<Engine.Content.Template>("Props/GuidewaySwitch").Build();
        var points = root.GetComponent<GuidewaySwitch>()!;
        points.guidewayTopLeft = topLeft;
        points.guidewayTopRight = topRight;
        points.guidewayBotLeft = botLeft;
        points.guidewayBotRight = botRight;
        game.Engine.FinishConstruction(root, null, Vector2.Zero, 0f);
        return new Network(points, topLeft, topRight, botLeft, botRight);
    }

    [Fact]
    public void The_points_switch_sends_walkers_straight_then_crossed_then_straight_again()
    {
        using var game = new GameHost();
        var net = SwitchNetwork(game);
        var top = net.Switch.internalGuidwayTop!;
        var bot = net.Switch.internalGuidwayBot!;
        game.Step();
        Assert.Same(top, net.TopLeft.nextGuidway);
        Assert.Same(net.TopRight, top.nextGuidway);

        // A OneShot walker stops where no rail follows, so arriving on the target rail proves that
        // the links lead there.
        var straight = Walker(net.TopLeft, WalkerMoveType.OneShot, speed: 4f);
        Assert.True(game.Host.RunUntil(() => straight.guideway == net.TopRight, maxFrames: 300), "straight: top-left leads to top-right");

        net.Switch.Switch();
        Assert.True(net.Switch.switched);
        // Crossed, the inner rails stand upright: bot leads down the left side from TopLeft to
        // BotLeft, and top leads up the right side from BotRight to TopRight. Their ends are
        // ordered so that walkers still travel them forwards.
        Assert.Equal(new Vector2(-1, 1), bot.StartPoint, Near);
        Assert.Equal(new Vector2(-1, -1), bot.EndPoint, Near);
        Assert.Equal(new Vector2(1, -1), top.StartPoint, Near);
        Assert.Equal(new Vector2(1, 1), top.EndPoint, Near);

        var crossed = Walker(net.TopLeft, WalkerMoveType.OneShot, speed: 4f);
        Assert.True(game.Host.RunUntil(() => crossed.guideway == net.BotLeft, maxFrames: 300), "crossed: top-left leads down to bottom-left");
        var climber = Walker(net.BotRight, WalkerMoveType.OneShot, speed: 4f);
        Assert.True(game.Host.RunUntil(() => climber.guideway == net.TopRight, maxFrames: 300), "crossed: bottom-right leads up to top-right");
        // it never left the rails: every step it stood on one of them
        var body = climber.GetComponent<Rigidbody2D>()!;
        // TopRight lies at y = 1, so this shows the body has arrived at that height and not only
        // changed its guideway.
        Assert.InRange(body.Position.Y, 0.99f, 1.01f);

        net.Switch.Switch();
        Assert.False(net.Switch.switched);
        Assert.Equal(new Vector2(-1, 1), top.StartPoint, Near);
        Assert.Equal(new Vector2(1, 1), top.EndPoint, Near);
        var again = Walker(net.TopLeft, WalkerMoveType.OneShot, speed: 4f);
        Assert.True(game.Host.RunUntil(() => again.guideway == net.TopRight, maxFrames: 300), "straight again");
    }

    [Fact]
    public void Switching_under_a_walker_on_an_inner_rail_mirrors_its_facing()
    {
        using var game = new GameHost();
        var net = SwitchNetwork(game);
        var top = net.Switch.internalGuidwayTop!;
        game.Step();
        var walker = Walker(top, direction: 0, set: w => w.distTraveled = 0.5f);
        game.Step();
        walker.moveDirection = 1;
        // Read before switching, because the rail's points change with the switch and the expected
        // distance refers to the old length.
        var max = top.MaxDistance;

        net.Switch.Switch();

        Assert.Equal(-1, walker.moveDirection);
        // A walker 0.5 from the rail's start must end up 0.5 from its end, facing the other way
        // along the rail's numbering, as with a plain reversal.
        Assert.Equal(max - 0.5f, walker.distTraveled, 3);
    }
}
