/*
 * Checks how a world number turns into a sprite atlas and how that atlas reaches goblins already
 * standing in the scene. The first test covers the lookup in the EnemyAtlasesList, the other two
 * call SetEnemiesSkins and then read the atlas name behind single parts. Names are compared by
 * their ending, which tells the looks apart: "GoblinFrost" does not end with "Goblin".
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Enemies;
using Game.Tests.Core;

namespace Game.Tests.Enemies;

/// <summary>The goblins' looks per world: the data asset, the scene's setter and each enemy's parts.</summary>
[Collection(GameStateCollection.Name)]
public sealed class EnemySkinTests
{
    /// <summary>
    /// Each call makes another "Skins" object and hands it the list by hand, as no scene is loaded
    /// here to wire it.
    /// </summary>
    private static EnemiesSkinsSetter Setter(GameHost game)
    {
        var setter = new GameObject("Skins").AddComponent<EnemiesSkinsSetter>();
        setter.enemiesAtlases = game.Engine.Resources.Require<EnemyAtlasesList>("Enemies/EnemyAtlasesList");
        return setter;
    }

    /// <summary>
    /// Fails with a null reference if the part, its renderer, its sprite or the atlas is missing,
    /// so a broken template cannot pass unnoticed.
    /// </summary>
    private static string AtlasOf(EnemyController enemy, string part) =>
        enemy.Transform.Find(part)!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Atlas!.Name;

    [Fact]
    public void The_list_holds_one_atlas_per_world_each_drawing_every_goblin_part()
    {
        using var game = new GameHost();
        var list = game.Engine.Resources.Require<EnemyAtlasesList>("Enemies/EnemyAtlasesList");
        var worlds = Game.Levels.WorldDataParser.ParseWorldData("WorldsData").Count;

        Assert.Equal(worlds, list.enemyAtlases.Count);
        foreach (var atlas in list.enemyAtlases)
            foreach (var part in new[] { "head", "torso", "arm_left", "arm_right", "leg_left", "leg_right" })
                Assert.True(atlas.TryGetSprite(part, out _), $"{atlas.Name} has no {part}");
        // Worlds count from 1 and the list from 0, so world 3 is entry 2. World 0 and the one past
        // the last give null instead of throwing.
        Assert.Same(list.enemyAtlases[2], list.GetEnemySkinAtlasForWorld(3));
        Assert.Null(list.GetEnemySkinAtlasForWorld(0));
        Assert.Null(list.GetEnemySkinAtlasForWorld(worlds + 1));
    }

    [Fact]
    public void A_world_dresses_every_skinned_part_by_name_and_leaves_the_rest_as_drawn()
    {
        using var game = new GameHost();
        var goblin = EnemyScene.Spawn(game, EnemyScene.Goblin, Vector2.Zero);
        var bazooka = EnemyScene.Spawn(game, "Enemies/GoblinBazooka", new Vector2(3f, 0f));
        var knight = EnemyScene.Spawn(game, "Enemies/Knight", new Vector2(-3f, 0f));
        // a normal level has no setter: the templates' pictures stay
        game.Step();
        Assert.EndsWith("Goblin", AtlasOf(goblin, "torso"));
        // Remembered before the change, to show below that the new torso picture has the same size
        // as the old one.
        var torsoSize = goblin.Transform.Find("torso")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Size;

        Setter(game).SetEnemiesSkins(3);

        Assert.All(new[] { "torso", "head", "arm_left", "arm_right", "leg_left", "leg_right" },
            part => Assert.EndsWith("GoblinFrost", AtlasOf(goblin, part)));
        Assert.Equal(torsoSize, goblin.Transform.Find("torso")!.GameObject.GetComponent<SpriteRenderer>()!.Sprite!.Size);
        Assert.EndsWith("GoblinFrost", AtlasOf(bazooka, "torso"));
        // the bazooka goblin's capped head is its own, and the knight wears no skin
        Assert.EndsWith("GoblinBazooka", AtlasOf(bazooka, "head"));
        Assert.EndsWith("Knight", AtlasOf(knight, "torso"));
        // a wound is not a skinned part
        Assert.EndsWith("Goblin", AtlasOf(goblin, "wound_1"));

        // Going back to world 1 shows that a skin can be replaced after another has been applied.
        Setter(game).SetEnemiesSkins(1);
        Assert.EndsWith("Goblin", AtlasOf(goblin, "head"));
    }

    [Fact]
    public void A_world_with_no_looks_is_reported_and_changes_nothing()
    {
        using var game = new GameHost();
        var goblin = EnemyScene.Spawn(game, EnemyScene.Goblin, Vector2.Zero);
        // The capture has to exist before the call whose warning it should hold.
        using var log = new LogCapture(game.Engine);

        // World 9 must lie beyond the list for this to hold; a ninth atlas would make it a valid
        // world.
        Setter(game).SetEnemiesSkins(9);

        Assert.Contains(log.At(LogLevel.Warning), m => m.Contains("world 9"));
        Assert.EndsWith("Goblin", AtlasOf(goblin, "torso"));
    }
}
