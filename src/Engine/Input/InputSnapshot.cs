using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The state of the input devices at one instant. Screen positions are in pixels of the game's
/// screen (after letterboxing) with the origin at the bottom-left and y up, like the world.
/// <see cref="ScrollWheel"/> is how far the mouse wheel turned since the previous snapshot, in
/// notches (positive: turned away from the player, which looks further up a list); unlike the
/// rest it is an amount for one frame, not a state. <see cref="Pad"/> is the first gamepad.
/// </summary>
public readonly record struct InputSnapshot(bool PointerPressed, Vector2 PointerScreen, KeySet Keys, float ScrollWheel = 0f, PadState Pad = default);
