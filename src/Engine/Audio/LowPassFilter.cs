namespace Engine.Audio;

/// <summary>
/// A second-order low-pass (the RBJ cookbook biquad) on one source, with its own state per
/// channel. Settings are taken from the main thread and picked up by the mixer as it renders.
/// </summary>
/// <remarks>
/// Changes are glided so that they do not click: the working cut-off moves toward the requested
/// one by at most a sixth of an octave every 32 frames (about 4.4 ms per octave at 44.1 kHz),
/// with the coefficients recomputed at each step. Enabling the filter on a sounding source starts
/// it fully open (0.45 × the mix rate) with its state primed by the current sample, then glides
/// down; disabling glides back up and only then bypasses it. When the source starts playing, an
/// enabled filter begins directly at its cut-off with cleared state.
/// </remarks>
public sealed class LowPassFilter
{
    /// <summary>Butterworth response: flat pass band, no resonant bump.</summary>
    public const float DefaultQ = 0.70710677f;

    /// <summary>The lowest cut-off applied; lower requests are raised to it.</summary>
    public const float MinCutoffHz = 10f;

    private const int GlideIntervalFrames = 32;

    // 2^(1/6)
    private const double GlideRatio = 1.122462048309373;

    private readonly AudioMixer _mixer;
    private readonly double _sampleRate;
    private readonly double _openHz;

    private bool _enabled;
    private float _cutoffHz = 5000f;
    private float _q = DefaultQ;

    // render state, touched only by the mixer under its lock
    private bool _active;
    private double _currentHz;
    private double _currentQ;
    private int _untilGlide;
    private double _b0, _b1, _b2, _a1, _a2;
    private double _xl1, _xl2, _yl1, _yl2;
    private double _xr1, _xr2, _yr1, _yr2;

    internal LowPassFilter(AudioMixer mixer, int sampleRate)
    {
        _mixer = mixer;
        _sampleRate = sampleRate;
        _openHz = 0.45 * sampleRate;
    }

    /// <summary>Off by default; a disabled filter leaves the sound untouched.</summary>
    public bool Enabled
    {
        get { lock (_mixer.Sync) return _enabled; }
        set { lock (_mixer.Sync) _enabled = value; }
    }

    /// <summary>Cut-off (−3 dB point at the default Q) in Hz; 5000 by default. Applied within [10 Hz, 0.45 × mix rate].</summary>
    public float CutoffHz
    {
        get { lock (_mixer.Sync) return _cutoffHz; }
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "cut-off must be a positive frequency");
            lock (_mixer.Sync) _cutoffHz = value;
        }
    }

    /// <summary>Resonance; <see cref="DefaultQ"/> unless set. Applied within [0.1, 20].</summary>
    public float Q
    {
        get { lock (_mixer.Sync) return _q; }
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Q must be positive");
            lock (_mixer.Sync) _q = value;
        }
    }

    /// <summary>Enables the filter at <paramref name="cutoffHz"/> in one step.</summary>
    public void Enable(float cutoffHz)
    {
        CutoffHz = cutoffHz;
        Enabled = true;
    }

    private double TargetHz => _enabled ? Math.Clamp(_cutoffHz, MinCutoffHz, _openHz) : _openHz;

    private double TargetQ => Math.Clamp(_q, 0.1, 20.0);

    /// <summary>The source is starting from silence: no glide, no history.</summary>
    internal void Restart()
    {
        _active = _enabled;
        _currentHz = TargetHz;
        _currentQ = TargetQ;
        _untilGlide = GlideIntervalFrames;
        _xl1 = _xl2 = _yl1 = _yl2 = 0;
        _xr1 = _xr2 = _yr1 = _yr2 = 0;
        ComputeCoefficients();
    }

    /// <summary>Filters <paramref name="frames"/> interleaved stereo frames in place.</summary>
    internal void Process(Span<float> stereo, int frames)
    {
        if (frames <= 0)
            return;
        if (!_active)
        {
            if (!_enabled)
                return;
            _active = true;
            _currentHz = _openHz;
            _currentQ = TargetQ;
            _untilGlide = 0;
            // as if this sample had been held for ever: the filter's output starts where the input is
            _xl1 = _xl2 = _yl1 = _yl2 = stereo[0];
            _xr1 = _xr2 = _yr1 = _yr2 = stereo[1];
            ComputeCoefficients();
        }

        for (int i = 0; i < frames; i++)
        {
            if (--_untilGlide < 0)
            {
                Glide();
                _untilGlide = GlideIntervalFrames - 1;
            }
            double xl = stereo[2 * i];
            double yl = _b0 * xl + _b1 * _xl1 + _b2 * _xl2 - _a1 * _yl1 - _a2 * _yl2;
            _xl2 = _xl1;
            _xl1 = xl;
            _yl2 = _yl1;
            _yl1 = yl;
            stereo[2 * i] = (float)yl;

            double xr = stereo[2 * i + 1];
            double yr = _b0 * xr + _b1 * _xr1 + _b2 * _xr2 - _a1 * _yr1 - _a2 * _yr2;
            _xr2 = _xr1;
            _xr1 = xr;
            _yr2 = _yr1;
            _yr1 = yr;
            stereo[2 * i + 1] = (float)yr;
        }

        // a decaying tail would otherwise sink into denormals, which are slow on most CPUs
        FlushTiny(ref _yl1);
        FlushTiny(ref _yl2);
        FlushTiny(ref _yr1);
        FlushTiny(ref _yr2);

        if (!_enabled && _currentHz >= _openHz)
            _active = false;
    }

    private void Glide()
    {
        double target = TargetHz;
        double q = TargetQ;
        if (_currentHz == target && _currentQ == q)
            return;
        double ratio = target / _currentHz;
        if (ratio > GlideRatio)
            _currentHz *= GlideRatio;
        else if (ratio < 1.0 / GlideRatio)
            _currentHz /= GlideRatio;
        else
            _currentHz = target;
        _currentQ = q;
        ComputeCoefficients();
    }

    // direct form I keeps plain input/output history, so it tolerates coefficients changing under it
    private void ComputeCoefficients()
    {
        double w0 = 2.0 * Math.PI * _currentHz / _sampleRate;
        double cos = Math.Cos(w0);
        double alpha = Math.Sin(w0) / (2.0 * _currentQ);
        double a0 = 1.0 + alpha;
        _b1 = (1.0 - cos) / a0;
        _b0 = _b2 = _b1 * 0.5;
        _a1 = -2.0 * cos / a0;
        _a2 = (1.0 - alpha) / a0;
    }

    private static void FlushTiny(ref double value)
    {
        if (Math.Abs(value) < 1e-20)
            value = 0;
    }
}
