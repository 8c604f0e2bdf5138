/*
 * Runs the benchmark scene for a warm-up and a measured stretch, then prints timings, draw calls
 * and allocations. Main either hands over to PrivateDisplay or creates the host, hooks its events
 * and lets RunFrames drive everything. The Drawn handler fills one array slot per measured frame
 * and adds up allocated bytes in locals it shares with Main. The report is written only after
 * RunFrames returns and each measured frame has been seen. The exit code is 0 on success, 1 when
 * frames are missing, or whatever RunSelf returns.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.MonoGame;

namespace Desktop.Bench;

/// <summary>
/// Frame benchmark of the desktop renderer: draws <see cref="BenchScene"/> in the real window and
/// reports, after a warm-up, the draw calls per frame, the CPU time spent building and submitting
/// each frame's drawing (median and 99th percentile) and the bytes the drawing allocates per frame.
/// Needs an X display; without DISPLAY it starts a private Xvfb and runs itself again on it.
/// The last line is machine-readable.
/// </summary>
internal static class Program
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 600;

    private static int Main(string[] args)
    {
        // This has to come before the host is created, since the display must be known when the
        // native window library starts.
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return PrivateDisplay.RunSelf(args);
        }

        // A missing, unreadable, zero or negative first argument falls back to 600 frames, so the
        // arrays are never empty.
        int frames = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : MeasuredFrames;
        var options = new DesktopGameHostOptions
        {
            Silent = true,
            LogFile = null,
            Window = new DesktopWindowOptions { Title = "Desktop.Bench", TargetFps = 0 },
        };

        using var host = new DesktopGameHost(options);
        var draw = new double[frames];
        var submit = new double[frames];
        var calls = new int[frames];
        var update = new double[frames];
        long drawAllocated = 0;
        long frameAllocated = 0;
        long frameMark = 0;
        long listsAllocated = 0;
        int measured = 0;
        var drawItems = new List<Engine.Rendering.DrawItem>();
        var uiItems = new List<Engine.UI.UiDrawItem>();
        host.Started += _ => BenchScene.Build();
        host.Drawn += h =>
        {
            // Read before anything else in the handler, so that its own work is not charged to the
            // frame that just ended.
            long now = GC.GetAllocatedBytesForCurrentThread();
            // Negative during warm-up: with FramesDrawn at 119 this is -1 and nothing is recorded,
            // at 120 it is 0 and fills the first slot.
            long frame = h.Window.FramesDrawn - WarmupFrames;
            if (frame >= 0 && frame < frames)
            {
                draw[frame] = h.LastFrame.DrawMilliseconds;
                submit[frame] = h.LastFrame.SubmitMilliseconds;
                calls[frame] = h.LastFrame.DrawCalls;
                update[frame] = h.UpdateMilliseconds;
                drawAllocated += h.LastFrame.AllocatedBytes;
                // The difference spans from the end of the previous handler to the start of this
                // one. Frame 0 is left out, so the sum covers frames - 1 intervals, which is the
                // divisor used in the report.
                if (frame > 0)
                {
                    frameAllocated += now - frameMark;
                }

                measured++;
            }

            if (frame == frames - 1)
            {
                // what the engine's own draw lists cost, collected once more the way the renderers do
                Engine.Rendering.Camera camera = h.Engine.MainCamera!;
                // This first pass lets both lists grow to the size they need. Clear keeps a list's
                // capacity, so the second, measured pass does not count that growth.
                h.Engine.Rendering.Collect(camera, drawItems);
                h.Engine.Ui.CollectDrawList(uiItems);
                uiItems.Clear();
                long before = GC.GetAllocatedBytesForCurrentThread();
                h.Engine.Rendering.Collect(camera, drawItems);
                h.Engine.Ui.CollectDrawList(uiItems);
                listsAllocated = GC.GetAllocatedBytesForCurrentThread() - before;
                uiItems.Clear();
            }

            // read last, so that the sums above are not counted in the next frame
            frameMark = GC.GetAllocatedBytesForCurrentThread();
        };

        host.RunFrames(WarmupFrames + frames);
        // Guards the figures below: slots never filled would stay zero and pull the medians and
        // means down.
        if (measured < frames)
        {
            Console.Error.WriteLine($"only {measured} of {frames} frames were drawn");
            return 1;
        }

        RenderStats last = host.LastFrame;
        double callsMean = calls.Average();
        Console.WriteLine($"scene: {BenchScene.Sprites} sprites of one atlas, ~{BenchScene.Particles} particles, {BenchScene.Widgets} UI widgets with text; window {host.Window.Letterbox.Viewport.Width}x{host.Window.Letterbox.Viewport.Height}");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"frames: {frames} after {WarmupFrames} warm-up; last frame: {last.DrawCalls} draw calls ({last.WorldDrawCalls} world, {last.UiDrawCalls} UI), {last.Triangles} triangles, {last.WorldItems} world items, {last.UiItems} UI graphics"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"draw: median {Percentile(draw, 0.5):0.000} ms, p99 {Percentile(draw, 0.99):0.000} ms, max {draw.Max():0.000} ms; of that inside the driver's draw calls: median {Percentile(submit, 0.5):0.000} ms; engine update: median {Percentile(update, 0.5):0.000} ms"));
        double drawPerFrame = drawAllocated / (double)frames;
        // The renderers' share is a difference between the mean over the measured frames and a
        // single sample of the list cost, so it is an estimate.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated while drawing: {drawPerFrame:0.#} bytes per frame, of which the engine's draw lists (RenderWorld.Collect, UiSystem.CollectDrawList) {listsAllocated} and the renderers {drawPerFrame - listsAllocated:0.#}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"allocated per whole frame (engine update, MonoGame, drawing): {frameAllocated / (double)(frames - 1):0.#} bytes"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"draw_calls_per_frame={callsMean:0.##} cpu_ms_median={Percentile(draw, 0.5):0.000} cpu_ms_p99={Percentile(draw, 0.99):0.000} alloc_bytes_per_frame={drawPerFrame:0.#}"));
        return 0;
    }

    /// <summary>
    /// Nearest-rank percentile, with no interpolation. For 600 values, q = 0.5 picks index 299 and
    /// q = 0.99 picks index 593. It sorts a copy, so the caller's array stays in frame order.
    /// </summary>
    private static double Percentile(double[] values, double q)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        int index = Math.Clamp((int)Math.Ceiling(q * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[index];
    }
}
