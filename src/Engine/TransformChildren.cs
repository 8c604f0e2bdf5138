using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of a transform's children. Its enumerator is a struct, so a <c>foreach</c>
/// over the children allocates nothing (walking the tree every frame is common).
/// </summary>
public readonly struct TransformChildren : IReadOnlyList<Transform>
{
    private readonly List<Transform> _list;

    internal TransformChildren(List<Transform> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public Transform this[int index] => _list[index];

    public List<Transform>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Transform> IEnumerable<Transform>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
