/*
 * A key's numeric value is its bit index, 0 to 63 in Low and 64 to 127 in High; With and Without
 * return changed copies, so callers must keep the result.
 */
namespace Engine.Input;

/// <summary>A set of held keys as a 128-bit mask: a value type, so snapshots never allocate.</summary>
public readonly record struct KeySet(ulong Low, ulong High)
{
    public bool Contains(Key key)
    {
        var i = (int)key;
        // Key 70 tests bit 6 of High. Values must stay below 128, since a ulong shift uses only
        // the count's low six bits: 128 would hit key 64's bit.
        return i < 64 ? (Low & (1UL << i)) != 0 : (High & (1UL << (i - 64))) != 0;
    }

    public KeySet With(Key key)
    {
        var i = (int)key;
        return i < 64 ? this with { Low = Low | (1UL << i) } : this with { High = High | (1UL << (i - 64)) };
    }

    public KeySet Without(Key key)
    {
        var i = (int)key;
        return i < 64 ? this with { Low = Low & ~(1UL << i) } : this with { High = High & ~(1UL << (i - 64)) };
    }

    public static KeySet Of(params Key[] keys)
    {
        var set = default(KeySet);
        foreach (var k in keys)
            set = set.With(k);
        return set;
    }
}
