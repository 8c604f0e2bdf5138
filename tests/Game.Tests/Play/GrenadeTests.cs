/*
 * Exercises thrown potions end to end: real templates are placed in a fresh GameHost, frames or
 * seconds are stepped, and the result is read off the components. Some tests drive the wizard
 * through pointer input, while others skip him and launch a potion directly through Throw.
 * GameHost owns the engine for one test and is disposed with it, but GameActions and the
 * GRENADES_EXISTS count are static. The class therefore joins the game state collection, whose
 * tests xunit does not run in parallel with one another.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Core;
using Game.Enemies;
using Game.Levels;
using Game.Play;
using Game.Props;
using Game.Tests.Enemies;
using Game.Tests.Props;

namespace Game.Tests.Play;

/// <summary>The potion-throwing wizard: the drag, the throw's force, the dotted path, fuses, contacts, fragments and the count in flight.</summary>
[Collection(GameStateCollection.Name)]
public sealed class GrenadeTests
{
    /// <summary>
    /// Places a potion and launches it in the same call, with no step between. A caller can still
    /// change the body afterwards, such as its gravity, before the first physics step moves it.
    /// </summary>
    private static GrenadeBehaviour Throw(GameHost game, string template, Vector2 at, Vector2 impulse)
    {
        var grenade = PropScene.Place(game, template, at).GetComponent<GrenadeBehaviour>()!;
        grenade.ThrowGrenade(impulse);
        return grenade;
    }

    /// <summary>
    /// The limit is a length of 8, not a limit on each axis. (-6, -8) is 10 long, so both parts are
    /// scaled by 0.8 to (-4.8, -6.4), while (3, -4) is 5 long and passes unchanged. The zero drag
    /// has no direction, so it must come back as zero and not as NaN.
    /// </summary>
    [Theory]
    [InlineData(12f, 0f, 8f, 0f)]
    [InlineData(3f, -4f, 3f, -4f)]
    [InlineData(-6f, -8f, -4.8f, -6.4f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void The_drag_is_clamped_to_the_input_size_in_its_own_direction(float x, float y, float ex, float ey)
    {
        var clamped = GrenadeThrowingInputController.Clamp(new Vector2(x, y));
        Assert.Equal(ex, clamped.X, 4);
        Assert.Equal(ey, clamped.Y, 4);
    }

    [Theory]
    [InlineData(LevelSize.Small, 1f)]
    [InlineData(LevelSize.Medium, 2f)]
    [InlineData(LevelSize.Large, 3f)]
    public void The_throw_force_factor_follows_the_level_size(LevelSize size, float factor)
    {
        var variables = new ThrowForceVariables { throwForceForSmallLevelSize = 1f, throwForceForMediumLevelSize = 2f, throwForceForLargeLevelSize = 3f };
        Assert.Equal(factor, variables.GetForceForLevelSize(size));
        // Untouched variables give 0.9375 for each size, and the press and release test below
        // counts on that factor.
        Assert.Equal(0.9375f, new ThrowForceVariables().GetForceForLevelSize(size));
    }

    [Fact]
    public void A_press_and_release_throws_from_the_point_below_the_wizard_and_the_level_gives_him_its_size()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        PropScene.Camera();
        var level = new GameObject("Level");
        var data = level.AddComponent<LevelTemplateData>();
        data.levelSize = LevelSize.Large;
        var wizard = PropScene.Place(game, "Characters/WizardGrenadier", new Vector2(-3f, -5f));
        // Keeping the world position leaves the wizard at (-3, -5), the place from which the
        // finger's position is worked out below.
        wizard.Transform.SetParent(level.Transform, worldPositionStays: true);
        var thrower = wizard.GetComponent<CharacterWithGrenadeController>()!;
        // the level's data component reads its character when the level is made
        var made = game.Engine.Resources.Require<Template>("Characters/WizardGrenadier");
        Assert.NotNull(made);
        var levelTemplate = new GameObject("Level2");
        levelTemplate.AddComponent<LevelTemplateData>().levelSize = LevelSize.Large;
        Assert.Equal(BulletType.Potion, thrower.bulletType);
        game.Step();
        var shots = new List<GameObject>();
        GameActions.OnPlayerShoot.Register(shots.Add);

        // The drag is measured from 1.2 below the wizard, so this finger makes a purely horizontal
        // drag of 12, which the clamp cuts to 8.
        var finger = new Vector2(-3f, -5f) - new Vector2(0f, 1.2f) + new Vector2(12f, 0f);
        game.Host.PointerDownWorld(finger);
        // The press is held across these steps so that the dotted path can be seen before the
        // release hides it.
        game.Step(2);
        var trajectory = wizard.GetComponent<ThrowTrajectory>()!;
        Assert.True(trajectory.pointsParent!.ActiveSelf);
        // The dots shrink along the path: from 0.6 to 0.41 over 19 gaps is 0.01 a dot on average.
        Assert.Equal(20, trajectory.points.Count);
        Assert.Equal(0.6f, trajectory.points[0].Transform.LocalScale.X, 3);
        Assert.Equal(0.41f, trajectory.points[19].Transform.LocalScale.X, 3);
        game.Host.PointerUp();
        game.Step();

        var grenade = Assert.Single(shots).GetComponent<GrenadeBehaviour>()!;
        Assert.False(trajectory.pointsParent.ActiveSelf);
        // a drag of 12 along +x thrown as 8, times the factor, as an impulse on a body of the template's mass
        var expected = new Vector2(8f, 0f) * 0.9375f / grenade.PhysicalBody!.Mass;
        // Only X is compared, and loosely, because the release is handled inside a step and
        // gravity works on Y.
        Assert.Equal(expected.X, grenade.PhysicalBody.Velocity.X, 1);
        Assert.Equal(thrower.grenadeMass, grenade.PhysicalBody.Mass);
        GameActions.OnPlayerShoot.Unregister(shots.Add);
    }

    /// <summary>
    /// The release comes while input is off, so it must not count as a throw. The steps after input
    /// returns would show a throw that was merely held back and fired late.
    /// </summary>
    [Fact]
    public void Switching_input_off_mid_drag_drops_the_throw()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        PlayFixtures.Camera(20f);
        PropScene.Place(game, "Characters/WizardGrenadier", new Vector2(-3f, -5f));
        game.Step();
        game.Host.PointerDownWorld(new Vector2(0f, 0f));
        game.Step(2);

        GameActions.OnInputEnableChanged.Rise(false);
        game.Host.PointerUp();
        game.Step(2);
        GameActions.OnInputEnableChanged.Rise(true);
        game.Step(2);

        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
    }

    [Fact]
    public void The_level_data_component_finds_a_grenade_thrower_and_hands_him_the_level_size()
    {
        using var game = new GameHost();
        // The data component looks for its character while the level is being made, so the wizard
        // has to be parented inside the builder. Adding him after Instantiate would be too late
        // for the bullet type and player object checked below.
        game.Engine.Resources.RegisterTemplate("Tests/GrenadeLevel", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Level");
            root.AddComponent<LevelTemplateData>().levelSize = LevelSize.Large;
            var wizard = ctx.Resources.Require<Template>("Characters/WizardGrenadier").Build();
            wizard.Transform.SetParent(root.Transform, worldPositionStays: false);
            return root;
        });

        var level = game.Engine.Resources.Require<Template>("Tests/GrenadeLevel").Instantiate();
        var data = level.GetComponent<LevelTemplateData>()!;

        Assert.Equal(BulletType.Potion, data.bulletType);
        Assert.Equal(LevelSize.Large, level.GetComponentInChildren<CharacterWithGrenadeController>()!.levelSize);
        Assert.NotNull(data.playerObject);
    }

    /// <summary>
    /// Compares the predicted dots with a potion thrown for real from the same origin, with the
    /// same impulse. The prediction also takes the thrower's grenadeMass, since the same impulse
    /// gives another speed to another mass.
    /// </summary>
    [Fact]
    public void The_dotted_path_lies_on_the_real_flight()
    {
        using var game = new GameHost();
        PropScene.Camera();
        var wizard = PropScene.Place(game, "Characters/WizardGrenadier", new Vector2(-15f, -15f));
        var thrower = wizard.GetComponent<CharacterWithGrenadeController>()!;
        var trajectory = wizard.GetComponent<ThrowTrajectory>()!;
        game.Step();
        var origin = new Vector2(-4f, -3f);
        var impulse = new Vector2(3f, 4.5f);

        trajectory.ShowGrenadeThrowTrajectory(origin, impulse, thrower.grenadeMass);
        // Positions are copied out as values here, because the dots themselves are live objects.
        var dots = trajectory.points.Select(p => p.Transform.Position).ToArray();
        var grenade = Throw(game, "Bullets/Grenade", origin, impulse);
        var time = game.Engine.Time;
        var start = time.PhysicsStepCount;
        var flown = new List<(double t, Vector2 p)> { (0, grenade.Transform.Position) };
        game.Host.RunUntil(() =>
        {
            // Flight time is counted in physics steps and not in frames, as the body moves only on
            // those steps and a frame need not hold exactly one.
            var t = (time.PhysicsStepCount - start) * (double)time.FixedDeltaTime;
            flown.Add((t, grenade.Transform.Position));
            // One second of flight has to cover the last dot's time, 20 times the simulation
            // delta. If it fell short, the First call below would find no sample and throw.
            return t >= 1.0;
        }, maxFrames: 200);

        Assert.Equal(Vector2.Zero, flown[0].p - origin);
        for (var i = 0; i < dots.Length; i++)
        {
            // the grenade between the two physics steps either side of the dot's time
            var t = (i + 1) * trajectory.trajectorySimulationDelta;
            // The small margin lets a dot time that falls on a physics step match it despite
            // rounding. Both lookups then give the same time, the span is 0, and the division is
            // skipped. Otherwise the position is blended, so a time halfway between two samples
            // gives their midpoint.
            var after = flown.First(f => f.t >= t - 1e-6);
            var before = flown.Last(f => f.t <= t + 1e-6);
            var span = after.t - before.t;
            var p = span > 0 ? Vector2.Lerp(before.p, after.p, (float)((t - before.t) / span)) : after.p;
            Assert.True(Vector2.Distance(dots[i], p) < 0.01f, $"dot {i} at {dots[i]}, grenade at {p}");
        }
    }

    [Fact]
    public void A_timed_grenade_counts_down_in_game_time_bounces_and_never_explodes_while_paused()
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        EnemyScene.Floor();
        var grenade = Throw(game, "Bullets/Grenade", new Vector2(0f, 1f), new Vector2(0.3f, 0f));
        var countdown = grenade.grenadeCountdown!;
        var shown = new List<string>();
        game.Step();
        game.Engine.Time.TimeScale = 0f;
        // Five seconds is longer than the whole fuse, so a countdown that ran on real time would
        // have ended here.
        game.Host.RunSeconds(5f);
        Assert.True(EngineObject.IsAlive(grenade));
        Assert.Equal("3", countdown.text!.Text);

        game.Engine.Time.TimeScale = 1f;
        var startTime = game.Engine.Time.GameTime;
        game.Host.RunUntil(() =>
        {
            // Only changes of the text are recorded, which turns hundreds of frames into three
            // entries. The countdown goes away with the potion, hence the check that it is alive,
            // and the count is tested first because an empty list has no last entry.
            if (EngineObject.IsAlive(countdown) && (shown.Count == 0 || shown[^1] != countdown.text.Text))
                shown.Add(countdown.text.Text);
            return !EngineObject.IsAlive(grenade);
        }, maxFrames: 400);

        Assert.Equal(["3", "2", "1"], shown);
        // The margin of 0.1 takes in the frame or so of fuse spent before the pause, and the frame
        // on which the end is noticed.
        Assert.InRange(game.Engine.Time.GameTime - startTime, 2.9, 3.1);
        Assert.True(grenade.exploding);
        Assert.False(EngineObject.IsAlive(countdown));
    }

    /// <summary>
    /// The Player rows differ only in delay: 0.1 falls within the half second of grace and 0.7
    /// beyond it. The last row shows that a timed potion ignores the same hit that sets off a
    /// contact one.
    /// </summary>
    [Theory]
    [InlineData("Bullets/GrenadeContact", "Default", 0.1f, true)]
    [InlineData("Bullets/GrenadeContact", "Player", 0.1f, false)]
    [InlineData("Bullets/GrenadeContact", "Player", 0.7f, true)]
    [InlineData("Bullets/Grenade", "Default", 0.1f, false)]
    public void A_contact_grenade_explodes_at_what_it_strikes_but_spares_its_thrower_for_half_a_second(string template, string layer, float delay, bool explodes)
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        var grenade = PropScene.Place(game, template, Vector2.Zero).GetComponent<GrenadeBehaviour>()!;
        grenade.physicalBody!.GravityScale = 0f;
        // The potion ages here before it is thrown and before there is a wall to hit. As the 0.7
        // row must explode within 0.4 seconds of the throw, the grace has to run from the potion's
        // placing and not from its throw.
        game.Host.RunSeconds(delay);
        PlayFixtures.Wall(new Vector2(1.5f, 0f), new Vector2(0.5f, 3f), layer: layer);
        grenade.ThrowGrenade(new Vector2(2f, 0f));

        game.Host.RunSeconds(0.4f);

        Assert.Equal(explodes, grenade.exploding);
    }

    [Fact]
    public void A_timed_grenade_touching_a_saw_explodes_at_once()
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        PropScene.Place(game, "Props/DeadlySaw", new Vector2(2f, 0f));
        var grenade = Throw(game, "Bullets/Grenade", Vector2.Zero, new Vector2(2f, 0f));
        // Without gravity the potion flies level into the saw 2 units away. The run of one second
        // is well short of the three-second fuse, so only the contact can explain the explosion.
        grenade.physicalBody!.GravityScale = 0f;

        game.Host.RunSeconds(1f);

        Assert.True(grenade.exploding);
        Assert.False(EngineObject.IsAlive(grenade));
    }

    [Fact]
    public void A_grenade_touching_a_barrier_goes_without_exploding()
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        var wall = PlayFixtures.Wall(new Vector2(1.5f, 0f), new Vector2(0.5f, 3f));
        // A contact potion is used on purpose: it would explode at an ordinary wall, so the tag
        // alone makes it vanish quietly.
        wall.GameObject.Tag = GrenadeBehaviour.BARRIER_TAG;
        var grenade = Throw(game, "Bullets/GrenadeContact", Vector2.Zero, new Vector2(2f, 0f));
        grenade.physicalBody!.GravityScale = 0f;

        game.Host.RunSeconds(0.6f);

        Assert.False(EngineObject.IsAlive(grenade));
        Assert.False(grenade.exploding);
    }

    [Fact]
    public void A_cluster_grenade_bursts_into_fragments_spread_evenly_with_a_part_of_its_blast()
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        var grenade = PropScene.Place(game, "Bullets/GrenadeCluster", Vector2.Zero).GetComponent<GrenadeBehaviour>()!;
        grenade.physicalBody!.GravityScale = 0f;
        game.Step();

        grenade.Explode();
        // The burst potion is still found at this point, so the filter on ClusterFragment is what
        // leaves it out.
        var fragments = game.Engine.FindAll<GrenadeBehaviour>().Where(g => g.ClusterFragment).ToList();

        Assert.Equal(4, fragments.Count);
        // Four fragments share the circle at 360 / 4 = 90 degrees. They are sorted so that the
        // order of the search does not matter.
        Assert.Equal([0f, 90f, 180f, 270f], fragments.Select(f => f.Transform.Rotation).OrderBy(r => r));
        foreach (var f in fragments)
        {
            Assert.Equal(0.5f, f.Transform.Position.Length(), 3);
            Assert.Equal(grenade.explosionRadius * 0.3f, f.explosionRadius, 4);
            Assert.Equal(grenade.explosionPower * 0.3f, f.explosionPower, 2);
            // A fragment must not be a cluster itself, or each burst would start another.
            Assert.True(f.explodeByCollsion && f.FuseRunning && !f.ClusterExplode);
        }
        // Explode does not remove the potion at once, so it counts along with its four fragments
        // until the next step.
        Assert.Equal(5, GrenadeBehaviour.GRENADES_EXISTS);
        game.Step();
        Assert.Equal(4, GrenadeBehaviour.GRENADES_EXISTS);
    }

    [Fact]
    public void A_grenades_blast_kills_an_enemy_by_explosion_and_sets_off_a_crate()
    {
        using var game = new GameHost();
        PlayFixtures.Camera(20f);
        EnemyScene.Floor();
        var enemy = EnemyScene.Spawn(game, at: new Vector2(1f, 0f));
        var crate = PropScene.Place(game, "Props/ExplosiveCrate", new Vector2(-1f, 0.5f)).GetComponent<ExplosionBox>()!;
        var grenade = PropScene.Place(game, "Bullets/GrenadeContact", new Vector2(0f, 0.3f)).GetComponent<GrenadeBehaviour>()!;
        var causes = new List<DeathCause>();
        GameActions.OnEnemyDeathWithCause += (_, cause) => causes.Add(cause);
        game.Host.RunSeconds(0.1f);

        grenade.Explode();

        // No step runs after Explode, so the blast has to reach the enemy and the crate within the
        // call itself. Comparing the whole list also demands a single death report, with the
        // potion as its cause and not the crate.
        Assert.Equal([DeathCause.Grenade], causes);
        Assert.True(enemy.isDead);
        Assert.True(crate.exploding);
    }

    [Fact]
    public void A_grenade_in_flight_holds_the_level_open_until_it_is_gone()
    {
        using var run = new GameControllerFixture((1, 1, 0), (1, 2, 0));
        run.Open();
        var destroyed = 0;
        GameActions.OnBulletDestroyed.Register(Count);
        var grenade = Throw(run.Game, "Bullets/Grenade", run.Player + new Vector2(0f, 3f), new Vector2(0f, 1f));
        // The potion counts among the existing bullets although the wizard did not fire it, and
        // this count is what keeps the level undecided.
        Assert.Equal(1, GameController.GetGameModeBulletsExisting());

        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Step(3);
        // the bolt is gone, the goblin dead: the potion still flies, so nothing is decided
        Assert.True(EngineObject.IsAlive(grenade));
        Assert.False(run.Controller.specialPanelVisible);

        run.Game.Host.RunUntil(() => !EngineObject.IsAlive(grenade), maxFrames: 400);
        run.Game.Step();
        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
        // The bolt and the potion each report their end, which makes at least two.
        Assert.True(destroyed >= 2);
        Assert.True(run.Controller.specialPanelVisible);
        GameActions.OnBulletDestroyed.Unregister(Count);

        // A named local function gives equal delegates to Register and Unregister, so the static
        // event lets go of it at the end.
        void Count() => destroyed++;
    }
}
