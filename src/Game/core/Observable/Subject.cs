namespace Observable;

/// <summary>
/// A synchronous event channel. <see cref="Rise"/> calls the registered callbacks at once, on the
/// caller's thread, the most recently registered first (the walk is described on
/// <see cref="SubjectCore{TAction}"/>). Two callbacks are equal when they call the same method on
/// the same object, so a listener unregisters with a fresh delegate to the same method.
/// </summary>
public class Subject : SubjectCore<Action>
{
    public void Rise()
    {
        var level = BeginRaise();
        try
        {
            while (TryNext(level, out var observer))
                observer();
        }
        finally
        {
            EndRaise();
        }
    }
}
