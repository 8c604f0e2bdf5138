namespace Engine.MonoGame;

using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

/// <summary>
/// Turns MonoGame's mouse and keyboard state into one <see cref="DesktopInputFrame"/> per frame by
/// comparing with the previous frame's state (the wheel as the change of its running count). The states are arguments so tests can script
/// them; <see cref="Poll"/> reads the real devices.
/// </summary>
/// <remarks>
/// Comparing states alone misses a press and release that both fall between two frames, which
/// is what a touchpad tap or a scripted click produces. The window therefore also reports
/// button and key events as they arrive (<see cref="NotePointerButton"/>,
/// <see cref="NoteKeyDown"/>); the next update counts them even if the state shows nothing.
/// </remarks>
public sealed class MonoGameInput
{
    private const float WheelUnitsPerNotch = 120f;

    private readonly List<Keys> _keysPressed = [];
    private readonly List<Keys> _keyEvents = [];
    private readonly object _eventGate = new();
    private Keys[] _downBuffer = new Keys[16];
    private MouseState _previousMouse;
    private KeyboardState _previousKeyboard;
    private bool _hasPrevious;
    private bool _pointerWentDown;
    private bool _pointerWentUp;
    private bool _hasMotion;
    private NVector2 _motionPosition;

    public DesktopInputFrame Current { get; private set; }

    /// <summary>Reads the mouse and keyboard of the game window.</summary>
    public DesktopInputFrame Poll(Letterbox letterbox) => Update(Mouse.GetState(), Keyboard.GetState(), letterbox);

    /// <summary>A left-button event between frames; may be called from the event thread.</summary>
    public void NotePointerButton(bool down)
    {
        lock (_eventGate)
        {
            if (down)
            {
                _pointerWentDown = true;
            }
            else
            {
                _pointerWentUp = true;
            }
        }
    }

    /// <summary>
    /// The pointer moved to (<paramref name="x"/>, <paramref name="y"/>) window pixels; may be called from
    /// the event thread. Once motion has been heard it is the pointer's position, because the polled
    /// state can stay at the press position for as long as a button is held.
    /// </summary>
    public void NotePointerMotion(int x, int y)
    {
        lock (_eventGate)
        {
            _hasMotion = true;
            _motionPosition = new NVector2(x, y);
        }
    }

    /// <summary>A key-down event between frames. Auto-repeat of a key already held is ignored.</summary>
    public void NoteKeyDown(Keys key)
    {
        lock (_eventGate)
        {
            _keyEvents.Add(key);
        }
    }

    public DesktopInputFrame Update(MouseState mouse, KeyboardState keyboard, Letterbox letterbox)
    {
        // the first frame has nothing to compare with: a button already held when the game
        // starts is held, not pressed
        MouseState previousMouse = _hasPrevious ? _previousMouse : mouse;
        KeyboardState previousKeyboard = _hasPrevious ? _previousKeyboard : keyboard;

        bool held = mouse.LeftButton == ButtonState.Pressed;
        bool wasHeld = previousMouse.LeftButton == ButtonState.Pressed;
        bool down = held && !wasHeld;
        bool up = !held && wasHeld;

        _keysPressed.Clear();
        int count = keyboard.GetPressedKeyCount();
        if (_downBuffer.Length < count)
        {
            _downBuffer = new Keys[count * 2];
        }

        keyboard.GetPressedKeys(_downBuffer);
        for (int i = 0; i < count; i++)
        {
            if (previousKeyboard.IsKeyUp(_downBuffer[i]))
            {
                _keysPressed.Add(_downBuffer[i]);
            }
        }

        NVector2 windowPosition;
        lock (_eventGate)
        {
            // a tap that came and went since the last frame: down and up in this one frame
            if (_pointerWentDown && !wasHeld && !down)
            {
                down = true;
                up |= !held;
            }

            if (_pointerWentUp && wasHeld && !up && held)
            {
                // released and pressed again between frames
                up = true;
                down = true;
            }

            foreach (Keys key in _keyEvents)
            {
                if (previousKeyboard.IsKeyUp(key) && !_keysPressed.Contains(key))
                {
                    _keysPressed.Add(key);
                }
            }

            _pointerWentDown = false;
            _pointerWentUp = false;
            _keyEvents.Clear();
            windowPosition = _hasMotion ? _motionPosition : new NVector2(mouse.X, mouse.Y);
        }

        // MonoGame counts 120 per notch, up (away from the player) positive, as the engine does
        float wheel = (mouse.ScrollWheelValue - previousMouse.ScrollWheelValue) / WheelUnitsPerNotch;

        NVector2 position = letterbox.WindowToVirtual(windowPosition);
        Current = new DesktopInputFrame(
            pointerDown: down,
            pointerHeld: held,
            pointerUp: up,
            pointerPosition: position,
            pointerOnScreen: letterbox.IsVisible && letterbox.ContainsVirtual(position),
            keysPressed: _keysPressed,
            wheelNotches: wheel);

        _previousMouse = mouse;
        _previousKeyboard = keyboard;
        _hasPrevious = true;
        return Current;
    }

    /// <summary>Whether a key was down at the last update (for modifiers such as Alt).</summary>
    public bool IsDown(Keys key) => _hasPrevious && _previousKeyboard.IsKeyDown(key);
}
