/*
 * Checks that LevelSweep's verdict on a level document agrees with what really happens when a shot
 * is played. Levels are built in a LevelEditorModel and written to text, and that text goes either
 * to a sweep, which tries a number of directions, or to a SweepRoom, which plays one given shot
 * and returns its stars, 0 for a loss. A room has to report no error and become ready before Play
 * is called. Sweeps and rooms work in a scratch folder that the test deletes in its finally block.
 */
using System.Numerics;
using Game.Core;
using Game.Editor;
using Game.Play.Hints;

namespace Game.Tests.Editor;

[Collection(GameStateCollection.Name)]
public class LevelSweepTests
{
    /// <summary>
    /// Only makes up a path; the folder is not created here. The new GUID keeps runs apart, and the
    /// recursive delete in the callers throws if nothing has created the folder by then.
    /// </summary>
    private static string Scratch() => Path.Combine(Path.GetTempPath(), "rw-sweep-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void A_level_built_in_the_editor_is_proven_by_the_sweep_and_its_stored_solution_replays_to_a_win()
    {
        var model = new LevelEditorModel();
        model.Rename("OpenGround");
        model.Place("Goblin", new Vector2(3f, -7f));
        var document = LevelDocumentWriter.Write(model.Level);
        var scratch = Scratch();
        try
        {
            var progress = new List<int>();
            // With 36 directions the progress callback must report 1, 2, 3 up to 36, once each and
            // in order.
            var result = new LevelSweep(document, model.Level.GoldenBullets, scratch) { Directions = 36 }
                .Run(TimeSpan.FromMinutes(5), progress: (done, _, _) => progress.Add(done));

            Assert.Null(result.Error);
            Assert.True(result.Proven);
            // Neither end of the range is 0 or 1: an open level must let some random shots win and
            // some miss.
            Assert.InRange(result.RandomWinRate, 0.01, 0.9);
            Assert.Equal(Enumerable.Range(1, 36), progress);
            Assert.Equal(3, result.Stars);

            // what is stored is what the hint and the replay read
            var shots = LevelSolutionReader.Parse(LevelSweep.SolutionJson(result.Winning!.Value, result.Stars), out var problem);
            Assert.Equal("", problem);
            using var room = new SweepRoom(document, model.Level.GoldenBullets, scratch, out var error);
            Assert.Null(error);
            Assert.True(room.WaitUntilReady());
            Assert.Equal(3, room.Play(Assert.Single(shots!)));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void A_goblin_sealed_in_stone_leaves_the_level_unproven_and_a_spent_budget_stops_the_sweep()
    {
        var model = new LevelEditorModel();
        model.Place("Goblin", new Vector2(3f, -7f));
        model.PlaceWall([new(1.5f, -7f), new(4.5f, -7f), new(4.5f, -4f), new(1.5f, -4f), new(1.5f, -4.5f), new(4f, -4.5f), new(4f, -6.9f), new(2f, -6.9f), new(2f, -4.5f), new(1.5f, -4.5f)]);
        // the outline above is not simple (it doubles back on an edge), so the box is built as two walls
        Assert.Null(model.Level.Pieces.FirstOrDefault(p => p.Name == "Wall2"));
        // Two posts span x 1.5 to 2 and 4 to 4.5, from y -7 to -4, and the third wall lies across
        // them as a lid up to y -3.5. The goblin at (3, -7) stands in the gap between the posts.
        model.PlaceWall([new(1.5f, -7f), new(2f, -7f), new(2f, -4f), new(1.5f, -4f)]);
        model.PlaceWall([new(4f, -7f), new(4.5f, -7f), new(4.5f, -4f), new(4f, -4f)]);
        model.PlaceWall([new(1.5f, -4f), new(4.5f, -4f), new(4.5f, -3.5f), new(1.5f, -3.5f)]);
        var document = LevelDocumentWriter.Write(model.Level);
        var scratch = Scratch();
        try
        {
            var result = new LevelSweep(document, 1, scratch) { Directions = 12 }.Run(TimeSpan.FromMinutes(5));
            Assert.False(result.Proven);
            Assert.Equal(0, result.RandomWinRate);
            Assert.Equal(12, result.Trials);

            // The callback answers true from the first time it is asked, so the sweep stops before
            // any trial, well within its five minutes.
            var cancelled = new LevelSweep(document, 1, scratch) { Directions = 12 }.Run(TimeSpan.FromMinutes(5), cancelled: () => true);
            Assert.True(cancelled.Stopped);
            Assert.Equal(0, cancelled.Trials);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    [Fact]
    public void A_hostage_struck_by_the_shot_or_in_the_step_of_the_win_loses_the_trial()
    {
        var model = new LevelEditorModel();
        model.Place("Goblin", new Vector2(3f, -7f));
        // Written before the hostage is added to the same model, so the two documents differ by
        // that one piece.
        var clear = LevelDocumentWriter.Write(model.Level);
        model.Place("Hostage", new Vector2(0f, -7f));
        var guarded = LevelDocumentWriter.Write(model.Level);
        var scratch = Scratch();
        try
        {
            // Plays the same shot in a new room each time. With the flag set, the hostage's death
            // is raised from inside the goblin's death event, so the room hears of both within one
            // step and must still count a loss.
            int Shoot(string document, bool hostageFallsWithTheGoblin)
            {
                using var room = new SweepRoom(document, 1, scratch, out var error);
                Assert.Null(error);
                Assert.True(room.WaitUntilReady());
                // one blast felling both: the hostage's death comes in the very step the goblin falls
                Action both = () => GameActions.OnHostageDie.Rise();
                if (hostageFallsWithTheGoblin)
                    GameActions.OnEnemyDie.Register(both);
                return room.Play(new HintShot(1, new Vector2(3f, -6.2f), 3));
            }
            Assert.True(Shoot(clear, false) > 0);
            Assert.Equal(0, Shoot(clear, true));
            Assert.Equal(0, Shoot(guarded, false));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }
}
