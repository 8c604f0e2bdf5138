/*
 * Checks which death sound an enemy asks for when OnExplosion kills it. A SoundWatch opened before
 * the death collects the requested names, and IsDeathSound keeps those with one of the three death
 * prefixes, since other sounds may be requested too. A name is a prefix followed by a variant
 * number.
 */
using System.Numerics;
using Engine;
using Game.Audio;
using Game.Enemies;

namespace Game.Tests.Enemies;

[Collection(GameStateCollection.Name)]
public sealed class DeathSoundTests
{
    [Theory]
    [InlineData("GoblinBig")]
    [InlineData("GoblinSmall")]
    [InlineData(null)]
    public void The_enemy_s_own_prefix_picks_the_death_sound_whatever_its_parent_is_called(string? parentName)
    {
        using var game = new GameHost();
        var sounds = new SoundWatch(game);
        // With a null name the enemies have no parent at all.
        var parent = parentName is null ? null : new GameObject(parentName).Transform;
        var plain = EnemyScene.Spawn(game, EnemyScene.Goblin, parent: parent);
        var rock = EnemyScene.Spawn(game, EnemyScene.Goblin, new Vector2(2f, 0f), parent);
        // Changed after the spawn, so the prefix must be read when the enemy dies.
        rock.deathSoundPrefix = EnemyController.RockKillSoundPrefix;

        plain.OnExplosion();
        rock.OnExplosion();

        var played = sounds.Requested().Where(IsDeathSound).ToList();
        Assert.Equal(2, played.Count);
        // Holds only while neither prefix begins with the other, or one name would match both
        // checks.
        Assert.Single(played, n => n.StartsWith(EnemyController.DeathSoundPrefix, StringComparison.Ordinal));
        Assert.Single(played, n => n.StartsWith(EnemyController.RockKillSoundPrefix, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(EnemyScene.Goblin, EnemyController.DeathSoundPrefix)]
    [InlineData(EnemyScene.GoblinBig, EnemyController.RockKillSoundPrefix)]
    [InlineData(EnemyScene.GoblinSmall, EnemyController.SmallKillSoundPrefix)]
    public void A_dying_goblin_plays_one_numbered_variant_of_its_kind_and_the_small_one_logs_it(string template, string prefix)
    {
        using var game = new GameHost();
        var sounds = new SoundWatch(game);
        var log = new List<string>();
        game.Engine.Log.Logged += entry => log.Add(entry.Message);
        // At least 1, so that a count of zero still leaves the valid range 1 to 1.
        var variants = Math.Max(1, AudioController.instance!.CalculateSoundCount(prefix));
        var enemy = EnemyScene.Spawn(game, template);

        enemy.OnExplosion();

        var played = sounds.Requested().Where(IsDeathSound).ToList();
        var name = Assert.Single(played);
        Assert.StartsWith(prefix, name);
        Assert.InRange(int.Parse(name[prefix.Length..]), 1, variants);
        var gram = log.Where(l => l.StartsWith("GRAM: ", StringComparison.Ordinal)).ToList();
        // The small goblin logs the very name it played, and the other kinds must log no such
        // line.
        if (prefix == EnemyController.SmallKillSoundPrefix)
            Assert.Equal(["GRAM: " + name], gram);
        else
            Assert.Empty(gram);
    }

    private static bool IsDeathSound(string name) =>
        name.StartsWith(EnemyController.DeathSoundPrefix, StringComparison.Ordinal)
        || name.StartsWith(EnemyController.RockKillSoundPrefix, StringComparison.Ordinal)
        || name.StartsWith(EnemyController.SmallKillSoundPrefix, StringComparison.Ordinal);
}
