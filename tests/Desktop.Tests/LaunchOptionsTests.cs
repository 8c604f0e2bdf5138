/*
 * Command lines are written as one string, cut into arguments by Split and given to
 * LaunchOptions.TryParse. Accepted lines are compared as a whole options value, so an option set
 * by mistake fails as well as one that is missed. Refused lines are compared with the exact error
 * text.
 */
using RicochetWizard;

namespace Desktop.Tests;

/// <summary>The executable's command line as <see cref="LaunchOptions"/> reads it: what it takes, and the one-line reason for what it refuses.</summary>
public class LaunchOptionsTests
{
    /// <summary>
    /// Zero and null stand for options that were not given. The rows include both upper limits,
    /// 9999 and int.MaxValue, a number with a plus sign, and help beside another option, which is
    /// still read.
    /// </summary>
    public static TheoryData<string, int, string?, int, bool> Accepted() => new()
    {
        // command line, level, scene, frames, help
        { "", 0, null, 0, false },
        { "--level 3", 3, null, 0, false },
        { "--level 9999 --frames 1", 9999, null, 1, false },
        { "--scene TestLevel --frames 2147483647", 0, "TestLevel", int.MaxValue, false },
        { "--frames 120 --scene GameRoom", 0, "GameRoom", 120, false },
        { "--level +7", 7, null, 0, false },
        { "--help", 0, null, 0, true },
        { "-h --level 2", 2, null, 0, true },
    };

    [Theory]
    [InlineData("--edit 5", 5, false)]
    [InlineData("--scene LevelEditor --edit 12 --edit-content", 12, true)]
    [InlineData("--edit-content", 0, true)]
    public void The_editor_options_open_the_editor_scene(string line, int edit, bool editContent)
    {
        // The parser's own reason serves as the assertion message, so an unexpected refusal
        // explains itself.
        Assert.True(LaunchOptions.TryParse(Split(line), out var options, out var error), error);

        // Either editor option selects the editor scene even when --scene is absent, and
        // --edit-content alone leaves Edit at 0. The comparison relies on LaunchOptions being
        // equal by value.
        Assert.Equal(new LaunchOptions { Scene = LaunchOptions.EditorScene, Edit = edit, EditContent = editContent }, options);
    }

    [Theory]
    [MemberData(nameof(Accepted))]
    public void A_valid_command_line_is_read_into_its_options(string line, int level, string? scene, int frames, bool help)
    {
        Assert.True(LaunchOptions.TryParse(Split(line), out var options, out var error), error);

        Assert.Equal(new LaunchOptions { Level = level, Scene = scene, Frames = frames, Help = help }, options);
    }

    /// <summary>
    /// A following option counts as a missing value, but -4 is taken as a number and refused for
    /// its range. A whole number too large for an int is also out of range, not malformed, while
    /// 1.5 and 1e3 are not whole numbers.
    /// </summary>
    [Theory]
    [InlineData("--level", "--level needs a number")]
    [InlineData("--level --frames 3", "--level needs a number")]
    [InlineData("--level three", "--level needs a whole number, not 'three'")]
    [InlineData("--level 1.5", "--level needs a whole number, not '1.5'")]
    [InlineData("--level 0", "--level 0 is out of range (1 … 9999)")]
    [InlineData("--level -4", "--level -4 is out of range (1 … 9999)")]
    [InlineData("--level 10000", "--level 10000 is out of range (1 … 9999)")]
    [InlineData("--level 99999999999999999999999", "--level 99999999999999999999999 is out of range (1 … 9999)")]
    [InlineData("--frames", "--frames needs a number")]
    [InlineData("--frames 0", "--frames 0 is out of range (1 … 2147483647)")]
    [InlineData("--frames -1", "--frames -1 is out of range (1 … 2147483647)")]
    [InlineData("--frames 2147483648", "--frames 2147483648 is out of range (1 … 2147483647)")]
    [InlineData("--frames 1e3", "--frames needs a whole number, not '1e3'")]
    [InlineData("--scene", "--scene needs a scene name")]
    [InlineData("--scene --frames 3", "--scene needs a scene name")]
    [InlineData("--frames 3 --frames 4", "--frames is given twice")]
    [InlineData("--level 2 --scene TestLevel", "--level and --scene cannot be combined: a level is played in its own scene")]
    [InlineData("--edit 3 --scene TestLevel", "--edit and --edit-content belong to the level editor (--scene LevelEditor)")]
    [InlineData("--edit 3 --level 2", "--edit and --edit-content belong to the level editor (--scene LevelEditor)")]
    [InlineData("--edit 0", "--edit 0 is out of range (1 … 9999)")]
    [InlineData("--fullscreen", "unknown option '--fullscreen'")]
    [InlineData("--level=3", "unknown option '--level=3'")]
    [InlineData("level 3", "unexpected argument 'level'")]
    [InlineData("--frames 10 extra", "unexpected argument 'extra'")]
    public void A_bad_command_line_is_refused_with_a_one_line_reason(string line, string reason)
    {
        Assert.False(LaunchOptions.TryParse(Split(line), out _, out var error));

        // The whole text is compared, so rewording a message or changing a limit in LaunchOptions
        // means changing these rows.
        Assert.Equal(reason, error);
    }

    [Fact]
    public void The_usage_names_every_option()
    {
        foreach (string option in new[] { "--level N", "--scene NAME", "--frames N", "--help" })
            Assert.Contains(option, LaunchOptions.Usage);
    }

    /// <summary>
    /// Dropping empty entries turns the empty line into no arguments rather than one empty
    /// argument. There is no quoting, so a value containing a space cannot be written in these
    /// rows.
    /// </summary>
    private static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
