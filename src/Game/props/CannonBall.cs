/*
 * Flies at the velocity given to it until a trigger contact sets off a blast or it passes the view
 * bounds. OnCreated finds the body that SetVelocity and the blast's push filter use, so it must
 * run before them unless the body was assigned. Once exploaded is set, neither ending can start
 * again.
 */
using System.Numerics;
using Engine;
using Engine.Particles;
using Engine.Physics;
using Engine.Rendering;
using Game.Audio;

namespace Game.Props;

/// <summary>A cannon's ball: it explodes at the first thing entering its trigger, or is removed when it leaves the screen.</summary>
public class CannonBall : Component
{
    public float explosionRange = 2f;
    public float explosionForce = 40f;
    public ParticleSystem? explosionParticles;
    public ParticleSystem? trailParticles;
    public Rigidbody2D? rigidbody;
    public bool exploaded;
    public Camera? camera;

    public void SetVelocity(Vector2 velocity)
    {
        if (rigidbody is not null)
            rigidbody.Velocity = velocity;
    }

    public void Explode()
    {
        if (exploaded)
            return;
        // Set before the blast, whose raised action lists could lead back here.
        exploaded = true;
        AudioController.instance?.Play("snd_bazooka_explode");
        Blast.Explode(Engine, Transform.Position, explosionRange, Blast.PushRule.UnitImpulse, explosionForce,
            pushes: c => c.AttachedRigidbody != rigidbody);
        explosionParticles?.Play(withChildren: true);
        // Must come before Destroy, while the children still belong to the ball.
        DetachParticles();
        GameObject.Destroy(GameObject);
    }

    public void DetachParticles()
    {
        foreach (var detacher in GetComponentsInChildren<ParticleDetacher>(includeInactive: true))
            detacher.Detach();
    }

    protected override void OnCreated()
    {
        rigidbody ??= GetComponent<Rigidbody2D>();
        camera = Camera.Main;
    }

    protected override void OnUpdate()
    {
        if (camera is null || exploaded)
            return;
        var size = camera.OrthographicSize;
        var p = Transform.Position;
        // The bounds lie about the world origin, with size as half the width: size 9 at aspect 1.5
        // allows 9 across and 6 up.
        if (MathF.Abs(p.X) > size || MathF.Abs(p.Y) > size / camera.Aspect)
            GameObject.Destroy(GameObject);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (!exploaded)
            Explode();
    }
}
