using System.Numerics;

namespace Forecourt.Engine.Maths;

/// <summary>
/// The shared random generator of a world: xoshiro128** seeded through SplitMix32. Its whole
/// state is a <see cref="RandomState"/> value, so code that needs a repeatable side sequence can
/// save the state, reseed, draw and restore, leaving the main sequence undisturbed.
/// </summary>
public sealed class GameRandom
{
    // 2^24 - 1: the float draws use 24 random bits, the full precision of a float's mantissa.
    private const float UnitScale = 1f / 16777215f;

    private uint s0, s1, s2, s3;

    /// <param name="seed">A fixed seed for a repeatable run; null seeds from the machine.</param>
    public GameRandom(int? seed) => Seed(seed ?? System.Random.Shared.Next(int.MinValue, int.MaxValue));

    /// <summary>Restarts the sequence that <paramref name="seed"/> always gives.</summary>
    public void Seed(int seed)
    {
        var x = (uint)seed;
        s0 = SplitMix(ref x);
        s1 = SplitMix(ref x);
        s2 = SplitMix(ref x);
        s3 = SplitMix(ref x);
        // SplitMix32 cannot yield four zero words in a row, but keep the invariant explicit.
        if ((s0 | s1 | s2 | s3) == 0) s0 = 1;
    }

    public RandomState GetState() => new(s0, s1, s2, s3);

    /// <summary>Puts back a state from <see cref="GetState"/>; the all-zero state (which would only ever yield 0) reseeds with 0.</summary>
    public void SetState(RandomState state)
    {
        if (state.IsZero)
        {
            Seed(0);
            return;
        }
        (s0, s1, s2, s3) = (state.S0, state.S1, state.S2, state.S3);
    }

    /// <summary>Uniform integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min) return min;
        var span = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)Below(span));
    }

    /// <summary>Uniform float in [min, maxInclusive], both ends reachable. The ends may come in either order.</summary>
    public float Range(float min, float maxInclusive) => Map(NextUInt(), min, maxInclusive);

    /// <summary>Uniform in [0, 1], both ends reachable.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A point uniformly distributed inside the sphere of radius 1.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>A point uniformly distributed inside the circle of radius 1.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                if (p.LengthSquared() <= 1f) return p;
            }
        }
    }

    /// <summary>The next raw 32-bit output.</summary>
    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = BitOperations.RotateLeft(s3, 11);
        return result;
    }

    /// <summary>The top 24 bits of a raw output mapped onto [0, 1]: all zeros give 0, all ones give 1.</summary>
    internal static float UnitFromBits(uint bits) => (bits >> 8) * UnitScale;

    /// <summary>Maps a raw output onto [a, b] so that the extreme outputs land exactly on the ends.</summary>
    internal static float Map(uint bits, float a, float b)
    {
        var t = UnitFromBits(bits);
        // a(1-t) + bt is exact at t = 0 and t = 1, unlike a + (b-a)t, which can miss b by rounding.
        var v = a * (1f - t) + b * t;
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        return v < lo ? lo : v > hi ? hi : v;
    }

    /// <summary>Uniform in [0, span) without modulo bias (Lemire's multiply-and-reject); span is at most 2^32.</summary>
    private ulong Below(ulong span)
    {
        if (span == 1UL << 32) return NextUInt();
        var s = (uint)span;
        var m = (ulong)NextUInt() * s;
        var low = (uint)m;
        if (low < s)
        {
            var threshold = (0u - s) % s;
            while (low < threshold)
            {
                m = (ulong)NextUInt() * s;
                low = (uint)m;
            }
        }
        return m >> 32;
    }

    private static uint SplitMix(ref uint x)
    {
        x += 0x9E3779B9u;
        var z = x;
        z = (z ^ (z >> 16)) * 0x85EBCA6Bu;
        z = (z ^ (z >> 13)) * 0xC2B2AE35u;
        return z ^ (z >> 16);
    }
}
