using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;
using Game.Enemies;
using Game.Play;

namespace Game.Tests.Enemies;

/// <summary>
/// Small builders for enemy scenes in a <see cref="GameHost"/>: the real enemy templates, a floor,
/// a main camera, plain bodies thrown at an enemy and bullets flown through it; plus
/// <see cref="DeathWatch"/>, which records what the event hub hears.
/// </summary>
internal static class EnemyScene
{
    public const string Goblin = "Enemies/Goblin";
    public const string GoblinBig = "Enemies/GoblinBig";
    public const string GoblinSmall = "Enemies/GoblinSmall";

    /// <summary>Instantiates an enemy template at a world position and returns its enemy.</summary>
    public static EnemyController Spawn(GameHost game, string path = Goblin, Vector2 at = default, Transform? parent = null)
    {
        var root = game.Engine.Resources.Require<Template>(path).Instantiate(at, 0f, parent);
        return root.GetComponentInChildren<EnemyController>()!;
    }

    /// <summary>A static floor whose top is at y = 0.</summary>
    public static GameObject Floor()
    {
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector2(0f, -0.5f);
        floor.AddComponent<BoxCollider2D>().Size = new Vector2(40f, 1f);
        return floor;
    }

    public static Camera MainCamera(float orthographicSize)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    /// <summary>A box body without gravity on <paramref name="layer"/>, flying at a fixed velocity.</summary>
    public static Rigidbody2D Striker(string layer, Vector2 at, Vector2 velocity, float mass = 5f)
    {
        var go = new GameObject("Striker") { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.Mass = mass;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(0.3f, 0.3f);
        body.Velocity = velocity;
        return body;
    }

    /// <summary>A game bullet (its real component) on the "Bullet" layer, flying straight at 25 u/s.</summary>
    public static BulletBehaviour Bullet(Vector2 at, Vector2 direction)
    {
        var go = new GameObject("Bullet") { Layer = LayerMask.NameToLayer(GameData.BULLET_LAYER_NAME) };
        go.Transform.Position = at;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = 0f;
        body.IsBullet = true;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = 0.08f;
        collider.Bounciness = 1f;
        collider.Friction = 0f;
        var bullet = go.AddComponent<BulletBehaviour>();
        bullet.ShootBullet(Vector2.Normalize(direction));
        return bullet;
    }

    /// <summary>Particle effects of the loaded scenes whose object has this name.</summary>
    public static int CountEffects(GameHost game, string name) =>
        game.Engine.FindAll<ParticleSystem>().Count(p => p.GameObject.Name == name);

    public static IEnumerable<RagdollBone> Bones(EnemyController enemy) => enemy.GetComponentsInChildren<RagdollBone>(includeInactive: true);
}

/// <summary>Records the deaths and resurrections the event hub reports while it lives.</summary>
internal sealed class DeathWatch : IDisposable
{
    public readonly List<(EnemyController Enemy, DeathCause Cause)> Causes = [];
    public readonly List<int> AliveAtEachDeath = [];
    public readonly List<GameObject> Specific = [];
    public int Ressurections;

    public DeathWatch()
    {
        GameActions.OnEnemyDeathWithCause += OnCause;
        GameActions.OnEnemyDie.Register(OnDie);
        GameActions.OnSpecificEnemyDie.Register(OnSpecificDie);
        GameActions.OnEnemyRessurection.Register(OnRessurection);
    }

    public int Deaths => AliveAtEachDeath.Count;

    private void OnCause(EnemyController enemy, DeathCause cause) => Causes.Add((enemy, cause));

    private void OnDie() => AliveAtEachDeath.Add(EnemyController.ENEMIES_ALIVE);

    private void OnSpecificDie(GameObject enemy) => Specific.Add(enemy);

    private void OnRessurection() => Ressurections++;

    public void Dispose()
    {
        GameActions.OnEnemyDeathWithCause -= OnCause;
        GameActions.OnEnemyDie.Unregister(OnDie);
        GameActions.OnSpecificEnemyDie.Unregister(OnSpecificDie);
        GameActions.OnEnemyRessurection.Unregister(OnRessurection);
    }
}

/// <summary>
/// The effect names the audio service was asked for since it was made: those it is playing now
/// (a pooled source carries the name of its clip) and those it had no clip for (it logs them).
/// </summary>
internal sealed class SoundWatch
{
    private const string MissingClip = "No SoundClip with name = ";
    private readonly List<string> _missing = [];

    public SoundWatch(GameHost game)
    {
        _ = Game.Audio.AudioController.instance;
        game.Engine.Log.Logged += entry =>
        {
            if (entry.Message.StartsWith(MissingClip, StringComparison.Ordinal))
                _missing.Add(entry.Message[MissingClip.Length..]);
        };
    }

    public List<string> Requested()
    {
        var names = new List<string>(_missing);
        foreach (var source in Game.Audio.AudioController.instance!.soundObjects)
        {
            if (source.IsPlaying)
                names.Add(source.GameObject.Name);
        }
        return names;
    }
}
