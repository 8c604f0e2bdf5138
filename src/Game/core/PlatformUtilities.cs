namespace Game.Core;

/// <summary>
/// The permission helper of the running platform, chosen once. A desktop build has no such check,
/// so <see cref="NullPlatformUtilities"/> answers unless a host that runs on Android installs its own.
/// </summary>
public static class PlatformUtilities
{
    public static IPlatformUtilities Implementation { get; set; } = new NullPlatformUtilities();

    public static bool IsLocationPermissionGranted() => Implementation.IsLocationPermissionGranted();
}
