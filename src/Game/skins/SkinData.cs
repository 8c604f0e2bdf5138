using Engine.Rendering;
using Game.Persistence;

namespace Game.Skins;

/// <summary>
/// One skin of the catalogue. <see cref="name"/> is its id in the player record. The catalogue file
/// gives <see cref="assetObject"/> as a resource path: a sprite for a hat or a wand, a sprite atlas
/// for a robe; <see cref="SkinsList.Resolve"/> replaces the path by the asset. <see cref="set"/> and
/// <see cref="isUnlocked"/> are filled at run time.
/// </summary>
public sealed class SkinData
{
    public string name = string.Empty;
    public SkinPartType type;

    /// <summary>The number analytics report a purchase under; unique in the catalogue.</summary>
    public int skinId;
    public object? assetObject;
    public Sprite? previewImage;
    public int price;
    public SkinRarity rarity;
    public bool unlockedByAchievement;
    public int achievementsToUnlock;

    public SetData? set;
    public bool isUnlocked;

    /// <summary>The hat's or wand's picture; none for a robe.</summary>
    public Sprite? Sprite => assetObject as Sprite;

    /// <summary>The robe's ten body parts; none for a hat or a wand.</summary>
    public SpriteAtlas? Atlas => assetObject as SpriteAtlas;

    /// <summary>Translation key of the skin's name: its id followed by "_name".</summary>
    public string NameKey => name + "_name";

    public string DescriptionKey => name + "_description";

    public override string ToString() => name;
}
