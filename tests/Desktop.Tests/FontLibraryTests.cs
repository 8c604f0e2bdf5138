/*
 * Feeds FontLibrary sound, cut-off and altered copies of one real font and checks which ones it
 * accepts. Add returns false for a damaged file and leaves the library's names as they were;
 * accepted fonts are then measured through FontStashTextMeasurer, where a bad table would do its
 * harm. The helpers at the end alter single fields of the TrueType table directory or of the table
 * it points to.
 */
using System.Buffers.Binary;
using Engine.MonoGame;

namespace Desktop.Tests;

/// <summary>
/// Damaged font files: the rasteriser reads a font through raw pointers, and an empty or cut-off
/// file ended the process with an access violation. The library checks each file first, leaves a
/// damaged one out with a log line naming it, and can stand in a system font for the game's.
/// </summary>
public class FontLibraryTests
{
    /// <summary>
    /// Shared by all tests of the class, so it must not be written to: damage goes into a clone or
    /// a slice, both of which are copies.
    /// </summary>
    private static readonly byte[] Sound = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fonts", "DejaVuSans.ttf"));

    /// <summary>
    /// Each case is built to fail a different check or a different form of it. The 200-byte cut,
    /// for example, holds the 12-byte header and 11 whole directory records (12 + 16 × 11 = 188),
    /// so the directory of a font with more tables runs past the end. The moved glyf table starts 4
    /// bytes before the end and keeps its old length.
    /// </summary>
    public static TheoryData<string, byte[], string> DamagedFonts() => new()
    {
        // case, the file, what the log line says
        { "empty", [], "the file is empty" },
        { "a few bytes", Sound[..11], "the file has only 11 bytes" },
        { "zeros", new byte[Sound.Length], "it is not a TrueType font" },
        { "a picture", [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13], "it is not a TrueType font (it starts with 0x89504E47)" },
        { "the start of the directory only", Sound[..200], "tables) does not fit in the file" },
        { "cut off at a third", Sound[..(Sound.Length / 3)], "lies outside the file" },
        { "a table moved past the end", WithTableOffset(Sound, "glyf", (uint)Sound.Length - 4), "lies outside the file" },
        { "the glyph count raised", WithGlyphCount(Sound, 65000), "does not match its glyph count" },
    };

    [Theory]
    [MemberData(nameof(DamagedFonts))]
    public void A_damaged_font_is_left_out_with_a_log_line_naming_it(string kind, byte[] file, string reason)
    {
        // The case name only labels the row in the test results; discarding it marks it as used.
        _ = kind;
        var log = new List<string>();
        using var fonts = new FontLibrary { Log = log.Add };

        Assert.False(fonts.Add("Quicksand-Bold", file));

        Assert.Empty(fonts.Names);
        string line = Assert.Single(log);
        Assert.StartsWith("Font 'Quicksand-Bold' is damaged (", line);
        Assert.Contains(reason, line);
    }

    /// <summary>
    /// A refused file must not disturb a font already registered under that name, so the name stays
    /// listed and still measures.
    /// </summary>
    [Fact]
    public void A_damaged_font_under_a_name_in_use_leaves_the_sound_one_in_place()
    {
        var log = new List<string>();
        using var fonts = new FontLibrary { Log = log.Add };
        Assert.True(fonts.Add("DejaVuSans", Sound));

        Assert.False(fonts.Add("DejaVuSans", Sound[..100]));

        Assert.Equal(["DejaVuSans"], fonts.Names);
        Assert.True(new FontStashTextMeasurer(fonts).MeasureWidth("DejaVuSans", 40f, "Zażółć") > 0f);
    }

    /// <summary>
    /// The fixed seed makes each run try the same 300 files. Each gets some bytes overwritten, and
    /// about one in four is also cut at a random length, possibly to nothing.
    /// </summary>
    [Fact]
    public void Random_damage_to_a_font_is_refused_or_measures_without_fault()
    {
        // an access violation here ends the test run: that is the fault this guards against
        var rng = new Random(4242);
        int refused = 0;
        for (int trial = 0; trial < 300; trial++)
        {
            byte[] file = (byte[])Sound.Clone();
            for (int i = 0; i < 1 + rng.Next(40); i++)
                file[rng.Next(file.Length)] = (byte)rng.Next(256);
            if (rng.Next(4) == 0)
                file = file[..rng.Next(file.Length)];
            using var fonts = new FontLibrary();

            if (!fonts.Add("Font", file))
            {
                refused++;
                continue;
            }

            // Whatever the check lets through must be usable, so the accepted font goes through
            // measuring with letters, Polish accents, digits and pairs that may be kerned.
            var measurer = new FontStashTextMeasurer(fonts);
            measurer.MeasureWidth("Font", 40f, "Ricochet Wizard: Zażółć gęślą jaźń 0123456789 AV To");
            measurer.LineHeight("Font", 40f);
        }
        // At least half must be refused, otherwise the check lets too much damage pass or the
        // damage is too slight to test anything.
        Assert.InRange(refused, 150, 300);
    }

    [Fact]
    public void The_system_fallback_takes_a_sound_font_from_the_folders_it_is_given()
    {
        using var temp = new Support.TempFolder();
        string folder = temp.Combine("fonts");
        Directory.CreateDirectory(Path.Combine(folder, "truetype", "broken"));
        Directory.CreateDirectory(Path.Combine(folder, "truetype", "dejavu"));
        // the first candidate found is damaged: the next one is taken
        File.WriteAllBytes(Path.Combine(folder, "truetype", "broken", "DejaVuSans.ttf"), []);
        File.WriteAllBytes(Path.Combine(folder, "truetype", "dejavu", "DejaVuSans.ttf"), Sound);
        var log = new List<string>();
        using var fonts = new FontLibrary { Log = log.Add };

        // The first folder does not exist and has to be passed over without an exception; the
        // fonts lie two levels down in the second, so the search must enter subfolders.
        Assert.True(fonts.AddSystemFallback([temp.Combine("nowhere"), folder]));

        Assert.Equal(["DejaVuSans"], fonts.Names);
        Assert.Contains(log, l => l.Contains("drawing texts in the system font " + Path.Combine(folder, "truetype", "dejavu", "DejaVuSans.ttf"), StringComparison.Ordinal));
        // texts that name the game's font are drawn in it
        Assert.NotNull(fonts.Resolve("Quicksand-Bold"));
    }

    /// <summary>
    /// The only candidate has the right name but just its first 500 bytes, so finding a file is not
    /// enough: it must pass the same check before the fallback reports success.
    /// </summary>
    [Fact]
    public void Without_any_sound_font_the_system_fallback_says_it_found_none()
    {
        using var temp = new Support.TempFolder();
        File.WriteAllBytes(temp.Combine("DejaVuSans.ttf"), Sound[..500]);
        using var fonts = new FontLibrary();

        Assert.False(fonts.AddSystemFallback([temp.Path]));
        Assert.Empty(fonts.Names);
    }

    /// <summary>
    /// A directory record is 16 bytes: tag, checksum, offset at +8 and length at +12. Only the
    /// offset is replaced, so the length still describes the table at its old place.
    /// </summary>
    private static byte[] WithTableOffset(byte[] font, string tag, uint offset)
    {
        byte[] copy = (byte[])font.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(copy.AsSpan(TableRecord(copy, tag) + 8), offset);
        return copy;
    }

    /// <summary>
    /// Follows the offset in the maxp record to the table itself, where the glyph count is a 16-bit
    /// number after the 4-byte version.
    /// </summary>
    private static byte[] WithGlyphCount(byte[] font, ushort glyphs)
    {
        byte[] copy = (byte[])font.Clone();
        int maxp = (int)BinaryPrimitives.ReadUInt32BigEndian(copy.AsSpan(TableRecord(copy, "maxp") + 8));
        BinaryPrimitives.WriteUInt16BigEndian(copy.AsSpan(maxp + 4), glyphs);
        return copy;
    }

    /// <summary>
    /// Returns the position of the table's directory record, not of the table. The table count is
    /// at byte 4 and the records start at byte 12, so the third one is at 12 + 16 × 2 = 44. Numbers
    /// in the file are big-endian, so the four tag letters are read the same way and compared as
    /// one number.
    /// </summary>
    private static int TableRecord(byte[] font, string tag)
    {
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        uint wanted = BinaryPrimitives.ReadUInt32BigEndian(System.Text.Encoding.ASCII.GetBytes(tag));
        for (int i = 0; i < tables; i++)
        {
            if (BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + (16 * i))) == wanted)
                return 12 + (16 * i);
        }
        throw new InvalidOperationException("no table " + tag);
    }
}
