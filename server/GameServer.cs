using System.Globalization;
using System.Text.Json;
using Microsoft.AspNetCore.HttpLogging;

namespace RicochetWizard.Server;

/// <summary>
/// The game's own web service: the server time the loot boxes count by, and the cross-promotion
/// ads with their pictures. It binds to loopback unless configured otherwise, logs every request
/// through the framework's HTTP logging, and holds no state between requests.
/// </summary>
public static class GameServer
{
    public const string ServerTimePath = "/UserRequests.php";
    public const string AdDataPath = "/AdsData/GetAdData.php";
    public const string PicturesPath = "/AdsData/Pictures";

    /// <summary>The only request type of the user-requests endpoint: the server time.</summary>
    public const string ServerTimeRequest = "19";

    // the ad record keeps the game's member names exactly, so no naming policy
    private static readonly JsonSerializerOptions RecordOptions = new();

    /// <param name="args">command-line arguments; configuration keys work too ("--Faults:Status=500")</param>
    /// <param name="beforeEndpoints">middleware to put in front of the endpoints (the tests' request journal)</param>
    public static WebApplication Build(string[] args, Action<WebApplication>? beforeEndpoints = null)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions
        {
            Args = args,
            // the catalogue, pictures and settings are copied next to the program
            ContentRootPath = AppContext.BaseDirectory,
        });
        builder.Services.AddHttpLogging(o =>
        {
            o.LoggingFields = HttpLoggingFields.RequestMethod | HttpLoggingFields.RequestPath | HttpLoggingFields.RequestQuery
                | HttpLoggingFields.ResponseStatusCode | HttpLoggingFields.Duration;
            o.CombineLogs = true;
        });
        // nothing here reads a request body; a large one is refused before it is taken in
        builder.WebHost.ConfigureKestrel(k => k.Limits.MaxRequestBodySize = 64 * 1024);

        var settings = builder.Configuration.GetSection("Server");
        var root = builder.Environment.ContentRootPath;
        var picturesFolder = Path.Combine(root, settings["Pictures"] ?? "ads/pictures");
        var catalogue = AdCatalogue.Load(Path.Combine(root, settings["Catalogue"] ?? "ads/catalogue.json"), picturesFolder);
        var pictures = new PictureStore(picturesFolder);
        var faults = builder.Configuration.GetSection("Faults").Get<Faults>() ?? new Faults();
        var publicAddress = settings["PublicAddress"];

        var app = builder.Build();
        if (faults.Any)
            app.Logger.LogWarning("Fault switches are on: {Faults}", JsonSerializer.Serialize(faults));
        app.UseHttpLogging();
        beforeEndpoints?.Invoke(app);
        app.Use(async (context, next) =>
        {
            if (faults.DelaySeconds > 0)
                await Task.Delay(TimeSpan.FromSeconds(faults.DelaySeconds), context.RequestAborted);
            if (faults.Status != 0)
            {
                context.Response.StatusCode = faults.Status;
                await context.Response.WriteAsync("fault switch on");
                return;
            }
            await next(context);
        });

        app.MapGet("/", () => Results.Text("Ricochet Wizard server\n"));

        // the game sends one zero byte as the body; it is never read
        app.MapPost(ServerTimePath, (HttpRequest request) =>
        {
            if (request.Query["t"] != ServerTimeRequest)
                return Results.BadRequest();
            var now = DateTime.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture);
            var json = JsonSerializer.Serialize(new { server_time = now });
            return Results.Text(faults.MalformedJson ? json[..(json.Length / 2)] : json, "application/json");
        });

        app.MapPost(AdDataPath, (HttpRequest request) =>
        {
            if (!TryInt(request, "AdTypeRequest", out var adType) || !TryInt(request, "ApplicationID", out var applicationId)
                || !TryInt(request, "ValueOfRequest", out var runs) || !TryInt(request, "PlatfromID", out var platform))
                return Results.BadRequest();
            if (catalogue.Choose(adType, applicationId, runs, platform) is not var (name, ad))
                return Results.Text("", "application/json");
            var baseAddress = string.IsNullOrEmpty(publicAddress)
                ? $"{request.Scheme}://{request.Host}{request.PathBase}"
                : publicAddress.TrimEnd('/');
            string Url(string picture) => picture.Length == 0 ? "" : $"{baseAddress}{PicturesPath}/{picture}";
            var record = new AdRecord
            {
                AdImagePath = Url(ad.AdImagePath),
                AdName = name,
                ShowType = ad.ShowType,
                AddictionalText = ad.AddictionalText,
                AdditionalIntValue = ad.AdditionalIntValue,
                AdUrl = ad.AdUrl,
                ButtonPressed = Url(ad.ButtonPressed),
                ButtonReleased = Url(faults.DuplicatePictureUrls ? ad.ButtonPressed : ad.ButtonReleased),
            };
            var json = JsonSerializer.Serialize(record, RecordOptions);
            return Results.Text(faults.MalformedJson ? json[..(json.Length / 2)] : json, "application/json");
        });

        app.MapGet(PicturesPath + "/{name}", (string name) =>
        {
            var bytes = pictures.Read(name);
            if (bytes is null)
                return Results.NotFound();
            if (faults.OversizedPicture)
                bytes = PictureStore.OversizedBody();
            else if (faults.CorruptPicture)
                bytes = PictureStore.CorruptPng();
            else if (faults.HugePicture)
                bytes = PictureStore.SolidPng(PictureStore.HugeWidth, 4);
            return Results.Bytes(bytes, "image/png");
        });

        return app;
    }

    private static bool TryInt(HttpRequest request, string key, out int value) =>
        int.TryParse(request.Query[key], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    /// <summary>The ad record as the game reads it, member for member.</summary>
    public sealed class AdRecord
    {
        public string AdImagePath { get; init; } = "";
        public string AdName { get; init; } = "";
        public int ShowType { get; init; }
        public string AddictionalText { get; init; } = "";
        public string AdditionalIntValue { get; init; } = "";
        public string AdUrl { get; init; } = "";
        public string ButtonPressed { get; init; } = "";
        public string ButtonReleased { get; init; } = "";
    }
}
