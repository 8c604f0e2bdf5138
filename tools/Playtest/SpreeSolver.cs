using System.Numerics;
using Engine;
using Game.Enemies;
using Game.KillingSpree;

namespace Playtest;

/// <summary>
/// Plays a killing-spree level as a quick player would and keeps the shots: every goblin is shot as
/// soon as it can be hit (after <see cref="Style.ReactionFrames"/>), the one up longest first, aimed
/// <see cref="Style.AimHeight"/> up its hit box; a shot whose line (carried on past the goblin, as the
/// bolt flies on) would pass a hostage waits. A goblin still standing <see cref="RetryFrames"/> after
/// its shot is shot again. The shots are then replayed in a fresh attempt, which must win with three
/// stars; the styles are tried in turn until one does.
/// </summary>
public sealed class SpreeSolver
{
    public const int RetryFrames = 45;
    public const float HostageClearance = 0.8f;

    public sealed record Style(int ReactionFrames, float AimHeight);

    /// <summary>Quick and central first, then slower and higher or lower on the goblin.</summary>
    public static readonly Style[] Styles =
        [.. from reaction in new[] { 2, 4, 6, 8, 10, 13 } from height in new[] { 0.65f, 0.55f, 0.75f, 0.5f, 0.8f } select new Style(reaction, height)];

    private readonly int _level;
    private readonly string _dataFolder;
    private readonly Action<string>? _progress;

    public SpreeSolver(int level, string dataFolder, Action<string>? progress = null)
    {
        _level = level;
        _dataFolder = dataFolder;
        _progress = progress;
    }

    public LevelSolution? Solve()
    {
        foreach (var style in Styles)
        {
            var shots = Play(style);
            var solution = new LevelSolution(_level, 3, shots);
            var replay = SpreeRunner.Run(solution, _dataFolder);
            _progress?.Invoke($"level {_level}, {style}: {shots.Count} shots, replay {replay.Result} with {replay.Stars} stars");
            if (replay.Passed)
                return solution;
        }
        return null;
    }

    /// <summary>One live attempt in the given style; the shots it fired, on the play clock.</summary>
    public List<Shot> Play(Style style)
    {
        using var session = new SpreeSession(_level, _dataFolder);
        var shots = new List<Shot>();
        if (!session.WaitUntilReady())
            return shots;
        var firstSeen = new Dictionary<TargetSpawnElement, int>();
        var shotAt = new Dictionary<TargetSpawnElement, int>();
        var limit = session.ReadyFrame + (int)((session.Level.levelTime + SpreeRunner.SettleSeconds) * 60f);
        while (session.Outcome is null && session.Frame < limit)
        {
            var target = Choose(session, style, firstSeen, shotAt);
            if (target is not null && session.BulletsLeft > 0)
            {
                var aim = AimPoint(target, style.AimHeight);
                var down = session.PlayFrame;
                session.Press(aim);
                session.Step();
                session.Step();
                session.Release();
                shots.Add(new Shot(down, aim, down + LevelSolver.HoldFrames));
                shotAt[target] = session.PlayFrame;
            }
            session.Step();
        }
        return shots;
    }

    private static TargetSpawnElement? Choose(SpreeSession session, Style style, Dictionary<TargetSpawnElement, int> firstSeen, Dictionary<TargetSpawnElement, int> shotAt)
    {
        var all = session.Engine.FindAll<TargetSpawnElement>();
        var hostages = all.Where(t => t.isHostage && EngineObject.IsAlive(t)).ToList();
        TargetSpawnElement? best = null;
        foreach (var target in all)
        {
            if (target.isHostage || !IsAliveEnemy(target) || !Revealed(target))
                continue;
            if (!firstSeen.ContainsKey(target))
                firstSeen[target] = session.PlayFrame;
            if (session.PlayFrame - firstSeen[target] < style.ReactionFrames)
                continue;
            if (shotAt.TryGetValue(target, out var at) && session.PlayFrame - at < RetryFrames)
                continue;
            if (PassesHostage(session.Shoulder, AimPoint(target, style.AimHeight), hostages))
                continue;
            if (best is null || firstSeen[target] < firstSeen[best])
                best = target;
        }
        return best;
    }

    public static bool IsAliveEnemy(TargetSpawnElement target) =>
        target.GetComponentInChildren<EnemyController>() is { } enemy && !enemy.getDeadStatus();

    public static bool Revealed(TargetSpawnElement target) =>
        target.Transform.FindDeepChild(TargetSpawn.ENEMY_HIT_BOX)?.GameObject.GetComponent<Engine.Physics.Collider2D>() is { Enabled: true };

    /// <summary>A point <paramref name="height"/> up the target's hit box (1.8 units tall at scale 1).</summary>
    public static Vector2 AimPoint(TargetSpawnElement target, float height)
    {
        var box = target.Transform.FindDeepChild(TargetSpawn.ENEMY_HIT_BOX) ?? target.Transform;
        return box.Position + new Vector2(0f, 1.8f * height * box.LossyScale.Y);
    }

    private static bool PassesHostage(Vector2 from, Vector2 through, List<TargetSpawnElement> hostages)
    {
        var direction = Vector2.Normalize(through - from);
        foreach (var hostage in hostages)
        {
            var feet = hostage.Transform.Position;
            for (var k = 0; k <= 6; k++)
            {
                var point = feet + new Vector2(0f, 1.8f * k / 6f);
                var along = Vector2.Dot(point - from, direction);
                if (along < 0f)
                    continue;
                if (Vector2.Distance(from + direction * along, point) < HostageClearance)
                    return true;
            }
        }
        return false;
    }
}
