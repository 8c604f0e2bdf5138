namespace Game.Core;

/// <summary>Android permission names the game asks about.</summary>
public static class AndroidPermissions
{
    public const string LOCATION = "android.permission.ACCESS_FINE_LOCATION";
}
