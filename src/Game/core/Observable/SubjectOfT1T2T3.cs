namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with three arguments; the same delivery rules.</summary>
public class Subject<T1, T2, T3>
{
    protected readonly List<Action<T1, T2, T3>?> _observers = [];

    public int ObserverCount => _observers.Count;

    public void Register(Action<T1, T2, T3>? action)
    {
        if (action is not null && _observers.Contains(action))
            return;
        _observers.Add(action);
    }

    public void Unregister(Action<T1, T2, T3>? action)
    {
        var index = _observers.IndexOf(action);
        if (index >= 0)
            _observers.RemoveAt(index);
    }

    public void Rise(T1 value1, T2 value2, T3 value3)
    {
        for (var i = _observers.Count - 1; i >= 0; i--)
        {
            // a listener that unregistered one below it shortened the list under us
            if (i >= _observers.Count)
                continue;
            var observer = _observers[i];
            if (observer is null)
                _observers.RemoveAt(i);
            else
                observer(value1, value2, value3);
        }
    }

    /// <summary>Forgets every listener (used only when the host resets the game between runs).</summary>
    public void Clear() => _observers.Clear();
}
