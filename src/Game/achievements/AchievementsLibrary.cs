using Engine;

namespace Game.Achievements;

/// <summary>
/// Every achievement of the game, the data asset "AchievementsData". <see cref="serviceIdsClassName"/>
/// names the class of id constants (<see cref="AchievementIds"/>) the ids are checked against.
/// </summary>
public sealed class AchievementsLibrary
{
    public string serviceIdsClassName = nameof(AchievementIds);
    public SortingType sortingType = SortingType.Categories;
    public List<AchievementDefinition> achievementsList = [];

    /// <summary>
    /// Drops (with an error line each) the definitions the game cannot use: no id, an id already
    /// taken, or a target of 0 or less, which would unlock at once and divide by zero in the percent.
    /// </summary>
    public AchievementsLibrary Checked()
    {
        var seen = new HashSet<string>(StringComparer.Ordinal);
        var kept = new List<AchievementDefinition>();
        foreach (var definition in achievementsList)
        {
            if (definition is null)
                continue;
            if (string.IsNullOrEmpty(definition.serviceId))
                Log.Error("[Library] An achievement without an id (" + definition.name + ") was left out.");
            else if (!seen.Add(definition.serviceId))
                Log.Error("[Library] A second achievement with Id: " + definition.serviceId + " was left out.");
            else if (!(definition.valueToUnlock > 0f) || float.IsInfinity(definition.valueToUnlock))
                Log.Error("[Library] The achievement with Id: " + definition.serviceId + " has no positive target and was left out.");
            else
            {
                if (string.IsNullOrEmpty(definition.category))
                    definition.category = AchievementDefinition.DefaultCategory;
                kept.Add(definition);
            }
        }
        achievementsList = kept;
        return this;
    }
}
