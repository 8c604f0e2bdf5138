using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Game.Audio;

namespace Game.Props;

/// <summary>
/// One of a pair of portals. Whatever body enters this portal's trigger comes out of
/// <see cref="targetPortal"/>: at the same offset from its centre, with its velocity mirrored in this
/// portal's face and turned into the other portal's frame, so a body going in against this portal's up
/// axis leaves along the other's up axis at the same speed. The body moved is the rigid body the
/// entering collider belongs to, children and all; a body joined to others by hinges takes its whole
/// jointed group along, poses kept. The exit portal ignores a body it has just released until that
/// body has left its area (<see cref="servedBullets"/>).
/// </summary>
public class Portal : Component
{
    public const string TeleportInSound = "snd_teleport_despawn";
    public const string TeleportOutSound = "snd_teleport_spawn";

    public Portal? targetPortal;
    public Collider2D? portalCollider;

    /// <summary>Effect created where a body comes out; removes itself at its end.</summary>
    public Template? teleportOutEffect;

    internal readonly ServedBodies servedBullets = new();

    private static readonly List<HingeJoint2D> JointScratch = new();
    private static readonly List<Rigidbody2D> GroupScratch = new();

    public Portal? TargetPortal
    {
        get => targetPortal;
        set => targetPortal = value;
    }

    /// <summary>Bodies this portal released that have not yet left it.</summary>
    public int ServedCount => servedBullets.Count;

    public bool IsServing(Rigidbody2D body) => servedBullets.Contains(body);

    /// <summary>Where a point at <paramref name="bulletPosition"/> at <paramref name="otherPortal"/> comes out of this portal.</summary>
    public Vector2 GetBulletPosition(Portal otherPortal, Vector2 bulletPosition) =>
        MapPosition(otherPortal.Transform, Transform, bulletPosition);

    /// <summary>The velocity a body entering <paramref name="otherPortal"/> with <paramref name="bulletVelocity"/> leaves this portal with.</summary>
    public Vector2 GetBulletVelocity(Portal otherPortal, Vector2 bulletVelocity) =>
        MapVelocity(otherPortal.Transform, Transform, bulletVelocity);

    /// <summary>
    /// The offset from the entry's centre carried to the exit, mirrored in the face like the
    /// velocity: every point of a straight path into the entry maps onto one straight path out of the
    /// exit, so where in its step the body was caught does not shift the line it leaves on.
    /// </summary>
    public static Vector2 MapPosition(Transform entry, Transform exit, Vector2 worldPosition)
    {
        var local = entry.InverseTransformPoint(worldPosition);
        return exit.TransformPoint(new Vector2(local.X, -local.Y));
    }

    public static Vector2 MapVelocity(Transform entry, Transform exit, Vector2 velocity)
    {
        var up = entry.Up;
        var mirrored = velocity - 2f * Vector2.Dot(velocity, up) * up;
        return exit.TransformDirection(entry.InverseTransformDirection(mirrored));
    }

    /// <summary>Called on the exit portal: moves <paramref name="bullet"/> (a body's scene object) over from <paramref name="otherPortal"/>.</summary>
    public void TeleportBullet(Portal otherPortal, GameObject bullet)
    {
        var body = bullet.GetComponent<Rigidbody2D>() ?? bullet.GetComponentInParent<Rigidbody2D>();
        if (body is not null)
            Teleport(otherPortal, body);
    }

    internal bool Teleport(Portal entry, Rigidbody2D body)
    {
        if (!CollectJointedGroup(body, GroupScratch))
        {
            GroupScratch.Clear();
            return false;
        }

        var entryT = entry.Transform;
        var exitT = Transform;
        var turn = exitT.Rotation - entryT.Rotation;
        var anchor = body.Position;
        var newAnchor = MapPosition(entryT, exitT, anchor);
        foreach (var member in GroupScratch)
        {
            var velocity = member.Velocity;
            // the group is carried rigidly around the body that entered: poses relative to it are kept
            member.Position = newAnchor + Mathf.Rotate(member.Position - anchor, turn);
            member.Rotation += turn;
            member.Velocity = MapVelocity(entryT, exitT, velocity);
            member.WakeUp();
            servedBullets.Add(member);
        }
        GroupScratch.Clear();

        AudioController.instance?.Play(TeleportOutSound);
        teleportOutEffect?.Instantiate(body.Position, exitT.Rotation);
        return true;
    }

    protected override void OnCreated()
    {
        portalCollider ??= GetComponent<Collider2D>();
        // a bolt fired at a portal on a wall must go through before it bounces off the wall behind
        if (portalCollider is not null)
            portalCollider.HoldsFastBodies = true;
    }

    protected override void OnFixedUpdate() => servedBullets.Prune(portalCollider);

    protected override void OnTriggerEnter(Collider2D other)
    {
        if (targetPortal is null || !EngineObject.IsAlive(targetPortal) || other.AttachedRigidbody is not { } body)
            return;
        if (servedBullets.Contains(body))
            return;
        if (body.BodyType == RigidbodyType2D.Static)
            return;
        targetPortal.Teleport(this, body);
    }

    protected override void OnTriggerExit(Collider2D other)
    {
        if (other is not null && other.AttachedRigidbody is { } body)
            servedBullets.Remove(body);
    }

    /// <summary>
    /// The bodies hinged to <paramref name="body"/>, directly or through others, itself included.
    /// False when the group holds a static or kinematic body or one pinned to the world: such a group
    /// cannot be carried whole, and a body is never torn out of its group.
    /// </summary>
    private bool CollectJointedGroup(Rigidbody2D body, List<Rigidbody2D> group)
    {
        group.Clear();
        group.Add(body);
        JointScratch.Clear();
        var joints = Engine.FindAll<HingeJoint2D>();
        for (var i = 0; i < group.Count; i++)
        {
            var member = group[i];
            foreach (var joint in joints)
            {
                if (!joint.Enabled || joint.IsBroken || !joint.GameObject.ActiveInHierarchy)
                    continue;
                var own = joint.GetComponent<Rigidbody2D>();
                var connected = joint.ConnectedBody is { } c && EngineObject.IsAlive(c) ? c : null;
                Rigidbody2D? other = null;
                if (ReferenceEquals(own, member))
                {
                    if (connected is null)
                        return false;
                    other = connected;
                }
                else if (ReferenceEquals(connected, member))
                    other = own;
                if (other is null || group.Contains(other))
                    continue;
                if (other.BodyType != RigidbodyType2D.Dynamic)
                    return false;
                group.Add(other);
            }
        }
        return true;
    }
}
