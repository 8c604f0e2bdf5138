/*
 * Pairs a component type and a string name with a lambda, so that menu templates can trigger code
 * by name. The lambda calls the method on the component it is handed. The names are literals, so
 * renaming a C# method leaves the name that templates use unchanged.
 */
using Engine.Content;

namespace Game.UI;

/// <summary>The main menu's operations that buttons and action lists of the menu templates may name.</summary>
[OperationsRegistrar]
public static class MainMenuOperations
{
    public static void Register()
    {
        OperationRegistry.Register<MainMenuController>("OnPlayButtonPressed", c => c.OnPlayButtonPressed());
        OperationRegistry.Register<MainMenuController>("OnLevelsButtonPressed", c => c.OnLevelsButtonPressed());
        OperationRegistry.Register<MainMenuController>("OnOptionsButtonPressed", c => c.OnOptionsButtonPressed());
        OperationRegistry.Register<MainMenuController>("OnTrophiesButtonPressed", c => c.OnTrophiesButtonPressed());

        OperationRegistry.Register<BotMenuBehaviour>("SingleButtonPressed", c => c.SingleButtonPressed());
        OperationRegistry.Register<BotMenuBehaviour>("MultiButtonPressed", c => c.MultiButtonPressed());
        OperationRegistry.Register<BotMenuBehaviour>("SkinsButtonPressed", c => c.SkinsButtonPressed());
        OperationRegistry.Register<BotMenuBehaviour>("OnBackAction", c => c.OnBackAction());

        OperationRegistry.Register<UI_QuitPanel>("OnYesButtonPressed", c => c.OnYesButtonPressed());
        OperationRegistry.Register<UI_QuitPanel>("OnNoButtonPressed", c => c.OnNoButtonPressed());

        OperationRegistry.Register<TopMenuBehaviour>("OptionsButtonPressed", c => c.OptionsButtonPressed());

        OperationRegistry.Register<MoneyPanelController>("UpdateMoneyIndicator", c => c.UpdateMoneyIndicator());
        // Fits the panel's onUpdated list, which runs after the coin text is written, so the width
        // is measured on the new text. UpdateMoneyIndicator would call itself without end there,
        // because it invokes that list.
        OperationRegistry.Register<MoneyPanelController>("StretchPanel", c => c.StretchPanel());
    }
}
