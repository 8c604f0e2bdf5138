/*
 * Ties operation names to controller methods, so that a button can reach its action by text. Each
 * entry pairs a controller type and a name with a lambda that forwards to the instance it is
 * given.
 */
using Engine.Content;
using Game.UI;

namespace Game.KillingSpree;

/// <summary>The operations that the killing-spree HUD, the mode-unlocked panel and the menu's tab wire to their buttons.</summary>
[OperationsRegistrar]
public static class KillingSpreeOperations
{
    public static void Register()
    {
        // The compiler checks the lambda but not the string, so renaming a method leaves the
        // registered name, and the buttons wired to it, unchanged.
        OperationRegistry.Register<KillingSpreeGameRoomUIController>("OnRestart", c => c.OnRestart());
        OperationRegistry.Register<KillingSpreeGameRoomUIController>("OnBackToMainMenu", c => c.OnBackToMainMenu());
        OperationRegistry.Register<ModeUnlockedPanelController>("OnGoToModeButtonPressed", c => c.OnGoToModeButtonPressed());
        OperationRegistry.Register<ModeUnlockedPanelController>("OnBackAction", c => c.OnBackAction());
        OperationRegistry.Register<KillingSpreeModeUnlockedPanelController>("OnSaveKillingSpreeButtonPressed", c => c.OnSaveKillingSpreeButtonPressed());
        OperationRegistry.Register<KillingSpreeModeUnlockedPanelController>("OnCloseButtonPressed", c => c.OnCloseButtonPressed());
        OperationRegistry.Register<KillingSpreeModeUnlockedPanelController>("DisappearPanel", c => c.DisappearPanel());
        OperationRegistry.Register<KillingSpreeTab>("OnPressed", c => c.OnPressed());
    }
}
