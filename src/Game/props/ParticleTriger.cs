using Engine;
using Engine.Content;
using Engine.Input;

namespace Game.Props;

/// <summary>Plays an effect on a key, to look at it while tuning it; it does nothing outside debug builds.</summary>
public class ParticleTriger : Component
{
    public Template? effect;

#if DEBUG
    protected override void OnUpdate()
    {
        if (effect is null || !Engine.Input.GetKeyDown(Key.F7))
            return;
        var made = effect.Instantiate(Transform);
        made.Transform.LocalPosition = System.Numerics.Vector2.Zero;
    }
#endif
}
