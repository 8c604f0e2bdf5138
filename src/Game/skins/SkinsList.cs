/*
 * Turns the skin catalogue from names and paths into linked objects. SkinsManager calls Resolve
 * before using the lists: it checks the skins, indexes them by name and loads their assets, then
 * checks the defaults, links sets to skins through that index, and finally fills each set's
 * skinsData. Faults gather in one list that is thrown at the end, so a single run reports them
 * together. GetSkinsSplitedByType reads the skins directly and needs a resolved catalogue, since
 * it does not check for null entries.
 */
using Engine.Content;
using Engine.Rendering;
using Game.Persistence;

namespace Game.Skins;

/// <summary>
/// The wardrobe's catalogue, the data file "SkinsList": every skin and every set, in the order the
/// menu lists them. <see cref="Resolve"/> turns the file's asset paths into assets and checks the
/// whole catalogue at once, so a broken catalogue stops the game at start-up with the skin named
/// instead of failing later on a missing picture or a missing default.
/// </summary>
public sealed class SkinsList
{
    /// <summary>
    /// These ids must match catalogue names exactly, case included, and have the matching part
    /// type, or Resolve throws. SkinsManager treats the three as owned and wears them until the
    /// record says otherwise.
    /// </summary>
    public const string DEFAULT_HAT = "skin_002_hat";
    public const string DEFAULT_ROBE = "skin_002_robe";
    public const string DEFAULT_WAND = "skin_002_wand";

    /// <summary>The sprites every robe atlas holds, one per body part it dresses.</summary>
    public static readonly string[] RobeSprites =
        ["arm_right", "arm_left", "cape", "hand_left", "hand_right", "leg_left", "leg_right", "thigh_right", "thigh_left", "torso"];

    public List<SkinData> skins = [];
    public List<SetData> sets = [];

    /// <summary>Each part type in number order, with its skins in catalogue order.</summary>
    public Dictionary<SkinPartType, List<SkinData>> GetSkinsSplitedByType()
    {
        // Sorting by key gives the part types their number order; a type without skins gets no
        // entry.
        var result = new SortedDictionary<SkinPartType, List<SkinData>>();
        foreach (var skin in skins)
        {
            if (!result.TryGetValue(skin.type, out var list))
                result[skin.type] = list = [];
            list.Add(skin);
        }
        // Filled in ascending key order, which enumeration keeps as long as no entry is removed
        // from the result.
        return new Dictionary<SkinPartType, List<SkinData>>(result);
    }

    /// <summary>
    /// Loads each skin's asset, links every set to its skins (and each skin to its set) and checks
    /// the catalogue; throws <see cref="InvalidDataException"/> listing every fault, each naming its
    /// skin or set. Safe to run twice.
    /// </summary>
    public void Resolve(ResourceService resources)
    {
        var problems = new List<string>();
        // A null list is treated as empty, so a catalogue without skins is reported through its
        // missing defaults.
        skins ??= [];
        sets ??= [];
        var byName = new Dictionary<string, SkinData>(StringComparer.Ordinal);
        var ids = new Dictionary<int, string>();
        for (var i = 0; i < skins.Count; i++)
        {
            var skin = skins[i];
            if (skin is null)
            {
                problems.Add($"skins[{i}] is empty");
                continue;
            }
            if (string.IsNullOrWhiteSpace(skin.name))
            {
                problems.Add($"skins[{i}] has no name");
                continue;
            }
            // The first entry of a name stays in the index, so sets link to that one and not to
            // the duplicate.
            if (!byName.TryAdd(skin.name, skin))
                problems.Add($"skin '{skin.name}' is listed twice");
            // An entry repeated with the same name and id is reported once, as a duplicate name.
            // If 'a' and then 'b' both use id 5, 'b' is reported and the id stays with 'a'.
            if (ids.TryGetValue(skin.skinId, out var other) && other != skin.name)
                problems.Add($"skin '{skin.name}' has the skinId {skin.skinId} of '{other}'");
            else
                ids[skin.skinId] = skin.name;
            if (skin.type is not (SkinPartType.Hat or SkinPartType.Robe or SkinPartType.Wand))
                problems.Add($"skin '{skin.name}' has the part type {skin.type}; a skin is a Hat, a Robe or a Wand");
            if (skin.price < 0)
                problems.Add($"skin '{skin.name}' has a negative price");
            if (skin.unlockedByAchievement && skin.achievementsToUnlock < 1)
                problems.Add($"skin '{skin.name}' is earned through achievements but needs {skin.achievementsToUnlock} of them");
            if (skin.previewImage is null)
                problems.Add($"skin '{skin.name}' has no preview picture");
            ResolveAsset(resources, skin, problems);
            // Old links are dropped before the sets are read, so a second run rebuilds them from
            // skinNames alone.
            skin.set = null;
        }

        foreach (var (name, type) in new[] { (DEFAULT_HAT, SkinPartType.Hat), (DEFAULT_ROBE, SkinPartType.Robe), (DEFAULT_WAND, SkinPartType.Wand) })
        {
            if (!byName.TryGetValue(name, out var skin))
                problems.Add($"the default skin '{name}' is missing");
            else if (skin.type != type)
                problems.Add($"the default skin '{name}' is a {skin.type}, not a {type}");
        }

        var setNames = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < sets.Count; i++)
        {
            var set = sets[i];
            if (set is null)
            {
                problems.Add($"sets[{i}] is empty");
                continue;
            }
            var label = string.IsNullOrWhiteSpace(set.name) ? $"sets[{i}]" : $"set '{set.name}'";
            if (!setNames.Add(set.name ?? string.Empty))
                problems.Add($"{label} is listed twice");
            // Cleared here and refilled by the last loop; AddSkin would otherwise append to the
            // list of an earlier run.
            set.skinsData = null;
            set.skinNames ??= [];
            set.prices ??= [];
            if (set.skinNames.Count == 0)
                problems.Add($"{label} names no skin");
            if (set.prices.Length == 0)
                problems.Add($"{label} has no price");
            if (set.prices.Any(p => p < 0))
                problems.Add($"{label} has a negative price");
            if (set.previewImage is null)
                problems.Add($"{label} has no preview picture");
            // One skin per part type, because wearing a set puts on each of its skins and a second
            // of the same type would replace the first. Naming the same skin twice is caught here
            // too.
            var types = new HashSet<SkinPartType>();
            foreach (var skinName in set.skinNames)
            {
                if (skinName is null || !byName.TryGetValue(skinName, out var skin))
                {
                    problems.Add($"{label} names the unknown skin '{skinName}'");
                    continue;
                }
                // A skin has room for one set only. The later set takes the link, but the fault
                // recorded here still makes the run fail.
                if (skin.set is not null && skin.set != set)
                    problems.Add($"skin '{skin.name}' is in both set '{skin.set.name}' and {label}");
                if (!types.Add(skin.type))
                    problems.Add($"{label} holds two skins of part type {skin.type}");
                if (skin.unlockedByAchievement)
                    problems.Add($"{label} holds '{skin.name}', which is earned through achievements and not for sale");
                skin.set = set;
            }
        }
        // the sets' skins in catalogue order, whatever order the set lists them in
        foreach (var skin in skins)
            skin?.set?.AddSkin(skin);

        // Thrown only after the loops are done, so assets and links may already have been replaced
        // when the caller gets the exception.
        if (problems.Count > 0)
            throw new InvalidDataException("SkinsList: " + string.Join("; ", problems));
    }

    /// <summary>
    /// Replaces a path in assetObject by the loaded asset, or adds a problem and lets Resolve go on
    /// to the next skin.
    /// </summary>
    private static void ResolveAsset(ResourceService resources, SkinData skin, List<string> problems)
    {
        switch (skin.assetObject)
        {
            // An asset already loaded and of the right kind is kept, which lets Resolve run again
            // on the same list.
            case Sprite when skin.type != SkinPartType.Robe:
            case SpriteAtlas when skin.type == SkinPartType.Robe:
                break;
            case string path when skin.type == SkinPartType.Robe:
                // Exists is asked first, so a wrong path becomes a listed problem that names the
                // robe.
                var atlas = resources.Exists<SpriteAtlas>(path) ? resources.Load<SpriteAtlas>(path) : null;
                if (atlas is null)
                {
                    problems.Add($"robe '{skin.name}': no sprite atlas at '{path}'");
                    break;
                }
                // CharacterSkin fetches these sprites by name, and a missing one would blank that
                // body part.
                var missing = RobeSprites.Where(s => atlas.GetSprite(s) is null).ToList();
                if (missing.Count > 0)
                    problems.Add($"robe '{skin.name}': the atlas '{path}' lacks {string.Join(", ", missing)}");
                skin.assetObject = atlas;
                break;
            // Reached by paths of skins that are not robes, since the case above takes the robes.
            case string path:
                var sprite = resources.Exists<Sprite>(path) ? resources.Load<Sprite>(path) : null;
                if (sprite is null)
                    problems.Add($"skin '{skin.name}': no sprite at '{path}'");
                else
                    skin.assetObject = sprite;
                break;
            case null:
                problems.Add($"skin '{skin.name}' has no asset");
                break;
            default:
                // An asset of the wrong kind ends here, such as a Sprite on a robe or a
                // SpriteAtlas on a hat.
                problems.Add($"skin '{skin.name}': a {skin.type} cannot be dressed in a {skin.assetObject.GetType().Name}");
                break;
        }
    }
}
