using System.Buffers.Binary;

namespace Engine.Rendering;

/// <summary>
/// A picture the backend turns into a GPU texture on first use. The engine only knows its size
/// and where its encoded bytes (PNG, JPEG or BMP) come from; it never decodes the pixels, so a
/// headless run loads textures for free.
/// </summary>
public sealed class TextureRef
{
    private readonly Func<byte[]>? _loadBytes;
    private byte[]? _bytes;

    /// <summary>A texture whose encoded bytes are read by <paramref name="loadBytes"/> the first time someone asks.</summary>
    public TextureRef(string name, int width, int height, Func<byte[]> loadBytes, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(loadBytes);
        Name = name;
        Width = width;
        Height = height;
        FilePath = filePath;
        _loadBytes = loadBytes;
    }

    private TextureRef(string name, int width, int height, byte[] bytes)
    {
        Name = name;
        Width = width;
        Height = height;
        _bytes = bytes;
    }

    public string Name { get; }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>The file the bytes come from, when there is one.</summary>
    public string? FilePath { get; }

    /// <summary>Backend data (the GPU texture), set by the renderer on first use.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>The encoded image, read once and kept.</summary>
    public byte[] GetBytes() => _bytes ??= _loadBytes!();

    /// <summary>A texture over a PNG file: only its header is read now.</summary>
    /// <exception cref="InvalidDataException">The file is not a PNG.</exception>
    public static TextureRef FromPngFile(string name, string filePath)
    {
        Span<byte> header = stackalloc byte[24];
        using (var stream = File.OpenRead(filePath))
            stream.ReadExactly(header);
        var (w, h) = ReadPngSize(header) ?? throw new InvalidDataException($"'{filePath}' is not a PNG image.");
        return new TextureRef(name, w, h, () => File.ReadAllBytes(filePath), filePath);
    }

    /// <summary>A texture over an encoded image held in memory (a PNG, or anything the image reader knows).</summary>
    /// <exception cref="InvalidDataException">The bytes are not an image.</exception>
    public static TextureRef FromEncodedBytes(string name, byte[] encoded)
    {
        ArgumentNullException.ThrowIfNull(encoded);
        if (ReadPngSize(encoded) is var (w, h))
            return new TextureRef(name, w, h, encoded);
        using var stream = new MemoryStream(encoded, writable: false);
        var info = StbImageSharp.ImageInfo.FromStream(stream)
            ?? throw new InvalidDataException($"texture '{name}': the bytes are not an image.");
        return new TextureRef(name, info.Width, info.Height, encoded);
    }

    /// <summary>Width and height from a PNG signature and IHDR chunk, or null when the bytes are not a PNG.</summary>
    internal static (int Width, int Height)? ReadPngSize(ReadOnlySpan<byte> header)
    {
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (header.Length < 24 || !header[..8].SequenceEqual(signature) || !header.Slice(12, 4).SequenceEqual("IHDR"u8))
            return null;
        var w = BinaryPrimitives.ReadInt32BigEndian(header.Slice(16, 4));
        var h = BinaryPrimitives.ReadInt32BigEndian(header.Slice(20, 4));
        return w > 0 && h > 0 ? (w, h) : null;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
