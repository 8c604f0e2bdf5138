using Engine;
using Engine.Content;

namespace Game.Core;

/// <summary>
/// Editor-wired event lists that animations fire by index: <see cref="CallEvent"/> runs the list at
/// that index and ignores an index outside the array.
/// </summary>
public sealed class EventCaller : Component
{
    public ActionList[] Events = [];

    public void CallEvent(int id)
    {
        if (id < 0 || id >= Events.Length)
            return;
        Events[id]?.Invoke();
    }
}
