namespace Engine.Tweens;

/// <summary>Runs every tween of one engine (placeholder).</summary>
public sealed class TweenService
{
    private readonly EngineContext _context;

    internal TweenService(EngineContext context)
    {
        _context = context;
    }

    internal void Update(float dtSeconds, float unscaledDtSeconds)
    {
        _ = _context;
        _ = dtSeconds;
        _ = unscaledDtSeconds;
    }
}
