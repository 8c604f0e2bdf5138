using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Ropes: the layout rule, the bend limit, breaking and the fade when what they hold is gone.</summary>
[Collection(GameStateCollection.Name)]
public sealed class RopeTests
{
    [Theory]
    // length, segment length, overlap factor, segments
    [InlineData(3f, 0.4f, -0.2f, 10)]      // pitch 0.32: 9.375 pitches
    [InlineData(3.2f, 0.4f, -0.2f, 10)]    // exactly 10 pitches: no sliver of an eleventh
    [InlineData(2f, 0.4f, 0f, 5)]
    [InlineData(2.01f, 0.4f, 0f, 6)]
    [InlineData(1f, 0.5f, 0.5f, 2)]        // gaps between links: pitch 0.75
    [InlineData(0f, 0.4f, -0.2f, 0)]
    [InlineData(3f, 0.4f, -1f, 0)]         // a pitch of nothing lays nothing out
    public void The_segment_count_is_the_length_over_the_pitch_rounded_up(float length, float segment, float overlap, int expected) =>
        Assert.Equal(expected, RopeLayout.SegmentCount(length, segment, overlap));

    [Theory]
    [InlineData(LineOverflowMode.Shrink, 3f)]
    [InlineData(LineOverflowMode.Extend, 3.28f)]
    [InlineData(LineOverflowMode.None, 3.28f)]
    public void The_overflow_mode_decides_where_the_last_segment_ends(LineOverflowMode mode, float end)
    {
        var nodes = new List<Vector2> { new(0, 0), new(1.5f, 0), new(1.5f, -1.5f) };
        var layout = RopeLayout.Layout(nodes, 0.4f, -0.2f, mode);

        Assert.Equal(10, layout.Count);
        var walked = 1.5f + -layout[^1].End.Y;
        Assert.Equal(end, walked, 2);
        // segments follow the bend: the first lies along +x, the last along -y
        Assert.Equal(0f, layout[0].Angle, 2);
        Assert.Equal(-90f, layout[^1].Angle, 2);
    }

    private static Rope Hang(GameHost game, Vector2 top, float length, Rigidbody2D? load, Action<Rope>? set = null)
    {
        var root = game.Engine.Resources.Require<Template>("Props/ChainRope").Build();
        var rope = root.GetComponent<Rope>()!;
        rope.nodes = [Vector3.Zero, new Vector3(0f, -length, 0f)];
        rope.LastSegmentConnectedBody = load;
        set?.Invoke(rope);
        game.Engine.FinishConstruction(root, null, top, 0f);
        return rope;
    }

    private static Rigidbody2D Weight(Vector2 at, float mass)
    {
        var body = PropScene.Box(at, Vector2.Zero, size: 0.5f, gravity: 1f);
        body.Mass = mass;
        body.GameObject.GetComponent<BoxCollider2D>()!.Density = 0f;
        return body;
    }

    [Theory]
    [InlineData(1e6f, -0.2f)]   // a node flung far off by a bad edit
    [InlineData(3f, -0.99f)]    // links overlapping almost wholly
    public void A_rope_that_would_need_endless_links_is_refused_with_a_reason(float length, float overlap)
    {
        using var game = new GameHost();
        var errors = PropScene.Errors(game);
        var rope = Hang(game, Vector2.Zero, length, null, r => r.overlapFactor = overlap);
        game.Step(2);
        Assert.Empty(rope.ropeSegments);
        Assert.Contains(errors, m => m.Contains("[Rope]") && m.Contains("not built"));
    }

    [Fact]
    public void A_rope_holds_a_crate_and_fades_away_within_its_fade_time_when_the_crate_is_destroyed()
    {
        using var game = new GameHost();
        var crate = Weight(new Vector2(0f, -2.25f), 2.5f);
        var rope = Hang(game, Vector2.Zero, 2f, crate);
        Assert.Equal(7, rope.ropeSegments.Count);
        Assert.Single(rope.objectAnchors);
        Assert.True(rope.ropeSegments[0].Find("FirstPin")!.GameObject.ActiveSelf);

        game.Host.RunSeconds(2f);
        Assert.InRange(crate.Position.Y, -2.6f, -2.1f);
        var segments = rope.ropeSegments.Select(s => s.GameObject).ToList();

        GameObject.Destroy(crate.GameObject);
        game.Step(3);
        Assert.True(rope.fadingOutRope);
        var alpha = segments[3].GetComponent<SpriteRenderer>()!.Color.A;
        Assert.InRange(alpha, 0.01f, 0.99f);

        game.Host.RunSeconds(Rope.FadeTime + 0.05f);
        Assert.All(segments, s => Assert.False(EngineObject.IsAlive(s)));
    }

    // the worst bend between two links of a chain held out sideways from a pin, with no load:
    // gravity curls it down as far as the joints let it
    private static float WorstBend(bool limited)
    {
        using var game = new GameHost();
        var rope = Hang(game, Vector2.Zero, 3f, null, r =>
        {
            r.nodes = [Vector3.Zero, new Vector3(3f, 0f, 0f)];
            r.bendLimit = 20;
            r.useBendLimit = limited;
        });
        var worst = 0f;
        game.Step(60);
        for (var i = 0; i < 120; i++)
        {
            game.Step();
            foreach (var joint in rope.GetComponentsInChildren<HingeJoint2D>())
            {
                if (joint.ConnectedBody is not null)
                    worst = MathF.Max(worst, MathF.Abs(joint.JointAngle));
            }
        }
        return worst;
    }

    [Fact]
    public void Links_bend_no_further_than_the_limit_allows()
    {
        var limited = WorstBend(limited: true);
        var free = WorstBend(limited: false);

        // the solver lets a limit give a little under the torque of the whole chain's weight on its first links
        Assert.InRange(limited, 15f, 20f + 10f);
        Assert.True(free > limited + 8f, $"free {free}, limited {limited}");
    }

    [Theory]
    [InlineData(2f, false)]
    [InlineData(15f, true)]
    public void A_breakable_rope_gives_way_under_a_load_above_its_break_force(float mass, bool breaks)
    {
        using var game = new GameHost();
        var load = Weight(new Vector2(0f, -2.25f), mass);
        var rope = Hang(game, Vector2.Zero, 2f, load, r => { r.BreakableJoints = true; r.BreakForce = 100f; });
        game.Host.RunSeconds(2f);

        var joints = rope.GetComponentsInChildren<HingeJoint2D>().Count;
        Assert.Equal(breaks, joints < 8);
        Assert.Equal(breaks, load.Position.Y < -4f);
        // a rope that broke still holds its anchor's body, and does not fade for it
        Assert.False(rope.fadingOutRope);
    }

    [Fact]
    public void A_bolt_breaks_the_showcase_rope_and_its_crate_drops()
    {
        using var game = new GameHost();
        var crate = Weight(new Vector2(0f, -2.25f), 1.5f);
        var rope = game.Engine.Resources.Require<Template>("Props/BreakableRope").Build().GetComponent<Rope>()!;
        rope.nodes = [Vector3.Zero, new Vector3(0f, -2f, 0f)];
        rope.LastSegmentConnectedBody = crate;
        game.Engine.FinishConstruction(rope.GameObject, null, Vector2.Zero, 0f);
        game.Host.RunSeconds(1.5f);
        Assert.InRange(crate.Position.Y, -2.6f, -2.1f);

        PropScene.Bolt(game, new Vector2(-4f, -1f), Vector2.UnitX);
        game.Host.RunSeconds(1.5f);

        Assert.True(crate.Position.Y < -5f, $"the crate still hangs at {crate.Position.Y}");
    }
}
