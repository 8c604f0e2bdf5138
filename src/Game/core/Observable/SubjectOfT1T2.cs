namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with two arguments; the same delivery rules.</summary>
public class Subject<T1, T2> : SubjectCore<Action<T1, T2>>
{
    public void Rise(T1 value1, T2 value2)
    {
        var level = BeginRaise();
        try
        {
            while (TryNext(level, out var observer))
                observer(value1, value2);
        }
        finally
        {
            EndRaise();
        }
    }
}
