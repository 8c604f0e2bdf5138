/*
 * Checks how the ad server picks an ad and which catalogue files it refuses to load. The selection
 * tests use a small catalogue built in memory, where the order of the rules decides. The loading
 * tests write a catalogue and one picture to a temporary folder, or read the catalogue lying
 * beside the test assembly, and pass the paths to AdCatalogue.Load.
 */
using RicochetWizard.Server;

namespace Server.Tests;

public sealed class CatalogueTests
{
    /// <summary>
    /// The narrow rule for application 82 stands before the general one, and the iOS rule before
    /// the open one; swapped, the general rules would win. The ads are given no name here, so the
    /// Name that the tests read has to come from the dictionary key.
    /// </summary>
    private static AdCatalogue Catalogue() => new()
    {
        Ads = new(StringComparer.Ordinal)
        {
            ["a"] = new CatalogueAd { ShowType = 1 },
            ["b"] = new CatalogueAd { ShowType = 1 },
            ["pl"] = new CatalogueAd { ShowType = 1 },
            ["ios"] = new CatalogueAd { ShowType = 2 },
            ["any"] = new CatalogueAd { ShowType = 2 },
        },
        Rules =
        [
            new CatalogueRule { AdType = 1, ApplicationIds = [82], MinRuns = 1, MaxRuns = 3, Ads = ["pl"] },
            new CatalogueRule { AdType = 1, MinRuns = 2, Ads = ["a", "b"] },
            new CatalogueRule { AdType = 3, Platforms = [2], Ads = ["ios"] },
            new CatalogueRule { AdType = 3, Ads = ["any"] },
        ],
    };

    [Theory]
    // the Polish application has its own ad for its first three starts, then joins the others
    [InlineData(1, 82, 1, 1, "pl")]
    [InlineData(1, 82, 3, 1, "pl")]
    [InlineData(1, 82, 4, 1, "a")]
    // the ads of a rule take turns by start count, from the rule's first start
    [InlineData(1, 83, 2, 1, "a")]
    [InlineData(1, 83, 3, 1, "b")]
    [InlineData(1, 83, 4, 1, "a")]
    [InlineData(1, 83, 1, 1, null)]
    // the first fitting rule wins: iOS has its own banner
    [InlineData(3, 83, 7, 2, "ios")]
    [InlineData(3, 83, 7, 1, "any")]
    [InlineData(2, 83, 7, 1, null)]
    public void The_first_fitting_rule_chooses_and_its_ads_take_turns(int adType, int applicationId, int runs, int platform, string? expected)
    {
        // For application 82 at start 4 the first rule has ended at 3, so the second applies: (4 -
        // 2) % 2 = 0 gives "a", and start 3 would give 1, "b". Application 83 at start 1 fits no
        // rule, which gives null.
        var chosen = Catalogue().Choose(adType, applicationId, runs, platform);

        Assert.Equal(expected, chosen?.Name);
    }

    /// <summary>
    /// Each row carries one fault: a picture that does not exist, a path leading out of the folder,
    /// a script link, an unknown show type, a rule naming an unknown ad, and a rule without ads.
    /// </summary>
    [Theory]
    [InlineData("""{ "Ads": { "x": { "ShowType": 1, "AdImagePath": "p.png", "ButtonPressed": "p.png", "ButtonReleased": "gone.png", "AdUrl": "https://games.example/x" } }, "Rules": [] }""")]
    [InlineData("""{ "Ads": { "x": { "ShowType": 2, "AdImagePath": "../p.png", "AdUrl": "https://games.example/x" } }, "Rules": [] }""")]
    [InlineData("""{ "Ads": { "x": { "ShowType": 2, "AdImagePath": "p.png", "AdUrl": "javascript:alert(1)" } }, "Rules": [] }""")]
    [InlineData("""{ "Ads": { "x": { "ShowType": 5, "AdImagePath": "p.png", "AdUrl": "https://games.example/x" } }, "Rules": [] }""")]
    [InlineData("""{ "Ads": {}, "Rules": [ { "adType": 1, "ads": ["nobody"] } ] }""")]
    [InlineData("""{ "Ads": {}, "Rules": [ { "adType": 1, "ads": [] } ] }""")]
    public void A_catalogue_with_a_missing_picture_a_bad_link_or_an_unknown_ad_is_refused_at_start(string json)
    {
        var folder = Path.Combine(Path.GetTempPath(), "rw-catalogue-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The one picture that exists, so a row naming only p.png cannot fail for want of it.
            File.WriteAllBytes(Path.Combine(folder, "p.png"), PictureStore.SolidPng(4, 4));
            var path = Path.Combine(folder, "catalogue.json");
            File.WriteAllText(path, json);

            Assert.Throws<InvalidDataException>(() => AdCatalogue.Load(path, folder));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_shipped_catalogue_loads()
    {
        var root = AppContext.BaseDirectory;
        var catalogue = AdCatalogue.Load(Path.Combine(root, "ads", "catalogue.json"), Path.Combine(root, "ads", "pictures"));

        // Both kinds must be present, full screen (1) and banner (2).
        Assert.Contains(catalogue.Ads.Values, ad => ad.ShowType == 1);
        Assert.Contains(catalogue.Ads.Values, ad => ad.ShowType == 2);
    }
}
