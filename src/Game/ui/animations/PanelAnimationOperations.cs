/*
 * Registers panel animation calls under text names, each tied to its component type, so panel
 * templates can start them. Some entries start tweens, while others set a state directly or run
 * the step that normally ends a tween. Register only stores the lambdas; the components keep all
 * animation state.
 */
using Engine.Content;

namespace Game.UI;

/// <summary>
/// The panel animations' operations that buttons, action lists and animation events of panel
/// templates may name.
/// </summary>
[OperationsRegistrar]
public static class PanelAnimationOperations
{
    public static void Register()
    {
        OperationRegistry.Register<CanvasPanelAnimation>("FadeIn", c => c.FadeIn());
        OperationRegistry.Register<CanvasPanelAnimation>("FadeOut", c => c.FadeOut());
        OperationRegistry.Register<CanvasPanelAnimation, float>("SetAnimationProgress", (c, p) => c.SetAnimationProgress(p));
        OperationRegistry.Register<CanvasPanelAnimation>("OnPanelHided", c => c.OnPanelHided());

        OperationRegistry.Register<UI_FoldoutPanel>("UnfoldPanel", c => c.UnfoldPanel());
        OperationRegistry.Register<UI_FoldoutPanel>("FoldPanel", c => c.FoldPanel());
        // Sets the size at once, without a tween. After 0.5, UnfoldPanel does nothing, since it
        // needs exactly 0, but FoldPanel runs from 0.5.
        OperationRegistry.Register<UI_FoldoutPanel, float>("SetFold", (c, p) => c.SetFold(p));

        OperationRegistry.Register<MenuPanelAnimation>("SlideIn", c => c.SlideIn());
        OperationRegistry.Register<MenuPanelAnimation>("SlideOut", c => c.SlideOut());
        OperationRegistry.Register<MenuPanelAnimation>("ClosePanel", c => c.ClosePanel());

        // Records the template's position and height as the opening's end values before closing
        // it, so a repeat before AppearPopUp would record the closed ones.
        OperationRegistry.Register<PopUpPanelAnimator>("SetStartingValues", c => c.SetStartingValues());
        OperationRegistry.Register<PopUpPanelAnimator>("AppearPopUp", c => c.AppearPopUp());
        OperationRegistry.Register<PopUpPanelAnimator>("DisappearPopUp", c => c.DisappearPopUp());

        OperationRegistry.Register<SmallPanelBehavior>("Open", c => c.Open());
        OperationRegistry.Register<SmallPanelBehavior>("Close", c => c.Close());
        OperationRegistry.Register<SmallPanelBehavior>("OnBackAction", c => c.OnBackAction());
        OperationRegistry.Register<SmallPanelBehavior>("OnPanelPopOutCompleted", c => c.OnPanelPopOutCompleted());
    }
}
