/*
 * Checks how canvas scaling, anchors, offsets, pivots and nesting turn layout values into
 * rectangles, in canvas units and in screen pixels, and when the layout pass runs again. Each test
 * opens its own headless host, builds a canvas and a small tree of rects through the UiKit
 * helpers, then reads corners, offsets or pass counts back, often after changing an input. World
 * corners come in the order bottom-left, top-left, top-right, bottom-right. Tests that use the
 * default host and canvas work at scale 1 on a 1080 × 1920 screen, so their canvas units and
 * pixels are the same size.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class CanvasLayoutTests
{
    // screen, match, expected scale and canvas size, then screen corners of a panel stretched to
    // the canvas with insets (left 20, bottom 30, right 40, top 50) and of a 200 × 100 button
    // anchored 30 / 40 units in from the top-right corner
    [Theory]
    [InlineData(1080, 1920, 0f, 1f, 1080f, 1920f, 20f, 30f, 1040f, 1870f, 850f, 1780f, 1050f, 1880f)]
    [InlineData(1080, 1920, 1f, 1f, 1080f, 1920f, 20f, 30f, 1040f, 1870f, 850f, 1780f, 1050f, 1880f)]
    [InlineData(1536, 2048, 0f, 1.422222f, 1080f, 1440f, 28.4444f, 42.6667f, 1479.1111f, 1976.8889f, 1208.8889f, 1848.8889f, 1493.3333f, 1991.1111f)]
    [InlineData(1536, 2048, 1f, 1.066667f, 1440f, 1920f, 21.3333f, 32f, 1493.3333f, 1994.6667f, 1290.6667f, 1898.6667f, 1504f, 2005.3333f)]
    [InlineData(1536, 2048, 0.5f, 1.231681f, 1247.0766f, 1662.7688f, 24.6336f, 36.9504f, 1486.7328f, 1986.416f, 1252.7135f, 1875.5647f, 1499.0496f, 1998.7328f)]
    [InlineData(1080, 2340, 0f, 1f, 1080f, 2340f, 20f, 30f, 1040f, 2290f, 850f, 2200f, 1050f, 2300f)]
    [InlineData(1080, 2340, 1f, 1.21875f, 886.1538f, 1920f, 24.375f, 36.5625f, 1031.25f, 2279.0625f, 799.6875f, 2169.375f, 1043.4375f, 2291.25f)]
    public void Scaler_and_anchors_place_a_stretched_panel_and_a_corner_button_in_screen_pixels(
        int width, int height, float match, float scale, float canvasW, float canvasH,
        float panelLeft, float panelBottom, float panelRight, float panelTop,
        float buttonLeft, float buttonBottom, float buttonRight, float buttonTop)
    {
        using var host = Host(width, height);
        // The expected scales follow from a 1080 × 1920 reference. Match 0 goes by width (1536 /
        // 1080 = 1.4222), match 1 by height (2048 / 1920 = 1.0667), and a value between blends the
        // two geometrically: at 0.5 it is √(1.4222 × 1.0667) = 1.2317.
        var canvas = Canvas(match: match);
        var panel = Rect("panel", canvas.Transform, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        // Under stretched anchors the offsets act as insets, positive at the lower left and
        // negative at the upper right. On 1536 × 2048 at match 1 the right edge is (1440 - 40) ×
        // 1.0667 = 1493.33 pixels.
        panel.OffsetMin = new Vector2(20f, 30f);
        panel.OffsetMax = new Vector2(-40f, -50f);
        // Anchors and pivot share the top-right corner, so the anchored position is the gap
        // between the button's own top-right corner and the canvas's: 1080 - 30 = 1050 for the
        // right edge at scale 1, and 1050 - 200 = 850 for the left.
        var button = Rect("button", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, new(-30f, -40f), new(200f, 100f));

        AssertClose(scale, canvas.ScaleFactor, 1e-4f);
        // Canvas size is the screen divided by the scale, for example 2340 / 1.21875 = 1920.
        AssertClose(new Vector2(canvasW, canvasH), canvas.Size, 0.01f);

        var p = panel.GetWorldCorners();
        AssertClose(new Vector2(panelLeft, panelBottom), p[0], 0.01f);
        AssertClose(new Vector2(panelLeft, panelTop), p[1], 0.01f);
        AssertClose(new Vector2(panelRight, panelTop), p[2], 0.01f);
        AssertClose(new Vector2(panelRight, panelBottom), p[3], 0.01f);
        var b = button.GetWorldCorners();
        AssertClose(new Vector2(buttonLeft, buttonBottom), b[0], 0.01f);
        AssertClose(new Vector2(buttonRight, buttonTop), b[2], 0.01f);
        // sizes in canvas units do not depend on the screen
        AssertClose(new Vector2(canvasW - 60f, canvasH - 80f), panel.Rect.Size, 0.01f);
        AssertClose(new Vector2(200f, 100f), button.Rect.Size);
    }

    [Fact]
    public void Offsets_pivot_scale_and_rotation_shape_the_rect()
    {
        using var host = Host();
        var canvas = Canvas();
        var rt = Rect("r", canvas.Transform, new(0f, 0f), new(0f, 0f), new(0f, 0f), new(100f, 200f), new(300f, 50f));
        Assert.Equal(new Vector2(100f, 200f), rt.OffsetMin);
        Assert.Equal(new Vector2(400f, 250f), rt.OffsetMax);

        // moving the top-right corner keeps the bottom-left where it was
        rt.OffsetMax = new Vector2(500f, 300f);
        // With the pivot on the fixed corner the whole change goes into the size: 500 - 100 = 400
        // wide and 300 - 200 = 100 high.
        Assert.Equal(new Vector2(400f, 100f), rt.SizeDelta);
        Assert.Equal(new Vector2(100f, 200f), rt.OffsetMin);
        AssertClose(new Vector2(100f, 200f), rt.GetWorldCorners()[0]);

        // a quarter turn about the pivot (its bottom-left corner) and double size
        rt.LocalRotation = 90f;
        rt.LocalScale = new Vector2(2f, 2f);
        var c = rt.GetWorldCorners();
        AssertClose(new Vector2(100f, 200f), c[0]);
        // Scaling comes before the counter-clockwise turn. The top-left corner (0, 100) doubles to
        // (0, 200) and turns to (-200, 0); the top-right (400, 100) becomes (800, 200), then
        // (-200, 800).
        AssertClose(new Vector2(100f - 200f, 200f), c[1]);
        AssertClose(new Vector2(100f - 200f, 200f + 800f), c[2]);
        // The screen rect is the axis-aligned box around the turned corners, so width and height
        // change places. Rounding removes the float noise of the rotation, which an exact
        // comparison would trip over.
        Assert.Equal(new UiRect(-100f, 200f, 200f, 800f), RoundRect(rt.ScreenRect));
    }

    [Fact]
    public void Nested_rects_follow_their_parents_and_a_write_to_the_local_position_becomes_the_anchored_position()
    {
        using var host = Host();
        var canvas = Canvas();
        var parent = Centered("parent", canvas.Transform, Vector2.Zero, new(400f, 400f));
        var child = Rect("child", parent, new(1f, 0f), new(1f, 0f), new(1f, 0f), new(-10f, 10f), new(50f, 50f));
        // Corner 3 is the child's bottom-right, which is also its pivot and anchor corner, so it
        // stays 10 units in from the parent's edges whatever the child's size.
        AssertClose(Screen(200f - 10f, -200f + 10f), child.GetWorldCorners()[3]);

        parent.SizeDelta = new Vector2(600f, 400f);
        AssertClose(Screen(300f - 10f, -200f + 10f), child.GetWorldCorners()[3]);

        // the child's local origin is its pivot, so a local position is the anchor point plus the anchored position
        child.LocalPosition = new Vector2(300f - 100f, -200f + 20f);
        child.ForceUpdateRect();
        // The anchor point is (300, -200) from the parent's centre and the local position (200,
        // -180), which leaves (-100, 20).
        Assert.Equal(new Vector2(-100f, 20f), RoundVec(child.AnchoredPosition));
        // Widening the parent again shows that the written position was really stored as an
        // anchored one: the child moves with the edge from 300 to 400 instead of staying put.
        parent.SizeDelta = new Vector2(800f, 400f);
        AssertClose(Screen(400f - 100f, -200f + 20f), child.GetWorldCorners()[3]);
    }

    [Fact]
    public void A_copy_placed_under_another_parent_keeps_its_layout_values()
    {
        using var host = Host();
        var canvas = Canvas();
        var panel = Rect("panel", canvas.Transform, new(0f, 1f), new(0f, 1f), new(0f, 1f), new(50f, -70f), new(300f, 200f));
        var icon = Rect("icon", panel, Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(40f, 40f));
        AssertClose(new Vector2(50f + 300f - 10f, 1920f - 70f - 10f), icon.GetWorldCorners()[2]);
        var holder = Centered("holder", canvas.Transform, Vector2.Zero, new(600f, 400f));

        // The holder's top-left corner is at (540 - 300, 960 + 200) = (240, 1160), so the copy
        // lands 50 right of and 70 below that point, not where the source panel is on screen.
        var copy = GameObject.Instantiate(panel.GameObject, holder);
        var copiedIcon = (RectTransform)copy.Transform.GetChild(0);

        Assert.Equal(new Vector2(50f, -70f), copy.RectTransform!.AnchoredPosition);
        AssertClose(new Vector2(240f + 50f + 300f - 10f, 1160f - 70f - 10f), copiedIcon.GetWorldCorners()[2]);
    }

    [Fact]
    public void A_screen_resize_rescales_the_canvas_and_moves_anchored_elements()
    {
        using var host = Host(1080, 1920);
        var canvas = Canvas(match: 1f);
        var corner = Rect("corner", canvas.Transform, Vector2.One, Vector2.One, Vector2.One, Vector2.Zero, new(100f, 100f));
        AssertClose(new Vector2(1080f, 1920f), corner.GetWorldCorners()[2]);

        host.Context.Screen = ScreenInfo.Of(1536, 2048);
        // No frame is stepped after the resize, so the scale and corners have to be up to date as
        // soon as they are read.
        AssertClose(1.066667f, canvas.ScaleFactor, 1e-4f);
        AssertClose(new Vector2(1536f, 2048f), corner.GetWorldCorners()[2]);
        AssertClose(new Vector2(1536f - 106.6667f, 2048f - 106.6667f), corner.GetWorldCorners()[0]);
    }

    [Fact]
    public void Layout_runs_again_only_when_something_it_depends_on_changed()
    {
        using var host = Host();
        var canvas = Canvas();
        var panel = Centered("panel", canvas.Transform, Vector2.Zero, new(300f, 300f));
        var counter = panel.GameObject.AddComponent<LayoutCounter>();
        var child = Centered("child", panel, Vector2.Zero, new(10f, 10f));
        host.Step();
        // The baseline is taken after a first step, because building the tree already causes
        // passes; later checks count from here.
        var passes = counter.Passes;
        var version = child.Version;
        Assert.True(passes > 0);

        host.Step(3);
        _ = child.Rect;
        Assert.Equal(passes, counter.Passes);
        Assert.Equal(version, child.Version);

        child.SizeDelta = new Vector2(20f, 20f);
        // No step happens between the write and the check, so the pass has to run without waiting
        // for the next frame, and exactly once.
        _ = child.Rect;
        Assert.Equal(passes + 1, counter.Passes);

        // the shape of the tree counts: a new sibling, then a reorder
        var other = Centered("other", panel, Vector2.Zero, new(10f, 10f));
        host.Step();
        Assert.Equal(passes + 2, counter.Passes);
        other.SetAsFirstSibling();
        host.Step();
        Assert.Equal(passes + 3, counter.Passes);

        // A taller screen changes the canvas size, which counts as a layout dependency even though
        // no rect was written.
        host.Context.Screen = ScreenInfo.Of(1080, 2340);
        host.Step();
        Assert.Equal(passes + 4, counter.Passes);
    }

    private static UiRect RoundRect(UiRect r) => new(MathF.Round(r.X, 2), MathF.Round(r.Y, 2), MathF.Round(r.Width, 2), MathF.Round(r.Height, 2));

    /// <summary>
    /// Rounds to three decimals so that a position worked out by subtraction can be compared
    /// exactly.
    /// </summary>
    private static Vector2 RoundVec(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));

    /// <summary>Counts the layout passes that reach its element.</summary>
    private sealed class LayoutCounter : Component, ILayoutController
    {
        /// <summary>
        /// Goes up in the horizontal half alone; counting the vertical half too would add two for
        /// each pass and break the exact differences the test checks.
        /// </summary>
        public int Passes;

        public void SetLayoutHorizontal() => Passes++;

        public void SetLayoutVertical()
        {
        }
    }
}
