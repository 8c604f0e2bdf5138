/*
 * Converts one gamepad snapshot into the engine's own value and keeps nothing between calls, so
 * the result says what is held at that moment, not what was just pressed.
 */
namespace Engine.MonoGame;

using Engine.Input;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

/// <summary>MonoGame's gamepad state as the engine's <see cref="PadState"/> (a disconnected pad is the default).</summary>
public static class PadMap
{
    public static PadState ToPad(in GamePadState pad)
    {
        if (!pad.IsConnected)
        {
            return default;
        }

        // Each held button adds its flag by OR, so A and Start held together give PadButtons.A |
        // PadButtons.Start.
        PadButtons buttons = PadButtons.None;
        buttons |= Flag(pad.Buttons.A, PadButtons.A);
        buttons |= Flag(pad.Buttons.B, PadButtons.B);
        buttons |= Flag(pad.Buttons.X, PadButtons.X);
        buttons |= Flag(pad.Buttons.Y, PadButtons.Y);
        buttons |= Flag(pad.Buttons.LeftShoulder, PadButtons.LeftShoulder);
        buttons |= Flag(pad.Buttons.RightShoulder, PadButtons.RightShoulder);
        buttons |= Flag(pad.Buttons.Start, PadButtons.Start);
        buttons |= Flag(pad.Buttons.Back, PadButtons.Back);
        buttons |= Flag(pad.DPad.Left, PadButtons.DPadLeft);
        buttons |= Flag(pad.DPad.Right, PadButtons.DPadRight);
        buttons |= Flag(pad.DPad.Up, PadButtons.DPadUp);
        buttons |= Flag(pad.DPad.Down, PadButtons.DPadDown);

        // MonoGame's sticks are already y up, like the world
        Microsoft.Xna.Framework.Vector2 stick = pad.ThumbSticks.Left;
        // Only the left stick is carried over, copied by component because the two Vector2 types
        // differ.
        return new PadState(new NVector2(stick.X, stick.Y), buttons);
    }

    /// <summary>
    /// A released button yields None, which leaves the caller's OR unchanged.
    /// </summary>
    private static PadButtons Flag(ButtonState state, PadButtons button) => state == ButtonState.Pressed ? button : PadButtons.None;
}
