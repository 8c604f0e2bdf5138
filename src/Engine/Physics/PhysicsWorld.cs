namespace Engine.Physics;

/// <summary>The 2D physics world of one engine (placeholder until the physics layer lands).</summary>
public sealed class PhysicsWorld
{
    private readonly EngineContext _context;

    internal PhysicsWorld(EngineContext context)
    {
        _context = context;
    }

    /// <summary>One fixed step: sync moved transforms into bodies, step, write bodies back, deliver contacts.</summary>
    internal void Step(float dtSeconds)
    {
        _ = _context;
        _ = dtSeconds;
    }
}
