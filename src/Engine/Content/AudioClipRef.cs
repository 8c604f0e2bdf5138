namespace Engine.Content;

/// <summary>
/// A sound file from the content (.ogg or .wav), not decoded: its name (the file name without
/// extension, which is the clip's key in the game's audio library), its format and its bytes,
/// read on first use. The audio layer turns it into a playable clip and may keep that in
/// <see cref="Resolved"/>.
/// </summary>
public sealed class AudioClipRef
{
    private readonly Func<byte[]> _loadBytes;
    private byte[]? _bytes;

    public AudioClipRef(string name, string format, Func<byte[]> loadBytes, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(format);
        ArgumentNullException.ThrowIfNull(loadBytes);
        Name = name;
        Format = format;
        FilePath = filePath;
        _loadBytes = loadBytes;
    }

    public string Name { get; }

    /// <summary>"ogg" or "wav".</summary>
    public string Format { get; }

    public bool IsOgg => Format == "ogg";

    public string? FilePath { get; }

    /// <summary>Whatever the audio layer made of this file (a decoded or streaming clip).</summary>
    public object? Resolved { get; set; }

    /// <summary>The encoded file, read once and kept.</summary>
    public byte[] GetBytes() => _bytes ??= _loadBytes();

    public Stream OpenStream() => new MemoryStream(GetBytes(), writable: false);

    public override string ToString() => $"{Name} (AudioClip, {Format})";
}
