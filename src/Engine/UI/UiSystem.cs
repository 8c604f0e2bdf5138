namespace Engine.UI;

/// <summary>Routes the pointer to UI elements and keeps layouts fresh (placeholder).</summary>
public sealed class UiSystem
{
    private readonly EngineContext _context;

    internal UiSystem(EngineContext context)
    {
        _context = context;
    }

    /// <summary>Runs at the start of the frame, after the input snapshot is taken.</summary>
    internal void ProcessInput()
    {
        _ = _context;
    }
}
