using Engine;
using Observable;

namespace Game.Ads;

/// <summary>
/// The view of a rewarded-video button: it raises <see cref="OnButtonPressed"/> when the player
/// presses it and shows itself usable or not through <see cref="UpdateVisible"/>.
/// </summary>
public abstract class IWatchAdButton : Component
{
    public abstract Subject OnButtonPressed { get; }

    public abstract void UpdateVisible(bool visible);
}
