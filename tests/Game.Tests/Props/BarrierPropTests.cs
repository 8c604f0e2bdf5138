/*
 * Tests props that stand in the way of bullets and bodies: the bullet shield, the trampoline and
 * the bulletproof glass, with the triangle wave function PingPong checked on its own. Apart from
 * that one, each test places a prop from its template in a fresh GameHost, sends bolts or boxes at
 * it or calls it directly, and steps the game until the effect shows. Expected ranges for the
 * shield's alpha come from the component's own fields, so retuning the template does not break
 * them.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Props;
using Game.Tests.Enemies;

namespace Game.Tests.Props;

[Collection(GameStateCollection.Name)]
public sealed class BarrierPropTests
{
    [Theory]
    [InlineData(true, 3, 3)]
    [InlineData(false, 1, 5)]
    public void A_shield_swallows_each_bullet_and_a_destructable_one_goes_at_its_last_hit(bool destructable, int health, int bullets)
    {
        using var game = new GameHost();
        var shield = PropScene.Place(game, "Props/BulletShield", new Vector2(3f, 0f)).GetComponent<BulletShield>()!;
        // The template's values are overridden before the first step, so each case starts from its
        // own health.
        shield.destructable = destructable;
        shield.shieldHealth = health;
        game.Step();

        var activeAfter = new List<bool>();
        for (var i = 0; i < bullets; i++)
        {
            var bolt = PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
            // Waiting for each bolt to end before the next is fired ties each entry of activeAfter
            // to exactly one hit. With health 3 the hits leave 2, 1 and 0, giving true, true,
            // false; the indestructible shield starts at 1 and is still active after five.
            Assert.True(game.Host.RunUntil(() => !EngineObject.IsAlive(bolt), maxFrames: 60), $"bullet {i + 1} was not swallowed");
            activeAfter.Add(shield.GameObject.ActiveSelf);
        }

        if (destructable)
            Assert.Equal([true, true, false], activeAfter);
        else
            Assert.All(activeAfter, Assert.True);
    }

    [Fact]
    public void A_shield_pulses_within_its_alpha_range_follows_its_enemy_and_goes_when_the_enemy_dies()
    {
        using var game = new GameHost();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(0f, 0f));
        var shield = PropScene.Place(game, "Props/BulletShield", new Vector2(-1f, 1f)).GetComponent<BulletShield>()!;
        shield.parentTransform = enemy.Transform;
        var renderer = shield.shieldRenderer!;
        var alphas = new List<float>();
        // The run has to be long enough for the alpha to reach both ends of its range, since the
        // checks want samples within 0.05 of the minimum and of the maximum.
        for (var i = 0; i < 240; i++)
        {
            game.Step();
            alphas.Add(renderer.Color.A);
        }
        // Taken while the enemy is still alive, after 240 steps of following it, so it shows the
        // offset the shield keeps and not just where it was placed.
        var offset = shield.Transform.Position - enemy.Transform.Position;

        Assert.InRange(alphas.Min(), shield.minShieldAlpha - 1e-4f, shield.minShieldAlpha + 0.05f);
        Assert.InRange(alphas.Max(), shield.maxShieldAlpha - 0.05f, shield.maxShieldAlpha + 1e-4f);
        Assert.Equal(shield.offsetToParent.X, offset.X, 3);
        Assert.Equal(shield.offsetToParent.Y, offset.Y, 3);

        enemy.OnExplosion();
        game.Step();

        Assert.False(shield.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The wave rises to length and falls back to zero, so it repeats every 2 x length. With length
    /// 0.5, t = 0.75 gives 1 - 0.75 = 0.25, and t = 1.1 wraps to 0.1. A length of zero must give
    /// zero and not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f)]
    [InlineData(0.25f, 0.5f, 0.25f)]
    [InlineData(0.5f, 0.5f, 0.5f)]
    [InlineData(0.75f, 0.5f, 0.25f)]
    [InlineData(1.1f, 0.5f, 0.1f)]
    [InlineData(3f, 0f, 0f)]
    public void The_pulse_is_a_triangle_wave(float t, float length, float expected)
    {
        Assert.Equal(expected, PropMath.PingPong(t, length), 4);
    }

    [Fact]
    public void A_slow_touch_leaves_the_trampoline_squashed_and_a_second_fast_touch_does_not_restart_the_bounce()
    {
        using var game = new GameHost();
        var trampoline = PropScene.Place(game, "Props/Trampoline", Vector2.Zero).GetComponent<TrampolineDorvel>()!;
        var sprite = trampoline.SRenderer!;
        game.Step();

        // Drifting sideways at 0.4 is enough to squash the sprite but not to start a bounce.
        PropScene.Box(new Vector2(0f, 0.35f), new Vector2(0.4f, 0f), size: 0.1f);
        game.Step(3);
        Assert.Same(trampoline.SquashedSprite, sprite.Sprite);
        Assert.False(trampoline.isBouncing);

        PropScene.Box(new Vector2(-0.6f, 0.6f), new Vector2(0f, -6f), size: 0.1f);
        game.Host.RunUntil(() => trampoline.isBouncing, maxFrames: 30);
        var bounceStart = game.Engine.Time.GameTime;
        // The second fast box is dropped while the first bounce is running. If it restarted the
        // bounce, the time measured from bounceStart would run past the 0.14 seconds allowed
        // below.
        PropScene.Box(new Vector2(0.6f, 0.38f), new Vector2(0f, -6f), size: 0.1f);
        game.Host.RunUntil(() => !trampoline.isBouncing, maxFrames: 30);

        Assert.InRange(game.Engine.Time.GameTime - bounceStart, 0.09, 0.14);
        Assert.Same(trampoline.NormalSprite, sprite.Sprite);
    }

    /// <summary>
    /// The width is held between 1.2 and 5: asking for 0.5 gives 1.2, asking for 9 gives 5, and 3
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.2f)]
    [InlineData(3f, 3f)]
    [InlineData(9f, 5f)]
    public void The_trampolines_width_is_clamped_and_set_on_its_picture_and_both_colliders(float asked, float width)
    {
        using var game = new GameHost();
        var trampoline = PropScene.Place(game, "Props/Trampoline", Vector2.Zero).GetComponent<TrampolineDorvel>()!;

        trampoline.SetSize(asked);

        Assert.Equal(width, trampoline.TrampolineSize);
        Assert.Equal(width, trampoline.SRenderer!.Size.X);
        Assert.Equal(width, trampoline.bouncingCollider!.Size.X);
        Assert.Equal(width, trampoline.detectionCollider!.Size.X);
        // Were both fields to point at one collider, the two width checks above would pass while
        // the other collider kept its old size.
        Assert.NotSame(trampoline.bouncingCollider, trampoline.detectionCollider);
    }

    /// <summary>
    /// The crates bracket the speed limit from both sides: 3 stays silent and 6 rings.
    /// </summary>
    [Theory]
    [InlineData("bullet", 25f, true)]
    [InlineData("crate", 3f, false)]
    [InlineData("crate", 6f, true)]
    public void Glass_rings_for_a_bullet_at_any_speed_and_for_anything_faster_than_4(string what, float speed, bool rings)
    {
        using var game = new GameHost();
        var sounds = new SoundWatch(game);
        PropScene.Place(game, "Props/BulletproofGlass", new Vector2(2f, 0f));
        game.Step();
        if (what == "bullet")
            PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
        else
            PropScene.Box(new Vector2(1.2f, 0f), new Vector2(speed, 0f), size: 0.4f);

        var heard = false;
        // The loop looks after each step and stops at the first hit sound. The silent case has to
        // run all 40 steps, so that a late sound would still be caught.
        for (var i = 0; i < 40 && !heard; i++)
        {
            game.Step();
            heard = sounds.Requested().Contains(BulletproofGlassBehaviour.HitSound);
        }

        Assert.Equal(rings, heard);
    }
}
