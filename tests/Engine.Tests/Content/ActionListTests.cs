/*
 * Action lists, bound from template JSON or from code, are run here and checked by what they leave
 * behind. Wire writes a board template with one switch and three receivers, instantiates it and
 * gives the receivers one shared journal, so a test can assert the order of calls across objects.
 * Each test that calls Wire takes over the returned content and host and disposes them. The
 * load-error cases use only Board, because their template is refused before there is an object to
 * wire. Operations must be registered before entries are bound, which content.Host() or a direct
 * EnsureRegistered call sees to.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class ActionListTests
{
    /// <summary>
    /// The two dollar signs make double braces the holes, so the single braces stay plain JSON. The
    /// entries go in unquoted and must be a JSON value themselves, while the list name picks which
    /// field of the switch they fill. The switch is the first component, hence the
    /// "$.components[0].onPressed" paths expected below.
    /// </summary>
    private static string Board(string entries, string list = "onPressed") => $$"""
        {
          "name": "Board",
          "components": [ { "$type": "ContentSwitch", "{{list}}": {{entries}} } ],
          "children": [
            { "name": "R1", "components": [ { "$type": "ContentReceiver" } ] },
            { "name": "R2", "components": [ { "$type": "LoudReceiver" } ] },
            { "name": "R3", "components": [ { "$type": "ContentReceiver" } ] },
          ],
        }
        """;

    /// <summary>
    /// The caller owns the content and the host. An `op` that journals a line can be checked by its
    /// place in the returned list, whichever receiver ran it.
    /// </summary>
    private static (TempContent Content, HeadlessHost Host, ContentSwitch Switch, List<string> Journal) Wire(string entries, string list = "onPressed")
    {
        // The picture and its sidecar are there for the Look entry, whose argument
        // "Sprites/Props:lid" has to name a real frame when the template loads.
        var content = new TempContent()
            .WriteBytes("Sprites/Props.png", TempContent.Png(8, 8))
            .Write("Sprites/Props.atlas.json", """{ "frames": { "lid": { "rect": [4, 0, 4, 4] } } }""")
            .Write("Board.template.json", Board(entries, list));
        var host = content.Host();
        // A template that fails to load comes back as null with the reason in the log, so the log
        // lines become the message of the failed test.
        var board = host.Context.Resources.Instantiate("Board")
            ?? throw new Xunit.Sdk.XunitException(string.Join("\n", content.LogLines.Select(l => l.Message)));
        var journal = new List<string>();
        // The search by ContentReceiver also finds the LoudReceiver on R2, which is why R2's calls
        // show up in the same journal.
        foreach (var r in board.GetComponentsInChildren<ContentReceiver>())
            r.journal = journal;
        return (content, host, board.GetComponent<ContentSwitch>()!, journal);
    }

    [Fact]
    public void Entries_run_in_order_with_their_fixed_arguments()
    {
        var (content, host, sw, journal) = Wire("""
            [
              { "target": "R1", "component": "ContentReceiver", "op": "Ping" },
              { "target": "R2", "component": "ContentReceiver", "op": "SetLevel", "arg": 3 },
              { "target": "R1", "component": "ContentReceiver", "op": "SetSpeed", "arg": 2.5 },
              { "target": "R2", "component": "LoudReceiver", "op": "SetFlag", "arg": true },
              { "target": "R1", "component": "ContentReceiver", "op": "SetName", "arg": "door" },
              { "target": "R1", "component": "ContentReceiver", "op": "Aim", "arg": "/Board/R3" },
              { "target": "R2", "component": "ContentReceiver", "op": "Look", "arg": "Sprites/Props:lid" },
              { "target": "R3", "op": "SetActive", "arg": false },
              { "target": "R1", "component": "ContentReceiver", "op": "Ping" },
            ]
            """);
        // Locals declared with using are disposed in reverse order, so the host goes first and the
        // folder it reads from is deleted after it.
        using var _c = content;
        using var _h = host;

        sw.onPressed!.Invoke();

        // Nine entries give eight lines: SetActive names no component, so it acts on the R3 object
        // itself and writes nothing to the journal. The next assertion checks it through
        // ActiveSelf. "/Board/R3" and "Sprites/Props:lid" arrive as the object and the sprite, not
        // as text.
        Assert.Equal(new[] { "R1:Ping", "R2:SetLevel:3", "R1:SetSpeed:2.5", "R2:SetFlag:True", "R1:SetName:door", "R1:Aim:R3", "R2:Look:lid", "R1:Ping" }, journal);
        Assert.False(sw.GameObject.Transform.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(9, sw.onPressed.Count);
        // The template filled only onPressed, and a list it doesn't mention stays null.
        Assert.Null(sw.onObject);
    }

    [Fact]
    public void The_owners_argument_reaches_entries_that_take_it_and_fixed_arguments_win()
    {
        var (content, host, sw, journal) = Wire("""
            [
              { "target": "R1", "component": "ContentReceiver", "op": "Aim" },
              { "target": "R2", "component": "ContentReceiver", "op": "Aim", "arg": "/Board/R1" },
              { "target": "R3", "component": "ContentReceiver", "op": "Ping" },
              { "target": "R3", "component": "ContentReceiver", "op": "Aim", "dynamic": true },
            ]
            """, list: "onObject");
        using var _c = content;
        using var _h = host;
        var bullet = new GameObject("Bullet");

        // The bullet reaches the first Aim, which has no argument of its own, and the last, which
        // asks for it with "dynamic". R2 keeps its fixed R1, and Ping runs although it takes no
        // argument.
        sw.onObject!.Invoke(bullet);

        Assert.Equal(new[] { "R1:Aim:Bullet", "R2:Aim:R1", "R3:Ping", "R3:Aim:Bullet" }, journal);
        // Entry 0 has neither "arg" nor "dynamic" in its JSON, so leaving out the argument on a
        // list that passes one is enough to make the entry dynamic.
        Assert.True(sw.onObject.Entries[0].UsesDynamicArgument);
        Assert.False(sw.onObject.Entries[1].UsesDynamicArgument);
    }

    [Fact]
    public void A_destroyed_target_is_skipped_and_a_throwing_entry_is_logged_without_stopping_the_rest()
    {
        var (content, host, sw, journal) = Wire("""
            [
              { "target": "R1", "component": "ContentReceiver", "op": "Ping" },
              { "target": "R2", "component": "ContentReceiver", "op": "Boom" },
              { "target": "R3", "component": "ContentReceiver", "op": "Ping" },
            ]
            """);
        using var _c = content;
        using var _h = host;

        // Child 0 is R1, the target of the first entry, so the list still holds an entry whose
        // object is gone when it is invoked.
        GameObject.Destroy(sw.GameObject.Transform.GetChild(0).GameObject);
        host.Step();
        sw.onPressed!.Invoke();

        Assert.Equal(new[] { "R3:Ping" }, journal);
        // The single error belongs to Boom, so the skipped R1 entry logged none. The message has
        // to carry both the exception's text and the operation's name.
        var error = Assert.Single(content.Errors);
        Assert.Contains("boom on purpose", error.Message);
        Assert.Contains("Boom", error.Message);
    }

    /// <summary>
    /// The path points at the offending key if it is there, as with "arg", and at the whole entry
    /// if something is missing. Reasons are matched as fragments, so the first row can stop in the
    /// middle of the list of registered names. The row with two bad entries expects the error of
    /// entry 0, the first one met.
    /// </summary>
    public static TheoryData<string, string, string, string> BadEntries => new()
    {
        // case, entries, expected JSON path, reason fragment
        { "unknown operation", """[ { "target": "R1", "component": "ContentReceiver", "op": "Explode" } ]""", "$.components[0].onPressed[0].op", "unknown operation 'Explode' on ContentReceiver (registered: Aim, Boom, Look, Ping" },
        { "operation of the object", """[ { "target": "R1", "op": "Ping" } ]""", "$.components[0].onPressed[0].op", "unknown operation 'Ping' on GameObject" },
        { "argument to a no-argument operation", """[ { "target": "R1", "component": "ContentReceiver", "op": "Ping", "arg": 1 } ]""", "$.components[0].onPressed[0].arg", "takes no argument" },
        { "missing argument", """[ { "target": "R1", "component": "ContentReceiver", "op": "SetLevel" } ]""", "$.components[0].onPressed[0]", "takes a int argument" },
        { "entry without operation", """[ {}, { "target": "R1", "component": "ContentReceiver", "op": "SetLevel", "arg": "three" } ]""", "$.components[0].onPressed[0]", "an action entry names its operation" },
        { "wrong argument type", """[ { "target": "R1", "component": "ContentReceiver", "op": "SetLevel", "arg": "three" } ]""", "$.components[0].onPressed[0].arg", "expected a number for int, got a string" },
        { "broken target", """[ { "target": "R9", "component": "ContentReceiver", "op": "Ping" } ]""", "$.components[0].onPressed[0].target", "broken reference 'R9': '/Board' has no child named 'R9'" },
        { "component not on the target", """[ { "target": "R1", "component": "ContentSwitch", "op": "Ping" } ]""", "$.components[0].onPressed[0].component", "'/Board/R1' has no ContentSwitch component" },
        { "dynamic argument on a plain list", """[ { "target": "R1", "component": "ContentReceiver", "op": "Aim", "dynamic": true } ]""", "$.components[0].onPressed[0].dynamic", "this action list passes no argument" },
        { "unknown entry key", """[ { "target": "R1", "component": "ContentReceiver", "op": "Ping", "delay": 1 } ]""", "$.components[0].onPressed[0].delay", "unknown key 'delay'" },
    };

    [Theory]
    [MemberData(nameof(BadEntries))]
    public void Binding_problems_are_load_errors(string kind, string entries, string path, string reason)
    {
        // The label only tells the rows apart in the test report; the discard marks the parameter
        // as used.
        _ = kind;
        TestOperations.EnsureRegistered();
        using var content = new TempContent().Write("Board.template.json", Board(entries));
        using var host = content.Host();

        // Require throws where Instantiate would log and return null. Nothing is instantiated
        // here, so targets, components and argument types must already be checked while the
        // template loads.
        var ex = Assert.Throws<ContentLoadException>(() => host.Context.Resources.Require<Template>("Board"));

        Assert.Equal(("Board.template.json", path), (ex.File, ex.JsonPath));
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void Code_can_bind_entries_through_the_registry_which_walks_base_types()
    {
        using var host = new HeadlessHost();
        TestOperations.EnsureRegistered();
        var journal = new List<string>();
        var loud = new GameObject("Loud").AddComponent<LoudReceiver>();
        loud.journal = journal;
        var list = new ObjectTrigger();

        // Add finds the operation by the receiver's runtime type and then its base types, so
        // SetLevel works on a LoudReceiver.
        list.Add(loud, "SetLevel", 4);
        list.AddDynamic(loud, "Aim");
        list.AddListener(go => journal.Add("listener:" + go.Name));
        // The fixed 4 ignores the passed object, the dynamic Aim receives "Shot", and the listener
        // gets the same object after both entries.
        list.Invoke(new GameObject("Shot"));

        Assert.Equal(new[] { "Loud:SetLevel:4", "Loud:Aim:Shot", "listener:Shot" }, journal);
        // Three refusals at binding time: an unknown name, an argument for an operation that takes
        // none, and a passed object for SetName, which takes text.
        Assert.Throws<ArgumentException>(() => list.Add(loud, "Explode"));
        Assert.Throws<ArgumentException>(() => list.Add(loud, "Ping", 3));
        Assert.Throws<ArgumentException>(() => list.AddDynamic(loud, "SetName"));

        // the animation-event shape: fixed argument first, else the dynamic one, converted to the operation's type
        var dispatch = OperationRegistry.Find(typeof(LoudReceiver), "SetLevel")!;
        // The float 7.0 arrives as the int 7. In the next call the fixed argument is null, so the
        // dynamic 8 is used.
        dispatch(loud, 7.0f, null);
        dispatch(loud, null, 8);
        // Skip(3) passes over the three lines of the invoke above. The refused bindings added
        // none.
        Assert.Equal(new[] { "Loud:SetLevel:7", "Loud:SetLevel:8" }, journal.Skip(3));
        // Find answers an unknown name with null, whereas Add throws for it.
        Assert.Null(OperationRegistry.Find(typeof(LoudReceiver), "Explode"));
        Assert.Equal(typeof(int), OperationRegistry.FindOperation(typeof(LoudReceiver), "SetLevel")!.ArgumentType);
    }
}
