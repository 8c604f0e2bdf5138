/*
 * One run of the probe feeds all the tests here: Run starts HostSceneProbe with a folder and a
 * window size, loads the screenshots it wrote and the statistics it printed, and keeps both in a
 * static field behind a lock. The tests then sample those pictures, with At for one point and
 * Fraction for the share of a rectangle. Both take coordinates of the 1080 × 1920 virtual screen,
 * y counting down from the top, and convert them through Box to window pixels. Shot i belongs to
 * HostSceneProbe.Amounts[i]; the dissolve theory goes through the shots, while the other tests
 * read shot 0.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Desktop.Tests.Probes;
using Desktop.Tests.Support;
using Engine.MonoGame;
using XColor = Microsoft.Xna.Framework.Color;

namespace Desktop.Tests;

/// <summary>
/// Runs an engine scene through the real <see cref="DesktopGameHost"/> under X and checks the
/// screenshots: the world's renderers, the UI's graphics and the dissolve effect must land where
/// the scene puts them, and sprites of one atlas must share draw calls.
/// </summary>
[Collection(DesktopWindowCollection.Name)]
public partial class HostSceneTests(XvfbFixture display)
{
    private const int Width = 720; // bars left and right: scissor rectangles must allow for them
    private const int Height = 960;
    /// <summary>
    /// The allowed difference per colour channel, out of 255, for flat colours; particles and the
    /// dissolve edge are matched with a wider 60.
    /// </summary>
    private const int Tolerance = 30;
    /// <summary>
    /// Guards _shots, so that tests calling Run at the same time cannot start two probes.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// Static because xUnit makes a new instance of the class for each test; an instance field
    /// would lose the result and run the probe again.
    /// </summary>
    private static Shots? _shots;

    /// <summary>
    /// Indices into both the pictures and HostSceneProbe.Amounts. An amount added there is tested
    /// only once its index is added here.
    /// </summary>
    public static TheoryData<int> ShotIndices => [0, 1, 2];

    [SkippableFact]
    public void World_renderers_draw_where_the_camera_puts_them()
    {
        Shots shots = Run();
        PngImage image = shots.Images[0];

        // sprites of two atlases, alternating
        At(image, HostScene.Red, HostScene.GridCell(0, 0), "grid sprite (0, 0), atlas A");
        At(image, HostScene.Green, HostScene.GridCell(1, 0), "grid sprite (1, 0), atlas B");
        At(image, HostScene.Green, HostScene.GridCell(0, 1), "grid sprite (0, 1), atlas B");
        At(image, HostScene.Background, HostScene.GridCell(0, 0) + new System.Numerics.Vector2(25, 0), "between grid sprites");

        // 9-sliced 300 × 100 at (120..420, 280..380): the 25-pixel border keeps its width
        At(image, HostScene.Blue, new(130, 330), "sliced border, left");
        At(image, HostScene.Blue, new(410, 330), "sliced border, right");
        // The middle spans 145 to 395 once the two 25-pixel borders are taken off 120..420, so 200
        // and 340 both lie well inside it.
        At(image, HostScene.Yellow, new(200, 330), "sliced middle, stretched");
        At(image, HostScene.Yellow, new(340, 330), "sliced middle, stretched");

        // magenta | white, mirrored about its centre
        At(image, HostScene.White, new(670, 330), "flipped sprite, left");
        At(image, HostScene.Magenta, new(730, 330), "flipped sprite, right");

        // tiles of magenta | white from x = 415, 100 pixels each; the last is cut after its magenta half
        float y0 = HostScene.TiledCentre.Y;
        At(image, HostScene.Magenta, new(440, y0), "first tile, left half");
        At(image, HostScene.White, new(490, y0), "first tile, right half");
        At(image, HostScene.Magenta, new(540, y0), "second tile, left half");
        At(image, HostScene.Magenta, new(655, y0), "cut tile");
        // The tiles run 415..515 and 515..615, and the cut one 615..665, so 680 is 15 units past
        // the end. A tile drawn whole would show white here.
        At(image, HostScene.Background, new(680, y0), "past the tiled size");

        // The shape is concave: at y = 650 both arms are filled, while the middle at y = 680 is
        // open. A fill that bridges the arms would pass the first three samples and fail at the
        // notch.
        At(image, HostScene.PolygonColor, new(540, 505), "polygon above its notch");
        At(image, HostScene.PolygonColor, new(240, 650), "polygon left arm");
        At(image, HostScene.PolygonColor, new(840, 650), "polygon right arm");
        At(image, HostScene.Background, new(540, 680), "polygon notch");
        At(image, HostScene.EdgeColor, new(540, 450), "polygon outline");

        At(image, HostScene.LineStart, new(110, HostScene.LineY), "line start colour");
        At(image, HostScene.LineEnd, new(970, HostScene.LineY), "line end colour");
        // 540 is midway between the end samples at 110 and 970, hence the half-and-half blend.
        // Being lit 14 units below the centre line and clear at 28 puts the line's half width
        // between the two.
        At(image, XColor.Lerp(HostScene.LineStart, HostScene.LineEnd, 0.5f), new(540, HostScene.LineY + 14), "line middle, near its edge");
        At(image, HostScene.Background, new(540, HostScene.LineY + 28), "past the line's width");

        System.Numerics.Vector2 p = HostScene.ParticleCentre;
        // Particles leave gaps and blend, so a single point could miss them. The share of a 60 ×
        // 60 square around the centre is measured instead, with the wide tolerance.
        double sparks = Fraction(image, p.X - 30, p.Y - 30, p.X + 30, p.Y + 30, c => Near(c, HostScene.ParticleColor, 60));
        Assert.True(sparks > 0.5, $"particles cover only {sparks:P0} of their disc");
        // The strip 70 to 90 units below the centre must hold no particle at all, which bounds how
        // far the disc may spread.
        Assert.Equal(0, Fraction(image, p.X - 30, p.Y + 70, p.X + 30, p.Y + 90, c => Near(c, HostScene.ParticleColor, 60)));

        System.Numerics.Vector2 t = HostScene.WorldTextCentre;
        // Glyph shapes are not compared; it is enough that more than a tenth of the box around the
        // text is bright.
        double ink = Fraction(image, t.X - 100, t.Y - 30, t.X + 100, t.Y + 30, IsInk);
        Assert.True(ink > 0.1, $"world text: only {ink:P0} of its box is lit");

        // the second camera's picture, shown by a raw image: red above green, as in the world
        (float x, float y, float w, float h) = HostScene.PreviewRect;
        // Sampling at 20% and 80% of the height keeps clear of the place where the two colours
        // meet, and an upside-down preview would swap them.
        At(image, HostScene.Red, new(x + (w / 2), y + (h * 0.2f)), "camera preview, top");
        At(image, HostScene.Green, new(x + (w / 2), y + (h * 0.8f)), "camera preview, bottom");
    }

    [SkippableFact]
    public void Sprites_of_one_atlas_share_draw_calls_across_interleaving()
    {
        Shots shots = Run();

        // 60 grid sprites alternate between two atlases in drawing order; none overlap, so each
        // atlas is one call. The screen camera adds flat shapes, particles and text, the preview
        // camera its two sprites.
        (int worldCalls, int items) = shots.Stats[0];
        // This must hold before the call count means anything: a world that drew nothing would
        // also need few calls. It catches a missing statistics line too, since that leaves the
        // entry at (0, 0).
        Assert.True(items >= HostScene.GridColumns * HostScene.GridRows, $"only {items} world items drawn");
        Assert.True(worldCalls <= 8, $"the world took {worldCalls} draw calls for {items} items");
    }

    [SkippableFact]
    public void Ui_draws_text_images_masks_fills_and_previews()
    {
        PngImage image = Run().Images[0];

        foreach ((string what, (float X, float Y, float W, float H) r) in new[] { ("English", HostScene.EnglishRect), ("Polish", HostScene.PolishRect) })
        {
            double ink = Fraction(image, r.X, r.Y, r.X + r.W, r.Y + r.H, IsInk);
            Assert.True(ink > 0.05, $"{what} text: only {ink:P1} of its rect is lit");
        }

        (float px, float py, float pw, float ph) = HostScene.PolishRect;
        // Text that wraps onto another line or slips down would light the band from 4 to 60 units
        // below the rect.
        Assert.Equal(0, Fraction(image, px, py + ph + 4, px + pw, py + ph + 60, IsInk));

        (float bx, float by, float bw, float bh) = HostScene.ButtonRect;
        At(image, HostScene.ButtonColor, new(bx + 20, by + 20), "button");
        // Only the middle 80 units are searched, 20 in from the top and bottom, so the caption has
        // to be near the button's centre to count.
        double caption = Fraction(image, bx + (bw / 2) - 40, by + 20, bx + (bw / 2) + 40, by + bh - 20, IsInk);
        Assert.True(caption > 0.05, $"button caption: only {caption:P1} lit");

        (float mx, float my, float mw, float mh) = HostScene.MaskRect;
        // The four samples straddle the mask's side edges: the left cut must fall within 20 units
        // either side of the edge, the right one between 20 inside and 30 outside.
        At(image, HostScene.MaskedColor, new(mx + 20, my + (mh / 2)), "inside the mask");
        At(image, HostScene.MaskedColor, new(mx + mw - 20, my + (mh / 2)), "inside the mask, right");
        At(image, HostScene.Background, new(mx - 20, my + (mh / 2)), "left of the mask");
        At(image, HostScene.Background, new(mx + mw + 30, my + (mh / 2)), "right of the mask");

        (float fx, float fy, float fw, float fh) = HostScene.FillRect;
        At(image, HostScene.White, new(fx + (fw * 0.25f), fy + (fh / 2)), "filled half");
        At(image, HostScene.Background, new(fx + (fw * 0.75f), fy + (fh / 2)), "unfilled half");

        (float rx, float ry, float rw, float rh) = HostScene.RadialRect;
        // Only the top right quarter may be filled. The top left and bottom right samples are its
        // neighbours, so a sweep that starts at the wrong angle or runs too far colours one of
        // them.
        At(image, HostScene.White, new(rx + (rw * 0.75f), ry + (rh * 0.25f)), "radial quarter, top right");
        At(image, HostScene.Background, new(rx + (rw * 0.25f), ry + (rh * 0.25f)), "radial, top left");
        At(image, HostScene.Background, new(rx + (rw * 0.75f), ry + (rh * 0.75f)), "radial, bottom right");
    }

    [SkippableFact]
    public void Ui_particles_draw_in_tree_order_inside_their_mask()
    {
        PngImage image = Run().Images[0];
        (float x, float y, float w, float h) = HostScene.BurstRect;
        // BurstCoverRect is relative to the burst's panel, so its X is added to the panel's left
        // edge to get a virtual coordinate.
        float coverLeft = x + HostScene.BurstCoverRect.X;
        bool IsBurst((byte R, byte G, byte B, byte A) c) => Near(c, HostScene.BurstColor, 60);

        double over = Fraction(image, x + 10, y + 10, coverLeft - 10, y + h - 10, IsBurst);
        Assert.True(over > 0.5, $"the burst covers only {over:P0} of the image it follows");
        At(image, HostScene.BurstCover, new(coverLeft + 40, y + (h / 2)), "the image after the burst, over it");
        // The cover comes after the burst in the tree, so not one burst-coloured pixel may show
        // through it; particles drawn in a later pass of their own would fail here.
        Assert.Equal(0, Fraction(image, coverLeft + 5, y + 5, x + w - 5, y + h - 5, IsBurst));

        // the disc reaches past the panel, but the panel's mask cuts it
        Assert.Equal(0, Fraction(image, x + 10, y + h + 5, coverLeft - 10, y + h + 35, IsBurst));
        Assert.Equal(0, Fraction(image, x - 35, y + 10, x - 5, y + h - 10, IsBurst));
    }

    [SkippableTheory]
    [MemberData(nameof(ShotIndices))]
    public void Dissolve_shows_the_picture_where_the_noise_is_above_the_amount(int shot)
    {
        PngImage image = Run().Images[shot];
        float amount = HostSceneProbe.Amounts[shot];
        (float x, float y, float w, float h) = HostScene.PictureRect;
        // The 2-unit inset is one window pixel, which keeps blended pixels on the rect's border
        // out of all three shares.
        double picture = Fraction(image, x + 2, y + 2, x + w - 2, y + h - 2, c => Near(c, HostScene.PictureColor, Tolerance));
        double edge = Fraction(image, x + 2, y + 2, x + w - 2, y + h - 2, c => Near(c, HostScene.DissolveEdge, 60));
        // Two colours count as beneath, because a blue sprite lies under part of the picture and
        // plain background under the rest.
        double beneath = Fraction(image, x + 2, y + 2, x + w - 2, y + h - 2, c => Near(c, HostScene.Background, Tolerance) || Near(c, HostScene.Blue, Tolerance));

        if (amount == 0f)
        {
            Assert.True(picture > 0.99, $"amount 0: the picture covers only {picture:P1} of its rect");
        }
        else if (amount >= 1f)
        {
            // Exact zeros: at full amount neither the picture nor its coloured edge may leave a
            // single pixel behind.
            Assert.Equal(0, picture);
            Assert.Equal(0, edge);
            At(image, HostScene.Blue, HostScene.UnderPicture, "the sprite under the dissolved picture");
            At(image, HostScene.Background, new(x + 20, y + 20), "the background under the dissolved picture");
        }
        else
        {
            // The bounds are wide because the share depends on the noise; they only demand that a
            // good part of the picture is gone and a good part is left.
            Assert.InRange(picture, 0.3, 0.7);
            Assert.True(edge > 0.01, $"amount {amount}: the edge band covers only {edge:P1}");
            Assert.True(beneath > 0.2, $"amount {amount}: what lies beneath shows through only {beneath:P1}");
        }
    }

    /// <summary>
    /// All three channels must exceed 160, so light grey or white text counts while strongly
    /// coloured shapes do not: (200, 200, 150) is not ink.
    /// </summary>
    private static bool IsInk((byte R, byte G, byte B, byte A) c) => c.R > 160 && c.G > 160 && c.B > 160;

    /// <summary>
    /// Each channel is compared on its own, limits included, and alpha is ignored. With tolerance
    /// 30 an expected 200 accepts 170 to 230.
    /// </summary>
    private static bool Near((byte R, byte G, byte B, byte A) c, XColor expected, int tolerance) =>
        Math.Abs(c.R - expected.R) <= tolerance && Math.Abs(c.G - expected.G) <= tolerance && Math.Abs(c.B - expected.B) <= tolerance;

    private static void At(PngImage image, XColor expected, System.Numerics.Vector2 at, string what)
    {
        (byte R, byte G, byte B, byte A) actual = image.AtVirtual(Box, at.X, at.Y);
        Assert.True(Near(actual, expected, Tolerance), $"{what} at virtual ({at.X}, {at.Y}): expected ({expected.R}, {expected.G}, {expected.B}), got ({actual.R}, {actual.G}, {actual.B})");
    }

    /// <summary>
    /// The scale is min(720 / 1080, 960 / 1920) = 0.5, giving a 540 × 960 picture between 90-pixel
    /// bars: virtual (540, 500) is window (360, 250).
    /// </summary>
    private static Letterbox Box => Letterbox.Fit(Width, Height, 1080, 1920);

    /// <summary>The share of window pixels in a virtual rect that pass <paramref name="test"/>.</summary>
    private static double Fraction(PngImage image, float left, float top, float right, float bottom, Func<(byte R, byte G, byte B, byte A), bool> test)
    {
        // Virtual (100, 200)..(200, 300) becomes window (140, 100)..(190, 150), 2500 samples; the
        // right and bottom edges are left out.
        System.Numerics.Vector2 a = Box.VirtualToWindow(new(left, top));
        System.Numerics.Vector2 b = Box.VirtualToWindow(new(right, bottom));
        int hits = 0, total = 0;
        for (int py = (int)a.Y; py < (int)b.Y; py++)
        {
            for (int px = (int)a.X; px < (int)b.X; px++)
            {
                total++;
                if (test(image[px, py]))
                {
                    hits++;
                }
            }
        }

        // A rect too small to hold a pixel gives 0 instead of dividing by zero.
        return total == 0 ? 0 : hits / (double)total;
    }

    /// <summary>
    /// The groups are shot index, world draw calls and world items, in that order; other fields may
    /// stand between them. "shot 1 world_calls 5 world_items 70" gives 1, 5 and 70.
    /// </summary>
    [GeneratedRegex(@"^shot (\d+) .*world_calls (\d+) .*world_items (\d+)")]
    private static partial Regex StatsLine();

    private Shots Run()
    {
        // Skip.If throws, and only SkippableFact and SkippableTheory report that as a skip, so
        // every test calling Run needs one of them. A display that failed to start is a failure
        // instead.
        Skip.If(display.SkipReason != null, display.SkipReason);
        Assert.True(display.StartError == null, display.StartError);
        lock (Gate)
        {
            if (_shots != null)
            {
                return _shots;
            }

            // one run for the whole class: every test here reads the same three frames
            string folder = Path.Combine(Path.GetTempPath(), "desktop-tests-host-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
            // The process id in the name keeps test processes running side by side out of each
            // other's screenshots.
            Directory.CreateDirectory(folder);
            ProbeResult result = Probe.Run(
                new Dictionary<string, string?>
                {
                    ["DISPLAY"] = display.Display,
                    ["RICOCHET_WIZARD_DATA_DIR"] = Path.Combine(folder, "data"),
                    ["ALSOFT_DRIVERS"] = "null",
                },
                HostSceneProbe.Name,
                folder,
                Width.ToString(CultureInfo.InvariantCulture),
                Height.ToString(CultureInfo.InvariantCulture));
            // A failed run throws before _shots is set, so the next test starts the probe again.
            Assert.True(result.ExitCode == 0, result.ToString());

            var images = new PngImage[HostSceneProbe.Amounts.Length];
            var stats = new (int WorldCalls, int Items)[images.Length];
            for (int i = 0; i < images.Length; i++)
            {
                // The files are read into memory here, which is what allows the folder to be
                // deleted below.
                images[i] = new PngImage(File.ReadAllBytes(Path.Combine(folder, $"shot-{i}.png")));
            }

            foreach (string line in result.Stdout.Split('\n'))
            {
                Match m = StatsLine().Match(line);
                if (m.Success)
                {
                    int shot = int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
                    // Stored by the index in the line, not by the order of the lines; a shot
                    // without a line keeps (0, 0).
                    stats[shot] = (int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture));
                }
            }

            Directory.Delete(folder, recursive: true);
            // Set last, so the cache only ever holds a complete result.
            _shots = new Shots(images, stats);
            return _shots;
        }
    }

    private sealed record Shots(PngImage[] Images, (int WorldCalls, int Items)[] Stats);
}
