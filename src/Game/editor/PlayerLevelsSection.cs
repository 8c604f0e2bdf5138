/*
 * Builds a panel of saved levels from the files as they stand at that moment, and starts the one
 * pressed. Build takes the names from a PlayerLevelStore and loads each level only to choose its
 * button's caption, colour and whether it can be pressed. The loaded level is then dropped: a
 * button keeps just the name, which Play hands to LevelEditorController through static fields
 * before changing scene. Nothing here refreshes the rows, so later saves show only after another
 * Build.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Game.Audio;
using Game.Platform;
using Game.UI;

namespace Game.Editor;

/// <summary>
/// "My levels" at the foot of the level picker: a panel with a button for each level the player
/// saved from the editor, with its golden bullets and whether the solver proved it; a press plays
/// it in the editor's play room. A level whose files fail their checks is listed but greyed, with
/// nothing loaded from it.
/// </summary>
public sealed class PlayerLevelsSection : Component
{
    public const float RowHeight = 130f;

    public static GameObject Build(RectTransform parent, EngineContext engine)
    {
        // The store needs the engine's resources because Load runs the template loader's checks,
        // and throws without them.
        var store = new PlayerLevelStore(GamePlatform.Current.DataFolder, engine.Resources);
        var names = store.List();
        // An empty list still reserves one row for its message; three levels give 150 + 3 * 130 +
        // 50 = 590.
        var height = 150f + Math.Max(1, names.Count) * RowHeight + 50f;
        var root = EditorUiKit.Rect(parent, "MyLevels", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(1000f, height), new Vector2(0.5f, 1f));
        root.GameObject.AddComponent<LayoutElement>().PreferredHeight = height;
        root.GameObject.AddComponent<PlayerLevelsSection>();
        var panel = EditorUiKit.Panel(root, "Panel", Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-80f, -40f), "Sprites/UI:panel");
        var ribbon = EditorUiKit.Panel(panel.Transform, "Ribbon", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(640f, 130f), "Sprites/UI:banner_ribbon");
        ribbon.RaycastTarget = false;
        EditorUiKit.Label(ribbon.Transform, Text("Picker_MyLevels", "MY LEVELS"), 52f, Vector2.Zero, Vector2.One, new Vector2(0f, 8f), new Vector2(-160f, 0f));
        if (names.Count == 0)
        {
            var none = EditorUiKit.Label(panel.Transform, Text("Picker_NoLevels", "No levels of your own yet"), 38f, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f),
                new Vector2(0f, -180f - RowHeight / 2f), new Vector2(800f, RowHeight));
            none.Color = EditorUiKit.Outline;
            none.Effect = TextEffect.None;
            none.Wrap = true;
            return root.GameObject;
        }
        for (var i = 0; i < names.Count; i++)
        {
            var name = names[i];
            var level = store.Load(name, out var info, out _);
            // A refused level shows its name alone, since info may then hold only Load's defaults.
            // A proven rate of 0.25 reads "0.25", and one under 0.0005 reads "0".
            var detail = level is null ? "" : "  ·  " + Text("Editor_Gold", "GOLD") + " " + info.GoldBullets.ToString(CultureInfo.InvariantCulture)
                + "  ·  " + (info.Proven ? string.Create(CultureInfo.InvariantCulture, $"{info.RandomWinRate:0.###}") : Text("Editor_Unproven", "unproven"));
            // Row centres step down by RowHeight: -215, -345 and so on, with 20 units between
            // buttons.
            var button = EditorUiKit.Button(panel.Transform, "Level_" + name, level is null ? "red" : "green", new Vector2(0.5f, 1f),
                new Vector2(0f, -150f - i * RowHeight - RowHeight / 2f), new Vector2(800f, RowHeight - 20f), () => Play(name),
                text: name + detail, fontSize: 38f);
            button.Interactable = level is not null;
        }
        return root.GameObject;
    }

    private static string Text(string key, string fallback) => EditorUiKit.Localized(key, fallback);

    private static void Play(string name)
    {
        AudioController.instance?.Play("snd_button");
        // Both fields must be set before LoadScene, which is given only the scene's name.
        LevelEditorController.openPlayerLevel = name;
        LevelEditorController.playOnOpen = true;
        LoadingCanvasController.LoadScene(LevelEditorController.SCENE_NAME);
    }
}
