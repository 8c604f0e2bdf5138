using Engine.Content;

namespace Game.UI;

/// <summary>The operations the level picker's, its tiles' and the world card's templates wire to their buttons.</summary>
[OperationsRegistrar]
public static class LevelPickerOperations
{
    public static void Register()
    {
        OperationRegistry.Register<UI_LevelPicker>("ExitLvlPicker", c => c.ExitLvlPicker());
        OperationRegistry.Register<UI_LevelPicker>("OnBackAction", c => c.OnBackAction());
        OperationRegistry.Register<UI_LevelTile>("OnLevelPressed", c => c.OnLevelPressed());
        OperationRegistry.Register<UI_WorldBegin>("OnBackAction", c => c.OnBackAction());
    }
}
