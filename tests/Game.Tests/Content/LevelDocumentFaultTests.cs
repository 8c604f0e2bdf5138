using Engine.Content;
using Game.Play;
using Game.Tests.Levels;

namespace Game.Tests.Content;

/// <summary>
/// Damaged level documents in the real level scene: each is refused at load with the file, the
/// place in it and the reason, and the scene carries on without the level; none hangs or takes
/// the game down.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LevelDocumentFaultTests
{
    private const string Level = "Levels/Level1.template.json";

    public static TheoryData<string, string, string, string> DamagedLevels() => new()
    {
        // case, text of level 1 replaced, its replacement, the JSON path and reason the error names
        { "a wall point a million kilometres out", "[-7.9, -16]", "[-1e9, -16]", "$.children[1].components[0].points[0][0]: -1e9 is out of range" },
        { "a coordinate beyond any number", "\"position\": [-3.4, -5.5]", "\"position\": [-3.4, -5e999]", "$.children[5].position[1]: -5e999 is not a finite number" },
        { "a level size that does not exist", "\"levelSize\": \"Small\"", "\"levelSize\": \"Tiny\"", "$.components[0].levelSize: \"Tiny\" is not a value of LevelSize" },
        { "a misspelt part", "\"Enemies/GoblinBig\"", "\"Enemies/Gobiln\"", "$.children[6].template: nested template 'Enemies/Gobiln' not found" },
    };

    [Theory]
    [MemberData(nameof(DamagedLevels))]
    public void A_damaged_level_is_refused_naming_file_and_place_and_the_room_stays_up(string kind, string find, string replace, string expected)
    {
        _ = kind;
        var shipped = ContentFiles.ReadText(Level);
        Assert.Contains(find, shipped);
        using var content = new ContentOverlay().Write(Level, shipped.Replace(find, replace, StringComparison.Ordinal));
        using var game = new GameHost();
        game.Engine.Resources.ContentRoot = content.Root;
        using var log = new LogRecorder(game.Engine);

        game.Engine.Scenes.LoadImmediately(GameController.GAME_ROOM_SCENE);
        game.Step(30);

        Assert.Contains(log.Warnings, m => m.Contains(Level + ": " + expected, StringComparison.Ordinal));
        Assert.Single(game.Engine.FindAll<GameController>());
        Assert.Empty(game.Engine.FindAll<Game.Levels.LevelTemplateData>(includeInactive: true));
    }

    [Fact]
    public void A_level_that_holds_the_level_room_stops_with_one_error_naming_the_loop()
    {
        // the room's controller spawns the level, whose copy of the room spawns the level again …
        var shipped = ContentFiles.ReadText(Level);
        var camera = "{\"template\": \"Cameras/MainCamera\", \"name\": \"MainCamera\"},";
        Assert.Contains(camera, shipped);
        using var content = new ContentOverlay().Write(Level, shipped.Replace(camera, camera + " {\"template\": \"Scenes/GameRoom\"},", StringComparison.Ordinal));
        using var game = new GameHost();
        game.Engine.Resources.ContentRoot = content.Root;
        using var log = new LogRecorder(game.Engine);

        game.Engine.Scenes.LoadImmediately(GameController.GAME_ROOM_SCENE);
        game.Step(30);

        var loop = Assert.Single(log.Warnings, m => m.Contains("without end", StringComparison.Ordinal));
        Assert.Contains("Instantiating template 'Levels/Level1' failed", loop);
        Assert.Contains($"({ResourceService.MaxInstantiationDepth} deep): Levels/Level1 → Levels/Level1 → …", loop);
        // nothing of the loop is left: one room, one controller, no level
        Assert.Single(game.Engine.FindAll<GameController>(includeInactive: true));
        Assert.Empty(game.Engine.FindAll<Game.Levels.LevelTemplateData>(includeInactive: true));
    }
}
