using System.Numerics;
using Engine.Animation;

namespace Engine.Rendering;

/// <summary>Draws one sprite at its object's pose, pivot on the object's position.</summary>
public class SpriteRenderer : Renderer, IAnimatedSprite
{
    public Sprite? Sprite;
    public bool FlipX;
    public bool FlipY;
    public SpriteDrawMode DrawMode = SpriteDrawMode.Simple;

    /// <summary>Size in world units for sliced and tiled drawing.</summary>
    public Vector2 Size = Vector2.One;

    /// <summary>Swaps the sprite for the one of that name in the current sprite's atlas (or <paramref name="atlas"/>).</summary>
    public bool SetSprite(string name, SpriteAtlas? atlas = null)
    {
        var source = atlas ?? Sprite?.Atlas;
        var next = source?.GetSprite(name);
        if (next is null)
        {
            Engine.Log.Warning($"Sprite '{name}' not found in atlas '{source?.Name ?? "(none)"}' for '{GameObject.Name}'.");
            return false;
        }
        Sprite = next;
        return true;
    }

    void IAnimatedSprite.SetSpriteName(string name) => SetSprite(name);

    /// <summary>Size of the drawn picture in local units (before the transform's scale).</summary>
    public Vector2 LocalSize => DrawMode == SpriteDrawMode.Simple ? Sprite?.Size ?? Vector2.Zero : Size;
}
