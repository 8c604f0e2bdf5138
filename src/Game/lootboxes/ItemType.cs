namespace Game.LootBoxes;

/// <summary>The kind of a loot-box prize. Coins are MONEY, gems DIAMONDS; the rest hand out skins.</summary>
public enum ItemType
{
    XP = 1,
    MONEY = 2,
    DIAMONDS = 3,
    CARD_SKIN_NORMAL = 4,
    CARD_SKIN_SPECIAL = 5,
    CARD_SKIN_LEGENDARY = 6,
    RANDOM_SKIN_NORMAL = 7,
    RANDOM_SKIN_SPECIAL = 8,
    RANDOM_SKIN_LEGENDARY = 9,
    CONST_SKIN = 10,
}
