using Engine.Content;

namespace Game.UI;

/// <summary>The operations the rate-app panel's template wires to its buttons.</summary>
[OperationsRegistrar]
public static class RateAppOperations
{
    public static void Register()
    {
        OperationRegistry.Register<RateAppPanelController>("OnRateUsButtonPressed", c => c.OnRateUsButtonPressed());
        OperationRegistry.Register<RateAppPanelController>("OnCancelButtonPressed", c => c.OnCancelButtonPressed());
    }
}
