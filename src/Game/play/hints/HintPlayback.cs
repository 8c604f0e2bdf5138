using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Rendering;
using Game.Core;
using Game.Props;

namespace Game.Play.Hints;

/// <summary>
/// Plays a level's stored solution as a ghost: for each shot, a pale aim line from the wizard's arm
/// towards its aim, shown <see cref="AIM_LEAD_FRAMES"/> before the shot fires and kept while its
/// bolt flies, then a pale bolt that flies the predicted
/// path from the wand at the bullet's speed, one solution frame per game frame. Nothing in the level
/// is touched: no bullet is made, no shot is counted, the arm does not move; the bolt is a picture
/// on the path the aim line's prediction gives (for later shots, through the level as it stands
/// now, not as the earlier shots would have left it).
/// </summary>
/// <remarks>
/// Frames count, not time: the hint runs under the lose or pause panel, where game time is stopped,
/// and one frame of the hint is one frame of the solution at <see cref="FRAME_SECONDS"/>. It starts
/// <see cref="LEAD_IN_FRAMES"/> before the first shot. The back button ends it early.
/// </remarks>
public sealed class HintPlayback : HintGhost
{
    public const float FRAME_SECONDS = 1f / 60f;
    public const int LEAD_IN_FRAMES = 60;
    public const int AIM_LEAD_FRAMES = 50;
    public const int END_HOLD_FRAMES = 30;
    public const int MAX_BOLT_FRAMES = 150;
    public const int MAX_PATH_POINTS = 24;
    public const float BOLT_RADIUS = 0.14f;
    public static readonly Color GhostColor = new(0.62f, 0.9f, 1f, 0.85f);

    private IReadOnlyList<HintShot> _shots = [];
    private CharacterController? _character;
    private InputAimer? _aimer;
    private LineRenderer? _line;
    private SpriteRenderer? _bolt;
    private readonly Vector2[] _linePoints = new Vector2[InputAimer.MaxReflections + 2];
    private int _lineCount;
    private readonly PathPoint[] _trace = new PathPoint[MAX_PATH_POINTS];
    private readonly Vector2[] _boltPath = new Vector2[MAX_PATH_POINTS];
    private readonly bool[] _boltJump = new bool[MAX_PATH_POINTS];
    private int _boltCount;
    private int _boltShot = -1;
    private int _endHold;

    public bool LineVisible => _line is { Enabled: true };

    public ReadOnlySpan<Vector2> LinePath => _linePoints.AsSpan(0, _lineCount);

    public bool BoltVisible => _bolt is { Enabled: true };

    public Vector2 BoltPosition => _bolt?.Transform.Position ?? Vector2.Zero;

    /// <summary>Starts a ghost of <paramref name="shots"/> for <paramref name="character"/>; <paramref name="finished"/> runs once at its end.</summary>
    public static HintPlayback Play(IReadOnlyList<HintShot> shots, CharacterController character, Action? finished = null)
    {
        var go = new GameObject("HintPlayback");
        var playback = go.AddComponent<HintPlayback>();
        playback.Setup(shots, character, finished);
        return playback;
    }

    private void Setup(IReadOnlyList<HintShot> shots, CharacterController character, Action? finished)
    {
        _shots = shots;
        _character = character;
        _aimer = character.GetComponentInChildren<InputAimer>(includeInactive: true);

        var style = _aimer?.lineRenderer;
        var lineObject = new GameObject("HintLine");
        lineObject.Transform.SetParent(Transform, worldPositionStays: false);
        _line = lineObject.AddComponent<LineRenderer>();
        _line.UseWorldSpace = true;
        _line.Texture = style?.Texture;
        _line.TextureWorldLength = style?.TextureWorldLength ?? 0.6f;
        _line.StartWidth = 0.3f;
        _line.EndWidth = 0.22f;
        _line.StartColor = GhostColor;
        _line.EndColor = GhostColor with { A = 0.35f };
        _line.SortingLayer = style?.SortingLayer ?? "Effects";
        _line.SortingOrder = (style?.SortingOrder ?? 0) + 1;
        _line.Enabled = false;

        var boltObject = new GameObject("HintBolt");
        boltObject.Transform.SetParent(Transform, worldPositionStays: false);
        _bolt = boltObject.AddComponent<SpriteRenderer>();
        _bolt.Sprite = Engine.Resources.Load<Sprite>("Sprites/Bullets:fireball");
        _bolt.Color = new Color(0.8f, 0.95f, 1f, 0.7f);
        boltObject.Transform.LocalScale = new Vector2(1.25f, 1.25f);
        _bolt.SortingLayer = "Effects";
        _bolt.SortingOrder = 6;
        _bolt.Enabled = false;

        Begin(shots.Count > 0 ? shots[0].DownFrame - LEAD_IN_FRAMES : 0, finished);
    }

    protected override void Hide()
    {
        if (_line is not null)
            _line.Enabled = false;
        if (_bolt is not null)
            _bolt.Enabled = false;
    }

    /// <summary>The first frame the line of shot <paramref name="i"/> shows: a while before it fires, never before the shot before it fired.</summary>
    private int LineStart(int i)
    {
        var start = _shots[i].DownFrame - AIM_LEAD_FRAMES;
        return i > 0 ? Math.Max(start, _shots[i - 1].UpFrame) : start;
    }

    protected override void Show()
    {
        if (!EngineObject.IsAlive(_character) || _line is null || _bolt is null)
        {
            Stop();
            return;
        }
        var f = SolutionFrame;
        var lineShot = -1;
        var flying = -1;
        for (var i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            if (f >= LineStart(i))
                lineShot = i;
            var flightEnd = s.UpFrame + MAX_BOLT_FRAMES;
            if (i + 1 < _shots.Count)
                flightEnd = Math.Min(flightEnd, LineStart(i + 1));
            if (f >= s.UpFrame && f < flightEnd)
                flying = i;
        }

        // the line stays up while its bolt flies, so the player sees the aim the bolt came from
        if (lineShot >= 0)
        {
            var origin = _character!.ArmOrigin;
            var dir = Mathf.NormalizedOrZero(_shots[lineShot].Aim - origin);
            _lineCount = _aimer is not null ? _aimer.BuildPathFrom(origin, dir, _linePoints) : 0;
            _line.SetPositions(_linePoints.AsSpan(0, _lineCount));
            _line.Enabled = _lineCount >= 2;
        }
        else
        {
            _line.Enabled = false;
        }

        var boltOn = false;
        if (flying >= 0)
        {
            if (_boltShot != flying)
                TraceBolt(flying);
            var travelled = (f - _shots[flying].UpFrame) * BulletBehaviour.bulletSpeed * FRAME_SECONDS;
            if (PointAlong(travelled, out var position))
            {
                _bolt.Transform.Position = position;
                boltOn = true;
            }
        }
        _bolt.Enabled = boltOn;

        // after the last shot: its bolt's flight, then a moment to see where it went
        if (_shots.Count == 0)
        {
            Stop();
            return;
        }
        var lastUp = _shots[^1].UpFrame;
        if (f > lastUp && !boltOn && _boltShot == _shots.Count - 1)
            _endHold++;
        if (f >= lastUp + MAX_BOLT_FRAMES + END_HOLD_FRAMES || _endHold > END_HOLD_FRAMES)
            Stop();
    }

    /// <summary>The bolt's full predicted path: bounces off every solid face a bullet hits, portals jump.</summary>
    private void TraceBolt(int shot)
    {
        _boltShot = shot;
        var origin = _character!.ArmOrigin;
        var dir = Mathf.NormalizedOrZero(_shots[shot].Aim - origin);
        var wand = _character.shootPoint is { } tip && _character.armTransform is { } arm
            ? Vector2.Distance(arm.Position, tip.Position)
            : 0f;
        var physics = Engine.Physics;
        _boltCount = BulletPathPrediction.Trace(physics, origin + dir * wand, dir, _trace,
            BulletPathPrediction.BulletCollisionMask(physics), BOLT_RADIUS, BulletPathPrediction.DefaultLength);
        for (var i = 0; i < _boltCount; i++)
        {
            _boltPath[i] = _trace[i].Position;
            _boltJump[i] = _trace[i].Bend == PathBend.PortalEntry;
        }
    }

    /// <summary>The point <paramref name="distance"/> along the bolt's path; a portal's jump takes no distance.</summary>
    public bool PointAlong(float distance, out Vector2 point)
    {
        point = _boltCount > 0 ? _boltPath[0] : Vector2.Zero;
        if (_boltCount < 2)
            return false;
        var left = distance;
        for (var i = 0; i + 1 < _boltCount; i++)
        {
            if (_boltJump[i])
                continue;
            var a = _boltPath[i];
            var b = _boltPath[i + 1];
            var length = Vector2.Distance(a, b);
            if (left <= length)
            {
                point = length > 0f ? a + (b - a) * (left / length) : a;
                return true;
            }
            left -= length;
        }
        point = _boltPath[_boltCount - 1];
        return false;
    }
}
