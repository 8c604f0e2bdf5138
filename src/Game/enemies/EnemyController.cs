using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Core;
using Game.Persistence;
using Game.Play;

namespace Game.Enemies;

/// <summary>
/// The life of one enemy, on the root of every enemy template. Each way of dying (a bullet in the hit
/// box, an explosion, a hard impact, a deadly saw, leaving the screen) reports its
/// <see cref="DeathCause"/> through <c>GameActions.OnEnemyDeathWithCause</c> once per life and ends
/// in the one death sequence <see cref="OnDead"/>: <see cref="ENEMIES_ALIVE"/> is lowered before
/// <c>OnEnemyDie</c> and <c>OnSpecificEnemyDie</c> are raised, the death sound is played and
/// <see cref="OnDeadEvent"/> runs. A dead enemy stays as a ragdoll that further hits only push;
/// <see cref="OnRessurected"/> brings it back alive at its creation place.
/// <para><see cref="ENEMIES_ALIVE"/> always equals the number of existing enemies that are not dead:
/// raised when one is created or resurrected, lowered when one dies or is destroyed alive.</para>
/// </summary>
[StaticState]
public class EnemyController : Component
{
    public const float hitForce = 100f;
    public const int fallingVelocityMultipler = 4;
    public const string SmokeParticlesPath = "SmokeParticles_v1";
    public const string BulletKillSound = "snd_lighting_bolt_destruction_on_death";
    public const string RockKillSoundPrefix = "snd_enemy_rock_kill_";
    public const string SmallKillSoundPrefix = "snd_enemy_small_kill_";
    public const string DeathSoundPrefix = "snd_enemy_death_";
    public const string TombstonePath = "Props/Tombstone";

    public static int ENEMIES_ALIVE;

    /// <summary>A wall nearer than this share of a falling body's height catches it before it has turned half-way.</summary>
    public const float CaughtUpright = 0.75f;

    private int _solidMask;

    public float killEnemyVelocityThreshold = 4f;
    public EnemyTriggerCollider? triggerCollider;
    public Ragdoll2D? ragdoll;
    public Vector2 startingPos;
    public float startingRot;
    public WoundsManager? woundsManager;
    public Animator? animator;
    public GameObject? Tombstone;

    /// <summary>What rises over this enemy's body in a necromancer's level; empty: "Props/Tombstone".</summary>
    public Template? tombstoneTemplate;

    /// <summary>The clip-name prefix of this enemy's death sound, followed by a variant number.</summary>
    public string deathSoundPrefix = DeathSoundPrefix;

    public EnemyGolemBehaviour? GolemBehav;
    public Camera? camera;
    public ActionList OnDeadEvent = new();
    public bool isDead;

    public bool IsDead => isDead;

    public bool getDeadStatus() => isDead;

    public static void ResetStatics() => ENEMIES_ALIVE = 0;

    protected override void OnCreated()
    {
        ragdoll ??= GetComponent<Ragdoll2D>();
        woundsManager ??= GetComponent<WoundsManager>();
        triggerCollider ??= GetComponentInChildren<EnemyTriggerCollider>(includeInactive: true);

        if (!BloodOn() && woundsManager is not null)
        {
            woundsManager.GatherWounds();
            woundsManager.SetReactionOnBullet(false);
        }
        startingPos = Transform.Position;
        startingRot = Transform.Rotation;
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger += OnBulletHitEnemy;
        GolemBehav ??= GetComponentInParent<EnemyGolemBehaviour>();
        ENEMIES_ALIVE++;
        camera = Engine.MainCamera;
    }

    protected override void OnDestroyed()
    {
        if (!isDead)
            ENEMIES_ALIVE--;
        if (triggerCollider is not null)
            triggerCollider.OnBulletHitEnemyTrigger -= OnBulletHitEnemy;
    }

    protected override void OnUpdate()
    {
        if (isDead)
            return;
        // the level's camera may come after its enemies, or be replaced; look again until there is one
        if (!EngineObject.IsAlive(camera))
            camera = Engine.MainCamera;
        if (camera is null)
            return;
        var h = camera.OrthographicSize;
        var a = camera.Aspect;
        var p = Transform.Position;
        if (MathF.Abs(p.X) > h || MathF.Abs(p.Y) > h / a)
        {
            GameActions.OnEnemyDeathWithCause?.Invoke(this, DeathCause.Falling);
            OnDead();
        }
    }

    /// <summary>How long a corpse is left to come down by itself before it is put down, seconds.</summary>
    public const float CorpseSettleSeconds = 0.5f;

    /// <summary>How many times a corpse still standing is put down before it is left as it lies.</summary>
    public const int MaxCorpseKnocks = 4;

    private float _deadSeconds;
    private int _corpseKnocks;
    private float _standingHead;
    private float _deathGround;

    /// <summary>
    /// A corpse that is still on its feet a moment after its death (a blast or a crate gives no
    /// knock, and one between two walls has no room to fall) is put down: toppled where there is room
    /// to fall, else folded at the hips so that it sits in its slot. A golem's rubble that still
    /// stands stacked is toppled the same way, and tumbles apart.
    /// </summary>
    protected override void OnFixedUpdate()
    {
        if (!isDead || _corpseKnocks >= MaxCorpseKnocks || ragdoll is not { RagdollEnabled: true } body
            || body.ragdollBones.Count < 2)
            return;
        _deadSeconds += Time.FixedDeltaTime;
        if (_deadSeconds < CorpseSettleSeconds * (_corpseKnocks + 1))
            return;
        if (!body.IsStanding(_deathGround, _standingHead))
        {
            _corpseKnocks = MaxCorpseKnocks;
            return;
        }
        _corpseKnocks++;
        var hips = body.ragdollBones[0].Transform.Position;
        var top = body.ragdollBones[1].Transform.Position.Y;
        var reach = MathF.Max(top - Transform.Position.Y, 0.5f);
        var right = RoomBeside(hips, 1f, reach);
        var left = RoomBeside(hips, -1f, reach);
        var side = right >= left ? 1f : -1f;
        if (MathF.Max(right, left) >= CaughtUpright * reach)
            // each knock harder than the last: what holds it up (a crate or a ball on its head) is heavy
            body.Topple(Transform.Position, side, Ragdoll2D.ToppleSpin * _corpseKnocks);
        else
            body.Slump(side);
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        var layer = contact.Layer;
        var speed = contact.RelativeSpeed;
        if (speed < killEnemyVelocityThreshold
            || layer == GameData.GRENADE_LAYER || layer == GameData.ROCKET_LAYER || layer == GameData.TRAMPOLINE_LAYER
            || (ragdoll is not null && ragdoll.RagdollEnabled)
            // a saw's touch is a death by the saw at any speed: the saw reports it itself
            || contact.GameObject.GetComponent<Game.Props.DeadlySawBehaviour>() is not null)
            return;
        if (!isDead)
            GameActions.OnEnemyDeathWithCause?.Invoke(this, StruckByEnemy(contact) ? DeathCause.OtherEnemy : DeathCause.OtherObject);
        var dying = !isDead;
        EnableWounds(true);
        EnableRagdoll();
        // the limbs take the knock; the root then gets the blow's fling as it is
        if (dying)
            KnockDown(contact.Normal, contact.Point);
        ragdoll?.ApplyRootVelocity(contact.Normal * (speed * fallingVelocityMultipler));
    }

    // a hostage's body shares the enemies' layer, but a villager flung into a goblin is no goblin
    private static bool StruckByEnemy(ContactReport contact) =>
        contact.Layer == GameData.ENEMY_LAYER && contact.GameObject.GetComponentInParent<HostageController>() is null;

    /// <summary>A bullet entered the hit box: it kills a living enemy and pushes the body either way.</summary>
    public void OnBulletHitEnemy(Collider2D bulletCollider)
    {
        var bulletPosition = bulletCollider.Transform.Position;
        var dying = !isDead;
        if (dying)
        {
            bulletCollider.GetComponentInParent<BulletBehaviour>()?.OnEnemyKill();
            GameActions.OnEnemyDeathWithCause?.Invoke(this, DeathCause.Bullet);
            // a kill's smoke comes from a pool, so a kill frame builds no new object
            if (Engine.Resources.Load<Template>(SmokeParticlesPath) is { } smoke)
                global::Engine.Particles.EffectPool.Spawn(smoke, bulletPosition, 0f);
            AudioController.instance?.Play(BulletKillSound);
        }
        var velocity = bulletCollider.AttachedRigidbody?.Velocity ?? Vector2.Zero;
        var force = velocity.LengthSquared() > 0f ? Vector2.Normalize(velocity) * hitForce : Vector2.Zero;
        EnableRagdoll();
        EnableWounds(false);
        ragdoll?.AddForceAtPosition(force, bulletPosition);
        if (dying)
            KnockDown(velocity, bulletPosition);
    }

    /// <summary>An explosion reached the enemy; the exploding object does the pushing.</summary>
    public void OnExplosion()
    {
        if (!isDead)
            GameActions.OnEnemyDeathWithCause?.Invoke(this, DeathCause.Grenade);
        EnableRagdoll();
        EnableWounds(false);
    }

    /// <summary>A deadly saw at <paramref name="position"/> touched the enemy; every touch flings the body again.</summary>
    public void HitByDeadlySaw(Vector2 position, float hitForce)
    {
        var dying = !isDead;
        if (ragdoll is null || !ragdoll.RagdollEnabled)
        {
            if (!isDead)
                GameActions.OnEnemyDeathWithCause?.Invoke(this, DeathCause.DeadlySaw);
            EnableRagdoll();
        }
        var away = Transform.Position - position;
        var direction = away.LengthSquared() > 0f ? Vector2.Normalize(away) : Vector2.Zero;
        if (dying)
            KnockDown(away, position);
        ragdoll?.ApplyRootVelocity(direction * hitForce);
        EnableWounds(false);
    }

    /// <summary>
    /// The knock of death (see <see cref="Ragdoll2D.Topple"/>): the body falls the way the blow
    /// travels; a blow from nearly straight above or below sends it away from the side it struck.
    /// A wall (or a prop) closer on that side than <see cref="CaughtUpright"/> of the body's height
    /// would catch it before it had turned half-way and leave it leaning there, so when the other side
    /// has more room it falls that way.
    /// </summary>
    private void KnockDown(Vector2 blow, Vector2 at)
    {
        if (ragdoll is null || ragdoll.ragdollBones.Count == 0)
            return;
        var feet = Transform.Position;
        var hips = ragdoll.ragdollBones[0].Transform.Position;
        var side = blow.X;
        if (MathF.Abs(blow.X) < 0.25f * blow.Length())
            side = hips.X - at.X;
        side = side < 0f ? -1f : 1f;
        var top = ragdoll.ragdollBones.Count > 1 ? ragdoll.ragdollBones[1].Transform.Position.Y : hips.Y;
        var reach = MathF.Max(top - feet.Y, 0.5f);
        var ahead = RoomBeside(hips, side, reach);
        if (ahead < CaughtUpright * reach && RoomBeside(hips, -side, reach) > ahead)
            side = -side;
        ragdoll.Topple(feet, side);
    }

    // how far a level wall or prop stands from the hips on one side, up to reach
    private float RoomBeside(Vector2 hips, float side, float reach)
    {
        if (_solidMask == 0)
            _solidMask = LayerMask.DefaultRaycastLayers & ~LayerMask.GetMask(GameData.BULLET_LAYER_NAME,
                GameData.ENEMY_LAYER_NAME, GameData.PLAYER_LAYER_NAME, "EnemyHitBox", "Ragdoll", "Armour");
        var hit = Engine.Physics.Raycast(hips, new Vector2(side, 0f), reach, _solidMask);
        return hit ? hit.Distance : reach;
    }

    public void EnableRagdoll()
    {
        ragdoll?.EnableRagdoll();
        if (EngineObject.IsAlive(GolemBehav))
            GolemBehav!.OnDead();
        OnDead();
    }

    public void DisableRagdoll() => ragdoll?.DisableRagdoll();

    public void EnableWounds(bool withParticles) => woundsManager?.EnableWounds(withParticles);

    /// <summary>The death sequence; runs once per life.</summary>
    public void OnDead()
    {
        if (isDead)
            return;
        SpawnTomb();
        SetAnimatorState(false);
        isDead = true;
        _deadSeconds = 0f;
        _corpseKnocks = 0;
        if (ragdoll is { ragdollBones.Count: >= 2 } body)
        {
            _deathGround = body.LowestPoint();
            _standingHead = body.HeadY - _deathGround;
        }
        ENEMIES_ALIVE--;
        GameActions.OnEnemyDie.Rise();
        GameActions.OnSpecificEnemyDie.Rise(GameObject);
        PlayDeathSound();
        OnDeadEvent.Invoke();
    }

    /// <summary>Brings a dead enemy back alive at its creation place with a still, whole body.</summary>
    public void OnRessurected()
    {
        if (!isDead)
            return;
        SetAnimatorState(true);
        isDead = false;
        ENEMIES_ALIVE++;
        GameActions.OnEnemyRessurection.Rise();
        GameActions.OnSpecificEnemyRessurection.Rise(GameObject);
        Transform.Position = startingPos;
        Transform.Rotation = startingRot;
        DisableRagdoll();
        if (EngineObject.IsAlive(GolemBehav))
            GolemBehav!.OnRessurected();
        ragdoll?.ResetVelocity();
        woundsManager?.DisableWounds();
    }

    public void Ressurect() => OnRessurected();

    public void SetAnimatorState(bool state)
    {
        if (EngineObject.IsAlive(animator))
            animator!.Enabled = state;
    }

    /// <summary>
    /// The tombstone belongs to necromancer levels: an enemy gets one at its first death there, kept
    /// over all its lives, standing where the body lies (the necromancer moves it to the body again
    /// each time it rises). It goes under the enemy's parent, so the body's fading leaves it alone.
    /// </summary>
    public void SpawnTomb()
    {
        if (EngineObject.IsAlive(Tombstone) || !EnemyNecroBehaviour.AnyActive(Engine))
            return;
        var template = tombstoneTemplate ?? Engine.Resources.Load<Template>(TombstonePath);
        Tombstone = template?.Instantiate(Transform.Position, 0f, Transform.Parent);
    }

    /// <summary>Sets the alpha of every sprite on the enemy (0 to 1), keeping their colours.</summary>
    public void HideSpriteRenderers(float value)
    {
        foreach (var sprite in GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
        {
            var c = sprite.Color;
            sprite.Color = new Color(c.R, c.G, c.B, value);
        }
    }

    // the enemy's own prefix, so an enemy with no parent, or two sharing one, each sound like themselves
    private void PlayDeathSound()
    {
        var prefix = string.IsNullOrEmpty(deathSoundPrefix) ? DeathSoundPrefix : deathSoundPrefix;
        var audio = AudioController.instance;
        var n = RandomVariant(Engine, audio, prefix);
        if (prefix == SmallKillSoundPrefix)
            Engine.Log.Info("GRAM: " + SmallKillSoundPrefix + n);
        audio?.Play(prefix + n);
    }

    /// <summary>
    /// The number of one of <paramref name="prefix"/>'s numbered clips, picked at random; 1 when the
    /// library has none (or there is no audio), which draws nothing from the random stream.
    /// </summary>
    public static int RandomVariant(EngineContext engine, AudioController? audio, string prefix)
    {
        var count = audio?.CalculateSoundCount(prefix) ?? 0;
        return count > 0 ? engine.Random.Range(1, count + 1) : 1;
    }

    private static bool BloodOn() => UserPreferences.instance?.playerData?.blood ?? false;
}
