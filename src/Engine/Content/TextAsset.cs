using System.Text;

namespace Engine.Content;

/// <summary>A text file from the content (.ini, .json, .txt): its text (UTF-8, BOM removed) and its raw bytes.</summary>
public sealed class TextAsset
{
    private readonly byte[] _bytes;
    private string? _text;

    public TextAsset(string name, byte[] bytes, string? filePath = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(bytes);
        Name = name;
        FilePath = filePath;
        _bytes = bytes;
    }

    public TextAsset(string name, string text)
        : this(name, Encoding.UTF8.GetBytes(text))
    {
        _text = text;
    }

    /// <summary>The file name without its extension.</summary>
    public string Name { get; }

    public string? FilePath { get; }

    public string Text => _text ??= Decode(_bytes);

    public ReadOnlySpan<byte> Bytes => _bytes;

    internal static string Decode(ReadOnlySpan<byte> bytes)
    {
        if (bytes.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            bytes = bytes[3..];
        return Encoding.UTF8.GetString(bytes);
    }

    public override string ToString() => Text;
}
