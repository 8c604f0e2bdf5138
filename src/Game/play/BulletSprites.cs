using Engine.Rendering;
using Game.Levels;

namespace Game.Play;

/// <summary>The HUD art of one kind of bullet: its normal and golden icons and its level-banner picture.</summary>
public class BulletSprites
{
    public BulletType bulletType;
    public Sprite? normalBulletSprite;
    public Sprite? goldBulletSprite;
    public Sprite? levelInfoSprite;
}
