/*
 * Builds the editor's UI objects in code. Panel, Label and Button each start from Rect, which
 * creates and places the object, then add and set up their components; Button calls Rect and Label
 * again for its icon and text. Line is separate and makes a world-space object instead. Sprites
 * are loaded through the current engine, so one must be running before a panel or button is built.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Localization;

namespace Game.Editor;

/// <summary>The editor's widgets, in the game's own look: its panels, its sliced buttons and its outlined bold text.</summary>
public static class EditorUiKit
{
    public const string Font = "Quicksand-Bold";
    public static readonly Color Outline = new(0x2B / 255f, 0x1D / 255f, 0x2E / 255f, 1f);

    /// <summary>The current language's text for <paramref name="key"/>, or <paramref name="fallback"/> where it has none.</summary>
    public static string Localized(string key, string fallback)
    {
        // A missing controller gives null, and a lookup may hand back the key itself; the next
        // line treats both, and an empty text, as untranslated.
        var s = LanguageController.instance?.GetString(key);
        return string.IsNullOrEmpty(s) || s == key ? fallback : s;
    }

    public static Sprite? Sprite(string name) => EngineContext.RequireCurrent().Resources.Load<Sprite>(name);

    /// <summary>
    /// With equal anchors, size is the element's real size; with anchors apart, it is added to the
    /// span between them, so zero fills that span and a negative value leaves a margin.
    /// </summary>
    public static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var go = GameObject.CreateUi(name);
        // False keeps the local values instead of preserving the world placement, so the parent's
        // scale applies to the new element.
        go.Transform.SetParent(parent, false);
        var rect = go.RectTransform!;
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return rect;
    }

    public static Image Panel(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size, string sprite = "Sprites/UI:panel_dark")
    {
        var rect = Rect(parent, name, anchorMin, anchorMax, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = Sprite(sprite);
        image.Type = ImageType.Sliced;
        return image;
    }

    public static Text Label(Transform parent, string text, float fontSize, Vector2 anchorMin, Vector2 anchorMax, Vector2 position, Vector2 size,
        TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rect = Rect(parent, "Label", anchorMin, anchorMax, position, size);
        var label = rect.GameObject.AddComponent<Text>();
        label.Content = text;
        label.FontName = Font;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        label.Wrap = false;
        // Lets a press on the text reach the button beneath it.
        label.RaycastTarget = false;
        label.Color = Color.White;
        label.Effect = TextEffect.Outline;
        label.EffectColor = Outline;
        label.EffectDistance = new Vector2(3f, -3f);
        return label;
    }

    /// <summary>A sliced game button of <paramref name="colour"/> ("blue", "green", "red") with a label or an icon.</summary>
    public static Button Button(Transform parent, string name, string colour, Vector2 anchor, Vector2 position, Vector2 size, Action onClick,
        string? text = null, string? icon = null, float fontSize = 40f)
    {
        var rect = Rect(parent, name, anchor, anchor, position, size);
        var image = rect.GameObject.AddComponent<Image>();
        // The colour becomes part of the sprite name: "blue" loads button_blue here and
        // button_blue_pressed below, so each colour needs both sprites. The disabled look is
        // shared.
        image.Sprite = Sprite("Sprites/UI:button_" + colour);
        image.Type = ImageType.Sliced;
        var button = rect.GameObject.AddComponent<Button>();
        button.Transition = SelectionTransition.SpriteSwap;
        button.PressedSprite = Sprite("Sprites/UI:button_" + colour + "_pressed");
        button.DisabledSprite = Sprite("Sprites/UI:button_disabled");
        button.OnClick.AddListener(onClick);
        if (icon is not null)
        {
            // The icon is a square of 62% of the shorter side: a 200 by 100 button gets 62 by 62.
            var iconRect = Rect(rect, "Icon", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, 3f),
                new Vector2(MathF.Min(size.X, size.Y) * 0.62f, MathF.Min(size.X, size.Y) * 0.62f));
            var iconImage = iconRect.GameObject.AddComponent<Image>();
            iconImage.Sprite = Sprite(icon);
            iconImage.PreserveAspect = true;
            iconImage.RaycastTarget = false;
        }
        // The label stretches over the button, 16 units narrower and 4 units up. Icon and text may
        // both be given, and then they overlap.
        if (text is not null)
            Label(rect, text, fontSize, Vector2.Zero, Vector2.One, new Vector2(0f, 4f), new Vector2(-16f, 0f));
        return button;
    }

    /// <summary>A world-space line for the editor's overlays (selection, handles, wires, the grid).</summary>
    public static LineRenderer Line(Transform parent, string name, Color colour, float width, int order, bool loop = false)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var line = go.AddComponent<LineRenderer>();
        // Points are read as world positions, so the parent's placement does not shift the line.
        line.UseWorldSpace = true;
        line.Loop = loop;
        line.StartWidth = width;
        line.EndWidth = width;
        line.StartColor = colour;
        line.EndColor = colour;
        line.SortingLayer = "Effects";
        line.SortingOrder = order;
        return line;
    }
}
