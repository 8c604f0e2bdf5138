/*
 * Checks that PadMap.ToPad turns a MonoGame gamepad state into the engine's pad, and that
 * InputBridge.Next carries a pad into the snapshot.
 */
using Engine.Input;
using Engine.MonoGame;
using Microsoft.Xna.Framework.Input;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop.Tests;

/// <summary>MonoGame's gamepad as the engine sees it: buttons by flag, the left stick y up, nothing from a pad that is not there.</summary>
public class PadMapTests
{
    [Fact]
    public void A_connected_pad_gives_its_left_stick_and_held_buttons()
    {
        // The right stick is pushed fully to (1, 1) so that reading the wrong stick would show up
        // in the result.
        var state = new GamePadState(new XVector2(0.5f, -0.25f), new XVector2(1f, 1f), 0f, 0f,
            Buttons.A | Buttons.LeftShoulder | Buttons.DPadRight);

        var pad = PadMap.ToPad(state);

        Assert.Equal(new System.Numerics.Vector2(0.5f, -0.25f), pad.LeftStick);
        Assert.Equal(PadButtons.A | PadButtons.LeftShoulder | PadButtons.DPadRight, pad.Buttons);
        Assert.True(pad.Has(PadButtons.A));
        Assert.False(pad.Has(PadButtons.B));
        // None has no bits set, so a bare mask comparison, (buttons & 0) == 0, would answer true;
        // Has must answer false.
        Assert.False(pad.Has(PadButtons.None));
    }

    [Fact]
    public void A_missing_pad_is_centred_with_nothing_held_and_reaches_the_snapshot_so()
    {
        Assert.Equal(default, PadMap.ToPad(GamePadState.Default));

        var bridge = new InputBridge();
        var frame = new DesktopInputFrame(false, false, false, default, true, []);
        // A held button and a non-zero stick are used because an empty pad would look the same as
        // one the bridge had dropped.
        var snapshot = bridge.Next(frame, [], 960, new PadState(new System.Numerics.Vector2(0f, 1f), PadButtons.B));
        Assert.Equal(PadButtons.B, snapshot.Pad.Buttons);
        Assert.Equal(1f, snapshot.Pad.LeftStick.Y);
    }
}
