/*
 * Gives tests a scripted ad network: nothing counts as loaded until a test calls SetLoaded, and
 * most requests from the game are appended to Calls as text. HasAd and Show read the same set, and
 * Show takes the placement out, so one fill serves one showing. Callbacks wait in a queue that a
 * test fills with Post and the game drains with TryDequeueCallback, oldest first. Post addresses
 * them to the receiver stored by Initialize, so a successful Initialize has to come first.
 */
using System.Collections.Concurrent;
using Game.Ads.Network;

namespace Game.Tests.Ads;

/// <summary>An ad network whose fills the test decides; it records what the game asked of it.</summary>
internal sealed class FakeAdNetwork : IAdNetwork
{
    private readonly ConcurrentQueue<AdNetworkCallback> _queue = new();
    private readonly HashSet<string> _loaded = [];

    public List<string> Calls { get; } = [];

    public List<AdNetworkConfiguration> Configurations { get; } = [];

    public bool FailInitialize { get; set; }

    public string Receiver { get; private set; } = "";

    public string Version { get; private set; } = "";

    public bool IsInitialized { get; private set; }

    public AdNetworkConfiguration Configuration { get; private set; } = new();

    public void Initialize(string receiverName, AdNetworkConfiguration configuration)
    {
        Calls.Add("Initialize");
        Configurations.Add(configuration);
        // The attempt is recorded before this check, so a refused start still appears in Calls and
        // Configurations, while Receiver, Configuration and IsInitialized keep their earlier
        // values.
        if (FailInitialize)
            return;
        Receiver = receiverName;
        Configuration = configuration;
        IsInitialized = true;
        Version = "fake 1";
    }

    public void Reconfigure(AdNetworkConfiguration configuration)
    {
        Calls.Add("Reconfigure " + configuration.simpleConsent);
        Configurations.Add(configuration);
        Configuration = configuration;
    }

    public bool CreatePlacement(string placementName, AdPlacementKind kind)
    {
        Calls.Add("CreatePlacement " + placementName + " " + kind);
        return true;
    }

    public void StartPlacementAutoReload(string placementName) => Calls.Add("AutoReload " + placementName);

    public bool HasAd(string placementName) => _loaded.Contains(placementName);

    public bool Show(string placementName)
    {
        Calls.Add("Show " + placementName);
        // True only if the placement was loaded; a second Show without a new SetLoaded returns
        // false but is still recorded.
        return _loaded.Remove(placementName);
    }

    public void Update(float unscaledDeltaSeconds)
    {
    }

    public bool TryDequeueCallback(out AdNetworkCallback callback) => _queue.TryDequeue(out callback);

    public void SetLoaded(string placementName, bool loaded)
    {
        if (loaded)
            _loaded.Add(placementName);
        else
            _loaded.Remove(placementName);
    }

    public void Post(string method, object argument) => _queue.Enqueue(new AdNetworkCallback(Receiver, method, argument));
}
