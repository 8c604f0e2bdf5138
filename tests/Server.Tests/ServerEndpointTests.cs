/*
 * Talks to a running server over plain HTTP and checks its time, ad and picture addresses as well
 * as its fault switches. Nearly every test starts its own RunningServer, with a fault switch where
 * needed, builds addresses through server.Url and disposes the server at the end. The tests share
 * one HttpClient and the OneZeroByte body. No game is installed here, so the class stays out of
 * the game state collection. The last test starts no server and only reads the settings file.
 */
using System.Globalization;
using System.Net;
using System.Net.Http.Headers;
using System.Text.Json;
using RicochetWizard.Server;
using Server.Tests.Support;

namespace Server.Tests;

public sealed class ServerEndpointTests
{
    /// <summary>
    /// One client serves all tests, as HttpClient is meant to be reused and can be called from
    /// several threads. Redirects are not followed, so a 302 would be seen as such and not hidden
    /// behind its target.
    /// </summary>
    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false });

    /// <summary>
    /// Builds the body the game posts when a request has no data, labelled as JSON. Each call makes
    /// a new object, so no two requests share content.
    /// </summary>
    private static HttpContent OneZeroByte()
    {
        var content = new ByteArrayContent([0]);
        content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return content;
    }

    [Fact]
    public async Task The_server_time_is_now_in_utc_as_iso_8601_and_other_request_types_are_refused()
    {
        await using var server = RunningServer.Start();

        var reply = await Http.PostAsync(server.Url("UserRequests.php?t=19"), OneZeroByte());
        var text = await reply.Content.ReadAsStringAsync();
        var other = await Http.PostAsync(server.Url("UserRequests.php?t=7"), OneZeroByte());

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        var stamp = JsonDocument.Parse(text).RootElement.GetProperty("server_time").GetString()!;
        Assert.EndsWith("Z", stamp);
        // The quoted T and Z are literals, so fractions of a second or an offset such as +02:00
        // would fail to parse. A literal Z tells the parser nothing about the zone:
        // AssumeUniversal supplies it, and AdjustToUniversal keeps the result from being turned
        // into local time.
        var time = DateTime.ParseExact(stamp, "yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);
        Assert.InRange(time, DateTime.UtcNow.AddMinutes(-1), DateTime.UtcNow.AddMinutes(1));
        Assert.Equal(HttpStatusCode.BadRequest, other.StatusCode);
    }

    [Theory]
    // the start ad from the second start on, for either language, on either platform
    [InlineData(1, 83, 5, 1, "goblin_golf")]
    [InlineData(1, 82, 2, 2, "goblin_golf")]
    // the very first start has the consent question and the game to itself
    [InlineData(1, 83, 1, 1, null)]
    [InlineData(3, 83, 1, 1, "cauldron_quest")]
    [InlineData(3, 82, 40, 2, "cauldron_quest")]
    // nothing is served for a level's end, or for an application the catalogue does not know
    [InlineData(2, 83, 5, 1, null)]
    [InlineData(1, 99, 5, 1, null)]
    public async Task The_shipped_catalogue_serves_the_ad_of_the_first_fitting_rule_with_absolute_picture_addresses(
        int adType, int applicationId, int runs, int platform, string? expected)
    {
        await using var server = RunningServer.Start();

        // The spelling PlatfromID is the name the server reads, so it must stay as it is; the test
        // of refused requests shows that PlatformID is not accepted in its place.
        var reply = await Http.PostAsync(server.Url(
            $"AdsData/GetAdData.php?AdTypeRequest={adType}&ApplicationID={applicationId}&ValueOfRequest={runs}&PlatfromID={platform}"), OneZeroByte());
        var text = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Having no ad to serve is not an error: the status is still 200, so a client can tell
        // only from the body.
        if (expected is null)
        {
            Assert.Equal("", text);
            return;
        }
        var ad = JsonDocument.Parse(text).RootElement;
        Assert.Equal(expected, ad.GetProperty("AdName").GetString());
        var picture = ad.GetProperty("AdImagePath").GetString()!;
        Assert.StartsWith(server.BaseAddress + "AdsData/Pictures/", picture);
        // Fetching the picture shows that the address in the reply really leads to a file on this
        // server. The four bytes compared next open every PNG.
        var bytes = await Http.GetByteArrayAsync(picture);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], bytes[..4]);
        Assert.StartsWith("https://", ad.GetProperty("AdUrl").GetString());
    }

    /// <summary>
    /// One case each for a value that is no number, a missing parameter, and a name the server does
    /// not know, which counts as missing.
    /// </summary>
    [Theory]
    [InlineData("AdsData/GetAdData.php?AdTypeRequest=1&ApplicationID=83&ValueOfRequest=five&PlatfromID=1")]
    [InlineData("AdsData/GetAdData.php?AdTypeRequest=1&ApplicationID=83&ValueOfRequest=5")]
    [InlineData("AdsData/GetAdData.php?AdTypeRequest=1&ApplicationID=83&ValueOfRequest=5&PlatformID=1")]
    public async Task A_request_for_an_ad_without_its_four_whole_numbers_is_refused(string relative)
    {
        await using var server = RunningServer.Start();

        var reply = await Http.PostAsync(server.Url(relative), OneZeroByte());

        Assert.Equal(HttpStatusCode.BadRequest, reply.StatusCode);
    }

    /// <summary>
    /// %2F is an encoded slash, so the client sends the two dots as they are and does not fold the
    /// path beforehand. Decoded, the first case would climb to AdsData/catalogue.json and the
    /// second to appsettings.json two folders up. Refused names get the same 404 as a picture that
    /// does not exist.
    /// </summary>
    [Theory]
    [InlineData("AdsData/Pictures/..%2Fcatalogue.json")]
    [InlineData("AdsData/Pictures/..%2F..%2Fappsettings.json")]
    [InlineData("AdsData/Pictures/catalogue.json")]
    [InlineData("AdsData/Pictures/missing.png")]
    public async Task Only_pictures_of_the_pictures_folder_are_served(string relative)
    {
        await using var server = RunningServer.Start();

        var reply = await Http.GetAsync(server.Url(relative));

        Assert.Equal(HttpStatusCode.NotFound, reply.StatusCode);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public async Task The_status_switch_answers_every_request_with_that_status(int status)
    {
        await using var server = RunningServer.Start("--Faults:Status=" + status);

        var time = await Http.PostAsync(server.Url("UserRequests.php?t=19"), OneZeroByte());
        // This picture is served when no switch is set, so even the 404 case can only come from
        // the switch.
        var picture = await Http.GetAsync(server.Url("AdsData/Pictures/close_pressed.png"));

        Assert.Equal(status, (int)time.StatusCode);
        Assert.Equal(status, (int)picture.StatusCode);
    }

    [Fact]
    public async Task The_malformed_switch_cuts_the_replies_off_so_they_do_not_read()
    {
        await using var server = RunningServer.Start("--Faults:MalformedJson=true");

        var time = await (await Http.PostAsync(server.Url("UserRequests.php?t=19"), OneZeroByte())).Content.ReadAsStringAsync();
        // Ad type 3 is served even at the first start, so there is a real reply for the switch to
        // cut.
        var ad = await (await Http.PostAsync(server.Url("AdsData/GetAdData.php?AdTypeRequest=3&ApplicationID=83&ValueOfRequest=1&PlatfromID=1"), OneZeroByte())).Content.ReadAsStringAsync();

        // Checked first because parsing an empty text throws as well, and the switch has to
        // shorten the replies, not drop them.
        Assert.NotEmpty(time);
        Assert.NotEmpty(ad);
        // ThrowsAny is needed because the parser throws a type derived from JsonException, and
        // Throws accepts only the exact type.
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(time));
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(ad));
    }

    [Fact]
    public async Task The_duplicate_switch_gives_both_close_pictures_one_address()
    {
        await using var server = RunningServer.Start("--Faults:DuplicatePictureUrls=true");

        // Run 2 is the lowest that gets the start ad; at run 1 the reply would hold no ad to
        // compare.
        var text = await (await Http.PostAsync(server.Url("AdsData/GetAdData.php?AdTypeRequest=1&ApplicationID=83&ValueOfRequest=2&PlatfromID=1"), OneZeroByte())).Content.ReadAsStringAsync();
        var ad = JsonDocument.Parse(text).RootElement;

        Assert.Equal(ad.GetProperty("ButtonPressed").GetString(), ad.GetProperty("ButtonReleased").GetString());
    }

    [Theory]
    [InlineData("OversizedPicture")]
    [InlineData("CorruptPicture")]
    [InlineData("HugePicture")]
    public async Task The_picture_switches_serve_what_they_promise(string fault)
    {
        await using var server = RunningServer.Start($"--Faults:{fault}=true");

        var bytes = await Http.GetByteArrayAsync(server.Url("AdsData/Pictures/close_pressed.png"));

        switch (fault)
        {
            case "OversizedPicture":
                // More than 2,097,152 bytes; only the length matters here, so the bytes are not
                // decoded.
                Assert.True(bytes.Length > 2 * 1024 * 1024);
                break;
            case "CorruptPicture":
                Assert.Throws<InvalidOperationException>(() => StbImageSharp.ImageResult.FromMemory(bytes));
                break;
            default:
                // The huge picture must decode properly, so that a client refusing it does so for
                // its width and not for broken data.
                var image = StbImageSharp.ImageResult.FromMemory(bytes);
                Assert.Equal(PictureStore.HugeWidth, image.Width);
                break;
        }
    }

    [Fact]
    public void Out_of_the_box_the_server_listens_on_loopback_only_with_every_fault_switch_off()
    {
        var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "appsettings.json"))).RootElement;

        foreach (var url in settings.GetProperty("Urls").GetString()!.Split(';'))
            Assert.True(IPAddress.IsLoopback(IPAddress.Parse(new Uri(url).Host)), url);
        // Goes through whatever switches the section holds, so a newly added one is covered too.
        // Off means false, or 0 for a switch that takes a number; a string or null fails, with the
        // switch's name in the message.
        foreach (var fault in settings.GetProperty("Faults").EnumerateObject())
            Assert.True(fault.Value.ValueKind is JsonValueKind.False || (fault.Value.ValueKind is JsonValueKind.Number && fault.Value.GetDouble() == 0), fault.Name);
    }
}
