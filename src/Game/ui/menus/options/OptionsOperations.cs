/*
 * Gives the options panels' and the options button's methods the string names that templates use,
 * each lambda forwarding to the component it receives.
 */
using Engine.Content;

namespace Game.UI;

/// <summary>The operations the options panels' and the options button's templates wire to their buttons.</summary>
[OperationsRegistrar]
public static class OptionsOperations
{
    public static void Register()
    {
        OperationRegistry.Register<OptionsPanelController>("SoundOnOff", c => c.SoundOnOff());
        OperationRegistry.Register<OptionsPanelController>("MusicOnOff", c => c.MusicOnOff());
        OperationRegistry.Register<OptionsPanelController>("OnPrivatePolicyButton", c => c.OnPrivatePolicyButton());
        OperationRegistry.Register<OptionsPanelController>("OnRateAppButton", c => c.OnRateAppButton());
        OperationRegistry.Register<OptionsPanelController>("OnOptionExit", c => c.OnOptionExit());
        // Closes without a click sound, unlike ExitButtonPressed, which OnCreated attaches to the
        // exit button in code and which plays one first.
        OperationRegistry.Register<OptionsBehaviour>("CloseOptionsPanel", c => c.CloseOptionsPanel());
        OperationRegistry.Register<UI_OptionsButton>("OpenOptionsPanel", c => c.OpenOptionsPanel());
    }
}
