using System.Collections.Concurrent;
using Engine;
using Engine.Content;
using Engine.Rendering;

namespace Game.Ads.Network;

/// <summary>
/// An ad network that needs no server: its advertisements are the game's own house ads (a world's
/// picture with a tip or a teaser), shown in a <see cref="HouseAdOverlay"/>. A placement with
/// automatic reloading loads one every <see cref="LocalAdNetworkSettings.loadDelaySeconds"/> of real
/// time, found with the chance <see cref="LocalAdNetworkSettings.fillRate"/> ("OnHaveAd", else
/// "OnNoAd" and another try), and loads the next after the last one closed. While consent is not
/// given it loads and shows nothing; it records nothing about the player and sends nothing anywhere.
/// Callbacks: "OnObtainedAdRules" (false: the rules are local) after initialising, "OnPauseForAd"
/// when an advertisement goes up, "OnUserEarnedIncentive" when a rewarded video has run to its end,
/// "OnResumeAfterAd" when it is closed, "OnShowingEmpty" for a show with nothing loaded.
/// </summary>
public sealed class LocalAdNetwork : IAdNetwork
{
    public const string SettingsPath = "UI/Ads/LocalAdNetwork";
    public const string LibraryVersion = "house-ads 1.0";

    private readonly ConcurrentQueue<AdNetworkCallback> _callbacks = new();
    private readonly Dictionary<string, Placement> _placements = new(StringComparer.Ordinal);
    private readonly Random _random;
    private string _receiver = "";
    private HouseAdOverlay? _overlay;
    private Placement? _showing;

    public LocalAdNetwork(LocalAdNetworkSettings settings)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        // seed 0 varies the house ads from run to run; tests and tools fix one
        _random = settings.seed == 0 ? new Random() : new Random(settings.seed);
    }

    public LocalAdNetworkSettings Settings { get; }

    public string Version { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public AdNetworkConfiguration Configuration { get; private set; } = new();

    /// <summary>The advertisement on screen now, if any.</summary>
    public HouseAdOverlay? Overlay => EngineObject.IsAlive(_overlay) ? _overlay : null;

    public static LocalAdNetwork FromContent(EngineContext engine)
    {
        var settings = engine.Resources.Exists<LocalAdNetworkSettings>(SettingsPath)
            ? engine.Resources.Load<LocalAdNetworkSettings>(SettingsPath)
            : null;
        return new LocalAdNetwork(settings ?? new LocalAdNetworkSettings());
    }

    public void Initialize(string receiverName, AdNetworkConfiguration configuration)
    {
        _receiver = receiverName;
        Configuration = configuration;
        if (IsInitialized)
            return;
        IsInitialized = true;
        Version = LibraryVersion;
        Post("OnObtainedAdRules", false);
    }

    public void Reconfigure(AdNetworkConfiguration configuration) => Configuration = configuration;

    public bool CreatePlacement(string placementName, AdPlacementKind kind)
    {
        if (!IsInitialized || _placements.ContainsKey(placementName))
            return false;
        _placements.Add(placementName, new Placement(placementName, kind));
        return true;
    }

    public void StartPlacementAutoReload(string placementName)
    {
        if (_placements.TryGetValue(placementName, out var placement))
            placement.AutoReload = true;
    }

    public bool HasAd(string placementName) =>
        Configuration.AllowsAds && _placements.TryGetValue(placementName, out var placement) && placement.Loaded;

    public bool Show(string placementName)
    {
        if (!HasAd(placementName) || Overlay is not null)
        {
            if (_placements.ContainsKey(placementName))
                Post("OnShowingEmpty", placementName);
            return false;
        }
        var placement = _placements[placementName];
        var overlay = EngineContext.RequireCurrent().Resources.Instantiate(Settings.overlayTemplate)?.GetComponent<HouseAdOverlay>();
        if (overlay is null)
        {
            Log.Error("[Ads] the house ad overlay " + Settings.overlayTemplate + " could not be made");
            return false;
        }
        placement.Loaded = false;
        placement.LoadClock = 0f;
        _showing = placement;
        _overlay = overlay;
        var message = PickMessage();
        Post("OnPauseForAd", placementName);
        overlay.Begin(placement.Kind, PickPicture(), message.label, message.text,
            placement.Kind == AdPlacementKind.RewardedVideo ? Settings.rewardedVideoSeconds : Settings.interstitialCloseDelaySeconds,
            () => Post("OnUserEarnedIncentive", placementName),
            () => Closed(placement));
        return true;
    }

    public void Update(float unscaledDeltaSeconds)
    {
        // an overlay taken down by something else (a reset, a shutdown) still ends its show
        if (_showing is { } showing && Overlay is null)
            Closed(showing);
        if (!IsInitialized || !Configuration.AllowsAds)
            return;
        foreach (var placement in _placements.Values)
        {
            if (!placement.AutoReload || placement.Loaded || placement == _showing)
                continue;
            placement.LoadClock += unscaledDeltaSeconds;
            if (placement.LoadClock < Settings.loadDelaySeconds)
                continue;
            placement.LoadClock = 0f;
            placement.Loaded = Settings.fillRate >= 1f || _random.NextDouble() < Settings.fillRate;
            Post(placement.Loaded ? "OnHaveAd" : "OnNoAd", placement.Name);
        }
    }

    public bool TryDequeueCallback(out AdNetworkCallback callback) => _callbacks.TryDequeue(out callback);

    private void Closed(Placement placement)
    {
        if (_showing != placement)
            return;
        _showing = null;
        _overlay = null;
        Post("OnResumeAfterAd", placement.Name);
    }

    private void Post(string method, object argument) => _callbacks.Enqueue(new AdNetworkCallback(_receiver, method, argument));

    private Sprite? PickPicture()
    {
        if (Settings.pictures.Count == 0)
            return null;
        var path = Settings.pictures[_random.Next(Settings.pictures.Count)];
        return EngineContext.RequireCurrent().Resources.Load<Sprite>(path);
    }

    private HouseAdMessage PickMessage() =>
        Settings.messages.Count == 0 ? new HouseAdMessage() : Settings.messages[_random.Next(Settings.messages.Count)];

    private sealed class Placement(string name, AdPlacementKind kind)
    {
        public string Name { get; } = name;
        public AdPlacementKind Kind { get; } = kind;
        public bool AutoReload;
        public bool Loaded;
        public float LoadClock;
    }
}
