namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with two arguments; the same delivery rules.</summary>
public class Subject<T1, T2>
{
    protected readonly List<Action<T1, T2>?> _observers = [];
    private readonly RaiseCursors _raising = new();

    public int ObserverCount => _observers.Count;

    public void Register(Action<T1, T2>? action)
    {
        if (action is not null && _observers.Contains(action))
            return;
        _observers.Add(action);
    }

    public void Unregister(Action<T1, T2>? action)
    {
        var index = _observers.IndexOf(action);
        if (index >= 0)
            RemoveAt(index);
    }

    public void Rise(T1 value1, T2 value2)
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
                    observer(value1, value2);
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
