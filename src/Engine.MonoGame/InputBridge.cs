namespace Engine.MonoGame;

using Engine.Input;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Turns each frame's <see cref="DesktopInputFrame"/> into the engine's <see cref="InputSnapshot"/>:
/// the pointer flipped to y up from the bottom of the virtual screen, the wheel's turn of this
/// frame, and the held keys.
/// </summary>
/// <remarks>
/// The engine sees input as a state per frame, so a change that began and ended between two
/// frames would vanish. A tap shorter than a frame is shown pressed in this frame and released in
/// the next; a release and new press between frames shows released in this frame and pressed in
/// the next. A key tapped between frames counts as held for the one frame.
/// </remarks>
public sealed class InputBridge
{
    private bool _releaseNext;
    private bool _pressNext;

    /// <summary>The snapshot for this frame; <paramref name="held"/> are the keys down now.</summary>
    public InputSnapshot Next(in DesktopInputFrame frame, ReadOnlySpan<Keys> held, int virtualHeight, PadState pad = default)
    {
        bool pressed;
        if (_releaseNext)
        {
            // the tap of the last frame ends now; a press that came since waits a frame
            _releaseNext = false;
            pressed = false;
            _pressNext = frame.PointerDown;
        }
        else if (_pressNext)
        {
            _pressNext = false;
            pressed = true;
            _releaseNext = !frame.PointerHeld;
        }
        else if (frame.PointerDown && frame.PointerUp && frame.PointerHeld)
        {
            pressed = false;
            _pressNext = true;
        }
        else if (frame.PointerDown && !frame.PointerHeld)
        {
            pressed = true;
            _releaseNext = true;
        }
        else
        {
            pressed = frame.PointerHeld;
        }

        KeySet keys = KeyMap.Add(default, held);
        IReadOnlyList<Keys> tapped = frame.KeysPressed;
        for (int i = 0; i < tapped.Count; i++)
        {
            Key key = KeyMap.ToKey(tapped[i]);
            if (key != Key.None)
            {
                keys = keys.With(key);
            }
        }

        NVector2 p = frame.PointerPosition;
        return new InputSnapshot(pressed, new NVector2(p.X, virtualHeight - p.Y), keys, frame.WheelNotches, pad);
    }
}
