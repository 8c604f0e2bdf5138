/*
 * Drives a game host for a fixed number of frames and turns a run of them into PNG files. The
 * Started handler builds the scene with the first amount; each Drawn call past the warm-up saves
 * the frame, prints its counters and then sets the amount for the next one. Both handlers must be
 * attached before RunFrames starts the loop. The exit code is 0 when every amount was saved, 1
 * when some were not and 2 for a wrong argument count.
 */
using System.Globalization;
using Engine.MonoGame;
using Engine.UI;

namespace Desktop.Tests.Probes;

/// <summary>
/// Runs <see cref="HostScene"/> through the real <see cref="DesktopGameHost"/> and saves one
/// screenshot per dissolve amount in <see cref="Amounts"/> (shot-0.png, …), printing the frame's
/// render statistics after each.
/// </summary>
internal static class HostSceneProbe
{
    public const string Name = "host-scene";

    public static readonly float[] Amounts = [0f, 0.5f, 1f];

    // the first frames may still be settling the window size
    private const int FirstShot = 4;

    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: host-scene OUT-FOLDER WIDTH HEIGHT");
            return 2;
        }

        string folder = Path.GetFullPath(args[0]);
        int width = int.Parse(args[1], CultureInfo.InvariantCulture);
        int height = int.Parse(args[2], CultureInfo.InvariantCulture);
        var options = new DesktopGameHostOptions
        {
            ContentRoot = AppContext.BaseDirectory,
            Silent = true,
            Window = new DesktopWindowOptions { Title = "Desktop.Tests host", Width = width, Height = height, TargetFps = 0 },
        };

        using var host = new DesktopGameHost(options);
        UiDissolve? dissolve = null;
        int saved = 0;
        host.Started += _ =>
        {
            dissolve = HostScene.Build();
            dissolve.Amount = Amounts[0];
        };
        host.Drawn += h =>
        {
            // FramesDrawn of 4, 5 and 6 give shots 0, 1 and 2; any other count leaves without
            // saving.
            long shot = h.Window.FramesDrawn - FirstShot;
            if (shot < 0 || shot >= Amounts.Length)
            {
                return;
            }

            string path = Path.Combine(folder, $"shot-{shot}.png");
            h.Window.CaptureBackBuffer().SavePng(path);
            saved++;
            RenderStats s = h.LastFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"shot {shot} amount {Amounts[shot]} draw_calls {s.DrawCalls} world_calls {s.WorldDrawCalls} ui_calls {s.UiDrawCalls} world_items {s.WorldItems} culled {s.WorldItemsCulled} ui_items {s.UiItems}"));
            // The amount changes only after the capture, so it affects the next frame; the last
            // shot has no successor.
            if (shot + 1 < Amounts.Length)
            {
                dissolve!.Amount = Amounts[shot + 1];
            }
        };

        // 4 warm-up frames and 3 amounts make 7 frames.
        host.RunFrames(FirstShot + Amounts.Length);
        return saved == Amounts.Length ? 0 : 1;
    }
}
