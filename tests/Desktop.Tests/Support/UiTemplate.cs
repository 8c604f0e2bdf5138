using System.Numerics;
using System.Text.Json;

namespace Desktop.Tests.Support;

/// <summary>
/// A UI template from content/UI read as plain JSON, so the window tests know where a button is
/// from the layout data rather than from the game's own layout code. Rects resolve the usual way
/// (anchors, pivot, anchored position, size delta; y up) inside a canvas of the 1080 × 1920
/// reference size, and a horizontal layout group places its children in a row. The result is in
/// reference pixels with y down, the way a screenshot is addressed.
/// </summary>
internal sealed class UiTemplate
{
    public const float ReferenceWidth = 1080;
    public const float ReferenceHeight = 1920;

    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private readonly JsonElement _root;

    private UiTemplate(JsonElement root)
    {
        _root = root;
    }

    public static UiTemplate Load(string contentFolder, string name)
    {
        string path = Path.Combine(contentFolder, name + ".template.json");
        using JsonDocument document = JsonDocument.Parse(File.ReadAllText(path), Options);
        return new UiTemplate(document.RootElement.Clone());
    }

    /// <summary>The rect of the node at a slash-separated path of child names, in reference pixels, y down.</summary>
    public ScreenRect Rect(string path) => Rect(path, new ScreenRect(0, 0, ReferenceWidth, ReferenceHeight));

    /// <summary>As <see cref="Rect(string)"/>, with the template's root laid out at <paramref name="root"/> (a tile in a grid).</summary>
    public ScreenRect Rect(string path, ScreenRect root)
    {
        // rects resolve y up, as the layout data is written
        Vector2 min = new(root.X, ReferenceHeight - root.Y - root.Height), size = new(root.Width, root.Height);
        JsonElement node = _root;
        foreach (string name in path.Split('/'))
        {
            JsonElement parent = node;
            node = Child(parent, name);
            (min, size) = Place(parent, node, min, size);
        }

        return new ScreenRect(min.X, ReferenceHeight - min.Y - size.Y, size.X, size.Y);
    }

    /// <summary>A component's settings on the node at <paramref name="path"/> ("" for the root).</summary>
    public JsonElement Component(string path, string type)
    {
        JsonElement node = _root;
        foreach (string name in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = Child(node, name);
        }

        if (node.TryGetProperty("components", out JsonElement components))
        {
            foreach (JsonElement component in components.EnumerateArray())
            {
                if (component.GetProperty("$type").GetString() == type)
                {
                    return component;
                }
            }
        }

        throw new KeyNotFoundException($"no {type} on '{path}'");
    }

    private static JsonElement Child(JsonElement parent, string name)
    {
        if (parent.TryGetProperty("children", out JsonElement children))
        {
            foreach (JsonElement child in children.EnumerateArray())
            {
                if (child.TryGetProperty("name", out JsonElement n) && n.GetString() == name)
                {
                    return child;
                }
            }
        }

        throw new KeyNotFoundException($"no child '{name}' in the template");
    }

    private (Vector2 Min, Vector2 Size) Place(JsonElement parent, JsonElement node, Vector2 parentMin, Vector2 parentSize)
    {
        JsonElement rect = node.TryGetProperty("rect", out JsonElement r) ? r : default;
        Vector2 anchorMin = Read(rect, "anchorMin", new(0.5f, 0.5f));
        Vector2 anchorMax = Read(rect, "anchorMax", new(0.5f, 0.5f));
        Vector2 pivot = Read(rect, "pivot", new(0.5f, 0.5f));
        Vector2 position = Read(rect, "anchoredPosition", Vector2.Zero);
        Vector2 sizeDelta = Read(rect, "sizeDelta", new(100, 100));

        Vector2 size = ((anchorMax - anchorMin) * parentSize) + sizeDelta;
        Vector2 anchor = parentMin + (parentSize * (anchorMin + ((anchorMax - anchorMin) * pivot)));
        Vector2 min = anchor + position - (pivot * size);

        if (TryRow(parent, out float spacing))
        {
            // a row centred in its parent, each child at its own size
            var widths = new List<float>();
            int index = 0, at = -1;
            foreach (JsonElement sibling in parent.GetProperty("children").EnumerateArray())
            {
                if (sibling.GetProperty("name").GetString() == node.GetProperty("name").GetString())
                {
                    at = index;
                }

                JsonElement siblingRect = sibling.TryGetProperty("rect", out JsonElement sr) ? sr : default;
                widths.Add(Read(siblingRect, "sizeDelta", new(100, 100)).X);
                index++;
            }

            float total = widths.Sum() + (spacing * (widths.Count - 1));
            float left = parentMin.X + ((parentSize.X - total) / 2) + widths.Take(at).Sum() + (spacing * at);
            min = new Vector2(left, parentMin.Y + ((parentSize.Y - size.Y) / 2));
        }

        return (min, size);
    }

    private static bool TryRow(JsonElement parent, out float spacing)
    {
        spacing = 0;
        if (!parent.TryGetProperty("components", out JsonElement components))
        {
            return false;
        }

        foreach (JsonElement component in components.EnumerateArray())
        {
            if (component.GetProperty("$type").GetString() == "HorizontalLayoutGroup")
            {
                spacing = component.TryGetProperty("Spacing", out JsonElement s) ? s.GetSingle() : 0;
                return true;
            }
        }

        return false;
    }

    private static Vector2 Read(JsonElement rect, string name, Vector2 fallback)
    {
        if (rect.ValueKind != JsonValueKind.Object || !rect.TryGetProperty(name, out JsonElement value))
        {
            return fallback;
        }

        return new Vector2(value[0].GetSingle(), value[1].GetSingle());
    }
}
