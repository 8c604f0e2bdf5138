/*
 * Paints four pictures side by side in one pixel buffer, encodes it as a PNG and cuts it into
 * named sprites. Atlas walks the buffer pixel by pixel and asks the painter of the cell it is in
 * for a colour. A painter gets u and v from 0 to 1 within its own cell, v growing downwards, and
 * returns red, green, blue and alpha from 0 to 1. The painters share no state, so one can change
 * without touching the others.
 */
using System.Numerics;
using Engine.MonoGame;
using Engine.Rendering;

namespace RicochetWizard;

/// <summary>
/// The showcase's pictures, painted in code until the game's own art is in content/: one atlas of
/// 64-pixel cells (an orb, a star, a crate and a 9-sliced panel).
/// </summary>
internal static class ShowcaseArt
{
    private const int Cell = 64;

    public static SpriteAtlas Atlas()
    {
        const int width = Cell * 4;
        var rgba = new byte[width * Cell * 4];
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < width; x++)
            {
                int cell = x / Cell;
                // Sampling at the pixel's centre keeps the shapes symmetric: x = 70 is in cell 1
                // at u = 6.5 / 64, about 0.10.
                float u = ((x % Cell) + 0.5f) / Cell;
                float v = (y + 0.5f) / Cell;
                (float r, float g, float b, float a) = cell switch
                {
                    0 => Orb(u, v),
                    1 => Star(u, v),
                    2 => Crate(u, v),
                    _ => Panel(u, v),
                };
                int i = ((y * width) + x) * 4;
                // The cast neither rounds nor clamps, so painters must stay within 0 to 1.
                rgba[i] = (byte)(r * 255f);
                rgba[i + 1] = (byte)(g * 255f);
                rgba[i + 2] = (byte)(b * 255f);
                rgba[i + 3] = (byte)(a * 255f);
            }
        }

        TextureRef texture = TextureRef.FromEncodedBytes("ShowcaseAtlas", PngWriter.Encode(rgba, width, Cell));
        // The pixel offsets must match the order of the painters' switch. The panel's 20-pixel
        // border holds its rounded corners, whose radius is 0.2 × 64 = 12.8 pixels, so slicing
        // does not stretch them.
        return new SpriteAtlas("ShowcaseAtlas", texture,
        [
            new Sprite("orb", texture, 0, 0, Cell, Cell),
            new Sprite("star", texture, Cell, 0, Cell, Cell),
            new Sprite("crate", texture, Cell * 2, 0, Cell, Cell),
            new Sprite("panel", texture, Cell * 3, 0, Cell, Cell, border: new Vector4(20, 20, 20, 20)),
        ]);
    }

    private static (float, float, float, float) Orb(float u, float v)
    {
        // Doubled, so that d is 1 where the circle touches the cell's edge; alpha then fades over
        // the last 1/16 of d, two pixels.
        float d = Vector2.Distance(new Vector2(u, v), new Vector2(0.5f, 0.5f)) * 2f;
        float a = Math.Clamp((1f - d) * 16f, 0f, 1f);
        float glow = Math.Clamp(1f - (Vector2.Distance(new Vector2(u, v), new Vector2(0.38f, 0.36f)) * 3f), 0f, 1f);
        return (0.55f + (0.45f * glow), 0.3f + (0.6f * glow), 0.95f, a);
    }

    private static (float, float, float, float) Star(float u, float v)
    {
        float x = u - 0.5f;
        float y = 0.5f - v;
        float angle = MathF.Atan2(y, x);
        float radius = MathF.Sqrt((x * x) + (y * y));
        // The cosine peaks straight up and every 72 degrees from there, giving five tips. The
        // outline runs from 0.10 in the notches to 0.46 at the tips, inside the cell's half width
        // of 0.5.
        float edge = 0.28f + (0.18f * MathF.Cos(5f * (angle - (MathF.PI / 2f))));
        float a = Math.Clamp((edge - radius) * 40f, 0f, 1f);
        return (1f, 0.85f, 0.2f, a);
    }

    private static (float, float, float, float) Crate(float u, float v)
    {
        bool rim = u < 0.12f || u > 0.88f || v < 0.12f || v > 0.88f;
        bool brace = MathF.Abs(u - v) < 0.07f || MathF.Abs(u + v - 1f) < 0.07f;
        return rim || brace ? (0.45f, 0.28f, 0.12f, 1f) : (0.72f, 0.5f, 0.26f, 1f);
    }

    private static (float, float, float, float) Panel(float u, float v)
    {
        // a rounded frame: light inside, a dark rim, transparent corners
        float dx = MathF.Max(0f, MathF.Abs(u - 0.5f) - 0.3f);
        // Both distances are zero within the middle 0.2 to 0.8, so only the corners are rounded:
        // at u = v = 0 the length is 0.28, past the radius of 0.2, and alpha is 0.
        float dy = MathF.Max(0f, MathF.Abs(v - 0.5f) - 0.3f);
        float corner = MathF.Sqrt((dx * dx) + (dy * dy));
        float a = Math.Clamp((0.2f - corner) * 64f, 0f, 1f);
        bool rim = corner > 0.12f || MathF.Abs(u - 0.5f) > 0.42f || MathF.Abs(v - 0.5f) > 0.42f;
        return rim ? (0.2f, 0.12f, 0.35f, a) : (0.93f, 0.9f, 1f, a);
    }
}
