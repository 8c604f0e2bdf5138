using Engine;

namespace Game.Enemies;

/// <summary>
/// The wounds of one enemy: every <see cref="EnemyWound"/> on its object and descendants, gathered
/// when created (inactive ones included). Each operation is applied to every wound in list order.
/// </summary>
public class WoundsManager : Component
{
    public List<EnemyWound> wounds = [];

    private bool _gathered;

    protected override void OnCreated() => GatherWounds();

    /// <summary>
    /// Collects the wounds once. The enemy calls it from its own created hook too, because it may
    /// run before this one and must already reach the wounds to switch their bullet reaction off.
    /// </summary>
    public void GatherWounds()
    {
        if (_gathered)
            return;
        _gathered = true;
        wounds = GetComponentsInChildren<EnemyWound>(includeInactive: true);
    }

    public void EnableWounds(bool withParticles)
    {
        foreach (var wound in wounds)
            wound.EnableWound(withParticles);
    }

    public void DisableWounds()
    {
        foreach (var wound in wounds)
            wound.DisableWound();
    }

    public void SetReactionOnBullet(bool react)
    {
        foreach (var wound in wounds)
            wound.reactOnBullet = react;
    }
}
