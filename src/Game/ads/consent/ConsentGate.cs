using Engine;

namespace Game.Ads.Consent;

/// <summary>
/// Put on an object of the main menu scene: when the menu first runs it asks for consent
/// (<see cref="RODO.TryOpenRODOPanel"/>) once.
/// </summary>
public sealed class ConsentGate : Component
{
    protected override void OnStart() => RODO.TryOpenRODOPanel();
}
