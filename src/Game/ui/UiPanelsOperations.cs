/*
 * Fills the operation registry with entries that pair a component type and a text name with a
 * lambda calling one method on that component. Register holds no state and runs none of the panel
 * methods itself; each lambda waits until its entry is invoked with a component. The text and the
 * call are separate, so renaming a C# method leaves the name unchanged, while changing the text
 * breaks templates that still use the old one.
 */
using Engine.Content;

namespace Game.UI;

/// <summary>The operations that the HUD, tutorial, banner and end-panel templates wire to their buttons and events.</summary>
[OperationsRegistrar]
public static class UiPanelsOperations
{
    public static void Register()
    {
        OperationRegistry.Register<GameRoomUIController>("OnRestart", c => c.OnRestart());
        OperationRegistry.Register<GameRoomUIController>("OnBackToMainMenu", c => c.OnBackToMainMenu());

        OperationRegistry.Register<TutorialController>("OnOkButtonPressed", c => c.OnOkButtonPressed());
        OperationRegistry.Register<TutorialController>("DestroyPanel", c => c.DestroyPanel());

        OperationRegistry.Register<UI_WinPanel>("OnPlayNext", c => c.OnPlayNext());
        OperationRegistry.Register<UI_WinPanel>("OnRestartLevel", c => c.OnRestartLevel());
        OperationRegistry.Register<UI_WinPanel>("OnBackToMenu", c => c.OnBackToMenu());
        OperationRegistry.Register<UI_WinPanel>("OnPanelApear", c => c.OnPanelApear());
        OperationRegistry.Register<UI_WinStar>("ShowStar", c => c.ShowStar());
        OperationRegistry.Register<UI_WinStar>("ShowStartGlow", c => c.ShowStartGlow());
        OperationRegistry.Register<UI_WinStar>("ResetPosition", c => c.ResetPosition());
        // The second type argument gives the operation an int, which the lambda hands on
        // unchanged: invoked with 2, it calls UpdateArtworkForStars(2).
        OperationRegistry.Register<UI_WinArtwork, int>("UpdateArtworkForStars", (c, s) => c.UpdateArtworkForStars(s));
        OperationRegistry.Register<UI_WinStarsReveal>("ShowEarnedStars", c => c.ShowEarnedStars());

        OperationRegistry.Register<UI_LosePanel>("OnReviveButtonPressed", c => c.OnReviveButtonPressed());
        OperationRegistry.Register<UI_LosePanel>("OnSkipLevelButtonPressed", c => c.OnSkipLevelButtonPressed());
        OperationRegistry.Register<UI_LosePanel>("OnRestartButtonPressed", c => c.OnRestartButtonPressed());
        OperationRegistry.Register<UI_LosePanel>("OnBackToMenuButtonPressed", c => c.OnBackToMenuButtonPressed());

        OperationRegistry.Register<UI_PausePanel>("OnResumeButtonPressed", c => c.OnResumeButtonPressed());
        // UI_LosePanel registers this same name above; the type argument keeps the two entries
        // apart, so each must keep its own panel type.
        OperationRegistry.Register<UI_PausePanel>("OnRestartButtonPressed", c => c.OnRestartButtonPressed());
        OperationRegistry.Register<UI_PausePanel>("OnOptionsButtonPressed", c => c.OnOptionsButtonPressed());
        OperationRegistry.Register<UI_PausePanel>("OnBackToMenuButtonPressed", c => c.OnBackToMenuButtonPressed());
    }
}
