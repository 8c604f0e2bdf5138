using Engine;
using Game.Core;
using Game.Enemies;

namespace Game.KillingSpree;

/// <summary>
/// The spawn points of the killing-spree level in play, collected once the level has been spawned.
/// A spot is chosen at random among the free ones of the right kind, never the spot chosen last,
/// so no spot serves twice in a row whatever it held.
/// </summary>
public sealed class TargetSpawnsManager : Component
{
    public List<TargetSpawn> spawns = [];

    /// <summary>Collects the spots; each is handed <paramref name="skins"/>, so that its targets wear the level's world looks.</summary>
    public void FindTargetSpawns(EnemiesSkinsSetter? skins = null)
    {
        spawns = Engine.FindAll<TargetSpawn>().ToList();
        foreach (var spawn in spawns)
            spawn.skinsSetter = skins;
    }

    /// <summary>A free enemy spot other than the last one chosen; none when there is no such spot.</summary>
    public TargetSpawn? GetRandomEnemySpawn() => Choose(s => s.spawnEnemy);

    /// <summary>A free hostage spot other than the last one chosen; none when there is no such spot.</summary>
    public TargetSpawn? GetRandomHostageSpawn() => Choose(s => s.spawnHostage);

    /// <summary>The spot chosen last, if it is still there.</summary>
    public TargetSpawn? Previous => spawns.FirstOrDefault(s => EngineObject.IsAlive(s) && s.UsedAsPrevious);

    private TargetSpawn? Choose(Func<TargetSpawn, bool> kind)
    {
        var candidates = spawns.Where(s => EngineObject.IsAlive(s) && kind(s) && s.IsAvailable && !s.UsedAsPrevious).ToList();
        var picked = candidates.GetRandom();
        if (picked is null)
            return null;
        MarkPrevious(picked);
        return picked;
    }

    public void MarkPrevious(TargetSpawn picked)
    {
        foreach (var spawn in spawns)
        {
            if (EngineObject.IsAlive(spawn))
                spawn.UsedAsPrevious = false;
        }
        picked.UsedAsPrevious = true;
    }
}
