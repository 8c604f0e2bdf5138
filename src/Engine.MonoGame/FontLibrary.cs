namespace Engine.MonoGame;

using FontStashSharp;

/// <summary>
/// TrueType fonts by name, rasterised on demand at any pixel size by FontStashSharp. Adding a
/// second TTF under a name already in use makes it a fallback for glyphs the first one lacks.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    private readonly Dictionary<string, FontSystem> _fonts = new(StringComparer.Ordinal);

    public void Add(string name, byte[] ttf)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(ttf);
        if (!_fonts.TryGetValue(name, out FontSystem? system))
        {
            system = new FontSystem();
            _fonts.Add(name, system);
        }

        system.AddFont(ttf);
    }

    public void AddFile(string name, string ttfPath) => Add(name, File.ReadAllBytes(ttfPath));

    public bool Contains(string name) => _fonts.ContainsKey(name);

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
    }
}
