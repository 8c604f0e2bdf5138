using Engine;
using Engine.Content;
using Game.Editor;
using Game.Levels;

namespace Game.Tests.Editor;

/// <summary>The game's own levels opened in the editor (as <c>--edit N</c> does) and saved again.</summary>
[Collection(GameStateCollection.Name)]
public class ContentLevelEditTests
{
    private static string ContentLevels
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                var levels = Path.Combine(dir.FullName, "content", "Levels");
                if (Directory.Exists(levels))
                    return levels;
            }
            throw new DirectoryNotFoundException("content/Levels");
        }
    }

    public static TheoryData<int> AllLevels()
    {
        var data = new TheoryData<int>();
        foreach (var file in Directory.GetFiles(ContentLevels, "Level*.template.json"))
        {
            if (int.TryParse(Path.GetFileName(file)["Level".Length..^".template.json".Length], out var n))
                data.Add(n);
        }
        return data;
    }

    // every kind of component in the built level and how many: what the rewrite must build again
    private static List<string> Census(GameObject root) =>
        root.GetComponentsInChildren<Component>(includeInactive: true).Select(c => c.GetType().Name).Order(StringComparer.Ordinal).ToList();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void A_content_level_the_editor_opens_is_saved_again_as_the_same_level(int n)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var text = File.ReadAllText(Path.Combine(ContentLevels, "Level" + n + ".template.json"));
        var level = store.FromText(text, "Level" + n, out var error);
        if (level is null)
        {
            // what the editor cannot hold is refused with the place and the reason, never half read
            Assert.Matches(@"\$\.", error);
            return;
        }
        var rewritten = LevelDocumentWriter.Write(level);
        var again = store.FromText(rewritten, "Level" + n, out error);
        Assert.True(again is not null, error);
        Assert.Equal(rewritten, LevelDocumentWriter.Write(again!));

        var original = game.Engine.Resources.Load<Template>(NormalModeLevelPathParser.LEVEL_PATH_PREFIX + n)!.Instantiate();
        var copy = store.Register(again!).Instantiate();
        Assert.Equal(Census(original), Census(copy));
    }

    [Theory]
    [InlineData(11)] // walls with their own friction
    [InlineData(13)] // a block shaped by its outline, a breakable button wired to it
    [InlineData(14)] // a pair of portals
    [InlineData(15)] // a force field that stays on, shown from the start
    [InlineData(21)] // a shield tied to its goblin
    [InlineData(25)] // an ice slab the laser destroys
    [InlineData(26)] // a platform that turns instead of moving
    [InlineData(28)] // a rope holding a crate
    [InlineData(46)] // the potion wizard with cluster potions
    public void Content_levels_with_settings_links_outlines_and_ropes_open_in_the_editor(int n)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var level = store.FromText(File.ReadAllText(Path.Combine(ContentLevels, "Level" + n + ".template.json")), "Level" + n, out var error);
        Assert.True(level is not null, error);
    }
}
