namespace Engine.Content;

/// <summary>Loads content by resource path from one content root (placeholder).</summary>
public sealed class ResourceService
{
    private readonly EngineContext _context;

    internal ResourceService(EngineContext context, string? contentRoot)
    {
        _context = context;
        ContentRoot = contentRoot;
    }

    public string? ContentRoot { get; }

    internal EngineContext Context => _context;
}
