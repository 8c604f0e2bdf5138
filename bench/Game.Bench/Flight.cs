using Engine;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Playtest;

namespace Game.Bench;

/// <summary>
/// Level 1 in the real level scene, its stored shot replayed: the bytes allocated in each frame
/// (the frame's update and the draw lists a window would collect) while the bolt is in flight, from
/// the frame after it leaves the staff to the one before it ends (that one opens the win panel).
/// Effects are decoded first, as the game does at start-up.
/// </summary>
internal static class Flight
{
    public const int Level = 1;

    /// <summary>
    /// Frames in flight and the bytes each allocated, of the last of <paramref name="runs"/> runs;
    /// eventful frames are those in which the bolt ricocheted or killed (an effect may be made then).
    /// </summary>
    public static (long Bytes, bool Eventful)[] Measure(int runs, Func<AllocTrace?>? traceOnLast = null, int level = Level)
    {
        (long, bool)[] perFrame = [];
        for (var run = 0; run < runs; run++)
            perFrame = RunOnce(level, run == runs - 1 ? traceOnLast?.Invoke() : null);
        return perFrame;
    }

    /// <summary>Whether a level of that number has a stored solution.</summary>
    public static bool Exists(int level) => SolutionFile.Load(PlaytestCommand.ContentRoot(), level) is not null;

    /// <summary>Whether the level's stored solution opens with a bolt (grenade levels throw instead).</summary>
    public static bool OpensWithBolt(int level) =>
        SolutionFile.Load(PlaytestCommand.ContentRoot(), level) is { Shots.Count: > 0 } s && !s.Shots[0].Thrown;

    private static readonly List<DrawItem> DrawItems = new(1024);
    private static readonly List<UiDrawItem> UiItems = new(1024);

    // what a window would draw from, as its renderers do each frame
    private static void CollectDrawLists(EngineContext engine)
    {
        if (engine.MainCamera is { } camera)
            engine.Rendering.Collect(camera, DrawItems);
        engine.Ui.CollectDrawList(UiItems);
        UiItems.Clear();
    }

    /// <summary>Decodes every effect clip now, as the game's start-up worker would have done long before a level.</summary>
    public static void DecodeEffects()
    {
        var audio = Game.Audio.AudioController.instance!;
        foreach (var clip in audio.clips.Values)
        {
            if (clip.Resolved is AudioClip || Array.IndexOf(audio.backgroundsMusicNames, clip.Name) >= 0)
                continue;
            using var stream = new MemoryStream(clip.GetBytes(), writable: false);
            clip.Resolved = AudioClip.Load(clip.Name, stream);
        }
    }

    private static (long, bool)[] RunOnce(int level, AllocTrace? trace)
    {
        var solution = SolutionFile.Load(PlaytestCommand.ContentRoot(), level)
            ?? throw new InvalidOperationException("level " + level + " has no stored shot");
        var folder = Path.Combine(Path.GetTempPath(), "rw-bench-flight-" + Environment.ProcessId);
        var frames = new List<(long, bool)>();
        try
        {
            using var session = new LevelSession(level, folder);
            session.Engine.Log.WriteToConsole = false;
            if (!session.WaitUntilReady())
                throw new InvalidOperationException("level " + level + " never took input");
            DecodeEffects();
            var ricochets = 0;
            Game.Core.GameActions.OnRicochet += () => ricochets++;
            session.Fire(solution.Shots[0]);
            // the frame the bolt leaves the staff is the shot's, not the flight's
            session.Step();
            frames.Capacity = 60 * 30;
            while (frames.Count < 60 * 30)
            {
                var ricochetsBefore = ricochets;
                var alive = session.EnemiesAlive;
                var before = GC.GetAllocatedBytesForCurrentThread();
                session.Host.Step();
                CollectDrawLists(session.Engine);
                if (session.BulletsInFlight == 0)
                    break;
                frames.Add((GC.GetAllocatedBytesForCurrentThread() - before, ricochets != ricochetsBefore || session.EnemiesAlive != alive));
            }
            trace?.Stop();
        }
        finally
        {
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
        return frames.ToArray();
    }
}
