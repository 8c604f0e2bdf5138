/*
 * Turns JSON text into an EditorLevel, stopping at the first broken rule. Read parses the text and
 * hands the root to ReadLevel, which checks the size and camera and passes each later child to
 * ReadPiece; that calls ReadWall for a wall and ReadOverrides for the rest. The small readers at
 * the end check kinds, lengths and ranges, and Expect throws a BadDocument carrying a JSON path,
 * which Read turns into its error text. Links and wires name other pieces, so ReadLevel checks
 * them only once the whole list is read. Nothing is kept between calls.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine.Content;
using Game.Levels;

namespace Game.Editor;

/// <summary>
/// Reads a level document from outside the content (the player's data folder) back into an
/// <see cref="EditorLevel"/>, trusting nothing: only the shape the editor writes is accepted, every
/// number finite and within the editor's bounds, counts capped, names plain and unique, templates
/// from the palette only, wires to pieces that exist and operations the registry has. Anything
/// else is refused with a message saying where and why; it never throws for bad input.
/// </summary>
public static class LevelDocumentReader
{
    /// <summary>
    /// Enforced by the parser, which throws a JsonException on deeper nesting. The deepest shape
    /// accepted here uses 8 levels: root, children, piece, overrides, components, component, list,
    /// wire.
    /// </summary>
    public const int MaxDepth = 12;
    /// <summary>
    /// Counted in characters and shared by level names, piece names and the names that links and
    /// wires refer to, since all go through IsValidName.
    /// </summary>
    public const int MaxNameLength = 40;

    private static readonly string[] RootKeys = ["name", "components", "children"];
    /// <summary>
    /// The union of what walls and placed templates may carry; ReadPiece then refuses "components"
    /// on a template and "overrides" on a wall.
    /// </summary>
    private static readonly string[] PieceKeys = ["template", "name", "position", "rotation", "scale", "components", "overrides"];
    private static readonly string[] WireKeys = ["target", "component", "op", "arg"];

    /// <summary>
    /// Only ASCII letters, digits and underscore pass, so a space, dot, slash or accented letter
    /// fails, as does an empty name. Because a slash can't occur, a reference such as "../Door1"
    /// can only mean one step up and one name.
    /// </summary>
    public static bool IsValidName(string name) =>
        name.Length is > 0 and <= MaxNameLength && name.All(c => c is (>= 'A' and <= 'Z') or (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_');

    /// <summary>A fixed argument the editor can write: a plain number or true/false.</summary>
    public static bool IsValidArgument(string arg) =>
        arg is "true" or "false"
        || (arg.Length <= 16 && float.TryParse(arg, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && MathF.Abs(v) <= 1e6f);

    /// <summary>The level, or null with the reason in <paramref name="error"/>.</summary>
    public static EditorLevel? Read(string json, ComponentTypeRegistry types, out string error)
    {
        try
        {
            // The document is disposed on return, so the level may keep strings and numbers taken
            // from it but no JsonElement. Comments and trailing commas are tolerated on reading,
            // though the writer produces neither.
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
                MaxDepth = MaxDepth,
            });
            var level = ReadLevel(doc.RootElement, types);
            error = "";
            return level;
        }
        catch (JsonException e)
        {
            // Reached for malformed JSON and for nesting beyond MaxDepth; broken rules of the
            // level itself arrive as BadDocument below.
            error = "not a level document: " + e.Message;
            return null;
        }
        catch (BadDocument e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Private so that it can't be caught by type elsewhere; it carries a refusal from any depth of
    /// the readers straight to Read, whose catch uses its message unchanged.
    /// </summary>
    private sealed class BadDocument(string where, string why) : Exception(where + ": " + why);

    /// <summary>
    /// Fills the level in document order, then makes a second pass over references. A failure
    /// anywhere abandons the half-filled level, since the exception skips the return.
    /// </summary>
    private static EditorLevel ReadLevel(JsonElement root, ComponentTypeRegistry types)
    {
        Expect(root.ValueKind == JsonValueKind.Object, "$", "a level document is a JSON object");
        OnlyKeys(root, RootKeys, "$");
        var level = new EditorLevel { Name = Name(root, "$") };

        // Exactly one entry, so components[0] below is there to index.
        var components = Array(root, "components", "$", 1, 1);
        var data = components[0];
        Expect(data.ValueKind == JsonValueKind.Object, "$.components[0]", "not an object");
        OnlyKeys(data, ["$type", "levelSize"], "$.components[0]");
        Expect(Str(data, "$type", "$.components[0]") == "LevelTemplateData", "$.components[0]", "the level's component must be LevelTemplateData");
        var size = Str(data, "levelSize", "$.components[0]");
        // Enum.TryParse also accepts numeric text, so "1" could parse to a defined size; the digit
        // test refuses it and leaves the member names, in their exact case.
        Expect(System.Enum.TryParse<LevelSize>(size, ignoreCase: false, out var parsed) && System.Enum.IsDefined(parsed) && !size.Any(char.IsDigit),
            "$.components[0].levelSize", "not Small, Medium or Large");
        level.Size = parsed;

        // The camera takes index 0, hence one entry more than MaxPieces; a level with the camera
        // alone is accepted.
        var children = Array(root, "children", "$", 1, LevelEditorModel.MaxPieces + 1);
        var camera = children[0];
        // The object test must come first, because TryGetProperty throws on any other kind of
        // element and that exception isn't one Read catches.
        Expect(camera.ValueKind == JsonValueKind.Object && camera.TryGetProperty("template", out var ct) && ct.ValueKind == JsonValueKind.String
            && ct.GetString() == LevelDocumentWriter.CameraTemplate, "$.children[0]", "the level camera must come first");
        OnlyKeys(camera, ["template", "name", "overrides"], "$.children[0]");
        // A camera without overrides leaves Background at the value a new EditorLevel starts with.
        if (camera.TryGetProperty("overrides", out var co))
            level.Background = ReadBackground(co, "$.children[0].overrides");

        // Wires wait here because a switch may drive a piece listed after it: one at children[1]
        // can target children[3], which Find couldn't see yet. The path is kept so that a late
        // failure still points at the switch.
        var wiresToCheck = new List<(EditorPiece Piece, string Path)>();
        for (var i = 1; i < children.Length; i++)
        {
            var path = "$.children[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var piece = ReadPiece(children[i], path, types);
            // Must run before the Add, or the piece would find itself and be called a duplicate.
            // Later lookups rely on a name meaning one piece.
            Expect(level.Find(piece.Name) is null, path + ".name", "the name '" + piece.Name + "' is used twice");
            level.Pieces.Add(piece);
            if (piece.Wires.Count > 0)
                wiresToCheck.Add((piece, path));
        }
        Expect(level.Pieces.Count(p => p.Entry.Kind == EditorPieceKind.Wizard) <= 1, "$.children", "more than one wizard");
        // Link holds a bare name until here. The target must exist, must not be the piece itself,
        // and must be of a kind the entry's link accepts.
        foreach (var linked in level.Pieces.Where(p => p.Link is not null))
        {
            var link = linked.Entry.Link!;
            Expect(level.Find(linked.Link!) is { } target && target != linked && link.Accepts(target.Entry), "$.children",
                "'" + linked.Name + "' refers to '" + linked.Link + "', which is not a piece of the level it can refer to");
        }
        foreach (var (piece, path) in wiresToCheck)
        {
            foreach (var wire in piece.Wires)
            {
                var target = level.Find(wire.Target);
                Expect(target is not null, path, "a wire leads to '" + wire.Target + "', which is not in the level");
                // The component named by the wire has to be the one the target's palette entry
                // declares; the operation is then looked up for that target in the registry.
                Expect(target!.Entry.Component == wire.Component, path, "'" + wire.Target + "' has no " + wire.Component + " to drive");
                Expect(LevelEditorModel.OperationsFor(target, types).Contains(wire.Operation), path,
                    "'" + wire.Operation + "' is not an operation of " + wire.Component);
            }
        }
        return level;
    }

    // the one thing a level sets on its camera: the world picture behind it
    private static string ReadBackground(JsonElement o, string path)
    {
        // Steps down one key per turn, with e as the current object and path growing alongside, so
        // an error names the exact level, such as
        // "$.children[0].overrides.descendants.Background". Each object on the way may hold only
        // the next key.
        var e = o;
        foreach (var key in new[] { "descendants", "Background", "components", "SpriteRenderer" })
        {
            Expect(e.ValueKind == JsonValueKind.Object, path, "not an object");
            OnlyKeys(e, [key], path);
            path += "." + key;
            Expect(e.TryGetProperty(key, out e), path, "missing");
        }
        // The loop checks an object before stepping into it, so the last one reached,
        // SpriteRenderer, still needs its own check.
        Expect(e.ValueKind == JsonValueKind.Object, path, "not an object");
        OnlyKeys(e, ["sprite"], path);
        var sprite = Str(e, "sprite", path);
        Expect(EditorPalette.Backgrounds.Contains(sprite), path + ".sprite", "not one of the worlds' backgrounds");
        return sprite;
    }

    /// <summary>
    /// Decides the kind of piece first, then reads the placement shared by all kinds, then what
    /// belongs to that kind. References to other pieces are stored unchecked for ReadLevel.
    /// </summary>
    private static EditorPiece ReadPiece(JsonElement e, string path, ComponentTypeRegistry types)
    {
        Expect(e.ValueKind == JsonValueKind.Object, path, "not an object");
        OnlyKeys(e, PieceKeys, path);
        var piece = new EditorPiece { Name = Name(e, path) };
        // The presence of "template" is what tells a placed piece from a wall; the writer leaves
        // it out for walls.
        if (e.TryGetProperty("template", out var t))
        {
            Expect(t.ValueKind == JsonValueKind.String, path + ".template", "not a string");
            var entry = EditorPalette.ByTemplate(t.GetString()!);
            // A wall entry is refused here because a wall must come without a template. The kind
            // check above has to precede this, as the message calls GetString even when the test
            // passes.
            Expect(entry is not null && !entry.IsWall, path + ".template", "'" + t.GetString() + "' is not a piece of the palette");
            piece.Key = entry!.Key;
            Expect(!e.TryGetProperty("components", out _), path, "a placed template takes no components of its own");
        }
        else
        {
            // Key is set in both branches before piece.Entry is read further down, where it
            // chooses between ReadWall and ReadOverrides.
            piece.Key = EditorPalette.WallKey;
            Expect(!e.TryGetProperty("overrides", out _), path, "a wall takes no overrides");
        }
        // A missing position means the origin; one that is present but malformed is still refused,
        // not replaced by the fallback.
        piece.Position = Pair(e, "position", path, required: false, Vector2.Zero);
        Expect(InBounds(piece.Position), path + ".position", "out of the editor's bounds");
        // Both -360 and 360 are allowed. When the key is missing the piece keeps its initial
        // rotation, which matches the writer leaving out a rotation of 0.
        if (e.TryGetProperty("rotation", out var r))
        {
            var rot = Finite(r, path + ".rotation");
            Expect(MathF.Abs(rot) <= 360f, path + ".rotation", "not within one turn");
            piece.Rotation = rot;
        }
        // A missing scale means 1 on both axes, the case the writer leaves out. Each axis is
        // checked on its own, with both limits included.
        piece.Scale = Pair(e, "scale", path, required: false, Vector2.One);
        Expect(piece.Scale.X is >= LevelEditorModel.MinScale and <= LevelEditorModel.MaxScale
            && piece.Scale.Y is >= LevelEditorModel.MinScale and <= LevelEditorModel.MaxScale, path + ".scale", "out of range");

        if (piece.Entry.IsWall)
            ReadWall(e, piece, path);
        else if (e.TryGetProperty("overrides", out var o))
            ReadOverrides(o, piece, path + ".overrides");
        return piece;
    }

    /// <summary>
    /// Takes the optional second component first, then the LevelWall at index 0. The order of the
    /// two in the document is fixed, so a LaserEffector in first place is refused.
    /// </summary>
    private static void ReadWall(JsonElement e, EditorPiece piece, string path)
    {
        var components = Array(e, "components", path, 1, 2);
        var wall = components[0];
        if (components.Length == 2)
        {
            // the one thing a wall may carry besides its outline: the laser's beam destroys it
            var epath = path + ".components[1]";
            var effector = components[1];
            Expect(effector.ValueKind == JsonValueKind.Object, epath, "not an object");
            OnlyKeys(effector, ["$type", "OnLaserEnterAction"], epath);
            Expect(Str(effector, "$type", epath) == "LaserEffector", epath, "a wall's second component can only be a LaserEffector");
            var actions = Array(effector, "OnLaserEnterAction", epath, 1, 1);
            var apath = epath + ".OnLaserEnterAction[0]";
            Expect(actions[0].ValueKind == JsonValueKind.Object, apath, "not an object");
            OnlyKeys(actions[0], ["component", "op"], apath);
            // The effector is held only as the LaserBreaks flag, so it has to match exactly the
            // one action that the writer produces from that flag; anything else would be lost on
            // saving.
            Expect(Str(actions[0], "component", apath) == "LaserEffector" && Str(actions[0], "op", apath) == "DestroyObject", apath,
                "a wall's laser may only destroy it");
            piece.LaserBreaks = true;
        }
        var cpath = path + ".components[0]";
        Expect(wall.ValueKind == JsonValueKind.Object, cpath, "not an object");
        OnlyKeys(wall, ["$type", "material", "points", "friction"], cpath);
        Expect(Str(wall, "$type", cpath) == "LevelWall", cpath, "a wall's component must be LevelWall");
        var material = Str(wall, "material", cpath);
        Expect(EditorPalette.Materials.Contains(material), cpath + ".material", "not one of " + string.Join(", ", EditorPalette.Materials));
        piece.Material = material;
        // Without the key, Friction stays as the new piece has it; 0 and 1 are both accepted.
        if (wall.TryGetProperty("friction", out var f))
        {
            var friction = Finite(f, cpath + ".friction");
            Expect(friction is >= 0f and <= 1f, cpath + ".friction", "not from 0 to 1");
            piece.Friction = friction;
        }
        Expect(wall.TryGetProperty("points", out var points), cpath + ".points", "missing");
        ReadOutline(points, piece, cpath + ".points");
    }

    /// <summary>
    /// Reads a rope's path: at least 2 nodes, each [x, y] or [x, y, 0]. Unlike an outline it may
    /// cross itself, so no shape test follows.
    /// </summary>
    private static void ReadNodes(JsonElement value, EditorPiece piece, string path)
    {
        var nodes = ArrayOf(value, path, 2, LevelEditorModel.MaxWallPoints);
        // Replaces whatever points the piece holds, so the document's nodes aren't appended to
        // earlier ones.
        piece.Points.Clear();
        for (var i = 0; i < nodes.Length; i++)
        {
            var npath = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var items = ArrayOf(nodes[i], npath, 2, 3);
            // a rope lies in the level's plane: a third coordinate, where given, is 0
            Expect(items.Length == 2 || Finite(items[2], npath + "[2]") == 0f, npath + "[2]", "not 0");
            var p = new Vector2(Finite(items[0], npath + "[0]"), Finite(items[1], npath + "[1]"));
            Expect(InBounds(p), npath, "out of the editor's bounds");
            piece.Points.Add(p);
        }
    }

    /// <summary>
    /// Used both for a wall's own points and for a template whose outline is overridden. Three
    /// points are the least that can enclose an area.
    /// </summary>
    private static void ReadOutline(JsonElement value, EditorPiece piece, string path)
    {
        var points = ArrayOf(value, path, 3, LevelEditorModel.MaxWallPoints);
        piece.Points.Clear();
        for (var i = 0; i < points.Length; i++)
        {
            var ppath = path + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var p = PairOf(points[i], ppath);
            Expect(InBounds(p), ppath, "out of the editor's bounds");
            piece.Points.Add(p);
        }
        // Needs the complete list, so it follows the loop. For example (0,0), (1,1), (1,0), (0,1)
        // is refused, because its first and third edges cross.
        Expect(EditorGeometry.IsSimple(piece.Points), path, "the outline crosses itself or has no area");
    }

    /// <summary>
    /// Works from the palette entry: it first lists the components this kind of piece may override,
    /// then matches each field to a switch list, link, outline, nodes or setting. A field that
    /// matches none is refused.
    /// </summary>
    private static void ReadOverrides(JsonElement o, EditorPiece piece, string path)
    {
        var entry = piece.Entry;
        Expect(o.ValueKind == JsonValueKind.Object, path, "not an object");
        OnlyKeys(o, ["components"], path);
        Expect(entry.IsSwitch || entry.Link is not null || entry.HasOutline || entry.HasNodes || entry.Settings.Count > 0, path, "this piece takes no overrides");
        Expect(o.TryGetProperty("components", out var comps), path + ".components", "missing");
        Expect(comps.ValueKind == JsonValueKind.Object, path + ".components", "not an object");
        // Parts the entry lacks contribute null, which OfType drops, and Distinct merges a
        // component named by both a switch and its settings.
        var allowed = entry.Settings.Select(x => x.Component)
            .Append(entry.IsSwitch ? entry.Component : null)
            .Append(entry.Link?.Component)
            .Append(entry.HasOutline ? LevelDocumentWriter.LevelWallComponent : null)
            .Append(entry.HasNodes ? LevelDocumentWriter.RopeComponent : null)
            .OfType<string>().Distinct().ToArray();
        OnlyKeys(comps, allowed, path + ".components");
        foreach (var comp in comps.EnumerateObject())
        {
            var cpath = path + ".components." + comp.Name;
            Expect(comp.Value.ValueKind == JsonValueKind.Object, cpath, "not an object");
            foreach (var field in comp.Value.EnumerateObject())
            {
                var fpath = cpath + "." + field.Name;
                // The IsSwitch test comes before SwitchLists is used, which is what the
                // null-forgiving mark relies on.
                if (comp.Name == entry.Component && entry.IsSwitch && entry.SwitchLists!.Contains(field.Name))
                    ReadList(field.Value, field.Name, piece, fpath);
                else if (entry.Link is { } link && comp.Name == link.Component && field.Name == link.Field)
                {
                    Expect(field.Value.ValueKind == JsonValueKind.String, fpath, "not a string");
                    var target = field.Value.GetString()!;
                    // The link is kept without its prefix, so "../Rail1" becomes "Rail1", the form
                    // Find compares with piece names.
                    Expect(target.StartsWith("../", StringComparison.Ordinal) && IsValidName(target[3..]), fpath, "not a sibling piece's name");
                    piece.Link = target[3..];
                }
                else if (entry.HasOutline && comp.Name == LevelDocumentWriter.LevelWallComponent && field.Name == "points")
                {
                    ReadOutline(field.Value, piece, fpath);
                }
                else if (entry.HasNodes && comp.Name == LevelDocumentWriter.RopeComponent && field.Name == "nodes")
                {
                    ReadNodes(field.Value, piece, fpath);
                }
                else if (entry.Setting(comp.Name + "." + field.Name) is { Options: { } options } choice)
                {
                    // A choice is stored as its position in options: the second text gives 1, and
                    // the writer turns it back into that text. A value that isn't a string gives
                    // -1 and is refused.
                    var index = field.Value.ValueKind == JsonValueKind.String ? System.Array.IndexOf(options, field.Value.GetString()) : -1;
                    Expect(index >= 0, fpath, "not one of " + string.Join(", ", options));
                    piece.Settings[choice.Key] = index;
                }
                else if (entry.Setting(comp.Name + "." + field.Name) is { IsFlag: true } flag)
                {
                    Expect(field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False, fpath, "not true or false");
                    // Flags share the float-valued Settings with numbers, as 1 or 0. Options and
                    // flags are tested before the general case below, which would match them too.
                    piece.Settings[flag.Key] = field.Value.ValueKind == JsonValueKind.True ? 1f : 0f;
                }
                else if (entry.Setting(comp.Name + "." + field.Name) is { } setting)
                {
                    Expect(field.Value.ValueKind == JsonValueKind.Number && field.Value.TryGetDouble(out var v) && setting.Accepts(v), fpath,
                        "not a number from " + setting.Min.ToString(CultureInfo.InvariantCulture) + " to " + setting.Max.ToString(CultureInfo.InvariantCulture)
                        + (setting.Whole ? ", whole" : ""));
                    // Accepts has judged the double; only then is it narrowed to the float that is
                    // stored.
                    piece.Settings[setting.Key] = (float)field.Value.GetDouble();
                }
                else
                    Expect(false, cpath, "unknown key '" + Shorten(field.Name) + "'");
            }
        }
    }

    /// <summary>
    /// Adds one list's wires to the piece, tagged with the list's name. An empty list is accepted
    /// and adds nothing.
    /// </summary>
    private static void ReadList(JsonElement value, string list, EditorPiece piece, string lpath)
    {
        var items = ArrayOf(value, lpath, 0, LevelEditorModel.MaxWiresPerSwitch);
        for (var i = 0; i < items.Length; i++)
        {
            var wpath = lpath + "[" + i.ToString(CultureInfo.InvariantCulture) + "]";
            var w = items[i];
            Expect(w.ValueKind == JsonValueKind.Object, wpath, "not an object");
            OnlyKeys(w, WireKeys, wpath);
            var target = Str(w, "target", wpath);
            Expect(target.StartsWith("../", StringComparison.Ordinal) && IsValidName(target[3..]), wpath + ".target", "not a sibling piece's name");
            string? arg = null;
            if (w.TryGetProperty("arg", out var a))
            {
                // A number keeps its text as written, so 1.50 stays "1.50", and IsValidArgument
                // then limits its length and size. A quoted "true" is a string, gives null and is
                // refused.
                arg = a.ValueKind switch
                {
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    JsonValueKind.Number => a.GetRawText(),
                    _ => null,
                };
                Expect(arg is not null && IsValidArgument(arg), wpath + ".arg", "not a plain number or true/false");
            }
            // Only the form of the wire is settled here; whether the target, component and
            // operation exist is checked at the end of ReadLevel.
            piece.Wires.Add(new EditorWire(list, target[3..], Str(w, "component", wpath), Str(w, "op", wpath), arg));
        }
        // The limit covers all lists of the switch together. Two full lists would each pass the
        // length check above, yet the second fails here.
        Expect(piece.Wires.Count <= LevelEditorModel.MaxWiresPerSwitch, lpath, "too many wires");
    }

    // ---- small checked readers -----------------------------------------------------------------

    private static void Expect(bool ok, string where, string why)
    {
        // The message arguments are built before the call even when ok is true, so they must be
        // able to run in both cases.
        if (!ok)
            throw new BadDocument(where, why);
    }

    /// <summary>
    /// The caller must have checked that e is an object, since EnumerateObject throws otherwise.
    /// Comparison is case-sensitive.
    /// </summary>
    private static void OnlyKeys(JsonElement e, string[] allowed, string path)
    {
        foreach (var p in e.EnumerateObject())
            Expect(allowed.Contains(p.Name), path, "unknown key '" + Shorten(p.Name) + "'");
    }

    /// <summary>
    /// Keeps a long unknown key from filling the error message: 41 characters become the first 40
    /// and an ellipsis.
    /// </summary>
    private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";

    private static string Name(JsonElement e, string path)
    {
        var name = Str(e, "name", path);
        Expect(IsValidName(name), path + ".name", "a name is 1 to " + MaxNameLength + " letters, digits or _");
        return name;
    }

    /// <summary>
    /// Reads a required string of up to 200 characters; an empty one passes, and callers apply
    /// their own rules. The element must already be known to be an object.
    /// </summary>
    private static string Str(JsonElement e, string key, string path)
    {
        Expect(e.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String, path + "." + key, "missing or not a string");
        var s = v.GetString()!;
        Expect(s.Length <= 200, path + "." + key, "too long");
        return s;
    }

    /// <summary>
    /// Within this class the name hides System.Array, which is why ReadOverrides writes
    /// System.Array.IndexOf in full.
    /// </summary>
    private static JsonElement[] Array(JsonElement e, string key, string path, int min, int max)
    {
        Expect(e.TryGetProperty(key, out var v), path + "." + key, "missing");
        return ArrayOf(v, path + "." + key, min, max);
    }

    private static JsonElement[] ArrayOf(JsonElement v, string path, int min, int max)
    {
        Expect(v.ValueKind == JsonValueKind.Array, path, "not a list");
        var n = v.GetArrayLength();
        // Both limits are included. The count is tested before the entries are copied, so an
        // oversized list is refused without building an array for it.
        Expect(n >= min && n <= max, path, "has " + n + " entries, not " + min + " to " + max);
        return v.EnumerateArray().ToArray();
    }

    /// <summary>
    /// Accepts -1e6 to 1e6, judged as a double before narrowing, so a huge literal such as 1e999 is
    /// refused. Callers apply tighter limits afterwards.
    /// </summary>
    private static float Finite(JsonElement v, string path)
    {
        Expect(v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out var d) && double.IsFinite(d) && System.Math.Abs(d) <= 1e6, path, "not a finite number in range");
        return (float)v.GetDouble();
    }

    private static Vector2 Pair(JsonElement e, string key, string path, bool required, Vector2 fallback)
    {
        if (!e.TryGetProperty(key, out var v))
        {
            Expect(!required, path + "." + key, "missing");
            return fallback;
        }
        return PairOf(v, path + "." + key);
    }

    private static Vector2 PairOf(JsonElement v, string path)
    {
        var items = ArrayOf(v, path, 2, 2);
        return new Vector2(Finite(items[0], path + "[0]"), Finite(items[1], path + "[1]"));
    }

    /// <summary>
    /// A square around the origin, edges included; each axis is tested separately, not the
    /// distance.
    /// </summary>
    private static bool InBounds(Vector2 p) =>
        MathF.Abs(p.X) <= LevelEditorModel.MaxCoordinate && MathF.Abs(p.Y) <= LevelEditorModel.MaxCoordinate;
}
