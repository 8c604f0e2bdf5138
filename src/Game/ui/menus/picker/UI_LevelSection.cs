using System.Globalization;
using Engine;
using Engine.UI;
using Game.Localization;

namespace Game.UI;

/// <summary>
/// One world of the level picker: a label in the world's colour with the world's translated name,
/// above the grid "Lvls" that receives the world's level tiles. <see cref="Initialize"/> then
/// <see cref="InitializePanel"/> set it up once.
/// </summary>
public sealed class UI_LevelSection : Component
{
    public const string WORLD_NUMBER_KEY = "LevelPicker_World";
    public const string NAME_TEXT = "Name";

    public Image? sectionLabel;
    /// <summary>The world's name; the descendant text "Name" when the template leaves it unset.</summary>
    public Text? sectionName;

    /// <summary>Optional: "WORLD n" beside the name.</summary>
    public Text? sectionNumber;
    public int worldId;

    /// <summary>Translation key of the world's name.</summary>
    public string worldName = "";
    public Color worldColor = Color.White;

    // the label's text is found by its name: the content checks read a template's "sectionName" as a translation key
    protected override void OnCreated() => sectionName ??= Transform.FindDeepChild(NAME_TEXT)?.GameObject.GetComponent<Text>();

    public void Initialize(int worldId, string worldName, Color worldColor)
    {
        this.worldId = worldId;
        this.worldName = worldName;
        this.worldColor = worldColor;
    }

    public void InitializePanel()
    {
        var language = LanguageController.instance;
        if (sectionName is not null)
            sectionName.Content = language?.GetStringWithNewLinesAndSpaces(worldName) ?? worldName;
        if (sectionNumber is not null)
            sectionNumber.Content = (language?.GetStringWithNewLinesAndSpaces(WORLD_NUMBER_KEY) ?? "") + worldId.ToString(CultureInfo.InvariantCulture);
        if (sectionLabel is not null)
            sectionLabel.Color = worldColor;
    }
}
