using Engine.Rendering;

namespace Game.Skins;

/// <summary>
/// A set of skins bought together. <see cref="prices"/>[n] is the price when the player already owns
/// n of its skins. The catalogue file names the set's skins in <see cref="skinNames"/>;
/// <see cref="skinsData"/> is built from them when the skin service starts, in catalogue order.
/// </summary>
public sealed class SetData
{
    public string name = string.Empty;
    public int[] prices = [];
    public Sprite? previewImage;
    public List<string> skinNames = [];
    public List<SkinData>? skinsData;

    public void AddSkin(SkinData data)
    {
        skinsData ??= [];
        if (!skinsData.Contains(data))
            skinsData.Add(data);
    }

    /// <summary>(owned, total): how many of the set's skins the player owns, and how many it has.</summary>
    public (int owned, int total) GetUnlockedData()
    {
        if (skinsData is null)
            return (0, 0);
        var owned = 0;
        foreach (var skin in skinsData)
        {
            if (skin.isUnlocked)
                owned++;
        }
        return (owned, skinsData.Count);
    }

    public bool IsUnlocked()
    {
        var (owned, total) = GetUnlockedData();
        return owned == total;
    }

    /// <summary>Every skin of the set is worn now.</summary>
    public bool IsEquipped() => SkinsManager.instance is { } skins && IsEquipped(skins);

    public bool IsEquipped(SkinsManager skins)
    {
        if (skinsData is null || skinsData.Count == 0)
            return false;
        foreach (var skin in skinsData)
        {
            if (!skins.IsEquipped(skin))
                return false;
        }
        return true;
    }

    /// <summary>
    /// The price for what the player owns now: the entry for that many owned skins, held to the
    /// list's last entry; nothing to pay once the whole set is owned or when it has no skins.
    /// </summary>
    public int GetActualPrice()
    {
        var (owned, total) = GetUnlockedData();
        if (total == 0 || owned >= total || prices.Length == 0)
            return 0;
        return prices[Math.Min(owned, prices.Length - 1)];
    }

    /// <summary>Translation key of the set's name: its name ("skin_set_003") followed by "_name".</summary>
    public string NameKey => name + "_name";

    public string DescriptionKey => name + "_description";

    public override string ToString() => name;
}
