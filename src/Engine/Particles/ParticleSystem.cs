using System.Numerics;
using Engine.Rendering;

namespace Engine.Particles;

/// <summary>
/// Emits, moves and ages particles; drawn by the backend as one <see cref="Renderer"/> (its
/// <see cref="Renderer.Color"/> tints every particle, its <see cref="Sprite"/> is the picture).
/// <para>
/// A system plays in cycles of <see cref="Duration"/> seconds: bursts fire when a cycle reaches
/// their time, and <see cref="RateOverTime"/> particles a second are emitted evenly in between
/// (fractions carry from frame to frame). A looping system starts the next cycle with the time
/// left over; one that does not loop stops emitting after one cycle, and counts as playing until
/// its last particle dies. Then, and after <see cref="Stop"/> once the last particle has died, the
/// <see cref="StopAction"/> runs once.
/// </para>
/// <para>
/// Each frame (in <c>OnUpdate</c>, on game time or, with <see cref="UseUnscaledTime"/>, real time):
/// live particles age, those past their lifetime die, the rest accelerate by gravity ×
/// <see cref="GravityModifier"/>, move by their velocity plus <see cref="VelocityOverLifetime"/>,
/// and take their colour and size over lifetime; then new particles are emitted. Random draws come
/// from the engine's <see cref="GameRandom"/>, so a run is the same for the same seed. Particles
/// live in a buffer of <see cref="MaxParticles"/> made when the system first plays; a frame
/// allocates nothing, and emission beyond the buffer is dropped.
/// </para>
/// With <see cref="PlayOnAwake"/> the system plays whenever it becomes enabled, unless it was
/// stopped before it was first enabled (a sibling component that stops it when created wins).
/// </summary>
public class ParticleSystem : Renderer
{
    /// <summary>World gravity the particles fall by, scaled by <see cref="GravityModifier"/>.</summary>
    public static readonly Vector2 Gravity = new(0f, -9.81f);

    /// <summary>Cycles walked through in one frame before any further backlog is dropped.</summary>
    private const int MaxCyclesPerFrame = 8;

    private const float MinimumDuration = 1e-3f;

    public Sprite? Sprite;

    /// <summary>Seconds per cycle.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnAwake = true;

    /// <summary>Seconds each particle lives.</summary>
    public ParticleRange StartLifetime = 5f;

    /// <summary>World units per second along the shape's direction.</summary>
    public ParticleRange StartSpeed = 5f;

    /// <summary>World units.</summary>
    public ParticleRange StartSize = 1f;

    /// <summary>Degrees.</summary>
    public ParticleRange StartRotation = 0f;

    public ColorRange StartColor = Color.White;

    public float GravityModifier;

    /// <summary>Particles a second while emitting.</summary>
    public float RateOverTime = 10f;

    public List<ParticleBurst> Bursts = new();

    /// <summary>Multiplies the start colour over each particle's life; null for none.</summary>
    public ColorGradient? ColorOverLifetime;

    /// <summary>Multiplies the start size over each particle's life; null for none.</summary>
    public FloatCurve? SizeOverLifetime;

    /// <summary>A constant velocity added to every particle's own, in simulation space.</summary>
    public Vector2 VelocityOverLifetime;

    public ParticleShape Shape = ParticleShape.Circle;

    /// <summary>Circle radius, or half the length of the edge.</summary>
    public float ShapeRadius = 1f;

    /// <summary>Degrees of the circle (and point) shape, counter-clockwise from local +x.</summary>
    public float ShapeArc = 360f;

    /// <summary>Circle: emit on the rim instead of inside the disc.</summary>
    public bool EmitFromEdge;

    /// <summary>Width and height of the box shape.</summary>
    public Vector2 ShapeSize = Vector2.One;

    /// <summary>Corners of the polygon outline, local space, in order (closed).</summary>
    public List<Vector2> ShapePoints = new();

    /// <summary>Start every particle in a random direction, whatever the shape says.</summary>
    public bool RandomDirection;

    public ParticleSimulationSpace SimulationSpace = ParticleSimulationSpace.Local;

    public int MaxParticles = 1000;

    public bool UseUnscaledTime;

    public ParticleStopAction StopAction = ParticleStopAction.None;

    private Particle[] _particles = [];
    private int _count;
    private float _time;
    private float _rateCarry;
    private bool _emitting;
    private bool _playing;
    private bool _stopPending;
    private bool _freshCycle;
    private bool _everEnabled;
    private bool _autoPlayCancelled;
    private Vector2 _lastEmitterPosition;
    private bool _hasLastEmitterPosition;

    /// <summary>Played and not yet stopped; a system that does not loop stays playing until its last particle dies.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Not playing and without live particles.</summary>
    public bool IsStopped => !_playing && _count == 0;

    public int ParticleCount => _count;

    /// <summary>Seconds into the current cycle.</summary>
    public float CycleTime => _time;

    /// <summary>The live particles, in no particular order. Valid until the next simulation step.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Maps particle positions to world space: identity for world simulation, the emitter's matrix for local.</summary>
    public Matrix3x2 ParticleToWorld => SimulationSpace == ParticleSimulationSpace.World ? Matrix3x2.Identity : Transform.LocalToWorld;

    /// <summary>Emitting, or particles still alive; with <paramref name="withChildren"/>, on any system below it too.</summary>
    public bool IsAlive(bool withChildren = true)
    {
        if (_emitting || _count > 0)
            return true;
        return withChildren && AnyChildAlive(Transform);
    }

    /// <summary>Starts emitting from the beginning of a cycle; a system already emitting goes on as it is.</summary>
    public void Play(bool withChildren = true) => Apply(Command.Play, withChildren);

    /// <summary>Stops emitting; by default the live particles play out their lives.</summary>
    public void Stop(bool withChildren = true, ParticleStopBehavior behavior = ParticleStopBehavior.StopEmitting) =>
        Apply(behavior == ParticleStopBehavior.StopEmittingAndClear ? Command.StopAndClear : Command.Stop, withChildren);

    /// <summary>Removes every live particle; emission goes on if it was on.</summary>
    public void Clear(bool withChildren = true) => Apply(Command.Clear, withChildren);

    /// <summary>Emits <paramref name="count"/> particles now, whether or not the system is playing.</summary>
    public void Emit(int count)
    {
        EnsureBuffer();
        for (var i = 0; i < count; i++)
        {
            if (!Spawn(1f, Vector2.Zero))
                break;
        }
    }

    /// <summary>
    /// Takes the system's object out of its parent, keeping its place in the world, so that the
    /// effect can outlive whatever carried it (combine with <see cref="Stop"/> and a destroy).
    /// </summary>
    public void DetachFromParent() => Transform.SetParent(null, worldPositionStays: true);

    protected internal override void OnEnabled()
    {
        base.OnEnabled();
        var first = !_everEnabled;
        _everEnabled = true;
        if (PlayOnAwake && !(first && _autoPlayCancelled))
            Play(withChildren: false);
    }

    protected internal override void OnUpdate() => Simulate(UseUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    /// <summary>One simulation step of <paramref name="dtSeconds"/>.</summary>
    internal void Simulate(float dtSeconds)
    {
        var dt = float.IsNaN(dtSeconds) ? 0f : Math.Max(0f, dtSeconds);
        var emitter = Transform.Position;
        var moved = SimulationSpace == ParticleSimulationSpace.World && _hasLastEmitterPosition ? emitter - _lastEmitterPosition : Vector2.Zero;

        AgeParticles(dt);
        if (_emitting)
            EmitOverTime(dt, moved);

        _lastEmitterPosition = emitter;
        _hasLastEmitterPosition = true;

        if (!_emitting && _count == 0)
        {
            _playing = false;
            if (_stopPending)
            {
                _stopPending = false;
                RunStopAction();
            }
        }
    }

    // ---- simulation ---------------------------------------------------------------------------

    private void AgeParticles(float dt)
    {
        if (_count == 0)
            return;
        var gravity = Gravity * GravityModifier;
        if (SimulationSpace == ParticleSimulationSpace.Local && gravity != Vector2.Zero)
            gravity = Transform.InverseTransformDirection(gravity);
        var drift = VelocityOverLifetime;
        var i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // swap the last one in: order does not matter and nothing shifts
                p = _particles[--_count];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += (p.Velocity + drift) * dt;
            OverLifetime(ref p);
            i++;
        }
    }

    private void EmitOverTime(float dt, Vector2 moved)
    {
        var duration = Math.Max(MinimumDuration, Duration);
        var start = _time;
        var end = _time + dt;
        var inclusive = _freshCycle;
        _freshCycle = false;
        // how far into this frame's movement a segment begins, for spreading spawns along the path
        var frameStart = 0f;

        for (var cycles = 0; end >= duration; cycles++)
        {
            var segment = duration - start;
            EmitSegment(start, inclusive, duration, segment, dt, frameStart, moved);
            frameStart += segment;
            if (!Looping)
            {
                _time = duration;
                _emitting = false;
                return;
            }
            end -= duration;
            start = 0f;
            inclusive = true;
            if (cycles + 1 >= MaxCyclesPerFrame)
            {
                end %= duration;
                break;
            }
        }
        EmitSegment(start, inclusive, end, end - start, dt, frameStart, moved);
        _time = end;
    }

    /// <summary>Bursts in (from, to] (or [from, to] at a cycle's start), then the rate's share of the segment.</summary>
    private void EmitSegment(float from, bool inclusive, float to, float seconds, float frameSeconds, float frameStart, Vector2 moved)
    {
        var bursts = Bursts;
        if (bursts is not null)
        {
            for (var i = 0; i < bursts.Count; i++)
            {
                var b = bursts[i];
                var passed = inclusive ? b.Time >= from : b.Time > from;
                if (!passed || b.Time > to)
                    continue;
                var along = frameSeconds > 0f ? (frameStart + (b.Time - from)) / frameSeconds : 1f;
                for (var k = 0; k < b.Count; k++)
                {
                    if (!Spawn(along, moved))
                        break;
                }
            }
        }

        if (RateOverTime <= 0f || seconds <= 0f)
            return;
        _rateCarry += RateOverTime * seconds;
        var n = (int)_rateCarry;
        _rateCarry -= n;
        for (var k = 0; k < n; k++)
        {
            var along = frameSeconds > 0f ? (frameStart + seconds * (k + 1) / n) / frameSeconds : 1f;
            if (!Spawn(along, moved))
                break;
        }
    }

    /// <summary>
    /// Adds one particle. <paramref name="along"/> (0…1) says where in this frame's emitter movement
    /// it is born, so a fast world-space emitter leaves an even trail instead of clumps.
    /// </summary>
    private bool Spawn(float along, Vector2 moved)
    {
        if (_count >= _particles.Length)
            return false;
        var random = Engine.Random;
        ShapePoint(random, out var position, out var direction);
        if (RandomDirection)
            direction = Mathf.Direction(random.Value01() * 360f);

        ref var p = ref _particles[_count++];
        p.Age = 0f;
        p.Lifetime = Math.Max(1e-4f, StartLifetime.Sample(random));
        var speed = StartSpeed.Sample(random);
        p.StartSize = StartSize.Sample(random);
        var rotation = StartRotation.Sample(random);
        p.StartColor = StartColor.Sample(random);

        if (SimulationSpace == ParticleSimulationSpace.World)
        {
            var t = Transform;
            p.Position = t.TransformPoint(position) - moved * (1f - Math.Clamp(along, 0f, 1f));
            p.Velocity = t.TransformDirection(direction) * speed;
            p.Rotation = rotation + t.Rotation;
        }
        else
        {
            p.Position = position;
            p.Velocity = direction * speed;
            p.Rotation = rotation;
        }
        OverLifetime(ref p);
        return true;
    }

    private void OverLifetime(ref Particle p)
    {
        var t = p.NormalizedAge;
        p.Color = ColorOverLifetime is { } gradient ? p.StartColor * gradient.Evaluate(t) : p.StartColor;
        p.Size = SizeOverLifetime is { } curve ? p.StartSize * curve.Evaluate(t) : p.StartSize;
    }

    private void ShapePoint(GameRandom random, out Vector2 position, out Vector2 direction)
    {
        switch (Shape)
        {
            case ParticleShape.Circle:
            {
                direction = Mathf.Direction(random.Value01() * ShapeArc);
                var r = EmitFromEdge ? ShapeRadius : ShapeRadius * MathF.Sqrt(random.Value01());
                position = direction * r;
                return;
            }
            case ParticleShape.Box:
                position = new Vector2((random.Value01() - 0.5f) * ShapeSize.X, (random.Value01() - 0.5f) * ShapeSize.Y);
                direction = Vector2.UnitY;
                return;
            case ParticleShape.Edge:
                position = new Vector2((random.Value01() * 2f - 1f) * ShapeRadius, 0f);
                direction = Vector2.UnitY;
                return;
            case ParticleShape.Polygon when ShapePoints is { Count: >= 2 }:
                OutlinePoint(random, out position, out direction);
                return;
            default:
                position = Vector2.Zero;
                direction = Mathf.Direction(random.Value01() * ShapeArc);
                return;
        }
    }

    /// <summary>A point spread evenly along the closed outline, heading out of it whichever way it winds.</summary>
    private void OutlinePoint(GameRandom random, out Vector2 position, out Vector2 direction)
    {
        var points = ShapePoints;
        var n = points.Count;
        var perimeter = 0f;
        var twiceArea = 0f;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            perimeter += Vector2.Distance(a, b);
            twiceArea += a.X * b.Y - b.X * a.Y;
        }
        var target = random.Value01() * perimeter;
        for (var i = 0; i < n; i++)
        {
            var a = points[i];
            var b = points[(i + 1) % n];
            var length = Vector2.Distance(a, b);
            if (target > length && i < n - 1)
            {
                target -= length;
                continue;
            }
            var edge = b - a;
            position = length > 0f ? a + edge * Math.Clamp(target / length, 0f, 1f) : a;
            // right of the edge is outside for a counter-clockwise outline, left for a clockwise one
            var outward = twiceArea >= 0f ? new Vector2(edge.Y, -edge.X) : new Vector2(-edge.Y, edge.X);
            direction = Mathf.NormalizedOrZero(outward);
            return;
        }
        position = points[0];
        direction = Vector2.UnitY;
    }

    // ---- control --------------------------------------------------------------------------------

    private enum Command
    {
        Play,
        Stop,
        StopAndClear,
        Clear,
    }

    private void Apply(Command command, bool withChildren)
    {
        ApplySelf(command);
        if (withChildren)
            ApplyToChildren(Transform, command);
    }

    private static void ApplyToChildren(Transform parent, Command command)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem ps && !ps.IsDestroyed)
                    ps.ApplySelf(command);
            }
            ApplyToChildren(child, command);
        }
    }

    private void ApplySelf(Command command)
    {
        switch (command)
        {
            case Command.Play:
                if (_emitting)
                    return;
                EnsureBuffer();
                _emitting = true;
                _playing = true;
                _stopPending = true;
                _time = 0f;
                _rateCarry = 0f;
                _freshCycle = true;
                _hasLastEmitterPosition = false;
                break;
            case Command.Stop:
            case Command.StopAndClear:
                if (!_everEnabled)
                    _autoPlayCancelled = true;
                _emitting = false;
                _playing = false;
                if (command == Command.StopAndClear)
                    _count = 0;
                break;
            case Command.Clear:
                _count = 0;
                break;
        }
    }

    private static bool AnyChildAlive(Transform parent)
    {
        for (var i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            var components = child.GameObject.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is ParticleSystem ps && !ps.IsDestroyed && ps.IsAlive(withChildren: false))
                    return true;
            }
            if (AnyChildAlive(child))
                return true;
        }
        return false;
    }

    private void EnsureBuffer()
    {
        var capacity = Math.Max(0, MaxParticles);
        if (_particles.Length == capacity)
            return;
        var buffer = new Particle[capacity];
        _count = Math.Min(_count, capacity);
        Array.Copy(_particles, buffer, _count);
        _particles = buffer;
    }

    private void RunStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Destroy:
                GameObject.Destroy(GameObject);
                break;
            case ParticleStopAction.Disable:
                GameObject.SetActive(false);
                break;
        }
    }
}
