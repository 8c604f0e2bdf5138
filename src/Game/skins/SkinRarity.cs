namespace Game.Skins;

/// <summary>How rare a skin is: prizes that hand out skins draw normal and special ones from separate pools.</summary>
public enum SkinRarity
{
    Normal = 0,
    Special = 1,
}
