/*
 * Renders the shared test scene in a real window for a few frames and writes one of them to a PNG
 * file. Loaded creates the texture and font that FrameDraw then uses on every frame, so both
 * callbacks must be set before RunFrames. The exit code is 0 once the picture is saved, 1 if the
 * shot frame never came and 2 for a wrong argument count.
 */
using Engine.MonoGame;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;

namespace Desktop.Tests.Probes;

/// <summary>Opens the game window, draws <see cref="TestScene"/> and saves the back buffer.</summary>
internal static class WindowSceneProbe
{
    public const string Name = "window-scene";

    // the first frames may still be settling the window size; the fifth is steady
    private const int ShotFrame = 5;

    public static int Run(string[] args)
    {
        if (args.Length != 3)
        {
            Console.Error.WriteLine("usage: window-scene OUT.png WIDTH HEIGHT");
            return 2;
        }

        string output = Path.GetFullPath(args[0]);
        int width = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
        int height = int.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture);

        var platform = DesktopPlatform.FromEnvironment(Console.WriteLine);
        var options = new DesktopWindowOptions
        {
            Title = "Desktop.Tests scene",
            Width = width,
            Height = height,
            TargetFps = 0,
            Background = TestScene.Background,
        };

        using var fonts = new FontLibrary();
        fonts.AddFile("sans", Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));
        using var window = new DesktopWindow(options, platform, Console.WriteLine);
        Texture2D? texture = null;
        SpriteFontBase? font = null;
        bool saved = false;

        window.Loaded = w =>
        {
            // The texture needs the window's graphics device, so it is made here and not before
            // the window opens.
            texture = TextureLoader.FromBytes(w.GraphicsDevice, TestScene.TexturePng());
            font = fonts.Get("sans", TestScene.TextSize);
        };
        window.FrameDraw = _ =>
        {
            TestScene.Draw(window.Batch, texture!, font!);
            // Tests for a FramesDrawn of 4. The capture has to follow TestScene.Draw, or the back
            // buffer would lack this frame's scene.
            if (window.FramesDrawn == ShotFrame - 1)
            {
                window.CaptureBackBuffer().SavePng(output);
                saved = true;
                Console.WriteLine($"saved {output} letterbox {window.Letterbox.Viewport}");
            }
        };

        window.RunFrames(ShotFrame);
        // Released by hand while the window still exists; the using declarations dispose the
        // window and then the fonts on return.
        texture?.Dispose();
        return saved ? 0 : 1;
    }
}
