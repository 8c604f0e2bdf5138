using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using System.Text.RegularExpressions;

namespace RicochetWizard.Server;

/// <summary>
/// The ad pictures, read from the server's own pictures folder. Only plain file names of PNGs in
/// that folder are served: a name with a path in it never reaches the disk.
/// </summary>
public sealed partial class PictureStore
{
    /// <summary>A body well over the two megabytes the game accepts for a picture.</summary>
    public const int OversizedBytes = 3 * 1024 * 1024;

    /// <summary>Wider than the game's texture limit of 4096 pixels.</summary>
    public const int HugeWidth = 5000;

    private readonly string _folder;

    public PictureStore(string folder) => _folder = Path.GetFullPath(folder);

    public static bool IsPictureName(string name) => PictureName().IsMatch(name);

    /// <summary>The picture's bytes, or null when there is no such picture.</summary>
    public byte[]? Read(string name)
    {
        if (!IsPictureName(name))
            return null;
        var path = Path.Combine(_folder, name);
        return File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    /// <summary>A real picture of the given size, all one colour.</summary>
    public static byte[] SolidPng(int width, int height)
    {
        var rows = new MemoryStream();
        using (var z = new ZLibStream(rows, CompressionLevel.Fastest, leaveOpen: true))
        {
            var row = new byte[1 + width * 4];
            for (var x = 0; x < width; x++)
            {
                row[1 + x * 4] = 0x7E;
                row[2 + x * 4] = 0x57;
                row[3 + x * 4] = 0xC2;
                row[4 + x * 4] = 0xFF;
            }
            for (var y = 0; y < height; y++)
                z.Write(row);
        }
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", rows.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A PNG signature and header that promise a picture, followed by bytes that are none.</summary>
    public static byte[] CorruptPng()
    {
        var good = SolidPng(64, 64);
        var bad = good[..33].ToList();
        bad.AddRange(Encoding.ASCII.GetBytes("this is not the rest of a picture"));
        return [.. bad];
    }

    public static byte[] OversizedBody()
    {
        var body = new byte[OversizedBytes];
        SolidPng(8, 8).CopyTo(body, 0);
        return body;
    }

    private static void WriteChunk(Stream png, string type, byte[] data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        png.Write(word);
        var typed = new byte[4 + data.Length];
        Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        png.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32(typed));
        png.Write(word);
    }

    private static uint Crc32(byte[] bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}\\.png$")]
    private static partial Regex PictureName();
}
