/*
 * Feeds hand-built mouse and keyboard states to MonoGameInput.Update and checks the frame it
 * returns. Update compares each polled state with that of the previous call, so tests of presses,
 * releases and wheel steps send a sequence of states through one instance, in order. Pointer
 * positions pass through the shared letterbox, which turns window pixels into virtual ones.
 */
using System.Numerics;
using Engine.MonoGame;
using Microsoft.Xna.Framework.Input;

namespace Desktop.Tests;

public class MonoGameInputTests
{
    // 720 × 960 puts a 90-pixel bar on each side of a 540-wide virtual screen (scale 0.5)
    private static readonly Letterbox Box = Letterbox.Fit(720, 960, 1080, 1920);

    /// <summary>
    /// The same polled state means different things depending on the one before it: pressed after
    /// released gives down and held, pressed after pressed gives held alone. The "start" frame
    /// supplies the released state that "press" is measured against.
    /// </summary>
    [Fact]
    public void Left_button_is_the_pointer_going_down_held_and_up()
    {
        var input = new MonoGameInput();
        var frames = new[]
        {
            (Mouse(false), "start"),
            (Mouse(true), "press"),
            (Mouse(true), "hold"),
            (Mouse(false), "release"),
            (Mouse(false), "idle"),
        };
        var expected = new[]
        {
            (false, false, false),
            (true, true, false),
            (false, true, false),
            (false, false, true),
            (false, false, false),
        };

        for (int i = 0; i < frames.Length; i++)
        {
            DesktopInputFrame frame = input.Update(frames[i].Item1, default, Box);
            Assert.True(
                expected[i] == (frame.PointerDown, frame.PointerHeld, frame.PointerUp),
                $"{frames[i].Item2}: down/held/up = {(frame.PointerDown, frame.PointerHeld, frame.PointerUp)}");
        }
    }

    /// <summary>
    /// Both Update calls after the press poll (360, 480), so the new position can come only from
    /// NotePointerMotion. Window point (400, 300) becomes ((400 - 90) / 0.5, 300 / 0.5) = (620,
    /// 600).
    /// </summary>
    [Fact]
    public void A_drag_follows_the_motion_events_even_while_the_polled_state_stays_at_the_press()
    {
        // on X11 the polled state can keep the press position for as long as the button is held
        var input = new MonoGameInput();
        input.Update(Mouse(false, 360, 480), default, Box);
        input.NotePointerMotion(360, 480);
        Assert.Equal(new Vector2(540, 960), input.Update(Mouse(true, 360, 480), default, Box).PointerPosition);

        input.NotePointerMotion(400, 300);
        DesktopInputFrame held = input.Update(Mouse(true, 360, 480), default, Box);

        Assert.True(held.PointerHeld);
        Assert.Equal(new Vector2(620, 600), held.PointerPosition);
    }

    /// <summary>
    /// With no earlier frame to compare against, a button that is already down must not count as a
    /// new press.
    /// </summary>
    [Fact]
    public void Button_held_before_the_first_frame_is_held_not_pressed()
    {
        DesktopInputFrame frame = new MonoGameInput().Update(Mouse(true), default, Box);

        Assert.False(frame.PointerDown);
        Assert.True(frame.PointerHeld);
    }

    /// <summary>
    /// Points on the bars are still converted, not clamped: x = 45 gives (45 - 90) / 0.5 = -90 and
    /// x = 700 gives 1220, past the 1080 width. PointerOnScreen is what tells callers that such a
    /// position lies outside.
    /// </summary>
    [Theory]
    [InlineData(90, 0, 0, 0, true)]
    [InlineData(360, 480, 540, 960, true)]
    [InlineData(629, 959, 1078, 1918, true)]
    [InlineData(45, 480, -90, 960, false)] // left bar
    [InlineData(700, 480, 1220, 960, false)] // right bar
    public void Position_is_in_virtual_pixels_through_the_letterbox(int x, int y, float vx, float vy, bool onScreen)
    {
        DesktopInputFrame frame = new MonoGameInput().Update(Mouse(false, x, y), default, Box);

        Assert.Equal(vx, frame.PointerPosition.X, 2);
        Assert.Equal(vy, frame.PointerPosition.Y, 2);
        Assert.Equal(onScreen, frame.PointerOnScreen);
    }

    [Fact]
    public void Keys_count_as_pressed_only_on_the_frame_they_go_down()
    {
        var input = new MonoGameInput();
        // This call sets the baseline, which is why A is missing from the next frame's pressed
        // keys.
        input.Update(default, new KeyboardState(Keys.A), Box); // A already down at start

        DesktopInputFrame second = input.Update(default, new KeyboardState(Keys.A, Keys.Escape, Keys.Enter), Box);
        // Sorting by enum value (Enter 13, Escape 27) keeps the check independent of the order in
        // which keys are reported.
        Assert.Equal(new[] { Keys.Enter, Keys.Escape }, second.KeysPressed.Order());
        Assert.True(second.BackPressed);
        Assert.True(second.WasPressed(Keys.Enter));
        Assert.False(second.WasPressed(Keys.A));

        // Escape is still down here, so it leaves KeysPressed and BackPressed but stays visible
        // through IsDown, which reads the input object and not the frame.
        DesktopInputFrame third = input.Update(default, new KeyboardState(Keys.Escape), Box);
        Assert.Empty(third.KeysPressed);
        Assert.False(third.BackPressed);
        Assert.True(input.IsDown(Keys.Escape));
    }

    /// <summary>
    /// A default frame never ran a constructor, yet KeysPressed must be an empty collection and not
    /// null, since Assert.Empty fails on null.
    /// </summary>
    [Fact]
    public void Default_frame_has_no_keys()
    {
        DesktopInputFrame frame = default;

        Assert.Empty(frame.KeysPressed);
        Assert.False(frame.BackPressed);
    }

    [Fact]
    public void The_wheel_is_the_change_of_its_count_in_notches_away_from_the_player_positive()
    {
        var input = new MonoGameInput();
        // The counts are running totals and 120 units make one notch: 0 to 240 gives 2, an
        // unchanged 240 gives 0, and 120 to -240 gives -3.
        var counts = new[] { 0, 240, 240, 120, -240 };
        var notches = counts.Select(count => input.Update(Wheel(count), default, Box).WheelNotches).ToArray();

        Assert.Equal([0f, 2f, 0f, -1f, -3f], notches);
    }

    private static MouseState Wheel(int count) =>
        new(360, 480, count, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);

    private static MouseState Mouse(bool left, int x = 360, int y = 480) =>
        new(x, y, 0, left ? ButtonState.Pressed : ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released, ButtonState.Released);
}
