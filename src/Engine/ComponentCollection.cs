using System.Collections;

namespace Engine;

/// <summary>
/// A read-only view of a scene object's components, in order. <c>foreach</c> over it uses a
/// struct enumerator, so walking the components of many objects every frame (layout, pointer
/// routing, groups) allocates nothing; going through the <see cref="IReadOnlyList{T}"/>
/// interface boxes it, as with any struct.
/// </summary>
public readonly struct ComponentCollection : IReadOnlyList<Component>
{
    private readonly List<Component> _list;

    internal ComponentCollection(List<Component> list)
    {
        _list = list;
    }

    public int Count => _list.Count;

    public Component this[int index] => _list[index];

    public List<Component>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<Component> IEnumerable<Component>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();
}
