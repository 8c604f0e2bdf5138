using System.Diagnostics;
using System.Globalization;

namespace Engine.Bench;

/// <summary>
/// Frame benchmark of the engine against the bare physics library. Builds the stress scene both
/// ways, runs the same number of 60 fps frames through each in alternating blocks, and prints the per-frame cost, the
/// engine's overhead ratio and its steady-state allocation. The last line is machine-readable.
/// </summary>
internal static class Program
{
    private const int WarmupFrames = 240;
    private const int MeasuredFrames = 1200;

    private static int Main(string[] args)
    {
        var frames = args.Length > 0 && int.TryParse(args[0], out var n) ? n : MeasuredFrames;
        var layout = StressLayout.Create();

        var raw = new RawWorld(layout);
        using var engine = new EngineWorld(layout);
        // the two worlds run in alternating blocks, so a slow spell of the machine (other work,
        // a frequency change) falls on both instead of on whichever happened to run then
        var (rawTimes, rawAllocated, engineTimes, allocated) = MeasureAlternating(
            () => raw.Frame(1f / 60f), engine.Frame, frames);

        var engineMean = engineTimes.Average();
        var rawMean = rawTimes.Average();
        var p99 = Percentile(engineTimes, 0.99);
        Console.WriteLine($"bodies: {raw.BodyCount}; frames: {frames} after {WarmupFrames} warm-up frames; physics steps per frame: 50/60");
        Console.WriteLine(FormattableString.Invariant($"raw: mean {rawMean:0.000} ms, p99 {Percentile(rawTimes, 0.99):0.000} ms, allocated {rawAllocated / (double)frames:0.#} bytes per frame"));
        Console.WriteLine(FormattableString.Invariant($"engine: mean {engineMean:0.000} ms, p99 {p99:0.000} ms, max {engineTimes.Max():0.000} ms, allocated {allocated / (double)frames:0.#} bytes per frame"));
        // the two worlds diverge after a while, so their allocations are comparable, not equal
        Console.WriteLine("the bare world allocates inside the library's time-of-impact solver for every swept pair; the engine sweeps its bolts itself and lets static bodies out of it");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"engine_ms_mean={engineMean:0.000} engine_ms_p99={p99:0.000} raw_ms_mean={rawMean:0.000} overhead_ratio={engineMean / rawMean:0.000} alloc_bytes_per_frame={allocated / (double)frames:0.#}"));
        return 0;
    }

    private const int BlockFrames = 60;

    private static (double[] A, long AllocatedA, double[] B, long AllocatedB) MeasureAlternating(Action a, Action b, int frames)
    {
        for (var i = 0; i < WarmupFrames; i++)
        {
            a();
            b();
        }
        var timesA = new double[frames];
        var timesB = new double[frames];
        long allocatedA = 0, allocatedB = 0;
        var sw = new Stopwatch();
        for (var start = 0; start < frames; start += BlockFrames)
        {
            var end = Math.Min(frames, start + BlockFrames);
            allocatedA += Block(a, timesA, start, end, sw);
            allocatedB += Block(b, timesB, start, end, sw);
        }
        return (timesA, allocatedA, timesB, allocatedB);
    }

    private static long Block(Action frame, double[] times, int start, int end, Stopwatch sw)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = start; i < end; i++)
        {
            sw.Restart();
            frame();
            sw.Stop();
            times[i] = sw.Elapsed.TotalMilliseconds;
        }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(q * sorted.Length) - 1)];
    }
}
