/*
 * Pairs operation names with component types and lambdas, each calling one parameterless method on
 * the instance it is handed.
 */
using Engine.Content;

namespace Game.UI;

/// <summary>The operations the trophies panel's templates wire to their buttons.</summary>
[OperationsRegistrar]
public static class TrophiesOperations
{
    public static void Register()
    {
        OperationRegistry.Register<TrophiesPanelController>("ClosePanel", c => c.ClosePanel());
        OperationRegistry.Register<TrophiesPanelController>("CloseAchievementDescription", c => c.CloseAchievementDescription());
        // The target is the trophy itself, which passes its own achievement's serviceId to the
        // panel controller; before Initialize assigns one, the call does nothing.
        OperationRegistry.Register<TrophyButton>("ShowDescription", c => c.ShowDescription());
        OperationRegistry.Register<SkinRewardDialog>("CloseSkinPanel", c => c.CloseSkinPanel());
        OperationRegistry.Register<SkinRewardDialog>("SetSkin", c => c.SetSkin());
    }
}
