namespace Engine.Animation;

/// <summary>
/// Something whose picture an animation can swap by name (a sprite renderer, a UI image). The
/// name is resolved by the implementation, typically in the current sprite's atlas.
/// </summary>
public interface IAnimatedSprite
{
    void SetSpriteName(string spriteName);
}
