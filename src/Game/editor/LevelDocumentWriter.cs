/*
 * Builds the JSON text of a level in memory, in the order LevelDocumentReader demands: name, size
 * component, camera, then the pieces. Write opens and closes the document and calls WritePiece for
 * each piece, which writes a wall's components itself and otherwise asks OverriddenComponents
 * which override objects to open. All helpers write into the same Utf8JsonWriter, so each must be
 * called with the right object or array open and must close what it opens. Values are written
 * without being checked.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Game.Editor;

/// <summary>
/// Writes an <see cref="EditorLevel"/> as the level template document the game loads (the shape of
/// content/Levels/Level&lt;N&gt;.template.json): the level's data component with its size, the
/// level camera, then each piece, a wall as an object with a <c>LevelWall</c>, any other piece as
/// its nested template with its overrides: a switch's lists, a rider's rail and the settings changed from the template's.
/// </summary>
public static class LevelDocumentWriter
{
    /// <summary>
    /// The reader compares the first child's template with this same constant, so both sides change
    /// together.
    /// </summary>
    public const string CameraTemplate = "Cameras/MainCamera";
    /// <summary>
    /// The reader uses this constant for outline overrides, but its ReadWall compares a wall's
    /// "$type" with the literal text; a change here has to be made there too.
    /// </summary>
    public const string LevelWallComponent = "LevelWall";
    public const string RopeComponent = "Rope";

    public static string Write(EditorLevel level)
    {
        using var stream = new MemoryStream();
        // The writer has its own block because disposing it flushes its buffer; ToArray below must
        // come after that, or the end of the document would be missing.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", level.Name);
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("$type", "LevelTemplateData");
            // Gives the member name, such as "Small", which the reader parses back with its case
            // respected.
            w.WriteString("levelSize", level.Size.ToString());
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteStartArray("children");
            // The camera goes before the pieces because the reader accepts it only at index 0.
            w.WriteStartObject();
            w.WriteString("template", CameraTemplate);
            w.WriteString("name", "MainCamera");
            // With no background the whole overrides object is left out. The nesting follows the
            // keys ReadBackground steps through, ending at "sprite".
            if (level.Background is { } background)
            {
                w.WriteStartObject("overrides");
                w.WriteStartObject("descendants");
                w.WriteStartObject("Background");
                w.WriteStartObject("components");
                w.WriteStartObject("SpriteRenderer");
                w.WriteString("sprite", background);
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
                w.WriteEndObject();
            }
            w.WriteEndObject();
            foreach (var piece in level.Pieces)
                WritePiece(w, piece);
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes one child object. Fields at their neutral value are left out, and the reader's
    /// fallbacks supply them again.
    /// </summary>
    private static void WritePiece(Utf8JsonWriter w, EditorPiece piece)
    {
        var entry = piece.Entry;
        w.WriteStartObject();
        // A wall is recognised on reading by having no template, so none may be written for it.
        if (!entry.IsWall)
            w.WriteString("template", entry.Template);
        w.WriteString("name", piece.Name);
        WritePair(w, "position", piece.Position.X, piece.Position.Y);
        if (piece.Rotation != 0f)
        {
            w.WritePropertyName("rotation");
            Number(w, piece.Rotation);
        }
        // Left out only when both axes are 1; a scale of (1, 2) is written in full.
        if (piece.Scale != System.Numerics.Vector2.One)
            WritePair(w, "scale", piece.Scale.X, piece.Scale.Y);
        if (entry.IsWall)
        {
            w.WriteStartArray("components");
            w.WriteStartObject();
            w.WriteString("$type", LevelWallComponent);
            w.WriteString("material", piece.Material);
            WritePoints(w, piece);
            if (piece.Friction is { } friction)
            {
                w.WritePropertyName("friction");
                Number(w, friction);
            }
            w.WriteEndObject();
            // Must follow the LevelWall object, which the reader expects at index 0 of the
            // components.
            if (piece.LaserBreaks)
            {
                w.WriteStartObject();
                w.WriteString("$type", "LaserEffector");
                w.WriteStartArray("OnLaserEnterAction");
                w.WriteStartObject();
                w.WriteString("component", "LaserEffector");
                w.WriteString("op", "DestroyObject");
                w.WriteEndObject();
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        else if (OverriddenComponents(piece) is { Count: > 0 } components)
        {
            w.WriteStartObject("overrides");
            w.WriteStartObject("components");
            // The blocks below are separate tests, not alternatives, because one component can
            // carry several things: a switch's own component may hold its lists and a setting.
            // They share one object, since a second with the same name would repeat a key.
            foreach (var component in components)
            {
                w.WriteStartObject(component);
                if (component == entry.Component && entry.IsSwitch)
                    WriteLists(w, piece);
                // The prefix marks a sibling piece; the reader requires it and strips it again.
                if (entry.Link is { } link && component == link.Component && piece.Link is { } target)
                    w.WriteString(link.Field, "../" + target);
                if (entry.HasOutline && component == LevelWallComponent)
                    WritePoints(w, piece);
                // The count is tested again because a setting alone can bring the Rope component
                // into the list. Each node gets a third coordinate of 0.
                if (entry.HasNodes && component == RopeComponent && piece.Points.Count > 0)
                {
                    w.WriteStartArray("nodes");
                    foreach (var p in piece.Points)
                    {
                        w.WriteStartArray();
                        Number(w, p.X);
                        Number(w, p.Y);
                        w.WriteNumberValue(0);
                        w.WriteEndArray();
                    }
                    w.WriteEndArray();
                }
                foreach (var setting in entry.Settings)
                {
                    // Only settings held by the piece are written, so those absent from its
                    // Settings stay with the template.
                    if (setting.Component != component || !piece.Settings.TryGetValue(setting.Key, out var value))
                        continue;
                    w.WritePropertyName(setting.Field);
                    // Settings holds floats whatever the kind, so the kind picks the JSON form: a
                    // flag of 1 becomes true, a choice of 2 becomes the third option's text, and a
                    // whole 3 is written as an integer.
                    if (setting.IsFlag)
                        w.WriteBooleanValue(value != 0f);
                    else if (setting.Options is { } options)
                        w.WriteStringValue(options[(int)value]);
                    else if (setting.Whole)
                        w.WriteNumberValue((int)value);
                    else
                        Number(w, value);
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }

    /// <summary>The components a piece overrides, in a fixed order: the switch's or rider's own first, then those of its settings.</summary>
    private static List<string> OverriddenComponents(EditorPiece piece)
    {
        // Collects each component that has something to write; an empty result makes WritePiece
        // leave out "overrides". The Contains tests keep a component shared by, say, a link and a
        // setting from being listed twice.
        var entry = piece.Entry;
        var list = new List<string>();
        if (entry.IsSwitch && piece.Wires.Count > 0)
            list.Add(entry.Component!);
        if (entry.Link is { } link && piece.Link is not null && !list.Contains(link.Component))
            list.Add(link.Component);
        if (entry.HasOutline && piece.Points.Count > 0)
            list.Add(LevelWallComponent);
        if (entry.HasNodes && piece.Points.Count > 0 && !list.Contains(RopeComponent))
            list.Add(RopeComponent);
        foreach (var setting in entry.Settings)
        {
            if (piece.Settings.ContainsKey(setting.Key) && !list.Contains(setting.Component))
                list.Add(setting.Component);
        }
        return list;
    }

    /// <summary>
    /// Serves both a wall's own component and an outline override; the component object must
    /// already be open.
    /// </summary>
    private static void WritePoints(Utf8JsonWriter w, EditorPiece piece)
    {
        w.WriteStartArray("points");
        foreach (var p in piece.Points)
        {
            w.WriteStartArray();
            Number(w, p.X);
            Number(w, p.Y);
            w.WriteEndArray();
        }
        w.WriteEndArray();
    }

    /// <summary>
    /// Groups the wires by list in the entry's order, keeping their order within each list. A list
    /// without wires is left out, which the reader takes as empty.
    /// </summary>
    private static void WriteLists(Utf8JsonWriter w, EditorPiece piece)
    {
        var entry = piece.Entry;
        foreach (var list in entry.SwitchLists!)
        {
            var wires = piece.Wires.Where(x => x.List == list).ToList();
            if (wires.Count == 0)
                continue;
            w.WriteStartArray(list);
            foreach (var wire in wires)
            {
                w.WriteStartObject();
                w.WriteString("target", "../" + wire.Target);
                w.WriteString("component", wire.Component);
                w.WriteString("op", wire.Operation);
                if (wire.Argument is { } arg)
                {
                    w.WritePropertyName("arg");
                    // Restores the JSON kind that the reader turned into text: "true" becomes a
                    // boolean and "1.50" the number 1.5. The invariant culture keeps the dot as
                    // decimal separator on every machine.
                    if (arg is "true" or "false")
                        w.WriteBooleanValue(arg == "true");
                    else
                        w.WriteNumberValue(float.Parse(arg, CultureInfo.InvariantCulture));
                }
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
    }

    private static void WritePair(Utf8JsonWriter w, string name, float x, float y)
    {
        w.WriteStartArray(name);
        Number(w, x);
        Number(w, y);
        w.WriteEndArray();
    }

    // the writer's float form is the shortest that reads back to the same float
    private static void Number(Utf8JsonWriter w, float v) => w.WriteNumberValue(v);
}
