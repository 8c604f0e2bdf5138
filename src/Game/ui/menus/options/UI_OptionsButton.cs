using Engine;
using Engine.Content;
using Game.Audio;

namespace Game.UI;

/// <summary>A button that opens an options panel from its own template wherever it is placed; with no template it only clicks.</summary>
public sealed class UI_OptionsButton : Component
{
    public Template? optionsPanel;

    public void OpenOptionsPanel()
    {
        AudioController.instance?.Play("snd_button");
        optionsPanel?.Instantiate();
    }
}
