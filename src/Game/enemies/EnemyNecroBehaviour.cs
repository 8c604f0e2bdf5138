using System.Numerics;
using System.Runtime.CompilerServices;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Particles;
using Engine.Sequences;
using Engine.Tweens;
using Observable;

namespace Game.Enemies;

/// <summary>
/// The necromancer, beside the <see cref="EnemyController"/> of an ordinary enemy. While it lives it
/// watches the enemies that were in the scene when it was made (itself included) and raises the fallen:
/// <see cref="ressurectionDelay"/> after a death the tombstone of each chosen enemy rises where its body
/// lies, the body fades out, energy travels back to where the enemy stood at the start, and the enemy
/// stands there again, alive, fading in. One resurrection runs at a time; an enemy that dies meanwhile
/// waits for the next. Once the necromancer is dead no new one begins, but a begun one completes.
/// <para>A resurrection counts as begun from the frame it is chosen in: from then until its enemies
/// stand (or it is cancelled, because an enemy was destroyed or got up by other means) they are in
/// <see cref="RESURRECTIONS_PENDING"/>, which the level controller reads as enemies alive, so that killing
/// the last other enemy meanwhile is not a win. When a begun resurrection ends, completed or cancelled,
/// <see cref="OnResurrectionSettled"/> is raised so the level decides again.</para>
/// <para>Every particle copy it makes (the flash on a body, the energy that travels) is its own copy of
/// a template and kept by reference, so it never moves or removes a system of the enemy's (a wound's
/// blood, say) and never the template's own.</para>
/// </summary>
[StaticState]
public class EnemyNecroBehaviour : Component
{
    public const string SummonState = "Necromancer_sumon_dead";
    public const string IdleState = "Necromancer_idle";
    public const string EnergyParticlesPath = "Props/RessurectParticles";

    /// <summary>Enemies whose resurrection has begun and has not yet ended, over every necromancer.</summary>
    public static int RESURRECTIONS_PENDING;

    /// <summary>Raised when a begun resurrection has ended, its enemies up or the attempt cancelled.</summary>
    public static readonly Subject OnResurrectionSettled = new();

    // the necromancers made in each engine and not destroyed since: a death asks whether there is
    // one, and a walk over the whole scene for the answer cost every kill frame its share
    private static readonly ConditionalWeakTable<EngineContext, List<EnemyNecroBehaviour>> Made = new();

    public static void ResetStatics()
    {
        RESURRECTIONS_PENDING = 0;
        OnResurrectionSettled.Clear();
        Made.Clear();
    }

    /// <summary>Whether a necromancer stands in <paramref name="engine"/>'s scenes, on an active object.</summary>
    public static bool AnyActive(EngineContext engine)
    {
        if (!Made.TryGetValue(engine, out var made))
            return false;
        for (var i = made.Count - 1; i >= 0; i--)
        {
            var necro = made[i];
            if (!EngineObject.IsAlive(necro))
            {
                made.RemoveAt(i);
                continue;
            }
            if (necro.GameObject.ActiveInHierarchy)
                return true;
        }
        return false;
    }

    public List<EnemyController> Enemies = [];
    public List<EnemyController> DeadEnemies = [];
    public EnemyController[] currentlyResurected = [];
    public EnemyController? EnemyController;
    public bool isRessurecting;
    public bool RessurectAll;
    public float appearingTime = 0.8f;
    public float travelTime = 1f;
    public float ressurectionDelay = 3f;

    /// <summary>The flash copied onto each body as it vanishes and as it comes back.</summary>
    public Template? RessurectParticles;

    /// <summary>The energy copied onto each body, which travels back to where the enemy stood.</summary>
    public Template? EnergyParticles;

    /// <summary>The glow of the necromancer's own hands while it casts.</summary>
    public ParticleSystem? castParticles;

    public Animator? animator;

    // the enemies of the running resurrection that have not stood up yet
    private readonly List<EnemyController> _pending = [];
    private readonly List<GameObject> _flashes = [];
    private readonly Dictionary<EnemyController, ParticleSystem> _energy = [];
    private TweenHandle _fade;
    private EnemyController[] _fadeSet = [];
    private float _fadeEnd;

    protected override void OnCreated()
    {
        Made.GetValue(Engine, static _ => []).Add(this);
        EnemyController ??= GetComponentInChildren<EnemyController>(includeInactive: true);
        animator ??= EnemyController?.animator;
        Enemies = Engine.FindAll<EnemyController>();
        EnergyParticles ??= Engine.Resources.Load<Template>(EnergyParticlesPath);
    }

    protected override void OnDestroyed()
    {
        if (Made.TryGetValue(Engine, out var made))
            made.Remove(this);
        // the level goes, or the necromancer alone: nothing it began may stay counted
        var cancelled = _pending.Count > 0;
        foreach (var enemy in _pending)
        {
            RESURRECTIONS_PENDING--;
            if (EngineObject.IsAlive(enemy))
                enemy.HideSpriteRenderers(1f);
        }
        _pending.Clear();
        _energy.Clear();
        _flashes.Clear();
        if (cancelled)
            OnResurrectionSettled.Rise();
    }

    protected override void OnUpdate()
    {
        if (!EngineObject.IsAlive(EnemyController) || EnemyController!.IsDead || isRessurecting)
            return;
        Enemies.RemoveAll(e => !EngineObject.IsAlive(e));
        DeadEnemies.Clear();
        foreach (var enemy in Enemies)
        {
            if (enemy.IsDead)
                DeadEnemies.Add(enemy);
        }
        if (DeadEnemies.Count == 0)
            return;
        var chosen = RessurectAll
            ? new List<EnemyController>(DeadEnemies)
            : [DeadEnemies[Engine.Random.Range(0, DeadEnemies.Count)]];
        Begin(chosen);
    }

    /// <summary>Begins a resurrection of <paramref name="enemies"/> now; does nothing while one runs.</summary>
    public void Begin(List<EnemyController> enemies)
    {
        if (isRessurecting)
            return;
        isRessurecting = true;
        _pending.Clear();
        foreach (var enemy in enemies)
        {
            if (!EngineObject.IsAlive(enemy) || !enemy.IsDead || _pending.Contains(enemy))
                continue;
            _pending.Add(enemy);
            RESURRECTIONS_PENDING++;
        }
        StartSequence(Ressurection());
    }

    /// <summary>The resurrection sequence of the enemies chosen in <see cref="Begin"/>.</summary>
    public IEnumerator<Wait> Ressurection()
    {
        yield return Wait.ForSeconds(ressurectionDelay);
        if (Prune())
        {
            currentlyResurected = [.. _pending];
            PlayAnimation(SummonState);
            MaterializeBody(vanish: true);
            yield return Wait.ForSeconds(appearingTime);
            PlayAnimation(IdleState);

            var t = 0f;
            while (t <= travelTime && Prune())
            {
                MoveEnergy(Math.Clamp(travelTime > 0f ? t / travelTime : 1f, 0f, 1f));
                yield return Wait.NextFrame;
                t += Time.DeltaTime;
            }
            if (Prune())
            {
                MoveEnergy(1f);
                MaterializeBody(vanish: false);
                Resurection();
            }
        }
        isRessurecting = false;
        OnResurrectionSettled.Rise();
    }

    // drops the chosen enemies that are gone or already up; false when none is left
    private bool Prune()
    {
        for (var i = _pending.Count - 1; i >= 0; i--)
        {
            var enemy = _pending[i];
            if (EngineObject.IsAlive(enemy) && enemy.IsDead)
                continue;
            _pending.RemoveAt(i);
            RESURRECTIONS_PENDING--;
            if (_energy.Remove(enemy, out var energy) && EngineObject.IsAlive(energy))
                GameObject.Destroy(energy.GameObject);
            // a body removed from the level leaves its stone behind: it sinks all the same
            TombOf(enemy)?.DeactivateTombstone();
            if (EngineObject.IsAlive(enemy))
                enemy.HideSpriteRenderers(1f);
        }
        currentlyResurected = [.. _pending];
        return _pending.Count > 0;
    }

    private void PlayAnimation(string state)
    {
        if (EngineObject.IsAlive(animator) && animator!.HasState(state))
            animator.Play(state);
    }

    /// <summary>Fades the chosen bodies out (<paramref name="vanish"/>) or in, with a flash on each.</summary>
    public void MaterializeBody(bool vanish)
    {
        MaterializationParticle();
        // a fade still running belongs to earlier bodies: they end where it was going
        if (_fade.IsActive)
        {
            _fade.Cancel();
            Fade(_fadeSet, _fadeEnd);
        }
        var set = currentlyResurected;
        var end = vanish ? 0f : 1f;
        _fadeSet = set;
        _fadeEnd = end;
        _fade = Engine.Tweens.Value(GameObject, 1f - end, end, appearingTime, v => Fade(set, v))
            .SetOnStart(vanish ? TombStoneAppear : TombstoneDestroy)
            .SetOnComplete(() => Fade(set, end));
    }

    private static void Fade(EnemyController[] enemies, float alpha)
    {
        foreach (var enemy in enemies)
        {
            if (EngineObject.IsAlive(enemy))
                enemy.HideSpriteRenderers(alpha);
        }
    }

    /// <summary>A copy of the flash on each chosen body, removed after the fade.</summary>
    public void MaterializationParticle()
    {
        _flashes.RemoveAll(f => !EngineObject.IsAlive(f));
        if (RessurectParticles is null)
            return;
        foreach (var enemy in currentlyResurected)
        {
            var flash = RessurectParticles.Instantiate(BodyPosition(enemy), 0f, enemy.Transform);
            _flashes.Add(flash);
            GameObject.Destroy(flash, appearingTime + 1f);
        }
    }

    /// <summary>The tombstones rise where the bodies lie and the energy gathers over each body.</summary>
    public void TombStoneAppear()
    {
        castParticles?.Play();
        foreach (var enemy in currentlyResurected)
        {
            if (!EngineObject.IsAlive(enemy))
                continue;
            if (TombOf(enemy) is { } tomb)
            {
                tomb.Transform.Position = enemy.Transform.Position;
                tomb.ActivateTombstone();
            }
            if (EnergyParticles?.Instantiate(BodyPosition(enemy), 0f, enemy.Transform).GetComponent<ParticleSystem>() is { } energy)
            {
                if (_energy.Remove(enemy, out var old) && EngineObject.IsAlive(old))
                    GameObject.Destroy(old.GameObject);
                _energy[enemy] = energy;
            }
        }
    }

    /// <summary>The tombstones sink again and the energy that reached the start is put out.</summary>
    public void TombstoneDestroy()
    {
        castParticles?.Play();
        foreach (var enemy in currentlyResurected)
        {
            if (!EngineObject.IsAlive(enemy))
                continue;
            Log.Info("Tombstone Destroy");
            TombOf(enemy)?.DeactivateTombstone();
            if (_energy.Remove(enemy, out var energy) && EngineObject.IsAlive(energy))
                GameObject.Destroy(energy.GameObject);
        }
    }

    /// <summary>Every chosen enemy stands up again, in order.</summary>
    public void Resurection()
    {
        foreach (var enemy in currentlyResurected)
        {
            if (!_pending.Remove(enemy))
                continue;
            RESURRECTIONS_PENDING--;
            enemy.OnRessurected();
        }
    }

    /// <summary>Puts each body's energy <paramref name="value"/> of the way from the body to its start.</summary>
    public void MoveEnergy(float value)
    {
        foreach (var enemy in currentlyResurected)
        {
            if (_energy.TryGetValue(enemy, out var energy) && EngineObject.IsAlive(energy))
                energy.Transform.Position = Vector2.Lerp(BodyPosition(enemy), EnergyTarget(enemy), value);
        }
    }

    public void HandRise()
    {
    }

    public void switchParticles()
    {
    }

    /// <summary>The particle copies this necromancer keeps: flashes still shown and energies travelling.</summary>
    public int LiveParticleCopies
    {
        get
        {
            var count = 0;
            foreach (var flash in _flashes)
            {
                if (EngineObject.IsAlive(flash))
                    count++;
            }
            foreach (var energy in _energy.Values)
            {
                if (EngineObject.IsAlive(energy))
                    count++;
            }
            return count;
        }
    }

    private static NecroTombstoneBehaviour? TombOf(EnemyController enemy) =>
        EngineObject.IsAlive(enemy.Tombstone) ? enemy.Tombstone!.GetComponent<NecroTombstoneBehaviour>() : null;

    // the middle of a fallen body: its hips, where the torso hangs
    private static Vector2 BodyPosition(EnemyController enemy)
    {
        if (enemy.ragdoll is { ragdollBones.Count: > 0 } ragdoll && EngineObject.IsAlive(ragdoll.ragdollBones[0]))
            return ragdoll.ragdollBones[0].Transform.Position;
        return enemy.Transform.Position;
    }

    // where the hips were when the enemy stood at its start
    private static Vector2 EnergyTarget(EnemyController enemy)
    {
        if (enemy.ragdoll is { ragdollBones.Count: > 0 } ragdoll && EngineObject.IsAlive(ragdoll.ragdollBones[0]))
            return ragdoll.ragdollBones[0].startingPos;
        return enemy.startingPos;
    }
}
