using System.Numerics;

namespace Engine;

/// <summary>
/// The engine's seedable random generator (xoshiro128**): the same seed gives the same sequence
/// on every machine and run, which the headless host's determinism rests on.
/// </summary>
public sealed class GameRandom
{
    private uint _s0, _s1, _s2, _s3;

    public GameRandom(int seed = 1)
    {
        Seed(seed);
    }

    public void Seed(int seed)
    {
        // splitmix32 spreads a small seed over the whole state
        var z = (uint)seed;
        _s0 = SplitMix(ref z);
        _s1 = SplitMix(ref z);
        _s2 = SplitMix(ref z);
        _s3 = SplitMix(ref z);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
            _s0 = 1;
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value01() => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform integer in [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
            return minInclusive;
        var span = (ulong)((long)maxExclusive - minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform float in [min, max] (either order of the bounds).</summary>
    public float Range(float min, float max)
    {
        var v = min + (max - min) * ((NextUInt() >> 8) * (1f / 16777215f));
        // at the top draw the rounded sum can land one step past max
        return min <= max ? Math.Min(v, max) : Math.Max(v, max);
    }

    public Vector2 InsideUnitCircle()
    {
        var angle = Value01() * MathF.Tau;
        var r = MathF.Sqrt(Value01());
        return new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
    }

    private static uint SplitMix(ref uint z)
    {
        z += 0x9E3779B9u;
        var x = z;
        x = (x ^ (x >> 16)) * 0x85EBCA6Bu;
        x = (x ^ (x >> 13)) * 0xC2B2AE35u;
        return x ^ (x >> 16);
    }
}
