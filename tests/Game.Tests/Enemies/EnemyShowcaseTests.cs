/*
 * Loads the EnemyShowcase scene into a fresh 540 by 960 host and judges it by its outcome. One
 * test steps two frames and inspects the opening state; the other lets the fight run for nine
 * seconds, so it depends on the scene's own firing rhythm and aim. The error list is taken before
 * the load, so that errors raised while loading can count too.
 */
using Engine;
using Game.Enemies;
using Game.Tests.Props;

namespace Game.Tests.Enemies;

/// <summary>The free-play room of knights and bazooka goblins, loaded whole.</summary>
[Collection(GameStateCollection.Name)]
public sealed class EnemyShowcaseTests
{
    [Fact]
    public void The_room_opens_with_both_knights_whole_and_both_bazookas_firing_their_own_way()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("EnemyShowcase");
        game.Step(2);

        Assert.Empty(errors);
        Assert.Equal(4, EnemyController.ENEMIES_ALIVE);
        Assert.All(game.Engine.FindAll<EnemyProtectionManager>(), m => Assert.False(m.ProtectionDestroyed));
        var left = game.Engine.FindObject("BazookaLeft")!.GetComponent<EnemyBazookaBehaviour>()!;
        var right = game.Engine.FindObject("BazookaRight")!.GetComponent<EnemyBazookaBehaviour>()!;
        Assert.True(left.FacesRight);
        Assert.False(right.FacesRight);
        var rockets = game.Engine.FindAll<RocketBehaviour>();
        Assert.Equal(2, rockets.Count);
        // Of the two rockets exactly one has a positive X speed, which matches one bazooka facing
        // right and one facing left.
        Assert.Single(rockets, r => r.rocketRig!.Velocity.X > 0f);
    }

    [Fact]
    public void The_left_bazookas_first_rocket_strips_the_brittle_knight_which_stands_and_its_next_one_kills_it()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        using var watch = new DeathWatch();
        game.Engine.Scenes.Load("EnemyShowcase");
        // A lambda rather than a variable: the knight is looked up by name again at each use.
        var knight = () => game.Engine.FindObject("KnightBrittle")!.GetComponent<EnemyController>()!;

        game.Host.RunSeconds(4f);
        var manager = knight().GetComponent<EnemyProtectionManager>()!;
        Assert.True(manager.ProtectionDestroyed);
        Assert.All(manager.enemyBodySprites, s => Assert.True(s.Enabled));
        Assert.False(knight().IsDead);

        game.Host.RunSeconds(5f);
        Assert.Contains((knight(), DeathCause.Grenade), watch.Causes);
        Assert.Empty(errors);
    }
}
