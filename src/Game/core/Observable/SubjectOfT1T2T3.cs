namespace Observable;

/// <summary>The channel of <see cref="Subject"/> with three arguments; the same delivery rules.</summary>
public class Subject<T1, T2, T3> : SubjectCore<Action<T1, T2, T3>>
{
    public void Rise(T1 value1, T2 value2, T3 value3)
    {
        var level = BeginRaise();
        try
        {
            while (TryNext(level, out var observer))
                observer(value1, value2, value3);
        }
        finally
        {
            EndRaise();
        }
    }
}
