namespace Game.Core;

/// <summary>Permission checks that only some platforms have.</summary>
public interface IPlatformUtilities
{
    bool IsLocationPermissionGranted();
}
