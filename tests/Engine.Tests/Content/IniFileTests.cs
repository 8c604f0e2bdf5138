/*
 * One ini text, parsed once, is read back through the typed getters and the section and key
 * queries. The text packs in the awkward cases: keys before any header, a repeated section and
 * key, quotes, and "=" or "#" inside a value.
 */
using Engine.Content;

namespace Engine.Tests.Content;

public class IniFileTests
{
    private const string Text = """
        ; level list
        version = 3
        [Level_1]
        worldId=1
        levelId = 2
        goldBullets=x7
        levelTime = 12.5
        # a comment line
        [Hello]
        text=Line one#Line two
        quoted=" padded "
        equation=a=b
        flag = Yes
        off=0
        [Level_1]
        levelId=9
        """;

    /// <summary>
    /// Sharing one parsed instance works because the tests only read from it.
    /// </summary>
    private static readonly IniFile Ini = IniFile.Parse(Text);

    /// <summary>
    /// Keys above the first header belong to the section with the empty name, as the "version" row
    /// shows.
    /// </summary>
    [Theory]
    [InlineData("Level_1", "worldId", 1)]
    [InlineData("Level_1", "levelId", 9)] // a section given twice gathers both; a repeated key keeps its last value
    [InlineData("Level_1", "goldBullets", -5)] // not a number: the default
    [InlineData("Level_1", "absent", -5)]
    [InlineData("Nowhere", "worldId", -5)]
    [InlineData("", "version", 3)]
    public void GetInt_reads_whole_numbers_or_gives_the_default(string section, string key, int expected) =>
        Assert.Equal(expected, Ini.GetInt(section, key, -5));

    [Fact]
    public void Typed_reads_of_text_reals_and_flags()
    {
        Assert.Equal(12.5f, Ini.GetFloat("Level_1", "levelTime", -1f));
        Assert.Equal(-1f, Ini.GetFloat("Level_1", "goldBullets", -1f));
        Assert.Equal("Line one#Line two", Ini.GetString("Hello", "text"));
        Assert.Equal(" padded ", Ini.GetString("Hello", "quoted"));
        // Only the first "=" splits key from value.
        Assert.Equal("a=b", Ini.GetString("Hello", "equation"));
        Assert.Equal("fallback", Ini.GetString("Hello", "missing", "fallback"));
        Assert.True(Ini.GetBool("Hello", "flag"));
        // The default is true, so false proves that "0" was really read. The next line is the
        // reverse: the text is no flag, so the default comes back.
        Assert.False(Ini.GetBool("Hello", "off", true));
        Assert.True(Ini.GetBool("Hello", "text", true));
    }

    [Fact]
    public void Sections_and_keys_are_known_in_file_order_and_compare_exactly()
    {
        Assert.Equal(new[] { "", "Level_1", "Hello" }, Ini.Sections);
        // The repeated levelId changes its value but keeps its first position.
        Assert.Equal(new[] { "worldId", "levelId", "goldBullets", "levelTime" }, Ini.GetKeys("Level_1"));
        Assert.True(Ini.HasSection("Hello"));
        Assert.False(Ini.HasSection("hello"));
        Assert.True(Ini.HasKey("Level_1", "goldBullets"));
        Assert.False(Ini.HasKey("Level_1", "text"));
        Assert.False(Ini.HasKey("Missing", "text"));
    }
}
