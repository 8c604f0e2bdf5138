/*
 * Builds the expectations that tests compare with screenshots of the game. Reference colours are
 * read from the atlas once, in the constructor; regions come from UI templates, which are loaded
 * on first use and cached. Template rects are in reference units and are scaled to window pixels
 * as the last step. The level picker's tiles have no fixed rect in a template, so their places are
 * worked out from the layout settings, and the tutorial for a level is looked up in the scene's
 * JSON.
 */
using System.Text.Json;

namespace Desktop.Tests.Support;

/// <summary>
/// What the game's screens look like, in window pixels: each check is a region taken from a UI
/// template and the colour of the sprite the template puts there, read from the UI atlas.
/// </summary>
internal sealed class GameScreens
{
    /// <summary>
    /// One factor serves both axes, taken from the widths alone.
    /// </summary>
    private const float WindowScale = GameRun.WindowWidth / UiTemplate.ReferenceWidth;
    /// <summary>
    /// This fraction goes to OfSprite for the reference colour and to Middle for the region on
    /// screen. Keep the two uses equal, so that the same part of the sprite is compared.
    /// </summary>
    private const float ButtonMiddle = 0.6f;
    private const float StarMiddle = 0.4f;
    private readonly string _content;
    /// <summary>
    /// Keyed by the name given to Template; entries stay for the life of this object.
    /// </summary>
    private readonly Dictionary<string, UiTemplate> _templates = [];

    public GameScreens(string contentFolder)
    {
        _content = contentFolder;
        Green = ScreenColor.OfSprite(contentFolder, "UI", "button_green", ButtonMiddle);
        Red = ScreenColor.OfSprite(contentFolder, "UI", "button_red", ButtonMiddle);
        Blue = ScreenColor.OfSprite(contentFolder, "UI", "button_blue", ButtonMiddle);
        Panel = ScreenColor.OfSprite(contentFolder, "UI", "panel", ButtonMiddle);
        StarFull = ScreenColor.OfSprite(contentFolder, "UI", "star_full", StarMiddle);
        SmallStarFull = ScreenColor.OfSprite(contentFolder, "UI", "star_small_full", StarMiddle);
        SmallStarEmpty = ScreenColor.OfSprite(contentFolder, "UI", "star_small_empty", StarMiddle);
    }

    public ScreenColor Green { get; }

    public ScreenColor Red { get; }

    public ScreenColor Blue { get; }

    public ScreenColor Panel { get; }

    public ScreenColor StarFull { get; }

    public ScreenColor SmallStarFull { get; }

    public ScreenColor SmallStarEmpty { get; }

    /// <summary>A node's rect in window pixels; <paramref name="template"/> is relative to content/ without ".template.json".</summary>
    public ScreenRect At(string template, string path) => Template(template).Rect(path).Scaled(WindowScale);

    /// <summary>
    /// The default suits buttons and panels. Star checks must pass StarMiddle, because their
    /// reference colours were sampled with it.
    /// </summary>
    public ScreenExpectation Shows(string what, string template, string path, ScreenColor colour, float middle = ButtonMiddle) =>
        new(what, At(template, path).Middle(middle), colour);

    public ScreenExpectation[] Consent() =>
    [
        Shows("consent agree button", "RODO_Info", "Panel/AgreeButton", Green),
        Shows("consent disagree button", "RODO_Info", "Panel/DisagreeButton", Red),
        Shows("consent panel behind its text", "RODO_Info", "Panel/MainTextField", Panel),
    ];

    /// <summary>The main menu, usable: its play button is where the consent panel would cover it.</summary>
    public ScreenExpectation[] Menu() =>
    [
        Shows("main menu play button", "UI/MainMenu", "MainPanel/Content/PlayButton", Green),
        Shows("main menu levels button", "UI/MainMenu", "MainPanel/Content/LevelsButton", Blue),
    ];

    /// <summary>The level's exit button, usable: no tutorial or panel darkens it. Its icon fills the middle, so the check looks beside it.</summary>
    public ScreenExpectation LevelExit() => new("level exit button", At("UI/GameRoomUI", "Exit").Column(0.04f, 0.15f), Red);

    public ScreenExpectation[] Tutorial(string template) =>
    [
        Shows("tutorial OK button", template, "Panel/Ok", Green),
        Shows("tutorial panel behind its text", template, "Panel/Text", Panel),
    ];

    /// <summary>
    /// Same region and colour as the OK button check in Tutorial, but here the colour must be
    /// absent.
    /// </summary>
    public ScreenExpectation TutorialGone(string template) =>
        Shows("tutorial OK button", template, "Panel/Ok", Green) with { Present = false };

    /// <summary>
    /// Checks all three star slots: with 2 stars, slots 1 and 2 must show the full star's colour
    /// and slot 3 must not.
    /// </summary>
    public ScreenExpectation[] WinPanel(int stars) =>
    [
        Shows("win panel next button", "UI/WinPanel", "Content/Buttons/Next", Green),
        Shows("win panel restart button", "UI/WinPanel", "Content/Buttons/Restart", Blue),
        Shows("win panel menu button", "UI/WinPanel", "Content/Buttons/Menu", Red),
        .. Enumerable.Range(1, 3).Select(i =>
            Shows($"win panel star {i}", "UI/WinPanel", $"Content/Stars/Star{i}/Star", StarFull, StarMiddle) with { Present = i <= stars }),
    ];

    /// <summary>The level picker's close button and the star slots of the first world's tile for <paramref name="level"/>.</summary>
    public ScreenExpectation[] PickerTile(int level, int stars)
    {
        // Stays in reference units, because the stars are placed inside it before scaling.
        ScreenRect tile = PickerTileRect(level);
        UiTemplate tileTemplate = Template("UI/LevelTile");
        var checks = new List<ScreenExpectation>
        {
            Shows("level picker close button", "UI/LevelPicker", "UI_LevelsPanel/CloseButton", Red),
        };
        for (int i = 1; i <= 3; i++)
        {
            // The star's rect is resolved within this tile, then scaled once; a tile scaled
            // beforehand would be shrunk twice.
            ScreenRect star = tileTemplate.Rect($"StarsPanel/Star{i}", tile).Scaled(WindowScale).Middle(StarMiddle);
            // An unearned star is matched against the empty sprite's own colour, so a missing tile
            // does not pass as zero stars.
            checks.Add(i <= stars
                ? new ScreenExpectation($"level {level} tile star {i} earned", star, SmallStarFull)
                : new ScreenExpectation($"level {level} tile star {i} not earned", star, SmallStarEmpty));
        }

        return [.. checks];
    }

    /// <summary>The tutorial template the level scene shows for a level of the first world, or null.</summary>
    public string? TutorialFor(int level)
    {
        string scene = File.ReadAllText(Path.Combine(_content, "Scenes", "GameRoom.template.json"));
        using var document = JsonDocument.Parse(scene, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        // Searched by name at any depth, so the list may sit on any object in the scene.
        JsonElement? tutorials = FindProperty(document.RootElement, "tutorials");
        Assert.True(tutorials.HasValue, "the level scene lists no tutorials");
        foreach (JsonElement entry in tutorials.Value.EnumerateArray())
        {
            // Level ids count within a world, so both ids must match; only world 1 is considered.
            if (entry.GetProperty("worldId").GetInt32() == 1 && entry.GetProperty("levelId").GetInt32() == level)
            {
                return entry.GetProperty("tutorialObject").GetString();
            }
        }

        return null;
    }

    // tiles sit in the first section's grid; the picker opens scrolled to the top for the first world
    private ScreenRect PickerTileRect(int level)
    {
        // Repeats by hand the arithmetic of the nested layout groups: the viewport less its
        // padding gives the section, the label and spacing push the grid down, and the level
        // number picks the cell. A new layout setting in these templates has to be added here too.
        UiTemplate picker = Template("UI/LevelPicker");
        UiTemplate section = Template("UI/LevelSection");
        const string line = "UI_LevelsPanel/Scroll/Viewport/UI_LevelsVerticalLine";
        ScreenRect viewport = picker.Rect("UI_LevelsPanel/Scroll/Viewport");
        JsonElement column = picker.Component(line, "VerticalLayoutGroup");
        JsonElement padding = column.GetProperty("Padding");
        float sectionLeft = viewport.X + padding.GetProperty("Left").GetSingle();
        float sectionWidth = viewport.Width - padding.GetProperty("Left").GetSingle() - padding.GetProperty("Right").GetSingle();
        float sectionTop = viewport.Y + padding.GetProperty("Top").GetSingle();

        float labelHeight = section.Component("Label", "LayoutElement").GetProperty("PreferredHeight").GetSingle();
        // The grid starts below the section's label and one spacing.
        float gridTop = sectionTop + labelHeight + section.Component("", "VerticalLayoutGroup").GetProperty("Spacing").GetSingle();
        JsonElement grid = section.Component("Lvls", "GridLayoutGroup");
        float cellW = grid.GetProperty("CellSize")[0].GetSingle(), cellH = grid.GetProperty("CellSize")[1].GetSingle();
        float gapX = grid.GetProperty("Spacing")[0].GetSingle(), gapY = grid.GetProperty("Spacing")[1].GetSingle();
        int columns = grid.GetProperty("ConstraintCount").GetInt32();
        // Gaps lie only between cells: 3 columns have 3 cell widths and 2 gaps.
        float gridWidth = (columns * cellW) + ((columns - 1) * gapX);
        // Levels count from 1 and cells from 0. With 3 columns, level 5 has index 4, which is
        // column 1 of row 1.
        int index = level - 1;
        // Half of the width left over goes on the left, which centres the grid in the section.
        float x = sectionLeft + ((sectionWidth - gridWidth) / 2) + (index % columns * (cellW + gapX));
        // The integer division gives the whole row number and must happen before the
        // multiplication.
        float y = gridTop + (index / columns * (cellH + gapY));
        return new ScreenRect(x, y, cellW, cellH);
    }

    private UiTemplate Template(string name)
    {
        if (!_templates.TryGetValue(name, out UiTemplate? template))
        {
            template = UiTemplate.Load(_content, name);
            _templates[name] = template;
        }

        return template;
    }

    /// <summary>
    /// Searches depth first in document order and returns the first match, or null. A property's
    /// name is tested before its value is searched, so an outer match wins over one nested inside
    /// it. The result belongs to the parsed document and must be read before that is disposed.
    /// </summary>
    private static JsonElement? FindProperty(JsonElement element, string name)
    {
        if (element.ValueKind == JsonValueKind.Object)
        {
            foreach (JsonProperty property in element.EnumerateObject())
            {
                if (property.Name == name)
                {
                    return property.Value;
                }

                if (FindProperty(property.Value, name) is JsonElement found)
                {
                    return found;
                }
            }
        }
        else if (element.ValueKind == JsonValueKind.Array)
        {
            foreach (JsonElement item in element.EnumerateArray())
            {
                if (FindProperty(item, name) is JsonElement found)
                {
                    return found;
                }
            }
        }

        return null;
    }
}
