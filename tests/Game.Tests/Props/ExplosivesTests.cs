/*
 * Tests explosions and the props that cause or suffer them: Blast itself, explosive crates,
 * breakable walls and boxes, balloons and the cannon. Blast is called directly where forces are
 * measured, while the prop tests place templates and hit them with bolts, strikers or direct
 * calls. Effects on other objects are seen through Explodable's event list, the GameActions hooks
 * or the bodies' velocities. Gravity is often switched off and masses raised, so that only the
 * blow under test decides the outcome.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Props;
using Game.Tests.Enemies;

namespace Game.Tests.Props;

/// <summary>Blasts, explosive crates and their chains, breakable walls, wooden boxes, balloons and the cannon.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ExplosivesTests
{
    /// <summary>
    /// Makes a body whose velocity can come only from the blast: no gravity, and no sleeping. Extra
    /// colliders are shifted by 0.05 each, so they overlap on the same body and a blast finds that
    /// body several times.
    /// </summary>
    private static Rigidbody2D Body(Vector2 at, float mass = 2f, string layer = "Default", int colliders = 1)
    {
        var go = new GameObject("Body") { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = mass;
        body.CanSleep = false;
        for (var i = 0; i < colliders; i++)
        {
            var box = go.AddComponent<BoxCollider2D>();
            box.Size = new Vector2(0.2f);
            box.Offset = new Vector2(0.05f * i, 0f);
        }
        return body;
    }

    [Fact]
    public void A_blast_pushes_each_body_in_range_once_with_a_force_growing_with_its_distance()
    {
        using var game = new GameHost();
        var near = Body(new Vector2(1f, 0f));
        // At a distance of 1.95 this body is just inside the radius of 2, where the growing force
        // is almost at its largest.
        var far = Body(new Vector2(0f, -2f + 0.05f));
        var triple = Body(new Vector2(-1f, 0f), colliders: 3);
        var centre = Body(Vector2.Zero);
        // The box is 0.2 wide, so its nearest edge is at 2.5, clear of the radius.
        var outside = Body(new Vector2(2.6f, 0f));
        var bullet = Body(new Vector2(0f, 1.5f), layer: "Bullet");
        game.Step();

        // The filter decides which bodies are pushed, and it leaves out the one on the Bullet
        // layer although it is in range at 1.5.
        var pushed = Blast.Explode(game.Engine, Vector2.Zero, 2f, Blast.PushRule.GrowingForce, 100f,
            pushes: c => ExplosionBox.IsObjectAffectedByExplosion(c.GameObject));
        game.Host.RunSeconds(0.2f);

        // The force acts for one fixed step only, so the velocity must not depend on how long the
        // run above lasts. For the near body it is 100 x 1 / 2 = 50 times dt, for the far one 97.5
        // times dt.
        var dt = game.Engine.Time.FixedDeltaTime;
        // force (position - centre) x power for one step: dv = force / mass x dt
        Assert.Equal(100f * 1f / 2f * dt, near.Velocity.X, 3);
        Assert.Equal(-100f * 1.95f / 2f * dt, far.Velocity.Y, 3);
        Assert.Equal(-100f * 1f / 2f * dt, triple.Velocity.X, 3);
        Assert.Equal(Vector2.Zero, centre.Velocity);
        Assert.Equal(Vector2.Zero, outside.Velocity);
        Assert.Equal(Vector2.Zero, bullet.Velocity);
        Assert.False(float.IsNaN(centre.Transform.Position.X));
        // Counts bodies, not colliders: counting the three colliders of triple one by one would
        // give 6.
        Assert.Equal(4, pushed);
    }

    /// <summary>
    /// The direction keeps unit length at any distance: (3, 4) is 5 long and becomes (0.6, 0.8). At
    /// the centre there is no direction, and normalizing a zero vector would give NaN, so the push
    /// has to be zero.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(3f, 4f, 1f)]
    public void A_cannon_balls_push_is_a_unit_direction_and_zero_at_the_centre(float x, float y, float length)
    {
        var push = Blast.PushFor(new Vector2(x, y), Vector2.Zero, Blast.PushRule.UnitImpulse, 1f);
        Assert.Equal(length, push.Length(), 4);
        Assert.False(float.IsNaN(push.X));
    }

    [Fact]
    public void An_explodable_reached_through_several_colliders_is_raised_once()
    {
        using var game = new GameHost();
        var body = Body(new Vector2(0.5f, 0f), colliders: 3);
        var explodable = body.GameObject.AddComponent<Explodable>();
        var raised = 0;
        explodable.OnExplosionEvent.AddListener(() => raised++);
        game.Step();

        // All three colliders lie within the radius, so raising the event for each collider found
        // would give 3.
        Blast.Explode(game.Engine, Vector2.Zero, 2f, Blast.PushRule.UnitImpulse, 1f);

        Assert.Equal(1, raised);
    }

    [Fact]
    public void Shooting_the_first_of_three_crates_sets_off_the_row_each_once()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var crates = new[] { 0f, 1.5f, 3f }
            .Select(x => PropScene.Place(game, "Props/ExplosiveCrate", new Vector2(x, 0f)).GetComponent<ExplosionBox>()!)
            .ToArray();
        // There is no floor here; without gravity the row stays at the height of the bolt.
        foreach (var crate in crates)
            crate.physicalBody!.GravityScale = 0f;
        // what had gone off when the third crate was first reached
        bool[]? seenByThird = null;
        // The ??= keeps the first snapshot, so a later blast reaching the same crate cannot
        // overwrite it.
        crates[2].GetComponent<Explodable>()!.OnExplosionEvent.AddListener(() => seenByThird ??= crates.Select(c => c.exploding).ToArray());
        var hooks = 0;
        GameActions.OnBoxExplode += () => hooks++;
        game.Step(2);

        PropScene.Bolt(game, new Vector2(-4f, 0f), Vector2.UnitX);
        Assert.True(game.Host.RunUntil(() => crates.All(c => !EngineObject.IsAlive(c)), maxFrames: 60));

        Assert.All(crates, c => Assert.True(c.exploding));
        // One for each crate. A crate answering both the bolt and a neighbour's blast, or two
        // blasts, would raise the count above 3.
        Assert.Equal(3, hooks);
        // the third lies beyond the first one's radius: the second, already exploding, set it off
        // (the crate's own "Explode" entry comes before this listener, so it is exploding too)
        Assert.Equal([true, true, true], seenByThird!);
    }

    /// <summary>
    /// A bullet needs only to touch, so even 0.5 sets the crate off. For other bodies the limit
    /// lies between 2.5 and 4, and a grenade at 8, well above it, still does nothing.
    /// </summary>
    [Theory]
    [InlineData("Bullet", 0.5f, true)]
    [InlineData("Default", 2.5f, false)]
    [InlineData("Default", 4f, true)]
    [InlineData("Grenade", 8f, false)]
    public void A_crate_goes_off_at_a_bullets_touch_or_a_hard_enough_blow_but_never_a_grenades(string layer, float speed, bool explodes)
    {
        using var game = new GameHost();
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", Vector2.Zero).GetComponent<ExplosionBox>()!;
        crate.physicalBody!.GravityScale = 0f;
        // Against a striker of 0.5 the crate hardly moves, so the outcome hangs on the striker's
        // layer and speed.
        crate.physicalBody.Mass = 1000f;
        EnemyScene.Striker(layer, new Vector2(-1f, 0f), new Vector2(speed, 0f), mass: 0.5f);

        // The slowest striker covers 0.5 x 1.2 = 0.6 units in this time; the sizes of the two
        // bodies make up the rest of the one unit between their centres.
        game.Host.RunSeconds(1.2f);

        Assert.Equal(explodes, crate.exploding);
    }

    [Fact]
    public void A_breakable_wall_counts_its_hits_down_and_breaks_once_at_the_last()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var wall = PropScene.Place(game, "Props/BreakableWall", new Vector2(3f, 0f)).GetComponent<DestructibleWall>()!;
        var shown = new List<string> { wall.text!.Text };
        for (var i = 0; i < 2; i++)
        {
            var bolt = PropScene.Bolt(game, new Vector2(0f, 0.3f), Vector2.UnitX);
            // Waits for health 2 after the first bolt and 1 after the second, so the text added
            // next belongs to exactly that hit.
            Assert.True(game.Host.RunUntil(() => wall.wallHealth == 2 - i, maxFrames: 60));
            shown.Add(wall.text.Text);
            // Takes the bolt away before the next one is fired, so the next loss of health has a
            // new bolt as its cause.
            GameObject.Destroy(bolt.GameObject);
            game.Step();
        }
        Assert.Equal(50, wall.text.SortingOrder);

        PropScene.Bolt(game, new Vector2(0f, 0.3f), Vector2.UnitX);
        Assert.True(game.Host.RunUntil(() => !EngineObject.IsAlive(wall), maxFrames: 60));
        // Both calls reach a wall that is already gone and must change nothing: a further hit
        // would otherwise take its health to -1.
        wall.DestroyWall();
        wall.OnWallHit();

        Assert.Equal(["3", "2", "1"], shown);
        Assert.Equal(0, wall.wallHealth);
        Assert.True(wall.Destroyed);
    }

    /// <summary>
    /// The two speeds bracket the breaking threshold: 8.5 must leave the box whole and 11.5 must
    /// break it.
    /// </summary>
    [Theory]
    [InlineData(8.5f, false)]
    [InlineData(11.5f, true)]
    public void A_wooden_box_breaks_at_a_blow_of_its_threshold(float speed, bool breaks)
    {
        using var game = new GameHost();
        var box = PropScene.Place(game, "Props/WoodenBox", Vector2.Zero).GetComponent<DestructibleBox>()!;
        var body = box.GetComponent<Rigidbody2D>()!;
        body.GravityScale = 0f;
        body.Mass = 1000f;
        var broken = 0;
        GameActions.OnBoxDestroyed += () => broken++;
        EnemyScene.Striker("Default", new Vector2(-1.5f, 0f), new Vector2(speed, 0f), mass: 0.5f);

        game.Host.RunSeconds(1f);

        Assert.Equal(breaks, !EngineObject.IsAlive(box));
        Assert.Equal(breaks ? 1 : 0, broken);
    }

    [Fact]
    public void A_balloon_drifts_at_its_velocity_and_pops_once()
    {
        using var game = new GameHost();
        var balloon = PropScene.Place(game, "Props/Balloon", Vector2.Zero).GetComponent<BalloonBehaviour>()!;
        var pops = 0;
        GameActions.OnBalloonPoped += () => pops++;
        game.Host.RunSeconds(1f);

        // One second of drift raises the balloon by about one unit, so its template velocity
        // points straight up at about 1.
        Assert.Equal(1f, balloon.Transform.Position.Y, 1);
        Assert.Equal(0f, balloon.Transform.Position.X, 3);

        // The second call comes before the next step, with the balloon popped but its removal not
        // yet stepped through. It must not raise the hook again.
        balloon.DestroyBalloon();
        balloon.DestroyBalloon();
        game.Step();

        Assert.Equal(1, pops);
        Assert.False(EngineObject.IsAlive(balloon));
    }

    [Fact]
    public void A_cannon_sweeps_its_range_and_fires_at_most_once_per_interval()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var cannon = PropScene.Place(game, "Props/Cannon", new Vector2(0f, -5f)).GetComponent<Cannon>()!;
        // The sweep runs 45 degrees to either side of the start angle. Seeing both ends takes 45 +
        // 90 = 135 degrees, or 1.5 seconds at 90 degrees a second, which the 150 steps must cover.
        cannon.startAngle = 0f;
        cannon.rotationAngle = 45f;
        cannon.rotationSpeed = 90f;
        var angles = new List<float>();
        for (var i = 0; i < 150; i++)
        {
            game.Step();
            angles.Add(cannon.currentAngle);
        }
        Assert.InRange(angles.Min(), -45.001f, -44f);
        Assert.InRange(angles.Max(), 44f, 45.001f);

        // The time since the last shot is set by hand, with no step in between, so the balls stay
        // where they are and can be counted. At 1 the cannon fires, at 0.05 it is too early, and
        // at 0.1 it fires again, which puts the limit above 0.05 and no higher than 0.1.
        cannon.timeSinceLastFire = 1f;
        cannon.Fire();
        cannon.timeSinceLastFire = 0.05f;
        cannon.Fire();
        Assert.Single(game.Engine.FindAll<CannonBall>());
        cannon.timeSinceLastFire = 0.1f;
        cannon.Fire();
        Assert.Equal(2, game.Engine.FindAll<CannonBall>().Count);
    }

    [Fact]
    public void A_cannon_ball_explodes_at_what_it_meets_and_pushes_a_crate_away_raising_its_list()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var crate = PropScene.Place(game, "Props/Crate", new Vector2(0f, 3f)).GetComponent<Rigidbody2D>()!;
        crate.GravityScale = 0f;
        var explodable = crate.GameObject.AddComponent<Explodable>();
        var raised = 0;
        explodable.OnExplosionEvent.AddListener(() => raised++);
        var cannon = PropScene.Place(game, "Props/Cannon", new Vector2(0f, -2f)).GetComponent<Cannon>()!;
        // Without rotation the cannon keeps its aim on the crate, which is straight above it.
        cannon.rotationSpeed = 0f;
        game.Step(2);

        cannon.Fire();
        // Taken right after firing, as the ball is destroyed at its first contact and could not be
        // found later.
        var ball = game.Engine.FindFirst<CannonBall>()!;
        Assert.True(game.Host.RunUntil(() => !EngineObject.IsAlive(ball), maxFrames: 120));

        Assert.True(ball.exploaded);
        Assert.Equal(1, raised);
        Assert.True(crate.Velocity.Y > 0.5f, $"crate velocity {crate.Velocity}");
    }

    [Fact]
    public void An_enemy_beside_an_exploding_crate_dies_by_the_explosion_and_flies()
    {
        using var game = new GameHost();
        PropScene.Camera();
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(1.2f, 0f));
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", new Vector2(0f, 0.5f)).GetComponent<ExplosionBox>()!;
        var causes = new List<DeathCause>();
        GameActions.OnEnemyDeathWithCause += (_, cause) => causes.Add(cause);
        game.Host.RunSeconds(0.5f);
        // Read before the blast, so the check below is for a drop of exactly one, whatever the
        // count was.
        var alive = EnemyController.ENEMIES_ALIVE;
        var torso = enemy.GameObject.GetComponentsInChildren<RagdollBone>()[0].Transform;
        var before = torso.Position;

        crate.Explode();
        game.Host.RunSeconds(0.3f);

        // A crate's blast is reported under the same cause as a grenade, and a single entry shows
        // that the death was raised once.
        Assert.Equal([DeathCause.Grenade], causes);
        Assert.Equal(alive - 1, EnemyController.ENEMIES_ALIVE);
        // The enemy stands to the right of the crate, so being thrown away from it means a
        // positive X.
        Assert.True(torso.Position.X - before.X > 0.5f, $"torso moved {torso.Position - before}");
    }

    [Fact]
    public void A_blast_opens_a_mechanism_through_its_explodable()
    {
        using var game = new GameHost();
        var gate = PropScene.Place(game, "Props/Blockade", new Vector2(1f, 0f)).GetComponent<RemovableBlockade>()!;
        gate.canAppearAgain = false;
        // The list entry is added by operation name, the way documents wire it, so the blast needs
        // to know nothing about the blockade.
        gate.GameObject.AddComponent<Explodable>().OnExplosionEvent.Add(gate, "HideBlockade");
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", new Vector2(0f, 0.5f)).GetComponent<ExplosionBox>()!;
        crate.physicalBody!.GravityScale = 0f;
        game.Step(2);

        crate.Explode();

        // Checked without a step after Explode, so the blast, the event and the operation all have
        // to run within that one call.
        Assert.True(gate.IsDown);
    }

    [Fact]
    public void An_exploding_laser_sets_off_a_crate_wired_to_it()
    {
        using var game = new GameHost();
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", Vector2.Zero).GetComponent<ExplosionBox>()!;
        var effector = crate.GameObject.AddComponent<LaserEffector>();
        effector.OnLaserExplosionAction.Add(crate, "Explode");

        // The effector is called directly, without a laser. An ordinary touch must leave the crate
        // alone; only one with explosion set runs OnLaserExplosionAction.
        effector.OnLaserEnter(explosion: false);
        Assert.False(crate.exploding);
        effector.OnLaserEnter(explosion: true);
        Assert.True(crate.exploding);
    }

    [Fact]
    public void A_bolt_entering_the_cannon_fires_one_ball_and_a_bolt_pops_a_balloon()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var cannon = PropScene.Place(game, "Props/Cannon", new Vector2(3f, -0.4f)).GetComponent<Cannon>()!;
        cannon.rotationSpeed = 0f;
        var balloon = PropScene.Place(game, "Props/Balloon", new Vector2(-3f, 0f)).GetComponent<BalloonBehaviour>()!;
        // Holds the balloon in the path of the second bolt.
        balloon.balloonVelocity = Vector2.Zero;
        game.Step(2);

        PropScene.Bolt(game, Vector2.Zero, Vector2.UnitX);
        PropScene.Bolt(game, new Vector2(0f, 0.3f), -Vector2.UnitX);
        game.Host.RunSeconds(0.3f);

        // Exactly one ball: the bolt may not fire the cannon again while it is inside it.
        Assert.Single(game.Engine.FindAll<CannonBall>());
        Assert.True(balloon.Popped);
    }
}
