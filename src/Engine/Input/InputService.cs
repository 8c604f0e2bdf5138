using System.Numerics;
using Engine.Rendering;

namespace Engine.Input;

/// <summary>
/// Input as the game reads it: the current and previous snapshots, fed by the host each frame.
/// The pointer is the left mouse button or the primary touch. A press that the UI takes (it lands
/// on an interactive element) is hidden from gameplay until it is released: the gameplay queries
/// (<see cref="PointerDown"/>, <see cref="PointerHeld"/>, <see cref="PointerUp"/>) report nothing for
/// it, while the raw queries still do.
/// </summary>
public sealed class InputService
{
    private readonly EngineContext _context;
    private InputSnapshot _next;

    internal InputService(EngineContext context)
    {
        _context = context;
    }

    public InputSnapshot Current { get; private set; }

    public InputSnapshot Previous { get; private set; }

    /// <summary>True while the press in progress was taken by the UI.</summary>
    public bool PointerCapturedByUi { get; private set; }

    public bool RawPointerDown => Current.PointerPressed && !Previous.PointerPressed;

    public bool RawPointerHeld => Current.PointerPressed;

    public bool RawPointerUp => !Current.PointerPressed && Previous.PointerPressed;

    public bool PointerDown => RawPointerDown && !PointerCapturedByUi;

    public bool PointerHeld => RawPointerHeld && !PointerCapturedByUi;

    public bool PointerUp => RawPointerUp && !PointerCapturedByUi;

    public Vector2 PointerScreenPosition => Current.PointerScreen;

    /// <summary>Notches the mouse wheel turned this frame (positive: away from the player).</summary>
    public float ScrollWheelDelta => Current.ScrollWheel;

    /// <summary>The pointer in world units through the main camera (the screen position if there is none).</summary>
    public Vector2 PointerWorldPosition
    {
        get
        {
            var cam = _context.MainCamera;
            return cam is null ? Current.PointerScreen : cam.ScreenToWorld(Current.PointerScreen);
        }
    }

    public bool GetKey(Key key) => Current.Keys.Contains(key);

    public bool GetKeyDown(Key key) => Current.Keys.Contains(key) && !Previous.Keys.Contains(key);

    public bool GetKeyUp(Key key) => !Current.Keys.Contains(key) && Previous.Keys.Contains(key);

    /// <summary>The first gamepad's left stick (each axis -1..1, y up); zero when there is no pad.</summary>
    public Vector2 PadStick => Current.Pad.LeftStick;

    public bool GetPadButton(PadButtons button) => Current.Pad.Has(button);

    public bool GetPadButtonDown(PadButtons button) => Current.Pad.Has(button) && !Previous.Pad.Has(button);

    /// <summary>Escape is the back button.</summary>
    public bool BackPressed => GetKeyDown(Key.Escape);

    /// <summary>Sets the state that the next frame will see.</summary>
    public void Submit(InputSnapshot snapshot) => _next = snapshot;

    /// <summary>The state that the next frame will see (scripted input edits it).</summary>
    public InputSnapshot Pending => _next;

    internal void BeginFrame()
    {
        Previous = Current;
        Current = _next;
        // a wheel turn happens once: the frame after sees none unless the host reports more
        _next = _next with { ScrollWheel = 0f };
        // the release frame still reports the capture so that gameplay ignores that release too;
        // a press that starts after it is the UI's only if the UI takes it again
        if (!Previous.PointerPressed)
            PointerCapturedByUi = false;
    }

    /// <summary>Called by the UI when it takes the press that began this frame.</summary>
    public void CapturePointer() => PointerCapturedByUi = true;
}
