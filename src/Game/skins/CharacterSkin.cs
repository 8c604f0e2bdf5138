using Engine;
using Engine.Rendering;
using Engine.UI;
using Game.Persistence;

namespace Game.Skins;

/// <summary>
/// Dresses a drawn wizard in skins: the hat and wand pictures and the robe's ten body parts. The
/// parts may be world sprites (a level's wizard, whose ragdoll keeps the same renderers) or UI
/// images (the menus' wizards); each field names the object that draws the part. When first active
/// it wears what the player wears; menus ask again after a change and try skins on through
/// <see cref="EquipSkin"/>, which never changes what is worn.
/// </summary>
public sealed class CharacterSkin : Component
{
    public Component? hatRenderer;
    public Component? wandRenderer;
    public Component? armRightRenderer;
    public Component? armLeftRenderer;
    public Component? capeRenderer;
    public Component? handLeftRenderer;
    public Component? handRightRenderer;
    public Component? legLeftRenderer;
    public Component? legRightRenderer;
    public Component? tightRightRenderer;
    public Component? tightLeftRenderer;
    public Component? torsoRenderer;

    protected override void OnStart() => EquipCurrentSkinSet();

    /// <summary>Shows the hat, robe and wand the player wears.</summary>
    public void EquipCurrentSkinSet()
    {
        var skins = SkinsManager.instance;
        if (skins is null)
            return;
        if (skins.GetEquipped(SkinPartType.Hat) is { } hat)
            Show(hatRenderer, hat.Sprite);
        if (skins.GetEquipped(SkinPartType.Wand) is { } wand)
            Show(wandRenderer, wand.Sprite);
        if (skins.GetEquipped(SkinPartType.Robe)?.Atlas is { } robe)
            EquipAtlas(robe);
    }

    /// <summary>Puts one skin on this character only (a try-on); what the player wears is left alone.</summary>
    public void EquipSkin(SkinData skinData)
    {
        switch (skinData.type)
        {
            case SkinPartType.Hat:
                Show(hatRenderer, skinData.Sprite);
                break;
            case SkinPartType.Wand:
                Show(wandRenderer, skinData.Sprite);
                break;
            case SkinPartType.Robe:
                if (skinData.Atlas is { } atlas)
                    EquipAtlas(atlas);
                break;
            default:
                Log.Error(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Can't set skin part of type: {0}!", skinData.type));
                break;
        }
    }

    /// <summary>Gives each body part the robe atlas' sprite of its name.</summary>
    public void EquipAtlas(SpriteAtlas atlas)
    {
        Show(armRightRenderer, atlas.GetSprite("arm_right"));
        Show(armLeftRenderer, atlas.GetSprite("arm_left"));
        Show(capeRenderer, atlas.GetSprite("cape"));
        Show(handLeftRenderer, atlas.GetSprite("hand_left"));
        Show(handRightRenderer, atlas.GetSprite("hand_right"));
        Show(legLeftRenderer, atlas.GetSprite("leg_left"));
        Show(legRightRenderer, atlas.GetSprite("leg_right"));
        Show(tightRightRenderer, atlas.GetSprite("thigh_right"));
        Show(tightLeftRenderer, atlas.GetSprite("thigh_left"));
        Show(torsoRenderer, atlas.GetSprite("torso"));
    }

    /// <summary>The sprite a part shows now (for a world sprite or a UI image), or none.</summary>
    public static Sprite? SpriteOf(Component? part) => Drawer(part) switch
    {
        SpriteRenderer r => r.Sprite,
        Image i => i.Sprite,
        _ => null,
    };

    // a part is drawn by a sprite renderer or an image on the named object; a template may point
    // at any component of that object
    private static Component? Drawer(Component? part)
    {
        if (!EngineObject.IsAlive(part))
            return null;
        if (part is SpriteRenderer or Image)
            return part;
        return (Component?)part!.GetComponent<SpriteRenderer>() ?? part.GetComponent<Image>();
    }

    // a hat or wand skin whose asset is not a single picture shows nothing rather than the old part
    private static void Show(Component? part, Sprite? sprite)
    {
        switch (Drawer(part))
        {
            case SpriteRenderer r:
                r.Sprite = sprite;
                break;
            case Image i:
                i.Sprite = sprite;
                break;
        }
    }
}
