using Engine.Content;

namespace Game.Core;

/// <summary>The operations of the core components that animation events and action lists may name.</summary>
[OperationsRegistrar]
public static class CoreOperations
{
    public static void Register()
    {
        OperationRegistry.Register<EventCaller, int>("CallEvent", (c, id) => c.CallEvent(id));
    }
}
