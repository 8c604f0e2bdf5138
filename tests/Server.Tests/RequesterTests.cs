/*
 * Checks the game's network requester from the caller's side: what it sends, what it hands back,
 * and when it refuses or gives up. A typical test starts a server, builds a GameWorld on its
 * address, sends a request with a Receiver, and steps frames until the answer arrives. Answers are
 * then read from the receiver, and what reached the server from its Journal. The requester and its
 * timeouts are static state, so these tests share the collection that runs without parallelism. A
 * few tests need no server and call the parsing, picture or address checks directly.
 */
using System.Net;
using System.Net.Sockets;
using Engine;
using LittleRequester;
using RicochetWizard.Server;
using Server.Tests.Support;

namespace Server.Tests;

[Collection(GameStateCollection.Name)]
public sealed class RequesterTests
{
    [Fact]
    public void The_server_time_comes_back_on_the_main_thread_after_a_post_of_one_zero_byte_as_json()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        var receiver = new Receiver();

        // CreateRequest gives null when there is no usable server address, so the world, which
        // sets that address, has to be built first.
        game.Requester.SendRequest(ServerTime.CreateRequest(receiver)!);
        game.RunUntil(() => receiver.Responses.Count > 0);

        var response = Assert.Single(receiver.Responses);
        Assert.True(response.result);
        Assert.Equal(LittleRequestType.HttpRequest, response.requestType);
        Assert.Equal(server.Url("UserRequests.php?t=19"), response.address);
        Assert.True(ServerTime.TryRead(response, out var time));
        Assert.Equal(DateTimeKind.Utc, time.Kind);
        Assert.InRange(time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        // RunUntil steps frames on this test's own thread, so equal ids show that the answer was
        // delivered from a frame and not from a network thread.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(receiver.Threads));

        var seen = Assert.Single(server.Journal);
        Assert.Equal("POST", seen.Method);
        Assert.Equal("/UserRequests.php", seen.Path);
        Assert.Equal("?t=19", seen.Query);
        Assert.Equal("application/json", seen.ContentType);
        // A request without data still has a body: a single byte of value 0.
        Assert.Equal([0], seen.Body);
    }

    [Fact]
    public void A_request_with_data_sends_its_utf8_bytes()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        var receiver = new Receiver();

        game.Requester.SendRequest(new LittleRequest(server.Url("UserRequests.php?t=19"), receiver, "{\"zażółć\":1}"));
        game.RunUntil(() => receiver.Responses.Count > 0);

        // Four of the letters take two bytes each in UTF-8, so the 12 characters must arrive as 16
        // bytes; a one-byte encoding would not match.
        Assert.Equal("{\"zażółć\":1}"u8.ToArray(), Assert.Single(server.Journal).Body);
    }

    [Theory]
    [InlineData("--Faults:Status=404")]
    [InlineData("--Faults:Status=500")]
    // a redirect is not success, and is not followed
    [InlineData("--Faults:Status=302")]
    [InlineData("--Faults:DelaySeconds=3")]
    public void A_fault_of_the_server_is_a_failed_answer_without_data(string fault)
    {
        using var server = RunningServer.Start(fault);
        using var game = new GameWorld(server.BaseAddress);
        // The 0.5 s limit is well under the 3 s delay, so that case fails by running out of time,
        // while the status cases fail by their code. The limit belongs to the class, not to this
        // world's requester.
        LittleHttpNetworkRequester.RequestTimeout = TimeSpan.FromSeconds(0.5);
        var receiver = new Receiver();

        game.Requester.SendRequest(ServerTime.CreateRequest(receiver)!);
        game.RunUntil(() => receiver.Responses.Count > 0);

        var response = Assert.Single(receiver.Responses);
        Assert.False(response.result);
        Assert.Null(response.data);
        Assert.False(ServerTime.TryRead(response, out _));
    }

    [Theory]
    [InlineData("{\"server_time\":")]
    [InlineData("{\"server_time\":\"\"}")]
    [InlineData("{\"server_time\":12}")]
    [InlineData("{\"time\":\"2026-01-01T00:00:00Z\"}")]
    [InlineData("[\"2026-01-01T00:00:00Z\"]")]
    [InlineData("")]
    public void A_server_time_reply_that_does_not_read_or_is_empty_gives_no_time(string body)
    {
        // The result is set to true so that only the body can decide. Among the cases are cut-off
        // JSON, a number where a string belongs, a wrong property name and an array at the root;
        // TryRead has to return false for them and not throw.
        var response = new LittleResponse { result = true, data = body, requestType = LittleRequestType.HttpRequest };

        Assert.False(ServerTime.TryRead(response, out _));
    }

    [Fact]
    public void The_malformed_switch_gives_a_reply_that_is_no_server_time()
    {
        using var server = RunningServer.Start("--Faults:MalformedJson=true");
        using var game = new GameWorld(server.BaseAddress);
        var receiver = new Receiver();

        game.Requester.SendRequest(ServerTime.CreateRequest(receiver)!);
        game.RunUntil(() => receiver.Responses.Count > 0);

        // Only the reading is checked here; whether the response itself counts as a success is
        // left open.
        Assert.False(ServerTime.TryRead(Assert.Single(receiver.Responses), out _));
    }

    [Fact]
    public void With_no_server_listening_the_answer_is_a_prompt_failure()
    {
        using var game = new GameWorld("http://127.0.0.1:" + FreePort() + "/");
        var receiver = new Receiver();

        game.Requester.SendRequest(ServerTime.CreateRequest(receiver)!);
        // The limit is 5 s in place of the default 20, so a requester that hangs on a dead port
        // ends in a TimeoutException and fails the test.
        game.RunUntil(() => receiver.Responses.Count > 0, limitSeconds: 5);

        Assert.False(Assert.Single(receiver.Responses).result);
    }

    [Fact]
    public void Before_the_consent_question_is_answered_nothing_reaches_the_server()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress, consentGiven: false);
        var receiver = new Receiver();

        game.Requester.SendRequest(ServerTime.CreateRequest(receiver)!);
        game.Requester.DownloadSprite(new LittleRequest(server.Url("AdsData/Pictures/close_pressed.png"), receiver));
        // Refused requests must still be answered, one answer for the post and one for the
        // download; a caller waiting for its reply would otherwise wait forever.
        game.RunUntil(() => receiver.Responses.Count == 2);

        Assert.All(receiver.Responses, r => Assert.False(r.result));
        // The empty journal shows that both failures were decided inside the game, before anything
        // was sent.
        Assert.Empty(server.Journal);
    }

    [Fact]
    public void A_picture_comes_as_a_sprite_over_the_whole_texture_pivoted_at_its_centre()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        var receiver = new Receiver();

        game.Requester.DownloadSprite(new LittleRequest(server.Url("AdsData/Pictures/goblin_golf_full.png"), receiver));
        game.RunUntil(() => receiver.Responses.Count > 0);

        var response = Assert.Single(receiver.Responses);
        Assert.True(response.result);
        Assert.Equal(LittleRequestType.SpriteDownloadRequest, response.requestType);
        var sprite = response.sprite!;
        // The sprite must start at the texture's corner and span all of it. The pivot is a
        // fraction of that size, so (0.5, 0.5) on 800 by 1200 is the point (400, 600).
        Assert.Equal((0, 0, 800, 1200), (sprite.X, sprite.Y, sprite.Width, sprite.Height));
        Assert.Equal(new System.Numerics.Vector2(0.5f, 0.5f), sprite.Pivot);
        Assert.Equal("GET", Assert.Single(server.Journal).Method);
    }

    [Theory]
    [InlineData("--Faults:OversizedPicture=true")]
    [InlineData("--Faults:CorruptPicture=true")]
    [InlineData("--Faults:HugePicture=true")]
    [InlineData("--Faults:Status=404")]
    [InlineData("--Faults:DelaySeconds=3")]
    public void A_picture_too_big_broken_missing_or_late_is_a_failed_download(string fault)
    {
        using var server = RunningServer.Start(fault);
        using var game = new GameWorld(server.BaseAddress);
        // Downloads have their own limit, separate from RequestTimeout used for posts. At 0.5 s it
        // cuts off the 3 s delay case; the other cases fail by their status or by the picture they
        // bring.
        LittleHttpNetworkRequester.DownloadTimeout = TimeSpan.FromSeconds(0.5);
        var receiver = new Receiver();

        game.Requester.DownloadSprite(new LittleRequest(server.Url("AdsData/Pictures/close_pressed.png"), receiver));
        game.RunUntil(() => receiver.Responses.Count > 0);

        var response = Assert.Single(receiver.Responses);
        Assert.False(response.result);
        Assert.Null(response.sprite);
    }

    /// <summary>
    /// The limit is inclusive and applies to each side by itself: 4096 passes, while 4097 fails as
    /// width or as height even though the other side is only 2. The short side also keeps the
    /// generated pictures small.
    /// </summary>
    [Theory]
    [InlineData(4096, 2, true)]
    [InlineData(4097, 2, false)]
    [InlineData(2, 4097, false)]
    public void Pictures_are_taken_up_to_4096_pixels_a_side(int width, int height, bool usable)
    {
        Assert.Equal(usable, LittleHttpNetworkRequester.IsUsablePicture(PictureStore.SolidPng(width, height)));
    }

    [Fact]
    public void Two_downloads_of_one_address_each_answer_their_own_request()
    {
        using var server = RunningServer.Start();
        using var game = new GameWorld(server.BaseAddress);
        var receiver = new Receiver();
        var url = server.Url("AdsData/Pictures/close_pressed.png");
        var first = new LittleRequest(url, receiver);
        var second = new LittleRequest(url, receiver);

        game.Requester.DownloadSprite(first);
        game.Requester.DownloadSprite(second);
        game.RunUntil(() => receiver.Responses.Count == 2);
        // The wait above ends at the second answer, so these extra frames give a surplus third one
        // the chance to show up before the count is checked.
        game.RunRealSeconds(0.2);

        Assert.Equal(2, receiver.Responses.Count);
        Assert.All(receiver.Responses, r => Assert.Equal(url, r.address));
        // Both answers carry the same address, so only the identity of the request object tells
        // whose answer it is.
        Assert.Contains(receiver.Responses, r => ReferenceEquals(r.request, first));
        Assert.Contains(receiver.Responses, r => ReferenceEquals(r.request, second));
    }

    [Fact]
    public void A_receiver_destroyed_before_its_answer_is_not_called_and_a_request_without_one_is_still_made()
    {
        // The delay keeps the answers on their way long enough for one receiver to be destroyed
        // first.
        using var server = RunningServer.Start("--Faults:DelaySeconds=0.3");
        using var game = new GameWorld(server.BaseAddress);
        var gone = new GameObject("gone").AddComponent<ReceiverComponent>();
        var stays = new GameObject("stays").AddComponent<ReceiverComponent>();

        game.Requester.SendRequest(ServerTime.CreateRequest(gone)!);
        game.Requester.SendRequest(ServerTime.CreateRequest(stays)!);
        game.Requester.SendRequest(ServerTime.CreateRequest(null)!);
        GameObject.Destroy(gone.GameObject);
        game.RunUntil(() => stays.Heard == 1);
        // The surviving receiver has its answer by now; the further 0.3 s leaves time for a late
        // call to the destroyed one, which would raise its count.
        game.RunRealSeconds(0.3);

        Assert.Equal(0, gone.Heard);
        // All three posts reached the server: destroying a receiver does not withdraw its request,
        // and a null receiver does not prevent one.
        Assert.Equal(3, server.Journal.Count);
    }

    [Theory]
    [InlineData("")]
    [InlineData("ftp://127.0.0.1/")]
    [InlineData("not an address")]
    public void Without_a_usable_server_address_there_is_no_request_to_make(string setting)
    {
        using var game = new GameWorld(setting);

        // A wrong scheme or text that is no address gives null, not an exception, so code that
        // creates a request must be ready for null.
        Assert.Null(ServerTime.CreateRequest(new Receiver()));
    }

    private static int FreePort()
    {
        // The port number is read while the listener is open; disposing it on return frees the
        // port, so a connection there finds no one listening.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
