/*
 * Checks that building a GameHost makes its platform the current one and leaves an engine that
 * steps frames.
 */
namespace Game.Tests;

[Collection(GameStateCollection.Name)]
public sealed class GameSetupTests
{
    [Fact]
    public void Installing_makes_the_game_platform_current_and_the_engine_usable()
    {
        using var game = new GameHost();
        Assert.Same(game.Platform, Platform.GamePlatform.Current);
        game.Step(3);
        Assert.True(game.Engine.Time.FrameCount >= 3);
    }
}
