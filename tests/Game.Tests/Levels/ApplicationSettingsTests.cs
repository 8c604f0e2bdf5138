/*
 * Checks the values that Globals takes from its surroundings (device language, platform name,
 * random seed) and how the platform utilities answer a location permission query. A test that
 * needs the settings builds a GameHost first and reads Globals.instance afterwards, so the host's
 * state decides the result. Those settings are static, so the class joins the shared collection,
 * whose classes xUnit does not run in parallel with each other.
 */
using Engine;
using Game.Core;

namespace Game.Tests.Levels;

[Collection(GameStateCollection.Name)]
public sealed class ApplicationSettingsTests
{
    [Theory]
    [InlineData("Polish", 82)]
    [InlineData("pl_PL.UTF-8", 82)]
    [InlineData("English", 83)]
    [InlineData("German", 83)]
    public void The_cross_promotion_id_follows_the_device_language(string language, int expectedId)
    {
        using var game = new GameHost(language: language);
        Assert.Equal(expectedId, Globals.instance!.applicationId);
    }

    [Theory]
    [InlineData("Linux", false, false)]
    [InlineData("Windows", false, false)]
    [InlineData("Android", true, false)]
    [InlineData("iOS", false, true)]
    public void The_rate_link_is_the_platform_store_page_or_empty(string platform, bool expectAndroidLink, bool expectedIos)
    {
        using var game = new GameHost();
        game.Platform.PlatformName = platform;

        var globals = Globals.instance!;

        Assert.Equal(expectAndroidLink ? globals.rateAppLink_Android : globals.rateAppLink_iOS, globals.rateAppLink);
        // Android alone has a link with text; for iOS, as for the desktop names, the link equals
        // rateAppLink_iOS and must be empty.
        Assert.Equal(expectAndroidLink, globals.rateAppLink.Length > 0);
        Assert.Equal(expectedIos, globals.ios);
    }

    [Fact]
    public void Creating_the_settings_keeps_the_host_seed_when_runs_must_repeat()
    {
        var previous = Globals.DeterministicRandom;
        try
        {
            Globals.DeterministicRandom = true;
            using var game = new GameHost(seed: 7);
            _ = Globals.instance;
            var expected = new GameRandom(7);
            // The first draws agree only if creating the settings neither reseeded the engine's
            // generator nor took a number from it.
            Assert.Equal(expected.NextUInt(), game.Engine.Random.NextUInt());
        }
        finally
        {
            // The flag is static and outlives the host, so it is put back even when an assertion
            // fails.
            Globals.DeterministicRandom = previous;
        }
    }

    [Theory]
    [InlineData(21, -1, true)]
    [InlineData(22, -1, true)]
    [InlineData(23, 0, true)]
    [InlineData(23, -1, false)]
    [InlineData(30, 0, true)]
    public void Android_grants_location_at_install_before_runtime_permissions(int sdkLevel, int activityAnswer, bool expected)
    {
        string? asked = null;
        var utilities = new AndroidUtilities(() => sdkLevel, permission => { asked = permission; return activityAnswer; });
        Assert.Equal(expected, utilities.IsLocationPermissionGranted());
        // Below level 23 the delegate must not be called at all: level 21 is granted although the
        // delegate would answer -1. From 23 on its answer decides, 0 granting and -1 refusing.
        Assert.Equal(sdkLevel < 23 ? null : AndroidPermissions.LOCATION, asked);
    }

    [Fact]
    public void Platforms_without_a_permission_check_grant_nothing()
    {
        Assert.False(new NullPlatformUtilities().IsLocationPermissionGranted());
        Assert.False(PlatformUtilities.IsLocationPermissionGranted());
    }
}
