namespace Engine.Rendering;

/// <summary>
/// The ordered sorting layers, back to front. The list is project data: the host may replace it
/// at start-up; an unknown name draws on "Default" and is reported once.
/// </summary>
public sealed class SortingLayers
{
    public const string DefaultName = "Default";

    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private readonly EngineContext _context;

    internal SortingLayers(EngineContext context)
    {
        _context = context;
        Set(new[] { "Background", DefaultName, "Props", "Characters", "Effects", "Foreground" });
    }

    public IReadOnlyList<string> Names { get; private set; } = Array.Empty<string>();

    public void Set(IReadOnlyList<string> backToFront)
    {
        if (!backToFront.Contains(DefaultName))
            throw new ArgumentException("the sorting layers must include \"Default\"", nameof(backToFront));
        _index.Clear();
        for (var i = 0; i < backToFront.Count; i++)
            _index[backToFront[i]] = i;
        Names = backToFront.ToArray();
    }

    public int IndexOf(string? name)
    {
        if (name is not null && _index.TryGetValue(name, out var i))
            return i;
        if (name is not null && _reported.Add(name))
            _context.Log.Warning($"Unknown sorting layer '{name}'; drawing it on \"Default\".");
        return _index[DefaultName];
    }
}
