using Engine;
using Engine.Rendering;

namespace Game.Enemies;

/// <summary>
/// The parts of an enemy whose pictures change with the world: each renderer keeps its sprite's name
/// and takes the sprite of that name from the world's atlas. A part the atlas does not draw keeps
/// the picture it has.
/// </summary>
public class EnemySkin : Component
{
    public List<SpriteRenderer> skinParts = [];

    public void SetSkin(SpriteAtlas? atlas)
    {
        if (atlas is null)
            return;
        foreach (var part in skinParts)
        {
            if (!EngineObject.IsAlive(part) || part.Sprite is not { } sprite)
                continue;
            if (atlas.TryGetSprite(sprite.Name, out var skinned))
                part.Sprite = skinned;
        }
    }
}
