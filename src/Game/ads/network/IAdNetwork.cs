namespace Game.Ads.Network;

/// <summary>
/// The ad network's client library as the game uses it. An implementation may do its work anywhere
/// (a real network on its own threads); it never calls game code itself but queues
/// <see cref="AdNetworkCallback"/>s, which <see cref="AdNetworkBinding"/> delivers on the main thread
/// by name to the receiver named at <see cref="Initialize"/>. Placements are made once by name; a
/// placement with automatic reloading keeps itself filled. <see cref="HasAd"/> and
/// <see cref="Show"/> are false while the configuration in force withholds consent.
/// </summary>
public interface IAdNetwork
{
    /// <summary>The library's version text; empty until it has been initialised.</summary>
    string Version { get; }

    bool IsInitialized { get; }

    /// <summary>The configuration in force (the last one given to initialise or reconfigure).</summary>
    AdNetworkConfiguration Configuration { get; }

    void Initialize(string receiverName, AdNetworkConfiguration configuration);

    /// <summary>Replaces the configuration; it is kept for a later initialisation when the library has not started.</summary>
    void Reconfigure(AdNetworkConfiguration configuration);

    /// <summary>False when a placement of that name exists already or the library has not started.</summary>
    bool CreatePlacement(string placementName, AdPlacementKind kind);

    void StartPlacementAutoReload(string placementName);

    bool HasAd(string placementName);

    /// <summary>Shows the placement's loaded advertisement; false (and "OnShowingEmpty") when there is none.</summary>
    bool Show(string placementName);

    /// <summary>Moves the library's own clocks on by a frame of real time; called on the main thread.</summary>
    void Update(float unscaledDeltaSeconds);

    /// <summary>Takes the oldest undelivered callback, if any; safe from any thread.</summary>
    bool TryDequeueCallback(out AdNetworkCallback callback);
}
