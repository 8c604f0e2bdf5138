/*
 * Holds a picture as one flat byte array, four bytes to a pixel, with pixel (x, y) starting at (y
 * * Width + x) * 4. Blit replaces pixels and DrawOver blends them, both writing into this picture
 * and leaving the source as it was. Pixels is exposed directly, so other code can read and write
 * the same buffer without going through these methods.
 */
namespace BuildArt;

/// <summary>A straight-alpha RGBA picture, rows from the top.</summary>
internal sealed class Image
{
    public Image(int width, int height, byte[]? pixels = null)
    {
        Width = width;
        Height = height;
        // A buffer passed in is adopted, not copied, so later writes to it show here; a new one
        // starts as zeros, which is fully transparent.
        Pixels = pixels ?? new byte[width * height * 4];
        if (Pixels.Length != width * height * 4)
            throw new ArgumentException("pixel buffer does not match the size");
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public static Image Load(string pngPath)
    {
        var bytes = File.ReadAllBytes(pngPath);
        // Asking for four channels makes grey and RGB files decode to RGBA too, which the
        // constructor's length check relies on.
        var result = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Image(result.Width, result.Height, result.Data);
    }

    public void Fill(byte r, byte g, byte b, byte a)
    {
        for (var i = 0; i < Pixels.Length; i += 4)
        {
            Pixels[i] = r;
            Pixels[i + 1] = g;
            Pixels[i + 2] = b;
            Pixels[i + 3] = a;
        }
    }

    /// <summary>Copies <paramref name="src"/> unblended, for packing.</summary>
    public void Blit(Image src, int x, int y)
    {
        // Rows are copied whole with no clipping, so the caller must place the source fully inside
        // this picture.
        for (var row = 0; row < src.Height; row++)
            Buffer.BlockCopy(src.Pixels, row * src.Width * 4, Pixels, ((y + row) * Width + x) * 4, src.Width * 4);
    }

    /// <summary>Draws <paramref name="src"/> over this picture ("over" operator, straight alpha), clipped.</summary>
    public void DrawOver(Image src, int x, int y)
    {
        for (var sy = 0; sy < src.Height; sy++)
        {
            var dy = y + sy;
            if (dy < 0 || dy >= Height)
                continue;
            for (var sx = 0; sx < src.Width; sx++)
            {
                var dx = x + sx;
                if (dx < 0 || dx >= Width)
                    continue;
                var s = (sy * src.Width + sx) * 4;
                var d = (dy * Width + dx) * 4;
                var sa = src.Pixels[s + 3] / 255f;
                // Skipping clear source pixels leaves the target untouched and also keeps oa above
                // zero for the division below.
                if (sa <= 0f)
                    continue;
                var da = Pixels[d + 3] / 255f;
                var oa = sa + da * (1f - sa);
                for (var c = 0; c < 3; c++)
                {
                    // Colours are weighted by alpha and divided by the combined alpha: 255 at
                    // alpha 128 over opaque 0 gives 128, while over a clear pixel the source
                    // colour comes through unchanged.
                    var v = (src.Pixels[s + c] * sa + Pixels[d + c] * da * (1f - sa)) / oa;
                    Pixels[d + c] = (byte)Math.Clamp((int)MathF.Round(v), 0, 255);
                }
                Pixels[d + 3] = (byte)Math.Clamp((int)MathF.Round(oa * 255f), 0, 255);
            }
        }
    }
}
