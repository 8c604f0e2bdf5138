using Engine;
using Engine.Content;

namespace Game.Ads.Network;

/// <summary>
/// The ad network's foot in the scene. Each frame it moves the network's clocks on by the real time
/// that passed (so ads load and play while the game is frozen) and hands every queued callback to
/// the receiver object by name: each component there with an operation of the callback's name gets
/// it, as action lists call them. A callback nobody takes is logged once per name.
/// </summary>
public sealed class AdNetworkBinding : Component
{
    private HashSet<string>? _unhandled;

    protected override void OnUpdate()
    {
        var network = AdNetwork.Current;
        network.Update(Time.UnscaledDeltaTime);
        while (network.TryDequeueCallback(out var callback))
            Deliver(callback);
    }

    private void Deliver(AdNetworkCallback callback)
    {
        var receiver = callback.Receiver == GameObject.Name ? GameObject : Engine.FindObject(callback.Receiver);
        var handled = false;
        if (receiver is not null)
        {
            foreach (var component in receiver.Components)
            {
                var operation = OperationRegistry.FindOperation(component.GetType(), callback.Method);
                if (operation is null || (operation.ArgumentType is { } type && !type.IsInstanceOfType(callback.Argument)))
                    continue;
                operation.Invoke(component, operation.TakesArgument ? callback.Argument : null);
                handled = true;
            }
        }
        if (!handled && (_unhandled ??= new HashSet<string>(StringComparer.Ordinal)).Add(callback.Method))
            Log.Warning("[Ads] nothing on '" + callback.Receiver + "' takes the ad network's " + callback.Method);
    }
}
