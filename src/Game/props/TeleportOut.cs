using Engine;

namespace Game.Props;

/// <summary>
/// The short flash where a body comes out of a portal. Its animation calls
/// <see cref="OnAnimationEnd"/> at the last frame; without an animation it ends after
/// <see cref="lifetime"/> seconds all the same.
/// </summary>
public class TeleportOut : Component
{
    public float lifetime = 0.6f;

    public void OnAnimationEnd() => GameObject.Destroy(GameObject);

    protected override void OnStart()
    {
        if (lifetime > 0f)
            GameObject.Destroy(GameObject, lifetime);
    }
}
