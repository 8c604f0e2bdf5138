using Engine;
using Engine.UI;
using Game.Audio;
using Game.UI;

namespace Game.Editor;

/// <summary>The main menu's way into the level editor: a new level, through the loading screen.</summary>
public sealed class EditorMenuButton : Component
{
    protected override void OnCreated() => GetComponent<Button>()?.OnClick.AddListener(Open);

    public void Open()
    {
        AudioController.instance?.Play("snd_button");
        LevelEditorController.openPlayerLevel = null;
        LevelEditorController.playOnOpen = false;
        LoadingCanvasController.LoadScene(LevelEditorController.SCENE_NAME);
    }
}
