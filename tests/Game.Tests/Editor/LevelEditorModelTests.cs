/*
 * Checks LevelEditorModel, the editing side of the level editor, without any user interface. Edits
 * report a refusal by returning null or false, and the tests read the outcome back through
 * model.Level or as the text LevelDocumentWriter produces. A new model already holds a piece named
 * Player, has medium size and one golden bullet, and these starting values matter to several
 * tests. Pieces are addressed by name, so each edit looks its piece up again. Only tests that need
 * component types or build a level start a GameHost, and they do so before using its resources.
 */
using System.Numerics;
using Engine;
using Game.Editor;
using Game.Levels;

namespace Game.Tests.Editor;

[Collection(GameStateCollection.Name)]
public class LevelEditorModelTests
{
    [Fact]
    public void Place_move_rotate_scale_and_delete_edit_the_level_and_snap_to_the_grid()
    {
        var model = new LevelEditorModel();
        // Positions snap to quarter units: 1.13 goes to 1.25 and -6.4 to -6.5.
        var crate = model.Place("Crate", new Vector2(1.13f, -6.4f))!;
        Assert.Equal("Crate", crate.Name);
        Assert.Equal(new Vector2(1.25f, -6.5f), crate.Position);
        // A name already taken gets a number, so the second crate can be addressed on its own.
        Assert.Equal("Crate2", model.Place("Crate", Vector2.Zero)!.Name);

        Assert.True(model.Move("Crate", new Vector2(2f, -6.52f)));
        Assert.Equal(new Vector2(2f, -6.5f), model.Level.Find("Crate")!.Position);
        // Angles are brought into the half turn on either side of zero: 200 - 360 = -160.
        Assert.True(model.Rotate("Crate", 200f));
        Assert.Equal(-160f, model.Level.Find("Crate")!.Rotation);
        // Each axis is limited separately: 2 is kept and 50 is cut to MaxScale, while the edit
        // still counts as done.
        Assert.True(model.SetScale("Crate", new Vector2(2f, 50f)));
        Assert.Equal(new Vector2(2f, LevelEditorModel.MaxScale), model.Level.Find("Crate")!.Scale);
        Assert.True(model.Delete("Crate2"));
        Assert.Null(model.Level.Find("Crate2"));

        // what cannot be placed changes nothing
        Assert.Null(model.Place("Wizard", Vector2.Zero));
        Assert.Null(model.Place("NoSuchThing", Vector2.Zero));
        Assert.Null(model.Place("Crate", new Vector2(float.NaN, 0f)));
        // A finite but far too distant target is refused, not pulled back to an edge as the scale
        // was.
        Assert.False(model.Move("Crate", new Vector2(1e9f, 0f)));
    }

    [Fact]
    public void A_wall_outline_is_edited_point_by_point_into_a_concave_shape_and_never_crosses_itself()
    {
        var model = new LevelEditorModel();
        var wall = model.Place(EditorPalette.WallKey, new Vector2(0f, 0f))!;
        // the block (-1,-0.5) (1,-0.5) (1,0.5) (-1,0.5) becomes an L: a notch cut into its top right
        Assert.True(model.InsertPoint(wall.Name, 3, new Vector2(0f, 0.5f)));
        // Inserting at 3 again puts (0,0) ahead of (0,0.5), which moves to index 4. The order
        // matters, since the outline runs through the points by index.
        Assert.True(model.InsertPoint(wall.Name, 3, new Vector2(0f, 0f)));
        // Lowering the old top right corner from (1,0.5) to (1,0) finishes the notch.
        Assert.True(model.MovePoint(wall.Name, 2, new Vector2(1f, 0f)));
        var points = model.Level.Find(wall.Name)!.Points;
        Assert.Equal([new(-1f, -0.5f), new(1f, -0.5f), new(1f, 0f), new(0f, 0f), new(0f, 0.5f), new(-1f, 0.5f)], points);
        // (0.5,0.25) was inside the block and now lies in the notch, while its mirror image on the
        // left is still inside. A test against the bounding box alone would accept both.
        Assert.False(EditorGeometry.Contains(points, new Vector2(0.5f, 0.25f)));
        Assert.True(EditorGeometry.Contains(points, new Vector2(-0.5f, 0.25f)));

        // a point dragged across the far edge would make a bow tie: refused
        Assert.False(model.MovePoint(wall.Name, 0, new Vector2(0.5f, 1f)));
        // The refused move leaves the outline with its six points.
        Assert.Equal(6, model.Level.Find(wall.Name)!.Points.Count);
        // Taking out (0,0.5) leaves five points that still do not cross, so the removal is
        // allowed.
        Assert.True(model.RemovePoint(wall.Name, 4));
        Assert.True(model.SetMaterial(wall.Name, "Ice"));
        Assert.False(model.SetMaterial(wall.Name, "Cheese"));
    }

    [Fact]
    public void A_lever_is_wired_to_a_platform_with_an_operation_of_the_registry_only()
    {
        using var game = new GameHost();
        var types = game.Engine.Resources.ComponentTypes;
        var model = new LevelEditorModel();
        model.Place("Lever", new Vector2(-2f, -7f));
        model.Place("RailPlatform", new Vector2(2f, -3f));
        var ops = LevelEditorModel.OperationsFor(model.Level.Find("RailPlatform")!, types);
        Assert.NotEmpty(ops);
        // Takes whichever operation comes first, so the test does not depend on one operation's
        // name.
        var op = ops[0];

        Assert.True(model.Wire("Lever", "OnPressed", "RailPlatform", op, types));
        // The caller names only the piece and the operation; the model fills in the component that
        // receives the call.
        Assert.Equal(new EditorWire("OnPressed", "RailPlatform", "PlatformBehaviour", op), Assert.Single(model.Level.Find("Lever")!.Wires));
        // Three refusals follow: an operation that is not on offer, a list the lever does not
        // have, and the two pieces with their roles swapped.
        Assert.False(model.Wire("Lever", "OnPressed", "RailPlatform", "SelfDestruct", types));
        Assert.False(model.Wire("Lever", "NoSuchList", "RailPlatform", op, types));
        Assert.False(model.Wire("RailPlatform", "OnPressed", "Lever", "ToggleLever", types));

        // deleting the platform takes its wire with it, and undo brings both back
        Assert.True(model.Delete("RailPlatform"));
        Assert.Empty(model.Level.Find("Lever")!.Wires);
        // One undo restores the platform together with the lever's wire, so both were removed as a
        // single edit.
        Assert.True(model.Undo());
        Assert.Single(model.Level.Find("Lever")!.Wires);
    }

    [Fact]
    public void Undo_and_redo_walk_every_edit_back_and_forth_and_a_new_edit_drops_the_redo()
    {
        var model = new LevelEditorModel();
        // The written text serves as a snapshot of the whole level, so the comparisons below cover
        // everything the writer puts out.
        var start = LevelDocumentWriter.Write(model.Level);
        Assert.False(model.Dirty);
        model.Place("Goblin", new Vector2(3f, -7f));
        model.Move("Goblin", new Vector2(4f, -7f));
        model.Rotate("Goblin", 15f);
        model.SetSize(LevelSize.Large);
        model.SetGoldenBullets(2);
        var end = LevelDocumentWriter.Write(model.Level);
        Assert.True(model.Dirty);

        var steps = 0;
        while (model.Undo())
            steps++;
        // Five edits give five undo steps. The count then runs down during redo and must end at
        // exactly 0.
        Assert.Equal(5, steps);
        Assert.Equal(start, LevelDocumentWriter.Write(model.Level));
        // Undoing back to the start clears Dirty, so it reflects the state reached and not whether
        // an edit was ever made.
        Assert.False(model.Dirty);
        while (model.Redo())
            steps--;
        Assert.Equal(0, steps);
        Assert.Equal(end, LevelDocumentWriter.Write(model.Level));

        // These take back the golden bullets and the size, leaving two edits to redo until the
        // delete discards them.
        model.Undo();
        model.Undo();
        Assert.True(model.CanRedo);
        model.Delete("Goblin");
        Assert.False(model.CanRedo);
        Assert.Null(model.Level.Find("Goblin"));
        // Only the delete is undone, so the goblin returns to where it was moved, while size and
        // bullets keep their starting values.
        model.Undo();
        Assert.Equal(new Vector2(4f, -7f), model.Level.Find("Goblin")!.Position);
        Assert.Equal(LevelSize.Medium, model.Level.Size);
        Assert.Equal(1, model.Level.GoldenBullets);
    }

    [Fact]
    public void A_level_has_one_wizard_of_either_kind_and_a_hostage_is_no_enemy()
    {
        var model = new LevelEditorModel();
        // Refused because the level still has its Player; the same call works once that piece is
        // deleted.
        Assert.Null(model.Place("WizardGrenadier", Vector2.Zero));
        Assert.True(model.Delete("Player"));
        // The grenadier is named Player too, and not after its palette key, so lookups by that
        // name work for either wizard.
        Assert.Equal("Player", model.Place("WizardGrenadier", new Vector2(-4.9f, -7f))!.Name);
        Assert.Null(model.Place("Wizard", Vector2.Zero));

        Assert.NotNull(model.Place("Hostage", new Vector2(0f, -7f)));
        // The result is a key naming what is missing, or null when the level can be played. The
        // hostage does not count as an enemy, the knight does.
        Assert.Equal("Editor_NeedsEnemy", model.MissingForPlay());
        model.Place("Knight", new Vector2(3f, -7f));
        Assert.Null(model.MissingForPlay());
    }

    [Fact]
    public void A_rail_rider_starts_on_the_nearest_rail_and_moves_on_when_its_rail_goes()
    {
        var model = new LevelEditorModel();
        var early = model.Place("GuidewayPlatform", new Vector2(0f, 0f))!;
        // With no rail in the level a rider can still be placed; it just has no link yet.
        Assert.Null(early.Link);
        model.Place("Guideway", new Vector2(0f, 4f));
        // a rider placed before any rail takes the first one laid
        Assert.Equal("Guideway", model.Level.Find(early.Name)!.Link);
        model.Place("Guideway", new Vector2(0f, -4f));
        // From (1,-3) the rail at (0,-4) is much closer than the one at (0,4), so the link goes to
        // the second rail.
        Assert.Equal("Guideway2", model.Place("GuidewayPlatform", new Vector2(1f, -3f))!.Link);
        // Moving a rider chooses its rail again; at y -5 the lower rail is the nearer one.
        Assert.True(model.Move(early.Name, new Vector2(0f, -5f)));
        Assert.Equal("Guideway2", model.Level.Find(early.Name)!.Link);

        Assert.True(model.Delete("Guideway2"));
        // The filter looks at the palette entry's Link and not at the piece's own, so riders
        // without a rail are still included. Filtering on the piece's link would empty the null
        // check further down.
        Assert.All(model.Level.Pieces.Where(p => p.Entry.Link is not null), p => Assert.Equal("Guideway", p.Link));
        Assert.True(model.Delete("Guideway"));
        Assert.All(model.Level.Pieces.Where(p => p.Entry.Link is not null), p => Assert.Null(p.Link));
        // Undoing the removal of the last rail also brings back the links of both riders.
        Assert.True(model.Undo());
        Assert.All(model.Level.Pieces.Where(p => p.Entry.Link is not null), p => Assert.Equal("Guideway", p.Link));
    }

    /// <summary>
    /// Asked and kept differ where a limit or a step applies: 152.4 becomes 152, 400 stops at 355
    /// and is not wrapped to 40, and -2 becomes 0. Each setting is written as component, dot,
    /// field.
    /// </summary>
    public static TheoryData<string, string, float, float> Settings() => new()
    {
        // piece, setting, value asked, value kept
        { "GoblinBazooka", "EnemyBazookaBehaviour.angle", 150f, 150f },
        { "GoblinBazooka", "EnemyBazookaBehaviour.angle", 152.4f, 152f },
        { "GoblinBazooka", "EnemyBazookaBehaviour.angle", 400f, 355f },
        { "GoblinBazooka", "EnemyBazookaBehaviour.shotDelay", 0f, 0.5f },
        { "ForceField", "GravityFieldBehaviour.size", 5f, 5f },
        { "ForceField", "GravityFieldBehaviour.size", 1e9f, 12f },
        { "RailPlatform", "PlatformBehaviour.Distance", 3.5f, 3.5f },
        { "RailPlatform", "PlatformBehaviour.Angle", 90f, 90f },
        { "RailSaw", "PlatformBehaviour.movementSpeed", 2.5f, 2.5f },
        { "Pillar", "PillarBehaviour.activeTime", 1.5f, 1.5f },
        { "Pillar", "PillarBehaviour.size", -2f, 0f },
        { "DeadlySaw", "DeadlySawBehaviour.rotationSpeed", 1440f, 1440f },
        { "Cannon", "Cannon.startAngle", -90f, -90f },
        { "GuidewayPlatform", "GuidewayWalker.speed", 4f, 4f },
        { "TimedButton", "TimedButton.timeToUnpress", 6f, 6f },
        { "BreakableWall", "DestructibleWall.wallHealth", 5f, 5f },
        { "Deflector", "BulletPathChanger.reflectAngle", 45f, 45f },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void A_setting_is_kept_in_range_and_reaches_the_built_piece(string key, string setting, float asked, float kept)
    {
        using var game = new GameHost();
        var store = new PlayerLevelStore(game.DataFolder, game.Engine.Resources);
        var model = new LevelEditorModel();
        var piece = model.Place(key, new Vector2(0f, -2f))!;
        // A value out of range is still accepted and returns true; only the stored value is
        // adjusted.
        Assert.True(model.SetSetting(piece.Name, setting, asked));
        Assert.Equal(kept, model.Level.Find(piece.Name)!.Settings[setting]);

        // through the untrusted reader and the game's loader into the component the piece is built with
        var back = store.FromText(LevelDocumentWriter.Write(model.Level), "Settings", out var error);
        Assert.True(back is not null, error);
        Assert.Equal(kept, back!.Find(piece.Name)!.Settings[setting]);
        var level = store.Register(back).Instantiate();
        // Splits at the first dot, so "Cannon.startAngle" becomes the component "Cannon" and the
        // field "startAngle".
        var (component, field) = (setting[..setting.IndexOf('.')], setting[(setting.IndexOf('.') + 1)..]);
        var type = game.Engine.Resources.ComponentTypes.Resolve(component, out _)!;
        // IsInstanceOfType also accepts a class derived from the named component.
        var built = level.GetComponentsInChildren<Component>().First(c => type.IsInstanceOfType(c));
        // GetField without flags finds public fields only, so a setting has to name one. The
        // conversion lets fields of different number types be compared as float.
        Assert.Equal(kept, Convert.ToSingle(type.GetField(field)!.GetValue(built), System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void Settings_step_on_their_grid_undo_back_to_the_template_and_refuse_what_is_no_setting()
    {
        var model = new LevelEditorModel();
        var field = model.Place("ForceField", new Vector2(0f, -2f))!.Name;
        const string size = "GravityFieldBehaviour.size";
        Assert.True(model.StepSetting(field, size, 1));
        Assert.True(model.StepSetting(field, size, 1));
        // The template's size is 3 and one step is 0.25, so two steps give 3.5.
        Assert.Equal(3.5f, model.Level.Find(field)!.Settings[size]);
        Assert.True(model.StepSetting(field, size, -2));
        // back at the template's own value: nothing left to write
        Assert.Empty(model.Level.Find(field)!.Settings);
        Assert.DoesNotContain("overrides", LevelDocumentWriter.Write(model.Level));
        // The step of -2 was one edit, so a single undo returns to 3.5; two more undo the separate
        // steps up.
        Assert.True(model.Undo());
        Assert.Equal(3.5f, model.Level.Find(field)!.Settings[size]);
        Assert.True(model.Undo());
        Assert.True(model.Undo());
        Assert.Empty(model.Level.Find(field)!.Settings);
        Assert.True(model.Redo());
        Assert.Equal(3.25f, model.Level.Find(field)!.Settings[size]);

        // Refused in turn: a value that is no number, a field not offered as a setting, a setting
        // of another component, a piece without the component, and a step of zero.
        Assert.False(model.SetSetting(field, size, float.NaN));
        Assert.False(model.SetSetting(field, "GravityFieldBehaviour.gravityFieldAnimation", 1f));
        Assert.False(model.SetSetting(field, "PlatformBehaviour.Distance", 1f));
        Assert.False(model.SetSetting("Player", size, 1f));
        Assert.False(model.StepSetting(field, size, 0));
    }

    [Fact]
    public void Portals_pair_both_ways_a_shield_takes_the_nearest_enemy_and_a_rope_ties_only_what_is_within_reach()
    {
        var model = new LevelEditorModel();
        model.Place("Portal", new Vector2(-2f, 0f));
        Assert.Null(model.Level.Find("Portal")!.Link);
        model.Place("PortalOrange", new Vector2(3f, 0f));
        // Placing the second mouth also changes the first, whose link was null until then.
        Assert.Equal("PortalOrange", model.Level.Find("Portal")!.Link);
        Assert.Equal("Portal", model.Level.Find("PortalOrange")!.Link);
        // a third mouth has no twin free, and takes none from the pair
        model.Place("Portal", new Vector2(-1f, 0f));
        Assert.Equal("PortalOrange", model.Level.Find("Portal")!.Link);
        Assert.Equal("Portal", model.Level.Find("PortalOrange")!.Link);

        model.Place("Goblin", new Vector2(4f, -7f));
        model.Place("Knight", new Vector2(-4f, -7f));
        // The knight is about 0.7 units from the shield and the goblin about 7.5, so the knight is
        // chosen although the goblin was placed first.
        Assert.Equal("Knight", model.Place("BulletShield", new Vector2(-3.5f, -6.5f))!.Link);

        model.Place("Crate", new Vector2(0f, 5f));
        // The crate is 5 units below this rope and out of reach, so the rope is placed without a
        // link. The next rope is 1.5 units above the crate and ties to it.
        Assert.Null(model.Place("ChainRope", new Vector2(0f, 10f))!.Link);
        Assert.Equal("Crate", model.Place("BreakableRope", new Vector2(0f, 6.5f))!.Link);
    }
}
