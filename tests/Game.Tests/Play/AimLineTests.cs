using System.Numerics;
using Engine;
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
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(3, false)]
    [InlineData(3, true)]
    [InlineData(6, false)]
    public void The_line_bends_at_each_prismatic_wall_up_to_five_times(int prismWalls, bool ordinaryWallInTheWay)
    {
        using var game = new GameHost();
        var aimer = new GameObject("Aimer");
        aimer.AddComponent<LineRenderer>();
        var inputAimer = aimer.AddComponent<InputAimer>();
        // turned so that the aimer's downward axis points up and to the right
        aimer.Transform.Rotation = 135f;

        for (var k = 1; k <= prismWalls; k++)
        {
            var right = k % 2 == 1;
            PlayFixtures.Wall(new Vector2(right ? 1.1f : -1.1f, 2 * k - 1), new Vector2(1.2f, 0.2f),
                rotation: right ? 90f : -90f, layer: "Prism");
        }
        if (ordinaryWallInTheWay)
            PlayFixtures.Wall(new Vector2(0f, 2f), new Vector2(4f, 0.2f));
        game.Step();

        inputAimer.SetAimTargetPosition(Vector2.Zero);

        var bends = Math.Min(prismWalls, InputAimer.MaxReflections);
        var expected = new List<Vector2> { Vector2.Zero };
        var direction = UpRight;
        for (var k = 1; k <= bends; k++)
        {
            expected.Add(new Vector2(k % 2 == 1 ? 1f : -1f, 2 * k - 1));
            direction = k % 2 == 1 ? UpLeft : UpRight;
        }
        expected.Add(expected[^1] + direction * InputAimer.RayLength);

        var line = aimer.GetComponent<LineRenderer>()!;
        Assert.Equal(expected.Count, line.PositionCount);
        for (var i = 0; i < expected.Count; i++)
        {
            var actual = line.GetPosition(i);
            Assert.True(Vector2.Distance(expected[i], actual) < 1e-3f, $"point {i}: expected {expected[i]}, got {actual}");
        }
    }
}
