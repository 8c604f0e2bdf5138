namespace Game.Achievements;

/// <summary>The order in which the library hands out its achievements.</summary>
public enum SortingType
{
    Ids = 0,
    Categories = 1,
}
