using System.Numerics;
using Engine;
using Engine.Tweens;

namespace Game.UI;

/// <summary>An element of a tutorial panel that pops in half a second after it first becomes active.</summary>
public sealed class HostagesTutorialController : Component
{
    protected override void OnCreated() => UpdatePanel(0f);

    protected override void OnStart() =>
        Engine.Tweens.Value(GameObject, 0f, 1f, 0.3f, UpdatePanel).SetDelay(0.5f).SetEase(Ease.OutBack);

    public void UpdatePanel(float value) => Transform.LocalScale = new Vector2(value, value);
}
