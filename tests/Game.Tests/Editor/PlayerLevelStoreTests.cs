/*
 * Checks how PlayerLevelStore saves, lists, loads and registers player-made levels, and what it
 * refuses. The accepting tests build a model, save it, load it back, compare both as written text,
 * then register the loaded level as a template, instantiate it and step the game to look at live
 * components. The refusing tests put hand-written files into the store's folder, or tamper with a
 * model, and expect a null or false result with a message in the out parameter. The tests share a
 * collection because enemy counts are static, and xUnit does not run classes of one collection in
 * parallel.
 */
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
    /// <summary>
    /// Builds a level that uses many kinds of edit at once: renaming, size, bullets, a reshaped
    /// wall, a material, a rotation and two wires. The engine is needed just for its component
    /// types, which Wire takes along with the names of the two pieces and of the operation.
    /// </summary>
    private static LevelEditorModel Built(EngineContext engine)
    {
        var model = new LevelEditorModel();
        model.Rename("Gatehouse");
        model.SetSize(LevelSize.Medium);
        model.SetGoldenBullets(2);
        var shelf = model.Place(EditorPalette.WallKey, new Vector2(2f, -3f))!;
        // The order of these three calls matters, because an index refers to the outline as the
        // call before left it. Both inserts pass index 3, and the move then changes point 2, so
        // swapping them would give another shape.
        model.InsertPoint(shelf.Name, 3, new Vector2(0f, 0.5f));
        model.InsertPoint(shelf.Name, 3, new Vector2(0f, 0f));
        model.MovePoint(shelf.Name, 2, new Vector2(1f, 0f));
        model.SetMaterial(shelf.Name, "Wood");
        model.Place("Goblin", new Vector2(3f, -7f));
        model.Place("Lever", new Vector2(-2f, -7f));
        model.Place("ForceField", new Vector2(1f, -5.5f));
        // Pieces are addressed by name, and a piece placed once under a key answers to that key,
        // so \"ForceField\" here and in the wires below means the piece placed just above.
        model.Rotate("ForceField", 90f);
        var types = engine.Resources.ComponentTypes;
        // Asserted here so that a wire the model turns down fails at once, and not later as a
        // puzzling difference in a saved level. Pressing the lever switches the field off and
        // releasing it switches it on again.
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
        // The store's own message is passed as the assertion text, so a refused save says why in
        // the test output.
        Assert.True(store.Save(model.Level, new PlayerLevelInfo(2, false, 0), out var error), error);

        // Exactly one name, and it is the level's own name without folder or file ending, which is
        // also what Load takes.
        Assert.Equal(["Gatehouse"], store.List());
        var back = store.Load("Gatehouse", out var info, out error);
        Assert.NotNull(back);
        Assert.Equal(new PlayerLevelInfo(2, false, 0), info);
        // Comparing the written text covers pieces, outline, rotation, material and wires in one
        // go, and a failure shows the spot where the two documents part.
        Assert.Equal(LevelDocumentWriter.Write(model.Level), LevelDocumentWriter.Write(back!));

        // The level that came back from the file is registered, not the model in memory, so the
        // build proves that the file alone is enough to play from.
        var template = store.Register(back!);
        var level = template.Instantiate();
        // The enemy count is read only after a step, which gives the new components a chance to
        // start and report themselves.
        game.Step();
        Assert.Equal(1, EnemyController.ENEMIES_ALIVE);
        // Built never places a wizard, so this one comes from the piece a new model already holds.
        Assert.NotNull(level.GetComponentInChildren<CharacterController>());
        var lever = level.GetComponentInChildren<Game.Props.Lever>()!;
        // Built adds two wires to the lever, but one goes to OnPressed and the other to
        // OnUnpressed. A count of 2 would mean that the events were mixed up, and 0 that the wire
        // was lost on the way.
        Assert.Equal(1, lever.OnPressed.Count);
    }

    [Fact]
    public void A_level_with_a_hostage_a_knight_and_a_rail_rider_saves_loads_back_equal_and_plays()
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = new LevelEditorModel();
        model.Rename("Escort");
        model.Place("Knight", new Vector2(3f, -7f));
        model.Place("Hostage", new Vector2(0f, -7f));
        model.Place("GoblinBazooka", new Vector2(4.5f, -7f));
        // Set as a float through the piece's name and a key of the form component.field. The same
        // number must turn up further down as the angle of the live component.
        Assert.True(model.SetSetting("GoblinBazooka", "EnemyBazookaBehaviour.angle", 150f));
        model.Place("Guideway", new Vector2(0f, 2f));
        model.Place("GuidewaySwitch", new Vector2(0f, 6f));
        // No call ties the platform to the rail: Place itself fills in Link, here with the
        // guideway at (0, 2) for a platform dropped close by at (1, 2.5).
        var rider = model.Place("GuidewayPlatform", new Vector2(1f, 2.5f))!;
        Assert.Equal("Guideway", rider.Link);
        Assert.True(store.Save(model.Level, new PlayerLevelInfo(1, false, 0), out var error), error);

        var back = store.Load("Escort", out _, out error);
        Assert.True(back is not null, error);
        Assert.Equal(LevelDocumentWriter.Write(model.Level), LevelDocumentWriter.Write(back!));

        var level = store.Register(back!).Instantiate();
        game.Step();
        // the hostage is no enemy: the knight and the bazooka goblin are the two to fell
        Assert.Equal(2, EnemyController.ENEMIES_ALIVE);
        Assert.False(level.GetComponentInChildren<HostageController>()!.IsDead);
        Assert.Equal(150, level.GetComponentInChildren<EnemyBazookaBehaviour>()!.angle);
        // In the document the rail is just a name. In the built level it must have become a
        // reference to the actual guideway object, which is why the walker's field is followed to
        // its GameObject.
        var walker = level.GetComponentInChildren<Game.Props.GuidewayWalker>()!;
        Assert.Equal("Guideway", walker.guideway!.GameObject.Name);
    }

    /// <summary>
    /// Runs once per key from PalettePieces. Each setting goes to its Max, or to its Min where the
    /// default already is the Max, so the file has to carry a value that differs from the default
    /// and lies right on the edge of the allowed range.
    /// </summary>
    [Theory]
    [MemberData(nameof(PalettePieces))]
    public void Every_palette_piece_with_its_settings_saves_and_builds_in_a_level_of_its_own(string key)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = new LevelEditorModel();
        // A level may hold one wizard, and a new model starts with one named Player. Without the
        // delete, a wizard key would make two, which is refused for a reason that has nothing to
        // do with the piece under test.
        if (EditorPalette.Find(key)!.Kind == EditorPieceKind.Wizard)
            model.Delete("Player");
        model.Place("Goblin", new Vector2(3f, -7f));
        var piece = model.Place(key, new Vector2(0f, -2f));
        Assert.NotNull(piece);
        // every setting the panel offers at its far end, which the game's loader must take too
        foreach (var setting in piece!.Entry.Settings)
            Assert.True(model.SetSetting(piece.Name, setting.Key, setting.Default == setting.Max ? setting.Min : setting.Max));
        // The key goes in front of the message so that the output names the piece even when the
        // store's text does not.
        Assert.True(store.Save(model.Level, new PlayerLevelInfo(1, false, 0), out var error), key + ": " + error);
        // Goes through the file once more: the level is loaded by name, registered and
        // instantiated, so a setting that saves but cannot be read or built fails here.
        Assert.NotNull(store.Register(store.Load(model.Level.Name, out _, out error)!).Instantiate());
        game.Step();
    }

    /// <summary>
    /// Read from the palette itself, so a new entry joins the theory with no change here. Wall
    /// entries are filtered out; Built covers a wall with a reshaped outline.
    /// </summary>
    public static TheoryData<string> PalettePieces()
    {
        var data = new TheoryData<string>();
        foreach (var entry in EditorPalette.Entries.Where(e => !e.IsWall))
            data.Add(entry.Key);
        return data;
    }

    [Fact]
    public void Save_refuses_a_level_the_template_loader_refuses_with_its_message()
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = Built(game.Engine);
        // a wire whose operation is not the driven component's slips past the model only by hand
        model.Level.Find("Lever")!.Wires.Add(new EditorWire("OnPressed", "ForceField", "GravityFieldBehaviour", "Explode"));
        // Save must run the same check as the template loader before it keeps anything: the
        // message has to name the bad operation, and the empty list afterwards shows that the
        // refused level left no entry behind.
        Assert.False(store.Save(model.Level, new PlayerLevelInfo(2, false, 0), out var error));
        Assert.Contains("Explode", error);
        Assert.Empty(store.List());
    }

    /// <summary>
    /// Skeleton for the documents below, with the camera as first child and the token PIECE where
    /// further children go. A comma already stands before the token, so the replacement must be at
    /// least one object, and several are joined by commas.
    /// </summary>
    private const string Good = """
        { "name": "L", "components": [ { "$type": "LevelTemplateData", "levelSize": "Small" } ],
          "children": [ { "template": "Cameras/MainCamera", "name": "MainCamera" }, PIECE ] }
        """;

    /// <summary>
    /// The text put in may hold more than one child: the rows on duplicate names, two wizards or
    /// ropes tied together pass two objects in one string.
    /// </summary>
    private static string With(string piece) => Good.Replace("PIECE", piece);

    /// <summary>
    /// Each row is a label for the failure message and the document to refuse. In the bow-tie rows
    /// the edges (0,0)-(1,1) and (1,0)-(0,1) cross at (0.5, 0.5). The last row makes 201 crates
    /// named C0 to C200, so that their number is at issue and not a repeated name. Rows that call
    /// Good.Replace with other text rely on the exact wording of Good: if that changes, the
    /// replacement finds nothing and the intended fault is missing from the document.
    /// </summary>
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
        { "two wizards of two kinds", With("""{ "template": "Characters/Wizard", "name": "P", "position": [0, 0] }, { "template": "Characters/WizardGrenadier", "name": "Q", "position": [1, 0] }""") },
        { "a template near a palette one", With("""{ "template": "Enemies/HostageBoss", "name": "H", "position": [0, 0] }""") },
        { "a part of a piece", With("""{ "template": "Props/GuidewaySegment", "name": "S", "position": [0, 0] }""") },
        { "overrides with no components", With("""{ "template": "Props/Lever", "name": "L", "position": [0, 0], "overrides": { } }""") },
        { "overrides on a hostage", With("""{ "template": "Enemies/Hostage", "name": "H", "position": [0, 0], "overrides": { "components": { "HostageController": { "killHostageVelocityThreshold": 1e9 } } } }""") },
        { "knight armour by override", With("""{ "template": "Enemies/Knight", "name": "K", "position": [0, 0], "overrides": { "components": { "EnemyProtectionManager": { "destroyAllAfterHit": true } } } }""") },
        { "rider on no rail", With("""{ "template": "Props/GuidewayPlatform", "name": "P", "position": [0, 0], "overrides": { "components": { "GuidewayWalker": { "guideway": "../Ghost" } } } }""") },
        { "rider on a crate", With("""{ "template": "Props/GuidewayPlatform", "name": "P", "position": [0, 0], "overrides": { "components": { "GuidewayWalker": { "guideway": "../C" } } } }, { "template": "Props/Crate", "name": "C", "position": [1, 0] }""") },
        { "rider's rail up the tree", With("""{ "template": "Props/GuidewayPlatform", "name": "P", "position": [0, 0], "overrides": { "components": { "GuidewayWalker": { "guideway": "../../MainCamera" } } } }""") },
        { "rider's rail by number", With("""{ "template": "Props/GuidewayPlatform", "name": "P", "position": [0, 0], "overrides": { "components": { "GuidewayWalker": { "guideway": 3 } } } }""") },
        { "setting out of range", With("""{ "template": "Props/ForceField", "name": "F", "position": [0, 0], "overrides": { "components": { "GravityFieldBehaviour": { "size": 1000 } } } }""") },
        { "setting not finite", With("""{ "template": "Props/ForceField", "name": "F", "position": [0, 0], "overrides": { "components": { "GravityFieldBehaviour": { "size": 1e400 } } } }""") },
        { "whole setting with a fraction", With("""{ "template": "Enemies/GoblinBazooka", "name": "G", "position": [0, 0], "overrides": { "components": { "EnemyBazookaBehaviour": { "angle": 10.5 } } } }""") },
        { "setting as a string", With("""{ "template": "Props/Pillar", "name": "P", "position": [0, 0], "overrides": { "components": { "PillarBehaviour": { "activeTime": "3" } } } }""") },
        { "a field that is no setting", With("""{ "template": "Props/ForceField", "name": "F", "position": [0, 0], "overrides": { "components": { "GravityFieldBehaviour": { "gravityFieldAnimation": "../../MainCamera" } } } }""") },
        { "a setting of another piece", With("""{ "template": "Props/Pillar", "name": "P", "position": [0, 0], "overrides": { "components": { "GravityFieldBehaviour": { "size": 2 } } } }""") },
        { "a component's settings not an object", With("""{ "template": "Props/Pillar", "name": "P", "position": [0, 0], "overrides": { "components": { "PillarBehaviour": [1] } } }""") },
        { "a wall's laser running another operation", With("""{ "name": "W", "components": [ { "$type": "LevelWall", "material": "Ice", "points": [[0,0],[1,0],[0,1]] }, { "$type": "LaserEffector", "OnLaserEnterAction": [ { "component": "Cannon", "op": "Fire" } ] } ] }""") },
        { "a wall's second component of another kind", With("""{ "name": "W", "components": [ { "$type": "LevelWall", "material": "Ice", "points": [[0,0],[1,0],[0,1]] }, { "$type": "Rigidbody2D" } ] }""") },
        { "friction out of range", With("""{ "name": "W", "components": [ { "$type": "LevelWall", "material": "Ice", "points": [[0,0],[1,0],[0,1]], "friction": 40 } ] }""") },
        { "a rope out of the plane", With("""{ "template": "Props/ChainRope", "name": "R", "position": [0, 0], "overrides": { "components": { "Rope": { "nodes": [[0, 0, 0], [0, -1, 5]] } } } }""") },
        { "a one-node rope", With("""{ "template": "Props/ChainRope", "name": "R", "position": [0, 0], "overrides": { "components": { "Rope": { "nodes": [[0, 0]] } } } }""") },
        { "a rope tied to a rope", With("""{ "template": "Props/ChainRope", "name": "R", "position": [0, 0], "overrides": { "components": { "Rope": { "LastSegmentConnectedBody": "../R2" } } } }, { "template": "Props/BreakableRope", "name": "R2", "position": [1, 0] }""") },
        { "a block outline that crosses itself", With("""{ "template": "Props/AppearingBlock", "name": "B", "position": [0, 0], "overrides": { "components": { "LevelWall": { "points": [[0,0],[1,1],[1,0],[0,1]] } } } }""") },
        { "a block's material by override", With("""{ "template": "Props/AppearingBlock", "name": "B", "position": [0, 0], "overrides": { "components": { "LevelWall": { "material": "Gold" } } } }""") },
        { "a potion of no palette", With("""{ "template": "Characters/WizardGrenadier", "name": "P", "position": [0, 0], "overrides": { "components": { "CharacterWithGrenadeController": { "grenadeTemplate": "Scenes/MainMenu" } } } }""") },
        { "a flag given as a number", With("""{ "template": "Props/ForceField", "name": "F", "position": [0, 0], "overrides": { "components": { "GravityFieldBehaviour": { "enableOnStart": 1 } } } }""") },
        { "a portal its own twin", With("""{ "template": "Props/Portal", "name": "P", "position": [0, 0], "overrides": { "components": { "Portal": { "targetPortal": "../P" } } } }""") },
        { "a shield on a crate", With("""{ "template": "Props/BulletShield", "name": "S", "position": [0, 0], "overrides": { "components": { "BulletShield": { "parentTransform": "../C" } } } }, { "template": "Props/Crate", "name": "C", "position": [1, 0] }""") },
        { "a camera of another picture", Good.Replace("\"name\": \"MainCamera\" }", "\"name\": \"MainCamera\", \"overrides\": { \"descendants\": { \"Background\": { \"components\": { \"SpriteRenderer\": { \"sprite\": \"../../secret\" } } } } } }").Replace("PIECE", """{ "template": "Enemies/Goblin", "name": "G", "position": [0, 0] }""") },
        { "a camera's other settings", Good.Replace("\"name\": \"MainCamera\" }", "\"name\": \"MainCamera\", \"overrides\": { \"components\": { \"Camera\": { \"orthographicSize\": 1 } } } }").Replace("PIECE", """{ "template": "Enemies/Goblin", "name": "G", "position": [0, 0] }""") },
        { "too many pieces", Good.Replace("PIECE", string.Join(", ", Enumerable.Range(0, 201).Select(i => "{ \"template\": \"Props/Crate\", \"name\": \"C" + i + "\", \"position\": [0, 0] }"))) },
    };

    /// <summary>
    /// The file is written by hand, past Save, so Load meets the raw text. Nothing is caught here,
    /// so an exception from Load fails the row just as an accepted level does. The theory asks for
    /// some message, not for a particular wording.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_hostile_level_document_is_refused_with_a_message_and_nothing_thrown(string what, string json)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var folder = Path.Combine(game.DataFolder, PlayerLevelStore.FolderName);
        // Nothing has been saved yet, so the folder may not exist and the write below would throw.
        // The call does nothing if it is already there.
        Directory.CreateDirectory(folder);
        // A level's name plus \".template.json\" is its file name, so this file is what
        // Load(\"Bad\") looks for.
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
        // The target lies outside the store's folder, under a new GUID name so that runs do not
        // collide. That is also why the finally block has to delete it by itself.
        var outside = Path.Combine(Path.GetTempPath(), "rw-outside-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(outside, "{}");
        try
        {
            File.CreateSymbolicLink(Path.Combine(folder, "Link.template.json"), outside);
            Assert.Null(store.Load("Link", out _, out var linkError));
            // The word link in the message tells this refusal apart from one over the content,
            // since \"{}\" would be a poor level as well.
            Assert.Contains("link", linkError);
            // A directory that carries a level file's name: Load must answer with null and a
            // message where opening it as a file would throw.
            Directory.CreateDirectory(Path.Combine(folder, "Dir.template.json"));
            Assert.Null(store.Load("Dir", out _, out var dirError));
            Assert.NotEqual("", dirError);
            // Here the name itself is the problem, as it would climb out of the folder. No such
            // file is created, and the answer must again be a message and not an exception.
            Assert.Null(store.Load("../escape", out _, out var nameError));
            Assert.NotEqual("", nameError);
        }
        finally
        {
            File.Delete(outside);
        }
    }

    /// <summary>
    /// The first row has the right shape and values in range. The others each break one thing: a
    /// negative bullet count, a string where a flag belongs, a win rate of 7 where a rate cannot
    /// pass 1, and an array in place of an object. ReadInfo answers those with null and does not
    /// throw, and as it works on text alone no GameHost is needed.
    /// </summary>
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
