/*
 * Collects labelled picture files in a fixed order and has montage lay them out on one sheet. Rigs
 * and tiled walls are first drawn into the scratch folder, while atlases and the remaining
 * pictures are used where they lie under the content folder. The atlas PNGs must therefore be on
 * disk before Build runs. The raw sheet also goes to scratch and is decoded and written again as
 * the output.
 */
namespace BuildArt;

/// <summary>
/// A labelled overview of every atlas, the assembled character rigs and every picture (wall
/// textures shown 2×2 so seams show). Drawn by ImageMagick's montage, then re-encoded so the file
/// carries no dates.
/// </summary>
internal static class ContactSheet
{
    public static void Build(string output, string content, SortedDictionary<string, List<AtlasPacker.Frame>> atlases, string scratch)
    {
        var entries = new List<(string Label, string File)>();
        foreach (var rig in Rig.All)
        {
            // A rig whose atlas is not among those passed in is skipped instead of failing the
            // sheet.
            if (!atlases.TryGetValue(rig.Atlas, out var frames))
                continue;
            var byName = frames.ToDictionary(f => f.Source.Name);
            var file = Path.Combine(scratch, "rig_" + rig.Atlas + ".png");
            PngWriter.Write(file, rig.Assemble(byName));
            entries.Add(("rig " + rig.Atlas, file));
        }
        foreach (var name in atlases.Keys)
            entries.Add(("Sprites/" + name, Path.Combine(content, "Sprites", name + ".png")));
        foreach (var file in PngsIn(Path.Combine(content, "Textures/Walls")))
        {
            var tiled = Path.Combine(scratch, "tiled_" + Path.GetFileName(file));
            // Pictures named "_edge" repeat only sideways: a 64×64 edge becomes 128×64, any other
            // wall 128×128.
            PngWriter.Write(tiled, Tile(Image.Load(file), 2, Path.GetFileNameWithoutExtension(file).EndsWith("_edge") ? 1 : 2));
            entries.Add(("Walls/" + Path.GetFileNameWithoutExtension(file) + " (2x)", tiled));
        }
        foreach (var folder in new[] { "WorldsArtworksSprites/Backgrounds", "WorldsArtworksSprites/Titles", "Textures/UI" })
        {
            foreach (var file in PngsIn(Path.Combine(content, folder)))
                entries.Add((Path.GetFileNameWithoutExtension(file), file));
        }

        var args = new List<string> { "-background", "#6f6a7a", "-fill", "white", "-font", "DejaVu-Sans", "-pointsize", "16" };
        foreach (var (label, file) in entries)
        {
            // The label has to come before its file, because montage applies a setting to the
            // images read after it.
            args.Add("-label");
            args.Add(label);
            args.Add(file);
        }
        var raw = Path.Combine(scratch, "sheet.png");
        // Six columns with as many rows as needed; the ">" shrinks pictures larger than 400×400
        // but never enlarges small ones.
        args.AddRange(["-geometry", "400x400>+8+8", "-tile", "6x", raw]);
        Program.Run("montage", args);
        PngWriter.Write(output, Image.Load(raw));
    }

    /// <summary>
    /// GetFiles promises no order, so the names are sorted to keep the sheet stable; a missing
    /// folder simply adds nothing.
    /// </summary>
    private static IEnumerable<string> PngsIn(string dir) =>
        Directory.Exists(dir) ? Directory.GetFiles(dir, "*.png").Order(StringComparer.Ordinal) : [];

    private static Image Tile(Image src, int across, int down)
    {
        var result = new Image(src.Width * across, src.Height * down);
        for (var y = 0; y < down; y++)
            for (var x = 0; x < across; x++)
                result.Blit(src, x * src.Width, y * src.Height);
        return result;
    }
}
