/*
 * Feeds pointer and key states to the input service frame by frame and checks which queries answer
 * true. The pointer test submits a snapshot and then calls BeginFrame, in that order, while the
 * key test lets the host's Step run the frame.
 */
using System.Numerics;
using Engine.Input;

namespace Engine.Tests.Core;

public class InputServiceTests
{
    [Fact]
    public void A_press_taken_by_the_ui_is_hidden_until_released_and_the_next_press_is_gameplay_again()
    {
        using var host = new HeadlessHost();
        var input = host.Context.Input;
        void Frame(bool pressed)
        {
            input.Submit(new InputSnapshot(pressed, new Vector2(10, 10), default));
            input.BeginFrame();
        }

        Frame(true);
        // Hides the rest of this press from the gameplay queries: it stays hidden while held in
        // the second frame, and its release shows only in RawPointerUp.
        input.CapturePointer();
        Assert.True(input.RawPointerDown);
        Assert.False(input.PointerDown);
        Frame(true);
        Assert.False(input.PointerHeld);
        Frame(false);
        Assert.True(input.RawPointerUp);
        Assert.False(input.PointerUp);

        // pressed again right after the release, somewhere the UI does not take
        Frame(true);
        Assert.True(input.PointerDown);
        Frame(false);
        Assert.True(input.PointerUp);
    }

    [Fact]
    public void Key_queries_compare_the_current_and_previous_snapshots()
    {
        using var host = new HeadlessHost();
        host.KeyDown(Key.Escape);
        host.Step();
        Assert.True(host.Context.Input.BackPressed);
        // The key was down in the frame before as well, so GetKeyDown turns false while GetKey
        // stays true.
        host.Step();
        Assert.False(host.Context.Input.GetKeyDown(Key.Escape));
        Assert.True(host.Context.Input.GetKey(Key.Escape));
        host.KeyUp(Key.Escape);
        host.Step();
        Assert.True(host.Context.Input.GetKeyUp(Key.Escape));
    }
}
