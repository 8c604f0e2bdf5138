using StbImageSharp;

namespace Desktop.Tests.Support;

/// <summary>
/// The dominant colour of a region: pixels are binned by colour (16 levels a channel) and the
/// fullest bin's mean is returned with the share of the region it covers. Text, outlines and
/// anti-aliasing fall into other bins, so a button reads as its fill colour.
/// </summary>
internal readonly record struct ScreenColor(byte R, byte G, byte B, double Share)
{
    public static ScreenColor Dominant(PngImage image, ScreenRect region)
    {
        int x0 = Math.Clamp((int)region.X, 0, image.Width - 1), x1 = Math.Clamp((int)(region.X + region.Width), x0 + 1, image.Width);
        int y0 = Math.Clamp((int)region.Y, 0, image.Height - 1), y1 = Math.Clamp((int)(region.Y + region.Height), y0 + 1, image.Height);
        var bins = new Dictionary<int, (long R, long G, long B, int Count)>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                var (r, g, b, _) = image[x, y];
                Add(bins, r, g, b);
            }
        }

        return Fullest(bins, (x1 - x0) * (y1 - y0));
    }

    /// <summary>
    /// The dominant colour of the opaque pixels in the middle <paramref name="middle"/> of a sprite's
    /// frame in an atlas: what the same part of a button, panel or star on screen should look like.
    /// </summary>
    public static ScreenColor OfSprite(string contentFolder, string atlas, string frame, float middle)
    {
        string folder = Path.Combine(contentFolder, "Sprites");
        using var json = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(folder, atlas + ".atlas.json")));
        System.Text.Json.JsonElement rect = json.RootElement.GetProperty("frames").GetProperty(frame).GetProperty("rect");
        var part = new ScreenRect(rect[0].GetInt32(), rect[1].GetInt32(), rect[2].GetInt32(), rect[3].GetInt32()).Middle(middle);
        int fx = (int)part.X, fy = (int)part.Y, fw = (int)part.Width, fh = (int)part.Height;
        ImageResult png = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(folder, atlas + ".png")), ColorComponents.RedGreenBlueAlpha);
        var bins = new Dictionary<int, (long R, long G, long B, int Count)>();
        int opaque = 0;
        for (int y = fy; y < fy + fh; y++)
        {
            for (int x = fx; x < fx + fw; x++)
            {
                int i = ((y * png.Width) + x) * 4;
                if (png.Data[i + 3] > 250)
                {
                    Add(bins, png.Data[i], png.Data[i + 1], png.Data[i + 2]);
                    opaque++;
                }
            }
        }

        return Fullest(bins, opaque);
    }

    public bool IsNear(ScreenColor other, int tolerance) =>
        Math.Abs(R - other.R) <= tolerance && Math.Abs(G - other.G) <= tolerance && Math.Abs(B - other.B) <= tolerance;

    public override string ToString() => $"({R}, {G}, {B}) over {Share:P0}";

    private static void Add(Dictionary<int, (long R, long G, long B, int Count)> bins, byte r, byte g, byte b)
    {
        int key = ((r >> 4) << 8) | ((g >> 4) << 4) | (b >> 4);
        bins.TryGetValue(key, out var bin);
        bins[key] = (bin.R + r, bin.G + g, bin.B + b, bin.Count + 1);
    }

    private static ScreenColor Fullest(Dictionary<int, (long R, long G, long B, int Count)> bins, int total)
    {
        var best = bins.Values.MaxBy(b => b.Count);
        return best.Count == 0
            ? default
            : new ScreenColor((byte)(best.R / best.Count), (byte)(best.G / best.Count), (byte)(best.B / best.Count), best.Count / (double)total);
    }
}
