using System.Numerics;
using Engine;
using Engine.Physics;
using Game.Play;

namespace Game.Props;

/// <summary>
/// A prismatic wall: a trigger that a bullet passes through with its path mirrored. The wall's
/// centre line runs between its local points (0, 1) and (0, −1); a bullet that crosses it is put on
/// the crossing point and its velocity is reflected about the wall's up axis, so it keeps crossing
/// and its component along the line is reversed. A path parallel to the line, or one that meets the
/// line's extension beyond the wall's ends (a corner clipped), goes on unchanged. The aim line's
/// prediction uses <see cref="TryMirror"/> too, so the preview and the shot agree on every face.
/// </summary>
public class PrismaticWall : Component
{
    /// <summary>Below this |sin| of the angle between path and centre line, the two count as parallel.</summary>
    public const float ParallelEpsilon = 1e-4f;

    private Collider2D? _collider;
    private readonly ServedBodies _mirrored = new();

    /// <summary>
    /// The mirror maths: where a body at <paramref name="position"/> moving with
    /// <paramref name="velocity"/> crosses the centre line of <paramref name="wall"/>, and its velocity
    /// after the mirror (same speed). False when the path misses the line or runs parallel to it.
    /// </summary>
    public static bool TryMirror(Transform wall, Vector2 position, Vector2 velocity, out Vector2 crossing, out Vector2 mirrored)
    {
        crossing = position;
        mirrored = velocity;
        var a = wall.TransformPoint(new Vector2(0f, 1f));
        var b = wall.TransformPoint(new Vector2(0f, -1f));
        var line = b - a;
        var speed = velocity.Length();
        var length = line.Length();
        if (speed <= 0f || length <= 0f)
            return false;
        var denominator = Cross(velocity, line);
        if (MathF.Abs(denominator) < ParallelEpsilon * speed * length)
            return false;
        var t = Cross(a - position, line) / denominator;
        var point = position + t * velocity;
        var s = Vector2.Dot(point - a, line) / (length * length);
        if (s < 0f || s > 1f)
            return false;
        var up = Vector2.Normalize(wall.Up);
        var reflected = velocity - 2f * Vector2.Dot(velocity, up) * up;
        crossing = point;
        mirrored = Vector2.Normalize(reflected) * speed;
        return true;
    }

    protected override void OnCreated()
    {
        _collider = GetComponent<Collider2D>();
        // the mirror is worked out from the bolt's line as it arrives, not after a bounce beyond
        if (_collider is not null)
            _collider.HoldsFastBodies = true;
    }

    protected override void OnFixedUpdate() => _mirrored.Prune(_collider, byCentre: true);

    protected override void OnTriggerEnter(Collider2D other)
    {
        var bullet = other.GetComponent<BulletBehaviour>() ?? other.GetComponentInParent<BulletBehaviour>();
        if (bullet is null || bullet.physicalBody is not { } body)
            return;
        // put back on the line, the bullet is inside again: that second entry is not a second crossing
        if (_mirrored.Contains(body))
            return;
        if (!TryMirror(Transform, body.Position, body.Velocity, out var crossing, out _))
            return;
        body.Position = crossing;
        bullet.ReflectVelocity(Vector2.Normalize(Transform.Up));
        _mirrored.Add(body);
    }

    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;
}
