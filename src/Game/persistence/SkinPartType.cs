/*
 * Classifies skin parts; SaveJson writes the numbers, so existing values must stay.
 */
namespace Game.Persistence;

public enum SkinPartType
{
    Hat = 0,
    Robe = 2,
    Wand = 3,
    Set = 4,
}
