namespace Observable;

/// <summary>
/// What the four channel classes share: the ordered listeners and the walk a raise makes over them.
/// A raise visits the entries from the last down to the first, reading each afresh; an empty entry is
/// pruned when reached. Each raise in progress keeps the position of the next entry it will visit, and
/// removing an entry at or below that position moves it down too, so a listener that unregisters itself
/// or one still to be called neither skips a third listener nor is heard twice. A callback registered
/// during a raise sits above every position and waits for the next raise.
/// </summary>
public abstract class SubjectCore<TAction> where TAction : Delegate
{
    protected readonly List<TAction?> _observers = [];
    private readonly RaiseCursors _raising = new();

    public int ObserverCount => _observers.Count;

    /// <summary>Appends <paramref name="action"/> unless an equal callback (same method, same object) is there.</summary>
    public void Register(TAction? action)
    {
        if (action is not null && _observers.Contains(action))
            return;
        _observers.Add(action);
    }

    /// <summary>Removes the first equal callback, if any.</summary>
    public void Unregister(TAction? action)
    {
        var index = _observers.IndexOf(action);
        if (index >= 0)
            RemoveAt(index);
    }

    /// <summary>Forgets every listener (used only when the host resets the game between runs).</summary>
    public void Clear() => _observers.Clear();

    /// <summary>Starts a raise; pair with <see cref="EndRaise"/> in a finally block.</summary>
    protected int BeginRaise() => _raising.Push(_observers.Count - 1);

    /// <summary>The next listener of the raise at <paramref name="level"/>; false when the walk is done.</summary>
    protected bool TryNext(int level, out TAction observer)
    {
        while (_raising[level] >= 0)
        {
            var i = _raising[level];
            _raising[level] = i - 1;
            // a listener that emptied the channel shortened the list under us
            if (i >= _observers.Count)
                continue;
            var entry = _observers[i];
            if (entry is null)
            {
                RemoveAt(i);
                continue;
            }
            observer = entry;
            return true;
        }
        observer = null!;
        return false;
    }

    protected void EndRaise() => _raising.Pop();

    private void RemoveAt(int index)
    {
        _observers.RemoveAt(index);
        _raising.Removed(index);
    }
}
