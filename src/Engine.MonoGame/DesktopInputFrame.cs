namespace Engine.MonoGame;

using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// What the player did this frame, in the terms the engine's input model uses: one pointer
/// (the left mouse button is the finger) in virtual-screen pixels, the mouse wheel, and keys.
/// </summary>
/// <remarks>
/// <see cref="KeysPressed"/> is a list the producing <see cref="MonoGameInput"/> reuses; it is
/// valid until that input's next update. A press and release that both fall between two frames
/// are not seen, as with a touch screen polled per frame.
/// </remarks>
public readonly struct DesktopInputFrame
{
    private static readonly IReadOnlyList<Keys> NoKeys = [];
    private readonly IReadOnlyList<Keys>? _keysPressed;

    public DesktopInputFrame(
        bool pointerDown,
        bool pointerHeld,
        bool pointerUp,
        NVector2 pointerPosition,
        bool pointerOnScreen,
        IReadOnlyList<Keys> keysPressed,
        float wheelNotches = 0f)
    {
        PointerDown = pointerDown;
        PointerHeld = pointerHeld;
        PointerUp = pointerUp;
        PointerPosition = pointerPosition;
        PointerOnScreen = pointerOnScreen;
        _keysPressed = keysPressed;
        WheelNotches = wheelNotches;
    }

    /// <summary>Notches the mouse wheel turned since the last frame; positive when turned away from the player.</summary>
    public float WheelNotches { get; }

    /// <summary>The button went down this frame.</summary>
    public bool PointerDown { get; }

    /// <summary>The button is down now (also true on the frame it went down).</summary>
    public bool PointerHeld { get; }

    /// <summary>The button came up this frame.</summary>
    public bool PointerUp { get; }

    /// <summary>Pointer position in virtual-screen pixels (outside 0..size over a bar).</summary>
    public NVector2 PointerPosition { get; }

    /// <summary>The pointer is over the virtual screen rather than a letterbox bar.</summary>
    public bool PointerOnScreen { get; }

    /// <summary>Keys that went down this frame.</summary>
    public IReadOnlyList<Keys> KeysPressed => _keysPressed ?? NoKeys;

    /// <summary>Escape is the back button.</summary>
    public bool BackPressed => WasPressed(Keys.Escape);

    public bool WasPressed(Keys key)
    {
        IReadOnlyList<Keys> keys = KeysPressed;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }
}
