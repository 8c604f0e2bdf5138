namespace Engine.Input;

/// <summary>The gamepad buttons the game reads, as a set of flags (the first pad only).</summary>
[Flags]
public enum PadButtons : ushort
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftShoulder = 1 << 4,
    RightShoulder = 1 << 5,
    DPadLeft = 1 << 6,
    DPadRight = 1 << 7,
    DPadUp = 1 << 8,
    DPadDown = 1 << 9,
    Start = 1 << 10,
    Back = 1 << 11,
}
