/*
 * Builds a SpriteAtlas from a picture and, if one lies beside it, a JSON sidecar that cuts the
 * picture into frames. Read loads the texture first, then folds the sidecar's top-level keys into
 * one set of defaults, and turns the frames into sprites only after that, so where "frames" stands
 * among the keys does not matter. The nested Reader holds the display name used in errors, while
 * each call hands down the JSON path of the value it reads. Bad content surfaces as a
 * ContentLoadException carrying both.
 */
using System.Numerics;
using System.Text.Json;
using Engine.Rendering;

namespace Engine.Content;

/// <summary>
/// Reads a PNG and its optional sidecar "name.atlas.json":
/// <code>
/// {
///   "pixelsPerUnit": 100,              // default for every frame
///   "pivot": [0.5, 0.5],               // default for every frame
///   "border": [0, 0, 0, 0],            // left, bottom, right, top in pixels
///   "frames": {                        // absent: one sprite, the whole picture, named like the file
///     "hat":  { "rect": [0, 0, 64, 64], "pivot": [0.5, 0.1] },
///     "panel": { "rect": {"x": 64, "y": 0, "w": 32, "h": 32}, "border": [8, 8, 8, 8], "pixelsPerUnit": 200 }
///   }
/// }
/// </code>
/// Rectangles are in pixels from the picture's top-left corner.
/// </summary>
internal static class SpriteAtlasReader
{
    public const string SidecarExtension = ".atlas.json";

    public static SpriteAtlas Read(ResourceFile file)
    {
        TextureRef texture;
        // Only these two exception types mean bad picture data here; others, such as a missing
        // file or denied access, pass through unchanged.
        try
        {
            texture = TextureRef.FromPngFile(file.Name, file.FilePath);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            throw new ContentLoadException(file.DisplayName, "$", "not a PNG image", ex);
        }

        // Cuts as many characters as Extension has, so with ".png" the path "ui/hat.png" becomes
        // "ui/hat.atlas.json". Extension must therefore match the end of the path, dot included.
        var sidecar = file.FilePath[..^file.Extension.Length] + SidecarExtension;
        if (!File.Exists(sidecar))
            return new SpriteAtlas(file.Name, texture, [Sprite.FromTexture(texture)]);

        var display = file.ResourcePath + SidecarExtension;
        // The JsonElements used below, "frames" among them, read from this document, so it has to
        // stay undisposed until the last frame is built.
        using var doc = JsonText.Parse(TextAsset.Decode(File.ReadAllBytes(sidecar)), display);
        var root = doc.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
            throw new ContentLoadException(display, "$", "an atlas sidecar is a JSON object");
        var reader = new Reader(display);
        var defaults = new FrameValues(new Vector2(0.5f, 0.5f), Vector4.Zero, Sprite.DefaultPixelsPerUnit);
        // Set aside rather than read on sight: a "pivot" written after "frames" still has to reach
        // every frame.
        JsonElement? frames = null;
        foreach (var p in JsonText.Properties(root, "$", display))
        {
            var jp = JsonText.Key("$", p.Name);
            switch (p.Name)
            {
                case "frames":
                    frames = p.Value;
                    break;
                default:
                    // Apply answers null for a key it does not know, and each caller turns that
                    // into an error listing the keys allowed at its level.
                    defaults = reader.Apply(defaults, p, jp)
                        ?? throw new ContentLoadException(display, jp, $"unknown key '{p.Name}' (allowed: pixelsPerUnit, pivot, border, frames)");
                    break;
            }
        }

        // Without frames the defaults are not lost: they shape the single sprite that covers the
        // picture.
        if (frames is null)
            return new SpriteAtlas(file.Name, texture, [Sprite.FromTexture(texture, defaults.Pivot, defaults.Border, defaults.PixelsPerUnit)]);

        var sprites = new List<Sprite>();
        var framesJp = "$.frames";
        // In the object form the key is the frame's name, and a "name" inside the frame is
        // rejected as unknown. In the array form the frame must bring its own name.
        if (frames.Value.ValueKind == JsonValueKind.Object)
        {
            foreach (var f in JsonText.Properties(frames.Value, framesJp, display))
                sprites.Add(reader.Frame(f.Name, f.Value, JsonText.Key(framesJp, f.Name), texture, defaults, named: false));
        }
        else if (frames.Value.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var f in frames.Value.EnumerateArray())
            {
                sprites.Add(reader.Frame(null, f, JsonText.Index(framesJp, i), texture, defaults, named: true));
                i++;
            }
        }
        else
        {
            throw new ContentLoadException(display, framesJp, "frames are an object (name → frame) or an array of frames with names");
        }
        // An ArgumentException from the SpriteAtlas constructor concerns the frames as a set, so
        // it is reported at "$.frames" instead of at one frame.
        try
        {
            return new SpriteAtlas(file.Name, texture, sprites);
        }
        catch (ArgumentException ex)
        {
            throw new ContentLoadException(display, framesJp, ex.Message, ex);
        }
    }

    /// <summary>
    /// A value type changed only through "with" copies, so what one frame overrides cannot leak
    /// into the defaults of the next.
    /// </summary>
    private readonly record struct FrameValues(Vector2 Pivot, Vector4 Border, float PixelsPerUnit);

    private sealed class Reader(string display)
    {
        public FrameValues? Apply(FrameValues values, JsonProperty p, string jp) => p.Name switch
        {
            "pixelsPerUnit" => values with { PixelsPerUnit = Positive(Numbers(p.Value, jp, 1)[0], jp) },
            "pivot" => values with { Pivot = Vec2(Numbers(p.Value, jp, 2)) },
            "border" => values with { Border = Vec4(Numbers(p.Value, jp, 4)) },
            _ => null,
        };

        public Sprite Frame(string? name, JsonElement el, string jp, TextureRef texture, FrameValues defaults, bool named)
        {
            if (el.ValueKind != JsonValueKind.Object)
                throw new ContentLoadException(display, jp, "a frame is an object with a rect");
            // Starts from the defaults and replaces only what the frame states: with a default of
            // 100 pixels per unit, a frame that gives just a rect keeps 100.
            var values = defaults;
            float[]? rect = null;
            foreach (var p in JsonText.Properties(el, jp, display))
            {
                var pjp = JsonText.Key(jp, p.Name);
                if (p.Name == "rect")
                    rect = Rect(p.Value, pjp);
                else if (p.Name == "name" && named && p.Value.ValueKind == JsonValueKind.String)
                    name = p.Value.GetString();
                else
                    values = Apply(values, p, pjp) ?? throw new ContentLoadException(display, pjp, $"unknown key '{p.Name}' (allowed: {(named ? "name, " : "")}rect, pivot, border, pixelsPerUnit)");
            }
            if (string.IsNullOrEmpty(name))
                throw new ContentLoadException(display, jp, "a frame needs a name");
            if (rect is null)
                throw new ContentLoadException(display, jp, "a frame needs a rect [x, y, width, height]");
            // The casts drop fractions before the check below, so a width of 63.9 counts as 63 and
            // a width of 0.5 becomes 0 and is refused.
            int x = (int)rect[0], y = (int)rect[1], w = (int)rect[2], h = (int)rect[3];
            // A rect may touch the far edges: x 64 with w 32 fits a picture 96 pixels wide, while
            // x 65 does not.
            if (w <= 0 || h <= 0 || x < 0 || y < 0 || x + w > texture.Width || y + h > texture.Height)
                throw new ContentLoadException(display, JsonText.Key(jp, "rect"), $"the rect [{x}, {y}, {w}, {h}] does not lie inside the {texture.Width}x{texture.Height} picture");
            return new Sprite(name, texture, x, y, w, h, values.Pivot, values.Border, values.PixelsPerUnit);
        }

        private float[] Rect(JsonElement v, string jp)
        {
            if (v.ValueKind == JsonValueKind.Object)
            {
                var r = new float[4];
                // One bit per slot: x and y give 0b0011, w adds 0b0100 and h adds 0b1000. Only
                // 0b1111 means all four were present. "w" and "width" share a slot, so if both
                // appear the later one wins.
                var seen = 0;
                foreach (var p in JsonText.Properties(v, jp, display))
                {
                    var i = p.Name switch { "x" => 0, "y" => 1, "w" or "width" => 2, "h" or "height" => 3, _ => -1 };
                    if (i < 0)
                        throw new ContentLoadException(display, JsonText.Key(jp, p.Name), "a rect has x, y, w, h");
                    r[i] = Numbers(p.Value, JsonText.Key(jp, p.Name), 1)[0];
                    seen |= 1 << i;
                }
                return seen == 0b1111 ? r : throw new ContentLoadException(display, jp, "a rect has x, y, w, h");
            }
            return Numbers(v, jp, 4);
        }

        private float[] Numbers(JsonElement v, string jp, int count)
        {
            // A single value may be written bare or as an array of one: 100 and [100] give the
            // same result.
            if (count == 1 && v.ValueKind == JsonValueKind.Number)
                return [Number(v, jp)];
            if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != count || v.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Number))
                throw new ContentLoadException(display, jp, count == 1 ? "expected a number" : $"expected an array of {count} numbers");
            return v.EnumerateArray().Select((e, i) => Number(e, JsonText.Index(jp, i))).ToArray();
        }

        /// <summary>
        /// The range is checked on the double, before narrowing to float, so a value beyond the
        /// limit is reported rather than rounded or turned into infinity.
        /// </summary>
        private float Number(JsonElement v, string jp) =>
            v.TryGetDouble(out var d) && double.IsFinite(d) && Math.Abs(d) <= ValueCompiler.MaxMagnitude
                ? (float)d
                : throw new ContentLoadException(display, jp, $"{v.GetRawText()} is not a finite number within ±{ValueCompiler.MaxMagnitude:0.#e0}");

        /// <summary>
        /// Tests the narrowed float, so zero fails, and so does a positive number too small for a
        /// float to hold.
        /// </summary>
        private float Positive(float value, string jp) =>
            value > 0 ? value : throw new ContentLoadException(display, jp, "pixels per unit must be positive");

        private static Vector2 Vec2(float[] f) => new(f[0], f[1]);

        /// <summary>
        /// Keeps the sidecar's order: X is left, Y bottom, Z right and W top.
        /// </summary>
        private static Vector4 Vec4(float[] f) => new(f[0], f[1], f[2], f[3]);
    }
}
