using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.UI;

/// <summary>One bullet icon of the HUD row; <see cref="SetSprite"/> shows a picture at its own size.</summary>
public sealed class UI_Bullet : Component
{
    public Image? bulletImage;

    protected override void OnCreated() => bulletImage ??= GetComponentInChildren<Image>(includeInactive: true);

    public void SetSprite(Sprite? sprite)
    {
        if (bulletImage is null)
            return;
        bulletImage.Sprite = sprite;
        // a level with no art for its bullet keeps the icon's template size
        if (sprite is not null)
            bulletImage.SetNativeSize();
    }
}
