using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A rectangle of a texture drawn as one picture. The rectangle is in texture pixels with the
/// origin at the top-left, as image editors show it. The pivot is a fraction of the rectangle
/// measured from its bottom-left corner: the point that sits on the object's position. The
/// border (left, bottom, right, top, in pixels) marks the edges kept unscaled when the sprite
/// is drawn 9-sliced.
/// </summary>
public sealed class Sprite
{
    public const float DefaultPixelsPerUnit = 100f;

    public Sprite(string name, TextureRef texture, int x, int y, int width, int height, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = DefaultPixelsPerUnit)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(texture);
        if (width <= 0 || height <= 0)
            throw new ArgumentException($"sprite '{name}' has an empty rectangle.");
        if (pixelsPerUnit <= 0)
            throw new ArgumentOutOfRangeException(nameof(pixelsPerUnit), pixelsPerUnit, "pixels per unit must be positive");
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        Border = border;
        PixelsPerUnit = pixelsPerUnit;
    }

    /// <summary>A sprite covering a whole texture.</summary>
    public static Sprite FromTexture(TextureRef texture, Vector2? pivot = null, Vector4 border = default, float pixelsPerUnit = DefaultPixelsPerUnit) =>
        new(texture.Name, texture, 0, 0, texture.Width, texture.Height, pivot, border, pixelsPerUnit);

    public string Name { get; }

    public TextureRef Texture { get; }

    /// <summary>The atlas this sprite was loaded from, if any.</summary>
    public SpriteAtlas? Atlas { get; internal set; }

    /// <summary>Left edge in texture pixels.</summary>
    public int X { get; }

    /// <summary>Top edge in texture pixels (counted down from the top of the texture).</summary>
    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fraction of the rectangle, from its bottom-left corner.</summary>
    public Vector2 Pivot { get; }

    /// <summary>9-slice border in pixels: X left, Y bottom, Z right, W top.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public float PixelsPerUnit { get; }

    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>The pivot in pixels from the bottom-left corner of the rectangle.</summary>
    public Vector2 PivotPixels => new(Pivot.X * Width, Pivot.Y * Height);

    public override string ToString() => $"{Name} (Sprite)";
}
