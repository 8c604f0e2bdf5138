/*
 * Checks the path from the level catalogue to a spawned level: queries over worlds and levels, the
 * modes registered from the shipped files, the paths built for artworks and levels, and what
 * LevelsBuilder sets up on a new level. The query tests use a small catalogue made in memory and
 * need no host. The spawning tests build a GameHost first, and two of them register a template
 * under the path the standard parser gives, so that SpawnLevel finds it by number. Failures are
 * expected as a null result or a log entry, not as an exception.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Game.Core;
using Game.Levels;
using Game.Play;

namespace Game.Tests.Levels;

[Collection(GameStateCollection.Name)]
public sealed class GameModeDataTests
{
    // world 1: levels 1-3, world 2: levels 4-5, world 3 has none; worlds listed out of order
    private static GameModeData Catalogue() => new(
        GameMode.Standard,
        [new LevelData(1, 1, 1, 0), new LevelData(2, 1, 2, 1), new LevelData(3, 1, 3, 0), new LevelData(4, 2, 1, 2), new LevelData(5, 2, 2, 0)],
        [new WorldData(2, "World_2_Name", "E89B3C"), new WorldData(3, "World_3_Name", "4FA3D9"), new WorldData(1, "World_1_Name", "4CAF50")]);

    /// <summary>
    /// Level 3 closes world 1 because level 4 belongs to world 2, and level 5 closes world 2
    /// because there is no level 6. An id outside the catalogue, such as 99, also counts as last,
    /// since nothing follows it.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    [InlineData(99, true)]
    public void A_level_closes_its_world_when_the_next_one_is_absent_or_elsewhere(int absoluteLevelId, bool expected)
    {
        Assert.Equal(expected, Catalogue().IsLastWorldLevel(absoluteLevelId));
    }

    [Fact]
    public void Level_and_world_queries_answer_from_the_lists()
    {
        var catalogue = Catalogue();
        Assert.Equal(5, catalogue.OverallLevels);
        Assert.Equal(2, catalogue.GetLevel(4)!.worldId);
        Assert.Null(catalogue.GetLevel(6));
        Assert.Equal([4, 5], catalogue.GetWorldLevels(2).Select(l => l.absoluteLevelId));
        Assert.Empty(catalogue.GetWorldLevels(3));
        // Two calls must give two separate lists, so a caller that sorts or trims its result does
        // not disturb another caller's.
        Assert.NotSame(catalogue.GetWorldLevels(1), catalogue.GetWorldLevels(1));
        Assert.Equal("World_3_Name", catalogue.GetWorld(3)!.worldName);
        Assert.Null(catalogue.GetWorld(4));
        // World 3 stands in the middle of the list and has no levels, so neither the list position
        // nor the presence of levels may decide which world is last.
        Assert.Equal(3, catalogue.GetLastWorld()!.worldId);
    }

    [Fact]
    public void The_last_world_of_an_empty_list_is_none()
    {
        Assert.Null(new GameModeData(GameMode.Standard, [], []).GetLastWorld());
    }

    [Fact]
    public void The_catalogue_service_registers_the_standard_and_killing_spree_modes_from_the_shipped_files()
    {
        using var game = new GameHost();
        var manager = GameModeDataManager.instance!;
        var standard = manager.GetGameModeData(GameMode.Standard);
        Assert.NotNull(standard);
        Assert.NotEmpty(standard.levelsData);
        var spree = manager.GetGameModeData(GameMode.KillingSpree);
        Assert.IsType<KillingSpreeGameModeData>(spree);
        Assert.True(spree.levelsData.Count >= 12);
        Assert.All(spree.levelsData, level => Assert.IsType<LevelDataKillingSpreeMode>(level));
        Assert.NotEmpty(spree.worldsData);
        Assert.Null(manager.GetGameModeData(GameMode.Non));
        // With both modes found above, a count of two means that no further mode is registered.
        Assert.Equal(2, manager.gameModesData.Count);
    }

    [Fact]
    public void The_chosen_level_record_is_empty_by_default()
    {
        // The default value has all its fields zeroed, so this holds only while Non is the zero
        // member of GameMode; renumbering the enum would make an unset choice look like a real
        // mode.
        var chosen = default(SinglePlayerGameData);
        Assert.Equal(GameMode.Non, chosen.Mode);
        Assert.Null(chosen.LevelData);
        var level = new LevelData(7, 1, 7, 0);
        Assert.Same(level, new SinglePlayerGameData(GameMode.Standard, level).LevelData);
    }

    [Theory]
    [InlineData(ArtworkType.SKETCH, 3, "WorldsArtworksSprites/Backgrounds/world_3")]
    [InlineData(ArtworkType.BACKGROUND, 1, "WorldsArtworksSprites/Backgrounds/bg_1")]
    [InlineData(ArtworkType.DEFAULT, 5, "WorldsArtworksSprites/Backgrounds/5")]
    public void Artwork_paths_follow_the_type(ArtworkType type, int world, string expected)
    {
        Assert.Equal(expected, ArtworksHelper.GetArtworkPath(world, type));
    }

    [Fact]
    public void Loading_an_artwork_logs_its_path()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        // The returned artwork is ignored, so the test depends on the logged path alone. The
        // recorder has to exist before this call to catch the message.
        ArtworksHelper.GetArtwork(3, ArtworkType.SKETCH);
        Assert.Contains("WorldsArtworksSprites/Backgrounds/world_3", log.Messages);
    }

    [Fact]
    public void The_standard_level_path_is_the_prefix_and_the_absolute_id()
    {
        Assert.Equal("Levels/Level12", new NormalModeLevelPathParser().GetLevelPath(12));
        // A mode without a path parser gives null here, and SpawnLevel must cope with the same
        // mode by logging an error.
        Assert.Null(LevelsBuilder.GetPathParser(GameMode.Non));
    }

    [Fact]
    public void Spawning_a_level_of_a_mode_without_levels_is_logged_and_gives_none()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        Assert.Null(LevelsBuilder.SpawnLevel(GameMode.Non, 1));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void A_spawned_level_takes_its_bullet_type_from_the_character_and_fits_its_camera()
    {
        using var game = new GameHost();
        // The key has to match the parser's result for 9001, the prefix "Levels/Level" followed by
        // the number, or SpawnLevel would not find this template.
        game.Engine.Resources.RegisterTemplate("Levels/Level9001", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Level9001");
            root.AddComponent<LevelTemplateData>().levelSize = LevelSize.Large;
            var player = GameObject.CreateForConstruction(ctx, "Player");
            // The bullet type is set on the character only, so finding Potion in the level data
            // later shows that it was copied from there.
            player.AddComponent<CharacterController>().bulletType = BulletType.Potion;
            player.Transform.SetParent(root.Transform, false);
            var camera = GameObject.CreateForConstruction(ctx, "Camera");
            camera.AddComponent<Camera>();
            camera.Transform.SetParent(root.Transform, false);
            return root;
        });

        var level = LevelsBuilder.SpawnLevel(GameMode.Standard, 9001)!;

        var data = level.GetComponent<LevelTemplateData>()!;
        Assert.Equal("Player", data.playerObject!.Name);
        Assert.Equal(BulletType.Potion, data.bulletType);
        Assert.NotNull(data.cameraFitter);
        Assert.Equal(8.1f, data.cameraFitter.CameraWidth);
        // The expected size is the camera width scaled by a portrait view of 9 to 16: 8.1 * 16 / 9
        // = 14.4, compared to four decimals.
        Assert.Equal(14.4f, level.GetComponentInChildren<Camera>()!.OrthographicSize, 4);
    }

    [Fact]
    public void A_level_without_a_character_is_logged()
    {
        using var game = new GameHost();
        using var log = new LogRecorder(game.Engine);
        game.Engine.Resources.RegisterTemplate("Levels/Level9002", ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Level9002");
            root.AddComponent<LevelTemplateData>();
            // The camera is present so that the character is the only piece this template lacks
            // compared with the one above.
            root.AddComponent<Camera>();
            return root;
        });

        var level = LevelsBuilder.SpawnLevel(GameMode.Standard, 9002)!;

        // The level is still returned without a character: playerObject stays null and the log
        // gets a warning, unlike the error for a mode without levels.
        Assert.Null(level.GetComponent<LevelTemplateData>()!.playerObject);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("no player object"));
    }
}
