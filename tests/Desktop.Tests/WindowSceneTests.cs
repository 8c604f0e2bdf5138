/*
 * Runs the scene probe in a child process at three window sizes and checks the PNG it saves.
 * Letterbox.Fit gives the layout for the size under test, and the checks name points in the 1080 ×
 * 1920 virtual screen, which that layout maps to image pixels. Solid areas are compared by colour
 * at single points through AssertColor, while text is judged by how much of its box is lit,
 * through InkFraction.
 */
using Desktop.Tests.Probes;
using Desktop.Tests.Support;
using Engine.MonoGame;
using XColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Tests;

/// <summary>
/// Opens the real window under X, draws the test scene and reads the back buffer: shapes,
/// sprites, text and the letterbox must land where the virtual-screen layout puts them.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public class WindowSceneTests(XvfbFixture display)
{
    /// <summary>
    /// Largest difference allowed in each of red, green and blue, on the 0 to 255 scale.
    /// </summary>
    private const int Tolerance = 28;
    private static readonly XColor Black = new(0, 0, 0);

    [SkippableTheory]
    [InlineData(540, 960)] // the default window: no bars
    [InlineData(720, 960)] // wider than 9:16: bars left and right
    [InlineData(540, 1200)] // taller: bars above and below
    public void Scene_renders_through_the_letterbox(int width, int height)
    {
        Skip.If(display.SkipReason != null, display.SkipReason);
        Assert.True(display.StartError == null, display.StartError);

        using var temp = new TempFolder();
        string shot = temp.Combine("scene.png");
        ProbeResult result = Probe.Run(
            new Dictionary<string, string?>
            {
                ["DISPLAY"] = display.Display,
                ["RICOCHET_WIZARD_DATA_DIR"] = temp.Combine("data"),
                ["ALSOFT_DRIVERS"] = "null",
            },
            WindowSceneProbe.Name,
            shot,
            width.ToString(System.Globalization.CultureInfo.InvariantCulture),
            height.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, result.ToString());

        var image = new PngImage(File.ReadAllBytes(shot));
        Assert.Equal((width, height), (image.Width, image.Height));
        // In a 720 × 960 window the scale is min(720 / 1080, 960 / 1920) = 0.5, so the picture is
        // 540 wide and 180 pixels are left for the side bars.
        Letterbox box = Letterbox.Fit(width, height, 1080, 1920);

        // bars
        if (box.Viewport.X > 0)
        {
            // Samples the middle of each bar, well away from the picture's edge: with a 90-pixel
            // bar that is x 45 on the left and 674 on the right.
            AssertColor(Black, image[box.Viewport.X / 2, height / 2], "left bar");
            AssertColor(Black, image[width - 1 - (box.Viewport.X / 2), height / 2], "right bar");
        }

        if (box.Viewport.Y > 0)
        {
            AssertColor(Black, image[width / 2, box.Viewport.Y / 2], "top bar");
            AssertColor(Black, image[width / 2, height - 1 - (box.Viewport.Y / 2)], "bottom bar");
        }

        // Going through the box lets the same virtual points serve all three window sizes, bars or
        // not.
        void At(XColor expected, float x, float y, string what) =>
            AssertColor(expected, image.AtVirtual(box, x, y), $"{what} at virtual ({x}, {y})");

        At(TestScene.Background, 40, 40, "background corner");
        At(TestScene.Background, 1040, 1880, "background corner");

        // sprites: the texture is white on the left, magenta on the right
        At(TestScene.TextureLeft, 168, 200, "plain sprite, left");
        At(TestScene.TextureRight, 232, 200, "plain sprite, right");
        // The same two offsets from the centre as the plain sprite, 32 either side of x 500, with
        // the colours swapped.
        At(TestScene.TextureRight, 468, 200, "flipped sprite, left");
        At(TestScene.TextureLeft, 532, 200, "flipped sprite, right");
        // A clockwise quarter turn carries the left edge to the top, so white is above and magenta
        // below.
        At(TestScene.TextureLeft, 800, 168, "sprite turned a quarter clockwise, top");
        At(TestScene.TextureRight, 800, 232, "sprite turned a quarter clockwise, bottom");
        At(TestScene.Green, 232, 514, "tinted source rect");
        // With a top-left pivot the sprite extends only to the right, so the points on both sides
        // of it must show background.
        At(TestScene.Background, 190, 514, "left of a top-left pivot");
        At(TestScene.Background, 290, 514, "past the source rect's width");
        // Flipping mirrors the sprite across its pivot, so it now extends to the left. The white
        // half stays next to the pivot, between x 580 and 620, and magenta ends up farthest away.
        At(TestScene.TextureRight, 490, 514, "flipped about top-left pivot, far side");
        At(TestScene.TextureLeft, 580, 514, "flipped about top-left pivot, pivot side");
        At(TestScene.Background, 620, 514, "right of a flipped top-left pivot");

        // the concave polygon: filled above the notch and in both arms, not in the notch
        At(TestScene.PolygonColor, 540, 775, "polygon above its notch");
        At(TestScene.PolygonColor, 240, 1000, "polygon left arm");
        At(TestScene.PolygonColor, 840, 1000, "polygon right arm");
        At(TestScene.Background, 540, 1000, "polygon notch");

        At(TestScene.OutlineColor, 250, 1200, "outline edge");
        At(TestScene.Background, 250, 1266, "inside the outline");

        // world UVs: one texture repeat per 256 pixels, a quarter and three quarters in
        At(TestScene.TextureLeft, 832, 1300, "textured fill, white texels");
        // 832 is 3 × 256 + 64 and 960 is 3 × 256 + 192, so the two points fall in the white and
        // magenta halves of the same repeat.
        At(TestScene.TextureRight, 960, 1300, "textured fill, magenta texels");

        At(TestScene.LineColor, 540, TestScene.LineY, "thick line centre");
        // The points lie 6 inside and 8 outside the line's edge. At the 0.5 scale of these windows
        // that is 3 and 4 pixels, enough to keep clear of a blended edge.
        At(TestScene.LineColor, 540, TestScene.LineY + (TestScene.LineWidth / 2) - 6, "thick line near its edge");
        At(TestScene.Background, 540, TestScene.LineY + (TestScene.LineWidth / 2) + 8, "past the line's width");

        foreach (float top in TestScene.TextTops)
        {
            double ink = InkFraction(image, box, 100, top, 1000, top + TestScene.TextSize);
            Assert.True(ink > 0.02, $"text line at y {top}: only {ink:P1} of its box is lit");
        }

        // Guards against text running on below its last expected line; a single lit pixel fails
        // it.
        Assert.True(InkFraction(image, box, 100, 1850, 1000, 1900) == 0, "ink below the last text line");
    }

    /// <summary>
    /// Share of pixels in a virtual-screen rectangle that are bright in red, green and blue alike.
    /// The corners are mapped to window pixels and the right and bottom edges are left out. An
    /// empty rectangle gives 0 / 0, which is NaN and fails both the "more than" and the "equals 0"
    /// check.
    /// </summary>
    private static double InkFraction(PngImage image, Letterbox box, float left, float top, float right, float bottom)
    {
        System.Numerics.Vector2 a = box.VirtualToWindow(new(left, top));
        System.Numerics.Vector2 b = box.VirtualToWindow(new(right, bottom));
        int lit = 0, total = 0;
        for (int y = (int)a.Y; y < (int)b.Y; y++)
        {
            for (int x = (int)a.X; x < (int)b.X; x++)
            {
                var (r, g, bl, _) = image[x, y];
                total++;
                if (r > 160 && g > 160 && bl > 160)
                {
                    lit++;
                }
            }
        }

        return lit / (double)total;
    }

    private static void AssertColor(XColor expected, (byte R, byte G, byte B, byte A) actual, string what)
    {
        bool close = Math.Abs(expected.R - actual.R) <= Tolerance
            && Math.Abs(expected.G - actual.G) <= Tolerance
            && Math.Abs(expected.B - actual.B) <= Tolerance;
        Assert.True(close, $"{what}: expected ({expected.R}, {expected.G}, {expected.B}), got ({actual.R}, {actual.G}, {actual.B})");
    }
}
