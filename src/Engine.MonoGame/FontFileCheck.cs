/*
 * Rejects a TrueType font by returning a short text for the first failed test, or null when none
 * fails; FontLibrary.Add puts that text in its log line. Problem bounds the table directory and
 * records where the tables lie, then takes the offset format, glyph count and metric count that
 * size the later checks. CmapProblem then tests the character maps, and GlyphProblem each
 * non-empty outline, passing composites to CompositeProblem. Length tests come before the reads
 * they cover, and that order must stay, because reading past a span throws.
 */
namespace Engine.MonoGame;

using System.Buffers.Binary;

/// <summary>
/// Checks that a TrueType file holds together before the rasteriser sees it. The rasteriser reads
/// the font through raw pointers and trusts every offset in it, so an empty, cut-off or damaged
/// file ends the process with an access violation instead of an exception. This walks the table
/// directory, the tables the rasteriser reads and the outline of every glyph, and names the first
/// thing out of place.
/// </summary>
internal static class FontFileCheck
{
    /// <summary>Null for a font the rasteriser can read safely, else what is wrong with it.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12)
            return font.Length == 0 ? "the file is empty" : $"the file has only {font.Length} bytes";
        var version = U32(font, 0);
        if (version is not (0x00010000u or 0x74727565u)) // 1.0 or 'true'; collections and CFF outlines are not used
            return $"it is not a TrueType font (it starts with 0x{version:X8})";
        int tables = U16(font, 4);
        // The header takes 12 bytes and each directory record 16, so 10 tables need 172 bytes.
        if (tables is 0 or > 64 || 12 + (16 * tables) > font.Length)
            return $"its table directory ({tables} tables) does not fit in the file";

        // A table that is absent keeps the default empty range, so the length tests below report
        // it as missing. If a tag occurs twice, the later record wins.
        Range head = default, maxp = default, hhea = default, hmtx = default, loca = default, glyf = default, cmap = default;
        for (var i = 0; i < tables; i++)
        {
            var record = 12 + (16 * i);
            var offset = U32(font, record + 8);
            var length = U32(font, record + 12);
            // Subtracting after the first comparison cannot wrap, whereas offset + length could
            // overflow 32 bits and pass. It also keeps both ends within the int casts below.
            if (offset > (uint)font.Length || length > (uint)font.Length - offset)
                return $"table {i} lies outside the file";
            var range = new Range((int)offset, (int)(offset + length));
            switch (U32(font, record))
            {
                case 0x68656164: head = range; break; // head
                case 0x6D617870: maxp = range; break; // maxp
                case 0x68686561: hhea = range; break; // hhea
                case 0x686D7478: hmtx = range; break; // hmtx
                case 0x6C6F6361: loca = range; break; // loca
                case 0x676C7966: glyf = range; break; // glyf
                case 0x636D6170: cmap = range; break; // cmap
            }
        }

        if (Length(head) < 54 || U32(font, head.Start.Value + 12) != 0x5F0F3CF5)
            return "its 'head' table is missing or damaged";
        int unitsPerEm = U16(font, head.Start.Value + 18);
        int locaFormat = U16(font, head.Start.Value + 50);
        if (unitsPerEm is < 16 or > 16384 || locaFormat > 1)
            return "its 'head' table is damaged";
        if (Length(maxp) < 6)
            return "its 'maxp' table is missing or damaged";
        int glyphs = U16(font, maxp.Start.Value + 4);
        if (glyphs == 0)
            return "it has no glyphs";
        if (Length(hhea) < 36)
            return "its 'hhea' table is missing or damaged";
        int metrics = U16(font, hhea.Start.Value + 34);
        // The first metrics glyphs take 4 bytes each and the rest 2: with 3 metrics and 10 glyphs,
        // 12 + 14 = 26 bytes.
        if (metrics == 0 || metrics > glyphs || Length(hmtx) < (4 * metrics) + (2 * (glyphs - metrics)))
            return "its 'hmtx' table does not match its glyph count";
        if (CmapProblem(font, cmap) is { } cmapProblem)
            return cmapProblem;

        var entry = locaFormat == 0 ? 2 : 4;
        // There is one more offset than there are glyphs, since a glyph ends where the next one
        // starts.
        if (Length(loca) < entry * (glyphs + 1) || Length(glyf) == 0)
            return "its 'loca' or 'glyf' table is missing or too short";
        var previous = 0u;
        for (var g = 0; g <= glyphs; g++)
        {
            var at = loca.Start.Value + (entry * g);
            // The short format stores half the offset, so a stored 50 means byte 100.
            var offset = locaFormat == 0 ? 2u * U16(font, at) : U32(font, at);
            if (offset < previous || offset > (uint)Length(glyf))
                return $"the outline of glyph {g} lies outside its 'glyf' table";
            // Entry g closes glyph g - 1, hence the index. Equal offsets mean a glyph without an
            // outline, such as a space, and are skipped. The test above keeps this slice inside
            // the table.
            if (g > 0 && offset > previous && GlyphProblem(font.Slice(glyf.Start.Value + (int)previous, (int)(offset - previous)), g - 1, glyphs) is { } glyphProblem)
                return $"glyph {g - 1} is damaged: {glyphProblem}";
            previous = offset;
        }
        return null;
    }

    private static string? CmapProblem(ReadOnlySpan<byte> font, Range cmap)
    {
        var length = Length(cmap);
        if (length < 4)
            return "its 'cmap' table is missing or damaged";
        var table = font.Slice(cmap.Start.Value, length);
        int subtables = U16(table, 2);
        if (subtables == 0 || 4 + (8 * subtables) > length)
            return "its 'cmap' table is damaged";
        for (var i = 0; i < subtables; i++)
        {
            var offset = U32(table, 4 + (8 * i) + 4);
            // Four bytes must remain for the format and a 16-bit length; length is at least 4
            // here, so the subtraction cannot wrap.
            if (offset > (uint)length - 4)
                return "a character map lies outside its 'cmap' table";
            int format = U16(table, (int)offset);
            // Where the length field sits depends on the format. The wider one ends 8 bytes in, so
            // it is read only when those bytes exist; otherwise the size becomes 0 and fails the
            // next test.
            uint size = format switch
            {
                0 or 2 or 4 or 6 => U16(table, (int)offset + 2),
                8 or 10 or 12 or 13 when offset + 8 <= (uint)length => U32(table, (int)offset + 4),
                _ => 0,
            };
            if (size < 4 || size > (uint)length - offset)
                return "a character map lies outside its 'cmap' table";
            if (format == 4 && Format4Problem(table.Slice((int)offset, (int)size)) is { } problem)
                return problem;
            // A 16-byte header precedes groups of 12 bytes, so 3 groups need 52. The product is
            // taken in 64 bits because a damaged count could overflow 32.
            if (format == 12 && (size < 16 || (ulong)U32(table, (int)offset + 12) * 12 > size - 16))
                return "a character map has more groups than room";
        }
        return null;
    }

    private static string? Format4Problem(ReadOnlySpan<byte> map)
    {
        if (map.Length < 14)
            return "a character map is cut off";
        // The field holds twice the segment count.
        int segments = U16(map, 6) / 2;
        if (14 + (8 * segments) + 2 > map.Length)
            return "a character map has more segments than room";
        // Range offsets follow the 14-byte header, the end codes, 2 bytes of padding, the start
        // codes and the deltas: with 2 segments they begin at byte 28.
        var rangeOffsets = 16 + (6 * segments);
        for (var s = 0; s < segments; s++)
        {
            int end = U16(map, 14 + (2 * s));
            int start = U16(map, 16 + (2 * segments) + (2 * s));
            int rangeOffset = U16(map, rangeOffsets + (2 * s));
            // A zero range offset means glyph ids come from the delta alone, so there is no array
            // position to test.
            if (rangeOffset == 0 || end < start)
                continue;
            // glyph ids of the segment are read this far past its own range offset
            var last = rangeOffsets + (2 * s) + rangeOffset + (2 * (end - start));
            // With 2 segments, range offset 4 in the first and codes spanning 3, last is 28 + 4 +
            // 6 = 38, so the map needs 40 bytes.
            if (last + 2 > map.Length)
                return "a character map points past its end";
        }
        return null;
    }

    private static string? GlyphProblem(ReadOnlySpan<byte> glyph, int self, int glyphs)
    {
        if (glyph.Length < 10)
            return "its header is cut off";
        var contours = (short)U16(glyph, 0);
        // A negative contour count marks a glyph assembled from other glyphs.
        if (contours < 0)
            return CompositeProblem(glyph, self, glyphs);
        var at = 10 + (2 * contours);
        if (at + 2 > glyph.Length)
            return "its contours are cut off";
        // The last contour's end index is the highest point index, so ends of 3 and 7 give 8
        // points. The loop below makes sure that no earlier end exceeds it.
        var points = contours == 0 ? 0 : U16(glyph, at - 2) + 1;
        for (var c = 1; c < contours; c++)
        {
            if (U16(glyph, 10 + (2 * c)) < U16(glyph, 10 + (2 * (c - 1))))
                return "its contours run backwards";
        }
        // Skips the instructions and their length field. This may land past the end, which the
        // flag loop or the final test catches.
        at += 2 + U16(glyph, at);
        // flags, then the x and y steps whose sizes the flags give
        int xBytes = 0, yBytes = 0;
        for (var p = 0; p < points;)
        {
            if (at >= glyph.Length)
                return "its point flags are cut off";
            var flag = glyph[at++];
            var repeat = 1;
            if ((flag & 8) != 0)
            {
                if (at >= glyph.Length)
                    return "its point flags are cut off";
                repeat += glyph[at++];
            }
            // A short step takes 1 byte, a repeated coordinate none, and any other step 2; y
            // follows the same scheme with its own bits.
            var x = (flag & 2) != 0 ? 1 : (flag & 16) != 0 ? 0 : 2;
            var y = (flag & 4) != 0 ? 1 : (flag & 32) != 0 ? 0 : 2;
            // A repeat running beyond the last point counts only for the points left, so 6 repeats
            // with 3 left add 3.
            var count = Math.Min(repeat, points - p);
            xBytes += x * count;
            yBytes += y * count;
            p += count;
        }
        return at + xBytes + yBytes > glyph.Length ? "its point coordinates are cut off" : null;
    }

    private static string? CompositeProblem(ReadOnlySpan<byte> glyph, int self, int glyphs)
    {
        var at = 10;
        // The cap bounds the walk when every part says that another follows.
        for (var parts = 0; parts < 64; parts++)
        {
            if (at + 4 > glyph.Length)
                return "its parts are cut off";
            int flags = U16(glyph, at);
            int index = U16(glyph, at + 2);
            if (index >= glyphs)
                return $"a part names glyph {index}, beyond the last";
            if (index == self)
                return "it is made of itself";
            // Each part has 4 bytes of flags and index, two arguments as words or bytes, then an
            // optional scale of 2, 4 or 8 bytes. Flags 0x0009 give 4 + 4 + 2 = 10.
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length)
                return "its parts are cut off";
            // Bit 0x20 announces another part; without it the glyph is complete.
            if ((flags & 0x20) == 0)
                return null;
        }
        return "it has too many parts";
    }

    private static int Length(Range r) => r.End.Value - r.Start.Value;

    /// <summary>
    /// TrueType stores numbers big-endian whatever the machine's own byte order.
    /// </summary>
    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b[at..]);

    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b[at..]);
}
