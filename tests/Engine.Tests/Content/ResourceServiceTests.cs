/*
 * Loading by path is tested for each kind of resource: text, ini, sound, font, sprite, atlas,
 * template, data record and a type with its own loader. Each test writes files into a TempContent,
 * makes a host over it and asks the host's Resources for assets by path without extension, with
 * ":frame" added for one sprite of an atlas. Load reports a problem in the log and returns null,
 * while Require throws, so tests of Load read content.LogLines and tests of Require inspect the
 * exception. Many assertions use Same, because two requests for one asset must give the same
 * object. The small classes at the top are the targets for JSON records and for the custom loader.
 */
using System.Numerics;
using Engine.Content;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>
/// Filled from JSON whose keys match the field names exactly, so renaming a field here breaks the
/// SkinsList.json texts below.
/// </summary>
public sealed class SkinCatalogue
{
    public List<SkinRecord>? skins;
    public SkinSet? defaultSet;
}

public sealed class SkinRecord
{
    public string name = "";
    /// <summary>
    /// The JSON may give this as a name or as a number: "Small" and 2 both load below.
    /// </summary>
    public ProbeKind type;
    public int price;
    public Sprite? preview;
    /// <summary>
    /// In JSON this is a path to another record file, not a nested object, so several skins can
    /// share one set.
    /// </summary>
    public SkinSet? set;
}

public sealed class SkinSet
{
    public int[]? prices;
}

/// <summary>
/// No built-in loader makes this type. It exists only through the function registered for ".csv2".
/// </summary>
public sealed class CsvTable
{
    public CsvTable(string[] rows) => Rows = rows;

    public string[] Rows { get; }
}

public class ResourceServiceTests
{
    [Theory]
    [InlineData("Nope/Missing", typeof(TextAsset))]
    [InlineData("Props/Missing", typeof(Template))]
    [InlineData("Sprites/Props:nothing", typeof(Sprite))]
    [InlineData("Sounds/none", typeof(AudioClipRef))]
    [InlineData("Data/Absent", typeof(SkinCatalogue))]
    public void A_missing_resource_is_null_with_one_warning_naming_its_path(string path, Type type)
    {
        // The picture exists, so "Sprites/Props:nothing" fails on the frame name and not on a
        // missing file.
        using var content = new TempContent()
            .WriteBytes("Sprites/Props.png", TempContent.Png(8, 8));
        using var host = content.Host();

        Assert.Null(host.Context.Resources.Load(path, type));

        // Single runs over all log lines, so a second message of any level would fail the test
        // too.
        var warning = Assert.Single(content.LogLines);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains($"'{path}'", warning.Message);
    }

    [Fact]
    public void Assets_are_cached_per_path_until_the_content_root_changes()
    {
        using var content = new TempContent()
            .Write("LevelsData.ini", "[Level_1]\nworldId=1\n")
            .Write("Props/Crate.template.json", """{ "name": "Crate" }""")
            .WriteBytes("Sprites/Hat.png", TempContent.Png(4, 4));
        using var host = content.Host();
        var res = host.Context.Resources;

        var text = res.Load<TextAsset>("LevelsData");
        Assert.Same(text, res.Load<TextAsset>("LevelsData"));
        Assert.Same(res.Load<Template>("Props/Crate"), res.Load<Template>("Props/Crate"));
        // A picture without a sidecar holds one sprite named after the file, so "Sprites/Hat" and
        // "Sprites/Hat:Hat" are the same asset.
        Assert.Same(res.Load<Sprite>("Sprites/Hat"), res.Load<Sprite>("Sprites/Hat:Hat"));
        // The same file also loads as an IniFile, and that parsed form is cached as well.
        Assert.Same(res.Load<IniFile>("LevelsData"), res.Load<IniFile>("LevelsData"));
        // one file, asked for untyped and typed, is one asset
        Assert.Same(text, res.Load<object>("LevelsData"));

        // The path assigned is the one already in use, so it is the assignment that empties the
        // cache, not a different value.
        res.ContentRoot = content.Root;
        Assert.NotSame(text, res.Load<TextAsset>("LevelsData"));
    }

    [Fact]
    public void Text_ini_sound_and_font_files_load_by_path_without_extension()
    {
        // The three leading bytes are the UTF-8 byte order mark, written by hand because Write
        // leaves it out.
        using var content = new TempContent()
            .WriteBytes("Languages/Strings_Polish.ini", [0xEF, 0xBB, 0xBF, .. "[Hello]\ntext=Cześć#świecie\n"u8])
            .Write("Notes/story.txt", "once")
            .Write("Data/raw.json", """{ "a": 1 }""")
            .WriteBytes("Sounds/snd_tnt_explode.ogg", [1, 2, 3, 4])
            .WriteBytes("Fonts/Main.ttf", [5, 6]);
        using var host = content.Host();
        var res = host.Context.Resources;

        var polish = res.Load<TextAsset>("Languages/Strings_Polish")!;
        // The expected text starts at "[Hello]", so the mark must be gone after loading. The
        // Polish letters show that the bytes were read as UTF-8.
        Assert.Equal(("Strings_Polish", "[Hello]\ntext=Cześć#świecie\n"), (polish.Name, polish.Text));
        Assert.Equal("Cześć#świecie", res.Load<IniFile>("Languages/Strings_Polish")!.GetString("Hello", "text"));
        Assert.Equal("once", res.Load<TextAsset>("Notes/story")!.Text);
        Assert.Equal("""{ "a": 1 }""", res.Load<TextAsset>("Data/raw")!.Text);

        var clip = res.Load<AudioClipRef>("Sounds/snd_tnt_explode")!;
        // Four arbitrary bytes are no real sound, so the format can only come from the file's
        // extension.
        Assert.Equal(("snd_tnt_explode", "ogg", true), (clip.Name, clip.Format, clip.IsOgg));
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, clip.GetBytes());
        Assert.Equal(new byte[] { 5, 6 }, res.Load<FontRef>("Fonts/Main")!.GetBytes());
        Assert.Equal(new[] { "snd_tnt_explode" }, res.LoadAll<AudioClipRef>("Sounds").Select(c => c.Name));
    }

    [Fact]
    public void A_png_alone_is_one_sprite_and_a_sidecar_cuts_frames_with_pivot_border_and_scale()
    {
        using var content = new TempContent()
            .WriteBytes("Sprites/Hat.png", TempContent.Png(20, 10))
            .WriteBytes("Sprites/Robe.png", TempContent.Png(64, 32))
            .Write("Sprites/Robe.atlas.json", """
                {
                  "pixelsPerUnit": 32, // every frame unless it says otherwise
                  "frames": {
                    "cape": { "rect": [0, 0, 32, 32], "pivot": [0.5, 1] },
                    "panel": { "rect": { "x": 32, "y": 0, "w": 32, "h": 16 }, "border": [4, 5, 6, 7], "pixelsPerUnit": 16 },
                  },
                }
                """);
        using var host = content.Host();
        var res = host.Context.Resources;

        var hat = res.Load<Sprite>("Sprites/Hat")!;
        // Without a sidecar the sprite covers the whole 20x10 picture, with its pivot in the
        // centre and 100 pixels per unit.
        Assert.Equal(("Hat", 0, 0, 20, 10, new Vector2(0.5f, 0.5f), 100f), (hat.Name, hat.X, hat.Y, hat.Width, hat.Height, hat.Pivot, hat.PixelsPerUnit));
        Assert.Equal((20, 10), (hat.Texture.Width, hat.Texture.Height));

        var robe = res.Load<SpriteAtlas>("Sprites/Robe")!;
        Assert.Equal(new[] { "cape", "panel" }, robe.Sprites.Select(s => s.Name));
        var cape = robe.GetSprite("cape")!;
        // The cape takes 32 pixels per unit from the top of the sidecar, so its 32x32 pixels
        // measure 1x1 units.
        Assert.Equal((new Vector2(0.5f, 1f), 32f, new Vector2(1, 1), false), (cape.Pivot, cape.PixelsPerUnit, cape.Size, cape.HasBorder));
        var panel = res.Load<Sprite>("Sprites/Robe:panel")!;
        // The panel's own 16 wins over the shared 32. Its rect is written as an object and the
        // cape's as an array, and both forms are accepted.
        Assert.Equal((32, 0, 32, 16, new Vector4(4, 5, 6, 7), 16f), (panel.X, panel.Y, panel.Width, panel.Height, panel.Border, panel.PixelsPerUnit));
        Assert.Same(robe, panel.Atlas);
        // The atlas and a direct request for the picture share one texture object.
        Assert.Same(robe.Texture, res.Load<TextureRef>("Sprites/Robe"));
        Assert.Equal(TempContent.Png(64, 32), robe.Texture.GetBytes());
        // Robe.png adds its two frames in sidecar order and no sprite for the whole picture, as it
        // has a sidecar.
        Assert.Equal(new[] { "Hat", "cape", "panel" }, res.LoadAll<Sprite>("Sprites").Select(s => s.Name));
    }

    /// <summary>
    /// The first rect starts at 8 and is 16 wide, so it ends at 24, beyond the 16 pixel picture.
    /// For a bad number in an array the path also gives its index, as in "rect[2]".
    /// </summary>
    [Theory]
    [InlineData("""{ "rect": [8, 8, 16, 16] }""", "$.frames.cape.rect", "does not lie inside the 16x16 picture")]
    // numbers a float cannot hold, or that no picture has, are refused before any arithmetic on them
    [InlineData("""{ "rect": [0, 0, 1e400, 4] }""", "$.frames.cape.rect[2]", "1e400 is not a finite number")]
    [InlineData("""{ "rect": [-3e9, 0, 4, 4] }""", "$.frames.cape.rect[0]", "-3e9 is not a finite number within")]
    [InlineData("""{ "rect": [0, 0, 4, 4], "pixelsPerUnit": 1e39 }""", "$.frames.cape.pixelsPerUnit", "1e39 is not a finite number within")]
    public void A_broken_atlas_sidecar_is_an_error_naming_the_sidecar_and_the_frame(string frame, string jsonPath, string reason)
    {
        using var content = new TempContent()
            .WriteBytes("Sprites/Robe.png", TempContent.Png(16, 16))
            .Write("Sprites/Robe.atlas.json", $$"""{ "frames": { "cape": {{frame}} } }""");
        using var host = content.Host();

        // The frame is requested by name, yet the error must name the sidecar file, because that
        // is where the mistake has to be corrected.
        var ex = Assert.Throws<ContentLoadException>(() => host.Context.Resources.Require<Sprite>("Sprites/Robe:cape"));

        Assert.Equal(("Sprites/Robe.atlas.json", jsonPath), (ex.File, ex.JsonPath));
        Assert.Contains(reason, ex.Reason);
    }

    [Fact]
    public void A_data_record_loads_from_json_with_comments_and_shares_the_assets_it_names()
    {
        using var content = new TempContent()
            .WriteBytes("Skins/Previews.png", TempContent.Png(8, 8))
            .Write("Skins/Previews.atlas.json", """{ "frames": { "hat": { "rect": [0, 0, 8, 8] } } }""")
            .Write("Skins/WizardSet.json", """{ "prices": [300, 200, 100] }""")
            .Write("SkinsList.json", """
                // the catalogue
                {
                  "skins": [
                    { "name": "skin_002_hat", "type": "Small", "price": 0, "preview": "Skins/Previews:hat", "set": "Skins/WizardSet" },
                    { "name": "skin_003_hat", "type": 2, "price": 500, "set": "Skins/WizardSet", },
                  ],
                  "defaultSet": "Skins/WizardSet",
                }
                """);
        using var host = content.Host();
        var res = host.Context.Resources;

        var list = res.Load<SkinCatalogue>("SkinsList")!;
        var skins = list.skins!;

        // The first skin gives its type by name, the second by number, where 2 is Large. The
        // comment and the trailing commas in the JSON must not stop the load.
        Assert.Equal(new[] { ("skin_002_hat", ProbeKind.Small, 0), ("skin_003_hat", ProbeKind.Large, 500) }, skins.Select(s => (s.name, s.type, s.price)));
        // A path inside a record goes through the same cache as a direct Load, so the preview is
        // the identical sprite object.
        Assert.Same(res.Load<Sprite>("Skins/Previews:hat"), skins[0].preview);
        // Three places name "Skins/WizardSet" and all of them must hold one object, not equal
        // copies.
        Assert.Same(list.defaultSet, skins[0].set);
        Assert.Same(list.defaultSet, skins[1].set);
        Assert.Equal(new[] { 300, 200, 100 }, list.defaultSet!.prices);
        Assert.Same(list, res.Load<SkinCatalogue>("SkinsList"));
    }

    [Fact]
    public void A_broken_data_record_logs_one_error_naming_file_and_path()
    {
        using var content = new TempContent().Write("SkinsList.json", """{ "skins": [ { "name": "a" }, { "name": "b", "price": "free" } ] }""");
        using var host = content.Host();

        // The first skin is valid, but one bad value makes the whole record null instead of a
        // partly filled list.
        Assert.Null(host.Context.Resources.Load<SkinCatalogue>("SkinsList"));

        var error = Assert.Single(content.LogLines);
        Assert.Equal(LogLevel.Error, error.Level);
        // The log line is built as file, JSON path, reason. The index 1 points at the second skin,
        // whose price is text.
        Assert.StartsWith("SkinsList.json: $.skins[1].price: expected a number for int", error.Message);
    }

    [Fact]
    public void A_registered_loader_serves_its_extension_and_may_be_named_in_templates()
    {
        using var content = new TempContent()
            .Write("Tables/Odds.csv2", "a\nb\nc")
            .Write("Uses.template.json", """{ "name": "U", "components": [ { "$type": "ContentProbe", "loose": { "asset": "Tables/Odds" } } ] }""");
        using var host = content.Host();
        var res = host.Context.Resources;
        // The loader must be registered before the first request for such a file. It gets the file
        // and returns the finished asset: "a\nb\nc" becomes three rows.
        res.RegisterLoader(".csv2", f => new CsvTable(f.ReadText().Split('\n')));

        var table = res.Load<CsvTable>("Tables/Odds")!;

        Assert.Equal(new[] { "a", "b", "c" }, table.Rows);
        // The template names the table as { "asset": path } without its type, and the component
        // must receive the object that was already loaded.
        Assert.Same(table, res.Instantiate("Uses")!.GetComponent<ContentProbe>()!.loose);
    }
}
