/*
 * Plays the HostageShowcase scene from its load to a hostage's death and on to the restart. The
 * theory waits two seconds to prove that nothing dies unprovoked, then fires one bolt at a named
 * object and checks who fell. The other test kills a hostage directly and times the pause before
 * the room is loaded anew.
 */
using System.Numerics;
using Engine;
using Game.Core;
using Game.Enemies;
using Game.Tests.Props;

namespace Game.Tests.Enemies;

/// <summary>The free-play room of hostages, loaded whole and shot at.</summary>
[Collection(GameStateCollection.Name)]
public sealed class HostageShowcaseTests
{
    private static HostageController Hostage(GameHost game, string name) => game.Engine.FindObject(name)!.GetComponent<HostageController>()!;

    /// <summary>
    /// The two numbers are the bolt's starting offset from its target, and their negative is its
    /// direction: 2.5 and 0 start it 2.5 to the right, flying left.
    /// </summary>
    [Theory]
    [InlineData("Crate", "HostageByCrate", 0f, 3f)]
    [InlineData("FallingCrate", "HostageOpen", 2.5f, 0f)]
    [InlineData("HostageOpen", "HostageOpen", 0f, 3f)]
    public void The_room_stands_still_until_shot_and_each_hostage_dies_its_own_way(string target, string dies, float fromX, float fromY)
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        var deaths = 0;
        GameActions.OnHostageDie.Register(() => deaths++);
        game.Engine.Scenes.Load("HostageShowcase");
        game.Host.RunSeconds(2f);
        Assert.Empty(errors);
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
        Assert.Equal(0, deaths);
        Assert.Equal(2, game.Engine.FindAll<HostageController>().Count);

        // For a hostage the aim is raised 0.9 above its position; crates are aimed at directly.
        var at = game.Engine.FindObject(target)!.Transform.Position + new Vector2(0f, target == "HostageOpen" ? 0.9f : 0f);
        PropScene.Bolt(game, at + new Vector2(fromX, fromY), new Vector2(-fromX, -fromY));
        game.Host.RunSeconds(3f);

        Assert.True(Hostage(game, dies).IsDead, dies + " is alive");
        // a bolt may go on to fell more, but each hostage is reported once
        Assert.Equal(game.Engine.FindAll<HostageController>().Count(h => h.IsDead), deaths);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_struck_hostage_ends_the_try_and_the_room_plays_again_after_the_pause()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        game.Engine.Scenes.Load("HostageShowcase");
        game.Host.RunSeconds(1.5f);
        var hostage = Hostage(game, "HostageByCrate");
        hostage.OnExplosion();
        Assert.True(hostage.IsDead);

        // The old hostage still exists after 2.5 s and is gone after 3.5 s, so the restart falls
        // between the two.
        game.Host.RunSeconds(2.5f);
        Assert.True(EngineObject.IsAlive(hostage));
        game.Host.RunSeconds(1f);

        Assert.False(EngineObject.IsAlive(hostage));
        // The lookup by name now finds the new room's hostage, a different object from the
        // destroyed one held above.
        Assert.False(Hostage(game, "HostageByCrate").IsDead);
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
    }
}
