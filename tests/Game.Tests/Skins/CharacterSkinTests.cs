/*
 * Checks that a wizard comes into a scene dressed in the equipped skins, and that trying a skin on
 * changes its look without changing what is equipped. The expected sprites come from SkinsManager
 * and are compared by reference with those found by SpriteAt, which walks the wizard's children by
 * name. Renaming or moving a body part in a template therefore breaks the paths used here.
 */
using Engine;
using Engine.Content;
using Engine.Rendering;
using Game.Persistence;
using Game.Skins;
using Game.Tests.Core;

namespace Game.Tests.Skins;

[Collection(GameStateCollection.Name)]
public sealed class CharacterSkinTests
{
    // the body part each robe sprite dresses, in both wizards
    private static readonly (string Sprite, string Level, string Menu)[] Parts =
    [
        ("arm_right", "Torso/ArmRight", "Upper/ArmRight"), ("arm_left", "Torso/ArmLeft", "Upper/ArmLeft"),
        ("cape", "Torso/Cape", "Upper/Cape"), ("hand_left", "Torso/ArmLeft/HandLeft", "Upper/ArmLeft/HandLeft"),
        ("hand_right", "Torso/ArmRight/HandRight", "Upper/ArmRight/HandRight"), ("leg_left", "Torso/ThighLeft/LegLeft", "ThighLeft/LegLeft"),
        ("leg_right", "Torso/ThighRight/LegRight", "ThighRight/LegRight"), ("thigh_right", "Torso/ThighRight", "ThighRight"),
        ("thigh_left", "Torso/ThighLeft", "ThighLeft"), ("torso", "Torso", "Upper/Torso"),
    ];

    [Theory]
    [InlineData("Characters/Wizard", false)]
    [InlineData("UI/MainMenuWizard", true)]
    public void A_wizard_comes_into_a_scene_in_the_worn_hat_robe_and_wand(string template, bool menu)
    {
        using var game = new GameHost();
        var record = UserPreferences.instance!.playerData;
        // The skins go into the player's record before the wizard is instantiated, because it
        // dresses itself from that record on entering the scene.
        record.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Robe, name = "skin_007_robe" });
        record.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Hat, name = "skin_004_hat" });
        record.equippedSkins.Add(new SkinKeyValuePair { type = SkinPartType.Wand, name = "skin_009_wand" });
        var skins = SkinsManager.instance!;

        var wizard = game.Engine.Resources.Require<Template>(template).Instantiate();
        game.Step();

        // A robe is an atlas with a sprite for each of the ten parts, whereas a hat or wand is a
        // single sprite.
        var robe = skins.GetSkinData("skin_007_robe")!.Atlas!;
        foreach (var (sprite, level, menuPath) in Parts)
            Assert.Same(robe.GetSprite(sprite), SpriteAt(wizard, menu ? menuPath : level));
        Assert.Same(skins.GetSkinData("skin_004_hat")!.Sprite, SpriteAt(wizard, menu ? "Upper/Head/Hat" : "Torso/Head/Hat"));
        Assert.Same(skins.GetSkinData("skin_009_wand")!.Sprite, SpriteAt(wizard, menu ? "Upper/ArmRight/Wand" : "Torso/ArmRight/HandRight/Wand"));
    }

    [Fact]
    public void Trying_a_skin_on_dresses_only_its_part_and_leaves_what_is_worn()
    {
        using var game = new GameHost();
        using var log = new LogCapture(game.Engine);
        var skins = SkinsManager.instance!;
        var wizard = game.Engine.Resources.Require<Template>("Characters/Wizard").Instantiate();
        game.Step();
        var dresser = wizard.GetComponent<CharacterSkin>()!;
        var hatBefore = SpriteAt(wizard, "Torso/Head/Hat");

        dresser.EquipSkin(skins.GetSkinData("skin_005_robe")!);
        Assert.Same(skins.GetSkinData("skin_005_robe")!.Atlas!.GetSprite("torso"), SpriteAt(wizard, "Torso"));
        Assert.Same(hatBefore, SpriteAt(wizard, "Torso/Head/Hat"));
        dresser.EquipSkin(skins.GetSkinData("skin_006_wand")!);
        Assert.Same(skins.GetSkinData("skin_006_wand")!.Sprite, SpriteAt(wizard, "Torso/ArmRight/HandRight/Wand"));
        // The robe on record is still the earlier one, although the wizard now shows
        // skin_005_robe.
        Assert.Equal("skin_002_robe", skins.GetEquipped(SkinPartType.Robe)!.name);

        // Set is not a part that can be dressed, so the call logs an error instead of throwing.
        dresser.EquipSkin(new SkinData { name = "odd", type = SkinPartType.Set });
        Assert.Contains("Can't set skin part of type: Set!", log.At(LogLevel.Error));

        // Dresses the wizard again from what is equipped, which undoes the trial robe.
        dresser.EquipCurrentSkinSet();
        Assert.Same(skins.GetSkinData("skin_002_robe")!.Atlas!.GetSprite("torso"), SpriteAt(wizard, "Torso"));
    }

    /// <summary>
    /// Looks among direct children at each level and takes the first with the name; a missing name
    /// throws, which fails the test.
    /// </summary>
    private static Sprite? SpriteAt(GameObject root, string path)
    {
        var at = root.Transform;
        foreach (var name in path.Split('/'))
            at = at.Children.First(c => c.GameObject.Name == name);
        var part = at.GameObject;
        // A part may be drawn by a SpriteRenderer or by a UI Image, so the second is tried when
        // the first is absent. The cast gives both sides of ?? a common type.
        return CharacterSkin.SpriteOf(part.GetComponent<SpriteRenderer>() ?? (Component?)part.GetComponent<Engine.UI.Image>());
    }
}
