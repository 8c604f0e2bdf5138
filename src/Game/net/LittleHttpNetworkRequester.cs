using System.Net;
using System.Net.Http.Headers;
using System.Numerics;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.Sequences;
using Game.Core;
using Game.Persistence;

namespace LittleRequester;

/// <summary>
/// The game's small web client. A text request is a POST with a JSON content type and a short
/// time-out; a picture download is a GET with caps on its size, its pixels and its time. Each runs
/// as a timed sequence of its own while the transfer happens on the thread pool, so the game never
/// waits for the network, and the receiver is called on the main thread. There is no queue, no
/// retry and no cache, and every failure (no server, a status outside 2xx, a redirect, a time-out,
/// an oversized or broken body) is an answer with <c>result</c> false.
/// </summary>
/// <remarks>
/// Nothing leaves the machine before the player has answered the consent question: until then
/// every request is answered as failed without touching the network.
/// </remarks>
[Game.StaticState]
public sealed class LittleHttpNetworkRequester : Singleton<LittleHttpNetworkRequester>
{
    public const int MaxPictureBytes = 2 * 1024 * 1024;
    public const int MaxPictureSide = 4096;
    public const int MaxReplyBytes = 256 * 1024;
    public static readonly TimeSpan DefaultRequestTimeout = TimeSpan.FromSeconds(5);
    public static readonly TimeSpan DefaultDownloadTimeout = TimeSpan.FromSeconds(10);

    // one client for the whole run: redirects are not followed, so a 3xx is the failure it is
    private static readonly HttpClient Client = new(new SocketsHttpHandler
    {
        AllowAutoRedirect = false,
        UseCookies = false,
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        ConnectTimeout = TimeSpan.FromSeconds(5),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>Time-out of a text request, from sending to the last byte of the reply.</summary>
    public static TimeSpan RequestTimeout = DefaultRequestTimeout;

    /// <summary>Time-out of a picture download, from asking to the last byte.</summary>
    public static TimeSpan DownloadTimeout = DefaultDownloadTimeout;

    /// <summary>Whether requests may go out; by default once the player has agreed in the consent question.</summary>
    public static Func<bool> MayRequest = ConsentAnswered;

    public static void ResetStatics()
    {
        RequestTimeout = DefaultRequestTimeout;
        DownloadTimeout = DefaultDownloadTimeout;
        MayRequest = ConsentAnswered;
    }

    /// <summary>Sends a text request; its answer reaches <c>request.sender</c> in a later frame.</summary>
    public void SendRequest(LittleRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartSequence(Run(request, LittleRequestType.HttpRequest, () => ExchangeAsync(request)));
    }

    /// <summary>Downloads a picture; its answer reaches <c>request.sender</c> in a later frame.</summary>
    public void DownloadSprite(LittleRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartSequence(Run(request, LittleRequestType.SpriteDownloadRequest, () => DownloadAsync(request)));
    }

    /// <summary>The prepared text request: POST, the body of <see cref="CreateBodyData"/>, JSON content type.</summary>
    public static HttpRequestMessage CreateWebRequest(string url, string? data)
    {
        var message = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(CreateBodyData(data)) };
        message.Content.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        return message;
    }

    /// <summary>The UTF-8 bytes of <paramref name="data"/>, or one zero byte when there is none.</summary>
    public static byte[] CreateBodyData(string? data) => string.IsNullOrEmpty(data) ? [0] : Encoding.UTF8.GetBytes(data);

    /// <summary>Hands the answer over, unless there is nobody (left) to hear it.</summary>
    public static void SendReceivedMessage(ILittleReceiver? receiver, LittleResponse response)
    {
        if (receiver is null || (receiver is EngineObject engineObject && !EngineObject.IsAlive(engineObject)))
            return;
        receiver.OnMessageReceived(response);
    }

    public static void ServerLog(object? toShow)
    {
        string text;
        try
        {
            text = "LittleServerRequester: " + toShow;
        }
        catch (Exception)
        {
            text = "LittleServerRequester: Unnow error occurred";
        }
        Log.Info(text);
    }

    private static bool ConsentAnswered() =>
        UserPreferences.HasInstance && UserPreferences.instance?.playerData.RODOAccepted == true;

    private IEnumerator<Wait> Run(LittleRequest request, LittleRequestType type, Func<Task<Transfer>> transfer)
    {
        var task = MayRequest() && IsWebAddress(request.address) ? Task.Run(transfer) : Task.FromResult(Transfer.Failed);
        yield return Wait.Until(() => task.IsCompleted);
        var outcome = task.IsCompletedSuccessfully ? task.Result : Transfer.Failed;
        var response = type == LittleRequestType.HttpRequest
            ? new LittleResponse { address = request.address, requestType = type, request = request, result = outcome.Ok, data = outcome.Ok ? outcome.Text : null }
            : CreateSpriteDownloadResponse(request, outcome.Ok ? outcome.Bytes : null);
        SendReceivedMessage(request.sender, response);
    }

    /// <summary>The answer to a download: a picture over the whole texture with its pivot at the centre, or a failure.</summary>
    public static LittleResponse CreateSpriteDownloadResponse(LittleRequest request, byte[]? encodedPicture)
    {
        var response = new LittleResponse { address = request.address, requestType = LittleRequestType.SpriteDownloadRequest, request = request };
        if (encodedPicture is null)
            return response;
        try
        {
            var texture = TextureRef.FromEncodedBytes(PictureName(request.address), encodedPicture);
            response.sprite = Sprite.FromTexture(texture, new Vector2(0.5f, 0.5f));
            response.result = true;
        }
        catch (Exception ex) when (ex is InvalidDataException or ArgumentException)
        {
            response.sprite = null;
        }
        return response;
    }

    private static bool IsWebAddress(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static async Task<Transfer> ExchangeAsync(LittleRequest request)
    {
        try
        {
            using var timeout = new CancellationTokenSource(RequestTimeout);
            using var message = CreateWebRequest(request.address, request.data);
            using var reply = await Client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!IsSuccess(reply.StatusCode))
                return Transfer.Failed;
            var body = await ReadCappedAsync(reply.Content, MaxReplyBytes, timeout.Token).ConfigureAwait(false);
            return body is null ? Transfer.Failed : new Transfer(true, Encoding.UTF8.GetString(body), null);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Transfer.Failed;
        }
    }

    private static async Task<Transfer> DownloadAsync(LittleRequest request)
    {
        try
        {
            using var timeout = new CancellationTokenSource(DownloadTimeout);
            using var reply = await Client.GetAsync(request.address, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (!IsSuccess(reply.StatusCode))
                return Transfer.Failed;
            var body = await ReadCappedAsync(reply.Content, MaxPictureBytes, timeout.Token).ConfigureAwait(false);
            return body is not null && IsUsablePicture(body) ? new Transfer(true, null, body) : Transfer.Failed;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return Transfer.Failed;
        }
    }

    /// <summary>
    /// Whether the bytes are a picture the game can take as a texture: no side over
    /// <see cref="MaxPictureSide"/> (checked from the header, before any pixel is decoded), and the
    /// whole picture decodes. Broken data is a failed download here rather than a placeholder on screen.
    /// </summary>
    public static bool IsUsablePicture(byte[] bytes)
    {
        try
        {
            using (var stream = new MemoryStream(bytes, writable: false))
            {
                var info = StbImageSharp.ImageInfo.FromStream(stream);
                if (info is not { } header || header.Width <= 0 || header.Height <= 0 || header.Width > MaxPictureSide || header.Height > MaxPictureSide)
                    return false;
            }
            var image = StbImageSharp.ImageResult.FromMemory(bytes, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            return image is not null && image.Data.Length == image.Width * image.Height * 4;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return false;
        }
    }

    private static bool IsSuccess(HttpStatusCode status) => (int)status is >= 200 and <= 299;

    // null when the body is larger than the cap (announced or actual)
    private static async Task<byte[]?> ReadCappedAsync(HttpContent content, int cap, CancellationToken token)
    {
        if (content.Headers.ContentLength is > 0 and var announced && announced > cap)
            return null;
        await using var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = await stream.ReadAsync(chunk, token).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + read > cap)
                return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static string PictureName(string address)
    {
        var name = Uri.TryCreate(address, UriKind.Absolute, out var uri) ? Path.GetFileNameWithoutExtension(uri.AbsolutePath) : "";
        return "download:" + (name.Length > 0 ? name : "picture");
    }

    private readonly record struct Transfer(bool Ok, string? Text, byte[]? Bytes)
    {
        public static readonly Transfer Failed = new(false, null, null);
    }
}
