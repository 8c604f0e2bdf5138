/*
 * Follows a hint from its stored form to the screen: a solution is parsed into shots or throws,
 * paid for from the player's record, then played as a ghost while the game's time stands still.
 * The playback tests read the ghost's state on each frame and hold it against the game's own
 * aiming, bolt speed and thrown potion. They also check that the ghost leaves no trace, with
 * nothing fired, the arm unmoved and its object gone. The panel tests join these parts behind the
 * hint button of the lose and pause panels. Classes that touch the static game state share one
 * xunit collection so that they do not run in parallel.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Core;
using Game.Persistence;
using Game.Play;
using Game.Play.Hints;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>
/// The reader reports in two ways at once, and callers may rely on either: a good solution gives a
/// list and an empty problem, a bad one gives null and a problem that says why.
/// </summary>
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

    [Fact]
    public void A_grenade_levels_solution_reads_as_its_throws()
    {
        var throws = LevelSolutionReader.Parse("""
            { "level": 48, "expectedStars": 3, "throws": [
              { "downFrame": 1, "drag": [1.6, 0], "upFrame": 13 },
              { "downFrame": 215, "drag": [4.870091, 6.346827], "upFrame": 227 } ] }
            """, out var problem);
        Assert.Equal("", problem);
        // a drag of the full length, as stored, rounds a hair past it and still reads
        Assert.Equal([HintShot.Throw(1, new Vector2(1.6f, 0f), 13), HintShot.Throw(215, new Vector2(4.870091f, 6.346827f), 227)], throws);
        // Throws and aimed shots share the HintShot type, and Thrown tells them apart: the vector
        // is then a drag and not a point to aim at.
        Assert.All(throws!, t => Assert.True(t.Thrown));
    }

    /// <summary>
    /// Some rows are well-formed JSON and fail only on meaning. 1e39 is too large for a float, and
    /// a second shot pressed at frame 3 overlaps a first one released at frame 4. A drag of (6, 6)
    /// keeps each part below 8 but is about 8.49 long, so it is the length that must be checked.
    /// </summary>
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
    // throws: both lists, neither, a drag longer than a finger can draw or not a drag, frames out of order
    [InlineData("{\"shots\": [{\"downFrame\": 1, \"aim\": [0, 1], \"upFrame\": 2}], \"throws\": [{\"downFrame\": 1, \"drag\": [0, 1], \"upFrame\": 2}]}")]
    [InlineData("{\"level\": 43, \"expectedStars\": 3}")]
    [InlineData("{\"throws\": []}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"drag\": [6, 6], \"upFrame\": 13}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"drag\": [0, 8.01], \"upFrame\": 13}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"drag\": [1e39, 0], \"upFrame\": 13}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"drag\": [1], \"upFrame\": 13}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"aim\": [1, 1], \"upFrame\": 13}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 13, \"drag\": [1, 1], \"upFrame\": 1}]}")]
    [InlineData("{\"throws\": [{\"downFrame\": 1, \"drag\": [1, 1], \"upFrame\": 13}, {\"downFrame\": 10, \"drag\": [1, 1], \"upFrame\": 20}]}")]
    public void A_solution_out_of_shape_or_range_gives_no_hint(string json)
    {
        Assert.Null(LevelSolutionReader.Parse(json, out var problem));
        Assert.NotEqual("", problem);
    }

    [Fact]
    public void Every_level_of_the_game_has_a_solution_the_game_can_read()
    {
        // Reads the solutions that ship with the game, so a level edited into a shape the parser
        // refuses fails here, with its file name and the reason.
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
        // Seven gems must pay for one hint but not for two, as the refusal below depends on it. A
        // price below 4 or above 7 would need another starting sum.
        var record = new PlayerData { gems = 7 };
        Assert.Equal(HintPayment.FreeFirstOfWorld, HintPurchase.Pay(record, 1));
        Assert.Equal(7, record.gems);
        Assert.Equal(HintPayment.Gems, HintPurchase.Pay(record, 1));
        Assert.Equal(7 - HintPurchase.HINT_PRICE, record.gems);
        // another world has a free one of its own
        Assert.Equal(HintPayment.FreeFirstOfWorld, HintPurchase.Pay(record, 2));
        // World 1 has used its free hint and the gems left are fewer than the price. A refusal
        // must take nothing, so the sum stays as it was.
        Assert.Equal(HintPayment.Refused, HintPurchase.Pay(record, 1));
        Assert.Equal(7 - HintPurchase.HINT_PRICE, record.gems);
        // A world is noted once, by its free hint. The paid and the refused hints add no second
        // entry.
        Assert.Equal([1, 2], record.hintWorldsUsed);
    }

    [Fact]
    public void A_save_from_before_hints_loads_with_every_world_still_free()
    {
        var problems = new List<string>();
        // The old save has no hintWorldsUsed at all, and the record must still come out with an
        // empty list and not null, since IsFree and the purchase read it.
        var record = SaveRecordReader.Read<PlayerData>("{\"gems\": 3, \"money\": 10}", problems)!.Repair();
        Assert.Empty(record.hintWorldsUsed);
        Assert.True(HintPurchase.IsFree(record, 1));
        // The list was just found empty, so world 4 is added before the record is written. Reading
        // it back shows that the new field survives a full round trip.
        var back = SaveRecordReader.Read<PlayerData>(SaveJson.Serialize(record.hintWorldsUsed.Count == 0 ? AddWorld(record) : record), problems)!;
        Assert.Equal([4], back.hintWorldsUsed);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Changes the record it is given and returns that same one, so that it can be used within an
    /// expression.
    /// </summary>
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
        // Kept so that the end of the test can show that the ghost never left the real wizard's
        // arm turned.
        var armRotation = wizard.armTransform!.Rotation;

        // The shots lie far enough apart for the first bolt to be seen flying before the second
        // shot's line appears.
        var shots = new[] { new HintShot(40, new Vector2(6f, 1.5f), 46), new HintShot(100, new Vector2(0.1f, 8f), 104) };
        var finished = 0;
        var playback = HintPlayback.Play(shots, wizard, () => finished++);
        // it starts its lead-in before the first shot
        Assert.Equal(40 - HintPlayback.LEAD_IN_FRAMES, playback.SolutionFrame);

        var origin = wizard.ArmOrigin;
        // The bolt starts at the wand's tip and not at the arm's origin, so this distance is added
        // to each expected position below.
        var wand = Vector2.Distance(wizard.armTransform.Position, wizard.shootPoint!.Position);
        // Room for the start, one point for each reflection, and the end.
        var expectedLine = new Vector2[InputAimer.MaxReflections + 2];
        var frames = 0;
        // The cap on frames makes a ghost that never finishes fail the check after the loop
        // instead of hanging the run.
        while (playback.Playing && frames++ < 1000)
        {
            var f = playback.SolutionFrame;
            // each shot's line from a while before it fires until the next one's begins
            var aiming = f >= 100 - HintPlayback.AIM_LEAD_FRAMES ? 1 : f >= 40 - HintPlayback.AIM_LEAD_FRAMES ? 0 : -1;
            Assert.Equal(aiming >= 0, playback.LineVisible);
            if (aiming >= 0)
            {
                var dir = Vector2.Normalize(shots[aiming].Aim - origin);
                // The expected line comes from the wizard's own aimer, so the hint must show
                // exactly what a player aiming there would see, point for point.
                var n = aimer.BuildPathFrom(origin, dir, expectedLine);
                Assert.Equal(expectedLine.AsSpan(0, n).ToArray(), playback.LinePath.ToArray());
            }
            // in open sky the bolt flies straight from the wand at the bullet's speed, a frame of the solution a frame
            var flying = Array.FindLastIndex(shots, s => f >= s.UpFrame);
            // Here k is the number of frames since the last release: with a release at 46, frame
            // 51 gives 5. The bolt is checked for only the first 11 frames of its flight, and not
            // once the next shot's line has begun.
            if (flying >= 0 && f - shots[flying].UpFrame is var k and > 0 and < 12 && (flying + 1 >= shots.Length || f < shots[flying + 1].DownFrame - HintPlayback.AIM_LEAD_FRAMES))
            {
                var dir = Vector2.Normalize(shots[flying].Aim - origin);
                var expected = origin + dir * (wand + k * BulletBehaviour.bulletSpeed * HintPlayback.FRAME_SECONDS);
                Assert.True(playback.BoltVisible, "frame " + f);
                Assert.True(Vector2.Distance(expected, playback.BoltPosition) < 1e-3f, "frame " + f + ": " + playback.BoltPosition + " not " + expected);
            }
            // Time scale is 0 here, so the ghost has to advance by frames and not by game time.
            game.Step();
        }

        Assert.False(playback.Playing);
        Assert.Equal(1, finished);
        Assert.Equal(0, fired);
        Assert.Equal(0, BulletBehaviour.BULLETS_EXISTS);
        Assert.Equal(armRotation, wizard.armTransform.Rotation);
        // The playback's object is looked up by name, to show that it removed itself when it
        // ended.
        Assert.Null(game.Engine.FindObject("HintPlayback"));
    }
}

[Collection(GameStateCollection.Name)]
public class HintPanelTests
{
    /// <summary>
    /// Misses three times to lose the level, then runs a second so that the lose panel has time to
    /// come up before its button is used.
    /// </summary>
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
        // Six gems cover the three presses below: the first is free, the second is paid, and the
        // third finds too little left.
        run.Record.gems = 6;
        var panel = Lose(run);
        var hint = panel.hintButton!;
        Assert.NotNull(hint);
        var enemies = Game.Enemies.EnemyController.ENEMIES_ALIVE;

        hint.GetComponent<Button>()!.Press();
        Assert.Equal(HintPayment.FreeFirstOfWorld, hint.LastPayment);
        Assert.False(panel.GameObject.ActiveSelf);
        Assert.NotNull(hint.Playing);
        // The panel coming back is the sign that the hint has ended. Time must still be stopped
        // then, as the level stays lost behind it.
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
        // A refused press starts no ghost, so the panel stays up to show its message and the gems
        // are untouched.
        Assert.Null(hint.Playing);
        Assert.True(panel.refusalMessage!.ActiveInHierarchy);
        Assert.Equal(6 - HintPurchase.HINT_PRICE, run.Record.gems);
    }

    [Fact]
    public void Show_me_on_a_grenade_level_plays_its_throw_as_a_ghost_and_throws_nothing()
    {
        // level 43's stored throw, played over a small grenade level
        var levels = Enumerable.Range(1, 43).Select(i => i < 43 ? (1, i, 0) : (4, 7, 0)).ToArray();
        // The list is padded to 43 entries so that the chosen level really is number 43, the
        // number under which its solution is stored. Entries 1 to 42 are fillers from world 1, and
        // the last is level 7 of world 4.
        using var run = new GameControllerFixture("Levels/Test/GrenadeGoblin", levels);
        Game.Tests.UI.HudPanelsKit.ChooseLevel(43, 4, 7);
        run.Open();
        run.Game.Host.PressKey(Engine.Input.Key.Escape);
        run.Game.Host.RunSeconds(0.4f);
        var panel = run.Find<UI_PausePanel>()!;
        var hint = panel.hintButton!;
        Assert.NotNull(hint);
        var thrown = 0;
        // Held in a variable so that the very same delegate can be unregistered at the end.
        Action<GameObject> count = _ => thrown++;
        GameActions.OnPlayerShoot.Register(count);

        hint.GetComponent<Button>()!.Press();
        // The kind of solution picks the kind of ghost: stored throws must give a
        // HintThrowPlayback.
        var ghost = Assert.IsType<HintThrowPlayback>(hint.Playing);
        Assert.False(panel.GameObject.ActiveSelf);
        var sawPotion = false;
        run.Game.Host.RunUntil(() =>
        {
            // The potion shows for only part of the hint, so each frame is sampled and one
            // sighting is enough.
            sawPotion |= ghost.PotionVisible;
            return panel.GameObject.ActiveSelf;
        }, maxFrames: 2000);

        Assert.True(sawPotion);
        Assert.True(panel.GameObject.ActiveSelf);
        Assert.Equal(0, thrown);
        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
        Assert.Equal(1, Game.Enemies.EnemyController.ENEMIES_ALIVE);
        Assert.Equal(0f, run.Engine.Time.TimeScale);
        GameActions.OnPlayerShoot.Unregister(count);
    }
}

[Collection(GameStateCollection.Name)]
public class HintThrowPlaybackTests
{
    /// <summary>
    /// Sets a grenade wizard far from anything he could hit. The host is handed over still open, so
    /// each caller must dispose of it.
    /// </summary>
    private static (GameHost Game, CharacterWithGrenadeController Thrower) OpenSky()
    {
        var game = new GameHost();
        Game.Tests.Props.PropScene.Camera();
        var wizard = Game.Tests.Props.PropScene.Place(game, "Characters/WizardGrenadier", new Vector2(-15f, -15f));
        game.Step();
        // the hint plays under a panel that has stopped the game
        TimeManager.SetTimeScale(0f);
        return (game, wizard.GetComponent<CharacterWithGrenadeController>()!);
    }

    /// <summary>Runs the ghost to its end; the potion's place on each frame from the release on.</summary>
    private static List<Vector2> Run(GameHost game, HintThrowPlayback playback, int upFrame, out List<Vector2> dots)
    {
        var flight = new List<Vector2>();
        dots = [];
        var frames = 0;
        while (playback.Playing && frames++ < 1000)
        {
            // State is read before the step, so the first sample is the ghost as it starts and
            // each later one belongs to a single solution frame.
            var f = playback.SolutionFrame;
            Assert.Equal(f >= upFrame, playback.PotionVisible);
            if (f < 1 - HintPlayback.AIM_LEAD_FRAMES)
                Assert.False(playback.DotsVisible, "frame " + f);
            if (playback.PotionVisible)
            {
                // the dots stay up while the potion flies
                Assert.True(playback.DotsVisible, "frame " + f);
                flight.Add(playback.PotionPosition);
            }
            // Taken once, on the first frame that shows dots, and copied so that later frames
            // cannot change it.
            if (dots.Count == 0 && playback.DotsVisible)
                dots = playback.DotPositions.ToList();
            game.Step();
        }
        Assert.False(playback.Playing);
        return flight;
    }

    [Fact]
    public void The_ghost_potion_flies_the_dotted_path_a_thrown_potion_flies_and_nothing_is_thrown()
    {
        var (game, thrower) = OpenSky();
        using var host = game;
        var thrown = 0;
        Action<GameObject> count = _ => thrown++;
        GameActions.OnPlayerShoot.Register(count);
        var arm = thrower.armTransform!.Rotation;
        var trajectory = thrower.GetComponent<ThrowTrajectory>()!;
        // a drag past the finger's reach throws as hard as the reach
        var drag = new Vector2(6f, 7f);
        var finished = 0;
        var playback = HintThrowPlayback.Play([HintShot.Throw(1, drag, 13)], thrower, () => finished++);

        var flight = Run(game, playback, 13, out var dots);

        Assert.Equal(1, finished);
        Assert.Equal(0, thrown);
        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
        Assert.Equal(arm, thrower.armTransform.Rotation);
        Assert.False(trajectory.pointsParent!.ActiveSelf);
        Assert.Null(game.Engine.FindObject("HintPlayback"));
        // in open sky it is followed for a whole fuse
        Assert.Equal(HintThrowPlayback.MAX_FLIGHT_FRAMES + 1, flight.Count);

        // the same drag for real: the game's own dots, and a potion that goes where the ghost went
        TimeManager.SetTimeScale(1f);
        // OnAimBegin and OnAimEnd are called directly, past the input controller that would
        // shorten the drag, so the test has to clamp it first.
        var real = GrenadeThrowingInputController.Clamp(drag);
        thrower.OnAimBegin(real);
        // Compared exactly, without a margin: the ghost's dots must be the very ones the game
        // draws.
        Assert.Equal(trajectory.points.Select(p => p.Transform.Position), dots);
        thrower.OnAimEnd(real);
        var potion = game.Engine.FindFirst<GrenadeBehaviour>()!;
        Assert.Equal(1, thrown);
        // the potion moves on physics steps, which need not fall on the frames they fell on in the ghost:
        // step for step it is where the ghost showed it
        var start = game.Engine.Time.PhysicsStepCount;
        for (var frame = 0; frame < 60; frame++)
        {
            var steps = (int)(game.Engine.Time.PhysicsStepCount - start);
            // Finds the first ghost frame that has taken as many physics steps as the real potion.
            // First throws if no frame has that count, so a ghost that skipped a step would fail
            // here too.
            var k = Enumerable.Range(0, flight.Count).First(k => HintThrowPlayback.StepsAfter(k) == steps);
            Assert.True(Vector2.Distance(flight[k], potion.Transform.Position) < 1e-3f, "step " + steps + ": " + flight[k] + " not " + potion.Transform.Position);
            game.Step();
        }
        // Guards the loop above: had hardly any physics steps run, the potion would have barely
        // moved and the comparison would prove little.
        Assert.True(game.Engine.Time.PhysicsStepCount - start > 40);
        GameActions.OnPlayerShoot.Unregister(count);
    }

    [Fact]
    public void The_ghost_potion_comes_down_on_the_first_thing_in_its_way_and_rests_there()
    {
        var (game, thrower) = OpenSky();
        using var host = game;
        // a wall across the throw, thinner than a frame's flight
        PlayFixtures.Wall(new Vector2(-11f, -10f), new Vector2(0.1f, 20f));
        // A flight tested only at its position on each frame could jump over this wall, so the
        // ghost has to look along the path between frames.
        var playback = HintThrowPlayback.Play([HintShot.Throw(1, new Vector2(6f, 5f), 13)], thrower);

        var flight = Run(game, playback, 13, out _);

        Assert.True(flight.Count < HintThrowPlayback.MAX_FLIGHT_FRAMES);
        // The wall is 0.1 wide around x = -11, so its near face is at -11.05, and the potion's
        // centre must stop one radius short of that. The next check demands that it gets within
        // 0.01 of this limit, so stopping early fails as well.
        Assert.All(flight, p => Assert.True(p.X <= -11.05f - HintThrowPlayback.POTION_RADIUS + 1e-3f, p.ToString()));
        Assert.True(flight[^1].X > -11.05f - HintThrowPlayback.POTION_RADIUS - 0.01f, flight[^1].ToString());
        // it rests where it landed before the ghost ends
        Assert.Equal(HintPlayback.END_HOLD_FRAMES + 1, flight.Count(p => p == flight[^1]));
        Assert.Equal(0, GrenadeBehaviour.GRENADES_EXISTS);
    }
}
