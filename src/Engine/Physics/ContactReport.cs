using System.Numerics;

namespace Engine.Physics;

/// <summary>
/// One contact as one side sees it, passed to <see cref="Component.OnContactBegin"/> and
/// <see cref="Component.OnContactEnd"/>. "This" is the collider of the receiving object (or of the
/// body it carries); "other" is the collider it touched.
/// <para>The world reuses one instance for every delivery: read what you need inside the hook and
/// do not keep the report.</para>
/// <para><see cref="Normal"/> points from the other collider towards this one (a ball resting on the
/// ground sees (0, 1)). <see cref="RelativeVelocity"/> is the other body's velocity minus this body's,
/// captured when the contact began, before the solver pushed the bodies apart (a static collider
/// counts as still). End reports carry no points, no normal and no velocity.</para>
/// </summary>
public sealed class ContactReport
{
    private Vector2 _point0;
    private Vector2 _point1;

    internal ContactReport()
    {
    }

    /// <summary>The collider touched.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D ThisCollider { get; private set; } = null!;

    /// <summary>The scene object of <see cref="Collider"/>.</summary>
    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The layer of <see cref="GameObject"/> when the report was delivered.</summary>
    public int Layer { get; private set; }

    /// <summary>The body <see cref="Collider"/> belongs to, or null when it has none (an implicit static collider).</summary>
    public Rigidbody2D? Rigidbody { get; private set; }

    /// <summary>The body <see cref="ThisCollider"/> belongs to, or null.</summary>
    public Rigidbody2D? ThisRigidbody { get; private set; }

    /// <summary>True for the end of a contact.</summary>
    public bool IsEnd { get; private set; }

    /// <summary>Unit normal from the other collider towards this one (zero in end reports).</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>Number of world contact points: 1 or 2 for a begin, 0 for an end.</summary>
    public int PointCount { get; private set; }

    /// <summary>The first contact point (the midpoint of the two bodies' origins when there is none).</summary>
    public Vector2 Point => _point0;

    /// <summary>Other body's velocity minus this body's, at the start of the contact.</summary>
    public Vector2 RelativeVelocity { get; private set; }

    /// <summary>Length of <see cref="RelativeVelocity"/>: the impact speed.</summary>
    public float RelativeSpeed => RelativeVelocity.Length();

    public Vector2 GetPoint(int index) => index switch
    {
        0 when PointCount > 0 => _point0,
        1 when PointCount > 1 => _point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index), $"The report has {PointCount} point(s)."),
    };

    internal void Set(Collider2D self, Rigidbody2D? selfBody, Collider2D other, Rigidbody2D? otherBody, bool isEnd,
        Vector2 normal, int pointCount, Vector2 point0, Vector2 point1, Vector2 relativeVelocity)
    {
        ThisCollider = self;
        ThisRigidbody = selfBody;
        Collider = other;
        Rigidbody = otherBody;
        Layer = other.GameObject.Layer;
        IsEnd = isEnd;
        Normal = normal;
        PointCount = pointCount;
        _point0 = pointCount > 0 ? point0 : (self.Transform.Position + other.Transform.Position) * 0.5f;
        _point1 = point1;
        RelativeVelocity = relativeVelocity;
    }

    public override string ToString() =>
        $"{(IsEnd ? "end" : "begin")} {ThisCollider} with {Collider}, normal {Normal}, relative speed {RelativeSpeed}";
}
