using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Engine.Sequences;
using Game.Audio;
using Game.Core;
using Game.Enemies;

namespace Game.KillingSpree;

/// <summary>
/// A spot of a killing-spree level where a target may show up: an enemy, a hostage, or either
/// (<see cref="spawnEnemy"/>, <see cref="spawnHostage"/>), each made from the spot's own template.
/// A target comes in with the spawn effect, stays for the time it is given and then teleports out,
/// unless the level controller cleared the spot after a kill. An enemy is invisible and cannot be
/// hit for its first <see cref="REVEAL_TIME"/> while the effect plays. Every target wears the looks
/// of the level's world (<see cref="skinsSetter"/>). The stays run on real time
/// (<see cref="SpreeWait"/>): they expire behind the lose panel and stand still behind the pause panel.
/// </summary>
public sealed class TargetSpawn : Component
{
    public const float REVEAL_TIME = 0.2f;
    public const string SPAWN_SOUND = "snd_teleport_spawn";
    public const string ENEMY_HIT_BOX = "EnemyBulletHitBox";

    public bool spawnEnemy = true;
    public bool spawnHostage;
    public GameObject? targetPreview;
    public Template? enemyTemplate;
    public Template? hostageTemplate;
    public Template? spawnEffectTemplate;
    public Template? teleportOutEffectTemplate;
    public GameObject? spawnedInstance;

    /// <summary>The scene's enemy looks, handed over when the spots are collected; a target is dressed as it comes in.</summary>
    public EnemiesSkinsSetter? skinsSetter;

    private SequenceHandle _stay;
    private bool usedAsPrevious;

    /// <summary>This spot was the last one chosen.</summary>
    public bool UsedAsPrevious
    {
        get => usedAsPrevious;
        set => usedAsPrevious = value;
    }

    public bool IsAvailable => !EngineObject.IsAlive(spawnedInstance);

    /// <summary>The target that just left unhit, while <c>OnTargetDisappear</c> is being raised for it; none otherwise.</summary>
    public static TargetSpawnElement? Vanishing { get; private set; }

    protected override void OnCreated() => SetTargetPreviewVisible(false);

    public void SetTargetPreviewVisible(bool visible) => targetPreview?.SetActive(visible);

    public TargetSpawnElement? SpawnEnemy(float timeToDisappear, SpawnGroup? group = null)
    {
        if (!spawnEnemy || enemyTemplate is null)
            return null;
        var element = Spawn(enemyTemplate, timeToDisappear, hostage: false, group);
        StartSequence(Reveal(element.GameObject));
        AudioController.instance?.Play(SPAWN_SOUND);
        return element;
    }

    public TargetSpawnElement? SpawnHostage(float timeToDisappear)
    {
        if (!spawnHostage || hostageTemplate is null)
            return null;
        return Spawn(hostageTemplate, timeToDisappear, hostage: true, null);
    }

    /// <summary>Frees the spot at once; the target it held no longer teleports out.</summary>
    public void ClearSpawn()
    {
        StopStay();
        spawnedInstance = null;
    }

    private TargetSpawnElement Spawn(Template template, float timeToDisappear, bool hostage, SpawnGroup? group)
    {
        StopStay();
        var target = template.Instantiate();
        spawnedInstance = target;
        // the level's own enemies were dressed when it was spawned; a target comes later and is dressed here
        if (EngineObject.IsAlive(skinsSetter))
            skinsSetter!.Dress(target);
        target.Transform.Position = Transform.Position;
        var element = target.AddComponent<TargetSpawnElement>();
        element.itsTargetSpawn = this;
        element.teleportOutEffect = teleportOutEffectTemplate;
        element.group = group;
        element.isHostage = hostage;
        spawnEffectTemplate?.Instantiate(target.Transform);
        _stay = StartSequence(Stay(target, element, timeToDisappear));
        return element;
    }

    private IEnumerator<Wait> Stay(GameObject target, TargetSpawnElement element, float time)
    {
        yield return Wait.For(SpreeWait.RealSeconds(Engine, time));
        _stay = SequenceHandle.None;
        if (!EngineObject.IsAlive(target) || target != spawnedInstance)
            yield break;
        spawnedInstance = null;
        element.DestroyWithTeleportOutEffect();
        if (element.isHostage)
            yield break;
        Vanishing = element;
        try
        {
            GameActions.OnTargetDisappear.Rise();
        }
        finally
        {
            Vanishing = null;
        }
    }

    // the body, hit box and wounds are there from the start, but shown and made hittable only once
    // the effect has played; only the skin parts are hidden and shown again, so the wounds' sprites,
    // hidden until a bolt opens them, stay hidden
    private IEnumerator<Wait> Reveal(GameObject enemy)
    {
        var parts = SkinParts(enemy);
        var hitBox = enemy.Transform.FindDeepChild(ENEMY_HIT_BOX)?.GameObject.GetComponent<Collider2D>();
        var wounds = enemy.GetComponentInChildren<WoundsManager>();
        wounds?.SetReactionOnBullet(false);
        if (hitBox is not null)
            hitBox.Enabled = false;
        foreach (var part in parts)
            part.Enabled = false;
        yield return Wait.ForSeconds(REVEAL_TIME);
        if (!EngineObject.IsAlive(enemy))
            yield break;
        wounds?.SetReactionOnBullet(true);
        if (EngineObject.IsAlive(hitBox))
            hitBox!.Enabled = true;
        foreach (var part in parts)
        {
            if (EngineObject.IsAlive(part))
                part.Enabled = true;
        }
    }

    // an enemy without a skin still comes in hidden: then its sprites shown at this moment stand for the parts
    private static List<SpriteRenderer> SkinParts(GameObject enemy)
    {
        var parts = enemy.GetComponentsInChildren<EnemySkin>(includeInactive: true)
            .SelectMany(skin => skin.skinParts)
            .Where(part => EngineObject.IsAlive(part) && part.Enabled)
            .ToList();
        return parts.Count > 0 ? parts : enemy.GetComponentsInChildren<SpriteRenderer>().Where(r => r.Enabled).ToList();
    }

    private void StopStay()
    {
        if (!_stay.IsNone)
            StopSequence(_stay);
        _stay = SequenceHandle.None;
    }
}
