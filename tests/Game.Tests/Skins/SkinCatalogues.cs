using Engine.Rendering;
using Game.Persistence;
using Game.Skins;

namespace Game.Tests.Skins;

/// <summary>Small catalogues over the shipped pictures, for tests that need exact prices and sets.</summary>
internal static class SkinCatalogues
{
    public static SkinData Skin(string name, SkinPartType type, int price = 0, int id = 0)
    {
        var number = name.Split('_')[1];
        return new SkinData
        {
            name = name,
            type = type,
            skinId = id != 0 ? id : (type switch { SkinPartType.Hat => 100, SkinPartType.Robe => 200, _ => 300 }) + int.Parse(number),
            price = price,
            assetObject = type switch
            {
                SkinPartType.Robe => $"Sprites/skin_{number}_robe",
                SkinPartType.Hat => $"Sprites/SkinHats:skin_{number}_hat",
                _ => $"Sprites/SkinWands:skin_{number}_wand",
            },
            previewImage = Picture(name),
        };
    }

    /// <summary>The three defaults, a 150-coin hat (003), a robe (003) and a wand (003) at the given prices, and a set of the three 004 skins.</summary>
    public static SkinsList Small(int robePrice = 300, int wandPrice = 200, int[]? setPrices = null) => new()
    {
        skins =
        [
            Skin("skin_002_hat", SkinPartType.Hat),
            Skin("skin_003_hat", SkinPartType.Hat, 150),
            Skin("skin_002_robe", SkinPartType.Robe),
            Skin("skin_003_robe", SkinPartType.Robe, robePrice),
            Skin("skin_002_wand", SkinPartType.Wand),
            Skin("skin_003_wand", SkinPartType.Wand, wandPrice),
            Skin("skin_004_hat", SkinPartType.Hat, 100),
            Skin("skin_004_robe", SkinPartType.Robe, 100),
            Skin("skin_004_wand", SkinPartType.Wand, 100),
        ],
        sets =
        [
            new SetData
            {
                name = "set_ember",
                prices = setPrices ?? [300, 220, 120],
                previewImage = Picture("set"),
                skinNames = ["skin_004_hat", "skin_004_robe", "skin_004_wand"],
            },
        ],
    };

    private static Sprite Picture(string name) => new(name, new TextureRef(name, 1, 1, () => []), 0, 0, 1, 1);

    /// <summary>A fresh service over <paramref name="list"/> for the current record.</summary>
    public static SkinsManager Service(SkinsList list)
    {
        var skins = SkinsManager.instance!;
        skins.Initialize(list);
        return skins;
    }
}
