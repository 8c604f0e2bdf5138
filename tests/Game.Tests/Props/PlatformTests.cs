/*
 * Checks rail platforms by reading the position, velocity and rotation of their bodies while the
 * host runs. Platform configures the component before construction finishes and places it at the
 * start of its travel. Distance is half the travel, so the far end lies 2 * Distance along Angle,
 * and the expected numbers also put the speed in units per second at twice movementSpeed.
 * Single-action platforms stay still until PerformSingleAction is called.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Rail platforms: travel between the ends over many cycles, pushes, the single action and the switched spin.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PlatformTests
{
    /// <summary>
    /// The settings are applied before FinishConstruction, so the rail and the travel are worked
    /// out from them rather than from the template's values.
    /// </summary>
    private static PlatformBehaviour Platform(GameHost game, Vector2 at, Action<PlatformBehaviour>? set = null)
    {
        var template = game.Engine.Resources.Require<Engine.Content.Template>("Props/RailPlatform");
        var root = template.Build();
        var platform = root.GetComponent<PlatformBehaviour>()!;
        set?.Invoke(platform);
        game.Engine.FinishConstruction(root, null, at, 0f);
        return platform;
    }

    [Fact]
    public void A_platform_shuttles_between_both_ends_for_many_cycles_and_a_push_mid_travel_does_not_knock_it_off()
    {
        using var game = new GameHost();
        var start = new Vector2(1f, -3f);
        // The far end is 4 units straight up, at y = 1.
        var platform = Platform(game, start, p => { p.Distance = 2f; p.Angle = 90; p.movementSpeed = 2f; });
        var body = platform.rig!;
        game.Step();

        // the track is twice the travel's half length and centred on the middle of the travel
        Assert.Equal(start + new Vector2(0f, 2f), platform.rail!.Position, new Vector2Comparer(1e-4f));
        Assert.Equal(4f, platform.rail.GameObject.GetComponent<SpriteRenderer>()!.Size.X, 3);
        Assert.Equal(RigidbodyType2D.Kinematic, body.BodyType);

        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var turns = 0;
        var lastSign = 0;
        for (var frame = 0; frame < 60 * 40; frame++)
        {
            if (frame == 200)
                body.Velocity = new Vector2(5f, -9f); // a knock mid-travel: the next step puts it back on course
            game.Step();
            var p = body.Position;
            // The knock also has a sideways part, so a fixed x shows that it did not push the
            // platform off its track.
            Assert.InRange(p.X, start.X - 1e-3f, start.X + 1e-3f);
            lowest = MathF.Min(lowest, p.Y);
            highest = MathF.Max(highest, p.Y);
            var sign = MathF.Sign(body.Velocity.Y);
            // A turn is a change between two non-zero signs. Steps at rest leave lastSign alone,
            // so up, still, down counts as one turn and not as none.
            if (sign != 0 && lastSign != 0 && sign != lastSign)
                turns++;
            if (sign != 0)
                lastSign = sign;
        }

        // 4 units each way at 4 u/s: a turn every second, at both ends, never stuck at one
        Assert.InRange(turns, 36, 42);
        Assert.InRange(lowest, start.Y - 0.1f, start.Y + 0.01f);
        Assert.InRange(highest, start.Y + 3.99f, start.Y + 4.1f);
    }

    [Fact]
    public void A_platform_put_back_beyond_its_end_heads_home_instead_of_sticking()
    {
        using var game = new GameHost();
        // The travel ends at x = 2, so the position set below, 2.3, is beyond it.
        var platform = Platform(game, Vector2.Zero, p => { p.Distance = 1f; p.movementSpeed = 1f; });
        game.Step(5);
        // beyond the far end and already heading home: it must not flip round there every step
        platform.rig!.Position = new Vector2(2.3f, 0f);
        platform.direction = -Vector2.UnitX;
        game.Host.RunSeconds(0.5f);

        // At 2 units per second, half a second brings the platform from 2.3 to about 1.3. One that
        // reversed at each step would still be near 2.3.
        Assert.True(platform.rig.Position.X < 1.4f, $"stuck at {platform.rig.Position.X}");
    }

    [Fact]
    public void A_single_action_platform_waits_then_crosses_once_and_a_second_call_leaves_it_there()
    {
        using var game = new GameHost();
        var platform = Platform(game, Vector2.Zero, p => { p.SingleAction = true; p.Distance = 1.5f; p.movementSpeed = 1f; });
        game.Host.RunSeconds(1f);
        Assert.Equal(Vector2.Zero, platform.rig!.Position, new Vector2Comparer(1e-4f));

        platform.PerformSingleAction();
        game.Host.RunSeconds(3f);
        var far = platform.rig.Position;
        // Twice the distance of 1.5 is 3; the small excess allowed is the overshoot of the last
        // step.
        Assert.InRange(far.X, 2.99f, 3.1f);
        Assert.False(platform.IsMoving);

        platform.PerformSingleAction();
        // Long enough for the whole way back at 2 units per second, so a second crossing would be
        // noticed.
        game.Host.RunSeconds(2f);
        Assert.Equal(far, platform.rig.Position, new Vector2Comparer(1e-4f));
    }

    /// <summary>
    /// Counter-clockwise is positive rotation, so the same 90 degree turn ends at +90 or -90.
    /// </summary>
    [Theory]
    [InlineData(true, 90f)]
    [InlineData(false, -90f)]
    public void A_switched_spin_turns_to_its_start_angle_plus_or_minus_the_turn_and_holds(bool counterClockwise, float expected)
    {
        using var game = new GameHost();
        var platform = Platform(game, Vector2.Zero, p =>
        {
            p.SingleAction = true;
            p.AllowMovement = false;
            p.AllowRotation = true;
            p.rotationSpeed = 60f;
            p.rotationDirection = counterClockwise;
            p.rotationAngle = 90;
        });
        game.Host.RunSeconds(0.5f);
        Assert.Equal(0f, platform.rig!.Rotation, 3);

        platform.PerformSingleAction();
        game.Host.RunSeconds(3f);
        Assert.Equal(expected, platform.rig.Rotation, 1);
        Assert.False(platform.IsSpinning);
        // The angle alone could match in passing; zero angular velocity shows that the platform
        // holds it.
        Assert.Equal(0f, platform.rig.AngularVelocity, 3);
    }

    [Fact]
    public void A_box_resting_on_a_platform_rides_along_with_it()
    {
        using var game = new GameHost();
        var platform = Platform(game, Vector2.Zero, p => { p.Distance = 1.5f; p.movementSpeed = 0.5f; });
        var box = PropScene.Box(new Vector2(0f, 0.45f), Vector2.Zero, gravity: 1f);
        // Set before the first step, because the check below leaves the box just 0.1 units of slip
        // over the whole ride.
        box.GetComponent<BoxCollider2D>()!.Friction = 1f;
        game.Host.RunSeconds(1.5f);

        // 1 u/s for 1.5 s: the box kept its place on the platform
        Assert.InRange(platform.rig!.Position.X, 1.45f, 1.55f);
        // Compares the two bodies with each other, so the box is judged by its place on the
        // platform and not by the distance covered.
        Assert.InRange(box.Position.X - platform.rig.Position.X, -0.1f, 0.1f);
    }
}

/// <summary>
/// Lets Assert.Equal accept vectors no further apart than the tolerance, measured as a distance and
/// not per axis.
/// </summary>
internal sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
{
    public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness offers no way to group
    /// them, so a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector2 v) => 0;
}
