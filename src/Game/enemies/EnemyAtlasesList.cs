using Engine.Rendering;

namespace Game.Enemies;

/// <summary>The enemies' looks per world, a data asset: the atlas of world w is entry w - 1.</summary>
public sealed class EnemyAtlasesList
{
    public List<SpriteAtlas> enemyAtlases = [];

    /// <summary>The atlas of a world (numbered from 1); nothing for a world the list does not reach.</summary>
    public SpriteAtlas? GetEnemySkinAtlasForWorld(int worldId) =>
        worldId >= 1 && worldId <= enemyAtlases.Count ? enemyAtlases[worldId - 1] : null;
}
