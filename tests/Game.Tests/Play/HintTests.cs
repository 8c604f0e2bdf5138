using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.Play;
using Game.Play.Hints;
using Game.UI;

namespace Game.Tests.Play;

public class LevelSolutionReaderTests
{
    [Fact]
    public void A_stored_solution_reads_as_its_shots()
    {
        var shots = LevelSolutionReader.Parse("""
            { "level": 3, "expectedStars": 3, "shots": [
              { "downFrame": 1, "aim": [-0.37400174, -4.703268], "upFrame": 3 },
              { "downFrame": 90, "aim": [2.5, 1], "upFrame": 95 } ] }
            """, out var problem);
        Assert.Equal("", problem);
        Assert.Equal([new HintShot(1, new Vector2(-0.37400174f, -4.703268f), 3), new HintShot(90, new Vector2(2.5f, 1f), 95)], shots);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"shots\": {}}")]
    [InlineData("{\"shots\": []}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [0], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [0, \"x\"], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 5, \"aim\": [0, 1], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [0, 1], \"upFrame\": 99999999}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": \"1\", \"aim\": [0, 1], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [1e39, 1], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [5000, 1], \"upFrame\": 2}]}")]
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [0, 1], \"upFrame\": 4}, {\"downFrame\": 3, \"aim\": [0, 1], \"upFrame\": 6}]}")]
    [InlineData("{\"shots\": [[[[[[[[[[[[[[[[[[[[]]]]]]]]]]]]]]]]]]]]}")]
    public void A_solution_out_of_shape_or_range_gives_no_hint(string json)
    {
        Assert.Null(LevelSolutionReader.Parse(json, out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void Every_level_of_the_game_has_a_solution_the_game_can_read()
    {
        var root = Playtest.PlaytestCommand.ContentRoot();
        foreach (var file in Directory.GetFiles(Path.Combine(root, "Levels"), "Level*.solution.json"))
            Assert.True(LevelSolutionReader.Parse(File.ReadAllText(file), out var problem) is { Count: > 0 }, file + ": " + problem);
    }
}

public class HintPurchaseTests
{
    [Fact]
    public void The_first_hint_of_each_world_is_free_and_later_ones_cost_gems_until_they_run_short()
    {
        var record = new PlayerData { gems = 7 };
        Assert.Equal(HintPayment.FreeFirstOfWorld, HintPurchase.Pay(record, 1));
        Assert.Equal(7, record.gems);
        Assert.Equal(HintPayment.Gems, HintPurchase.Pay(record, 1));
        Assert.Equal(7 - HintPurchase.HINT_PRICE, record.gems);
        // another world has a free one of its own
        Assert.Equal(HintPayment.FreeFirstOfWorld, HintPurchase.Pay(record, 2));
        Assert.Equal(HintPayment.Refused, HintPurchase.Pay(record, 1));
        Assert.Equal(7 - HintPurchase.HINT_PRICE, record.gems);
        Assert.Equal([1, 2], record.hintWorldsUsed);
    }

    [Fact]
    public void A_save_from_before_hints_loads_with_every_world_still_free()
    {
        var problems = new List<string>();
        var record = SaveRecordReader.Read<PlayerData>("{\"gems\": 3, \"money\": 10}", problems)!.Repair();
        Assert.Empty(record.hintWorldsUsed);
        Assert.True(HintPurchase.IsFree(record, 1));
        var back = SaveRecordReader.Read<PlayerData>(SaveJson.Serialize(record.hintWorldsUsed.Count == 0 ? AddWorld(record) : record), problems)!;
        Assert.Equal([4], back.hintWorldsUsed);
        Assert.Empty(problems);
    }

    private static PlayerData AddWorld(PlayerData record)
    {
        record.hintWorldsUsed.Add(4);
        return record;
    }
}

[Collection(GameStateCollection.Name)]
public class HintPlaybackTests
{
    [Fact]
    public void The_ghost_follows_the_solution_frame_for_frame_and_fires_nothing()
    {
        using var game = new GameHost();
        PlayFixtures.Camera();
        PlayFixtures.RegisterBullet(game.Engine);
        var wizard = PlayFixtures.Wizard(game.Engine);
        var aimer = wizard.GetComponentInChildren<InputAimer>()!;
        var fired = 0;
        GameActions.OnPlayerShoot.Register(_ => fired++);
        game.Step();
        // the hint plays under a panel that has stopped the game
        TimeManager.SetTimeScale(0f);
        var armRotation = wizard.armTransform!.Rotation;

        var shots = new[] { new HintShot(40, new Vector2(6f, 1.5f), 46), new HintShot(100, new Vector2(0.1f, 8f), 104) };
        var finished = 0;
        var playback = HintPlayback.Play(shots, wizard, () => finished++);
        // it starts its lead-in before the first shot
        Assert.Equal(40 - HintPlayback.LEAD_IN_FRAMES, playback.SolutionFrame);

        var origin = wizard.ArmOrigin;
        var wand = Vector2.Distance(wizard.armTransform.Position, wizard.shootPoint!.Position);
        var expectedLine = new Vector2[InputAimer.MaxReflections + 2];
        var frames = 0;
        while (playback.Playing && frames++ < 1000)
        {
            var f = playback.SolutionFrame;
            // each shot's line from a while before it fires until the next one's begins
            var aiming = f >= 100 - HintPlayback.AIM_LEAD_FRAMES ? 1 : f >= 40 - HintPlayback.AIM_LEAD_FRAMES ? 0 : -1;
            Assert.Equal(aiming >= 0, playback.LineVisible);
            if (aiming >= 0)
            {
                var dir = Vector2.Normalize(shots[aiming].Aim - origin);
                var n = aimer.BuildPathFrom(origin, dir, expectedLine);
                Assert.Equal(expectedLine.AsSpan(0, n).ToArray(), playback.LinePath.ToArray());
            }
            // in open sky the bolt flies straight from the wand at the bullet's speed, a frame of the solution a frame
            var flying = Array.FindLastIndex(shots, s => f >= s.UpFrame);
            if (flying >= 0 && f - shots[flying].UpFrame is var k and > 0 and < 12 && (flying + 1 >= shots.Length || f < shots[flying + 1].DownFrame - HintPlayback.AIM_LEAD_FRAMES))
            {
                var dir = Vector2.Normalize(shots[flying].Aim - origin);
                var expected = origin + dir * (wand + k * BulletBehaviour.bulletSpeed * HintPlayback.FRAME_SECONDS);
                Assert.True(playback.BoltVisible, "frame " + f);
                Assert.True(Vector2.Distance(expected, playback.BoltPosition) < 1e-3f, "frame " + f + ": " + playback.BoltPosition + " not " + expected);
            }
            game.Step();
        }

        Assert.False(playback.Playing);
        Assert.Equal(1, finished);
        Assert.Equal(0, fired);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.Equal(armRotation, wizard.armTransform.Rotation);
        Assert.Null(game.Engine.FindObject("HintPlayback"));
    }
}

[Collection(GameStateCollection.Name)]
public class HintPanelTests
{
    private static UI_LosePanel Lose(GameControllerFixture run)
    {
        run.Open();
        for (var i = 0; i < 3; i++)
            run.Miss();
        var panel = run.Find<UI_LosePanel>()!;
        run.Game.Host.RunSeconds(1f);
        return panel;
    }

    [Fact]
    public void Show_me_on_the_lose_panel_is_free_once_a_world_then_costs_gems_and_hides_the_panel_while_it_plays()
    {
        using var run = new GameControllerFixture((1, 1, 0));
        run.Record.gems = 6;
        var panel = Lose(run);
        var hint = panel.hintButton!;
        Assert.NotNull(hint);
        var enemies = Game.Enemies.EnemyController.ENEMIES_ALIVE;

        hint.GetComponent<Button>()!.Press();
        Assert.Equal(HintPayment.FreeFirstOfWorld, hint.LastPayment);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.NotNull(hint.Playing);
        run.Game.Host.RunUntil(() => panel.GameObject.ActiveSelf, maxFrames: 2000);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(6, run.Record.gems);
        Assert.Equal(enemies, Game.Enemies.EnemyController.ENEMIES_ALIVE);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.Equal(0f, run.Engine.Time.TimeScale);

        hint.GetComponent<Button>()!.Press();
        Assert.Equal(HintPayment.Gems, hint.LastPayment);
        Assert.Equal(6 - HintPurchase.HINT_PRICE, run.Record.gems);
        // the back button ends a hint early and brings the panel back
        BackManager.instance!.InvokeBackAction();
        Assert.True(panel.GameObject.ActiveSelf);

        hint.GetComponent<Button>()!.Press();
        Assert.Null(hint.Playing);
        Assert.True(panel.refusalMessage!.ActiveInHierarchy);
        Assert.Equal(6 - HintPurchase.HINT_PRICE, run.Record.gems);
    }
}
