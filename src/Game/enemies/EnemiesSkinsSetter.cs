using Engine;
using Engine.Rendering;

namespace Game.Enemies;

/// <summary>
/// Dresses every enemy of the scene in one world's looks; the killing-spree level calls it once its
/// level is spawned. It keeps that world's atlas, so an enemy that comes into the scene later (a
/// killing-spree target) is dressed alike with <see cref="Dress"/>. Normal levels have none, so
/// their enemies keep their templates' pictures.
/// </summary>
public class EnemiesSkinsSetter : Component
{
    public EnemyAtlasesList? enemiesAtlases;

    /// <summary>The looks of the world last set; none before, or when that world has none.</summary>
    public SpriteAtlas? CurrentAtlas { get; private set; }

    public void SetEnemiesSkins(int worldId)
    {
        CurrentAtlas = enemiesAtlases?.GetEnemySkinAtlasForWorld(worldId);
        if (CurrentAtlas is null)
        {
            Engine.Log.Warning("[EnemiesSkinsSetter] no enemy looks for world " + worldId);
            return;
        }
        foreach (var skin in Engine.FindAll<EnemySkin>())
            skin.SetSkin(CurrentAtlas);
    }

    /// <summary>Puts the current world's looks on every skin of <paramref name="target"/> and its descendants.</summary>
    public void Dress(GameObject target)
    {
        if (CurrentAtlas is null)
            return;
        foreach (var skin in target.GetComponentsInChildren<EnemySkin>(includeInactive: true))
            skin.SetSkin(CurrentAtlas);
    }
}
