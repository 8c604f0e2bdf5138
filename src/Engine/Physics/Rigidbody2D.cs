using System.Numerics;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Engine.Physics;

/// <summary>
/// A 2D rigid body. It exists in the simulation while the component is enabled on an active
/// object: the body is made at its object's pose when it becomes enabled and removed when it is
/// disabled or destroyed (velocities are kept for the next time). Colliders on this object and its
/// descendants, down to the next body, belong to it.
/// <para>The public fields are settings: set them at any time, before or after the body exists;
/// the body takes them up before the next physics step, or at once when a method or live property
/// of this component is used. The live properties (<see cref="Position"/>, <see cref="Velocity"/> …)
/// read and write the body itself.</para>
/// <para>Units: metres, seconds, kilograms, degrees for angles and angular velocities.</para>
/// </summary>
public sealed class Rigidbody2D : Component
{
    public RigidbodyType2D BodyType = RigidbodyType2D.Dynamic;

    /// <summary>False takes the body and its colliders out of the simulation (no contacts, no queries) while keeping it.</summary>
    public bool Simulated = true;

    /// <summary>Take the mass from the colliders' areas and densities instead of <see cref="Mass"/>; the field then shows the result.</summary>
    public bool UseAutoMass;

    /// <summary>Kilograms (dynamic bodies). The rotational inertia follows the colliders' shapes, scaled to this mass.</summary>
    public float Mass = 1f;

    /// <summary>Multiplier of the world's gravity for this body.</summary>
    public float GravityScale = 1f;

    public bool FixedRotation;

    /// <summary>Velocity lost per second, as a fraction.</summary>
    public float LinearDamping;

    public float AngularDamping = 0.05f;

    /// <summary>Continuous collision against dynamic bodies too (static and kinematic ones always get it), and trigger sweeps.</summary>
    public bool IsBullet;

    /// <summary>Let the body fall asleep when it comes to rest.</summary>
    public bool CanSleep = true;

    internal PhysicsBody? _body;
    internal nkast.Aether.Physics2D.Dynamics.Body? _spareBody;
    private Vector2 _velocity;
    private float _angularVelocity;

    private RigidbodyType2D _appliedType;
    private bool _appliedSimulated;
    private bool _appliedAutoMass;
    private float _appliedMass;
    private bool _appliedFixedRotation;
    private float _appliedGravityScale;
    private float _appliedLinearDamping;
    private float _appliedAngularDamping;
    private bool _appliedBullet;
    private bool _appliedCanSleep;

    public bool IsKinematic
    {
        get => BodyType == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>True while the body exists in the world.</summary>
    public bool HasBody => _body is not null;

    /// <summary>World position of the body's origin (its object's position). Setting it teleports the body and its object.</summary>
    public Vector2 Position
    {
        get => _body is { } pb ? pb.Body.Position.ToNumerics() : Transform.Position;
        set
        {
            if (_body is { } pb)
                Engine.Physics.Teleport(pb, value, pb.Body.Rotation * Mathf.Rad2Deg);
            else
                Transform.Position = value;
        }
    }

    /// <summary>World rotation in degrees. Setting it teleports the body and its object.</summary>
    public float Rotation
    {
        get => _body is { } pb ? pb.Body.Rotation * Mathf.Rad2Deg : Transform.Rotation;
        set
        {
            if (_body is { } pb)
                Engine.Physics.Teleport(pb, pb.Body.Position.ToNumerics(), value);
            else
                Transform.Rotation = value;
        }
    }

    /// <summary>Linear velocity of the centre of mass, units per second. Static bodies keep none.</summary>
    public Vector2 Velocity
    {
        get => _body is { } pb ? pb.Body.LinearVelocity.ToNumerics() : _velocity;
        set
        {
            _velocity = value;
            if (Prepare() is { } pb)
                pb.Body.LinearVelocity = value.ToAether();
        }
    }

    /// <summary>Degrees per second, counter-clockwise.</summary>
    public float AngularVelocity
    {
        get => _body is { } pb ? pb.Body.AngularVelocity * Mathf.Rad2Deg : _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (Prepare() is { } pb)
                pb.Body.AngularVelocity = value * Mathf.Deg2Rad;
        }
    }

    public bool IsAwake => _body is { } pb && pb.Body.Awake;

    public bool IsSleeping => _body is { } pb && !pb.Body.Awake;

    public Vector2 WorldCenterOfMass => Prepare() is { } pb ? pb.Body.WorldCenter.ToNumerics() : Transform.Position;

    /// <summary>Rotational inertia about the centre of mass, kg·m².</summary>
    public float Inertia
    {
        get
        {
            if (Prepare() is not { } pb)
                return 0f;
            var c = pb.Body.LocalCenter;
            return pb.Body.Inertia - pb.Body.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next physics step by giving it the
    /// velocity that gets it there, so it pushes what is in the way (meant for kinematic bodies).
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_body is { } pb)
        {
            pb.HasMovePosition = true;
            pb.MovePositionTarget = position;
        }
        else
        {
            Transform.Position = position;
        }
    }

    /// <summary>Turns the body to <paramref name="degrees"/> during the next physics step, as <see cref="MovePosition"/> does.</summary>
    public void MoveRotation(float degrees)
    {
        if (_body is { } pb)
        {
            pb.HasMoveRotation = true;
            pb.MoveRotationTarget = degrees;
        }
        else
        {
            Transform.Rotation = degrees;
        }
    }

    /// <summary>Pushes the body through its centre of mass (dynamic bodies only).</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Prepare() is not { } pb || pb.Body.BodyType != AetherBodyType.Dynamic)
            return;
        var f = force.ToAether();
        if (mode == ForceMode2D.Impulse)
        {
            pb.Body.ApplyLinearImpulse(ref f);
        }
        else
        {
            // Aether's force-only overload acts at the body origin, which spins bodies whose centre is elsewhere
            var c = pb.Body.WorldCenter;
            pb.Body.ApplyForce(ref f, ref c);
        }
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 position, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Prepare() is not { } pb || pb.Body.BodyType != AetherBodyType.Dynamic)
            return;
        var f = force.ToAether();
        var p = position.ToAether();
        if (mode == ForceMode2D.Impulse)
            pb.Body.ApplyLinearImpulse(ref f, ref p);
        else
            pb.Body.ApplyForce(ref f, ref p);
    }

    /// <summary>Torque in newton-metres (counter-clockwise positive), or an angular impulse.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        if (Prepare() is not { } pb || pb.Body.BodyType != AetherBodyType.Dynamic)
            return;
        if (mode == ForceMode2D.Impulse)
            pb.Body.ApplyAngularImpulse(torque);
        else
            pb.Body.ApplyTorque(torque);
    }

    /// <summary>The velocity of the body's material at a world point.</summary>
    public Vector2 GetPointVelocity(Vector2 worldPoint) =>
        _body is { } pb ? pb.Body.GetLinearVelocityFromWorldPoint(worldPoint.ToAether()).ToNumerics() : _velocity;

    public void Sleep()
    {
        if (Prepare() is { } pb)
            pb.Body.Awake = false;
    }

    public void WakeUp()
    {
        if (Prepare() is { } pb)
            pb.Body.Awake = true;
    }

    /// <summary>Adds the colliders attached to this body to <paramref name="results"/>; returns how many.</summary>
    public int GetAttachedColliders(List<Collider2D> results)
    {
        if (Prepare() is not { } pb)
            return 0;
        results.AddRange(pb.Colliders);
        return pb.Colliders.Count;
    }

    /// <summary>
    /// Makes the physics body of this switched-off component now, so that switching it on later
    /// (a ragdoll's limb at a death) costs no new physics objects.
    /// </summary>
    public void Preload()
    {
        if (!Enabled)
            PhysicsWorld.PreloadBody(this);
    }

    protected internal override void OnEnabled() => Engine.Physics.RigidbodyEnabled(this);

    protected internal override void OnDisabled() => Engine.Physics.RigidbodyDisabled(this);

    /// <summary>Brings pending colliders and settings into the body; null when there is no body.</summary>
    private PhysicsBody? Prepare()
    {
        if (_body is null)
            return null;
        Engine.Physics.FlushPending();
        SyncSettings();
        return _body;
    }

    internal static AetherBodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => AetherBodyType.Kinematic,
        RigidbodyType2D.Static => AetherBodyType.Static,
        _ => AetherBodyType.Dynamic,
    };

    /// <summary>Gives a new body every setting and the velocities kept from before.</summary>
    internal void ApplyAll(PhysicsBody pb)
    {
        var body = pb.Body;
        body.Tag = this;
        body.Enabled = Simulated;
        body.FixedRotation = FixedRotation;
        body.LinearDamping = MathF.Max(0f, LinearDamping);
        body.AngularDamping = MathF.Max(0f, AngularDamping);
        body.IsBullet = IsBullet;
        body.IgnoreCCD = PhysicsWorld.IgnoresCcd(body.BodyType);
        body.SleepingAllowed = CanSleep;
        body.IgnoreGravity = GravityScale != 1f;
        body.LinearVelocity = _velocity.ToAether();
        body.AngularVelocity = _angularVelocity * Mathf.Deg2Rad;
        _appliedType = BodyType;
        _appliedSimulated = Simulated;
        _appliedFixedRotation = FixedRotation;
        _appliedLinearDamping = LinearDamping;
        _appliedAngularDamping = AngularDamping;
        _appliedBullet = IsBullet;
        _appliedCanSleep = CanSleep;
        _appliedGravityScale = GravityScale;
        ApplyMass(pb);
    }

    /// <summary>Keeps the live velocities for the next body, when this one goes away.</summary>
    internal void KeepState(PhysicsBody pb)
    {
        _velocity = pb.Body.LinearVelocity.ToNumerics();
        _angularVelocity = pb.Body.AngularVelocity * Mathf.Rad2Deg;
    }

    /// <summary>Carries changed settings over to the body; cheap when nothing changed.</summary>
    internal void SyncSettings()
    {
        if (_body is not { } pb)
            return;
        var body = pb.Body;
        if (BodyType != _appliedType)
        {
            _appliedType = BodyType;
            Engine.Physics.ChangeBodyType(pb, ToAether(BodyType));
            pb.MassDirty = true;
        }
        if (Simulated != _appliedSimulated)
        {
            _appliedSimulated = Simulated;
            Engine.Physics.SetSimulated(pb, Simulated);
        }
        if (FixedRotation != _appliedFixedRotation)
        {
            _appliedFixedRotation = FixedRotation;
            body.FixedRotation = FixedRotation;
            pb.MassDirty = true;
        }
        if (GravityScale != _appliedGravityScale)
        {
            _appliedGravityScale = GravityScale;
            body.IgnoreGravity = GravityScale != 1f;
        }
        if (LinearDamping != _appliedLinearDamping)
        {
            _appliedLinearDamping = LinearDamping;
            body.LinearDamping = MathF.Max(0f, LinearDamping);
        }
        if (AngularDamping != _appliedAngularDamping)
        {
            _appliedAngularDamping = AngularDamping;
            body.AngularDamping = MathF.Max(0f, AngularDamping);
        }
        if (IsBullet != _appliedBullet)
        {
            _appliedBullet = IsBullet;
            body.IsBullet = IsBullet;
            body.IgnoreCCD = PhysicsWorld.IgnoresCcd(body.BodyType);
        }
        if (CanSleep != _appliedCanSleep)
        {
            _appliedCanSleep = CanSleep;
            body.SleepingAllowed = CanSleep;
        }
        if (pb.MassDirty || Mass != _appliedMass || UseAutoMass != _appliedAutoMass)
            ApplyMass(pb);
    }

    /// <summary>
    /// Mass and inertia from the colliders (Aether's densities), then, unless the mass is automatic,
    /// both scaled so the mass is exactly <see cref="Mass"/>: the shape of the inertia stays right.
    /// </summary>
    internal void ApplyMass(PhysicsBody pb)
    {
        pb.MassDirty = false;
        var body = pb.Body;
        if (body.BodyType != AetherBodyType.Dynamic)
        {
            _appliedMass = Mass;
            _appliedAutoMass = UseAutoMass;
            return;
        }
        body.ResetMassData();
        var m0 = body.Mass;
        var c = body.LocalCenter;
        var c2 = c.X * c.X + c.Y * c.Y;
        var central = body.Inertia - m0 * c2;
        float m;
        if (UseAutoMass)
        {
            m = m0;
            Mass = m;
        }
        else
        {
            m = MathF.Max(Mass, 1e-4f);
            body.Mass = m;
        }
        if (!FixedRotation)
        {
            // a body with no solid collider has no inertia of its own; give it a unit disc's worth
            var ic = central > 0f ? central * (m / m0) : m * 0.5f;
            body.Inertia = ic + m * c2;
        }
        _appliedMass = Mass;
        _appliedAutoMass = UseAutoMass;
    }
}
