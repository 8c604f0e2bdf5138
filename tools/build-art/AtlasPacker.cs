/*
 * Arranges sprite pictures into one atlas and describes the result as JSON. Pack measures
 * candidate widths with dry runs of Layout, then runs Layout once more at the winning width to
 * store each frame's X and Y before copying the pixels. Sidecar reads those stored positions, so
 * it has to be called after Pack and on the same Frame objects.
 */
using System.Globalization;
using System.Text;

namespace BuildArt;

/// <summary>
/// Packs frames on shelves (tallest first, then by name) with a fixed padding, trying a few
/// power-of-two widths and keeping the smallest picture, so the layout depends only on the sources.
/// </summary>
internal static class AtlasPacker
{
    public const int Padding = 2;

    public sealed record Frame(SvgSource Source, Image Image)
    {
        public int X { get; set; }
        public int Y { get; set; }
    }

    public static Image Pack(List<Frame> frames)
    {
        var order = frames
            .OrderByDescending(f => f.Image.Height)
            .ThenByDescending(f => f.Image.Width)
            .ThenBy(f => f.Source.Name, StringComparer.Ordinal)
            .ToList();
        // Padding is needed on both sides: a frame 60 wide fits width 64 exactly, while one 61
        // wide needs 65 and makes the search start at 128.
        var widest = order.Max(f => f.Image.Width) + 2 * Padding;
        var bestWidth = 0;
        var bestHeight = 0;
        for (var width = 64; width <= 4096; width *= 2)
        {
            if (width < widest)
                continue;
            var height = Layout(order, width, apply: false);
            // On equal area the squarer sheet wins: 128×256 beats 64×512 because 256 is less than
            // 512. A full tie keeps the narrower width found first. The long casts keep the
            // products from overflowing int.
            var better = bestWidth == 0
                || (long)width * height < (long)bestWidth * bestHeight
                || ((long)width * height == (long)bestWidth * bestHeight && Math.Max(width, height) < Math.Max(bestWidth, bestHeight));
            if (better)
            {
                bestWidth = width;
                bestHeight = height;
            }
        }
        Layout(order, bestWidth, apply: true);
        var atlas = new Image(bestWidth, bestHeight);
        foreach (var f in order)
            atlas.Blit(f.Image, f.X, f.Y);
        return atlas;
    }

    private static int Layout(List<Frame> order, int width, bool apply)
    {
        var x = Padding;
        var y = Padding;
        var shelf = 0;
        foreach (var f in order)
        {
            // At width 64 with two frames 30×20, the first sits at x 2; the second would need 34 +
            // 30 + 2 = 66, so it opens a shelf at y 2 + 20 + 2 = 24, and the height returned is
            // 46.
            if (x + f.Image.Width + Padding > width)
            {
                x = Padding;
                y += shelf + Padding;
                shelf = 0;
            }
            if (apply)
            {
                f.X = x;
                f.Y = y;
            }
            x += f.Image.Width + Padding;
            shelf = Math.Max(shelf, f.Image.Height);
        }
        return y + shelf + Padding;
    }

    /// <summary>The sidecar: frames by name, rects from the top-left, pivots from the bottom-left.</summary>
    public static string Sidecar(List<Frame> frames, int pixelsPerUnit = 100)
    {
        var sb = new StringBuilder();
        sb.Append("{\n  \"pixelsPerUnit\": ").Append(pixelsPerUnit).Append(",\n  \"frames\": {\n");
        // Sorting a copy leaves the caller's list alone and makes the text independent of packing
        // order.
        var sorted = frames.OrderBy(f => f.Source.Name, StringComparer.Ordinal).ToList();
        for (var i = 0; i < sorted.Count; i++)
        {
            var f = sorted[i];
            sb.Append("    \"").Append(f.Source.Name).Append("\": { \"rect\": [")
              .Append(f.X).Append(", ").Append(f.Y).Append(", ").Append(f.Image.Width).Append(", ").Append(f.Image.Height)
              .Append("], \"pivot\": [").Append(Num(f.Source.Pivot[0])).Append(", ").Append(Num(f.Source.Pivot[1])).Append(']');
            if (f.Source.Border is { } b)
                sb.Append(", \"border\": [").Append(string.Join(", ", b)).Append(']');
            sb.Append(" }").Append(i + 1 < sorted.Count ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        return sb.ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal point a dot, as JSON requires, whatever the
    /// machine's locale.
    /// </summary>
    private static string Num(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
}
