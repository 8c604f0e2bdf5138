/*
 * Checks how LanguageController picks a language, looks up texts and replaces their line and space
 * markers, and how widgets take their text from it. Install writes two small translation files,
 * points the host's resources at them and only then touches LanguageController.instance, so the
 * order inside it matters. Tests set the device language or test switch before Install, and attach
 * a LogRecorder before or after it depending on whether start-up lines are of interest. The last
 * test skips Install and reads the shipped translations instead.
 */
using Engine.UI;
using Game.Levels;
using Game.Localization;
using Game.Tests.Levels;
using Engine;

namespace Game.Tests.Localization;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the tests
/// reach the controller through a static instance.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class LanguageControllerTests
{
    /// <summary>
    /// The value under [Blank] is a single trailing space and must survive editing: without it the
    /// section would turn into a second [Empty] and the blank case would no longer be tested.
    /// </summary>
    private const string English = """
        ; translations for the tests
        [Lines]
        text=Line one#Line two
        [Tap]
        text=Tap^here
        [Rich]
        text=A<br>B
        [Both]
        text=a#b^c
        [Blank]
        text= 
        [Empty]
        text=
        [Hello]
        text=Hello
        """;

    private const string Polish = "[Hello]\ntext=Cześć\n";

    /// <summary>
    /// "#" becomes a line break, "^" a space and "&lt;br&gt;" a line break, each only in the lookup
    /// meant for it. The Both row proves that a lookup leaves the other marker alone: "a#b^c" gives
    /// "a\nb^c" or "a#b c".
    /// </summary>
    [Theory]
    [InlineData("Lines", "Line one#Line two", "Line one\nLine two", "Line one#Line two", "Line one#Line two")]
    [InlineData("Tap", "Tap^here", "Tap^here", "Tap here", "Tap^here")]
    [InlineData("Rich", "A<br>B", "A<br>B", "A<br>B", "A\nB")]
    [InlineData("Both", "a#b^c", "a\nb^c", "a#b c", "a#b^c")]
    public void The_markers_are_replaced_only_by_the_lookup_that_asks_for_them(string key, string raw, string withNewLines, string withSpaces, string rich)
    {
        using var game = new GameHost();
        var language = Install(game);
        Assert.Equal(raw, language.GetString(key));
        Assert.Equal(withNewLines, language.GetStringWithNewLines(key));
        Assert.Equal(withSpaces, language.GetStringWithSpaces(key));
        Assert.Equal(rich, language.GetRichString(key));
        Assert.Equal(raw.Replace('#', '\n').Replace('^', ' '), language.GetStringWithNewLinesAndSpaces(key));
    }

    /// <summary>
    /// An absent section and an empty value look the same to callers: both return "" and log. A
    /// blank value is logged too but returned as it is, so its message ends in two spaces, the
    /// separator and the value.
    /// </summary>
    [Theory]
    [InlineData("Nope", "", "MISSING LANG: sectionName=Nope -> ")]
    [InlineData("Empty", "", "MISSING LANG: sectionName=Empty -> ")]
    [InlineData("Blank", " ", "MISSING LANG: sectionName=Blank ->  ")]
    [InlineData("Hello", "Hello", null)]
    public void Missing_and_blank_translations_are_logged_and_returned(string key, string expected, string? expectedLog)
    {
        using var game = new GameHost();
        var language = Install(game);
        using var log = new LogRecorder(game.Engine);
        Assert.Equal(expected, language.GetString(key));
        Assert.Equal(expectedLog is null ? [] : [expectedLog], log.Messages.Where(m => m.StartsWith("MISSING LANG", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("Polish", SystemLanguage.Polish, "Cześć")]
    [InlineData("English", SystemLanguage.English, "Hello")]
    [InlineData("German", SystemLanguage.English, "Hello")]
    [InlineData("", SystemLanguage.English, "Hello")]
    public void The_language_follows_the_device_and_falls_back_to_English(string deviceLanguage, SystemLanguage expected, string hello)
    {
        using var game = new GameHost(language: deviceLanguage);
        // Attached before Install so that the line naming the chosen language is caught if it is
        // logged while the service comes up.
        using var log = new LogRecorder(game.Engine);
        var language = Install(game);
        Assert.Equal(expected, language.GetSystemLanguage());
        Assert.Equal(expected.ToString(), language.GetSystemLanguageAsString());
        Assert.Equal((int)expected, language.GetSystemLanguageAsInt());
        Assert.Equal(hello, language.GetString("Hello"));
        Assert.Contains("Język w którym wyświetlamy teksty: " + expected, log.Messages);
    }

    [Fact]
    public void The_test_switch_chooses_English_whatever_the_device_says()
    {
        using var game = new GameHost(language: "Polish");
        // Set before Install so that the switch is already in place when the service comes up; it
        // must win over the Polish device.
        GameLanguage._isTestLanguage = true;
        Assert.Equal(SystemLanguage.English, Install(game).GetSystemLanguage());
    }

    [Fact]
    public void Forcing_an_unsupported_language_is_logged_and_changes_nothing()
    {
        using var game = new GameHost();
        var language = Install(game);
        using var log = new LogRecorder(game.Engine);

        // A refused language leaves the loaded one in use, so Hello still resolves in English. A
        // supported one takes effect at once, and the next lookup answers in Polish.
        language.ForceLanguage(SystemLanguage.Unknown);
        Assert.Contains("GRA NIE WSPIERA TEGO JEZYKA", log.Messages);
        Assert.Equal("Hello", language.GetString("Hello"));

        language.ForceLanguage(SystemLanguage.Polish);
        Assert.Equal("Cześć", language.GetString("Hello"));
    }

    [Fact]
    public void Without_a_translation_file_lookups_log_an_error_and_give_the_empty_text()
    {
        using var game = new GameHost();
        var language = Install(game);
        // Closing the file leaves the controller alive with nothing to read, which must end in a
        // log line and "" and not in an exception.
        language.CloseCurrentLanguageFile();
        using var log = new LogRecorder(game.Engine);
        Assert.Equal("", language.GetString("Hello"));
        Assert.Contains("Error occurred while geting localized string", log.Messages);
    }

    [Theory]
    [InlineData(true, "Line one\nLine two")]
    [InlineData(false, "Line one#Line two")]
    public void A_translated_text_fills_its_widget_when_created(bool withNewLines, string expected)
    {
        using var game = new GameHost();
        Install(game);
        // The template sets sectionName and withNewLines before the object comes alive, because
        // the text is read right after Instantiate with no frame stepped. The Text component sits
        // on the same object, where the translator writes its result.
        game.Engine.Resources.RegisterTemplate("Tests/Label", ctx =>
        {
            var label = GameObject.CreateForConstruction(ctx, "Label", rect: true);
            label.AddComponent<Text>();
            var translated = label.AddComponent<GetTranslatedText>();
            translated.sectionName = "Lines";
            translated.withNewLines = withNewLines;
            return label;
        });
        game.Engine.Resources.RegisterTemplate("Tests/RawLabel", ctx =>
        {
            var label = GameObject.CreateForConstruction(ctx, "RawLabel", rect: true);
            label.AddComponent<Text>();
            label.AddComponent<GetRawTranslatedText>().sectionName = "Tap";
            return label;
        });

        Assert.Equal(expected, game.Engine.Resources.Instantiate("Tests/Label")!.GetComponent<Text>()!.Content);
        Assert.Equal("Tap^here", game.Engine.Resources.Instantiate("Tests/RawLabel")!.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_shipped_translations_parse_and_name_every_world()
    {
        foreach (var device in new[] { "English", "Polish" })
        {
            // Each language gets a fresh host, disposed at the end of the pass, so the second pass
            // does not reuse the controller of the first.
            using var game = new GameHost(language: device);
            using var log = new LogRecorder(game.Engine);
            var language = LanguageController.instance!;
            Assert.Equal(device, language.GetSystemLanguageAsString());
            var worlds = WorldDataParser.ParseWorldData("WorldsData");
            Assert.NotEmpty(worlds);
            Assert.All(worlds, w => Assert.False(string.IsNullOrWhiteSpace(language.GetString(w.worldName))));
            // Repeated keys, unreadable numbers and bad colours are logged above Info, so a slip
            // of that kind in the files read here fails the test.
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
        }
    }

    /// <summary>Points the engine at a content folder holding the two fixture translations and brings the service up.</summary>
    private static LanguageController Install(GameHost game)
    {
        var root = Path.Combine(game.DataFolder, "content");
        Directory.CreateDirectory(Path.Combine(root, "Languages"));
        File.WriteAllText(Path.Combine(root, "Languages", "Strings_English.ini"), English);
        File.WriteAllText(Path.Combine(root, "Languages", "Strings_Polish.ini"), Polish);
        // The content root must be redirected before the instance is first read, or the service
        // would come up on other translations. The file names end in the language's name, and only
        // English and Polish exist here.
        game.Engine.Resources.ContentRoot = root;
        return LanguageController.instance!;
    }
}
