/*
 * Checks scrolling by drag, wheel and normalised position. View builds a vertical list and Drag
 * plays a gesture frame by frame; the tests then read the content's anchored position. With the
 * content's pivot and anchors at the top, that position is 0 at the top end and grows as the list
 * scrolls down, up to 2400 - 800 = 1600 at the bottom. The normalised position runs the other way,
 * from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    /// <summary>A 600 × 800 view in the middle of the screen over a 2400-high list that starts at its top.</summary>
    private static ScrollRect View(Canvas canvas, ScrollMovementType movement = ScrollMovementType.Elastic)
    {
        var view = Centered("view", canvas.Transform, Vector2.Zero, new(600f, 800f));
        // Gives the view a graphic of its own, so pointer input over empty parts of the list has
        // something to hit.
        Image(view);
        view.GameObject.AddComponent<RectMask2D>();
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        scroll.MovementType = movement;
        // Anchored along the view's top edge: a width of 0 means as wide as the view, while the
        // height is the full 2400.
        scroll.Content = Rect("content", view, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, 2400f));
        return scroll;
    }

    /// <summary>
    /// Presses, moves by one step in each frame and releases at the last point without a pause, so
    /// a moving list is let go at speed. The pointer travels step × frames in total.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 step, int frames)
    {
        host.PointerDown(from);
        host.Step();
        var at = from;
        for (var i = 0; i < frames; i++)
        {
            at += step;
            host.PointerMove(at);
            host.Step();
        }
        host.PointerUp(at);
        host.Step();
    }

    [Fact]
    public void Content_keeps_gliding_after_a_fling_and_slows_down_until_it_stops()
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas);
        var content = scroll.Content!;

        // Eight moves of 30 are 240 units of travel; the bound of 150 leaves room for what the
        // drag threshold takes.
        Drag(host, Screen(0f, -200f), new Vector2(0f, 30f), 8);
        var released = content.AnchoredPosition.Y;
        Assert.True(released > 150f, $"dragged to {released}");
        Assert.True(scroll.Velocity.Y > 1000f, $"velocity {scroll.Velocity.Y}");

        var previous = released;
        // Starts at the largest float so that the first frame passes the comparison; from then on
        // each step must be smaller than the one before, yet above zero.
        var previousStep = float.MaxValue;
        for (var i = 0; i < 20; i++)
        {
            host.Step();
            var step = content.AnchoredPosition.Y - previous;
            Assert.True(step > 0f && step < previousStep, $"frame {i}: moved {step} after {previousStep}");
            previous = content.AnchoredPosition.Y;
            previousStep = step;
        }
        host.RunSeconds(10f);
        // Exact zero is expected, so the decay has to end in a full stop rather than an ever
        // smaller speed.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        Assert.True(content.AnchoredPosition.Y <= 1600.5f);
    }

    [Theory]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    public void The_wheel_moves_the_list_a_step_per_notch_once_per_turn_and_stops_at_both_ends(ScrollMovementType movement)
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas, movement);
        var content = scroll.Content!;
        // The wheel acts on what lies under the pointer, so the pointer is put over the view
        // first.
        host.PointerMove(Screen(0f, 0f));
        host.Step();

        // towards the player: further down the list
        host.ScrollWheel(-2f);
        // Five frames rather than one: a wheel turn applied again in later frames would move the
        // list too far.
        host.Step(5);
        AssertClose(2f * scroll.ScrollSensitivity, content.AnchoredPosition.Y);

        host.ScrollWheel(1f);
        host.Step(5);
        AssertClose(scroll.ScrollSensitivity, content.AnchoredPosition.Y);

        // One notch from the top, five notches back would overshoot by four. The list must stop at
        // 0 even when elastic, and the second that follows shows that no spring or glide sets in
        // afterwards.
        host.ScrollWheel(5f);
        host.Step();
        AssertClose(0f, content.AnchoredPosition.Y);
        host.RunSeconds(1f);
        AssertClose(0f, content.AnchoredPosition.Y);

        host.ScrollWheel(-100f);
        host.Step();
        AssertClose(1600f, content.AnchoredPosition.Y);
        Assert.Equal(0f, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_wheel_reaches_the_view_through_a_button_inside_but_not_outside_the_view_or_under_a_panel_in_front()
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas);
        var content = scroll.Content!;
        var clicks = new List<string>();
        Button("tile", content, new Vector2(0f, -200f), new Vector2(200f, 200f), clicks);

        host.PointerMove(Screen(0f, 200f));
        host.ScrollWheel(-1f);
        host.Step();
        AssertClose(scroll.ScrollSensitivity, content.AnchoredPosition.Y);

        // The view's top edge is at 400, so at 700 the pointer is outside it and the list must
        // stay where it was.
        host.PointerMove(Screen(0f, 700f));
        host.ScrollWheel(-1f);
        host.Step();
        AssertClose(scroll.ScrollSensitivity, content.AnchoredPosition.Y);

        // The pointer is over the view again, but a full-screen image on a higher canvas now takes
        // the wheel.
        var front = Canvas("front", sortOrder: 5);
        Image(Fill("shade", front.Transform));
        host.PointerMove(Screen(0f, 0f));
        host.ScrollWheel(-1f);
        host.Step();
        AssertClose(scroll.ScrollSensitivity, content.AnchoredPosition.Y);
        Assert.Empty(clicks);
    }

    [Fact]
    public void A_sideways_list_turns_the_wheel_into_a_sideways_step()
    {
        using var host = Host();
        var canvas = Canvas();
        var view = Centered("view", canvas.Transform, Vector2.Zero, new(600f, 300f));
        Image(view);
        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        // Anchored to the view's left edge and 3000 wide, so scrolling on moves the content to
        // negative x. That is why one notch towards the player is expected as minus the
        // sensitivity.
        scroll.Content = Rect("content", view, new(0f, 0f), new(0f, 1f), new(0f, 0.5f), Vector2.Zero, new(3000f, 0f));
        host.PointerMove(Screen(0f, 0f));

        host.ScrollWheel(-1f);
        host.Step();

        AssertClose(-scroll.ScrollSensitivity, scroll.Content.AnchoredPosition.X);
        AssertClose(0f, scroll.Content.AnchoredPosition.Y);
    }

    /// <summary>
    /// The content's position is (1 - normalised) × 1600, so 0.25 gives 0.75 × 1600 = 1200. It is
    /// read without a step, so the setter has to place the content at once.
    /// </summary>
    [Theory]
    [InlineData(0f, 1600f)]
    [InlineData(0.25f, 1200f)]
    [InlineData(1f, 0f)]
    public void Normalised_position_round_trips_and_places_the_content(float normalised, float contentY)
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);

        scroll.VerticalNormalizedPosition = normalised;

        AssertClose(contentY, scroll.Content!.AnchoredPosition.Y);
        Assert.Equal(normalised, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(normalised, scroll.NormalizedPosition.Y, 3);
    }

    [Fact]
    public void Elastic_content_pulled_past_its_end_springs_back_while_clamped_content_stops_there()
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas);
        // Elastic content may be set past its end: (1 - 1.2) × 1600 = -320.
        scroll.VerticalNormalizedPosition = 1.2f;
        AssertClose(-320f, scroll.Content!.AnchoredPosition.Y);

        host.Step(3);
        var midway = scroll.Content.AnchoredPosition.Y;
        // After three frames it must have started back but not yet arrived, which rules out a
        // jump.
        Assert.InRange(midway, -319f, -1f);
        host.RunSeconds(2f);
        AssertClose(0f, scroll.Content.AnchoredPosition.Y, 0.5f);
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 2);

        // a downward drag past the top end gives way less than the finger moved
        Drag(host, Screen(0f, 0f), new Vector2(0f, -40f), 5);
        // The finger moves 5 × 40 = 200 units down, while the content must give way by less than
        // 160.
        Assert.InRange(scroll.Content.AnchoredPosition.Y, -159f, -1f);

        // The second view covers the first, so its canvas needs the higher sort order to receive
        // the drag.
        var clamped = View(Canvas("other", sortOrder: 5), ScrollMovementType.Clamped);
        Drag(host, Screen(0f, 0f), new Vector2(0f, -40f), 5);
        host.Step(10);
        Assert.Equal(0f, clamped.Content!.AnchoredPosition.Y);
    }

    [Fact]
    public void A_button_in_the_list_clicks_on_a_tap_but_not_when_the_press_turns_into_a_scroll()
    {
        using var host = Host();
        var canvas = Canvas();
        var scroll = View(canvas);
        var clicks = new List<string>();
        var tile = Button("tile", scroll.Content!, Vector2.Zero, new(200f, 200f), clicks);
        var tileRect = (RectTransform)tile.Transform;
        // Button anchors to the parent's centre, which is 1200 units down this content. Anchored
        // to the top instead, an offset of -200 puts the tile at 400 - 200 = 200 above the screen
        // centre, where the test taps.
        tileRect.AnchorMin = tileRect.AnchorMax = new Vector2(0.5f, 1f);
        tileRect.AnchoredPosition = new Vector2(0f, -200f);
        var onScreen = Screen(0f, 400f - 200f);

        host.Tap(onScreen);
        Assert.Equal(new[] { "tile" }, clicks);

        host.Step();
        // The content follows the finger upwards and takes the tile along, so it is the drag that
        // cancels the click, not a release beside the tile.
        Drag(host, onScreen, new Vector2(0f, 25f), 4);
        Assert.Single(clicks);
        Assert.True(scroll.Content!.AnchoredPosition.Y > 50f);
        Assert.Equal(SelectionState.Normal, tile.CurrentState);
    }
}
