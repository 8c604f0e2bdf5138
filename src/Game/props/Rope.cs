using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;

namespace Game.Props;

/// <summary>
/// A chain of segments, each a body hinged to the one before, that may hang from the world at
/// either end and hold bodies outside the rope. When a held (or holding) body is destroyed the
/// rope fades out in 0.15 s and its segments are removed. Segment joints bend at most
/// <see cref="bendLimit"/> degrees each way and, with <see cref="BreakableJoints"/>, give way under
/// <see cref="BreakForce"/>; a broken rope lies in pieces and still fades when what it held goes.
/// <para>A rope whose template holds no segments lays them out when created, along
/// <see cref="nodes"/> (in the rope's own coordinates) by the rule of <see cref="RopeLayout"/>,
/// from <see cref="segmentTemplates"/> picked as <see cref="SegmentsMode"/> says, and ties its ends to
/// <see cref="FirstSegmentConnectedBody"/> / <see cref="LastSegmentConnectedBody"/> at the end
/// segments' connection anchors, or to the world with <see cref="HangFirstSegment"/> /
/// <see cref="HangLastSegment"/>.</para>
/// </summary>
public class Rope : Component
{
    public const float FadeTime = 0.15f;

    public List<Template> segmentTemplates = [];
    public SegmentSelectionMode SegmentsMode = SegmentSelectionMode.RoundRobin;
    public LineOverflowMode OverflowMode = LineOverflowMode.None;
    public bool useBendLimit = true;
    public int bendLimit = 45;
    public bool HangFirstSegment;
    public bool HangLastSegment;
    public Vector2 FirstSegmentConnectionAnchor = new(-0.2f, 0f);
    public Vector2 LastSegmentConnectionAnchor = new(0.2f, 0f);
    public Rigidbody2D? FirstSegmentConnectedBody;
    public Rigidbody2D? LastSegmentConnectedBody;
    public bool BreakableJoints;
    public float BreakForce = 100f;
    public float overlapFactor = -0.2f;
    public float segmentLength = 0.4f;
    public List<Vector3> nodes = [new(-3f, 0f, 0f), new(3f, 0f, 0f)];
    public bool WithPhysics = true;
    public List<Transform> ropeSegments = [];
    public List<HingeJoint2D> objectAnchors = [];
    public bool fadingOutRope;

    protected override void OnCreated()
    {
        if (Transform.ChildCount == 0)
            LayOut();
        InitializeListOfRopeSegments();
        InitializeListOfObjectAnchors();
        if (HangFirstSegment && ropeSegments.Count > 0)
            ropeSegments[0].Find("FirstPin")?.GameObject.SetActive(true);
        if (HangLastSegment && ropeSegments.Count > 0)
            ropeSegments[^1].Find("LastPin")?.GameObject.SetActive(true);
    }

    protected override void OnUpdate() => CheckForDestroyedAnchors();

    public void InitializeListOfRopeSegments()
    {
        ropeSegments.Clear();
        for (var i = 0; i < Transform.ChildCount; i++)
            ropeSegments.Add(Transform.GetChild(i));
    }

    /// <summary>The joints that tie a segment to a body outside the rope.</summary>
    public void InitializeListOfObjectAnchors()
    {
        objectAnchors.Clear();
        foreach (var segment in ropeSegments)
        {
            foreach (var joint in segment.GameObject.GetComponents<HingeJoint2D>())
            {
                var body = joint.ConnectedBody;
                if (EngineObject.IsAlive(body) && body!.Transform.Parent != Transform)
                    objectAnchors.Add(joint);
            }
        }
    }

    /// <summary>Fades the rope out once a body it is tied to no longer exists.</summary>
    public void CheckForDestroyedAnchors()
    {
        if (fadingOutRope)
            return;
        foreach (var joint in objectAnchors)
        {
            // a joint that broke leaves its body alive: only the loss of the body lets the rope go
            if (!EngineObject.IsAlive(joint.ConnectedBody))
            {
                objectAnchors.Clear();
                FadeOutRope();
                return;
            }
        }
    }

    public void FadeOutRope()
    {
        if (fadingOutRope)
            return;
        fadingOutRope = true;
        Engine.Tweens.Value(GameObject, 1f, 0f, FadeTime, OnFadeOutRopeTween).SetOnComplete(DestroyRope);
    }

    public void OnFadeOutRopeTween(float alpha)
    {
        foreach (var segment in ropeSegments)
        {
            if (!EngineObject.IsAlive(segment.GameObject))
                continue;
            foreach (var sprite in segment.GameObject.GetComponentsInChildren<SpriteRenderer>())
                SetAlphaToSpriteRenderer(sprite, alpha);
        }
    }

    public static void SetAlphaToSpriteRenderer(SpriteRenderer spriteRenderer, float alpha)
    {
        var c = spriteRenderer.Color;
        spriteRenderer.Color = new Color(c.R, c.G, c.B, alpha);
    }

    public void DestroyRope()
    {
        foreach (var segment in ropeSegments)
        {
            if (EngineObject.IsAlive(segment.GameObject))
                GameObject.Destroy(segment.GameObject);
        }
        ropeSegments.Clear();
    }

    private void LayOut()
    {
        if (segmentTemplates.Count == 0 || nodes.Count < 2)
            return;
        var path = new List<Vector2>(nodes.Count);
        foreach (var n in nodes)
            path.Add(new Vector2(n.X, n.Y));
        var links = RopeLayout.SegmentCount(RopeLayout.PathLength(path), segmentLength, overlapFactor);
        if (links > RopeLayout.MaxSegments)
        {
            // a stray node or a pitch of almost nothing would otherwise build bodies without end
            Engine.Log.Error($"[Rope] {GameObject.Name}: its path needs {links} links, more than {RopeLayout.MaxSegments}; the rope is not built");
            return;
        }
        var layout = RopeLayout.Layout(path, segmentLength, overlapFactor, OverflowMode);
        Rigidbody2D? previous = null;
        for (var i = 0; i < layout.Count; i++)
        {
            var piece = layout[i];
            var template = SegmentsMode == SegmentSelectionMode.Random
                ? segmentTemplates[Engine.Random.Range(0, segmentTemplates.Count)]
                : segmentTemplates[i % segmentTemplates.Count];
            var segment = template.Instantiate(Transform);
            segment.Transform.LocalPosition = piece.Center;
            segment.Transform.LocalRotation = piece.Angle;
            segment.Transform.LocalScale = new Vector2(piece.LengthScale, 1f);
            segment.Name = $"Segment{i + 1}";
            var body = segment.GetComponent<Rigidbody2D>();
            if (body is null || !WithPhysics)
            {
                if (body is not null)
                    body.Enabled = false;
                continue;
            }
            var link = segment.GetComponent<HingeJoint2D>();
            if (previous is not null)
            {
                link ??= segment.AddComponent<HingeJoint2D>();
                link.ConnectedBody = previous;
                link.Anchor = new Vector2(-segmentLength * 0.5f, 0f);
                link.UseLimits = useBendLimit;
                link.LowerAngle = -bendLimit;
                link.UpperAngle = bendLimit;
                link.BreakForce = BreakableJoints ? BreakForce : float.PositiveInfinity;
            }
            if (i == 0 && (HangFirstSegment || EngineObject.IsAlive(FirstSegmentConnectedBody)))
                Tie(segment, FirstSegmentConnectionAnchor, HangFirstSegment ? null : FirstSegmentConnectedBody);
            if (i == layout.Count - 1 && (HangLastSegment || EngineObject.IsAlive(LastSegmentConnectedBody)))
                Tie(segment, LastSegmentConnectionAnchor, HangLastSegment ? null : LastSegmentConnectedBody);
            previous = body;
        }
    }

    private void Tie(GameObject segment, Vector2 anchor, Rigidbody2D? to)
    {
        var tie = segment.AddComponent<HingeJoint2D>();
        tie.Anchor = anchor;
        tie.ConnectedBody = to;
        tie.BreakForce = BreakableJoints ? BreakForce : float.PositiveInfinity;
    }
}
