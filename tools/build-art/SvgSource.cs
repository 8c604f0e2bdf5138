/*
 * Reads the frame settings from an SVG's root tag, then has rsvg-convert draw it into an image.
 * `Read` takes only the settings; `Rasterize` hands the file's path to the tool, so the file must
 * still be there. Malformed settings and failed conversions raise exceptions that `Program`
 * reports before exiting with 1.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace BuildArt;

/// <summary>
/// One SVG source and the frame settings written on its root element:
/// <c>data-pivot="x y"</c> (fractions from the bottom-left, default centre) and
/// <c>data-border="left bottom right top"</c> (9-slice pixels, optional).
/// </summary>
internal sealed partial class SvgSource
{
    private SvgSource(string path, float[] pivot, int[]? border)
    {
        Path = path;
        Pivot = pivot;
        Border = border;
    }

    public string Path { get; }
    public string Name => System.IO.Path.GetFileNameWithoutExtension(Path);
    public float[] Pivot { get; }
    public int[]? Border { get; }

    public static SvgSource Read(string path)
    {
        var text = File.ReadAllText(path);
        var root = RootElement().Match(text);
        if (!root.Success)
            throw new InvalidDataException($"{path}: no <svg> element");
        var pivot = Numbers(root.Value, "data-pivot", 2)?.Select(v => (float)v).ToArray() ?? [0.5f, 0.5f];
        // The cast drops fractions, so 4.7 becomes 4; a missing attribute leaves the border null.
        var border = Numbers(root.Value, "data-border", 4)?.Select(v => (int)v).ToArray();
        return new SvgSource(path, pivot, border);
    }

    /// <summary>Rasterises at the SVG's own size (its width/height are pixels at 100 px per unit).</summary>
    public Image Rasterize(string scratchDir)
    {
        // A fresh name per call keeps drawings apart in the shared scratch folder, even when their
        // SVGs have the same name.
        var output = System.IO.Path.Combine(scratchDir, Guid.NewGuid().ToString("N") + ".png");
        var psi = new ProcessStartInfo("rsvg-convert") { RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("--format=png");
        psi.ArgumentList.Add("--output=" + output);
        psi.ArgumentList.Add(Path);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException("rsvg-convert did not start");
        // Drained before waiting, because a tool blocked on a full error pipe would never exit.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidDataException($"{Path}: rsvg-convert failed: {errors}");
        try
        {
            return Image.Load(output);
        }
        finally
        {
            File.Delete(output);
        }
    }

    /// <summary>
    /// Null means the attribute is absent and lets the caller choose a default; a wrong count
    /// throws instead.
    /// </summary>
    private static double[]? Numbers(string element, string attribute, int count)
    {
        var m = Regex.Match(element, attribute + "\\s*=\\s*\"([^\"]*)\"");
        if (!m.Success)
            return null;
        // Dropping empty entries lets "0.5, 0.25" count as two numbers.
        var parts = m.Groups[1].Value.Split([' ', ','], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count)
            throw new InvalidDataException($"{attribute} needs {count} numbers, got '{m.Groups[1].Value}'");
        return parts.Select(p => double.Parse(p, CultureInfo.InvariantCulture)).ToArray();
    }

    /// <summary>
    /// Ends at the first "&gt;", so attributes on child elements are not seen.
    /// </summary>
    [GeneratedRegex("<svg\\b[^>]*>", RegexOptions.Singleline)]
    private static partial Regex RootElement();
}
