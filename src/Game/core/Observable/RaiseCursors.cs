namespace Observable;

/// <summary>
/// The positions of the raises in progress on one channel (a listener may raise the same channel
/// again), each the index of the next entry that raise will visit. Removing an entry at or below a
/// position moves that position down with it: the entries above the removed one shift down by one.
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
            if (index <= _positions[level])
                _positions[level]--;
        }
    }
}
