/*
 * Checks how a skin catalogue is resolved against the game's resources. A broken catalogue must
 * fail with an InvalidDataException that names the offending entry, and the shipped one must keep
 * the promises that the shop relies on. Each row of Faults pairs a key with part of the expected
 * message, and Break turns that key into one edit of the small catalogue. A new row therefore
 * needs a matching case in Break: an unknown key edits nothing, so no error would follow.
 */
using Game.Persistence;
using Game.Skins;

namespace Game.Tests.Skins;

[Collection(GameStateCollection.Name)]
public sealed class SkinsCatalogueTests
{
    public static TheoryData<string, string> Faults => new()
    {
        { "no default hat", "the default skin 'skin_002_hat' is missing" },
        { "duplicate", "skin 'skin_003_hat' is listed twice" },
        { "robe lacks a part", "robe 'skin_003_robe': the atlas 'Sprites/SkinHats' lacks arm_right" },
        { "set names unknown", "set 'set_ember' names the unknown skin 'skin_099_hat'" },
        { "hat without picture", "skin 'skin_003_hat': no sprite at 'Sprites/SkinHats:nothing'" },
        { "set type", "skin 'skin_003_wand' has the part type Set" },
        { "shared id", "skin 'skin_003_wand' has the skinId 103 of 'skin_003_hat'" },
        { "achievement without count", "skin 'skin_003_hat' is earned through achievements but needs 0 of them" },
        { "set without prices", "set 'set_ember' has no price" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void A_broken_catalogue_is_a_load_error_naming_the_skin(string fault, string message)
    {
        using var game = new GameHost();
        // The catalogue is built anew for each row, so one row's damage cannot reach the next.
        var list = SkinCatalogues.Small();
        Break(list, fault);

        var error = Assert.Throws<InvalidDataException>(() => list.Resolve(game.Engine.Resources));

        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void The_shipped_catalogue_loads_with_its_defaults_and_at_least_eight_of_each_part_and_three_sets()
    {
        using var game = new GameHost();
        var skins = SkinsManager.instance!;
        var groups = skins.GetSkinsSplitedByType();

        // Nine is the default plus at least eight others.
        Assert.All(new[] { SkinPartType.Hat, SkinPartType.Robe, SkinPartType.Wand }, t => Assert.True(groups[t].Count >= 9, t + " has too few skins"));
        Assert.True(skins.skinsList.sets.Count >= 3);
        // A set's prices are indexed by the number of parts already owned, so a three-part set
        // needs three: for 0, 1 and 2 owned.
        Assert.All(skins.skinsList.sets, s => Assert.Equal(s.skinsData!.Count, s.prices.Length));
        Assert.All(skins.skins.Where(s => s.type == SkinPartType.Robe), r => Assert.All(SkinsList.RobeSprites, n => Assert.NotNull(r.Atlas!.GetSprite(n))));
        Assert.All(skins.skins.Where(s => s.type != SkinPartType.Robe), s => Assert.NotNull(s.Sprite));
        Assert.Contains(skins.skins, s => s.rarity == SkinRarity.Special);
        Assert.Contains(skins.skins, s => s.unlockedByAchievement);
        // a set is a saving on its parts, and falls as the player owns more of them
        foreach (var set in skins.skinsList.sets)
        {
            Assert.True(set.prices[0] < set.skinsData!.Sum(s => s.price), set.name + " costs more than its parts");
            // Pairs each price with its successor: 300, 220, 120 would give (300, 220) and (220,
            // 120), and both must fall strictly.
            Assert.True(set.prices.Zip(set.prices.Skip(1)).All(p => p.First > p.Second), set.name + " does not get cheaper");
        }
    }

    private static void Break(SkinsList list, string fault)
    {
        // First throws when the name is absent, so a changed small catalogue shows up here.
        SkinData Named(string n) => list.skins.First(s => s.name == n);
        switch (fault)
        {
            case "no default hat":
                list.skins.Remove(Named("skin_002_hat"));
                break;
            case "duplicate":
                // The id 999 is used by no other entry, so only the name collides.
                list.skins.Add(SkinCatalogues.Skin("skin_003_hat", SkinPartType.Hat, id: 999));
                break;
            case "robe lacks a part":
                Named("skin_003_robe").assetObject = "Sprites/SkinHats";
                break;
            case "set names unknown":
                list.sets[0].skinNames.Add("skin_099_hat");
                break;
            case "hat without picture":
                Named("skin_003_hat").assetObject = "Sprites/SkinHats:nothing";
                break;
            case "set type":
                Named("skin_003_wand").type = SkinPartType.Set;
                break;
            case "shared id":
                // The hat's id is 100 + 3 = 103, the number the expected message quotes.
                Named("skin_003_wand").skinId = Named("skin_003_hat").skinId;
                break;
            case "achievement without count":
                // The required count is left unset, hence the 0 in the message.
                Named("skin_003_hat").unlockedByAchievement = true;
                break;
            case "set without prices":
                list.sets[0].prices = [];
                break;
        }
    }
}
