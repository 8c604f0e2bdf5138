using Engine.Content;

namespace Game.UI;

/// <summary>The operations the shelf, chest and loot-box panel templates wire to their buttons.</summary>
[OperationsRegistrar]
public static class LootBoxOperations
{
    public static void Register()
    {
        OperationRegistry.Register<LootBoxController>("OnLootBoxPressed", c => c.OnLootBoxPressed());
        OperationRegistry.Register<LootBoxPreviewPanel>("OnActionButtonPressed", c => c.OnActionButtonPressed());
        OperationRegistry.Register<LootBoxPreviewPanel>("OnCloseButtonPressed", c => c.OnCloseButtonPressed());
        OperationRegistry.Register<LootBoxDropPanel>("OnOkButtonPressed", c => c.OnOkButtonPressed());
    }
}
