using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The first gamepad at one instant: its left stick (each axis -1..1, y up like the world) and the
/// buttons held. A pad that is not connected is the default: centred and nothing held.
/// </summary>
public readonly record struct PadState(Vector2 LeftStick, PadButtons Buttons)
{
    public bool Has(PadButtons button) => (Buttons & button) == button && button != PadButtons.None;
}
