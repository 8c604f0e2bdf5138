namespace Engine.MonoGame;

using FontStashSharp;

/// <summary>
/// TrueType fonts by name, rasterised on demand at any pixel size by FontStashSharp. Adding a
/// second TTF under a name already in use makes it a fallback for glyphs the first one lacks.
/// A text that names a font nobody added is drawn in the first font added (said once in the log).
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private FontSystem? _first;

    /// <summary>Where the library says that it stood in for a missing font.</summary>
    public Action<string>? Log { get; set; }

    public IEnumerable<string> Names => _fonts.Keys;

    public void Add(string name, byte[] ttf)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(ttf);
        if (!_fonts.TryGetValue(name, out FontSystem? system))
        {
            system = new FontSystem();
            _fonts.Add(name, system);
            _first ??= system;
        }

        system.AddFont(ttf);
    }

    public void AddFile(string name, string ttfPath) => Add(name, File.ReadAllBytes(ttfPath));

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
