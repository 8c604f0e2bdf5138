namespace Engine.MonoGame;

using FontStashSharp;

/// <summary>
/// TrueType fonts by name, rasterised on demand at any pixel size by FontStashSharp. Adding a
/// second TTF under a name already in use makes it a fallback for glyphs the first one lacks.
/// A text that names a font nobody added is drawn in the first font added (said once in the log).
/// A damaged or empty file is checked out before the rasteriser sees it (it would read past the
/// data and end the process), left out and logged; when no font is left,
/// <see cref="AddSystemFallback"/> takes one the system has.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private FontSystem? _first;

    /// <summary>
    /// Sans-serif faces with wide coverage (Polish included), by file name, as Linux distributions,
    /// Windows and macOS install them.
    /// </summary>
    private static readonly string[] SystemFaces =
    [
        "DejaVuSans.ttf", "NotoSans-Regular.ttf", "LiberationSans-Regular.ttf", "FreeSans.ttf",
        "segoeui.ttf", "arial.ttf", "Arial.ttf", "Verdana.ttf",
    ];

    /// <summary>Where the library says that it stood in for a missing font, or left a damaged one out.</summary>
    public Action<string>? Log { get; set; }

    public IEnumerable<string> Names => _fonts.Keys;

    /// <summary>Adds a TrueType file's bytes under <paramref name="name"/>; false, logged, when the file is damaged or empty.</summary>
    public bool Add(string name, byte[] ttf)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(ttf);
        if (FontFileCheck.Problem(ttf) is { } problem)
        {
            Log?.Invoke($"Font '{name}' is damaged ({problem}); it is left out.");
            return false;
        }

        bool added = !_fonts.TryGetValue(name, out FontSystem? system);
        system ??= new FontSystem();
        try
        {
            system.AddFont(ttf);
        }
        catch (Exception e)
        {
            // the rasteriser throws a bare Exception when it cannot start on a font
            Log?.Invoke($"Font '{name}' cannot be read ({e.Message}); it is left out.");
            if (added)
            {
                system.Dispose();
            }

            return false;
        }

        if (added)
        {
            _fonts.Add(name, system);
            _first ??= system;
        }

        return true;
    }

    public bool AddFile(string name, string ttfPath) => Add(name, File.ReadAllBytes(ttfPath));

    /// <summary>
    /// Adds the first sound sans-serif font the system has (DejaVu Sans first, as fontconfig's
    /// folders hold it on Linux), under its file name, so that texts can still be drawn when the
    /// game's own fonts are damaged or gone. Says which one in the log; false when there is none.
    /// </summary>
    public bool AddSystemFallback() => AddSystemFallback(SystemFontFolders());

    /// <summary>As <see cref="AddSystemFallback()"/>, looking only in <paramref name="folders"/> and below them.</summary>
    public bool AddSystemFallback(IEnumerable<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        var existing = folders.Where(Directory.Exists).ToList();
        foreach (string face in SystemFaces)
        {
            foreach (string folder in existing)
            {
                foreach (string file in FindFile(folder, face))
                {
                    byte[] bytes;
                    try
                    {
                        bytes = File.ReadAllBytes(file);
                    }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                    {
                        continue;
                    }

                    if (Add(Path.GetFileNameWithoutExtension(file), bytes))
                    {
                        Log?.Invoke($"The game's fonts are missing or damaged; drawing texts in the system font {file}.");
                        return true;
                    }
                }
            }
        }

        return false;
    }

    /// <summary>Fontconfig's usual folders on Linux, then the Windows and macOS font folders.</summary>
    public static IEnumerable<string> SystemFontFolders()
    {
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string? dataHome = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (string.IsNullOrEmpty(dataHome) && home.Length > 0)
        {
            dataHome = Path.Combine(home, ".local", "share");
        }

        if (!string.IsNullOrEmpty(dataHome))
        {
            yield return Path.Combine(dataHome, "fonts");
        }

        if (home.Length > 0)
        {
            yield return Path.Combine(home, ".fonts");
        }

        yield return "/usr/share/fonts";
        yield return "/usr/local/share/fonts";
        string windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (windows.Length > 0)
        {
            yield return windows;
        }

        yield return "/Library/Fonts";
        yield return "/System/Library/Fonts/Supplemental";
    }

    public bool Contains(string name) => _fonts.ContainsKey(name);

    /// <summary>The font named <paramref name="name"/>, else the first one added; null only when the library is empty.</summary>
    public FontSystem? Resolve(string name)
    {
        if (_fonts.TryGetValue(name, out FontSystem? system))
        {
            return system;
        }

        if (_first != null && _reported.Add(name))
        {
            Log?.Invoke($"Font '{name}' is not loaded; drawing its texts in the default font.");
        }

        return _first;
    }

    /// <summary>The font at a size in pixels of whatever space it is drawn in.</summary>
    public DynamicSpriteFont Get(string name, float sizePixels)
    {
        if (!_fonts.TryGetValue(name, out FontSystem? system))
        {
            throw new KeyNotFoundException($"no font named '{name}' was added");
        }

        return system.GetFont(sizePixels);
    }

    private static IEnumerable<string> FindFile(string folder, string fileName)
    {
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, MaxRecursionDepth = 4, MatchCasing = MatchCasing.CaseSensitive };
        try
        {
            return Directory.EnumerateFiles(folder, fileName, options).Order(StringComparer.Ordinal).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    public void Dispose()
    {
        foreach (FontSystem system in _fonts.Values)
        {
            system.Dispose();
        }

        _fonts.Clear();
        _first = null;
    }
}
