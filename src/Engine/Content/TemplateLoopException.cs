namespace Engine.Content;

/// <summary>
/// Instantiating templates went deeper than <see cref="ResourceService.MaxInstantiationDepth"/>:
/// a template whose created hooks instantiate a template that leads back to it. Every instance
/// built inside the loop is destroyed again before this is thrown out of the first one.
/// </summary>
public sealed class TemplateLoopException : InvalidOperationException
{
    public TemplateLoopException(IReadOnlyList<string> chain)
        : base(Describe(chain))
    {
        Chain = chain;
    }

    /// <summary>The resource paths being instantiated, outermost first, ending with the one refused.</summary>
    public IReadOnlyList<string> Chain { get; }

    private static string Describe(IReadOnlyList<string> chain)
    {
        // the instantiations under way repeat a turn of the loop; the refused one may be any
        // template the last turn happened to create first, so it is left out
        var body = chain.Take(chain.Count - 1).ToList();
        for (var period = 1; period <= body.Count / 2; period++)
        {
            if (!Repeats(body, period, body.Count - (2 * period)))
                continue;
            var start = body.Count - (2 * period);
            while (start > 0 && body[start - 1] == body[start - 1 + period])
                start--;
            var lead = start > 0 ? string.Join(" → ", body.Take(start)) + " → " : "";
            var turn = string.Join(" → ", body.Skip(body.Count - period).Append(body[^period]));
            return $"templates instantiate each other without end ({body.Count} deep): {lead}{turn} → …; "
                + "a template must not create, while it is being created, a template that leads back to it";
        }
        return $"templates are instantiated more than {body.Count} deep: {string.Join(" → ", chain)}";
    }

    private static bool Repeats(List<string> body, int period, int from)
    {
        for (var i = from; i + period < body.Count; i++)
        {
            if (body[i] != body[i + period])
                return false;
        }
        return true;
    }
}
