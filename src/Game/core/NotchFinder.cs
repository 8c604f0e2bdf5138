using Game.Platform;

namespace Game.Core;

/// <summary>Whether the screen has a cut-out at the top: the platform reports rows hidden there.</summary>
public static class NotchFinder
{
    public static bool IsNotch() => GamePlatform.Current.SafeAreaInsetTop > 0;
}
