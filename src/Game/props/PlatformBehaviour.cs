using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// A platform on a straight track: it slides back and forth between its start and
/// 2 × <see cref="Distance"/> along <see cref="Angle"/>, may spin, or waits for a switch and then
/// crosses once. The moving part ("Platform") is a kinematic body whose velocity is written every
/// physics step, so nothing it meets can push it off its track and nothing it carries slips.
/// <para>Speeds: it slides at <see cref="movementSpeed"/> × 100 × the physics step (2 ×
/// <see cref="movementSpeed"/> units per second at the usual 0.02 s step) and spins at
/// <see cref="rotationSpeed"/> × 100 × the step degrees per second, counter-clockwise when positive.</para>
/// <para>It turns round only when it is beyond the end of its travel and still moving outward: a
/// platform past the end because of float error, or one put back past it, is already heading home
/// and keeps going instead of flipping every step.</para>
/// <para>A switched spin (<see cref="PerformSingleAction"/> with <see cref="AllowRotation"/>) turns
/// until the platform reaches its start angle plus <see cref="rotationAngle"/>
/// (<see cref="rotationDirection"/> true: counter-clockwise) or minus it (false: clockwise), then
/// stops and holds there.</para>
/// </summary>
public class PlatformBehaviour : Component
{
    public const float PlatformGearSpeed = -180f;
    public const float RailGearSpeed = 150f;

    public bool AllowMovement = true;
    public bool AllowRotation;
    public bool SingleAction;
    public float Distance = 2f;
    public int Angle;
    public float movementSpeed = 1f;
    public float rotationSpeed;
    public bool rotationDirection = true;
    public int rotationAngle = 90;
    public Vector2 direction;
    public Vector2 actualPos;
    public Vector2 startingPos;
    public Vector2 finishPos;
    public float distanceBuffor;
    public bool RotationAction;
    public bool MovementAction;
    public Transform? rail;
    public Transform? platform;
    public Rigidbody2D? rig;
    public Transform? platformGearTransform;
    public Transform? railGearTransform;

    private bool _moving;
    private bool _spinning;
    private bool _singleUsed;
    private float _startAngle;
    private float _targetAngle;
    private float _spinSign;

    /// <summary>True while the platform slides.</summary>
    public bool IsMoving => _moving;

    /// <summary>True while the platform spins.</summary>
    public bool IsSpinning => _spinning;

    /// <summary>Switch target: a waiting platform crosses once (and spins to its turn target); later calls do nothing.</summary>
    public void PerformSingleAction()
    {
        if (_singleUsed)
            return;
        _singleUsed = true;
        RotationAction = true;
        MovementAction = true;
    }

    protected override void OnCreated()
    {
        platform ??= Transform.FindDeepChild("Platform");
        rig ??= platform?.GameObject.GetComponent<Rigidbody2D>();
        rail ??= Transform.FindDeepChild("Rail");
        platformGearTransform ??= Transform.FindDeepChild("Gear");
        railGearTransform ??= Transform.FindDeepChild("RailGear");

        startingPos = platform?.Position ?? Transform.Position;
        var radians = Angle * Mathf.Deg2Rad;
        direction = new Vector2(MathF.Cos(radians), MathF.Sin(radians));
        if (!AllowMovement)
        {
            Distance = 0f;
            Angle = 0;
            movementSpeed = 0f;
        }
        if (!AllowRotation)
            rotationSpeed = 0f;
        finishPos = startingPos + direction * Distance;
        distanceBuffor = 0f;
        _startAngle = platform?.Rotation ?? 0f;

        if (rail is not null)
        {
            var track = rail.GameObject.GetComponent<SpriteRenderer>();
            if (track is not null)
                track.Size = new Vector2(track.Size.X * Distance * 2f, track.Size.Y);
            rail.Rotation = Angle;
            rail.Position = finishPos;
        }
        if (railGearTransform is not null)
            railGearTransform.Position = startingPos + 0.2f * railGearTransform.Right;
    }

    protected override void OnStart()
    {
        if (rig is not null)
            rig.BodyType = RigidbodyType2D.Kinematic;
        if (SingleAction)
            return;
        _moving = movementSpeed != 0f && Distance > 0f;
        if (rotationSpeed != 0f)
        {
            _spinning = true;
            _spinSign = MathF.Sign(rotationSpeed);
            _targetAngle = float.NaN;
        }
    }

    protected override void OnFixedUpdate()
    {
        var dt = Time.DeltaTime;
        actualPos = rig?.Position ?? platform?.Position ?? Transform.Position;
        distanceBuffor = Vector2.Distance(actualPos, finishPos);

        if (MovementAction)
        {
            MovementAction = false;
            _moving = movementSpeed != 0f && Distance > 0f;
        }
        Rotate();

        if (_moving && distanceBuffor > Distance && Vector2.Dot(actualPos - finishPos, direction) > 0f)
        {
            if (SingleAction)
                _moving = false;
            else
                direction = -direction;
        }

        if (rig is not null)
        {
            var u = movementSpeed * dt * 100f;
            rig.Velocity = _moving ? direction * u : Vector2.Zero;
            rig.AngularVelocity = _spinning ? SpinVelocity(dt) : 0f;
        }

        if (platformGearTransform is not null)
            platformGearTransform.LocalRotation += PlatformGearSpeed * dt;
        if (railGearTransform is not null)
            railGearTransform.LocalRotation += RailGearSpeed * dt;
    }

    /// <summary>Takes up a pending switched spin: it turns towards its target from the next step.</summary>
    public void Rotate()
    {
        if (!RotationAction)
            return;
        RotationAction = false;
        if (rotationSpeed == 0f)
            return;
        _spinning = true;
        _spinSign = rotationDirection ? 1f : -1f;
        _targetAngle = _startAngle + _spinSign * rotationAngle;
    }

    // the angular velocity for this step; a switched spin lands exactly on its target and holds
    private float SpinVelocity(float dt)
    {
        var speed = MathF.Abs(rotationSpeed) * 100f * dt;
        if (float.IsNaN(_targetAngle) || rig is null)
            return _spinSign * speed;
        var left = (_targetAngle - rig.Rotation) * _spinSign;
        if (left <= 1e-3f)
        {
            _spinning = false;
            rig.Rotation = _targetAngle;
            return 0f;
        }
        return _spinSign * MathF.Min(speed, left / dt);
    }
}
