using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Game.Play;

namespace Game.Tests.Play;

/// <summary>Small scenes built in code: a camera, walls, a bare wizard rig and a code-built bullet.</summary>
internal static class PlayFixtures
{
    public const string BulletPath = "Tests/Bullet";

    public static Camera Camera(float orthographicSize = 9.6f)
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = go.AddComponent<Camera>();
        camera.OrthographicSize = orthographicSize;
        return camera;
    }

    /// <summary>A static box; its up axis is its face normal when it is turned by <paramref name="rotation"/>.</summary>
    public static BoxCollider2D Wall(Vector2 position, Vector2 size, float rotation = 0f, string layer = "Default")
    {
        var go = new GameObject("Wall") { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.SetPositionAndRotation(position, rotation);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    /// <summary>Registers a bullet like the game's: weightless, elastic unless told otherwise, on the "Bullet" layer.</summary>
    public static void RegisterBullet(EngineContext engine, float bounciness = 1f)
    {
        engine.Resources.RegisterTemplate(BulletPath, ctx =>
        {
            var root = GameObject.CreateForConstruction(ctx, "Bullet");
            root.Layer = LayerMask.NameToLayer("Bullet");
            var body = root.AddComponent<Rigidbody2D>();
            body.GravityScale = 0f;
            body.IsBullet = true;
            body.FixedRotation = true;
            body.AngularDamping = 0f;
            body.CanSleep = false;
            var circle = root.AddComponent<CircleCollider2D>();
            circle.Radius = 0.14f;
            circle.Bounciness = bounciness;
            circle.Friction = 0f;
            root.AddComponent<BulletBehaviour>();
            return root;
        });
    }

    public static BulletBehaviour SpawnBullet(EngineContext engine, Vector2 position, Vector2 direction)
    {
        var bullet = engine.Resources.Require<Engine.Content.Template>(BulletPath).Instantiate(position, 0f)
            .GetComponent<BulletBehaviour>()!;
        bullet.ShootBullet(Vector2.Normalize(direction));
        return bullet;
    }

    /// <summary>
    /// The character's working parts without art: shoulder at (0.1, 1.5), shoot point 1.12 units down
    /// the arm, an aimer on the arm, and an input controller for the level.
    /// </summary>
    public static CharacterController Wizard(EngineContext engine)
    {
        var root = new GameObject("Wizard");
        var lifes = root.AddComponent<CharacterLifes>();
        var arm = new GameObject("ArmRight");
        arm.Transform.SetParent(root.Transform, worldPositionStays: false);
        arm.Transform.LocalPosition = new Vector2(0.1f, 1.5f);
        arm.AddComponent<LineRenderer>();
        arm.AddComponent<InputAimer>();
        var shootPoint = new GameObject("ShootPoint");
        shootPoint.Transform.SetParent(arm.Transform, worldPositionStays: false);
        shootPoint.Transform.LocalPosition = new Vector2(0f, -1.12f);
        var blood = new GameObject("Blood");
        blood.Transform.SetParent(root.Transform, worldPositionStays: false);
        var bloodParticles = blood.AddComponent<Engine.Particles.ParticleSystem>();
        bloodParticles.PlayOnAwake = false;
        bloodParticles.Looping = false;

        var character = root.AddComponent<CharacterController>();
        character.bulletTemplate = engine.Resources.Require<Engine.Content.Template>(BulletPath);
        character.characterLifes = lifes;
        character.shootPoint = shootPoint.Transform;
        character.armTransform = arm.Transform;
        character.bloodParticles = bloodParticles;

        new GameObject("Input").AddComponent<InputController>();
        return character;
    }
}
