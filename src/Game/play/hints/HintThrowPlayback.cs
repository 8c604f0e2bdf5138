using System.Numerics;
using Engine;
using Engine.Content;
using Engine.Physics;
using Engine.Rendering;
using Game.Core;

namespace Game.Play.Hints;

/// <summary>
/// Plays a grenade level's stored throws as a ghost: for each throw, the thrower's dotted parabola
/// (<see cref="ThrowTrajectory"/>) for the stored drag in the ghost's colour, shown
/// <see cref="HintPlayback.AIM_LEAD_FRAMES"/> before the throw's press and kept while its potion
/// flies, then a pale potion that leaves the launch point at the release frame and flies the same
/// curve, step for step, that the physics gives a thrown potion, one solution frame per game frame, until it first meets
/// something a potion strikes; it rests there for <see cref="HintPlayback.END_HOLD_FRAMES"/>. Nothing
/// in the level is touched: no grenade is made, no throw is counted, the arm does not move.
/// </summary>
/// <remarks>
/// The ghost shows where the throw goes and where it lands, not its bounces and roll after that:
/// those belong to the level's own physics, which a picture cannot play without playing the level.
/// As with bolts, a later throw flies through the level as it stands now.
/// </remarks>
public sealed class HintThrowPlayback : HintGhost
{
    /// <summary>A timed potion's fuse: no throw is followed longer.</summary>
    public const int MAX_FLIGHT_FRAMES = 180;

    /// <summary>The potion's radius, for where the ghost first touches something.</summary>
    public const float POTION_RADIUS = 0.2f;

    // a face met at a shallower slant than one in this is taken at this slant
    private const float MAX_SLANT = 5f;

    public static readonly Color PotionColor = new(0.8f, 0.95f, 1f, 0.7f);

    /// <summary>
    /// The physics step of a level playing at normal speed. The ghost plays under a panel that has
    /// stopped time (and with it the step), so it steps its potion as the level will once it plays on.
    /// </summary>
    public const float PHYSICS_STEP = TimeManager.DEFAULT_TIME_SCALE * TimeManager.FIXED_TIME_SCALE_MULTIPLER;

    /// <summary>The physics steps a level at normal speed has taken <paramref name="frames"/> game frames after a throw.</summary>
    public static int StepsAfter(int frames) => (int)MathF.Floor(frames * HintPlayback.FRAME_SECONDS / PHYSICS_STEP + 1e-4f);

    private IReadOnlyList<HintShot> _throws = [];
    private CharacterWithGrenadeController? _thrower;
    private ThrowTrajectory? _trajectory;
    private GameObject? _dotsParent;
    private readonly List<GameObject> _dots = new();
    private SpriteRenderer? _potion;
    private readonly Vector2[] _flight = new Vector2[MAX_FLIGHT_FRAMES + 1];
    private int _flightCount;
    private int _flightThrow = -1;
    private bool _landed;
    private readonly List<RaycastHit2D> _hits = new();
    private readonly List<Collider2D> _overlaps = new();

    public bool DotsVisible => _dotsParent is { ActiveSelf: true };

    public IEnumerable<Vector2> DotPositions => _dots.Select(d => d.Transform.Position);

    public bool PotionVisible => _potion is { Enabled: true };

    public Vector2 PotionPosition => _potion?.Transform.Position ?? Vector2.Zero;

    /// <summary>Starts a ghost of <paramref name="throws"/> for <paramref name="thrower"/>; <paramref name="finished"/> runs once at its end.</summary>
    public static HintThrowPlayback Play(IReadOnlyList<HintShot> throws, CharacterWithGrenadeController thrower, Action? finished = null)
    {
        var go = new GameObject("HintPlayback");
        var playback = go.AddComponent<HintThrowPlayback>();
        playback.Setup(throws, thrower, finished);
        return playback;
    }

    private void Setup(IReadOnlyList<HintShot> throws, CharacterWithGrenadeController thrower, Action? finished)
    {
        _throws = throws;
        _thrower = thrower;
        _trajectory = thrower.throwTrajectory ?? thrower.GetComponent<ThrowTrajectory>();

        _dotsParent = new GameObject("HintThrowDots");
        _dotsParent.Transform.SetParent(Transform, worldPositionStays: false);
        if (_trajectory?.pointTemplate is { } dotTemplate)
        {
            for (var i = 0; i < _trajectory.PointCount; i++)
            {
                var dot = dotTemplate.Instantiate(_dotsParent.Transform);
                dot.Transform.LocalScale = new Vector2(_trajectory.DotScale(i));
                foreach (var sprite in dot.GetComponentsInChildren<SpriteRenderer>(includeInactive: true))
                    sprite.Color = HintPlayback.GhostColor;
                _dots.Add(dot);
            }
        }
        _dotsParent.SetActive(false);

        var potionObject = new GameObject("HintPotion");
        potionObject.Transform.SetParent(Transform, worldPositionStays: false);
        _potion = potionObject.AddComponent<SpriteRenderer>();
        _potion.Sprite = Engine.Resources.Load<Sprite>("Sprites/Bullets:grenade_potion");
        _potion.Color = PotionColor;
        _potion.SortingLayer = "Effects";
        _potion.SortingOrder = 6;
        _potion.Enabled = false;

        Begin(throws.Count > 0 ? throws[0].DownFrame - HintPlayback.LEAD_IN_FRAMES : 0, finished);
    }

    protected override void Hide()
    {
        _dotsParent?.SetActive(false);
        if (_potion is not null)
            _potion.Enabled = false;
    }

    /// <summary>The first frame the dots of throw <paramref name="i"/> show: a while before its press, never before the throw before it was released.</summary>
    private int DotsStart(int i)
    {
        var start = _throws[i].DownFrame - HintPlayback.AIM_LEAD_FRAMES;
        return i > 0 ? Math.Max(start, _throws[i - 1].UpFrame) : start;
    }

    private Vector2 Drag(int i) => GrenadeThrowingInputController.Clamp(_throws[i].Drag);

    protected override void Show()
    {
        if (!EngineObject.IsAlive(_thrower) || _dotsParent is null || _potion is null || _throws.Count == 0)
        {
            Stop();
            return;
        }
        var f = SolutionFrame;
        var aiming = -1;
        for (var i = 0; i < _throws.Count; i++)
            if (f >= DotsStart(i))
                aiming = i;

        var potionOn = false;
        var ended = aiming < 0;
        if (aiming >= 0)
        {
            var t = _throws[aiming];
            if (f >= t.UpFrame)
            {
                if (_flightThrow != aiming)
                    TraceFlight(aiming);
                var k = f - t.UpFrame;
                var hold = _landed ? HintPlayback.END_HOLD_FRAMES : 0;
                if (k < _flightCount + hold)
                {
                    _potion.Transform.Position = _flight[Math.Min(k, _flightCount - 1)];
                    potionOn = true;
                }
                ended = !potionOn;
            }
        }

        // the dots stay up while their potion flies, so the player sees the throw it came from
        var dotsOn = aiming >= 0 && !ended;
        if (dotsOn && _trajectory is not null)
        {
            var launch = _thrower!.LaunchPosition;
            var velocity = _thrower.LaunchVelocity(Drag(aiming));
            for (var i = 0; i < _dots.Count; i++)
                _dots[i].Transform.Position = _trajectory.DotPosition(i, launch, velocity, PHYSICS_STEP);
        }
        _dotsParent.SetActive(dotsOn);
        _potion.Enabled = potionOn;

        if (aiming == _throws.Count - 1 && ended)
            Stop();
    }

    /// <summary>
    /// The potion's place at each frame after its release, as the physics steps a thrown body (the
    /// potion moves only on a step; the display runs faster than the steps), up to the first frame it
    /// touches a collider a potion collides with (its thrower aside).
    /// </summary>
    private void TraceFlight(int i)
    {
        _flightThrow = i;
        _landed = false;
        var launch = _thrower!.LaunchPosition;
        var velocity = _thrower.LaunchVelocity(Drag(i));
        var physics = Engine.Physics;
        var gravity = physics.Gravity;
        var layer = physics.Layers.NameToLayer(GameData.GRENADE_LAYER_NAME);
        var mask = (layer < 0 ? LayerMask.DefaultRaycastLayers : physics.Layers.GetCollisionMask(layer)) & LayerMask.DefaultRaycastLayers;

        _flight[0] = launch;
        _flightCount = 1;
        while (_flightCount <= MAX_FLIGHT_FRAMES)
        {
            var from = _flight[_flightCount - 1];
            var to = ThrowTrajectory.PointAt(launch, velocity, gravity, StepsAfter(_flightCount) * PHYSICS_STEP, PHYSICS_STEP);
            if (to != from && Strikes(physics, from, to, mask, out var contact))
            {
                _flight[_flightCount++] = contact;
                _landed = true;
                return;
            }
            _flight[_flightCount++] = to;
        }
    }

    /// <summary>Whether a potion moving from <paramref name="from"/> to <paramref name="to"/> meets something on the way; <paramref name="contact"/> is its centre there.</summary>
    private bool Strikes(PhysicsWorld physics, Vector2 from, Vector2 to, int mask, out Vector2 contact)
    {
        contact = to;
        var move = to - from;
        var length = move.Length();
        var dir = move / length;
        // the ray finds a thin wall the potion would pass in a single step; the circle, a graze.
        // A ray along the centre meets a face a radius away from the centre's place there, further
        // along the move the more slanting the face
        physics.RaycastAll(from, dir, length + MAX_SLANT * POTION_RADIUS, _hits, mask);
        foreach (var hit in _hits)
        {
            if (Thrower(hit.Collider))
                continue;
            var back = POTION_RADIUS / MathF.Max(1f / MAX_SLANT, -Vector2.Dot(dir, hit.Normal));
            if (hit.Distance - back > length)
                break;
            contact = from + dir * MathF.Max(0f, hit.Distance - back);
            return true;
        }
        physics.OverlapCircleAll(to, POTION_RADIUS, _overlaps, mask, includeTriggers: false);
        foreach (var c in _overlaps)
            if (!Thrower(c))
                return true;
        return false;
    }

    private bool Thrower(Collider2D? c) => c is not null && c.GetComponentInParent<CharacterWithGrenadeController>() == _thrower;
}
