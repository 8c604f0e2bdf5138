using System.Globalization;
using System.Text.Json;

namespace LittleRequester;

/// <summary>
/// The server-time question to the game's server ("UserRequests.php?t=19") and the reading of its
/// answer: only a successful reply with a non-empty, readable <c>server_time</c> gives a time.
/// </summary>
public static class ServerTime
{
    public const string PATH = "UserRequests.php?t=19";

    /// <summary>The request for the server time, or null when no server address is set.</summary>
    public static LittleRequest? CreateRequest(ILittleReceiver? receiver) =>
        ServerAddress.Of(PATH) is { } url ? new LittleRequest(url, receiver) : null;

    public static bool TryRead(LittleResponse? response, out DateTime utc)
    {
        utc = default;
        if (response is not { result: true, data: { Length: > 0 } text })
            return false;
        try
        {
            using var json = JsonDocument.Parse(text);
            if (json.RootElement.ValueKind != JsonValueKind.Object
                || !json.RootElement.TryGetProperty("server_time", out var value)
                || value.ValueKind != JsonValueKind.String
                || value.GetString() is not { Length: > 0 } stamp)
                return false;
            return DateTime.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out utc);
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
