using Playtest;

namespace Game.Tests.Levels;

/// <summary>
/// The solver's trials played in worker processes are the trials played one after another in
/// this process, and the winning-band search finds the edges of a band it is shown.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelSolverTests
{
    [Fact]
    public void Trials_in_worker_processes_equal_the_sequential_ones()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-solver-" + Guid.NewGuid().ToString("N"));
        try
        {
            // 24 directions round the wizard of level 2: some win, some lose, some fell nothing
            var sequential = new LevelSolver(2, Path.Combine(folder, "one")) { Directions = 24, Jobs = 1 }.Sweep();
            var parallel = new LevelSolver(2, Path.Combine(folder, "many")) { Directions = 24, Jobs = 3 }.Sweep();

            Assert.Equal(24, sequential.Length);
            Assert.Contains(sequential, t => t.Won);
            Assert.Contains(sequential, t => !t.Won);
            Assert.Equal(sequential.Select(Summary), parallel.Select(Summary));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_worker_answers_each_request_line_with_the_trial_it_played()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-worker-" + Guid.NewGuid().ToString("N"));
        try
        {
            var solution = SolutionFile.Load(PlaytestCommand.ContentRoot(), 1)!;
            var input = new StringReader(TrialPool.FormatShots(solution.Shots) + "\n" + TrialPool.FormatShots([]) + "\n");
            var output = new StringWriter();

            Assert.Equal(0, TrialPool.Serve(1, folder, [], input, output));

            var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(2, lines.Length);
            Assert.True(TrialPool.ParseTrial(solution.Shots, lines[0]).Won);
            Assert.False(TrialPool.ParseTrial([], lines[1]).Won);
            Assert.Equal(solution.Shots, TrialPool.ParseShots(TrialPool.FormatShots(solution.Shots)));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_blast_that_fells_the_hostage_with_the_last_goblin_is_no_win()
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-hostage-" + Guid.NewGuid().ToString("N"));
        try
        {
            // level 58: a bolt over the villager into the near crate; its blast takes him and the
            // goblin in the keep in the same frame, so the enemies are cleared and the level is lost
            var shot = new Shot(1, new System.Numerics.Vector2(1.9f, -3.55f), 3);
            var trial = new LevelSolver(58, folder) { Jobs = 1 }.Play([shot]);
            var replay = LevelRunner.Run(new LevelSolution(58, 3, [shot]), Path.Combine(folder, "replay"));

            Assert.Equal(1, trial.Kills);
            Assert.False(trial.Won);
            Assert.Equal(RunResult.Lose, replay.Result);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(-3.1f, 7.6f)]      // off centre: the margin is the nearer edge
    [InlineData(-0.05f, 0.07f)]    // narrower than one coarse step
    [InlineData(-12.34f, 0.3f)]
    public void The_band_search_finds_both_edges(float low, float high)
    {
        var asked = 0;
        var band = WinningBand.Measure(offsets =>
        {
            asked += offsets.Count;
            return offsets.Select(o => o >= low && o <= high).ToArray();
        });

        // the refined edges are within the last halving of a coarse step
        float tolerance = WinningBand.Step / (1 << WinningBand.Refinements);
        Assert.InRange(band.Low, low - tolerance, low + tolerance);
        Assert.InRange(band.High, high - tolerance, high + tolerance);
        Assert.Equal(MathF.Min(-low, high), band.Margin, tolerance * 2);
        Assert.Equal(high - low, band.Width, tolerance * 2);
        Assert.True(asked < 2 * WinningBand.Reach / WinningBand.Step + 2 * WinningBand.Refinements + 1);
    }

    [Fact]
    public void A_band_is_taken_round_the_shot_not_the_widest_elsewhere()
    {
        // wins round 0 and, separately and wider, from 5 to 20
        var band = WinningBand.Measure(offsets => offsets.Select(o => MathF.Abs(o) <= 1f || (o >= 5f && o <= 20f)).ToArray());

        Assert.InRange(band.Low, -1.01f, -0.99f);
        Assert.InRange(band.High, 0.99f, 1.01f);
    }

    [Fact]
    public void A_band_that_reaches_the_search_limit_stops_there()
    {
        var band = WinningBand.Measure(offsets => offsets.Select(o => o > -2f).ToArray());

        Assert.Equal(WinningBand.Reach, band.High);
        Assert.Equal(2f, band.Margin, 0.01f);
    }

    private static (bool, int, int, int) Summary(Trial t) => (t.Won, t.Stars, t.Kills, t.BulletGoneFrame);
}
