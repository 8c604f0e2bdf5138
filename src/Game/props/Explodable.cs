using Engine;
using Engine.Content;

namespace Game.Props;

/// <summary>
/// What a blast does to the object carrying it: its action list runs once for every blast that
/// reaches the object (an enemy dies, a crate goes off in turn, a gate opens).
/// </summary>
public class Explodable : Component
{
    public ActionList OnExplosionEvent = new();

    public void OnExplosion() => OnExplosionEvent.Invoke();
}
