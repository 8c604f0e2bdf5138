/*
 * Binds operation names to component methods, so templates can call them by text. Each name is
 * paired with a component type, which lets SkinButton and SkinTypeButton both use "ButtonPressed".
 */
using Engine.Content;

namespace Game.UI;

/// <summary>The skins menu's operations that its buttons and the main menu's templates may name.</summary>
[OperationsRegistrar]
public static class SkinsMenuOperations
{
    public static void Register()
    {
        // The string is what templates name, so renaming the method must leave it unchanged.
        OperationRegistry.Register<SkinsMenu>("BuyButtonPressed", c => c.BuyButtonPressed());
        OperationRegistry.Register<SkinsMenu>("ResetPreview", c => c.ResetPreview());
        OperationRegistry.Register<SkinButton>("ButtonPressed", c => c.ButtonPressed());
        OperationRegistry.Register<SkinTypeButton>("ButtonPressed", c => c.ButtonPressed());
        OperationRegistry.Register<SkinsButtonMainMenu>("OnSkinsButtonPressed", c => c.OnSkinsButtonPressed());
        OperationRegistry.Register<MainMenuController>("UpdateSkinPreview", c => c.UpdateSkinPreview());
    }
}
