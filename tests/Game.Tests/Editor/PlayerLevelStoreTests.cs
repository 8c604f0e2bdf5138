using System.Numerics;
using Engine;
using Engine.Content;
using Game.Editor;
using Game.Enemies;
using Game.Levels;
using Game.Play;

namespace Game.Tests.Editor;

[Collection(GameStateCollection.Name)]
public class PlayerLevelStoreTests
{
    private static LevelEditorModel Built(EngineContext engine)
    {
        var model = new LevelEditorModel();
        model.Rename("Gatehouse");
        model.SetSize(LevelSize.Medium);
        model.SetGoldenBullets(2);
        var shelf = model.Place(EditorPalette.WallKey, new Vector2(2f, -3f))!;
        model.InsertPoint(shelf.Name, 3, new Vector2(0f, 0.5f));
        model.InsertPoint(shelf.Name, 3, new Vector2(0f, 0f));
        model.MovePoint(shelf.Name, 2, new Vector2(1f, 0f));
        model.SetMaterial(shelf.Name, "Wood");
        model.Place("Goblin", new Vector2(3f, -7f));
        model.Place("Lever", new Vector2(-2f, -7f));
        model.Place("ForceField", new Vector2(1f, -5.5f));
        model.Rotate("ForceField", 90f);
        var types = engine.Resources.ComponentTypes;
        Assert.True(model.Wire("Lever", "OnPressed", "ForceField", "DisableGravityField", types));
        Assert.True(model.Wire("Lever", "OnUnpressed", "ForceField", "EnableGravityField", types));
        return model;
    }

    [Fact]
    public void A_saved_level_loads_back_equal_and_builds_as_the_template_the_game_plays()
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = Built(game.Engine);
        Assert.True(store.Save(model.Level, new PlayerLevelInfo(2, false, 0), out var error), error);

        Assert.Equal(["Gatehouse"], store.List());
        var back = store.Load("Gatehouse", out var info, out error);
        Assert.NotNull(back);
        Assert.Equal(new PlayerLevelInfo(2, false, 0), info);
        Assert.Equal(LevelDocumentWriter.Write(model.Level), LevelDocumentWriter.Write(back!));

        var template = store.Register(back!);
        var level = template.Instantiate();
        game.Step();
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        Assert.NotNull(level.GetComponentInChildren<CharacterController>());
        var lever = level.GetComponentInChildren<Game.Props.Lever>()!;
        Assert.Equal(1, lever.OnPressed.Count);
    }

    [Fact]
    public void Save_refuses_a_level_the_template_loader_refuses_with_its_message()
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = Built(game.Engine);
        // a wire whose operation is not the driven component's slips past the model only by hand
        model.Level.Find("Lever")!.Wires.Add(new EditorWire("OnPressed", "ForceField", "GravityFieldBehaviour", "Explode"));
        Assert.False(store.Save(model.Level, new PlayerLevelInfo(2, false, 0), out var error));
        Assert.Contains("Explode", error);
        Assert.Empty(store.List());
    }

    private const string Good = """
        { "name": "L", "components": [ { "$type": "LevelTemplateData", "levelSize": "Small" } ],
          "children": [ { "template": "Cameras/MainCamera", "name": "MainCamera" }, PIECE ] }
        """;

    private static string With(string piece) => Good.Replace("PIECE", piece);

    public static TheoryData<string, string> Hostile() => new()
    {
        { "not json", "{" },
        { "not an object", "[1, 2]" },
        { "unknown root key", """{ "name": "L", "components": [], "children": [], "exec": "rm -rf" }""" },
        { "unknown size", Good.Replace("Small", "Huge").Replace("PIECE", """{ "template": "Enemies/Goblin", "name": "G", "position": [0, 0] }""") },
        { "size by number", Good.Replace("\"Small\"", "\"7\"").Replace("PIECE", """{ "template": "Enemies/Goblin", "name": "G", "position": [0, 0] }""") },
        { "unknown template", With("""{ "template": "Scenes/MainMenu", "name": "M", "position": [0, 0] }""") },
        { "path in a template", With("""{ "template": "../../etc/passwd", "name": "M", "position": [0, 0] }""") },
        { "huge number", With("""{ "template": "Enemies/Goblin", "name": "G", "position": [1e300, 0] }""") },
        { "out of bounds", With("""{ "template": "Enemies/Goblin", "name": "G", "position": [51, 0] }""") },
        { "string for a number", With("""{ "template": "Enemies/Goblin", "name": "G", "position": ["0", 0] }""") },
        { "zero scale", With("""{ "template": "Props/Crate", "name": "C", "position": [0, 0], "scale": [0, 1] }""") },
        { "odd name", With("""{ "template": "Props/Crate", "name": "../Crate", "position": [0, 0] }""") },
        { "same name twice", With("""{ "template": "Props/Crate", "name": "C", "position": [0, 0] }, { "template": "Props/Ball", "name": "C", "position": [1, 0] }""") },
        { "two wizards", With("""{ "template": "Characters/Wizard", "name": "P", "position": [0, 0] }, { "template": "Characters/Wizard", "name": "Q", "position": [1, 0] }""") },
        { "components on a template", With("""{ "template": "Props/Crate", "name": "C", "position": [0, 0], "components": [ { "$type": "LevelWall" } ] }""") },
        { "unknown wall component", With("""{ "name": "W", "position": [0, 0], "components": [ { "$type": "Rigidbody2D", "material": "Stone", "points": [[0,0],[1,0],[0,1]] } ] }""") },
        { "unknown material", With("""{ "name": "W", "position": [0, 0], "components": [ { "$type": "LevelWall", "material": "Gold", "points": [[0,0],[1,0],[0,1]] } ] }""") },
        { "bow-tie wall", With("""{ "name": "W", "position": [0, 0], "components": [ { "$type": "LevelWall", "material": "Stone", "points": [[0,0],[1,1],[1,0],[0,1]] } ] }""") },
        { "two-point wall", With("""{ "name": "W", "position": [0, 0], "components": [ { "$type": "LevelWall", "material": "Stone", "points": [[0,0],[1,1]] } ] }""") },
        { "unknown operation", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { "components": { "Lever": { "OnPressed": [ { "target": "../F", "component": "GravityFieldBehaviour", "op": "Format" } ] } } } }, { "template": "Props/ForceField", "name": "F", "position": [1, 0] }""") },
        { "wire to nowhere", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { "components": { "Lever": { "OnPressed": [ { "target": "../Ghost", "component": "GravityFieldBehaviour", "op": "EnableGravityField" } ] } } } }""") },
        { "wire up the tree", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { "components": { "Lever": { "OnPressed": [ { "target": "../../MainCamera", "component": "Camera", "op": "x" } ] } } } }""") },
        { "overrides on a crate", With("""{ "template": "Props/Crate", "name": "C", "position": [0, 0], "overrides": { "components": { "Rigidbody2D": { "mass": 0 } } } }""") },
        { "unknown list", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { "components": { "Lever": { "toggleTime": [] } } } }""") },
        { "object argument", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { "components": { "Lever": { "OnPressed": [ { "target": "../F", "component": "GravityFieldBehaviour", "op": "EnableGravityField", "arg": { "a": 1 } } ] } } } }, { "template": "Props/ForceField", "name": "F", "position": [1, 0] }""") },
        { "deep nesting", With("""{ "template": "Props/Crate", "name": "C", "position": [[[[[[[[[[[[[[[[0]]]]]]]]]]]]]]]] }""") },
        { "no camera first", """{ "name": "L", "components": [ { "$type": "LevelTemplateData", "levelSize": "Small" } ], "children": [ { "template": "Props/Crate", "name": "C", "position": [0, 0] } ] }""" },
        { "too many pieces", Good.Replace("PIECE", string.Join(", ", Enumerable.Range(0, 201).Select(i => "{ \"template\": \"Props/Crate\", \"name\": \"C" + i + "\", \"position\": [0, 0] }"))) },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_level_document_is_refused_with_a_message_and_nothing_thrown(string what, string json)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var folder = Path.Combine(game.DataFolder, PlayerLevelStore.FolderName);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, "Bad.template.json"), json);

        var level = store.Load("Bad", out _, out var error);

        Assert.True(level is null, what + " was accepted");
        Assert.False(string.IsNullOrWhiteSpace(error), what);
    }

    [Fact]
    public void Files_that_are_not_plain_level_files_are_refused_by_the_data_folder_checks()
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var folder = Path.Combine(game.DataFolder, PlayerLevelStore.FolderName);
        Directory.CreateDirectory(folder);
        var outside = Path.Combine(Path.GetTempPath(), "rw-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        try
        {
            File.CreateSymbolicLink(Path.Combine(folder, "Link.template.json"), outside);
            Assert.Null(store.Load("Link", out _, out var linkError));
            Assert.Contains("link", linkError);
            Directory.CreateDirectory(Path.Combine(folder, "Dir.template.json"));
            Assert.Null(store.Load("Dir", out _, out var dirError));
            Assert.NotEqual("", dirError);
            Assert.Null(store.Load("../escape", out _, out var nameError));
            Assert.NotEqual("", nameError);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    [Theory]
    [InlineData("{ \"goldBullets\": 2, \"proven\": true, \"random_win_rate\": 0.25 }", true)]
    [InlineData("{ \"goldBullets\": -1, \"proven\": true, \"random_win_rate\": 0.25 }", false)]
    [InlineData("{ \"goldBullets\": 2, \"proven\": \"yes\", \"random_win_rate\": 0.25 }", false)]
    [InlineData("{ \"goldBullets\": 2, \"proven\": false, \"random_win_rate\": 7 }", false)]
    [InlineData("[]", false)]
    public void A_level_info_file_is_read_only_in_shape_and_range(string json, bool ok)
    {
        Assert.Equal(ok, PlayerLevelStore.ReadInfo(json) is not null);
    }
}
