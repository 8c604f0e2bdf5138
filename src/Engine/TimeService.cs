namespace Engine;

/// <summary>
/// The engine's clocks. The host advances them once per frame with the real frame time; game
/// time is real time multiplied by <see cref="TimeScale"/>. Physics runs in fixed steps of
/// <see cref="FixedDeltaTime"/> game seconds out of an accumulator, at most
/// <see cref="MaxPhysicsStepsPerFrame"/> per frame (any further backlog is dropped).
/// </summary>
public sealed class TimeService
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;
    private float _deltaTime;
    private double _gameTime;
    private double _fixedTime;

    /// <summary>Multiplier of game time; 0 freezes game time and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds of the current frame (the fixed step while inside a physics step).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : _deltaTime;

    /// <summary>Real seconds of the current frame, clamped by <see cref="MaximumDeltaTime"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since start (the fixed-step clock while inside a physics step).</summary>
    public double GameTime => InFixedStep ? _fixedTime : _gameTime;

    /// <summary>Unscaled seconds since start, summed from clamped frame times.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Real seconds since the host started, unclamped.</summary>
    public double RealTimeSinceStartup { get; private set; }

    /// <summary>Game seconds per physics step. Zero or less means physics does not step.</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = float.IsNaN(value) ? 0f : Math.Max(0f, value);
    }

    /// <summary>Longest real frame time that is fed into the clocks (a stall does not become a leap).</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frames begun since start; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InFixedStep { get; private set; }

    /// <summary>Game seconds not yet consumed by physics steps.</summary>
    public double Accumulator { get; private set; }

    internal void BeginFrame(float realDtSeconds)
    {
        if (realDtSeconds < 0f || float.IsNaN(realDtSeconds))
            realDtSeconds = 0f;
        FrameCount++;
        RealTimeSinceStartup += realDtSeconds;
        UnscaledDeltaTime = Math.Min(realDtSeconds, MaximumDeltaTime);
        UnscaledTime += UnscaledDeltaTime;
        _deltaTime = UnscaledDeltaTime * _timeScale;
        _gameTime += _deltaTime;
        Accumulator += _deltaTime;
    }

    /// <summary>Takes one step's worth from the accumulator if there is one and the cap allows it.</summary>
    internal bool TryBeginFixedStep(int stepsThisFrame)
    {
        if (_fixedDeltaTime <= 0f)
        {
            DropBacklog();
            return false;
        }
        // a float tolerance keeps 60 fps frames of 1/60 s from losing a step to rounding
        if (Accumulator + 1e-7 < _fixedDeltaTime)
            return false;
        if (stepsThisFrame >= MaxPhysicsStepsPerFrame)
        {
            DropBacklog();
            return false;
        }
        Accumulator -= _fixedDeltaTime;
        _fixedTime += _fixedDeltaTime;
        InFixedStep = true;
        return true;
    }

    /// <summary>Counts the step once the world has stepped; the step's own waits still run inside it.</summary>
    internal void EndFixedStep() => PhysicsStepCount++;

    internal void LeaveFixedStep() => InFixedStep = false;

    // the fixed-step clock is the game clock minus what the accumulator still holds; game time that
    // physics will never simulate is skipped on that clock too, or it would lag behind for good
    private void DropBacklog()
    {
        Accumulator = 0;
        _fixedTime = _gameTime;
    }
}
