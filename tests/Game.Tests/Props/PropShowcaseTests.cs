using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>The free-play room of props, loaded whole: its wiring between switches and props holds.</summary>
[Collection(GameStateCollection.Name)]
public sealed class PropShowcaseTests
{
    [Fact]
    public void The_showcase_loads_cleanly_and_its_lever_switches_the_force_field()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("PropShowcase");
        game.Host.RunSeconds(1f);

        Assert.Empty(errors);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        var field = game.Engine.FindFirst<GravityFieldBehaviour>()!;
        Assert.True(field.gravityFieldEnabled);
        var lever = game.Engine.FindFirst<Lever>()!;

        lever.ToggleLever();
        Assert.False(field.gravityFieldEnabled);
        game.Host.RunSeconds(0.5f);
        lever.ToggleLever();
        Assert.True(field.gravityFieldEnabled);
        Assert.Empty(errors);
    }

    [Fact]
    public void A_shot_into_the_blue_portal_comes_down_out_of_the_orange_one()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        game.Engine.Scenes.Load("PropShowcase");
        game.Host.RunSeconds(1f);
        var orange = game.Engine.FindObject("PortalOrange")!.GetComponent<Portal>()!;
        var blue = game.Engine.FindObject("PortalBlue")!.Transform.Position;

        // the room's ball bounces on its trampoline across this line: fire as it tops its bounce, so
        // it is well above the bolt when the bolt goes by
        var ball = game.Engine.FindObject("Ball")!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        Assert.True(game.Host.RunUntil(() => ball.Velocity.Y > 0f, maxFrames: 240));
        Assert.True(game.Host.RunUntil(() => ball.Velocity.Y <= 0f, maxFrames: 240));

        game.Host.PointerDownWorld(blue + new Vector2(-0.3f, 0f));
        game.Step(2);
        game.Host.PointerUp();
        var served = game.Host.RunUntil(() => orange.ServedCount > 0, maxFrames: 60);

        Assert.True(served, "the bolt never came out of the orange portal");
        var bolt = game.Engine.FindFirst<Game.Play.BulletBehaviour>()!.GetComponent<Engine.Physics.Rigidbody2D>()!;
        var exit = bolt.Position;
        // it left along the orange mouth's face (down, into the room), not back into the ceiling
        Assert.True(bolt.Velocity.Y < -20f, $"the bolt left the orange portal with {bolt.Velocity}");
        game.Step(10);
        Assert.True(bolt.Position.Y < exit.Y - 3f, $"the bolt is at {bolt.Position}, having left at {exit}");
        Assert.Equal(0, orange.ServedCount);
    }
}
