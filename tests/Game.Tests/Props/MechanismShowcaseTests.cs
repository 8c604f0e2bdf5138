using System.Numerics;
using Engine;
using Game.Enemies;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>The free-play room of mechanisms, loaded whole: it builds cleanly and its wiring works.</summary>
[Collection(GameStateCollection.Name)]
public sealed class MechanismShowcaseTests
{
    [Fact]
    public void The_showcase_loads_cleanly_and_its_mechanisms_run()
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var errors = PropScene.Errors(game);
        game.Engine.Scenes.Load("MechanismShowcase");
        game.Host.RunSeconds(2f);

        Assert.Empty(errors);
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        var laser = game.Engine.FindFirst<LaserBehaviour>()!;
        // the beam crosses from the left wall to the stone block
        Assert.InRange(laser.BeamDistance, 9.5f, 10.3f);
        var held = game.Engine.FindObject("HeldCrate")!;
        Assert.InRange(held.Transform.Position.Y, 6.0f, 7.2f);
        var rider = game.Engine.FindObject("RiderTop")!.GetComponent<GuidewayWalker>()!;
        Assert.NotEqual(0, rider.moveDirection);
    }
}
