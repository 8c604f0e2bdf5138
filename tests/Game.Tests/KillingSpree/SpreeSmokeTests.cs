/*
 * Plays killing-spree level 1 in its real scene, kills one enemy and expects exactly one counted
 * kill and no logged errors.
 */
namespace Game.Tests.KillingSpree;

[Collection(GameStateCollection.Name)]
public sealed class SpreeSmokeTests
{
    [Fact]
    public void Smoke()
    {
        using var run = new SpreeFixture(1);
        run.Open();
        var first = run.Enemies[0];
        run.Kill(first);
        run.Run(1f);
        Assert.Equal(1, run.Controller.enemiesKilled);
        Assert.Empty(run.Errors);
    }
}
