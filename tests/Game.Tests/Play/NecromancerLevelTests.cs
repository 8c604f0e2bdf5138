/*
 * Brings a level to the point where no enemy is alive but a killed goblin is being raised, then
 * follows three ways out of it: the raised goblin is shot, the raising is cancelled, or the bolts
 * run out. Each test starts with Open, reaches that point through KillGoblinThenNecromancer, and
 * then reads the controller, the input state and the panels. The enemy and raising counters are
 * static, which is why the class shares GameStateCollection.
 */
using Engine;
using Game.Enemies;
using Game.Play;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>
/// The level controller in a level with a necromancer: an enemy whose raising has begun counts as
/// alive, so nothing is won while it is pending, and the level is decided again when it ends.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class NecromancerLevelTests
{
    private const string LevelPath = "Levels/Test/GoblinAndNecromancer";

    /// <summary>
    /// The gold decides how many bolts remain: with 0, three shots use up the budget. The caller
    /// owns the returned fixture and disposes it.
    /// </summary>
    private static GameControllerFixture Open(int gold)
    {
        var run = new GameControllerFixture(LevelPath, (1, 1, gold));
        run.Open();
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
        return run;
    }

    private static EnemyNecroBehaviour Necro(GameControllerFixture run) => run.Find<EnemyNecroBehaviour>()!;

    /// <summary>
    /// Summed from the component's own fields, so the waits follow any change to its timings.
    /// </summary>
    private static float RaiseTime(EnemyNecroBehaviour necro) => necro.ressurectionDelay + necro.appearingTime + necro.travelTime;

    // the goblin shot down, its raising begun, then the necromancer killed: nobody is alive, one is rising
    private static EnemyController KillGoblinThenNecromancer(GameControllerFixture run)
    {
        var goblin = run.Engine.FindObject("Goblin")!.GetComponent<EnemyController>()!;
        run.Shoot(run.Goblin + new System.Numerics.Vector2(0f, 0.9f));
        Assert.True(run.Game.Host.RunUntil(() => goblin.IsDead, maxFrames: 300));
        // The bolt must be gone before the necromancer dies, so that no shot in flight plays a
        // part in the decision.
        run.RunUntilBulletsGone();
        run.Game.Step();
        Assert.Equal(1, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
        // Killed by a direct call, which spends no bolt; the tests rely on that when they count
        // shots.
        Necro(run).EnemyController!.OnExplosion();
        Assert.Equal(0, EnemyController.ENEMIES_ALIVE);
        return goblin;
    }

    [Fact]
    public void Killing_the_necromancer_while_its_raising_is_pending_wins_nothing_until_the_raised_goblin_falls()
    {
        using var run = Open(gold: 2);
        // Fetched before the kill, because its timings are still needed after the necromancer is
        // dead.
        var necro = Necro(run);
        var goblin = KillGoblinThenNecromancer(run);

        Assert.False(run.Controller.specialPanelVisible);
        Assert.False(BulletBehaviour.DESTROY_BULLETS);
        Assert.True(run.InputEnabled);

        run.Game.Host.RunSeconds(RaiseTime(necro) + 0.3f);
        // The same EnemyController is alive again: the goblin is raised as itself, not replaced by
        // a new object.
        Assert.False(goblin.IsDead);
        Assert.False(run.Controller.specialPanelVisible);
        Assert.True(run.InputEnabled);
        Assert.Null(run.Find<UI_WinPanel>());

        run.Kill();
        run.RunUntilBulletsGone();
        run.Game.Host.RunSeconds(2.1f);
        Assert.NotNull(run.Find<UI_WinPanel>());
        Assert.Equal(0, EnemyNecroBehaviour.RESURRECTIONS_PENDING);
    }

    [Fact]
    public void A_pending_raising_cancelled_with_nobody_alive_is_decided_again_as_a_win()
    {
        using var run = Open(gold: 2);
        var necro = Necro(run);
        var goblin = KillGoblinThenNecromancer(run);

        // Destroying the goblin leaves the raising nobody to raise. When it ends, no enemy is
        // alive or pending, so the level is won without another shot.
        GameObject.Destroy(goblin.GameObject);
        run.Game.Host.RunSeconds(RaiseTime(necro));

        Assert.True(run.Controller.specialPanelVisible);
        run.Game.Host.RunSeconds(2.1f);
        Assert.NotNull(run.Find<UI_WinPanel>());
        Assert.False(run.InputEnabled);
    }

    [Fact]
    public void The_last_bolt_gone_while_a_raising_is_pending_loses_instead_of_leaving_the_level_waiting()
    {
        using var run = Open(gold: 0);
        // First of three bolts; the second fells the goblin and the third is the miss below.
        run.Miss();
        KillGoblinThenNecromancer(run);
        Assert.True(run.InputEnabled);

        run.Miss();

        // No frames are stepped after the miss, so the lose panel must be open by the time Miss
        // returns.
        Assert.NotNull(run.Find<UI_LosePanel>());
        Assert.Null(run.Find<UI_WinPanel>());
        Assert.False(run.InputEnabled);
    }
}
