namespace Game.Core;

/// <summary>
/// Android's location permission: granted at install time below API level 23, else asked of the
/// current activity (granted when it answers 0). The API level and the activity's check come in
/// from the host that runs on Android.
/// </summary>
public sealed class AndroidUtilities : IPlatformUtilities
{
    public const int RUNTIME_PERMISSIONS_MIN_SDK_LEVEL = 23;

    private readonly Func<int> _sdkLevel;
    private readonly Func<string, int> _checkSelfPermission;

    public AndroidUtilities(Func<int> sdkLevel, Func<string, int> checkSelfPermission)
    {
        _sdkLevel = sdkLevel ?? throw new ArgumentNullException(nameof(sdkLevel));
        _checkSelfPermission = checkSelfPermission ?? throw new ArgumentNullException(nameof(checkSelfPermission));
    }

    public bool IsLocationPermissionGranted()
    {
        if (_sdkLevel() < RUNTIME_PERMISSIONS_MIN_SDK_LEVEL)
            return true;
        return _checkSelfPermission(AndroidPermissions.LOCATION) == 0;
    }
}
