using System.Numerics;
using Engine.MonoGame;
using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;
using XRectangle = Microsoft.Xna.Framework.Rectangle;
using XVector2 = Microsoft.Xna.Framework.Vector2;

namespace Desktop.Tests.Probes;

/// <summary>
/// One frame that uses every drawing primitive, laid out in virtual-screen pixels. The probe
/// draws it and the window tests check pixels of the screenshot at the places named here.
/// </summary>
internal static class TestScene
{
    public const string English = "Ricochet Wizard";
    public const string Polish = "Zażółć gęślą jaźń";
    public const string PolishLettersOnly = "ąćęłńóśźż";

    public static readonly XColor Background = new(30, 30, 60);
    public static readonly XColor TextureLeft = new(255, 255, 255);
    public static readonly XColor TextureRight = new(255, 0, 255);
    public static readonly XColor PolygonColor = new(255, 160, 0);
    public static readonly XColor OutlineColor = new(255, 255, 0);
    public static readonly XColor LineColor = new(0, 255, 255);
    public static readonly XColor Green = new(0, 200, 0);

    /// <summary>A U opening downwards: the notch between its arms is outside the polygon.</summary>
    public static readonly Vector2[] UShape =
    [
        new(100, 700), new(980, 700), new(980, 1100), new(700, 1100),
        new(700, 850), new(380, 850), new(380, 1100), new(100, 1100),
    ];

    public static readonly Vector2[] Triangle = [new(100, 1200), new(400, 1200), new(250, 1400)];

    public static readonly Vector2[] TexturedSquare = [new(700, 1200), new(1000, 1200), new(1000, 1400), new(700, 1400)];

    /// <summary>The textured square repeats the texture every 256 virtual pixels.</summary>
    public const float TextureRepeat = 256f;

    public const float LineY = 1500f;
    public const float LineWidth = 40f;
    public const float TextSize = 64f;

    /// <summary>Top edges of the three text lines, all starting at x = 100.</summary>
    public static readonly float[] TextTops = [1560f, 1660f, 1760f];

    /// <summary>8 × 8, left half white, right half magenta, as PNG bytes.</summary>
    public static byte[] TexturePng()
    {
        var rgba = new byte[8 * 8 * 4];
        for (int y = 0; y < 8; y++)
        {
            for (int x = 0; x < 8; x++)
            {
                XColor c = x < 4 ? TextureLeft : TextureRight;
                int i = ((y * 8) + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                rgba[i + 3] = 255;
            }
        }

        return PngWriter.Encode(rgba, 8, 8);
    }

    public static void Draw(GeometryBatch batch, Texture2D texture, SpriteFontBase font)
    {
        var scale = new XVector2(16f, 16f); // 8 texels → 128 virtual pixels
        var centre = new XVector2(0.5f, 0.5f);

        batch.Begin(1080, 1920);
        batch.DrawSprite(texture, new XVector2(200, 200), null, XColor.White, 0f, centre, scale);
        batch.DrawSprite(texture, new XVector2(500, 200), null, XColor.White, 0f, centre, scale, flipX: true);
        batch.DrawSprite(texture, new XVector2(800, 200), null, XColor.White, MathF.PI / 2, centre, scale);

        // the white half only, tinted, hung from its top-left corner
        batch.DrawSprite(texture, new XVector2(200, 450), new XRectangle(0, 0, 4, 8), Green, 0f, XVector2.Zero, scale);

        // flipped about a top-left pivot: the sprite extends to the left of its position
        batch.DrawSprite(texture, new XVector2(600, 450), null, XColor.White, 0f, XVector2.Zero, scale, flipX: true);

        batch.FillPolygon(UShape, PolygonColor);
        batch.DrawPolyline(Triangle, closed: true, 12f, OutlineColor);
        batch.FillPolygon(TexturedSquare, XColor.White, texture, new XVector2(1f / TextureRepeat, 1f / TextureRepeat));
        batch.DrawLine(new XVector2(100, LineY), new XVector2(980, LineY), LineWidth, LineColor);

        batch.DrawText(font, English, new XVector2(100, TextTops[0]), XColor.White);
        batch.DrawText(font, Polish, new XVector2(100, TextTops[1]), XColor.White);
        batch.DrawText(font, PolishLettersOnly, new XVector2(100, TextTops[2]), XColor.White);
        batch.End();
    }
}
