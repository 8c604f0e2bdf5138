namespace Engine.Audio;

/// <summary>
/// The last stage before the device: a look-ahead peak limiter over a stereo stream, so the sum of
/// everything that plays never goes past <see cref="Ceiling"/>, however many effects land at once,
/// while quieter passages pass untouched.
/// </summary>
/// <remarks>
/// <para>
/// The mixer's sum is exact and may go past full scale; this stage looks
/// <see cref="LookAheadFrames"/> frames ahead (about 1.5 ms, which is also its delay) and brings
/// the gain down in a straight ramp that reaches the level a peak needs exactly when the peak is
/// played, then lets it recover over <see cref="ReleaseSeconds"/>. Both channels share one gain so
/// the stereo picture does not move. Because the gain changes smoothly, nothing is squared off: a
/// hard clip would add the edges that a device's resampler turns into overshoots past full scale,
/// and the ceiling sits 1 dB under full scale to leave room for what resampling adds to any signal.
/// </para>
/// <para>
/// How the guarantee holds: the gain each frame needs is <c>ceiling / peak</c>; the stage takes the
/// lowest of those over the look-ahead window, lets it recover no faster than the release, and
/// averages that over the same window. Every value in the average at the moment a frame leaves
/// already knew that frame, so the gain applied to it is never above what it needs. A final clamp
/// at the ceiling only catches rounding.
/// </para>
/// <para>
/// Reads only on the output thread; it allocates nothing after construction. NaN from a broken
/// source becomes silence rather than poisoning the gain.
/// </para>
/// </remarks>
public sealed class MasterLimiter : IAudioStream
{
    public const int LookAheadFrames = 64;

    /// <summary>−1 dBFS.</summary>
    public const float DefaultCeiling = 0.8912509f;

    public const float DefaultReleaseSeconds = 0.12f;

    private readonly IAudioStream _source;
    private readonly float[] _delay = new float[LookAheadFrames * 2];
    private readonly float[] _needed = new float[LookAheadFrames];
    private readonly double[] _released = new double[LookAheadFrames];
    private readonly double _releaseStep;
    private double _releasedSum = LookAheadFrames;
    // double: near 1 a float recovery step rounds away to nothing and the gain would stall
    private double _release = 1.0;
    private int _slot;
    private int _overInWindow;

    public MasterLimiter(IAudioStream source, float ceiling = DefaultCeiling, float releaseSeconds = DefaultReleaseSeconds)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Channels != 2)
            throw new ArgumentException($"the limiter takes stereo, not {source.Channels} channels", nameof(source));
        if (!(ceiling > 0f && ceiling <= 1f))
            throw new ArgumentOutOfRangeException(nameof(ceiling), ceiling, "the ceiling is a level in (0, 1]");
        if (!(releaseSeconds > 0f && float.IsFinite(releaseSeconds)))
            throw new ArgumentOutOfRangeException(nameof(releaseSeconds), releaseSeconds, "the release is a positive time");
        _source = source;
        Ceiling = ceiling;
        ReleaseSeconds = releaseSeconds;
        _releaseStep = 1.0 - Math.Exp(-1.0 / (releaseSeconds * source.SampleRate));
        Array.Fill(_needed, 1f);
        Array.Fill(_released, 1f);
    }

    public int SampleRate => _source.SampleRate;

    public int Channels => 2;

    /// <summary>No output sample's magnitude goes above this.</summary>
    public float Ceiling { get; }

    public float ReleaseSeconds { get; }

    /// <summary>The gain applied to the last frame that left, in (0, 1]: 1 when nothing is being held down.</summary>
    public float CurrentGain { get; private set; } = 1f;

    public void Read(Span<float> interleaved)
    {
        _source.Read(interleaved);
        int frames = interleaved.Length / 2;
        for (int i = 0; i < frames; i++)
        {
            float left = interleaved[2 * i], right = interleaved[2 * i + 1];
            if (!float.IsFinite(left))
                left = 0f;
            if (!float.IsFinite(right))
                right = 0f;
            float peak = MathF.Max(MathF.Abs(left), MathF.Abs(right));
            float needed = peak > Ceiling ? Ceiling / peak : 1f;

            // the slot holds the frame that leaves now (the oldest) and takes the one that came in
            int slot = _slot;
            float outLeft = _delay[2 * slot], outRight = _delay[2 * slot + 1];
            _delay[2 * slot] = left;
            _delay[2 * slot + 1] = right;

            // the lowest need from the frame leaving now up to the one coming in; while nothing in
            // the window is over the ceiling (most of the time) there is nothing to look through
            float held = needed;
            if (_overInWindow > 0)
            {
                foreach (float n in _needed)
                    held = MathF.Min(held, n);
            }
            _overInWindow += (needed < 1f ? 1 : 0) - (_needed[slot] < 1f ? 1 : 0);
            _needed[slot] = needed;
            if (held < _release)
                _release = held;
            else
            {
                // the last hair of the recovery is snapped shut, so the signal is exact again afterwards
                _release += (held - _release) * _releaseStep;
                if (held - _release < 1e-5)
                    _release = held;
            }
            _releasedSum += _release - _released[slot];
            _released[slot] = _release;
            _slot = slot + 1 == LookAheadFrames ? 0 : slot + 1;
            if (_slot == 0)
                Resum();

            float gain = (float)Math.Min(1.0, _releasedSum / LookAheadFrames);
            CurrentGain = gain;
            interleaved[2 * i] = Math.Clamp(outLeft * gain, -Ceiling, Ceiling);
            interleaved[2 * i + 1] = Math.Clamp(outRight * gain, -Ceiling, Ceiling);
        }
        if (interleaved.Length % 2 != 0)
            interleaved[^1] = 0f;
    }

    // the running sum drifts by rounding; once per window it is made exact again
    private void Resum()
    {
        double sum = 0;
        foreach (double r in _released)
            sum += r;
        _releasedSum = sum;
    }
}
