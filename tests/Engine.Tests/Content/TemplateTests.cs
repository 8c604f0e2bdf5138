/*
 * Checks how template documents become object trees: binding of values and references, nesting and
 * overrides, hook timing, scene loading and error reports. A test writes JSON and asset files into
 * a TempContent, opens a host over it, then loads or instantiates by resource path, where
 * "Props/Crate" stands for Props/Crate.template.json. ContentProbe holds the bound values and
 * notes what its created hook saw, so both binding and timing can be checked. Several tests share
 * the crate and level documents, so an edit to either shifts the expected names, counts and values
 * in those tests.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

public class TemplateTests
{
    /// <summary>
    /// The comment line and the trailing commas are part of the input: the reader has to accept
    /// both. "Lid" is a path relative to the object holding the probe, which lets it bind inside
    /// whichever copy of the crate is being built.
    /// </summary>
    private const string CrateDoc = """
        // a crate: its probe points at its own lid
        {
          "name": "Crate",
          "components": [
            { "$type": "ContentProbe", "label": "crate", "speed": 1, "sprite": "Sprites/Props:crate", "handle": "Lid" },
          ],
          "children": [
            { "name": "Lid", "components": [ { "$type": "ContentProbe", "label": "lid" } ] },
          ],
        }
        """;

    /// <summary>
    /// Places the crate twice. The first is renamed "Big" and overridden; the second gives no name
    /// and keeps "Crate" from its template, so tests find it at Crates/Crate. A path with a leading
    /// slash starts at the root of the document it is written in, by that root's name. The tree
    /// holds five probes: one on Level and two in each crate, while "Extra" has none.
    /// </summary>
    private const string LevelDoc = """
        {
          "name": "Level",
          "components": [
            /* references reach into nested parts */
            { "$type": "ContentProbe", "label": "level", "other": "Crates/Big",
              "peer": { "ref": "/Level/Crates/Big/Lid", "component": "ContentProbe" } },
          ],
          "children": [
            { "name": "Crates", "children": [
              { "template": "Props/Crate", "name": "Big", "position": [3, 0],
                "overrides": {
                  "components": { "ContentProbe": { "speed": 5, "peer": "/Level" } },
                  "descendants": { "Lid": { "active": false, "components": { "ContentProbe": { "label": "big-lid" } } } },
                },
                "children": [ { "name": "Extra" } ] },
              { "template": "Props/Crate", "position": [-3, 0] },
            ] },
          ],
        }
        """;

    /// <summary>
    /// The caller owns the returned content and must dispose it. The 8x8 sheet is split into two
    /// 4x4 frames, so a sprite's width of 4 tells a frame from the whole sheet. Further files can
    /// be chained on before the host is opened.
    /// </summary>
    private static TempContent LevelContent() => new TempContent()
        .WriteBytes("Sprites/Props.png", TempContent.Png(8, 8))
        .Write("Sprites/Props.atlas.json", """{ "frames": { "crate": { "rect": [0, 0, 4, 4] }, "lid": { "rect": [4, 0, 4, 4] } } }""")
        .Write("Props/Crate.template.json", CrateDoc)
        .Write("Levels/Level1.template.json", LevelDoc);

    /// <summary>
    /// Walks down one name at a time, so "Crates/Big" takes two steps. Inactive children are found
    /// as well.
    /// </summary>
    private static GameObject Child(GameObject go, string path)
    {
        var t = go.Transform;
        // Single throws on a missing name and also on two siblings of the same name, so a wrongly
        // built tree fails here and not in a later assertion.
        foreach (var name in path.Split('/'))
            t = t.Children.Single(c => c.GameObject.Name == name);
        return t.GameObject;
    }

    [Fact]
    public void Nested_template_with_overrides_references_and_assets_instantiates_as_written()
    {
        using var content = LevelContent();
        // Declared after the content, the host is disposed before it, so the host never outlives
        // the files it reads.
        using var host = content.Host();
        var res = host.Context.Resources;

        // The non-zero start position shows that the nested positions are added to that of the
        // root.
        var level = res.Instantiate("Levels/Level1", new Vector2(10, 0), 0f)!;

        var big = Child(level, "Crates/Big");
        var plain = Child(level, "Crates/Crate");
        var bigProbe = big.GetComponent<ContentProbe>()!;
        var plainProbe = plain.GetComponent<ContentProbe>()!;
        var levelProbe = level.GetComponent<ContentProbe>()!;

        // The template's own children come first and those added by the instance follow.
        Assert.Equal(new[] { "Lid", "Extra" }, big.Transform.Children.Select(c => c.GameObject.Name));
        // World positions: 10 from the root plus 3 from the instance gives 13, and for the other
        // crate 10 - 3 = 7. The "Crates" object between them sets no position and adds nothing.
        Assert.Equal(new Vector2(13, 0), big.Transform.Position);
        Assert.Equal(new Vector2(7, 0), plain.Transform.Position);

        // overrides change the instance they are written on and nothing else
        Assert.Equal((5f, "crate"), (bigProbe.speed, bigProbe.label));
        // The second crate keeps the template's speed of 1, which would be 5 if an override were
        // written into the shared template.
        Assert.Equal(1f, plainProbe.speed);
        // The descendants override reaches the lid by its name within the nested template, and can
        // set its active flag and its component fields together.
        Assert.False(Child(big, "Lid").ActiveSelf);
        Assert.True(Child(plain, "Lid").ActiveSelf);
        Assert.Equal("big-lid", Child(big, "Lid").GetComponent<ContentProbe>()!.label);
        Assert.Equal("lid", Child(plain, "Lid").GetComponent<ContentProbe>()!.label);

        // the nested document's own reference binds inside each copy
        Assert.Same(Child(big, "Lid").Transform, bigProbe.handle);
        Assert.Same(Child(plain, "Lid").Transform, plainProbe.handle);
        // references written in the outer document
        Assert.Same(big, levelProbe.other);
        // The document names this component explicitly through the ref and component form.
        Assert.Same(Child(big, "Lid").GetComponent<ContentProbe>(), levelProbe.peer);
        // A plain path works too: "/Level" names an object, and the field's type selects the
        // ContentProbe on it. As the override is written in the level document, the path starts
        // from that document's root, not from the crate's.
        Assert.Same(levelProbe, bigProbe.peer);
        Assert.Null(plainProbe.peer);

        // asset references are the cached assets
        var crateSprite = res.Load<Sprite>("Sprites/Props:crate")!;
        // Compared by identity, since two equal sprites loaded separately would mean the cache was
        // bypassed.
        Assert.Same(crateSprite, bigProbe.sprite);
        Assert.Same(crateSprite, plainProbe.sprite);
        Assert.Equal(4, crateSprite.Width);

        // a second instance is a separate tree whose references stay inside it
        var again = res.Instantiate("Levels/Level1")!;
        Assert.NotSame(level, again);
        Assert.Same(Child(again, "Crates/Big"), again.GetComponent<ContentProbe>()!.other);
        // Both levels are roots of the active scene, so the nested objects of neither have been
        // left at the top.
        Assert.Equal(2, host.Context.Scenes.ActiveScene.RootCount);
        // Catches problems that are reported as warnings or errors without making the
        // instantiation fail.
        Assert.DoesNotContain(content.LogLines, l => l.Level != LogLevel.Info);
    }

    /// <summary>
    /// The root node itself names a template here, so the document is the crate with a new name,
    /// scale and fields, not a parent with a crate below it.
    /// </summary>
    [Fact]
    public void A_document_may_be_a_variant_of_another_template()
    {
        // The override's path has to use the new root name "BigCrate", because names are resolved
        // after the variant has renamed the root.
        using var content = LevelContent().Write("Props/BigCrate.template.json", """
            { "template": "Props/Crate", "name": "BigCrate", "scale": [2, 2],
              "overrides": { "components": { "ContentProbe": { "speed": 9, "other": "/BigCrate/Lid" } } } }
            """);
        using var host = content.Host();

        var big = host.Context.Resources.Instantiate("Props/BigCrate")!;
        var probe = big.GetComponent<ContentProbe>()!;

        // Speed changes from 1 to 9 while the label stays "crate": fields left out of the override
        // keep the template's values.
        Assert.Equal(("BigCrate", new Vector2(2, 2), 9f, "crate"), (big.Name, big.Transform.LocalScale, probe.speed, probe.label));
        // This reference comes from the crate document and is relative, so renaming the root does
        // not disturb it.
        Assert.Same(Child(big, "Lid").Transform, probe.handle);
        Assert.Same(Child(big, "Lid"), probe.other);
    }

    [Fact]
    public void Created_hooks_run_for_the_whole_tree_before_Instantiate_returns_and_start_waits_for_the_frame()
    {
        using var content = LevelContent();
        using var host = content.Host();

        var level = host.Context.Resources.Instantiate("Levels/Level1")!;
        // The lid of the big crate is inactive through its override, and a search of active
        // objects alone would return four probes instead of five.
        var probes = level.GetComponentsInChildren<ContentProbe>(includeInactive: true);

        Assert.Equal(5, probes.Count);
        // Holds for the inactive lid too: being inactive does not put off the created hook.
        Assert.All(probes, p => Assert.True(p.CreatedRan));
        // fields were set, and references bound, before any created hook ran
        Assert.All(probes, p => Assert.Equal(p.label, p.LabelAtCreated));
        // The peer is a lid two levels further down. Seeing it from the root's hook shows that
        // binding covers the whole tree before the first hook runs.
        Assert.NotNull(level.GetComponent<ContentProbe>()!.PeerAtCreated);
        // the tree was already in the world: active objects were active when created
        Assert.True(level.GetComponent<ContentProbe>()!.ActiveAtCreated);
        // Instantiate must not start anything itself; the start hook belongs to the next frame.
        Assert.All(probes, p => Assert.False(p.Started));

        host.Step();
        // The inactive lid is filtered out, so this test makes no demand on whether it starts.
        Assert.All(probes.Where(p => p.GameObject.ActiveInHierarchy), p => Assert.True(p.Started));
    }

    /// <summary>
    /// Covers the accepted spellings of a value as well as the field types. When ContentProbe gains
    /// a field of a new kind, it needs a value in this document and an assertion below.
    /// </summary>
    [Fact]
    public void Values_of_every_field_kind_bind_and_mutable_ones_are_fresh_per_instance()
    {
        // The sound and font bytes are arbitrary, because the test compares them as raw bytes and
        // never decodes them.
        using var content = LevelContent()
            .Write("Notes/readme.txt", "hello")
            .WriteBytes("Sounds/snd_pop.wav", [1, 2, 3])
            .WriteBytes("Fonts/Body.ttf", [9, 8, 7])
            .Write("Kinds.template.json", """
                {
                  "name": "Root", "tag": "Player", "layer": 5, "rotation": 90, "scale": 2,
                  "components": [ {
                    "$type": "ContentProbe",
                    "label": "all", "speed": 2.5, "count": -7, "big": 9000000000, "precise": 0.125, "flag": true,
                    "kind": "Large", "otherKind": 1, "offset": [1, 2], "offsetXY": { "x": 3, "y": 4 }, "push": [0, -0.5],
                    "tint": "#FF000080", "shade": [0, 0.5, 1], "maybe": null,
                    "numbers": [1, 2, 3], "words": ["a", "b"],
                    "settings": { "gravity": -9.81, "points": [[0, 0], [1, 1]], "anchor": "Child" },
                    "anyPart": { "ref": "Child", "component": "ContentProbe" },
                    "atlas": "Sprites/Props", "notes": "Notes/readme", "spawn": "Props/Crate",
                    "sound": "Sounds/snd_pop", "font": "Fonts/Body", "loose": { "asset": "Notes/readme" },
                    "enabled": false,
                  } ],
                  "children": [ { "name": "Child", "components": [ { "$type": "ContentProbe" } ] } ],
                }
                """);
        using var host = content.Host();
        var res = host.Context.Resources;

        var root = res.Instantiate("Kinds")!;
        var p = root.GetComponent<ContentProbe>()!;
        var child = root.Transform.GetChild(0).GameObject;

        // A single number for scale applies to both axes, so 2 becomes (2, 2).
        Assert.Equal(("Player", 5, 90f, new Vector2(2, 2)), (root.Tag, root.Layer, root.Transform.LocalRotation, root.Transform.LocalScale));
        // 9,000,000,000 is above the int limit of 2,147,483,647, so it would not survive being
        // read through an int.
        Assert.Equal(("all", 2.5f, -7, 9_000_000_000L, 0.125, true), (p.label, p.speed, p.count, p.big, p.precise, p.flag));
        // An enum can be given by name or by number: "Large" is matched as text, and 1 is the
        // value of Small.
        Assert.Equal((ProbeKind.Large, ProbeKind.Small), (p.kind, p.otherKind));
        // A vector may be an array or an object with x and y. Two numbers are enough for a
        // Vector3, whose z is then 0.
        Assert.Equal((new Vector2(1, 2), new Vector2(3, 4), new Vector3(0, -0.5f, 0)), (p.offset, p.offsetXY, p.push));
        // The last two hex digits are alpha: 80 is 128, so alpha is 128 / 255, about 0.502.
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), p.tint);
        // With three numbers the colour is opaque, as alpha is filled in with 1.
        Assert.Equal(new Color(0, 0.5f, 1, 1), p.shade);
        // Null is accepted because the field is a nullable int; on the non-nullable label the same
        // value is an error.
        Assert.Null(p.maybe);
        Assert.Equal(new[] { 1, 2, 3 }, p.numbers);
        Assert.Equal(new[] { "a", "b" }, p.words);
        Assert.Equal(-9.81f, p.settings!.gravity);
        Assert.Equal(new[] { Vector2.Zero, Vector2.One }, p.settings.points);
        // References inside a nested settings object start from the object that carries the
        // component, just as direct fields do.
        Assert.Same(child, p.settings.anchor);
        // The field is declared as plain Component, which does not say which one is meant, so the
        // document has to name the component type.
        Assert.Same(child.GetComponent<ContentProbe>(), p.anyPart);
        Assert.Same(res.Load<SpriteAtlas>("Sprites/Props"), p.atlas);
        Assert.Equal("hello", p.notes!.Text);
        // A field of type object gives no hint that a string is a path, so the document wraps it
        // as an asset. The result is the same cached instance as in the typed field.
        Assert.Same(p.notes, p.loose);
        Assert.Same(res.Load<Template>("Props/Crate"), p.spawn);
        // The name is the last part of the path, and the format is the file's extension without
        // its dot.
        Assert.Equal(("snd_pop", "wav"), (p.sound!.Name, p.sound.Format));
        Assert.Equal(new byte[] { 1, 2, 3 }, p.sound.GetBytes());
        Assert.Equal(new byte[] { 9, 8, 7 }, p.font!.GetBytes());
        // "enabled" sits among the fields in the document but sets the component's inherited
        // Enabled property.
        Assert.False(p.Enabled);

        // Lists, arrays and settings objects can be changed at run time, so sharing one between
        // instances would let a change to one object show up in another.
        var second = res.Instantiate("Kinds")!.GetComponent<ContentProbe>()!;
        Assert.NotSame(p.numbers, second.numbers);
        Assert.NotSame(p.words, second.words);
        Assert.NotSame(p.settings, second.settings);
        Assert.NotSame(p.settings.points, second.settings!.points);
    }

    /// <summary>
    /// "Body" has no rect entry and still must get a RectTransform, because its parent has one.
    /// </summary>
    [Fact]
    public void Rect_transforms_take_their_layout_and_children_of_a_rect_are_rects()
    {
        using var content = new TempContent().Write("UI/Panel.template.json", """
            { "name": "Panel", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -20] },
              "children": [ { "name": "Title", "rect": { "anchoredPosition": [0, 40], "pivot": [0.5, 1] } }, { "name": "Body" } ] }
            """);
        using var host = content.Host();

        var panel = host.Context.Resources.Instantiate("UI/Panel")!;

        var rt = panel.RectTransform!;
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(-20, -20)), (rt.AnchorMin, rt.AnchorMax, rt.SizeDelta));
        var title = panel.Transform.GetChild(0).GameObject.RectTransform!;
        // The title gives no sizeDelta, so it gets the default of 100 by 100.
        Assert.Equal((new Vector2(0, 40), new Vector2(0.5f, 1), new Vector2(100, 100)), (title.AnchoredPosition, title.Pivot, title.SizeDelta));
        Assert.NotNull(panel.Transform.GetChild(1).GameObject.RectTransform);
    }

    /// <summary>
    /// The last string packs two expectations around a "|": a prefix of the JSON path, then a
    /// fragment of the reason. Neither half may contain that character, as the test splits on it. A
    /// fault inside a nested template is reported at the node that nests it, with the inner file
    /// and path in the reason. In the null row, "words" is nullable and passes, so the path must
    /// name "label".
    /// </summary>
    public static TheoryData<string, string, string, string> BadDocuments => new()
    {
        // case, the document "Bad" (other files below), expected file, expected JSON path + reason fragment
        {
            "unknown component",
            """{ "name": "Root", "children": [ { "name": "A" }, { "name": "B", "components": [ { "$type": "NoSuchThing" } ] } ] }""",
            "Bad.template.json", "$.children[1].components[0]|unknown component type 'NoSuchThing'"
        },
        {
            "unknown field",
            """{ "name": "Root", "children": [ { "name": "A", "components": [ { "$type": "ContentProbe", "speeed": 1 } ] } ] }""",
            "Bad.template.json", "$.children[0].components[0].speeed|unknown field 'speeed' on ContentProbe"
        },
        {
            "wrong type",
            """{ "name": "Root", "children": [ {}, { "components": [ { "$type": "ContentProbe", "speed": "fast" } ] } ] }""",
            "Bad.template.json", "$.children[1].components[0].speed|expected a number for float, got a string"
        },
        {
            "wrong enum name",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "kind": "Huge" } ] }""",
            "Bad.template.json", "$.components[0].kind|is not a value of ProbeKind"
        },
        {
            "broken reference",
            """{ "name": "Root", "children": [ { "name": "Arm" } ], "components": [ { "$type": "ContentProbe", "handle": "Arm/Hand" } ] }""",
            "Bad.template.json", "$.components[0].handle|broken reference 'Arm/Hand': '/Root/Arm' has no child named 'Hand'"
        },
        {
            "reference to a missing component",
            """{ "name": "Root", "children": [ { "name": "Arm" } ], "components": [ { "$type": "ContentProbe", "peer": "Arm" } ] }""",
            "Bad.template.json", "$.components[0].peer|'/Root/Arm' has no ContentProbe component"
        },
        {
            "missing asset",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "sprite": "Sprites/Nope:crate" } ] }""",
            "Bad.template.json", "$.components[0].sprite|no Sprite at resource path 'Sprites/Nope:crate'"
        },
        {
            "missing nested template",
            """{ "name": "Root", "children": [ { "template": "Props/Missing" } ] }""",
            "Bad.template.json", "$.children[0].template|nested template 'Props/Missing' not found"
        },
        {
            "broken nested template",
            """{ "name": "Root", "children": [ { "name": "Ok" }, { "template": "Props/Broken" } ] }""",
            "Bad.template.json", "$.children[1].template|Props/Broken.template.json: $.components[0]: unknown component type 'Nope'"
        },
        {
            "override of a missing descendant",
            """{ "name": "Root", "children": [ { "template": "Props/Crate", "overrides": { "descendants": { "Handle": { "active": false } } } } ] }""",
            "Bad.template.json", "$.children[0].overrides.descendants.Handle|no descendant 'Handle'"
        },
        {
            "cycle of nested templates",
            """{ "name": "Root", "children": [ { "template": "Loop/A" } ] }""",
            "Bad.template.json", "$.children[0].template|nested templates form a cycle: Loop/A → Loop/B → Loop/A"
        },
        {
            "ambiguous component name",
            """{ "name": "Root", "components": [ { "$type": "Twin" } ] }""",
            "Bad.template.json", "$.components[0]|'Twin' is ambiguous"
        },
        {
            "unknown node key",
            """{ "name": "Root", "children": [ { "nmae": "A" } ] }""",
            "Bad.template.json", "$.children[0].nmae|unknown key 'nmae'"
        },
        {
            // a slip of the exponent in a coordinate: caught here, not in the geometry built from it
            "coordinate out of range",
            """{ "name": "Root", "children": [ { "name": "Wall", "position": [-1e9, 0] } ] }""",
            "Bad.template.json", "$.children[0].position[0]|-1e9 is out of range (numbers in content lie within ±1e6)"
        },
        {
            "number beyond double",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "precise": 1e400 } ] }""",
            "Bad.template.json", "$.components[0].precise|1e400 is not a finite number"
        },
        {
            "number beyond float",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "speed": -1e39 } ] }""",
            "Bad.template.json", "$.components[0].speed|-1e39 is out of range"
        },
        {
            "point of an outline out of range",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "settings": { "points": [[0, 0], [2, 3e7]] } } ] }""",
            "Bad.template.json", "$.components[0].settings.points[1][1]|3e7 is out of range"
        },
        {
            "size out of range",
            """{ "name": "Root", "rect": { "sizeDelta": [100, 5e6] } }""",
            "Bad.template.json", "$.rect.sizeDelta[1]|5e6 is out of range"
        },
        {
            "scale out of range",
            """{ "name": "Root", "scale": 2e6 }""",
            "Bad.template.json", "$.scale|2e6 is out of range"
        },
        {
            "loose number beyond double",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "loose": -1e999 } ] }""",
            "Bad.template.json", "$.components[0].loose|-1e999 is not a finite number"
        },
        {
            // the code reading a field declared non-nullable does not look for null
            "null where the field takes none",
            """{ "name": "Root", "components": [ { "$type": "ContentProbe", "words": null, "label": null } ] }""",
            "Bad.template.json", "$.components[0].label|'label' cannot be null"
        },
        {
            "not JSON",
            """{ "name": "Root", "children": [ { "name": } ] }""",
            "Bad.template.json", "$ (line 1|not valid JSON"
        },
    };

    /// <summary>
    /// Runs each document through both ways of loading: Require, which throws, and Instantiate,
    /// which logs the error and returns null.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadDocuments))]
    public void A_bad_document_fails_naming_file_path_and_reason_and_adds_nothing(string kind, string document, string file, string expected)
    {
        // The case name is there to identify the row in test output.
        _ = kind;
        var (path, reason) = (expected.Split('|')[0], expected.Split('|')[1]);
        // Every row gets the same surrounding files. The broken and looping templates do no harm
        // to the other rows, since a template is read when something asks for it.
        using var content = new TempContent()
            .Write("Bad.template.json", document)
            .Write("Props/Crate.template.json", CrateDoc)
            .WriteBytes("Sprites/Props.png", TempContent.Png(8, 8))
            .Write("Sprites/Props.atlas.json", """{ "frames": { "crate": { "rect": [0, 0, 4, 4] } } }""")
            .Write("Props/Broken.template.json", """{ "name": "B", "components": [ { "$type": "Nope" } ] }""")
            .Write("Loop/A.template.json", """{ "name": "A", "children": [ { "template": "Loop/B" } ] }""")
            .Write("Loop/B.template.json", """{ "name": "B", "children": [ { "template": "Loop/A" } ] }""");
        using var host = content.Host();
        var res = host.Context.Resources;

        var ex = Assert.Throws<ContentLoadException>(() => res.Require<Template>("Bad"));
        Assert.Equal(file, ex.File);
        Assert.StartsWith(path, ex.JsonPath);
        Assert.Contains(reason, ex.Reason);

        Assert.Null(res.Instantiate("Bad"));
        // Exactly one error across both calls: the exception from Require is not logged as well,
        // and Instantiate does not report the same failure twice.
        var error = Assert.Single(content.Errors);
        Assert.Contains($"{file}: {path}", error.Message);
        Assert.Contains(reason, error.Message);
        // Documents with a valid root and a bad child must not leave the root in the scene.
        Assert.Equal(0, host.Context.Scenes.ActiveScene.RootCount);
    }

    /// <summary>
    /// Separates failure while building from failure while loading. -1 is a valid int, so the
    /// document loads, and the Guarded setter rejects it once objects are being made.
    /// </summary>
    [Fact]
    public void A_build_that_throws_leaves_nothing_behind_and_runs_no_hook()
    {
        using var content = new TempContent().Write("Fragile.template.json", """
            { "name": "Fragile", "components": [ { "$type": "ContentProbe", "label": "x" } ],
              "children": [ { "name": "Inner", "components": [ { "$type": "ContentProbe", "Guarded": -1 } ] } ] }
            """);
        using var host = content.Host();

        var template = host.Context.Resources.Require<Template>("Fragile");
        // Assert.Throws wants this exact type, so the setter's exception has to come through the
        // template unwrapped.
        Assert.Throws<ArgumentOutOfRangeException>(() => template.Instantiate());
        // The resource service turns the same exception into a logged error and null.
        Assert.Null(host.Context.Resources.Instantiate("Fragile"));

        Assert.Equal(0, host.Context.Scenes.ActiveScene.RootCount);
        Assert.Single(content.Errors);
        // Inactive objects are included so that a half-built tree parked out of sight would be
        // found too.
        Assert.Empty(host.Context.FindAll<ContentProbe>(includeInactive: true));
        // Runs a frame to show that the failed builds left no queued work that throws.
        host.Step();
    }

    /// <summary>
    /// An asset field holds a reference to a template and does not build it, so a self reference is
    /// no cycle. Naming itself under "template" would be one, as that nests the tree.
    /// </summary>
    [Fact]
    public void A_template_may_name_itself_as_an_asset_without_looping()
    {
        using var content = new TempContent().Write("Props/Ball.template.json", """
            { "name": "Ball", "components": [ { "$type": "ContentProbe", "spawn": "Props/Ball" } ] }
            """);
        using var host = content.Host();
        var res = host.Context.Resources;

        var ball = res.Instantiate("Props/Ball")!;
        var spawn = ball.GetComponent<ContentProbe>()!.spawn!;

        Assert.Same(res.Load<Template>("Props/Ball"), spawn);
        // One more ball is built per call, placed under the first.
        var next = spawn.Instantiate(new Vector2(1, 2), 0f, ball.Transform);
        Assert.Same(ball.Transform, next.Transform.Parent);
        Assert.Equal(new Vector2(1, 2), next.Transform.Position);
    }

    [Fact]
    public void A_code_registered_template_instantiates_like_a_document_but_cannot_be_nested()
    {
        using var content = new TempContent().Write("Nests.template.json", """{ "name": "N", "children": [ { "template": "UI/LoadingCanvas" } ] }""");
        using var host = content.Host();
        var res = host.Context.Resources;
        // The builder makes the tree in code and returns its root; placing it in the scene and
        // running hooks is left to Instantiate.
        res.RegisterTemplate("UI/LoadingCanvas", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "LoadingCanvas", rect: true);
            var picture = GameObject.CreateForConstruction(ctx, "Picture", rect: true);
            picture.Transform.SetParent(root.Transform, false);
            // The label is set after AddComponent returns, yet the hook must see it. Objects
            // created for construction therefore hold back their created hooks until the builder
            // is done.
            root.AddComponent<ContentProbe>().label = "canvas";
            return root;
        });

        var template = res.Load<Template>("UI/LoadingCanvas")!;
        var canvas = res.Instantiate("UI/LoadingCanvas")!;

        Assert.True(template.IsBuiltByCode);
        Assert.True(canvas.GetComponent<ContentProbe>()!.CreatedRan);
        Assert.Equal("canvas", canvas.GetComponent<ContentProbe>()!.LabelAtCreated);
        Assert.Contains(canvas, host.Context.Scenes.ActiveScene.GetRootObjects());
        // Nesting is refused when the outer document loads, before anything is built, and the path
        // points at the template key.
        var ex = Assert.Throws<ContentLoadException>(() => res.Require<Template>("Nests"));
        Assert.Equal("$.children[0].template", ex.JsonPath);
        Assert.Contains("built by code", ex.Reason);
    }

    /// <summary>
    /// The document's root stands for the scene itself: it supplies the name, and its children
    /// become the scene's root objects.
    /// </summary>
    [Fact]
    public void A_scene_template_fills_the_scene_with_its_children_as_roots()
    {
        using var content = new TempContent().Write("Scenes/Menu.template.json", """
            { "name": "Menu", "children": [
              { "name": "Services", "components": [ { "$type": "ContentProbe", "peer": "/Menu/Panel" } ] },
              { "name": "Panel", "position": [0, 2], "components": [ { "$type": "ContentProbe" } ] } ] }
            """);
        using var host = content.Host();
        var scenes = host.Context.Scenes;

        Assert.False(scenes.IsRegistered("Elsewhere"));
        // The test registers no scene: the name "Menu" is enough to find the template under
        // Scenes/.
        scenes.LoadImmediately("Menu");

        var roots = scenes.ActiveScene.GetRootObjects();
        Assert.Equal("Menu", scenes.ActiveScene.Name);
        Assert.Equal(new[] { "Services", "Panel" }, roots.Select(r => r.Name));
        // The path still begins with "/Menu", although no object of that name ends up in the
        // scene.
        Assert.Same(roots[1].GetComponent<ContentProbe>(), roots[0].GetComponent<ContentProbe>()!.peer);
        Assert.Equal(new Vector2(0, 2), roots[1].Transform.Position);
        Assert.All(roots, r => Assert.True(r.GetComponent<ContentProbe>()!.CreatedRan));
    }

    /// <summary>
    /// Two Twin components exist in different namespaces, so the short name cannot choose between
    /// them, while "Camera" is unique and needs no namespace.
    /// </summary>
    [Fact]
    public void Component_types_resolve_by_short_or_full_name_and_an_ambiguous_short_name_says_which()
    {
        using var content = new TempContent().Write("Full.template.json", """
            { "name": "F", "components": [ { "$type": "Engine.Tests.Content.Left.Twin" }, { "$type": "Camera" } ] }
            """);
        using var host = content.Host();
        var types = host.Context.Resources.ComponentTypes;

        var root = host.Context.Resources.Instantiate("Full")!;

        // Components keep the order in which the document lists them.
        Assert.IsType<Left.Twin>(root.Components[0]);
        Assert.IsType<Camera>(root.Components[1]);
        // Resolve reports the clash through its error text and a null result, and lists both full
        // names so that an author can pick one.
        Assert.Null(types.Resolve("Twin", out var error));
        Assert.Contains("Engine.Tests.Content.Left.Twin", error);
        Assert.Contains("Engine.Tests.Content.Right.Twin", error);
    }
}
