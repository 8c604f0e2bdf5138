/*
 * Checks that action lists written in a room's JSON reach the right component operations. Each
 * test makes a GameHost, and those that need a room pass the Room text, sometimes with one entry
 * altered, to Load, which writes it under a temporary content root and reads it back as a
 * template. The lists are then set off through a lever or invoked directly, and the targets' state
 * shows what ran. Recorder stands at the receiving end of the tripwire's list and keeps what it
 * was handed. The last test needs no room: it looks operations up in the registry by type and
 * name.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Game.Props;

namespace Game.Tests.Props;

/// <summary>Switches wired to props the way level documents wire them, through the named operations only.</summary>
[Collection(GameStateCollection.Name)]
public sealed class ActionListTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh Guid gives each
    /// case its own folder and no room file is read by another case.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "rw-actions-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// File.WriteAllText does not create missing folders, so Rooms has to exist before Load writes
    /// into it.
    /// </summary>
    public ActionListTests() => Directory.CreateDirectory(Path.Combine(_root, "Rooms"));

    /// <summary>
    /// xUnit calls this after each case, passed or failed.
    /// </summary>
    public void Dispose()
    {
        // A file still held open makes the delete throw an IOException. It is swallowed so that a
        // leftover temporary folder cannot fail a test whose checks passed.
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Writes the JSON and then requires it as Rooms/Room. The content root, the assembly holding
    /// Recorder and its Record operation are all set up before Require, because the document names
    /// them. A bad entry makes this call throw, before anything is instantiated.
    /// </summary>
    private Template Load(GameHost game, string json)
    {
        File.WriteAllText(Path.Combine(_root, "Rooms", "Room.template.json"), json);
        game.Engine.Resources.ContentRoot = _root;
        game.Engine.Resources.ComponentTypes.AddAssembly(typeof(Recorder).Assembly);
        Recorder.Register();
        return game.Engine.Resources.Require<Template>("Rooms/Room");
    }

    /// <summary>
    /// Targets are relative to the object holding the list, so "../Door" climbs from Switch to Room
    /// and down to Door. The order of the children matters too: Switch is at index 3, which the
    /// bad-entry test expects to find in the error path.
    /// </summary>
    private const string Room = """
        {
          "name": "Room",
          "children": [
            { "name": "Door", "components": [ { "$type": "AppearingPhysicalObject", "startAppeared": true } ] },
            { "name": "Field", "components": [ { "$type": "BoxCollider2D" }, { "$type": "GravityFieldBehaviour" } ] },
            { "name": "Shield", "components": [ { "$type": "BoxCollider2D" },
                { "$type": "BulletShield", "destructable": true, "shieldHealth": 3 } ] },
            { "name": "Switch", "components": [ { "$type": "Lever",
                "OnPressed": [
                  { "target": "../Door", "component": "AppearingPhysicalObject", "op": "SetAppear", "arg": false },
                  { "target": "../Field", "component": "GravityFieldBehaviour", "op": "EnableGravityField" },
                  { "target": "../Shield", "component": "BulletShield", "op": "DamageShield", "arg": 2 }
                ],
                "OnUnpressed": [
                  { "target": "../Door", "component": "AppearingPhysicalObject", "op": "ToggleAppear" },
                  { "target": "../Field", "component": "GravityFieldBehaviour", "op": "DisableGravityField" }
                ] } ] },
            { "name": "Tripwire", "components": [ { "$type": "BulletTrigger",
                "onTriggerActive": [ { "target": "../Marker", "component": "Recorder", "op": "Record" } ] } ] },
            { "name": "Marker", "components": [ { "$type": "Recorder" } ] }
          ]
        }
        """;

    [Fact]
    public void A_lever_wired_in_a_document_drives_a_block_a_field_and_a_shield_with_fixed_arguments()
    {
        using var game = new GameHost();
        var room = Load(game, Room).Instantiate();
        game.Step();
        var door = room.Transform.Find("Door")!.GameObject.GetComponent<AppearingPhysicalObject>()!;
        var field = room.Transform.Find("Field")!.GameObject.GetComponent<GravityFieldBehaviour>()!;
        var shield = room.Transform.Find("Shield")!.GameObject.GetComponent<BulletShield>()!;
        var lever = room.Transform.Find("Switch")!.GameObject.GetComponent<Lever>()!;

        // The first toggle runs the three OnPressed entries. DamageShield carries the fixed
        // argument 2, so the shield's health goes from 3 to 1 and the shield survives.
        lever.ToggleLever();
        Assert.False(door.appeared);
        Assert.True(field.gravityFieldEnabled);
        Assert.Equal(1, shield.shieldHealth);

        game.Host.RunSeconds(0.5f);
        // The second toggle runs OnUnpressed. ToggleAppear takes no argument and flips the door,
        // which SetAppear had set to false, back to true.
        lever.ToggleLever();
        Assert.True(door.appeared);
        Assert.False(field.gravityFieldEnabled);
    }

    [Fact]
    public void A_bullet_triggers_entry_without_an_argument_receives_the_bullet()
    {
        using var game = new GameHost();
        var room = Load(game, Room).Instantiate();
        var tripwire = room.Transform.Find("Tripwire")!.GameObject.GetComponent<BulletTrigger>()!;
        var recorder = room.Transform.Find("Marker")!.GameObject.GetComponent<Recorder>()!;
        var bullet = new GameObject("Bolt");

        // The list is invoked by hand, so no collision is needed and a bare GameObject can serve
        // as the bullet. The Record entry has no "arg", so the invoked value is passed on to it.
        tripwire.onTriggerActive.Invoke(bullet);

        Assert.Equal([bullet], recorder.Seen);
    }

    /// <summary>
    /// One case for each part of an entry that can be wrong: an operation name that does not exist,
    /// a target path with no such child, and a text where DamageShield needs a number. The last
    /// string is what the message must quote; "OnPressed[2].arg" counts from zero, so it means the
    /// third entry.
    /// </summary>
    [Theory]
    [InlineData("\"op\": \"SetAppear\", \"arg\": false", "\"op\": \"SetApear\", \"arg\": false", "SetApear")]
    [InlineData("\"target\": \"../Field\", \"component\": \"GravityFieldBehaviour\", \"op\": \"EnableGravityField\"",
        "\"target\": \"../Gate\", \"component\": \"GravityFieldBehaviour\", \"op\": \"EnableGravityField\"", "Gate")]
    [InlineData("\"op\": \"DamageShield\", \"arg\": 2", "\"op\": \"DamageShield\", \"arg\": \"two\"", "OnPressed[2].arg")]
    public void A_bad_entry_fails_the_load_naming_the_file_the_list_and_the_entry(string good, string bad, string named)
    {
        using var game = new GameHost();
        // Replace returns the text unchanged when it finds no match. Without this check, an edit
        // to Room could leave a valid document, and the case would fail for a misleading reason.
        Assert.Contains(good, Room);

        var error = Assert.Throws<ContentLoadException>(() => Load(game, Room.Replace(good, bad)));

        var message = error.Message;
        Assert.Contains("Rooms/Room", message);
        Assert.Contains("OnPressed[", message);
        Assert.Contains(named, message);
        // the path leads to the switch: the fourth child of the room
        Assert.Contains("children[3]", message);
    }

    [Theory]
    [InlineData(typeof(Lever), "ToggleLever")]
    [InlineData(typeof(ButtonBehaviour), "PressButton")]
    [InlineData(typeof(TimedButton), "PressButton")]
    [InlineData(typeof(RemovableBlockade), "HideBlockade")]
    [InlineData(typeof(RemovableBlockade), "AppearBlockade")]
    [InlineData(typeof(AppearingPhysicalObject), "ToggleAppear")]
    [InlineData(typeof(AppearingPhysicalObject), "SetAppear")]
    [InlineData(typeof(SpawningBlockBehaviour), "spawnBlock")]
    [InlineData(typeof(DespawningBlockBehaviour), "DespawnObject")]
    [InlineData(typeof(GravityFieldBehaviour), "EnableGravityField")]
    [InlineData(typeof(GravityFieldBehaviour), "DisableGravityField")]
    [InlineData(typeof(BulletShield), "DamageShield")]
    [InlineData(typeof(BulletShield), "RemoveShield")]
    [InlineData(typeof(TrampolineDorvel), "SetSize")]
    [InlineData(typeof(TeleportOut), "OnAnimationEnd")]
    public void Every_switch_target_is_a_named_operation(Type type, string operation)
    {
        using var game = new GameHost();
        // The lookup needs only the type and the name, so nothing is instantiated. Renaming an
        // operation without changing its row here fails that row.
        Assert.NotNull(OperationRegistry.FindOperation(type, operation));
    }
}

/// <summary>Remembers the scene objects an action list hands it.</summary>
public sealed class Recorder : Component
{
    public readonly List<GameObject> Seen = [];

    public void Record(GameObject bullet) => Seen.Add(bullet);

    /// <summary>
    /// Static because it has to outlast the test instances: Load calls Register for each room, and
    /// the flag lets just the first call in the process add the operation.
    /// </summary>
    private static bool _registered;

    public static void Register()
    {
        if (_registered)
            return;
        // The type arguments fix what the entry accepts: a Recorder as target and a GameObject as
        // the value handed over.
        OperationRegistry.Register<Recorder, GameObject>("Record", (r, b) => r.Record(b));
        _registered = true;
    }
}
