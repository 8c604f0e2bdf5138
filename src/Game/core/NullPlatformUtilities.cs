namespace Game.Core;

/// <summary>The platforms without a permission check: nothing is granted.</summary>
public sealed class NullPlatformUtilities : IPlatformUtilities
{
    public bool IsLocationPermissionGranted() => false;
}
