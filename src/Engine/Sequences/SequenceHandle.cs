namespace Engine.Sequences;

/// <summary>
/// Names one running sequence. The generation makes a handle go stale when its sequence ends,
/// so stopping through an old handle never touches a later sequence that reuses the slot.
/// </summary>
public readonly record struct SequenceHandle(int Slot, int Generation)
{
    public static SequenceHandle None => default;

    public bool IsNone => Generation == 0;
}
