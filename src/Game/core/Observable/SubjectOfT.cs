namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with one argument; the same delivery rules.</summary>
public class Subject<T> : SubjectCore<Action<T>>
{
    public void Rise(T value)
    {
        var level = BeginRaise();
        try
        {
            while (TryNext(level, out var observer))
                observer(value);
        }
        finally
        {
            EndRaise();
        }
    }
}
