namespace Engine.MonoGame;

/// <summary>
/// The per-frame working set both renderers hand to <see cref="BatchPlanner"/>: what to draw,
/// its screen bounds, its texture key, and the planned drawing order. The arrays only grow, so
/// a steady frame allocates nothing.
/// </summary>
internal sealed class PlannedItems<T>
    where T : struct
{
    private T[] _items;
    private Box[] _boxes;
    private int[] _keys;
    private int[] _order;

    public PlannedItems(int capacity)
    {
        _items = new T[capacity];
        _boxes = new Box[capacity];
        _keys = new int[capacity];
        _order = new int[capacity];
    }

    public void EnsureCapacity(int count)
    {
        if (_items.Length >= count)
        {
            return;
        }

        int size = Math.Max(count, _items.Length * 2);
        _items = new T[size];
        _boxes = new Box[size];
        _keys = new int[size];
        _order = new int[size];
    }

    public void Set(int slot, in T item, Box box, int key)
    {
        _items[slot] = item;
        _boxes[slot] = box;
        _keys[slot] = key;
    }

    /// <summary>Plans the drawing order of the slots <paramref name="start"/> … start + count − 1.</summary>
    public void Plan(BatchPlanner planner, int start, int count, float width, float height, int? leadingKey = null) =>
        planner.Plan(_boxes.AsSpan(start, count), _keys.AsSpan(start, count), _order.AsSpan(start, count), width, height, leadingKey);

    /// <summary>The item drawn <paramref name="i"/>-th in the run planned from <paramref name="start"/>.</summary>
    public ref readonly T InOrder(int start, int i) => ref _items[start + _order[start + i]];

    /// <summary>Drops the references the items hold, so nothing outlives the frame.</summary>
    public void Clear(int count) => Array.Clear(_items, 0, count);
}
