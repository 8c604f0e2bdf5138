/*
 * Builds a pillar from its template, runs it for set times and compares its raised fraction with
 * the expected cycle. Pillar applies a test's settings before construction finishes, and TopAt
 * measures the collider's height with a ray, independently of the sprite's size. The tests cover
 * the timed, switched and one-time modes and a crate carried upwards.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Pillars: the timer's cycle, the switch, and the collider following the drawn height.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PillarTests
{
    /// <summary>
    /// The callback runs between Build and FinishConstruction, so settings such as enableOnStart
    /// are in place when the pillar starts. It stands at the origin, where the downward ray of
    /// TopAt meets it.
    /// </summary>
    private static PillarBehaviour Pillar(GameHost game, Action<PillarBehaviour>? set = null)
    {
        var root = game.Engine.Resources.Require<Template>("Props/Pillar").Build();
        var pillar = root.GetComponent<PillarBehaviour>()!;
        set?.Invoke(pillar);
        game.Engine.FinishConstruction(root, null, Vector2.Zero, 0f);
        return pillar;
    }

    // the top of whatever solid is under x = 0, from a ray cast down from high above
    private static float TopAt(GameHost game) =>
        game.Engine.Physics.Raycast(new Vector2(0f, 10f), -Vector2.UnitY, 20f).Point.Y;

    [Fact]
    public void A_timed_pillar_rises_in_a_second_rests_three_falls_in_a_second_rests_three_and_repeats()
    {
        using var game = new GameHost();
        var pillar = Pillar(game);
        game.Step();
        var baseHeight = pillar.baseSize.Y;
        Assert.Equal(1.6f, baseHeight, 3);

        // (time since the start, expected fraction of the extra height) over two whole cycles
        var checks = new (float t, float f)[] { (0.5f, 0.5f), (1.5f, 1f), (3.9f, 1f), (4.5f, 0.5f), (5.5f, 0f), (7.9f, 0f), (8.5f, 0.5f), (12.5f, 0.5f) };
        var clock = 0f;
        foreach (var (t, f) in checks)
        {
            // Runs only the time since the previous check, as the listed times count from the
            // start. A cycle lasts 1 + 3 + 1 + 3 = 8 s, so 4.5 is halfway down, 8.5 halfway up
            // again and 12.5 halfway down the second time.
            game.Host.RunSeconds(t - clock);
            clock = t;
            // a few frames pass before the first change begins
            Assert.InRange(pillar.Fraction, f - 0.1f, f + 0.1f);
            // the collider stands exactly as tall as the drawn pillar
            Assert.Equal(pillar.PillarSR!.Size.Y, TopAt(game), 2);
        }
        Assert.InRange(pillar.PillarSR!.Size.Y, baseHeight, 2f * baseHeight);
    }

    [Fact]
    public void A_switched_pillar_waits_lowered_until_activated_and_then_cycles()
    {
        using var game = new GameHost();
        var pillar = Pillar(game, p => p.buttonAction = true);
        // As long as a whole timed cycle, so a pillar that ran without its switch would have moved
        // by now.
        game.Host.RunSeconds(8f);
        Assert.Equal(0f, pillar.Fraction);
        Assert.False(pillar.isActive);

        pillar.ActivatePillar();
        game.Host.RunSeconds(1.2f);
        Assert.Equal(1f, pillar.Fraction);
        Assert.True(pillar.isActive);
        // Fully raised, the pillar is twice its base height of 1.6.
        Assert.Equal(3.2f, TopAt(game), 2);
        // Now 5.2 s after activation: one second up, three at rest and one down are over.
        game.Host.RunSeconds(4f);
        Assert.True(pillar.Fraction < 0.5f, "a switched pillar goes on cycling");
    }

    [Fact]
    public void A_one_time_pillar_started_raised_falls_once_and_stays_down()
    {
        using var game = new GameHost();
        var pillar = Pillar(game, p => { p.oneTimeUse = true; p.enableOnStart = true; p.activeTime = 1f; p.inActiveTime = 0.5f; });
        game.Step(2);
        Assert.Equal(1f, pillar.Fraction);
        game.Host.RunSeconds(2.5f);
        Assert.Equal(0f, pillar.Fraction);
        // Six more seconds outlast several of the shortened rests, so a repeat would show.
        game.Host.RunSeconds(6f);
        Assert.Equal(0f, pillar.Fraction);
        Assert.False(pillar.isActive);
    }

    [Fact]
    public void A_crate_standing_on_a_pillar_is_lifted_with_its_top()
    {
        using var game = new GameHost();
        var pillar = Pillar(game, p => p.buttonAction = true);
        // The centre sits 0.25 above the lowered top at 1.6; carried to the raised top at 3.2 it
        // should be near 3.45.
        var crate = PropScene.Box(new Vector2(0f, 1.85f), Vector2.Zero, gravity: 1f);
        game.Host.RunSeconds(1f);
        Assert.InRange(crate.Position.Y, 1.8f, 1.9f);

        pillar.ActivatePillar();
        game.Host.RunSeconds(1.5f);
        Assert.InRange(crate.Position.Y, 3.3f, 3.55f);
    }
}
