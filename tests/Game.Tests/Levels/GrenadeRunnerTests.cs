using System.Numerics;
using Game.Levels;
using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// The level runner's grenade path: a throw is pressed at the anchor below the thrower, drawn out
/// along its drag and released, so a stored throw replays in the real level scene; and throws are
/// written and read back, in the solution file and in the trial workers' lines, without loss.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class GrenadeRunnerTests
{
    private const string Fixture = "Levels/Test/GrenadeGoblin";

    [Theory]
    [InlineData(3.6f, 3.2f, RunResult.Win)]     // lobbed into the dip: it rolls to the goblin
    [InlineData(0f, 4f, RunResult.Timeout)]     // straight up: it falls back on the wizard's side
    public void A_stored_throw_replays_in_the_level_scene(float dx, float dy, string expected)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-grenade-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = new LevelSession(new LevelData(900, 1, 99, 1), Fixture, folder);
            var solution = new LevelSolution(900, 3, [Shot.Throw(1, new Vector2(dx, dy), 13)]);

            var result = LevelRunner.Run(session, solution);

            Assert.Equal(expected, result.Result);
            Assert.Equal(1, result.Shots);
            if (expected == RunResult.Win)
                Assert.Equal(3, result.Stars);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Levels_past_a_gap_in_the_numbering_replay_their_solutions()
    {
        // the catalogue ends at the first missing number, so the shipped-level replay does not
        // reach a level built before the ones ahead of it; the runner plays it from its own section
        var root = PlaytestCommand.ContentRoot();
        var listed = LevelRunner.Levels().Select(l => l.absoluteLevelId).ToHashSet();
        var sections = System.Text.RegularExpressions.Regex.Matches(File.ReadAllText(Path.Combine(root, "LevelsData.ini")), @"^\[Level_(\d+)\]", System.Text.RegularExpressions.RegexOptions.Multiline)
            .Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture))
            .Where(n => !listed.Contains(n))
            .ToList();
        foreach (var level in sections)
        {
            var solution = SolutionFile.Load(root, level);
            Assert.True(solution is not null, "level " + level + " has no solution");
            var folder = Path.Combine(Path.GetTempPath(), "rw-gap-" + Guid.NewGuid().ToString("N"));
            try
            {
                var result = LevelRunner.Run(solution, folder);
                Assert.True(result.Passed, "level " + level + ": " + PlaytestCommand.ToJson(result));
            }
            finally
            {
                Directory.Delete(folder, recursive: true);
            }
        }
    }

    [Fact]
    public void The_throw_is_anchored_below_the_thrower_and_thrown_along_the_drag()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-grenade-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = new LevelSession(new LevelData(900, 1, 99, 1), Fixture, folder);
            Assert.True(session.WaitUntilReady());
            var player = session.Engine.FindObject("Player")!.Transform.Position;
            Assert.Equal(player - new Vector2(0f, 1.2f), session.ThrowAnchor);

            session.Fire(Shot.Throw(1, new Vector2(2f, 3f), 13));
            session.Step();

            // the potion is in the air, counted with the bolts, and heading the drag's way
            Assert.Equal(1, session.BulletsInFlight);
            var grenade = session.Engine.FindFirst<Game.Play.GrenadeBehaviour>()!;
            var v = grenade.PhysicalBody!.Velocity;
            Assert.True(v.X > 0f && v.Y > 0f, "velocity " + v);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_first_grenade_level_opens_with_the_grenade_tutorial()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-grenade-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var session = new LevelSession(43, folder);
            string? shown = null;
            while (session.ReadyFrame < 0 && session.Frame < LevelSession.ReadyLimitFrames)
            {
                session.Step();
                shown ??= session.Engine.FindFirst<Game.UI.TutorialController>()?.GameObject.Name;
            }

            Assert.Equal("Tutorial_5", shown);
            Assert.NotNull(session.ThrowAnchor);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_throw_sweep_is_the_same_in_worker_processes()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-grenade-" + Guid.NewGuid().ToString("N"));
        try
        {
            // four directions (every 90 degrees) times every strength of level 43's wizard
            var sequential = new LevelSolver(43, Path.Combine(folder, "one")) { Directions = 4 * LevelSolver.ThrowStrengths, Jobs = 1 }.Sweep();
            var parallel = new LevelSolver(43, Path.Combine(folder, "many")) { Directions = 4 * LevelSolver.ThrowStrengths, Jobs = 3 }.Sweep();

            Assert.Equal(4 * LevelSolver.ThrowStrengths, sequential.Length);
            Assert.All(sequential, t => Assert.True(t.Shots.Single().Thrown));
            // no drag is longer than the game takes, and every one ends on the screen
            Assert.All(sequential, t => Assert.InRange(t.Shots[0].Drag.Length(), LevelSolver.MinDrag - 1e-4f, LevelSolver.MaxDrag + 1e-4f));
            Assert.Equal(sequential.Select(Summary), parallel.Select(Summary));
            Assert.Equal(sequential.Select(t => t.Shots[0]), parallel.Select(t => t.Shots[0]));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (bool, int, int, int) Summary(Trial t) => (t.Won, t.Stars, t.Kills, t.BulletGoneFrame);

    [Fact]
    public void Throws_read_back_to_the_same_throws()
    {
        var solution = new LevelSolution(43, 3,
        [
            Shot.Throw(1, new Vector2(3.212028f, 4.5872517f), 13),
            Shot.Throw(215, new Vector2(-MathF.PI, MathF.E), 227),
        ]);

        var text = SolutionFile.Format(solution);
        var read = SolutionFile.Parse(text, "memory");

        // the file says what the finger does: throws with their drags, no bolt aim points
        Assert.Contains("\"throws\"", text);
        Assert.Contains("\"drag\": [3.212028, 4.5872517]", text);
        Assert.DoesNotContain("\"aim\"", text);
        Assert.Equal(solution.Shots, read.Shots);
        Assert.All(read.Shots, s => Assert.True(s.Thrown));
        Assert.Equal(solution.Shots, TrialPool.ParseShots(TrialPool.FormatShots(solution.Shots)));
    }

    [Fact]
    public void A_bolt_solution_keeps_its_format()
    {
        var bolts = new LevelSolution(6, 3, [new Shot(1, new Vector2(-6.55f, -3.745605f), 3)]);

        var text = SolutionFile.Format(bolts);

        Assert.Equal("{\n  \"level\": 6,\n  \"expectedStars\": 3,\n  \"shots\": [\n    { \"downFrame\": 1, \"aim\": [-6.55, -3.745605], \"upFrame\": 3 }\n  ]\n}\n", text);
        Assert.False(SolutionFile.Parse(text, "memory").Shots[0].Thrown);
        Assert.Equal(bolts.Shots, TrialPool.ParseShots(TrialPool.FormatShots(bolts.Shots)));
    }

    [Theory]
    [InlineData("{\"level\": 1, \"expectedStars\": 3}")]
    [InlineData("{\"level\": 1, \"expectedStars\": 3, \"throws\": [{\"downFrame\": 1, \"upFrame\": 3}]}")]
    public void A_solution_without_its_shots_or_drags_is_refused(string json) =>
        Assert.Throws<InvalidDataException>(() => SolutionFile.Parse(json, "memory"));

    [Fact]
    public void A_solution_mixing_bolts_and_throws_is_not_written() =>
        Assert.Throws<ArgumentException>(() => SolutionFile.Format(new LevelSolution(1, 3,
            [new Shot(1, Vector2.One, 3), Shot.Throw(100, Vector2.One, 112)])));
}
