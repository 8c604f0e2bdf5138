/*
 * Checks which object a press goes to and whether gameplay input sees it too. Most tests build a
 * small canvas, send a press through PressReachesGameplay or Tap, and compare both the answer and
 * the list of clicked names. Input is queued on the host and looked at after a Step, so the order
 * of pointer calls and steps decides what each frame sees. The last tests drive single pointer
 * moves to check the pressed look and the order of drag events.
 */
using System.Numerics;
using Engine.UI;
using static Engine.Tests.UI.UiKit;

namespace Engine.Tests.UI;

public class PointerRoutingTests
{
    /// <summary>Presses and holds one frame: what gameplay sees of the press.</summary>
    private static bool PressReachesGameplay(HeadlessHost host, Vector2 at)
    {
        // a frame with the finger lifted between presses, as between two real taps
        host.Step();
        // Press and release fall in separate frames, so the press can be read while it is still
        // held.
        host.PointerDown(at);
        host.Step();
        var seen = host.Context.Input.PointerDown;
        host.PointerUp(at);
        host.Step();
        // the release of a press the UI took stays hidden as well
        Assert.Equal(seen, host.Context.Input.PointerUp);
        // The raw flag proves that a release did happen this frame; without it, a hidden PointerUp
        // could not be told from a missing one.
        Assert.True(host.Context.Input.RawPointerUp);
        return seen;
    }

    /// <summary>
    /// The button covers x -100…100, so the press at 150 lands 50 units beside it. The click list
    /// must stay unchanged after that second press.
    /// </summary>
    [Fact]
    public void A_tap_on_a_button_clicks_it_and_is_hidden_from_gameplay_while_a_tap_beside_it_is_not()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        Button("play", canvas.Transform, new(0f, 0f), new(200f, 100f), clicks);

        Assert.False(PressReachesGameplay(host, Screen(0f, 0f)));
        Assert.Equal(new[] { "play" }, clicks);

        Assert.True(PressReachesGameplay(host, Screen(150f, 0f)));
        Assert.Equal(new[] { "play" }, clicks);
    }

    /// <summary>
    /// The panel fills the canvas, so any point on the screen will do. Its half-transparent image
    /// stays a raycast target in both cases; only the group's BlocksRaycasts changes the outcome.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_full_screen_panel_under_a_blocking_canvas_group_stops_presses_unless_it_lets_them_through(bool blocks, bool reachesGameplay)
    {
        using var host = Host();
        var canvas = Canvas();
        var shadow = Fill("shadow", canvas.Transform);
        Image(shadow).Color = new Color(0f, 0f, 0f, 0.5f);
        var group = shadow.GameObject.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = blocks;

        Assert.Equal(reachesGameplay, PressReachesGameplay(host, Screen(-300f, 700f)));
    }

    [Fact]
    public void The_topmost_of_two_overlapping_buttons_takes_the_press_by_sibling_order_then_by_canvas_order()
    {
        using var host = Host();
        var low = Canvas("low", sortOrder: 0);
        var clicks = new List<string>();
        // Under covers x -150…150 and over -100…200, so a tap at 20 hits both and one at -120 hits
        // only the first.
        var under = Button("under", low.Transform, new(0f, 0f), new(300f, 300f), clicks);
        var over = Button("over", low.Transform, new(50f, 0f), new(300f, 300f), clicks);

        host.Tap(Screen(20f, 0f));
        Assert.Equal(new[] { "over" }, clicks);

        // Later siblings lie on top, so this swaps which of the two takes the same tap.
        under.Transform.SetAsLastSibling();
        host.Tap(Screen(20f, 0f));
        Assert.Equal(new[] { "over", "under" }, clicks);

        // a canvas with a higher sort order lies over the first one, whatever the creation order
        var high = Canvas("high", sortOrder: 100);
        Button("popup", high.Transform, new(0f, 0f), new(100f, 100f), clicks);
        var lower = Canvas("lower", sortOrder: -5);
        Button("background", lower.Transform, new(0f, 0f), new(1000f, 1000f), clicks);
        host.Tap(Screen(20f, 0f));
        Assert.Equal("popup", clicks[^1]);
        // Popup covers only -50…50 and over starts at -100, so -120 falls to under, which still
        // beats the background on the lower canvas. At -450 only the background, -500…500, is
        // left.
        host.Tap(Screen(-120f, 0f));
        Assert.Equal("under", clicks[^1]);
        host.Tap(Screen(-450f, 0f));
        Assert.Equal("background", clicks[^1]);
    }

    /// <summary>
    /// Three ways to make a button unusable: its own flag, a flag on a group above it, and the
    /// component switched off. The last one is handled by the default branch of the switch.
    /// </summary>
    public static TheoryData<string> Blockers => new() { "button", "group", "disabled-component" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_button_that_cannot_be_used_does_not_click_but_still_keeps_the_press_from_gameplay(string how)
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        var button = Button("b", canvas.Transform, Vector2.Zero, new(200f, 200f), clicks);
        switch (how)
        {
            case "button":
                button.Interactable = false;
                break;
            case "group":
                canvas.GameObject.AddComponent<CanvasGroup>().Interactable = false;
                break;
            default:
                button.Enabled = false;
                break;
        }

        Assert.False(PressReachesGameplay(host, Screen(0f, 0f)));
        Assert.Empty(clicks);
        // Pressing from code must respect the same state as a pointer press.
        button.Press();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// The same point is pressed three times with the button inactive, the canvas disabled, and
    /// both restored. The single click at the end belongs to the third press, so the first two were
    /// neither taken nor remembered.
    /// </summary>
    [Fact]
    public void Inactive_objects_and_disabled_canvases_are_not_hit()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        var button = Button("b", canvas.Transform, Vector2.Zero, new(200f, 200f), clicks);

        button.GameObject.SetActive(false);
        Assert.True(PressReachesGameplay(host, Screen(0f, 0f)));
        button.GameObject.SetActive(true);
        canvas.Enabled = false;
        Assert.True(PressReachesGameplay(host, Screen(0f, 0f)));
        canvas.Enabled = true;
        Assert.False(PressReachesGameplay(host, Screen(0f, 0f)));
        Assert.Equal(new[] { "b" }, clicks);
    }

    [Fact]
    public void A_release_away_from_the_button_does_not_click_and_the_pressed_look_lasts_while_held()
    {
        using var host = Host();
        var canvas = Canvas();
        var clicks = new List<string>();
        var button = Button("b", canvas.Transform, Vector2.Zero, new(200f, 200f), clicks);
        var image = button.GetComponent<Image>()!;

        host.PointerDown(Screen(0f, 0f));
        host.Step();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(button.Colors.PressedColor, image.StateTint);
        // The button ends at x 100, so the finger is well outside it when it lifts.
        host.PointerMove(Screen(400f, 0f));
        host.Step();
        host.PointerUp(Screen(400f, 0f));
        host.Step();

        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Color.White, image.StateTint);
        // The disabled tint is read after a step, without any pointer input in between.
        button.Interactable = false;
        host.Step();
        Assert.Equal(button.Colors.DisabledColor, image.StateTint);
    }

    [Fact]
    public void Handlers_get_the_press_from_the_nearest_object_up_the_tree_and_a_drag_ends_the_click()
    {
        using var host = Host();
        var canvas = Canvas();
        // The panel has a handler but no graphic, while the label has a graphic but no handler.
        // The tap therefore hits the label's text, and the events must travel up to the panel.
        var panel = Centered("panel", canvas.Transform, Vector2.Zero, new(400f, 400f));
        var recorder = panel.GameObject.AddComponent<PointerRecorder>();
        var label = Centered("label", panel, Vector2.Zero, new(100f, 50f));
        label.GameObject.AddComponent<Text>().Content = "hi";

        host.Tap(Screen(10f, 5f));
        Assert.Equal(new[] { "down 550,965", "up", "click" }, recorder.Journal);

        recorder.Journal.Clear();
        // The moves go 0, 4, 30, 50. The first drag delta is 30 - 4 = 26, since the 4 units below
        // the threshold are not added to it, and the next is (20, 10). The up event comes before
        // end-drag.
        host.PointerDown(Screen(0f, 0f));
        host.Step();
        host.PointerMove(Screen(4f, 0f));
        host.Step();
        host.PointerMove(Screen(30f, 0f));
        host.Step();
        host.PointerMove(Screen(50f, 10f));
        host.Step();
        host.PointerUp(Screen(50f, 10f));
        host.Step();
        // the first move stays under the drag threshold; the drag then owns the press: no click
        Assert.Equal(new[] { "down 540,960", "begin-drag from 540,960", "drag 26,0", "drag 20,10", "up", "end-drag" }, recorder.Journal);
    }
}
