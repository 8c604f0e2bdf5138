using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Content;
using Game;
using Game.Enemies;
using Game.Platform;
using Game.Play;
using Game.Props;

namespace Game.Bench;

/// <summary>
/// Frame benchmark of the game's own play code, headless: a walled level with the wizard and twelve
/// goblins in a row; one lightning bolt fired level along the row at ear height kills them all, ricochets until its
/// contact limit, and the ragdolls fall and settle. Prints CPU milliseconds per frame (mean, p99)
/// while the goblins stand (animated, before the shot), for the kill and for the settling, and the
/// bytes allocated per frame while standing and while settling, and how much of the collapse frames
/// and of the settling frames the physics steps take. Then the bytes allocated per frame
/// while a bolt flies in level 1 (see <see cref="Flight"/>).
/// The two lines that start with a key are machine-readable. <c>RW_FLIGHT_ALL=1</c> measures the
/// flight of every level's first bolt instead (see <see cref="EveryLevelsFlight"/>).
/// </summary>
internal static class Program
{
    private const int Goblins = 12;
    private const int WarmupRuns = 3;
    private const int FramesAfterShot = 600;
    private const int StandingFrames = 240;

    // above the feet: the bolt's lower edge in the top 0.02 u of a goblin's hit box, clear of its head
    private const float BoltHeight = 1.93f;

    // frames of the ragdolls' collapse onto each other, the busiest of a run
    private const int CollapseFrom = 10;
    private const int CollapseTo = 50;

    private static long StandingAllocated;
    private static double[] PhysicsTimes = [];
    private static double[] StandingTimes = [];

    private static int BulletsInSettle;
    private static AllocTrace? _trace;
    private static bool _lastRun;

    private static int Main()
    {
        if (Environment.GetEnvironmentVariable("RW_FLIGHT_ALL") == "1")
            return EveryLevelsFlight();
        var tracing = Environment.GetEnvironmentVariable("RW_ALLOC_TRACE") == "1";
        var flight = Flight.Measure(WarmupRuns + 1, tracing ? () => _trace = new AllocTrace() : null);
        var flightTrace = _trace;
        _trace = null;
        double[] times = [];
        long allocated = 0;
        int killed = 0;
        for (var run = 0; run <= WarmupRuns; run++)
        {
            _lastRun = run == WarmupRuns;
            times = RunOnce(out allocated, out killed);
        }

        if (Environment.GetEnvironmentVariable("RW_SLOWEST") == "1")
            Console.WriteLine("slowest frames after the shot (physics steps' share in brackets): " + string.Join(", ", times.Select((t, i) => (t, i)).OrderByDescending(p => p.t).Take(12).Select(p => FormattableString.Invariant($"#{p.i} {p.t:0.000} ms ({PhysicsTimes[p.i]:0.000})"))));
        var kill = times[..120];
        var settle = times[120..];
        var mean = times.Average();
        Console.WriteLine($"goblins: {Goblins}, killed by one bolt: {killed}; {FramesAfterShot} frames at 60 fps after the shot, {WarmupRuns} warm-up runs");
        Console.WriteLine(FormattableString.Invariant($"standing ({StandingFrames} frames before the shot): mean {StandingTimes.Average():0.000} ms, p99 {Percentile(StandingTimes, 0.99):0.000} ms, allocated {StandingAllocated / (double)StandingFrames:0.#} bytes per frame"));
        Console.WriteLine(FormattableString.Invariant($"kill (first 2 s): mean {kill.Average():0.000} ms, p99 {Percentile(kill, 0.99):0.000} ms"));
        Console.WriteLine(FormattableString.Invariant($"settle (next 8 s): mean {settle.Average():0.000} ms, p99 {Percentile(settle, 0.99):0.000} ms"));
        Console.WriteLine($"bullets still flying when the settling window starts: {BulletsInSettle}");
        var collapse = CollapseTo - CollapseFrom;
        var collapsePhysics = PhysicsTimes[CollapseFrom..CollapseTo].Average();
        var settlePhysics = PhysicsTimes[120..].Average();
        Console.WriteLine(FormattableString.Invariant($"collapse (frames {CollapseFrom}-{CollapseTo - 1}): mean {times[CollapseFrom..CollapseTo].Average():0.000} ms, of it physics steps {collapsePhysics:0.000} ms; settle: mean {settle.Average():0.000} ms, of it physics steps {settlePhysics:0.000} ms ({collapse} and {settle.Length} frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game_ms_mean={mean:0.000} game_ms_p99={Percentile(times, 0.99):0.000} p99_over_mean={Percentile(times, 0.99) / mean:0.00} standing_alloc_bytes_per_frame={StandingAllocated / (double)StandingFrames:0.#} alloc_bytes_per_frame={allocated / (double)settle.Length:0.#} killed={killed}"));
        var flightBytes = flight.Select(f => f.Bytes).ToArray();
        var steady = flight.Where(f => !f.Eventful).Select(f => f.Bytes).ToArray();
        var flightPerFrame = flightBytes.Sum() / (double)Math.Max(1, flightBytes.Length);
        var steadyPerFrame = steady.Sum() / (double)Math.Max(1, steady.Length);
        var flightAllocating = flightBytes.Count(b => b > 0);
        Console.WriteLine(FormattableString.Invariant($"in flight (level {Flight.Level}, its stored shot, {flight.Length} frames): allocated {flightPerFrame:0.#} bytes per frame; in the {steady.Length} frames without a kill or a ricochet {steadyPerFrame:0.#}; {flightAllocating} frames allocated (most {(flight.Length > 0 ? flightBytes.Max() : 0)} bytes)"));
        if (Environment.GetEnvironmentVariable("RW_FLIGHT_FRAMES") == "1")
            Console.WriteLine("in flight, bytes by frame (kills and ricochets in brackets): " + string.Join(" ", flight.Select(f => f.Eventful ? $"[{f.Bytes}]" : f.Bytes.ToString(CultureInfo.InvariantCulture))));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"flight_alloc_bytes_per_frame={flightPerFrame:0.#} flight_steady_alloc_bytes_per_frame={steadyPerFrame:0.#} flight_frames={flight.Length} flight_frames_allocating={flightAllocating}"));
        if (flightTrace is not null)
        {
            Console.WriteLine("allocation samples over the last flight run, the level loading included:");
            flightTrace.Dump();
        }
        _trace?.Dump();
        return killed == Goblins ? 0 : 1;
    }

    /// <summary>
    /// The first bolt of every level that opens with one, as <see cref="Flight"/> measures level 1:
    /// the bytes of the frames without a kill or a ricochet, per level (<c>RW_FLIGHT_MAX</c> stops at
    /// that level). Exit code 1 when any allocated.
    /// </summary>
    private static int EveryLevelsFlight()
    {
        var allocating = 0;
        var max = int.TryParse(Environment.GetEnvironmentVariable("RW_FLIGHT_MAX"), out var m) ? m : int.MaxValue;
        for (var level = 1; level <= max && Flight.Exists(level); level++)
        {
            if (!Flight.OpensWithBolt(level))
            {
                Console.WriteLine($"level {level}: opens with a throw, no bolt");
                continue;
            }
            var frames = Flight.Measure(2, level: level);
            var steady = frames.Where(f => !f.Eventful).ToArray();
            var bytes = steady.Sum(f => f.Bytes);
            if (bytes > 0)
                allocating++;
            Console.WriteLine(FormattableString.Invariant($"level {level}: {steady.Length} steady frames of {frames.Length} in flight, {bytes} bytes in them") +
                (bytes > 0 ? " (" + string.Join(" ", frames.Select(f => f.Eventful ? $"[{f.Bytes}]" : f.Bytes.ToString(CultureInfo.InvariantCulture))) + ")" : ""));
        }
        Console.WriteLine($"flight_levels_allocating_in_steady_frames={allocating}");
        return allocating == 0 ? 0 : 1;
    }

    /// <summary>One whole attempt; the allocation is counted over the settling frames.</summary>
    private static double[] RunOnce(out long allocatedBytes, out int killed)
    {
        var dataFolder = Path.Combine(Path.GetTempPath(), "rw-bench-" + Environment.ProcessId);
        using var host = new HeadlessHost(new HeadlessHostOptions { ScreenWidth = 1080, ScreenHeight = 1920 });
        host.Context.MakeCurrent();
        Game.Core.Globals.DeterministicRandom = true;
        // the game decodes its effects on a worker at start-up, seconds before any level; here the
        // shot comes a few milliseconds in, so they are decoded before it, not in the kill frames
        Game.Audio.AudioController.PreloadEffects = false;
        GameSetup.Install(host.Context, new LocalGamePlatform(dataFolder));
        Flight.DecodeEffects();
        // the benchmark measures play, not the log
        host.Context.Log.WriteToConsole = false;

        BuildLevel(host.Context);
        host.Step(30);
        StandingTimes = new double[StandingFrames];
        var standingSw = new Stopwatch();
        var standingBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < StandingFrames; i++)
        {
            standingSw.Restart();
            host.Step();
            standingSw.Stop();
            StandingTimes[i] = standingSw.Elapsed.TotalMilliseconds;
        }
        StandingAllocated = GC.GetAllocatedBytesForCurrentThread() - standingBefore;
        var wizard = host.Context.FindFirst<CharacterController>()!;
        // level along the tops of the hit boxes, over the heads: the goblin just killed turns loose
        // below the bolt, which would bounce off its limbs at any lower height
        wizard.shootPoint!.Position = new Vector2(-4.6f, -8f + BoltHeight);
        wizard.ShootBullet(Vector2.UnitX);

        var times = new double[FramesAfterShot];
        PhysicsTimes = new double[FramesAfterShot];
        var sw = new Stopwatch();
        long before = 0;
        var bulletsAfterKill = 0;
        for (var i = 0; i < FramesAfterShot; i++)
        {
            if (i == 120)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
                if (_lastRun && Environment.GetEnvironmentVariable("RW_ALLOC_TRACE") == "1")
                    _trace = new AllocTrace();
            }
            if (i == 120 + 1)
                bulletsAfterKill = BulletBehaviour.BULLETS_EXISTS;
            sw.Restart();
            host.Step();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
            PhysicsTimes[i] = host.Context.LastFramePhysicsMilliseconds;
            // as the level controller does once the last enemy is dead: bolts in flight end soon
            if (EnemyController.ENEMIES_ALIVE == 0)
                BulletBehaviour.DESTROY_BULLETS = true;
        }
        allocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        _trace?.Stop();
        killed = Goblins - EnemyController.ENEMIES_ALIVE;
        BulletsInSettle = bulletsAfterKill;
        GameSetup.ResetStatics();
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
        return times;
    }

    private static void BuildLevel(EngineContext engine)
    {
        var resources = engine.Resources;
        resources.Require<Template>("Cameras/MainCamera").Instantiate(Vector2.Zero, 0f);
        Wall(engine, "Floor", [new(-8, -13), new(8, -13), new(8, -8), new(-8, -8)]);
        Wall(engine, "WallLeft", [new(-8, -13), new(-6.2f, -13), new(-6.2f, 13), new(-8, 13)]);
        Wall(engine, "WallRight", [new(6.2f, -13), new(8, -13), new(8, 13), new(6.2f, 13)]);
        Wall(engine, "Ceiling", [new(-8, 9), new(8, 9), new(8, 13), new(-8, 13)]);
        resources.Require<Template>("Characters/Wizard").Instantiate(new Vector2(-5.2f, -8f), 0f);
        var goblin = resources.Require<Template>("Enemies/Goblin");
        for (var i = 0; i < Goblins; i++)
            goblin.Instantiate(new Vector2(-3.4f + i * 0.8f, -8f), 0f);
        new GameObject("Input").AddComponent<InputController>();
        // as the level controller does when a level opens
        resources.Load<Template>(EnemyController.SmokeParticlesPath);
    }

    private static void Wall(EngineContext engine, string name, Vector2[] points)
    {
        var wall = GameObject.CreateForConstruction(engine, name);
        var component = wall.AddComponent<LevelWall>();
        component.points = points;
        engine.FinishConstruction(wall);
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }
}
