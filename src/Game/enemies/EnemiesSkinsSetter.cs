using Engine;

namespace Game.Enemies;

/// <summary>
/// Dresses every enemy of the scene in one world's looks; the killing-spree level calls it once its
/// level is spawned. Normal levels have none, so their enemies keep their templates' pictures.
/// </summary>
public class EnemiesSkinsSetter : Component
{
    public EnemyAtlasesList? enemiesAtlases;

    public void SetEnemiesSkins(int worldId)
    {
        var atlas = enemiesAtlases?.GetEnemySkinAtlasForWorld(worldId);
        if (atlas is null)
        {
            Engine.Log.Warning("[EnemiesSkinsSetter] no enemy looks for world " + worldId);
            return;
        }
        foreach (var skin in Engine.FindAll<EnemySkin>())
            skin.SetSkin(atlas);
    }
}
