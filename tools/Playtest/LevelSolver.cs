using System.Numerics;
using Game.Levels;

namespace Playtest;

/// <summary>
/// Searches a level for a winning run with the most stars. Single shots first: a sweep of
/// <see cref="SweepShots"/> aim directions evenly round the wizard (which also gives
/// <see cref="RandomWinRate"/>), the widest winning window refined and its middle taken. When no
/// single shot wins, the first shots that felled the most enemies are each followed by a sweep of
/// second shots, fired once the first bullet is gone. Every trial is a fresh replay, so what the solver finds replays.
/// In a grenade level the same search runs over throws: the sweep is a grid of drag directions
/// evenly round the throw's anchor times <see cref="ThrowStrengths"/> drag lengths up to the
/// longest drag the game takes, the widest run of winning directions at one strength is refined and
/// its middle taken, and the found throw is centred in direction and then in strength.
/// </summary>
public sealed class LevelSolver
{
    public const int SweepShots = 720;

    /// <summary>Frames after the previous bullet is gone before the next press.</summary>
    public const int FollowUpDelay = 20;

    /// <summary>Frames a shot is held between press and release.</summary>
    public const int HoldFrames = 2;

    /// <summary>Frames without any enemy falling or any loose body moving fast, once no bullet flies, after which a trial stops.</summary>
    public const int QuietFrames = 150;

    public const int TrialLimitFrames = 60 * 25;

    /// <summary>Drag lengths of a throw sweep, evenly up to the longest drag the game takes.</summary>
    public const int ThrowStrengths = 10;

    /// <summary>Frames a throw's drag is drawn out over, press to release.</summary>
    public const int ThrowHoldFrames = 12;

    /// <summary>The longest drag the game takes; a longer one throws as hard.</summary>
    public const float MaxDrag = Game.Play.GrenadeThrowingInputController.inputSize;

    /// <summary>The shortest drag tried, so that a throw always leaves the wizard's hand.</summary>
    public const float MinDrag = 0.3f;

    /// <summary>Coarse step and reach of a throw's strength band, in drag units.</summary>
    public const float StrengthStep = 0.1f;
    public const float StrengthReach = 3f;
    /// <summary>A loose body faster than this (units per second) keeps a trial going.</summary>
    public const float MovingSpeed = 1f;

    private const int PromisingFirstShots = 6;
    private const int CentringRounds = 3;
    private const int SecondShotSweep = 360;

    private readonly int _level;
    private readonly string _dataFolder;
    private readonly Action<string>? _progress;
    private Vector2 _shoulder;
    private Vector2 _viewHalf;
    private Vector2? _anchor;

    public LevelSolver(int level, string dataFolder, Action<string>? progress = null)
    {
        _level = level;
        _dataFolder = dataFolder;
        _progress = progress;
    }

    /// <summary>Names of level objects taken out of every trial (a prop, to prove the level needs it).</summary>
    public IReadOnlyList<string> Without { get; init; } = [];

    /// <summary>Share of the <see cref="SweepShots"/> single shots that win; set by <see cref="Solve"/>.</summary>
    public double RandomWinRate { get; private set; }

    public int TrialsRun { get; private set; }

    /// <summary>
    /// Worker processes trials run in; 1 plays them in this process, one after another. Any count
    /// gives the same trials: each is a fresh replay in an engine of its own.
    /// </summary>
    public int Jobs { get; init; } = 1;

    /// <summary>Aim directions of the single-shot sweep, evenly round the wizard.</summary>
    public int Directions { get; init; } = SweepShots;

    private TrialPool? _pool;

    /// <summary>The best verified solution, or null when none was found.</summary>
    public LevelSolution? Solve()
    {
        if (!Measure())
            return null;
        using var pool = Jobs > 1 ? new TrialPool(Jobs, _level, _dataFolder, Without) : null;
        _pool = pool;
        try
        {
            return Search() is { } found ? Centre(found) : null;
        }
        finally
        {
            _pool = null;
        }
    }

    /// <summary>
    /// Turns each shot of a found solution to the middle of its winning band, so that small
    /// changes to the level or the physics leave it winning; the found one when the centred
    /// one does not replay to the same stars.
    /// </summary>
    private LevelSolution Centre(LevelSolution found)
    {
        var shots = found.Shots.ToList();
        for (int s = 0; s < shots.Count; s++)
        {
            // a throw is centred in direction, then in strength at that direction
            foreach (bool strength in shots[s].Thrown ? new[] { false, true } : [false])
            {
                // wins often come in slivers, so the band seen from the middle can differ from the
                // band seen from an edge: look again from where the shot was turned to, and keep
                // the aim that had the most room on both sides
                var best = shots[s];
                float bestMargin = -1f;
                for (int round = 0; round < CentringRounds; round++)
                {
                    var band = BandOf(found with { Shots = shots }, s, strength);
                    float mid = (band.Low + band.High) / 2f;
                    _progress?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                        $"level {_level}: shot {s + 1} wins from {band.Low:0.00} to {band.High:0.00} {(strength ? "units of drag" : "deg")} about its aim"));
                    if (band.Margin > bestMargin)
                    {
                        best = shots[s];
                        bestMargin = band.Margin;
                    }
                    if (MathF.Abs(mid) < band.Width / 10f)
                        break;
                    shots[s] = strength ? Stretched(shots[s], mid) : Turned(shots[s], mid);
                }
                shots[s] = best;
            }
        }
        var centred = found with { Shots = shots };
        var check = LevelRunner.Run(centred, _dataFolder, Without);
        if (check.Result == RunResult.Win && check.Stars >= found.ExpectedStars)
            return centred with { ExpectedStars = check.Stars };
        _progress?.Invoke($"level {_level}: the centred solution gives {check.Result}, {check.Stars} stars: keeping the found one");
        return found;
    }

    private float AngleOfShot(Shot shot)
    {
        var d = shot.Thrown ? shot.Drag : shot.Aim - _shoulder;
        return MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
    }

    // the same press turned about the wizard's shoulder, at the same distance from it unless
    // that leaves the screen (a press off the screen is no press), so that a turn of 0 is the
    // very same shot
    private Shot Turned(Shot shot, float degrees) => degrees == 0f
        ? shot
        : shot.Thrown
            ? ThrowAt(AngleOfShot(shot) + degrees, shot.Drag.Length(), shot.DownFrame) with { UpFrame = shot.UpFrame }
            : ShotAt(AngleOfShot(shot) + degrees, shot.DownFrame, Vector2.Distance(shot.Aim, _shoulder)) with { UpFrame = shot.UpFrame };

    // the same throw with a longer (or shorter) drag in the same direction
    private Shot Stretched(Shot shot, float units) => units == 0f
        ? shot
        : ThrowAt(AngleOfShot(shot), shot.Drag.Length() + units, shot.DownFrame) with { UpFrame = shot.UpFrame };

    private WinningBand BandOf(LevelSolution solution, int index, bool strength = false) =>
        WinningBand.Measure(offsets => PlayAll(offsets.Select(o =>
        {
            var changed = strength ? Stretched(solution.Shots[index], o) : Turned(solution.Shots[index], o);
            return (IReadOnlyList<Shot>)solution.Shots.Select((x, i) => i == index ? changed : x).ToList();
        }).ToList()).Select(t => t.Won && t.Stars >= 3).ToArray(),
            strength ? StrengthStep : WinningBand.Step, strength ? StrengthReach : WinningBand.Reach);

    /// <summary>The single-shot sweep alone: one trial per aim direction, <see cref="SweepShots"/> evenly round the wizard.</summary>
    public Trial[] Sweep()
    {
        if (!Measure())
            return [];
        using var pool = Jobs > 1 ? new TrialPool(Jobs, _level, _dataFolder, Without) : null;
        _pool = pool;
        try
        {
            return SingleShotSweep();
        }
        finally
        {
            _pool = null;
        }
    }

    /// <summary>
    /// The winning band of each shot of <paramref name="solution"/>: the shot turned either way,
    /// the others kept, until it no longer wins with three stars. Empty when the level is broken.
    /// </summary>
    /// <param name="strength">for throws: the band in drag length (units) at the throw's direction instead of in direction</param>
    public WinningBand[] Bands(LevelSolution solution, bool strength = false)
    {
        if (!Measure())
            return [];
        using var pool = Jobs > 1 ? new TrialPool(Jobs, _level, _dataFolder, Without) : null;
        _pool = pool;
        try
        {
            var bands = new WinningBand[solution.Shots.Count];
            for (int i = 0; i < bands.Length; i++)
                bands[i] = BandOf(solution, i, strength && solution.Shots[i].Thrown);
            return bands;
        }
        finally
        {
            _pool = null;
        }
    }

    private Trial[] SingleShotSweep()
    {
        var sweep = PlayAll(Enumerable.Range(0, Directions).Select(i => (IReadOnlyList<Shot>)[_anchor is null
            ? SingleShot(AngleOf(i, Directions), 1)
            : GridThrow(i, Directions, 1)]).ToList());
        RandomWinRate = sweep.Count(t => t.Won) / (double)Directions;
        return sweep;
    }

    private static int ThrowDirections(int count) => Math.Max(1, count / ThrowStrengths);

    /// <summary>Throw i of a sweep of <paramref name="count"/>: its direction is i / strengths, its strength i % strengths.</summary>
    private Shot GridThrow(int i, int count, int down) =>
        ThrowAt(AngleOf(i / ThrowStrengths, ThrowDirections(count)), GridStrength(i % ThrowStrengths), down);

    private static float GridStrength(int k) => (k + 1) * MaxDrag / ThrowStrengths;

    /// <summary>
    /// A throw along the angle with a drag of <paramref name="strength"/>, at most the longest the
    /// game takes and shortened so its end stays on the screen (the finger cannot leave it).
    /// </summary>
    private Shot ThrowAt(float angleDegrees, float strength, int down)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var anchor = _anchor ?? Vector2.Zero;
        var margin = _viewHalf - new Vector2(0.2f);
        float reach = MathF.Min(strength, MaxDrag);
        if (dir.X != 0f)
            reach = MathF.Min(reach, ((dir.X > 0 ? margin.X : -margin.X) - anchor.X) / dir.X);
        if (dir.Y != 0f)
            reach = MathF.Min(reach, ((dir.Y > 0 ? margin.Y : -margin.Y) - anchor.Y) / dir.Y);
        reach = MathF.Max(reach, MinDrag);
        return Shot.Throw(down, dir * reach, down + ThrowHoldFrames);
    }

    /// <summary>
    /// The throw sweep's best window: at each strength, the runs of winning directions; the widest
    /// run is refined to a tenth of the direction step and its middle verified.
    /// </summary>
    private LevelSolution? BestThrowWindow(Trial[] trials, int count, Shot[] prefix, int down)
    {
        int dirs = ThrowDirections(count);
        float step = 360f / dirs;
        var runs = new List<(int Strength, Run Run)>();
        for (int k = 0; k < ThrowStrengths; k++)
        {
            var row = Enumerable.Range(0, dirs).Select(d => trials[d * ThrowStrengths + k]).ToArray();
            if (row.Any(t => t.Won))
                runs.AddRange(WinningRuns(row).Select(r => (k, r)));
        }
        foreach (var (k, run) in runs.OrderByDescending(r => r.Run.Length).ThenByDescending(r => r.Strength).Take(4))
        {
            float start = AngleOf(run.Start, dirs) - step, end = AngleOf(run.Start, dirs) + step * run.Length;
            const int fine = 20;
            var angles = Enumerable.Range(0, fine + 1).Select(j => start + (end - start) * j / fine).ToList();
            var played = PlayAll(angles.Select(a => (IReadOnlyList<Shot>)[.. prefix, ThrowAt(a, GridStrength(k), down)]).ToList());
            var fineRuns = WinningRuns(played, circular: false).OrderByDescending(r => r.Length).ToList();
            if (fineRuns.Count == 0)
                continue;
            var middle = played[fineRuns[0].Start + fineRuns[0].Length / 2];
            var solution = new LevelSolution(_level, middle.Stars, middle.Shots);
            var check = LevelRunner.Run(solution, _dataFolder, Without);
            _progress?.Invoke(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"level {_level}: throw candidate at {AngleOfShot(middle.Shots[^1]):0.00} deg, drag {GridStrength(k):0.0} ({fineRuns[0].Length} fine steps wide): {check.Result}, {check.Stars} stars"));
            if (check.Result == RunResult.Win)
                return solution with { ExpectedStars = check.Stars };
        }
        return null;
    }

    private LevelSolution? Search()
    {
        var sweep = SingleShotSweep();
        _progress?.Invoke($"level {_level}: {sweep.Count(t => t.Won)} of {Directions} single shots win");

        var best = _anchor is null
            ? BestWindow(sweep, i => AngleOf(i, Directions), 360f / Directions, prefix: [])
            : BestThrowWindow(sweep, Directions, prefix: [], down: 1);
        if (best is not null)
            return best;

        var firsts = Promising(sweep);
        foreach (var first in firsts)
        {
            _progress?.Invoke($"level {_level}: second shots after a first shot that fells {first.Kills}");
            if (first.BulletGoneFrame < 0)
                continue;
            int down = first.BulletGoneFrame + FollowUpDelay;
            var seconds = PlayAll(Enumerable.Range(0, SecondShotSweep)
                .Select(i => (IReadOnlyList<Shot>)[first.Shots[0], _anchor is null ? ShotAt(AngleOf(i, SecondShotSweep), down) : GridThrow(i, SecondShotSweep, down)]).ToList());
            var found = _anchor is null
                ? BestWindow(seconds, i => AngleOf(i, SecondShotSweep), 360f / SecondShotSweep, prefix: [first.Shots[0]], down)
                : BestThrowWindow(seconds, SecondShotSweep, prefix: [first.Shots[0]], down);
            if (found is not null)
                return found;
        }
        return null;
    }

    /// <summary>Reads the wizard's place and the view; false (reported) when the level is broken before any shot.</summary>
    private bool Measure()
    {
        using var session = new LevelSession(_level, _dataFolder, Without);
        if (!session.WaitUntilReady())
        {
            _progress?.Invoke($"level {_level}: the level never takes input");
            return false;
        }
        int enemies = session.Engine.FindAll<Game.Enemies.EnemyController>().Count;
        // a goblin that dies before the first shot was placed floating or inside something
        for (int i = 0; i < 120; i++)
            session.Step();
        foreach (var error in session.Errors)
            _progress?.Invoke($"level {_level}: error: {error}");
        if (session.EnemiesAlive != enemies || session.Errors.Count > 0)
        {
            _progress?.Invoke($"level {_level}: {enemies - session.EnemiesAlive} of {enemies} enemies fell before any shot");
            return false;
        }
        _shoulder = session.Shoulder;
        _viewHalf = session.ViewHalfSize;
        _anchor = session.ThrowAnchor;
        return true;
    }

    private static float AngleOf(int i, int count) => i * 360f / count;

    private Shot SingleShot(float angle, int down) => ShotAt(angle, down);

    /// <summary>A press at 3 units from the shoulder along the angle, pulled in to stay on screen.</summary>
    private Shot ShotAt(float angleDegrees, int down, float reach = 3f)
    {
        var rad = angleDegrees * MathF.PI / 180f;
        var dir = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        var margin = _viewHalf - new Vector2(0.2f);
        if (dir.X != 0f)
            reach = MathF.Min(reach, ((dir.X > 0 ? margin.X : -margin.X) - _shoulder.X) / dir.X);
        if (dir.Y != 0f)
            reach = MathF.Min(reach, ((dir.Y > 0 ? margin.Y : -margin.Y) - _shoulder.Y) / dir.Y);
        reach = MathF.Max(reach, 0.6f);
        return new Shot(down, _shoulder + dir * reach, down + HoldFrames);
    }

    /// <summary>The middle of the widest run of winning trials, refined to a tenth of the step and verified.</summary>
    private LevelSolution? BestWindow(Trial[] trials, Func<int, float> angleOf, float step, Shot[] prefix, int down = 1)
    {
        var runs = WinningRuns(trials).OrderByDescending(r => r.Length).ThenBy(r => r.Start).ToList();
        foreach (var run in runs.Take(4))
        {
            var angles = new List<float>();
            if (run.Length >= 5)
            {
                // a wide window: its middle already survives small aiming errors
                angles.Add(angleOf(run.Start) + step * (run.Length - 1) / 2f);
            }
            else
            {
                // a narrow one: look closer at its edges to find its true middle
                float start = angleOf(run.Start) - step, end = angleOf(run.Start) + step * run.Length;
                const int fine = 20;
                for (int k = 0; k <= fine; k++)
                    angles.Add(start + (end - start) * k / fine);
            }
            var played = PlayAll(angles.Select(a => (IReadOnlyList<Shot>)[.. prefix, ShotAt(a, down)]).ToList());
            var candidates = angles.Zip(played, (a, t) => (Angle: a, Trial: t)).ToList();
            var fineRuns = WinningRuns(candidates.Select(c => c.Trial).ToArray(), circular: false)
                .OrderByDescending(r => r.Length).ToList();
            if (fineRuns.Count == 0)
                continue;
            var bestRun = fineRuns[0];
            var middle = candidates[bestRun.Start + bestRun.Length / 2];
            var solution = new LevelSolution(_level, middle.Trial.Stars, middle.Trial.Shots);
            var check = LevelRunner.Run(solution, _dataFolder, Without);
            _progress?.Invoke($"level {_level}: candidate at {middle.Angle:0.00} deg ({bestRun.Length} fine steps wide): {check.Result}, {check.Stars} stars");
            if (check.Result == RunResult.Win)
                return solution with { ExpectedStars = check.Stars };
        }
        return null;
    }

    private readonly record struct Run(int Start, int Length);

    private static List<Run> WinningRuns(Trial[] trials, bool circular = true)
    {
        var runs = new List<Run>();
        int n = trials.Length;
        if (trials.All(t => t.Won))
            return [new Run(0, n)];
        // start scanning just after a losing trial so a run across the wrap is seen whole
        int offset = 0;
        if (circular)
        {
            while (trials[offset].Won)
                offset++;
        }
        int i = 0;
        while (i < n)
        {
            int idx = (offset + i) % n;
            if (!trials[idx].Won)
            {
                i++;
                continue;
            }
            int len = 0;
            while (i + len < n && trials[(offset + i + len) % n].Won)
                len++;
            runs.Add(new Run(idx, len));
            i += len;
        }
        return runs;
    }

    /// <summary>Distinct first shots that felled the most enemies, best first.</summary>
    private List<Trial> Promising(Trial[] sweep)
    {
        var order = Enumerable.Range(0, sweep.Length)
            .Where(i => sweep[i].Kills > 0)
            .OrderByDescending(i => sweep[i].Kills)
            .ThenBy(i => i)
            .ToList();
        var picked = new List<int>();
        foreach (var i in order)
        {
            // neighbours of a pick tend to do the same thing; spread the picks out
            if (picked.Any(p => Math.Abs(p - i) < 8 || Math.Abs(p - i) > sweep.Length - 8))
                continue;
            picked.Add(i);
            if (picked.Count == PromisingFirstShots)
                break;
        }
        return picked.Select(i => sweep[i]).ToList();
    }

    /// <summary>Plays every shot list, in worker processes when <see cref="Jobs"/> asks for them; the result at i belongs to the list at i.</summary>
    public Trial[] PlayAll(IReadOnlyList<IReadOnlyList<Shot>> batch)
    {
        if (_pool is null && Jobs > 1)
        {
            using var pool = new TrialPool(Jobs, _level, _dataFolder, Without);
            TrialsRun += batch.Count;
            return pool.Play(batch);
        }
        if (_pool is null)
            return batch.Select(Play).ToArray();
        TrialsRun += batch.Count;
        return _pool.Play(batch);
    }

    /// <summary>One fresh replay of the shots; stops early once the level is cleared or has gone quiet.</summary>
    public Trial Play(IReadOnlyList<Shot> shots)
    {
        TrialsRun++;
        using var session = new LevelSession(_level, _dataFolder, Without);
        if (!session.WaitUntilReady())
            return new Trial(shots, false, 0, 0, -1);
        int enemies = session.EnemiesAlive;
        foreach (var shot in shots)
        {
            session.Fire(shot);
            if (Cleared(session))
                break;
        }
        int lastChange = session.Frame, alive = session.EnemiesAlive, gone = -1;
        int limit = session.Frame + TrialLimitFrames;
        while (!Cleared(session) && session.Outcome is null && session.Frame < limit)
        {
            session.Step();
            if (session.EnemiesAlive != alive)
            {
                alive = session.EnemiesAlive;
                lastChange = session.Frame;
            }
            // a ball still rolling to a see-saw, a crate still flying: not quiet yet, however long ago the bolt went
            else if (session.SomethingMoves(MovingSpeed))
                lastChange = session.Frame;
            if (session.BulletsInFlight == 0)
            {
                if (gone < 0)
                    gone = session.PlayFrame;
                if (session.Frame - Math.Max(lastChange, gone + session.ReadyFrame) > QuietFrames)
                    break;
            }
            else
            {
                gone = -1;
            }
        }
        bool won = Cleared(session) || session.Outcome == RunResult.Win;
        int stars = won ? StarsCalculator.GetBulletStars(session.Level, session.Level.AllBullets - session.ShotsFired) : 0;
        return new Trial(shots, won, stars, enemies - session.EnemiesAlive, gone);
    }

    // a blast that fells the last goblin with a hostage clears the enemies but loses the level: the
    // trial plays on to its lose panel instead of counting the empty level as won
    private static bool Cleared(LevelSession session) =>
        session.ShotsFired > 0 && session.EnemiesAlive <= 0 && session.BulletsInFlight == 0 && !session.HostageDown;
}
