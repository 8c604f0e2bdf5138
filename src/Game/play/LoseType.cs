namespace Game.Play;

/// <summary>Why a level attempt was lost; picks the lose panel. The numbers are fixed.</summary>
public enum LoseType
{
    NoAmmo = 0,
    NoLifes = 1,
    HostageDead = 2,
    NotEnoughKills = 3,
}
