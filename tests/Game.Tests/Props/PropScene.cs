using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Play;
using Game.Tests.Play;

namespace Game.Tests.Props;

/// <summary>Small scenes for the props: the game's prop templates placed in code, bullets and bodies fired at them.</summary>
internal static class PropScene
{
    public static GameObject Place(GameHost game, string template, Vector2 position, float rotation = 0f) =>
        game.Engine.Resources.Require<Template>(template).Instantiate(position, rotation);

    /// <summary>
    /// Builds a template, lets <paramref name="setUp"/> change its root's <typeparamref name="T"/>
    /// before anything of it is created (as a level document's values would), then puts it in the
    /// world, at <paramref name="position"/> and <paramref name="rotation"/> when given.
    /// </summary>
    public static T PlaceSetUp<T>(GameHost game, string template, Action<T>? setUp, Vector2? position = null, float? rotation = null)
        where T : Component
    {
        var root = game.Engine.Resources.Require<Template>(template).Build();
        var component = root.GetComponent<T>()!;
        setUp?.Invoke(component);
        game.Engine.FinishConstruction(root, null, position, rotation);
        return component;
    }

    /// <summary>The game's lightning bolt, launched along <paramref name="direction"/>.</summary>
    public static BulletBehaviour Bolt(GameHost game, Vector2 position, Vector2 direction)
    {
        var bullet = Place(game, "Bullets/LightningBolt", position).GetComponent<BulletBehaviour>()!;
        bullet.ShootBullet(Vector2.Normalize(direction));
        return bullet;
    }

    /// <summary>A dynamic box that is not a bullet.</summary>
    public static Rigidbody2D Box(Vector2 position, Vector2 velocity, float size = 0.5f, string layer = "Default", float gravity = 0f)
    {
        var go = new GameObject("Box") { Layer = LayerMask.NameToLayer(layer) };
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody2D>();
        body.GravityScale = gravity;
        body.Velocity = velocity;
        body.CanSleep = false;
        go.AddComponent<BoxCollider2D>().Size = new Vector2(size);
        return body;
    }

    /// <summary>Collects the errors the engine logs (sound content missing in a test is not one).</summary>
    public static List<string> Errors(GameHost game)
    {
        var errors = new List<string>();
        game.Engine.Log.Logged += e =>
        {
            if (e.Level == LogLevel.Error && !e.Message.StartsWith("No SoundClip", StringComparison.Ordinal))
                errors.Add(e.Message);
        };
        return errors;
    }

    public static void Camera() => PlayFixtures.Camera(orthographicSize: 20f);
}
