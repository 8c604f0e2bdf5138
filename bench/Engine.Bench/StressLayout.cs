using System.Numerics;

namespace Engine.Bench;

/// <summary>
/// The stress scene as plain numbers, so the engine build and the bare physics build are the
/// same world: a walled arena, loose boxes and circles, fast elastic bullets and hinged ragdolls.
/// </summary>
internal sealed class StressLayout
{
    public const float ArenaHalfWidth = 24f;
    public const float ArenaHeight = 60f;
    public const float WallThickness = 1f;
    public const float BulletSpeed = 25f;
    public const float BulletRadius = 0.1f;

    public readonly List<(Vector2 Position, float Size, bool Circle, float Angle)> Props = new();
    public readonly List<(Vector2 Position, Vector2 Velocity)> Bullets = new();
    public readonly List<Vector2> Ragdolls = new();

    public static StressLayout Create(int props = 400, int bullets = 30, int ragdolls = 20, int seed = 7)
    {
        var rng = new GameRandom(seed);
        var layout = new StressLayout();
        for (var i = 0; i < props; i++)
        {
            var pos = new Vector2(rng.Range(-ArenaHalfWidth + 2, ArenaHalfWidth - 2), rng.Range(2f, ArenaHeight - 12f));
            layout.Props.Add((pos, rng.Range(0.3f, 0.7f), i % 2 == 0, rng.Range(0f, 360f)));
        }
        for (var i = 0; i < bullets; i++)
        {
            var pos = new Vector2(rng.Range(-ArenaHalfWidth + 1, ArenaHalfWidth - 1), rng.Range(1f, ArenaHeight - 2f));
            layout.Bullets.Add((pos, Mathf.Direction(rng.Range(0f, 360f)) * BulletSpeed));
        }
        for (var i = 0; i < ragdolls; i++)
            layout.Ragdolls.Add(new Vector2(-ArenaHalfWidth + 3 + i * ((2 * ArenaHalfWidth - 6) / Math.Max(1, ragdolls - 1)), ArenaHeight - 6f));
        return layout;
    }

    /// <summary>Walls: centre and half extents.</summary>
    public static IEnumerable<(Vector2 Center, Vector2 HalfSize)> Walls()
    {
        var t = WallThickness;
        yield return (new Vector2(0, -t / 2), new Vector2(ArenaHalfWidth + t, t / 2));
        yield return (new Vector2(0, ArenaHeight + t / 2), new Vector2(ArenaHalfWidth + t, t / 2));
        yield return (new Vector2(-ArenaHalfWidth - t / 2, ArenaHeight / 2), new Vector2(t / 2, ArenaHeight / 2 + t));
        yield return (new Vector2(ArenaHalfWidth + t / 2, ArenaHeight / 2), new Vector2(t / 2, ArenaHeight / 2 + t));
    }

    /// <summary>
    /// The ten bones of a ragdoll relative to its origin: centre, half size, and the parent bone
    /// with the joint's anchor (in world offset from the origin) and limits in degrees.
    /// </summary>
    public static readonly (Vector2 Center, Vector2 Half, int Parent, Vector2 Anchor, float Lower, float Upper)[] Bones =
    {
        (new Vector2(0, 0), new Vector2(0.25f, 0.5f), -1, default, 0, 0),                       // torso
        (new Vector2(0, 0.8f), new Vector2(0.2f, 0.2f), 0, new Vector2(0, 0.55f), -30, 30),     // head
        (new Vector2(-0.45f, 0.25f), new Vector2(0.2f, 0.08f), 0, new Vector2(-0.25f, 0.3f), -80, 80),
        (new Vector2(-0.85f, 0.25f), new Vector2(0.2f, 0.07f), 2, new Vector2(-0.65f, 0.25f), -90, 10),
        (new Vector2(0.45f, 0.25f), new Vector2(0.2f, 0.08f), 0, new Vector2(0.25f, 0.3f), -80, 80),
        (new Vector2(0.85f, 0.25f), new Vector2(0.2f, 0.07f), 4, new Vector2(0.65f, 0.25f), -10, 90),
        (new Vector2(-0.15f, -0.8f), new Vector2(0.09f, 0.25f), 0, new Vector2(-0.15f, -0.5f), -45, 45),
        (new Vector2(-0.15f, -1.3f), new Vector2(0.08f, 0.25f), 6, new Vector2(-0.15f, -1.05f), -5, 90),
        (new Vector2(0.15f, -0.8f), new Vector2(0.09f, 0.25f), 0, new Vector2(0.15f, -0.5f), -45, 45),
        (new Vector2(0.15f, -1.3f), new Vector2(0.08f, 0.25f), 8, new Vector2(0.15f, -1.05f), -90, 5),
    };
}
