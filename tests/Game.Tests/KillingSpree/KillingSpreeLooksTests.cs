/*
 * Runs killing-spree levels in the real scene and reads the atlas names on goblin sprites to see
 * which world's looks they wear. The expected atlas comes from the controller's skins setter,
 * asked for the world that EnemyLookWorld gives for the level. Goblins are checked as spawned
 * targets, standing in the level template, and in a normal level, where no setter exists. One more
 * test steps through the short hidden entry of a target, and another parses world sections to
 * check the enemyLook fallback.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;
using Game.KillingSpree;
using Game.Levels;
using Game.Play;
using Game.Tests.Levels;

namespace Game.Tests.KillingSpree;

/// <summary>
/// The goblins' world looks in the killing-spree mode: the level's world names the adventure world
/// whose looks its goblins wear, every target is dressed as it comes in, and comes in hidden with its
/// hit box off for a fifth of a second. Normal levels keep their templates' pictures.
/// </summary>
[Collection(GameStateCollection.Name)]
public sealed class KillingSpreeLooksTests
{
    /// <summary>
    /// Atlas names that mark a world look; wounds and normal-level goblins are checked to wear none
    /// of these.
    /// </summary>
    private static readonly string[] WorldAtlases = ["Sprites/GoblinDesert", "Sprites/GoblinFrost", "Sprites/GoblinEmber", "Sprites/GoblinMoon"];

    /// <summary>
    /// Inactive children are included, so a part that is switched off at the moment is still
    /// checked.
    /// </summary>
    private static IEnumerable<SpriteRenderer> SkinParts(GameObject target) =>
        target.GetComponentsInChildren<EnemySkin>(includeInactive: true).SelectMany(s => s.skinParts);

    private static IEnumerable<SpriteRenderer> Wounds(GameObject target) =>
        target.GetComponentsInChildren<EnemyWound>(includeInactive: true).Select(w => w.GetComponent<SpriteRenderer>()!);

    /// <summary>
    /// Called after Open. The atlas is found by look world: spree world 1 maps to 4, whose atlas
    /// name ends in GoblinEmber.
    /// </summary>
    private static string ExpectedAtlas(SpreeFixture run)
    {
        var look = run.Controller.skinsSetter!.enemiesAtlases!.GetEnemySkinAtlasForWorld(KillingSpreeGameController.EnemyLookWorld(GameMode.KillingSpree, run.Level))!;
        return look.Name;
    }

    [Fact]
    public void The_spree_world_names_the_adventure_world_whose_goblin_looks_it_uses()
    {
        using var game = new GameHost();
        var spree = GameModeDataManager.instance!.GetGameModeData(GameMode.KillingSpree)!;

        Assert.Equal(4, spree.GetWorld(1)!.enemyLookWorld);
        Assert.Equal(4, KillingSpreeGameController.EnemyLookWorld(GameMode.KillingSpree, spree.GetLevel(1)!));
    }

    /// <summary>
    /// With no enemyLook line world 2 falls back to 2 silently; 0 and a non-number fall back too
    /// but leave a warning. 5 is taken as it stands although the list has two worlds, so the value
    /// is not limited to the worlds listed.
    /// </summary>
    [Theory]
    [InlineData("", 2, false)]
    [InlineData("enemyLook=5\n", 5, false)]
    [InlineData("enemyLook=0\n", 2, true)]
    [InlineData("enemyLook=frost\n", 2, true)]
    public void A_world_without_a_usable_enemy_look_wears_its_own(string line, int expected, bool logged)
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);

        var worlds = WorldDataParser.ParseWorldData(IniReader.Parse(
            "[World_1]\nworldName=a\nworldColor=000000\n[World_2]\nworldName=b\nworldColor=000000\n" + line));

        Assert.Equal([1, 2], worlds.Select(w => w.worldId));
        // The enemyLook line stands under World_2, so it must not reach world 1.
        Assert.Equal(1, worlds[0].enemyLookWorld);
        Assert.Equal(expected, worlds[1].enemyLookWorld);
        Assert.Equal(logged, log.Warnings.Any(m => m.Contains("enemyLook")));
    }

    // level 1's goblins are the rock ones, level 3's the plain ones, level 9's the small ones
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(9)]
    public void Every_target_wears_the_world_looks_and_the_first_and_a_later_one_alike(int levelId)
    {
        // Sixty seconds and a target of fifty keep the level from ending while one goblin leaves
        // and the next comes.
        using var run = new SpreeFixture(levelId, l =>
        {
            l.levelTime = 60f;
            l.enemiesToKill = 50;
            l.spawnSequence = [KillingSpreeSpawnTargetType.Enemy];
        });
        run.Open();
        var expected = ExpectedAtlas(run);
        // Pins the name itself, since expected is looked up in the same setter that dresses the
        // goblins.
        Assert.EndsWith("GoblinEmber", expected);
        var first = run.Enemies.Single().GameObject;
        AssertDressed(first, expected);

        // left alone, it leaves after its stay and the next one comes half a second later
        Assert.True(run.RunUntil(() => run.Enemies.Any(t => t.GameObject != first), 4.5f));
        // The 4.5 seconds cover the three-second stay and the half-second gap with a second to
        // spare.
        AssertDressed(run.Enemies.Single(t => t.GameObject != first).GameObject, expected);
        Assert.Equal(expected, run.Controller.skinsSetter!.CurrentAtlas!.Name);
    }

    private static void AssertDressed(GameObject target, string atlas)
    {
        var parts = SkinParts(target).ToList();
        // Assert.All passes on an empty list, so a goblin without skin parts would otherwise count
        // as dressed.
        Assert.NotEmpty(parts);
        Assert.All(parts, p => Assert.Equal(atlas, p.Sprite!.Atlas!.Name));
        // the wounds keep the goblin kind's own pictures: they are not skinned
        Assert.All(Wounds(target), w => Assert.DoesNotContain(w.Sprite!.Atlas!.Name, WorldAtlases));
    }

    [Fact]
    public void A_goblin_standing_in_the_level_itself_is_dressed_when_the_level_is_spawned()
    {
        using var run = new SpreeFixture(1);
        // Puts a template under level 1's own path before Open: level 2's layout with a goblin
        // parented into it, so that goblin is there without being spawned as a target.
        run.Engine.Resources.RegisterTemplate(KillingSpreeLevelPathParser.LEVEL_PATH_PREFIX + run.Level.absoluteLevelId, ctx =>
        {
            var level = ctx.Resources.Require<Template>(KillingSpreeLevelPathParser.LEVEL_PATH_PREFIX + "2").Build();
            var goblin = ctx.Resources.Require<Template>("Enemies/Goblin").Build();
            goblin.Name = "StandingGoblin";
            goblin.Transform.SetParent(level.Transform, false);
            goblin.Transform.LocalPosition = new Vector2(3f, -15f);
            return level;
        });
        run.Open();

        // Found by name, because a spawned target may be in the scene as well.
        var standing = run.Engine.FindObject("StandingGoblin")!;
        Assert.All(SkinParts(standing), p => Assert.Equal(ExpectedAtlas(run), p.Sprite!.Atlas!.Name));
    }

    [Fact]
    public void A_target_comes_in_hidden_and_unhittable_for_a_fifth_of_a_second_of_game_time_and_its_wounds_stay_closed()
    {
        using var run = new SpreeFixture(3, l =>
        {
            l.levelTime = 60f;
            l.enemiesToKill = 50;
            l.spawnSequence = [KillingSpreeSpawnTargetType.Enemy];
        });
        run.Open();
        var target = run.Enemies.Single().GameObject;
        var parts = SkinParts(target).ToList();
        var hitBox = target.Transform.FindDeepChild(TargetSpawn.ENEMY_HIT_BOX)!.GameObject.GetComponent<Collider2D>()!;
        var wounds = target.GetComponentInChildren<WoundsManager>()!;

        // Skin parts, hit box and bullet reaction switch together. The wound renderers are
        // expected off in both states, since showing the goblin must not open its wounds.
        void AssertHidden(bool hidden)
        {
            Assert.All(parts, p => Assert.Equal(!hidden, p.Enabled));
            Assert.Equal(!hidden, hitBox.Enabled);
            Assert.All(wounds.wounds, w => Assert.Equal(!hidden, w.reactOnBullet));
            Assert.All(Wounds(target), w => Assert.False(w.Enabled));
        }

        AssertHidden(true);
        // at half speed a fifth of a second of game time is two fifths of real time
        TimeManager.SetTimeScale(0.5f);
        // 0.3 real seconds are 0.15 of game time, still short of 0.2; the further 0.15 bring it to
        // 0.225 and pass it.
        run.Run(0.3f);
        AssertHidden(true);
        run.Run(0.15f);
        AssertHidden(false);
        TimeManager.SetTimeScale(1f);
    }

    [Theory]
    [InlineData(13)]
    [InlineData(25)]
    public void A_normal_level_has_no_world_looks_and_its_goblins_keep_their_templates_pictures(int absoluteLevelId)
    {
        using var game = new GameHost(screenWidth: 540, screenHeight: 960);
        var standard = GameModeDataManager.instance!.GetGameModeData(GameMode.Standard)!;
        var level = standard.GetLevel(absoluteLevelId)!;
        // Fails if the level data shifts so that a case falls back into world 1.
        Assert.True(level.worldId > 1);
        // Set before the load, so that the game room opens on this level.
        Globals.instance!.gameData = new SinglePlayerGameData(GameMode.Standard, level);

        game.Engine.Scenes.Load(GameController.GAME_ROOM_SCENE);
        game.Step(3);

        Assert.Null(game.Engine.FindFirst<EnemiesSkinsSetter>());
        var skins = game.Engine.FindAll<EnemySkin>();
        Assert.NotEmpty(skins);
        Assert.All(skins.SelectMany(s => s.skinParts), p => Assert.DoesNotContain(p.Sprite!.Atlas!.Name, WorldAtlases));
    }
}
