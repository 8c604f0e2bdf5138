using System.Numerics;

namespace Engine.Input;

/// <summary>
/// The state of the input devices at one instant. Screen positions are in pixels of the game's
/// screen (after letterboxing) with the origin at the bottom-left and y up, like the world.
/// </summary>
public readonly record struct InputSnapshot(bool PointerPressed, Vector2 PointerScreen, KeySet Keys);
