/*
 * Keeps a rigid body at one set velocity and removes its object on a hard enough contact. OnStart
 * and the fixed steps write the velocity, while contacts and outside callers meet in
 * DestroyBalloon, where _popped lets one call through.
 */
using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Audio;
using Game.Core;

namespace Game.Props;

/// <summary>A balloon drifting at a constant <see cref="balloonVelocity"/>, without gravity; a touch faster than the threshold pops it.</summary>
public class BalloonBehaviour : Component
{
    public Vector2 balloonVelocity = new(0f, 1f);
    public Template? destroyObjectParticles;
    public float balloonDestroyVelocityThreshold = 2f;
    public Rigidbody2D? _rgBody;

    private bool _popped;

    public bool Popped => _popped;

    public void DestroyBalloon()
    {
        // A second contact or caller may arrive before the object is gone; without this, listeners
        // would hear of the same pop twice.
        if (_popped)
            return;
        _popped = true;
        GameActions.OnBalloonPoped?.Invoke();
        GameObject.Destroy(GameObject);
        if (destroyObjectParticles is not null)
        {
            Blast.SpawnEffect(destroyObjectParticles, Transform.Position);
            AudioController.instance?.Play("snd_balloon_pop");
        }
    }

    protected override void OnCreated() => _rgBody ??= GetComponent<Rigidbody2D>();

    protected override void OnStart()
    {
        if (_rgBody is null)
            return;
        _rgBody.GravityScale = 0f;
        _rgBody.Velocity = balloonVelocity;
    }

    protected override void OnFixedUpdate()
    {
        // Rewritten each step, so a push from a blast or a collision does not last.
        if (_rgBody is not null && !_popped)
            _rgBody.Velocity = balloonVelocity;
    }

    protected override void OnContactBegin(ContactReport contact)
    {
        if (contact.RelativeSpeed > balloonDestroyVelocityThreshold)
            DestroyBalloon();
    }
}
