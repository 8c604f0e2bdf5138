namespace Engine.Rendering;

/// <summary>
/// A TrueType font by name. The engine keeps only its bytes (read on first use); the backend
/// rasterises it at whatever sizes texts ask for.
/// </summary>
public sealed class FontRef
{
    private readonly Func<byte[]> _loadBytes;
    private byte[]? _bytes;

    public FontRef(string name, Func<byte[]> loadBytes, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(loadBytes);
        Name = name;
        FilePath = filePath;
        _loadBytes = loadBytes;
    }

    public FontRef(string name, byte[] bytes)
        : this(name, () => bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
    }

    public string Name { get; }

    public string? FilePath { get; }

    /// <summary>Backend data (the rasteriser), set by the renderer on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The font file, read once and kept.</summary>
    public byte[] GetBytes() => _bytes ??= _loadBytes();

    public override string ToString() => $"{Name} (Font)";
}
