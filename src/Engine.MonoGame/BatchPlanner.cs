namespace Engine.MonoGame;

/// <summary>
/// Reorders a back-to-front draw list so that items drawn with the same texture come together,
/// without changing what the picture looks like: two items whose bounds overlap keep their order
/// whenever their textures differ. An item that overlaps nothing of another texture since the
/// last item of its own texture joins that item's batch.
/// </summary>
/// <remarks>
/// <para>
/// Each item gets a layer number: one more than the highest layer of an earlier overlapping item
/// of another texture, and at least the layer of an earlier overlapping item of its own texture.
/// Sorting by (layer, texture, original position) then draws every layer's textures one after
/// another. Two items that overlap with different textures are on different layers, in their
/// original order; items of one texture keep their order within it.
/// </para>
/// <para>
/// Earlier items are found through a grid of cells over the target: each item is listed in the
/// cells its bounds touch and compared, bounds against bounds, with the items listed there. A
/// cell crowded past <see cref="CellScanLimit"/> entries answers from a summary instead (its
/// highest layer, the texture on it, and the highest layer of any other texture), which treats
/// everything in the cell as overlapping: never wrong, only less batching, and it keeps a pile of
/// thousands of items in one spot from costing a quadratic scan.
/// </para>
/// </remarks>
internal sealed class BatchPlanner
{
    /// <summary>Entries of one cell compared one by one before its summary stands in.</summary>
    public const int CellScanLimit = 48;

    private const int Cells = 16;
    private const int IndexBits = 20;
    private const int KeyBits = 32;
    private const int MaxLayer = (1 << (64 - IndexBits - KeyBits)) - 1;

    private readonly int[] _head = new int[Cells * Cells];
    private readonly int[] _entries = new int[Cells * Cells];
    private readonly int[] _top = new int[Cells * Cells];
    private readonly int[] _topKey = new int[Cells * Cells];
    private readonly int[] _other = new int[Cells * Cells];
    private int[] _entryItem = new int[1024];
    private int[] _entryNext = new int[1024];
    private int[] _layers = new int[256];
    private ulong[] _sortKeys = new ulong[256];
    private int _entryCount;

    /// <summary>The number of layers in the last plan (1 when everything batches).</summary>
    public int Layers { get; private set; }

    /// <summary>
    /// Writes into <paramref name="order"/> the drawing order of the items with the given bounds
    /// (in target units) and texture keys, over a target of <paramref name="width"/> × <paramref name="height"/>.
    /// <paramref name="leadingKey"/> is the texture already in the batch (if any), which the first
    /// layer then starts with.
    /// </summary>
    public void Plan(ReadOnlySpan<Box> bounds, ReadOnlySpan<int> keys, Span<int> order, float width, float height, int? leadingKey = null)
    {
        int count = bounds.Length;
        if (count >= 1 << IndexBits)
        {
            Identity(order, count);
            Layers = count;
            return;
        }

        Array.Fill(_head, -1);
        Array.Clear(_entries);
        Array.Fill(_top, -1);
        Array.Fill(_other, -1);
        _entryCount = 0;
        if (_sortKeys.Length < count)
        {
            _sortKeys = new ulong[Math.Max(count, _sortKeys.Length * 2)];
            _layers = new int[_sortKeys.Length];
        }

        float cellW = width > 0f ? width / Cells : 1f;
        float cellH = height > 0f ? height / Cells : 1f;
        int layers = 0;
        for (int i = 0; i < count; i++)
        {
            Box b = bounds[i];
            int key = keys[i];
            int x0 = Cell(b.MinX / cellW);
            int x1 = Cell(b.MaxX / cellW);
            int y0 = Cell(b.MinY / cellH);
            int y1 = Cell(b.MaxY / cellH);

            int layer = 0;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    layer = Math.Max(layer, Needed((y * Cells) + x, b, key, bounds, keys));
                }
            }

            if (layer > MaxLayer)
            {
                // a pile this deep gains nothing from batching: keep the list as it came
                Identity(order, count);
                Layers = count;
                return;
            }

            _layers[i] = layer;
            for (int y = y0; y <= y1; y++)
            {
                for (int x = x0; x <= x1; x++)
                {
                    Enter((y * Cells) + x, i, layer, key);
                }
            }

            layers = Math.Max(layers, layer + 1);
            _sortKeys[i] = ((ulong)layer << (IndexBits + KeyBits)) | ((ulong)(uint)key << IndexBits) | (uint)i;
        }

        Array.Sort(_sortKeys, 0, count);
        for (int i = 0; i < count; i++)
        {
            order[i] = (int)(_sortKeys[i] & ((1UL << IndexBits) - 1));
        }

        JoinLayers(order, keys, leadingKey);
        Layers = layers;
    }

    /// <summary>
    /// Within each layer the textures may go in any order; starting each layer with the texture
    /// the previous one ended with lets the two batches run on as one.
    /// </summary>
    private void JoinLayers(Span<int> order, ReadOnlySpan<int> keys, int? leadingKey)
    {
        int count = order.Length;
        bool hasLast = leadingKey.HasValue;
        int last = leadingKey.GetValueOrDefault();
        int start = 0;
        while (start < count)
        {
            int layer = _layers[order[start]];
            int end = start;
            while (end < count && _layers[order[end]] == layer)
            {
                end++;
            }

            if (hasLast && keys[order[start]] != last)
            {
                // the layer is sorted by key: the matching group, if any, is one run
                int from = start;
                while (from < end && keys[order[from]] != last)
                {
                    from++;
                }

                int to = from;
                while (to < end && keys[order[to]] == last)
                {
                    to++;
                }

                if (from < end)
                {
                    Rotate(order[start..to], from - start);
                }
            }

            last = keys[order[end - 1]];
            hasLast = true;
            start = end;
        }
    }

    /// <summary>Moves <c>span[k..]</c> in front of <c>span[..k]</c>, keeping the order inside each.</summary>
    private static void Rotate(Span<int> span, int k)
    {
        span[..k].Reverse();
        span[k..].Reverse();
        span.Reverse();
    }

    private static int Cell(float f)
    {
        if (!(f > 0f))
        {
            return 0; // also NaN
        }

        return f >= Cells - 1 ? Cells - 1 : (int)f;
    }

    private static void Identity(Span<int> order, int count)
    {
        for (int i = 0; i < count; i++)
        {
            order[i] = i;
        }
    }

    /// <summary>The lowest layer an item with these bounds and key may take, judged by one cell.</summary>
    private int Needed(int cell, Box b, int key, ReadOnlySpan<Box> bounds, ReadOnlySpan<int> keys)
    {
        int top = _top[cell];
        if (top < 0)
        {
            return 0;
        }

        if (_entries[cell] > CellScanLimit)
        {
            return _topKey[cell] == key ? Math.Max(top, _other[cell] + 1) : top + 1;
        }

        int needed = 0;
        for (int e = _head[cell]; e >= 0; e = _entryNext[e])
        {
            int j = _entryItem[e];
            int other = _layers[j];
            int wanted = keys[j] == key ? other : other + 1;
            if (wanted > needed && bounds[j].Overlaps(b))
            {
                needed = wanted;
            }
        }

        return needed;
    }

    private void Enter(int cell, int item, int layer, int key)
    {
        if (_entryCount == _entryItem.Length)
        {
            Array.Resize(ref _entryItem, _entryItem.Length * 2);
            Array.Resize(ref _entryNext, _entryNext.Length * 2);
        }

        _entryItem[_entryCount] = item;
        _entryNext[_entryCount] = _head[cell];
        _head[cell] = _entryCount++;
        _entries[cell]++;

        // the summary: highest layer, its key, and the highest layer of any other key
        int top = _top[cell];
        if (layer > top)
        {
            if (top >= 0 && _topKey[cell] != key)
            {
                _other[cell] = top;
            }

            _top[cell] = layer;
            _topKey[cell] = key;
        }
        else if (_topKey[cell] != key)
        {
            _other[cell] = Math.Max(_other[cell], layer);
        }
    }
}
