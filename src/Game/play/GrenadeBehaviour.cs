/*
 * Takes a grenade from creation to removal. OnCreated counts it and sets its clock, and
 * ThrowGrenade pushes it and starts the fuse of a timed one. From then on OnUpdate, OnContactBegin
 * or a neighbour's blast leads to Explode, which releases fragments, applies the blast and ends in
 * DestroyGrenade. Leaving the view or hitting a barrier goes to DestroyGrenade without a blast.
 * OnDestroyed then lowers the shared count and raises the event on which GameController decides
 * the level.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;
using Game.Core;
using Game.Props;

namespace Game.Play;

/// <summary>
/// A thrown grenade (a potion). A timed one bounces until its fuse runs out, its countdown floating
/// above it; a contact one explodes at the first thing it strikes, except its thrower's body in its
/// first half second. The fuse and the countdown both run in game time, so a paused level never
/// explodes a grenade. <see cref="GRENADES_EXISTS"/> counts the grenades in the scene for the level
/// controller, which decides nothing while one is left.
/// </summary>
[StaticState]
public class GrenadeBehaviour : Component
{
    /// <summary>A contact grenade ignores its thrower (and other grenades) for this long.</summary>
    public const float ARMING_TIME = 0.5f;

    public const string BARRIER_TAG = "Barrier";

    public static int GRENADES_EXISTS;

    public string explosionSound = "snd_tnt_explode";
    public float timeToExplode = 3f;
    /// <summary>
    /// Overwritten from timeToExplode in OnCreated, so a value set here beforehand has no effect.
    /// It also serves contact grenades, as the clock for their arming time.
    /// </summary>
    public float timeLeftToExplode = 3f;
    public Rigidbody2D? physicalBody;
    public bool exploding;
    public float explosionRadius = 2f;
    public float explosionPower = 5000f;
    public Template? explosionEffect;
    public Template? countdownTemplate;
    public Template? fragmentTemplate;
    public bool explodeByCollsion;
    public bool ClusterExplode;
    public bool ClusterFragment;
    public int ClusterNumber;
    public GrenadeCountdown? grenadeCountdown;
    public Camera? camera;

    private bool _fuseRunning;
    /// <summary>
    /// Set once removal has been asked for; updates and contacts that still arrive before
    /// OnDestroyed are then ignored.
    /// </summary>
    private bool _destroyRequested;

    public Rigidbody2D? PhysicalBody => physicalBody;

    public float TimeLeftToExplode => timeLeftToExplode;

    public bool FuseRunning => _fuseRunning;

    public static void ResetStatics() => GRENADES_EXISTS = 0;

    public void ThrowGrenade(Vector2 throwForce)
    {
        AudioController.instance?.Play("snd_fireball_start");
        physicalBody?.AddForce(throwForce, ForceMode2D.Impulse);
        if (!explodeByCollsion)
            _fuseRunning = true;
    }

    public void Explode()
    {
        if (exploding)
            return;
        // Set before the blast, so a chain reaction that comes back through
        // OnAnotherGrenadeExplosion returns at once instead of exploding twice.
        exploding = true;
        _fuseRunning = false;
        var centre = Transform.Position;

        // Fragments are spawned ahead of the blast, so they may lie within its radius; the raises
        // filter below leaves them out, or the parent's blast could set them off at birth.
        if (ClusterExplode && fragmentTemplate is not null)
            for (var i = 0; i < ClusterNumber; i++)
                SpawnFragment(i, centre);

        Blast.Explode(Engine, centre, explosionRadius, Blast.PushRule.GrowingForce, explosionPower,
            pushes: c => !Blast.OnLayer(c, GameData.BULLET_LAYER_NAME) && !Blast.OnLayer(c, GameData.GRENADE_LAYER_NAME),
            raises: c => c.GetComponentInParent<GrenadeBehaviour>() is not { ClusterFragment: true });

        foreach (var detacher in GetComponentsInChildren<ParticleDetacher>(includeInactive: true))
            detacher.Detach();
        DestroyGrenade();
        Blast.SpawnEffect(explosionEffect, centre);
        AudioController.instance?.Play(explosionSound);
    }

    /// <summary>Another grenade's blast reached this one: it goes off now.</summary>
    public void OnAnotherGrenadeExplosion()
    {
        _fuseRunning = false;
        Explode();
    }

    /// <summary>
    /// Turns a grenade into a weaker copy of its parent: with a modifier of 0.3, radius 2 becomes
    /// 0.6 and power 5000 becomes 1500. Clearing ClusterExplode stops fragments from splitting
    /// again. Unlike other contact grenades a fragment also has its fuse running, so one that
    /// strikes nothing still explodes when the time is up.
    /// </summary>
    public void setAsFragment(GrenadeBehaviour parent, float modifier)
    {
        exploding = false;
        ClusterExplode = false;
        explodeByCollsion = true;
        ClusterFragment = true;
        ClusterNumber = 0;
        explosionRadius = parent.explosionRadius * modifier;
        explosionPower = parent.explosionPower * modifier;
        timeToExplode = parent.timeToExplode;
        timeLeftToExplode = parent.timeToExplode;
        if (grenadeCountdown is not null)
        {
            GameObject.Destroy(grenadeCountdown.GameObject);
            grenadeCountdown = null;
        }
        _fuseRunning = true;
    }

    protected override void OnCreated()
    {
        physicalBody ??= GetComponent<Rigidbody2D>();
        GRENADES_EXISTS++;
        timeLeftToExplode = timeToExplode;
        if (!explodeByCollsion && countdownTemplate is not null)
        {
            grenadeCountdown = countdownTemplate.Instantiate(Transform.Position + GrenadeCountdown.Offset, 0f).GetComponent<GrenadeCountdown>();
            grenadeCountdown?.SetConnections(this);
        }
        camera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        if (_destroyRequested)
            return;
        // Runs down even without a lit fuse, because OnContactBegin derives the elapsed time from
        // it.
        timeLeftToExplode -= Time.DeltaTime;
        if (_fuseRunning && timeLeftToExplode <= 0f)
        {
            Explode();
            return;
        }
        if (camera is null)
            return;
        // The size is used as half the width, measured from the world origin: with size 8 and
        // aspect 2 the grenade is removed beyond 8 sideways or 4 up or down.
        var size = camera.OrthographicSize;
        var p = Transform.Position;
        if (MathF.Abs(p.X) > size || MathF.Abs(p.Y) > size / camera.Aspect)
            DestroyGrenade();
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (exploding || _destroyRequested)
            return;
        // Tested before the contact rule, so even a contact grenade is redirected here rather than
        // exploding. The changer gives the direction and the old velocity only its length.
        if (contact.Collider.GetComponentInParent<BulletPathChanger>() is { } changer)
        {
            if (physicalBody is not null)
                physicalBody.Velocity = changer.GetReflectionNormal() * physicalBody.Velocity.Length();
            return;
        }
        if (!explodeByCollsion)
        {
            AudioController.instance?.Play("snd_potion_ricochet");
            return;
        }
        if (contact.GameObject.Tag == BARRIER_TAG)
        {
            DestroyGrenade();
            return;
        }
        // With a 3 second clock, 2.6 left gives 0.4 elapsed and a touch of the thrower is ignored;
        // 2.4 left gives 0.6 and it explodes.
        var elapsed = timeToExplode - timeLeftToExplode;
        var friendly = Blast.OnLayer(contact.Collider, GameData.PLAYER_LAYER_NAME) || Blast.OnLayer(contact.Collider, GameData.GRENADE_LAYER_NAME);
        var explodes = !friendly || elapsed > ARMING_TIME;
        // Elapsed stays 0 until the first update, so contacts made at the spawn point do not set a
        // fragment off.
        if (ClusterFragment)
            explodes &= elapsed > 0f;
        if (explodes)
            Explode();
    }

    protected override void OnDestroyed()
    {
        // Needed for grenades destroyed directly, as GameController.DestroyBullets does, without
        // passing through DestroyGrenade.
        if (grenadeCountdown is not null && EngineObject.IsAlive(grenadeCountdown))
            GameObject.Destroy(grenadeCountdown.GameObject);
        // Must come before the event: GameController.OnBulletDestroyed reads this count and would
        // return early if this grenade were still in it.
        GRENADES_EXISTS--;
        GameActions.OnBulletDestroyed.Rise();
    }

    private void SpawnFragment(int index, Vector2 centre)
    {
        // Placed under the grenade's own parent, not under the grenade, so the fragment outlives
        // it.
        var fragmentObject = fragmentTemplate!.Instantiate(centre, 0f, Transform.Parent);
        if (fragmentObject.GetComponent<GrenadeBehaviour>() is not { } fragment)
            return;
        fragment.setAsFragment(this, 0.3f);
        fragment.Transform.Position = centre;
        // Whole-number division spreads the fragments: 4 give 0, 90, 180 and 270 degrees, while 7
        // give steps of 51 and end at 306. The rotation must precede the half-unit shift along
        // Right, which in turn gives the push its direction away from the centre.
        fragment.Transform.Rotation = 360 / Math.Max(1, ClusterNumber) * index;
        fragment.Transform.Position += fragment.Transform.Right * 0.5f;
        if (fragment.physicalBody is { } body)
            body.AddForce(Blast.PushFor(fragment.Transform.Position, centre, Blast.PushRule.GrowingForce, explosionPower * 0.1f), ForceMode2D.Force);
    }

    private void DestroyGrenade()
    {
        if (_destroyRequested)
            return;
        _destroyRequested = true;
        _fuseRunning = false;
        if (grenadeCountdown is not null && EngineObject.IsAlive(grenadeCountdown))
            GameObject.Destroy(grenadeCountdown.GameObject);
        GameObject.Destroy(GameObject);
    }
}
