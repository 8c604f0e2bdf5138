using Engine;

namespace Game.Core;

public static class ListExtension
{
    /// <summary>A uniformly chosen element drawn with the engine's global generator, or the default for an empty list.</summary>
    public static T? GetRandom<T>(this IReadOnlyList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (list.Count == 0)
            return default;
        return list[EngineContext.RequireCurrent().Random.Range(0, list.Count)];
    }

    /// <inheritdoc cref="GetRandom{T}(IReadOnlyList{T})"/>
    public static T? GetRandom<T>(this List<T> list) => GetRandom((IReadOnlyList<T>)list);

    /// <inheritdoc cref="GetRandom{T}(IReadOnlyList{T})"/>
    public static T? GetRandom<T>(this T[] list) => GetRandom((IReadOnlyList<T>)list);
}
