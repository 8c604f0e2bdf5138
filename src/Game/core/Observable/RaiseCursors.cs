namespace Observable;

/// <summary>
/// The positions of the raises in progress on one channel (a listener may raise the same channel
/// again). Removing an entry below a position moves that position down with it, so a listener that
/// unregisters another one still to be called neither skips a third listener nor hears itself twice.
/// </summary>
internal sealed class RaiseCursors
{
    private int[] _positions = new int[2];

    public int Depth { get; private set; }

    public int Push(int position)
    {
        if (Depth == _positions.Length)
            Array.Resize(ref _positions, Depth * 2);
        _positions[Depth] = position;
        return Depth++;
    }

    public void Pop() => Depth--;

    public int this[int level]
    {
        get => _positions[level];
        set => _positions[level] = value;
    }

    public void Removed(int index)
    {
        for (var level = 0; level < Depth; level++)
        {
            if (index < _positions[level])
                _positions[level]--;
        }
    }
}
