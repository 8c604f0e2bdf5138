namespace Game.Enemies;

/// <summary>Where an armour piece sits on an armoured enemy.</summary>
public enum ProtectionType
{
    Head = 0,
    Body = 1,
    Legs = 2,
}
