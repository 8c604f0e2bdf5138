/*
 * Drives the loot box shelf in a headless game and checks which clock times its chests. Each test
 * builds a GameWorld against either a running server or a loopback port where nothing listens,
 * opens the shelf, then reads the shelf, its chests and LootBoxesManager.instance. That manager is
 * process-wide, so it is fetched only once the world is built, and the class joins the collection
 * that switches parallel runs off.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using Game.LootBoxes;
using Game.Persistence;
using Game.UI;
using Server.Tests.Support;

namespace Server.Tests;

/// <summary>The chest shelf's server-time check against the real server, and with no server at all.</summary>
[Collection(GameStateCollection.Name)]
public sealed class LootBoxServerTimeTests
{
    /// <summary>
    /// The time can be set, so a test can move the device's clock while the game is running.
    /// </summary>
    private sealed class DeviceClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    /// <summary>
    /// Steps frames until Connected leaves null, which happens whether the server was reached or
    /// not; asserting sooner would read an undecided shelf. Each call makes a new shelf, while the
    /// boxes stay in the manager.
    /// </summary>
    private static LootBoxSlotsManager OpenShelf(GameWorld game)
    {
        var shelf = game.Engine.Resources.Instantiate("UI/LootBoxes/LootBoxShelf")!.GetComponent<LootBoxSlotsManager>()!;
        game.RunUntil(() => shelf.Connected is not null);
        return shelf;
    }

    [Fact]
    public void With_the_server_up_now_is_its_time_so_a_device_clock_moved_forward_finishes_no_box()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        var boxes = LootBoxesManager.instance!;
        // the device's clock runs a day ahead of the world
        var clock = new DeviceClock(DateTimeOffset.UtcNow.AddDays(1));
        boxes.Clock = clock;
        boxes.AddLootBoxToInventory(LootBoxType.COMMON);

        var shelf = OpenShelf(game);
        Assert.True(shelf.Connected);
        Assert.True(boxes.ServerReached);
        // The device clock is a day ahead, so a time taken from it would miss this two-minute
        // window by about 24 hours.
        Assert.InRange(boxes.UtcNow, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Contains(server.Journal, r => r.Path == "/UserRequests.php" && r.Query == "?t=19");

        var chest = Assert.Single(shelf.Chests);
        Assert.True(chest.buttonComponent!.Interactable);
        Assert.False(shelf.noInternetPanel!.ActiveSelf);
        Assert.True(chest.unboxButton!.ActiveSelf);

        var box = boxes.GetLootBoxOnSlot(1)!;
        boxes.StartUnboxing(box);
        // the player moves the device clock two hours on and comes back to the shelf
        clock.Now = clock.Now.AddHours(2);
        OpenShelf(game);
        Assert.False(boxes.UpdateReadiness(box));
        // Up to ten real seconds may have passed since the start. Had the device's two hours (7200
        // s) counted, nothing would be left of some 300 s.
        Assert.InRange(boxes.SecondsLeft(box), 290, 300);
    }

    [Fact]
    public void With_no_server_the_shelf_says_so_and_its_chests_wait_untouched()
    {
        using var game = new GameWorld("http://127.0.0.1:" + FreePort() + "/");
        var boxes = LootBoxesManager.instance!;
        boxes.AddLootBoxToInventory(LootBoxType.EPIC);
        var box = boxes.GetLootBoxOnSlot(1)!;
        // Started before the shelf opens, so there is a running timer that an offline shelf could
        // disturb.
        boxes.StartUnboxing(box);
        var begun = box.unboxingBeginTime;

        var shelf = OpenShelf(game);

        Assert.False(shelf.Connected);
        Assert.False(boxes.ServerReached);
        Assert.True(shelf.noInternetPanel!.ActiveSelf);
        Assert.Equal(shelf.noInternetPanelPosWithChests, shelf.noInternetPanel.RectTransform!.AnchoredPosition);
        Assert.Equal(shelf.lockedShelf, shelf.shelfImage!.Sprite);
        var chest = Assert.Single(shelf.Chests);
        Assert.False(chest.buttonComponent!.Interactable);
        Assert.False(chest.unboxingTimer!.GameObject.ActiveSelf);
        Assert.Same(chest.noNetworkChestSprites[1], chest.chestImage!.Sprite);

        // Read back from the file rather than from memory, so it is the stored state and begin
        // time that must have survived.
        var saved = Assert.Single(UserPreferences.instance!.LoadFromFile().lootBoxesInInventory.lootBoxes);
        Assert.Equal(LootBoxInInventoryState.TimeUnboxing, saved.state);
        Assert.Equal(begun, saved.unboxingBeginTime);
    }

    [Fact]
    public void With_no_server_and_no_box_the_notice_sits_where_the_chests_would()
    {
        using var game = new GameWorld("http://127.0.0.1:" + FreePort() + "/");

        var shelf = OpenShelf(game);

        Assert.True(shelf.noInternetPanel!.ActiveSelf);
        Assert.Equal(shelf.noInternetPanelPosWithoutChests, shelf.noInternetPanel.RectTransform!.AnchoredPosition);
        Assert.Empty(shelf.Chests);
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is closed on return, so nothing
        // answers there.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
