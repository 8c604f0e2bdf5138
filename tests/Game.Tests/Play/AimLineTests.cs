/*
 * Checks the path of the aiming line: where it bends on pieces of the Prism layer, what ends it,
 * and how its pieces are drawn. Each test builds a small scene, steps the game, aims, and compares
 * InputAimer.Path with points worked out from the geometry or with the flight of a real bolt.
 * Aimer and Points carry the set-up and the aiming, AssertPoints the comparison. Without a camera
 * a line that meets nothing runs its full RayLength; with one it is cut at the edge of the view.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Play;

namespace Game.Tests.Play;

[Collection(GameStateCollection.Name)]
public class AimLineTests
{
    private static readonly Vector2 UpRight = Vector2.Normalize(new Vector2(1f, 1f));
    private static readonly Vector2 UpLeft = Vector2.Normalize(new Vector2(-1f, 1f));

    // A corridor of prismatic pieces: the line leaves the origin up and to the right at 45° and
    // meets piece k at (±1, 2k − 1), alternately on the right and the left side.
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(6)]
    public void The_line_bends_at_each_prismatic_wall_up_to_five_times(int prismWalls)
    {
        using var game = new GameHost();
        var inputAimer = Aimer(135f);
        var aimer = inputAimer.GameObject;

        // A 1.2 by 0.2 piece turned by 90 degrees is 0.2 wide, so with its centre at x = 1.1 its
        // inner face lies at x = 1. The opposite turn on the left makes both up axes point into
        // the corridor.
        for (var k = 1; k <= prismWalls; k++)
        {
            var right = k % 2 == 1;
            PlayFixtures.Wall(new Vector2(right ? 1.1f : -1.1f, 2 * k - 1), new Vector2(1.2f, 0.2f),
                rotation: right ? 90f : -90f, layer: "Prism");
        }
        game.Step();

        inputAimer.SetAimTargetPosition(Vector2.Zero);

        // Walls beyond MaxReflections add no bend: the expected last piece then runs its full
        // RayLength, past the next wall.
        var bends = Math.Min(prismWalls, InputAimer.MaxReflections);
        var expected = new List<Vector2> { Vector2.Zero };
        var direction = UpRight;
        // k = 1 gives (1, 1) and a turn to the left, k = 2 gives (−1, 3) and a turn to the right,
        // k = 3 gives (1, 5).
        for (var k = 1; k <= bends; k++)
        {
            expected.Add(new Vector2(k % 2 == 1 ? 1f : -1f, 2 * k - 1));
            direction = k % 2 == 1 ? UpLeft : UpRight;
        }
        expected.Add(expected[^1] + direction * InputAimer.RayLength);

        var line = inputAimer.Path;
        Assert.Equal(expected.Count, line.Length);
        for (var i = 0; i < expected.Count; i++)
        {
            var actual = line[i];
            Assert.True(Vector2.Distance(expected[i], actual) < 1e-3f, $"point {i}: expected {expected[i]}, got {actual}");
        }
    }

    [Fact]
    public void A_plain_wall_ends_the_line_where_it_meets_it()
    {
        using var game = new GameHost();
        var inputAimer = Aimer(135f);
        // the first prism of the corridor turns the line up and to the left, into a plain ceiling
        PlayFixtures.Wall(new Vector2(1.1f, 1f), new Vector2(1.2f, 0.2f), rotation: 90f, layer: "Prism");
        // Would add a second bend if the line got past the ceiling.
        PlayFixtures.Wall(new Vector2(-1.1f, 3f), new Vector2(1.2f, 0.2f), rotation: -90f, layer: "Prism");
        // The ceiling's underside is at 2 − 0.1 = 1.9. From (1, 1) the line climbs 0.9 and so
        // moves 0.9 to the left, which puts its end at (0.1, 1.9).
        PlayFixtures.Wall(new Vector2(0f, 2f), new Vector2(4f, 0.2f));
        game.Step();

        var points = Points(inputAimer);

        AssertPoints([Vector2.Zero, new Vector2(1f, 1f), new Vector2(0.1f, 1.9f)], points);
    }

    [Fact]
    public void A_prop_in_the_way_does_not_stop_the_line()
    {
        using var game = new GameHost();
        var inputAimer = Aimer(135f);
        var crate = PlayFixtures.Wall(new Vector2(1f, 1f), new Vector2(0.5f, 0.5f));
        // The Rigidbody2D is what sets this block apart from the plain ceiling that ends a line.
        // Without gravity it stays at (1, 1), right on the 45° path, during the step.
        crate.GameObject.AddComponent<Rigidbody2D>().GravityScale = 0f;
        game.Step();

        var points = Points(inputAimer);

        Assert.Equal(2, points.Length);
        AssertPoints([Vector2.Zero, UpRight * InputAimer.RayLength], points);
    }

    /// <summary>
    /// A 540 by 960 screen with half-height 4 gives a half-width of 2.25. At 135 the line reaches x
    /// = 2.25 first; bent at (1, 1) it reaches the top at (−2, 4), still between the sides.
    /// </summary>
    [Theory]
    [InlineData(135f, 0)]   // up and right, out through the right edge
    [InlineData(200f, 0)]   // almost straight up, out through the top
    [InlineData(135f, 1)]   // bent up and left by a prism first, then out through the top
    public void The_line_ends_on_the_edge_of_the_cameras_view(float rotation, int prisms)
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var camera = PlayFixtures.Camera(orthographicSize: 4f);
        var inputAimer = Aimer(rotation);
        if (prisms > 0)
            PlayFixtures.Wall(new Vector2(1.1f, 1f), new Vector2(1.2f, 0.2f), rotation: 90f, layer: "Prism");
        game.Step();

        var points = Points(inputAimer);

        Assert.Equal(2 + prisms, points.Length);
        var end = points[^1];
        var half = new Vector2(camera.HalfWidth, camera.OrthographicSize);
        Assert.True(MathF.Abs(end.X) <= half.X + 1e-3f && MathF.Abs(end.Y) <= half.Y + 1e-3f, $"end {end} outside the view {half}");
        // Distance to the nearest edge: an end at (2.25, 2.25) gives min(0, 1.75) = 0. The check
        // before it is needed as well, since a point far outside gives a negative value and would
        // pass the next one.
        var onEdge = MathF.Min(half.X - MathF.Abs(end.X), half.Y - MathF.Abs(end.Y));
        Assert.True(onEdge < 1e-3f, $"end {end} is not on the view's edge {half}");
        // the last piece keeps its direction: it is cut, not turned
        var rad = rotation * MathF.PI / 180f;
        var aimed = new Vector2(MathF.Sin(rad), -MathF.Cos(rad));
        var expected = prisms > 0 ? UpLeft : aimed;
        // A dot product above 0.9999 allows a turn of less than one degree.
        Assert.True(Vector2.Dot(expected, Vector2.Normalize(end - points[^2])) > 0.9999f);
        if (prisms > 0)
            Assert.True(Vector2.Distance(new Vector2(1f, 1f), points[1]) < 1e-3f);
    }

    [Fact]
    public void Off_a_prisms_end_the_line_turns_the_way_a_bolt_does()
    {
        using var game = new GameHost();
        PlayFixtures.RegisterBullet(game.Engine);
        // a flat prism met on its short end: its up axis is not that face's normal
        PlayFixtures.Wall(new Vector2(3.5f, 1f), new Vector2(3f, 0.6f), layer: "Prism");
        var aim = Vector2.Normalize(new Vector2(2f, 1f));
        // Atan2 measures from the right while an aimer at rotation 0 points down, hence the added
        // 90: the aim (2, 1) lies at about 26.6° and needs a rotation of 116.6.
        var inputAimer = Aimer(MathF.Atan2(aim.Y, aim.X) * 180f / MathF.PI + 90f);
        game.Step();

        var points = Points(inputAimer);
        Assert.True(Vector2.Distance(new Vector2(2f, 1f), points[1]) < 1e-3f, $"bend at {points[1]}");
        var lineAfter = Vector2.Normalize(points[2] - points[1]);

        var bullet = PlayFixtures.SpawnBullet(game.Engine, Vector2.Zero, aim);
        var body = bullet.GetComponent<Rigidbody2D>()!;
        // A negative horizontal speed shows that the bolt has bounced off the end at x = 2; two
        // more frames let its velocity settle before it is compared.
        Assert.True(game.Host.RunUntil(() => body.Velocity.X < 0f, maxFrames: 60));
        game.Step(2);
        var boltAfter = Vector2.Normalize(body.Velocity);

        Assert.True(Vector2.Dot(lineAfter, boltAfter) > 0.999f, $"line turns to {lineAfter}, the bolt to {boltAfter}");
    }

    // an aimer whose downward axis points at the angle (rotation 135 is up and to the right)
    private static InputAimer Aimer(float rotation, Action<LineRenderer>? style = null)
    {
        var aimer = new GameObject("Aimer");
        var line = aimer.AddComponent<LineRenderer>();
        // Runs before the InputAimer is added, so the colours are already set when it joins the
        // object.
        style?.Invoke(line);
        var inputAimer = aimer.AddComponent<InputAimer>();
        aimer.Transform.Rotation = rotation;
        return inputAimer;
    }

    /// <summary>
    /// The argument is zero, yet in the wizard test the line still starts at the shoulder: the
    /// start comes from the aimer, not from the argument. The result is a copy, untouched by later
    /// aiming.
    /// </summary>
    private static Vector2[] Points(InputAimer inputAimer)
    {
        inputAimer.SetAimTargetPosition(Vector2.Zero);
        return inputAimer.Path.ToArray();
    }

    private static void AssertPoints(Vector2[] expected, Vector2[] actual)
    {
        Assert.Equal(expected.Length, actual.Length);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], actual[i]) < 1e-3f, $"point {i}: expected {expected[i]}, got {actual[i]}");
    }

    [Fact]
    public void Each_straight_piece_is_drawn_on_its_own_and_the_fade_runs_across_them()
    {
        using var game = new GameHost();
        var inputAimer = Aimer(135f, line => line.EndColor = new Color(1f, 1f, 1f, 0f));
        PlayFixtures.Wall(new Vector2(1.1f, 1f), new Vector2(1.2f, 0.2f), rotation: 90f, layer: "Prism");
        game.Step();
        inputAimer.EnableAimTarget();

        var path = Points(inputAimer);
        var drawn = inputAimer.GameObject.GetComponentsInChildren<LineRenderer>().Where(r => r.Enabled).ToList();

        Assert.Equal(path.Length - 1, drawn.Count);
        Assert.All(drawn, r => Assert.Equal(2, r.PositionCount));
        Assert.Equal(path[1], drawn[0].GetPosition(1));
        Assert.Equal(path[1], drawn[1].GetPosition(0));
        // where one piece ends, the next starts with the same colour
        Assert.Equal(drawn[0].EndColor, drawn[1].StartColor);
        // The fade spans the whole line, opaque at its first point and clear only at its last,
        // instead of starting again on each piece.
        Assert.Equal(1f, drawn[0].StartColor.A, 1e-4f);
        Assert.Equal(0f, drawn[1].EndColor.A, 1e-4f);

        inputAimer.DisableAimTarget();
        Assert.DoesNotContain(inputAimer.GameObject.GetComponentsInChildren<LineRenderer>(), r => r.Enabled);
    }

    [Fact]
    public void A_prism_that_sends_the_line_back_at_the_wizard_ends_it_on_him_as_it_ends_the_bolt()
    {
        using var game = new GameHost();
        var wizard = game.Engine.Resources.Require<Engine.Content.Template>("Characters/Wizard").Instantiate(Vector2.Zero, 0f)
            .GetComponent<CharacterController>()!;
        var aimer = wizard.GetComponentInChildren<InputAimer>()!;
        var shoulder = wizard.armTransform!.Position;
        // a solid prism face across the shot's way, facing him: it turns the line straight back
        PlayFixtures.Wall(new Vector2(3.1f, shoulder.Y), new Vector2(0.2f, 3f), layer: "Prism");
        game.Step();
        // Turns the arm, and the aimer with it, level to the right, so the line meets the prism's
        // face head-on at x = 3.1 − 0.1 = 3.
        wizard.UpdateArm(shoulder + new Vector2(5f, 0f));

        var points = Points(aimer);

        var box = wizard.GetComponent<BoxCollider2D>()!;
        // The wizard stands at x = 0, so the returning line meets his box at half its width and
        // ends there, not at the shoulder.
        AssertPoints([shoulder, new Vector2(3f, shoulder.Y), new Vector2(box.Size.X / 2f, shoulder.Y)], points);
    }
}
