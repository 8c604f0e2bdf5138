/*
 * Runs the game's cross-promotion code against a running ad server and checks the whole path: the
 * request, the pictures, the panel or banner shown in the main menu, the opened link and the file
 * of followed ads. NetworkAdsManager starts the requests, AdsCreator turns a record into an ad
 * object, and WatchedAdsSerializer remembers the names. Tests of the whole path set the start
 * count and go through the manager; others make a record themselves and skip it. Waits on the
 * server use RunUntil or RunRealSeconds, while animations and timeouts advance with
 * Host.RunSeconds.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Engine.UI;
using Game.Ads.Consent;
using Game.Ads.CrossPromotion;
using Game.Persistence;
using Game.Platform;
using LittleRequester;
using Server.Tests.Support;

namespace Server.Tests;

[Collection(GameStateCollection.Name)]
public sealed class CrossPromotionTests
{
    /// <summary>
    /// The server's journal is filtered by this path, so that picture downloads are not counted as
    /// ad requests.
    /// </summary>
    private const string AdDataPath = "/AdsData/GetAdData.php";

    [Fact]
    public void Once_consent_is_given_the_run_asks_for_the_start_ad_and_the_banner_with_this_starts_count()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress, consentGiven: false);
        UserPreferences.instance!.playerData.gameRuns = 4;
        var manager = NetworkAdsManager.CreateOnce();
        OpenMenu(game);

        // The manager and the menu both exist by now, so an empty journal shows that consent alone
        // holds the requests back.
        game.RunRealSeconds(0.3);
        Assert.Empty(server.Journal);

        // Only the stored flag changes; the waiting manager has to notice it by itself.
        UserPreferences.instance.playerData.RODOAccepted = true;
        game.RunUntil(() => server.Journal.Count(r => r.Path == AdDataPath) == 2);

        var asked = server.Journal.Where(r => r.Path == AdDataPath).ToList();
        // The queries are sorted because the two requests may arrive in either order.
        // ValueOfRequest carries the start count set above, and the spelling PlatfromID is part of
        // what is sent, so it must match exactly.
        Assert.Equal(
            ["?AdTypeRequest=1&ApplicationID=83&ValueOfRequest=4&PlatfromID=1", "?AdTypeRequest=3&ApplicationID=83&ValueOfRequest=4&PlatfromID=1"],
            asked.Select(r => r.Query).Order(StringComparer.Ordinal));
        Assert.All(asked, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("application/json", r.ContentType);
            // The body is a single zero byte; the parameters travel in the query although the
            // method is POST.
            Assert.Equal([0], r.Body);
        });

        // a second call, or the menu entered again, makes no second manager
        Assert.Same(manager, NetworkAdsManager.CreateOnce());
        OpenMenu(game);
        Assert.Same(manager, NetworkAdsManager.CreateOnce());
        Assert.Single(game.Engine.FindAll<NetworkAdsManager>());
    }

    [Fact]
    public void The_launch_makes_the_manager_after_counting_this_start_so_the_server_hears_its_number()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        UserPreferences.instance!.playerData.gameRuns = 6;
        // Saved before the launch scene loads. That scene counts this start itself, so 6 becomes
        // the 7 expected below.
        UserPreferences.instance.Save();

        game.Engine.Scenes.LoadImmediately("Launch");
        game.RunUntil(() => server.Journal.Count(r => r.Path == AdDataPath) == 2);

        // The & on both sides keeps 7 from matching inside a longer number such as 17 or 70.
        Assert.All(server.Journal.Where(r => r.Path == AdDataPath), r => Assert.Contains("&ValueOfRequest=7&", r.Query, StringComparison.Ordinal));
        Assert.Single(game.Engine.FindAll<NetworkAdsManager>());
    }

    [Fact]
    public void A_full_screen_ad_shows_over_the_main_menu_and_following_it_opens_its_link_and_keeps_it_away_for_good()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        // At the second start the server's catalogue offers a full-screen ad, the one whose link
        // and name are expected below.
        UserPreferences.instance!.playerData.gameRuns = 2;
        OpenMenu(game);
        var manager = NetworkAdsManager.CreateOnce();

        // Shown turns true before the appear animation has ended, which is what the early presses
        // below rely on.
        game.RunUntil(() => game.Engine.FindFirst<FullScreenAd>() is { Shown: true });
        var ad = game.Engine.FindFirst<FullScreenAd>()!;
        Assert.Equal(100, ad.mainAdCanvas!.SortOrder);
        Assert.True(ad.mainAdCanvas.IsActiveAndEnabled);

        // during the appear animation neither button answers
        ad.closeButton!.Press();
        ad.centerImageButton!.Press();
        // Lets the animation end. The ad is still there and active, so the early presses were
        // dropped, not kept for later.
        game.Host.RunSeconds(0.5f);
        Assert.True(EngineObject.IsAlive(ad));
        Assert.True(ad.isActive);
        Assert.Empty(game.Platform.OpenedUrls);

        ad.centerImageButton.Press();
        game.Host.RunSeconds(0.5f);

        Assert.False(EngineObject.IsAlive(ad));
        Assert.Equal(["https://games.example/goblin-golf"], game.Platform.OpenedUrls);
        // The name is written when the link is followed, and the exact text fixes the file format.
        Assert.Equal("{\"listOfVisitedAds\":[\"goblin_golf\"]}", File.ReadAllText(GamePlatform.DataPath("/seenads.dat")));

        // the next start: the same ad comes from the server and is dropped
        GameObject.Destroy(manager.GameObject);
        // The old manager has to be gone first, or CreateOnce would hand it back and send no new
        // requests.
        game.Host.Step();
        var before = server.Journal.Count(r => r.Path == AdDataPath);
        NetworkAdsManager.CreateOnce();
        game.RunUntil(() => server.Journal.Count(r => r.Path == AdDataPath) == before + 2);
        // Both requests have been logged, but answers and pictures may still be on their way; the
        // extra time lets an ad appear if it were not dropped.
        game.RunRealSeconds(0.5);
        Assert.Null(game.Engine.FindFirst<FullScreenAd>());
    }

    [Fact]
    public void Closing_an_ad_does_not_count_as_following_it()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        OpenMenu(game);
        var ad = ShowAd(game, FullScreenRecord(server));

        ad.closeButton!.Press();
        game.Host.RunSeconds(0.5f);

        Assert.False(EngineObject.IsAlive(ad));
        Assert.Empty(game.Platform.OpenedUrls);
        // Nothing was followed, so the file must not even have been created.
        Assert.False(File.Exists(GamePlatform.DataPath("/seenads.dat")));
    }

    [Fact]
    public void Escape_closes_a_shown_ad_before_it_reaches_the_menu_underneath()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        OpenMenu(game);
        var ad = ShowAd(game, FullScreenRecord(server));

        game.Host.PressKey(Engine.Input.Key.Escape);
        game.Host.RunSeconds(0.5f);

        Assert.False(EngineObject.IsAlive(ad));
        // The menu answers Escape with its quit panel; finding none shows that the key went no
        // further than the ad.
        Assert.Null(game.Engine.FindFirst<Game.UI.UI_QuitPanel>());
        Assert.False(File.Exists(GamePlatform.DataPath("/seenads.dat")));
    }

    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("games.example/no-scheme")]
    [InlineData("")]
    public void A_link_that_is_not_a_web_address_is_never_opened(string link)
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        OpenMenu(game);
        var record = FullScreenRecord(server);
        // Only the link is spoilt. The pictures stay valid, so the ad still appears and its button
        // can be pressed.
        record.AdUrl = link;
        var ad = ShowAd(game, record);

        ad.centerImageButton!.Press();
        // The banner place is hidden while it has no ad, so inactive objects have to be searched
        // too.
        var banner = game.Engine.FindFirst<BannerAds>(includeInactive: true)!;
        banner.SetUrl(link);
        // Set by hand because no banner was loaded here; the press is then tried as if one were on
        // screen.
        banner.visible = true;
        banner.OnButtonPressed();
        game.Host.RunSeconds(0.5f);

        // Covers both the full-screen ad and the banner, and the refused link may not be recorded
        // as followed either.
        Assert.Empty(game.Platform.OpenedUrls);
        Assert.False(File.Exists(GamePlatform.DataPath("/seenads.dat")));
    }

    [Fact]
    public void Pictures_that_arrive_outside_the_main_menu_wait_for_it()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        // An empty scene that is not the main menu.
        game.Engine.Scenes.Register("Elsewhere", _ => { });
        game.Engine.Scenes.LoadImmediately("Elsewhere");
        var ad = AdsCreator.CreateFullScreenAd(FullScreenRecord(server))!.GetComponent<FullScreenAd>()!;

        game.RunUntil(ad.AreAllSpritesDownloaded);
        // Longer than the five seconds after which an incomplete ad gives up in the menu, so time
        // spent elsewhere must not count against it.
        game.Host.RunSeconds(6f);
        Assert.True(EngineObject.IsAlive(ad));
        Assert.False(ad.Shown);
        Assert.False(ad.mainAdCanvas!.IsActiveAndEnabled);

        OpenMenu(game);

        // No step in between: entering the menu is enough to show an ad whose pictures are ready.
        Assert.True(ad.Shown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_all_three_pictures_the_panel_gives_up_five_seconds_into_the_main_menu(bool madeInTheMenu)
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        game.Engine.Scenes.Register("Elsewhere", _ => { });
        game.Engine.Scenes.LoadImmediately(madeInTheMenu ? "MainMenu" : "Elsewhere");
        var record = FullScreenRecord(server);
        record.ButtonPressed = server.Url("AdsData/Pictures/missing.png");
        // Noted before the ad is made, because downloading uses up part of the five seconds when
        // it is made in the menu.
        var made = game.Engine.Time.GameTime;
        var ad = AdsCreator.CreateFullScreenAd(record)!.GetComponent<FullScreenAd>()!;
        // Waits for the other two pictures, so the missing one is the only reason for not showing.
        game.RunUntil(() => ad.CenterImageSprite is not null && ad.ReleasedButtonSprite is not null);

        // the five seconds run from reaching the menu, or from the panel's making when it was made there
        var left = 5f - (float)(game.Engine.Time.GameTime - made);
        if (!madeInTheMenu)
        {
            // Outside the menu even six seconds must not end the wait; the full five then start
            // with the menu.
            game.Host.RunSeconds(6f);
            Assert.True(EngineObject.IsAlive(ad));
            OpenMenu(game);
            left = 5f;
        }
        // The next wait is left - 0.3, which would be too short or negative if little time
        // remained.
        Assert.True(left > 0.5f, "the pictures took too long to test the wait");

        // If the pictures took 0.4 s, left is 4.6: the first wait ends at 4.7 s with the ad alive,
        // and 0.6 s more reaches 5.3 s, past the limit. The margin is 0.3 s on each side.
        game.Host.RunSeconds(left - 0.3f);
        Assert.True(EngineObject.IsAlive(ad));
        Assert.False(ad.Shown);
        // hidden, it takes no presses from the menu
        Assert.False(game.PressLandsOn(ad));
        game.Host.RunSeconds(0.6f);
        Assert.False(EngineObject.IsAlive(ad));
    }

    [Fact]
    public void Equal_addresses_for_the_two_close_pictures_fill_both()
    {
        using var server = RunningServer.Start("--Faults:DuplicatePictureUrls=true");
        using var game = new GameWorld(server.BaseAddress);
        UserPreferences.instance!.playerData.gameRuns = 2;
        OpenMenu(game);
        NetworkAdsManager.CreateOnce();

        game.RunUntil(() => game.Engine.FindFirst<FullScreenAd>() is { Shown: true });

        var ad = game.Engine.FindFirst<FullScreenAd>()!;
        // Confirms that the server really sent equal addresses; otherwise the checks below would
        // prove nothing.
        Assert.Equal(ad.jsonForAd!.ButtonPressed, ad.jsonForAd.ButtonReleased);
        Assert.NotNull(ad.PressedButtonSprite);
        Assert.NotNull(ad.ReleasedButtonSprite);
        // The same instances must reach the button, one as its pressed picture and one as its
        // normal picture.
        Assert.Same(ad.PressedButtonSprite, ad.closeButton!.PressedSprite);
        Assert.Same(ad.ReleasedButtonSprite, ad.closeButtonImage!.Sprite);
    }

    [Fact]
    public void An_ad_never_covers_the_consent_question()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress, consentGiven: false);
        OpenMenu(game);
        // Two steps give the consent panel time to appear.
        game.Host.Step(2);
        var consent = game.Engine.FindFirst<RODOInfoPanelController>();
        Assert.NotNull(consent);
        // the pictures may come (as they would once the player agrees), the panel still waits
        LittleHttpNetworkRequester.MayRequest = () => true;
        var ad = AdsCreator.CreateFullScreenAd(FullScreenRecord(server))!.GetComponent<FullScreenAd>()!;

        game.RunUntil(ad.AreAllSpritesDownloaded);
        // With the pictures in and the menu open, the consent panel is the only thing left to hold
        // the ad back.
        game.Host.RunSeconds(1f);
        Assert.False(ad.Shown);

        // Removing the panel stands in for the player's answer; the ad must then appear without a
        // further call.
        GameObject.Destroy(consent.GameObject);
        game.Host.RunSeconds(0.1f);
        Assert.True(ad.Shown);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(720, 1600)]
    public void The_picture_fills_nine_tenths_of_the_canvas_in_its_limiting_direction_at_any_window_size(int width, int height)
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress, screenWidth: width, screenHeight: height);
        OpenMenu(game);
        var ad = ShowAd(game, FullScreenRecord(server));

        var canvas = ad.mainAdCanvas!.Size;
        var picture = ad.centerImage!.SpriteSize;
        var scale = ad.centerImageObject!.Transform.LocalScale;

        Assert.Equal(new System.Numerics.Vector2(800, 1200), picture);
        // The smaller ratio decides, so the picture fits in both directions. On a canvas of 1080
        // by 1920 units the ratios are 1.35 and 1.6, giving 1.35 * 0.9 = 1.215 and a width of 972,
        // nine tenths of 1080.
        var expected = MathF.Min(canvas.X / picture.X, canvas.Y / picture.Y) * 0.9f;
        Assert.Equal(expected, scale.X, 4);
        Assert.Equal(expected, scale.Y, 4);
        // The 0.01 allows for rounding in the direction that fills its nine tenths exactly.
        Assert.True(picture.X * scale.X <= canvas.X * 0.9f + 0.01f && picture.Y * scale.Y <= canvas.Y * 0.9f + 0.01f);
    }

    [Fact]
    public void A_banner_fills_the_main_menus_banner_place_in_every_menu_and_a_tap_opens_its_link()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        // At the first start the catalogue gives a banner but no full-screen ad, which is checked
        // further down.
        UserPreferences.instance!.playerData.gameRuns = 1;
        OpenMenu(game);
        NetworkAdsManager.CreateOnce();

        game.RunUntil(() => game.Engine.FindFirst<BannerAds>() is { visible: true });
        var banner = game.Engine.FindFirst<BannerAds>()!;
        Assert.Equal(SpecialBannerAd.BANNER_PLACE, banner.GameObject.Name);
        // The place keeps this height with the picture in it, and full white means the picture is
        // drawn untinted.
        Assert.Equal(460f, banner.GameObject.RectTransform!.Rect.Height, 2);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), banner.image!.Color);
        Assert.Equal((900, 460), (banner.image.Sprite!.Width, banner.image.Sprite.Height));
        Assert.Null(game.Engine.FindFirst<FullScreenAd>());

        banner.button!.Press();
        Assert.Equal(["https://games.example/cauldron-quest"], game.Platform.OpenedUrls);
        // Following a banner is not remembered, unlike a full-screen ad, so it can come again.
        Assert.False(File.Exists(GamePlatform.DataPath("/seenads.dat")));

        OpenMenu(game);
        // The reloaded menu has a new banner place, which must be filled at once, without waiting
        // for the server.
        Assert.True(game.Engine.FindFirst<BannerAds>() is { visible: true } again && again != banner);
    }

    [Fact]
    public void A_banner_whose_picture_fails_goes_away_and_leaves_the_place_hidden()
    {
        using var server = RunningServer.Start("--Faults:CorruptPicture=true");
        using var game = new GameWorld(server.BaseAddress);
        UserPreferences.instance!.playerData.gameRuns = 1;
        OpenMenu(game);
        NetworkAdsManager.CreateOnce();

        // The banner has to be seen first: the second condition already holds before it is made
        // and would pass at once.
        game.RunUntil(() => game.Engine.FindFirst<SpecialBannerAd>() is not null);
        game.RunUntil(() => game.Engine.FindFirst<SpecialBannerAd>() is null);

        // The place itself outlives the failed ad, but it is hidden, hence the search through
        // inactive objects.
        var place = game.Engine.FindFirst<BannerAds>(includeInactive: true)!;
        Assert.False(place.GameObject.ActiveSelf);
        Assert.False(place.visible);
    }

    [Theory]
    // no server at all
    [InlineData(null)]
    [InlineData("--Faults:Status=500")]
    [InlineData("--Faults:MalformedJson=true")]
    public void Without_a_working_server_the_menu_plays_on_with_one_log_line(string? fault)
    {
        using var server = fault is null ? null : RunningServer.Start(fault);
        // Without a server the game gets an address on which nothing listens, so the connection
        // itself fails.
        using var game = new GameWorld(server?.BaseAddress ?? "http://127.0.0.1:" + FreePort() + "/");
        UserPreferences.instance!.playerData.gameRuns = 2;
        var lines = new List<string>();
        // Subscribed before the manager is made, so no early line is missed.
        game.Engine.Log.Logged += e => lines.Add(e.Message);
        OpenMenu(game);
        NetworkAdsManager.CreateOnce();

        game.RunRealSeconds(1.0);

        // The start ad and the banner are asked for separately, yet their failures may add only
        // one line between them.
        Assert.Single(lines, l => l.Contains("[CrossPromotion]", StringComparison.Ordinal));
        Assert.Null(game.Engine.FindFirst<FullScreenAd>());
        Assert.Null(game.Engine.FindFirst<SpecialBannerAd>());
        Assert.NotNull(game.Engine.FindFirst<Game.UI.MainMenuController>());
    }

    [Fact]
    public void The_followed_ads_survive_in_their_file_and_a_name_followed_twice_is_kept_twice()
    {
        using var game = new GameWorld(null);
        var store = new GameObject("store").AddComponent<WatchedAdsSerializer>();

        store.AddSeenAd("goblin_golf");
        store.AddSeenAd("goblin_golf");
        store.AddSeenAd("cauldron_quest");
        // Made after the names were added, so it can know them only from the file, not from the
        // first store's memory.
        var again = new GameObject("again").AddComponent<WatchedAdsSerializer>();

        Assert.Equal("{\"listOfVisitedAds\":[\"goblin_golf\",\"goblin_golf\",\"cauldron_quest\"]}", File.ReadAllText(store.savePath));
        Assert.Equal(Path.Combine(game.DataFolder, "seenads.dat"), store.savePath);
        Assert.True(again.WasAdVisited("goblin_golf"));
        Assert.True(again.WasAdVisited("cauldron_quest"));
        // Names are compared with case, and null counts as not visited instead of throwing.
        Assert.False(again.WasAdVisited("Goblin_Golf"));
        Assert.False(again.WasAdVisited(null));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"listOfVisitedAds\":null}")]
    [InlineData("{\"listOfVisitedAds\":[1,2]}")]
    [InlineData("[\"goblin_golf\"]")]
    public void An_unreadable_followed_ads_file_is_kept_aside_and_the_list_starts_empty(string content)
    {
        using var game = new GameWorld(null);
        var path = GamePlatform.DataPath("/seenads.dat");
        // Written before the component is made, because the list is read at its creation.
        File.WriteAllText(path, content);

        var store = new GameObject("store").AddComponent<WatchedAdsSerializer>();

        Assert.Empty(store.visitedAds.listOfVisitedAds);
        // The old content must survive unchanged under the new name.
        Assert.Equal(content, File.ReadAllText(path + ".corrupt-1"));
        store.AddSeenAd("goblin_golf");
        // The store stays usable: the next name starts a fresh, valid file at the usual path.
        Assert.Equal("{\"listOfVisitedAds\":[\"goblin_golf\"]}", File.ReadAllText(path));
    }

    /// <summary>
    /// A showType of -1 means that no record is expected. An empty object is still a record, with
    /// null and 0 as defaults, while a number given as text, cut-off JSON, an array, null and empty
    /// input are refused.
    /// </summary>
    [Theory]
    [InlineData("{\"AdName\":\"x\",\"ShowType\":1,\"AdImagePath\":\"http://h/p.png\"}", "x", 1)]
    [InlineData("{\"ShowType\":2}", null, 2)]
    [InlineData("{}", null, 0)]
    [InlineData("{\"AdName\":\"x\",\"ShowType\":\"1\"}", null, -1)]
    [InlineData("{\"AdName\":\"x\",\"ShowType\":1", null, -1)]
    [InlineData("[{\"AdName\":\"x\"}]", null, -1)]
    [InlineData("null", null, -1)]
    [InlineData("", null, -1)]
    public void An_ad_record_is_read_by_its_member_names_and_anything_else_is_no_ad(string data, string? name, int showType)
    {
        var ad = AdJson.Parse(data);

        if (showType < 0)
        {
            Assert.Null(ad);
            return;
        }
        Assert.NotNull(ad);
        Assert.Equal(name, ad.AdName);
        Assert.Equal(showType, ad.ShowType);
    }

    /// <summary>
    /// Only 1 (full screen) and 2 (banner) make an ad; these values lie on either side of them.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_record_that_is_neither_full_screen_nor_banner_makes_nothing(int showType)
    {
        using var game = new GameWorld(null);

        Assert.Null(AdsCreator.CreateAdFromJson(new AdJson { AdName = "x", ShowType = showType }));
        Assert.Null(game.Engine.FindFirst<FullScreenAd>());
    }

    private static void OpenMenu(GameWorld game) => game.Engine.Scenes.LoadImmediately("MainMenu");

    /// <summary>
    /// Builds a new record on each call, so a test can change one field without touching the
    /// others.
    /// </summary>
    private static AdJson FullScreenRecord(RunningServer server) => new()
    {
        AdName = "goblin_golf",
        ShowType = 1,
        AdImagePath = server.Url("AdsData/Pictures/goblin_golf_full.png"),
        ButtonPressed = server.Url("AdsData/Pictures/close_pressed.png"),
        ButtonReleased = server.Url("AdsData/Pictures/close_released.png"),
        AdUrl = "https://games.example/goblin-golf",
    };

    // made in the menu, pictures in, played in to the end
    private static FullScreenAd ShowAd(GameWorld game, AdJson record)
    {
        var ad = AdsCreator.CreateFullScreenAd(record)!.GetComponent<FullScreenAd>()!;
        // The main menu must already be open and all pictures available, since the ad is not shown
        // otherwise.
        game.RunUntil(() => ad.Shown);
        // Shown comes before the buttons answer. This wait ends the appear animation, so callers
        // can press at once.
        game.Host.RunSeconds(0.5f);
        Assert.True(ad.isActive);
        Assert.True(game.PressLandsOn(ad));
        return ad;
    }

    private static int FreePort()
    {
        // Port 0 lets the system choose a free port. The listener closes on return, so nothing of
        // this test answers there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
