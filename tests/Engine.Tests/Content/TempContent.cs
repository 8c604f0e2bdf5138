/*
 * Tests get a throwaway content folder here, with chained calls to fill it, a host that reads it
 * and the log lines that host writes. The usual order is to write files, call Host, load, then
 * assert on LogLines, Warnings or Errors. Png builds a valid picture in memory from Chunk and
 * Crc32, so no binary test files are needed.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Engine.Tests.Content;

/// <summary>A content root in a temporary folder, filled by the test, and a host that reads it.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "rw-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Every host made from this instance adds to this one list.
    /// </summary>
    public List<LogEntry> LogLines { get; } = new();

    /// <summary>
    /// Filtered anew on each enumeration, so it includes lines logged after the property was read.
    /// </summary>
    public IEnumerable<LogEntry> Warnings => LogLines.Where(l => l.Level == LogLevel.Warning);

    public IEnumerable<LogEntry> Errors => LogLines.Where(l => l.Level == LogLevel.Error);

    public TempContent Write(string relativeFile, string text)
    {
        var path = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // No byte order mark is written. A test that needs one uses WriteBytes.
        File.WriteAllText(path, text, new UTF8Encoding(false));
        return this;
    }

    public TempContent WriteBytes(string relativeFile, byte[] bytes)
    {
        var path = Path.Combine(Root, relativeFile);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return this;
    }

    /// <summary>A host over this root that knows the test components and records every log line.</summary>
    public HeadlessHost Host()
    {
        var host = new HeadlessHost(new HeadlessHostOptions { ContentRoot = Root });
        host.Context.Resources.ComponentTypes.AddAssembly(typeof(TempContent).Assembly);
        // Recording starts here, so anything logged while the host was being constructed is not in
        // the list. The caller disposes the host.
        host.Context.Log.Logged += LogLines.Add;
        TestOperations.EnsureRegistered();
        return host;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>A real, decodable RGBA PNG of the given size (one colour).</summary>
    public static byte[] Png(int width, int height)
    {
        using var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three header bytes stay zero: standard compression, standard filtering and no
        // interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 6; // RGBA
        Chunk(ms, "IHDR", ihdr);
        // Each row is one filter byte, left at zero for "no filter", followed by four bytes per
        // pixel. An 8x8 picture takes 8 * (1 + 32) = 264 bytes.
        var raw = new byte[height * (1 + width * 4)];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
                raw.AsSpan(y * (1 + width * 4) + 1 + x * 4, 4).Fill(0xC0);
        }
        using (var z = new MemoryStream())
        {
            // The compressor must be disposed before ToArray, because it writes its last bytes
            // only then.
            using (var zs = new ZLibStream(z, CompressionLevel.Optimal, leaveOpen: true))
                zs.Write(raw);
            Chunk(ms, "IDAT", z.ToArray());
        }
        Chunk(ms, "IEND", []);
        return ms.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        // The length counts the data alone, whereas the checksum covers type and data. For IEND
        // the length is therefore 0, but four bytes are still checksummed.
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        var typed = Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(len, Crc32(typed));
        s.Write(len);
    }

    private static uint Crc32(byte[] bytes)
    {
        // The bitwise CRC-32 that PNG prescribes: it starts with all bits set, shifts to the right
        // and is inverted at the end.
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        return ~crc;
    }
}
