using System.Diagnostics;

namespace BuildArt;

/// <summary>
/// Rebuilds the game's pictures from content/art-src: every folder under art-src/Sprites becomes
/// one atlas (content/Sprites/Name.png + Name.atlas.json), every other SVG becomes a whole picture
/// at the same relative path under content/, the dissolve noise is generated, and a labelled
/// contact sheet goes to docs/art-sheet.png (skip it with --no-sheet).
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length < 1)
        {
            Console.Error.WriteLine("usage: BuildArt <repository root> [--no-sheet]");
            return 2;
        }
        var root = Path.GetFullPath(args[0]);
        var content = Path.Combine(root, "content");
        var src = Path.Combine(content, "art-src");
        var scratch = Path.Combine(Path.GetTempPath(), "build-art-" + Environment.ProcessId);
        Directory.CreateDirectory(scratch);
        try
        {
            var atlases = BuildAtlases(src, content, scratch);
            var pictures = BuildPictures(src, content, scratch);
            PngWriter.Write(Path.Combine(content, "Textures/UI/dissolve_noise.png"), NoiseTexture.Make(512, 0x5EED1234u));
            if (!args.Contains("--no-sheet"))
                ContactSheet.Build(Path.Combine(root, "docs/art-sheet.png"), content, atlases, scratch);
            CheckRequired(content, atlases);
            Console.WriteLine($"built {atlases.Count} atlases and {pictures + 1} pictures");
            return 0;
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static SortedDictionary<string, List<AtlasPacker.Frame>> BuildAtlases(string src, string content, string scratch)
    {
        var result = new SortedDictionary<string, List<AtlasPacker.Frame>>(StringComparer.Ordinal);
        var spritesDir = Path.Combine(src, "Sprites");
        foreach (var dir in Directory.GetDirectories(spritesDir).Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileName(dir);
            var frames = Directory.GetFiles(dir, "*.svg").Order(StringComparer.Ordinal)
                .Select(SvgSource.Read)
                .Select(s => new AtlasPacker.Frame(s, s.Rasterize(scratch)))
                .ToList();
            if (frames.Count == 0)
                continue;
            var atlas = AtlasPacker.Pack(frames);
            PngWriter.Write(Path.Combine(content, "Sprites", name + ".png"), atlas);
            File.WriteAllText(Path.Combine(content, "Sprites", name + ".atlas.json"), AtlasPacker.Sidecar(frames, PixelsPerUnitOf(name)));
            result[name] = frames;
            Console.WriteLine($"  Sprites/{name}: {frames.Count} frames, {atlas.Width}x{atlas.Height}");
        }
        return result;
    }

    // the big and small goblins are drawn at their on-screen size, but their templates scale the plain
    // goblin's rig (positions, colliders, joints) by the same factor, so their parts must measure like
    // the plain goblin's in world units: more pixels per unit keeps the extra detail
    private static int PixelsPerUnitOf(string atlas)
    {
        var rig = Rig.All.FirstOrDefault(r => r.Atlas == atlas);
        return (int)MathF.Round(100f * (rig?.Scale ?? 1f));
    }

    private static int BuildPictures(string src, string content, string scratch)
    {
        var count = 0;
        var spritesDir = Path.Combine(src, "Sprites") + Path.DirectorySeparatorChar;
        foreach (var file in Directory.GetFiles(src, "*.svg", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (file.StartsWith(spritesDir, StringComparison.Ordinal))
                continue;
            var rel = Path.GetRelativePath(src, file);
            var output = Path.Combine(content, Path.ChangeExtension(rel, ".png"));
            PngWriter.Write(output, SvgSource.Read(file).Rasterize(scratch));
            count++;
        }
        return count;
    }

    private static void CheckRequired(string content, SortedDictionary<string, List<AtlasPacker.Frame>> atlases)
    {
        var missing = new List<string>();
        foreach (var (atlas, names) in Required.Frames)
        {
            var have = atlases.TryGetValue(atlas, out var frames) ? frames.Select(f => f.Source.Name).ToHashSet() : [];
            missing.AddRange(names.Where(n => !have.Contains(n)).Select(n => $"Sprites/{atlas}:{n}"));
        }
        // every robe dresses the whole body, so a robe atlas without one of the parts would leave a limb bare
        foreach (var (atlas, frames) in atlases.Where(a => a.Key.EndsWith("_robe", StringComparison.Ordinal)))
        {
            var have = frames.Select(f => f.Source.Name).ToHashSet();
            missing.AddRange(Required.RobeParts.Where(n => !have.Contains(n)).Select(n => $"Sprites/{atlas}:{n}"));
        }
        missing.AddRange(Required.Pictures().Where(p => !File.Exists(Path.Combine(content, p + ".png"))));
        if (missing.Count > 0)
            throw new InvalidDataException("missing art: " + string.Join(", ", missing));
    }

    /// <summary>Runs a tool and fails the build if it fails.</summary>
    public static void Run(string tool, IEnumerable<string> arguments)
    {
        var psi = new ProcessStartInfo(tool) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in arguments)
            psi.ArgumentList.Add(a);
        using var process = Process.Start(psi) ?? throw new InvalidOperationException($"{tool} did not start");
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{tool} failed: {errors}");
    }
}
