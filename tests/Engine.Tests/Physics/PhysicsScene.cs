/*
 * Builds the objects that the physics tests share. The builders take no host, so a test calls
 * NewHost first and then adds its walls and bodies. Wall gives back the collider, while Ball, Box
 * and Bullet give back the rigid body, whose collider is reached through GetComponent.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Tests.Physics;

/// <summary>Small builders for physics tests: a host stepping exactly one physics step per frame, walls and balls.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost NewHost() => new(new HeadlessHostOptions { FrameSeconds = 0.02f });

    /// <summary>
    /// There is no Rigidbody2D here, so the wall stays put. The position is the centre: a floor at
    /// y = -0.5 with height 1 has its top at y = 0.
    /// </summary>
    public static BoxCollider2D Wall(Vector2 center, Vector2 size, float rotation = 0f, string name = "wall")
    {
        var go = new GameObject(name);
        go.Transform.SetPositionAndRotation(center, rotation);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        return box;
    }

    public static Rigidbody2D Ball(Vector2 center, float radius = 0.25f, string name = "ball")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<CircleCollider2D>().Radius = radius;
        return rb;
    }

    public static Rigidbody2D Box(Vector2 center, Vector2 size, string name = "box")
    {
        var go = new GameObject(name);
        go.Transform.Position = center;
        var rb = go.AddComponent<Rigidbody2D>();
        go.AddComponent<BoxCollider2D>().Size = size;
        return rb;
    }

    /// <summary>A fast, weightless, fully elastic and frictionless ball: the game's bullet.</summary>
    public static Rigidbody2D Bullet(Vector2 center, Vector2 velocity, float radius = 0.1f, string name = "bullet")
    {
        var rb = Ball(center, radius, name);
        rb.GravityScale = 0f;
        rb.IsBullet = true;
        // Ball has just added this collider, so the lookup cannot come back null.
        var c = rb.GetComponent<CircleCollider2D>()!;
        c.Bounciness = 1f;
        c.Friction = 0f;
        rb.Velocity = velocity;
        return rb;
    }
}
