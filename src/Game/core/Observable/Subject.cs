namespace Observable;

/// <summary>
/// A synchronous event channel. <see cref="Rise"/> calls the registered callbacks at once, on the
/// caller's thread, the most recently registered first. Walking from the end down means a listener
/// may unregister itself while it is called, and one registered during a raise is first called by
/// the next raise. One unregistered during a raise before its turn is not called by that raise,
/// and no listener hears one raise twice. Two callbacks are equal when they call the same method
/// on the same object, so a listener unregisters with a fresh delegate to the same method. A null
/// entry is pruned at the next raise.
/// </summary>
public class Subject
{
    protected readonly List<Action?> _observers = [];
    private readonly RaiseCursors _raising = new();

    public int ObserverCount => _observers.Count;

    public void Register(Action? action)
    {
        if (action is not null && _observers.Contains(action))
            return;
        _observers.Add(action);
    }

    public void Unregister(Action? action)
    {
        var index = _observers.IndexOf(action);
        if (index >= 0)
            RemoveAt(index);
    }

    public void Rise()
    {
        var level = _raising.Push(_observers.Count - 1);
        try
        {
            for (; _raising[level] >= 0; _raising[level]--)
            {
                var i = _raising[level];
                // a listener that emptied the channel shortened the list under us
                if (i >= _observers.Count)
                    continue;
                var observer = _observers[i];
                if (observer is null)
                    RemoveAt(i);
                else
                    observer();
            }
        }
        finally
        {
            _raising.Pop();
        }
    }

    /// <summary>Forgets every listener (used only when the host resets the game between runs).</summary>
    public void Clear() => _observers.Clear();

    private void RemoveAt(int index)
    {
        _observers.RemoveAt(index);
        _raising.Removed(index);
    }
}
