/*
 * Pins down the ini dialect that IniReader accepts by parsing short literal texts and querying the
 * result. Each test opens its own GameHost before it parses. Tests that check diagnostics also
 * attach a LogRecorder to that host before calling Parse, because the recorder holds only what is
 * logged after it subscribes.
 */
using Game.Core;

namespace Game.Tests.Levels;

[Collection(GameStateCollection.Name)]
public sealed class IniReaderTests
{
    /// <summary>
    /// Keys are trimmed but values are not: "  text =a=b" gives key "text" and value "a=b", since
    /// only the first equals sign splits. A "#" starts no comment, and "text=" is a present key
    /// with an empty value.
    /// </summary>
    [Theory]
    [InlineData("[S]\ntext= Tap^here#now ", "text", " Tap^here#now ")]
    [InlineData("[S]\n  text =a=b", "text", "a=b")]
    [InlineData("[S]\r\ntext=windows\r\n", "text", "windows")]
    [InlineData("[S]\n#x=1", "#x", "1")]
    [InlineData("[S]\ntext=", "text", "")]
    public void A_value_is_everything_after_the_first_equals_sign_as_written(string text, string key, string expected)
    {
        using var game = new GameHost();
        var reader = IniReader.Parse(text);
        Assert.True(reader.HasKey("S", key));
        Assert.Equal(expected, reader.GetString("S", key, "default"));
    }

    [Fact]
    public void Comments_blank_lines_and_sections_are_read_by_the_dialect()
    {
        using var game = new GameHost();
        // Keys above any header belong to the section named "". The second [A] adds to the first,
        // so both x and z are found there, and section names are case-sensitive.
        var reader = IniReader.Parse("top=1\n; [Hidden]\n\n   \n[A]\nx=1\n[B]\ny=2\n[A]\nz=3\n");
        Assert.Equal(1, reader.GetInt("", "top"));
        Assert.False(reader.HasSection("Hidden"));
        Assert.True(reader.HasKey("A", "x"));
        Assert.True(reader.HasKey("A", "z"));
        Assert.False(reader.HasKey("A", "y"));
        Assert.False(reader.HasKey("a", "x"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_value_and_is_logged()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        var reader = IniReader.Parse("[Level_1]\nworldId=1\nworldId=2\n", "LevelsData");
        Assert.Equal(1, reader.GetInt("Level_1", "worldId", -1));
        var line = Assert.Single(log.Warnings);
        // Lines count from one: the header is 1, the kept key 2 and the repeated key 3.
        Assert.Contains("LevelsData line 3", line);
        Assert.Contains("'worldId'", line);
    }

    [Theory]
    [InlineData("[S]\nn=12", 12, false)]
    [InlineData("[S]\nn= 12 ", 12, false)]
    [InlineData("[S]\nn=twelve", -1, true)]
    [InlineData("[S]\nn=1.5", -1, true)]
    [InlineData("[S]\nm=3", -1, false)]
    public void Typed_reads_answer_the_default_for_an_absent_key_and_log_a_value_that_is_not_a_number(string text, int expected, bool logged)
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        var reader = IniReader.Parse(text);
        Assert.Equal(expected, reader.GetInt("S", "n", -1));
        Assert.Equal(logged, log.Warnings.Any(m => m.Contains("not a number")));
    }

    [Fact]
    public void Real_numbers_are_read_in_the_invariant_culture()
    {
        using var game = new GameHost();
        var reader = IniReader.Parse("[S]\nt=12.5\nbad=12,5");
        Assert.Equal(12.5f, reader.GetFloat("S", "t"));
        // The comma is neither a decimal point nor a group separator here, so "12,5" gives the
        // default 7 and not 12.5 or 125.
        Assert.Equal(7f, reader.GetFloat("S", "bad", 7f));
    }

    [Fact]
    public void A_closed_reader_holds_nothing()
    {
        using var game = new GameHost();
        var reader = IniReader.Parse("[S]\nk=v");
        reader.Close();
        Assert.False(reader.HasSection("S"));
        Assert.Equal("d", reader.GetString("S", "k", "d"));
    }
}
