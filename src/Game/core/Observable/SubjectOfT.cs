namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with one argument; the same delivery rules.</summary>
public class Subject<T>
{
    protected readonly List<Action<T>?> _observers = [];
    private readonly RaiseCursors _raising = new();

    public int ObserverCount => _observers.Count;

    public void Register(Action<T>? action)
    {
        if (action is not null && _observers.Contains(action))
            return;
        _observers.Add(action);
    }

    public void Unregister(Action<T>? action)
    {
        var index = _observers.IndexOf(action);
        if (index >= 0)
            RemoveAt(index);
    }

    public void Rise(T value)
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
                    observer(value);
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
