using System.Numerics;
using Engine;
using Engine.Physics;

namespace Game.Props;

/// <summary>
/// Rides a body along a rail network: each physics step it moves its distance along the rail (at
/// constant speed, or eased towards the end it heads for) and sets the body's position target
/// there. At an end it moves on to the rail linked there, else stops, starts over or turns back
/// (<see cref="moveType"/>).
/// <para>Moving on: a walker entering a rail starts at whichever end of it touches the end it
/// leaves, heading into the rail. Reversing a rail (a points switch, an action list) therefore never
/// sends a walker to the wrong place: the link is followed by where the rails meet, not by which of
/// their ends is called the start. At the end of a rail the link "next" is looked at first and at
/// its start "previous"; when that rail does not touch the end but the other link does, the other is
/// taken.</para>
/// </summary>
public class GuidewayWalker : Component
{
    public const float EndOvershoot = 0.01f;

    /// <summary>How close two rail ends must lie to count as joined.</summary>
    public const float JoinTolerance = 0.3f;

    public Guideway? guideway;
    public WalkerMoveType moveType = WalkerMoveType.Loop;
    public float speed = 2f;
    public bool smoothMove;
    public float smoothingTime = 0.5f;
    public int moveDirection = 1;
    public bool jumpToNextGuideWay = true;
    public bool startOnTheEndOfGuideway;
    public float distTraveled;
    public Rigidbody2D? rigidbody;
    public float vel;

    private bool _placed;
    private bool _jump;

    /// <summary>Switch target: -1 backwards, 0 stop where it stands, 1 forwards.</summary>
    public void SetMoveDirection(int dir) => moveDirection = Math.Sign(dir);

    /// <summary>The rail was turned round under the walker: same place, same heading, mirrored numbers.</summary>
    public void OnGuidewayReversed()
    {
        if (guideway is null)
            return;
        distTraveled = guideway.MaxDistance - distTraveled;
        moveDirection = -moveDirection;
        vel = -vel;
    }

    public void ChangeGuideway(Guideway newGuideway)
    {
        guideway?.UnregisterWalker(this);
        guideway = newGuideway;
        newGuideway.RegisterWalker(this);
    }

    protected override void OnCreated()
    {
        rigidbody ??= GetComponent<Rigidbody2D>();
        smoothingTime = PropMath.Duration(smoothingTime);
    }

    protected override void OnStart() => Place();

    protected override void OnDestroyed() => guideway?.UnregisterWalker(this);

    protected override void OnFixedUpdate()
    {
        if (!_placed)
            Place();
        if (moveDirection == 0 || guideway is null)
            return;
        var dt = Time.DeltaTime;
        var max = guideway.MaxDistance;
        var next = smoothMove
            ? SmoothDamp.Step(distTraveled, moveDirection > 0 ? max + EndOvershoot : -EndOvershoot, ref vel, smoothingTime, speed, dt)
            : distTraveled + speed * dt * moveDirection;

        if (next > max)
        {
            distTraveled = max;
            if (!(jumpToNextGuideWay && MoveOn(guideway.EndPoint, guideway.nextGuidway, guideway.previousGuideway)))
                AtEnd();
        }
        else if (next < 0f)
        {
            distTraveled = 0f;
            if (!(jumpToNextGuideWay && MoveOn(guideway.StartPoint, guideway.previousGuideway, guideway.nextGuidway)))
                AtEnd();
        }
        else
        {
            distTraveled = next;
        }
        MoveBody();
    }

    private void Place()
    {
        _placed = true;
        if (guideway is null)
            return;
        guideway.RegisterWalker(this);
        if (startOnTheEndOfGuideway)
            distTraveled = guideway.MaxDistance - 0.001f;
        var point = guideway.GetPointAtDistance(distTraveled);
        if (rigidbody is not null)
            rigidbody.Position = point;
        else
            Transform.Position = point;
    }

    private void MoveBody()
    {
        if (guideway is null)
            return;
        var point = guideway.GetPointAtDistance(distTraveled);
        if (rigidbody is null)
            Transform.Position = point;
        else if (_jump)
            rigidbody.Position = point;
        else
            rigidbody.MovePosition(point);
        _jump = false;
    }

    private bool MoveOn(Vector2 leaving, Guideway? first, Guideway? second)
    {
        var target = Touching(first, leaving) ? first : Touching(second, leaving) ? second : null;
        if (target is null || guideway is null)
            return false;
        var atStart = Vector2.Distance(target.StartPoint, leaving) <= Vector2.Distance(target.EndPoint, leaving);
        var heading = moveDirection;
        ChangeGuideway(target);
        distTraveled = atStart ? 0f : target.MaxDistance;
        moveDirection = atStart ? 1 : -1;
        if (moveDirection != heading)
            vel = -vel;
        return true;
    }

    private static bool Touching(Guideway? rail, Vector2 point) =>
        EngineObject.IsAlive(rail) && MathF.Min(Vector2.Distance(rail!.StartPoint, point), Vector2.Distance(rail.EndPoint, point)) <= JoinTolerance;

    private void AtEnd()
    {
        switch (moveType)
        {
            case WalkerMoveType.OneShot:
                moveDirection = 0;
                break;
            case WalkerMoveType.Replay:
                distTraveled = moveDirection > 0 ? 0f : guideway?.MaxDistance ?? 0f;
                vel = 0f;
                // starting over is a jump, not a slide back along the rail
                _jump = true;
                break;
            default:
                moveDirection = -moveDirection;
                vel = -vel;
                break;
        }
    }
}
