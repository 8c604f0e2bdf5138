using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of one of the engine's own lists (a transform's children, an object's
/// components), in order. <c>foreach</c> over it uses a struct enumerator, so walking the tree
/// every frame (layout, pointer routing, groups) allocates nothing; going through the
/// <see cref="IReadOnlyList{T}"/> interface boxes it, as with any struct.
/// </summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ReadOnlyListView(List<T> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public T this[int index] => _list[index];

    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
