/*
 * Produces a repeatable number stream from four 32-bit words of state. Reseed fills them and
 * NextUInt steps them. Value and both ranges take one step per call, so call order decides who
 * gets which number; an empty integer range takes none.
 */
namespace Kaudi.Engine.Platform;

/// <summary>xoshiro128** seeded through SplitMix64: the same seed gives the same numbers everywhere.</summary>
public sealed class SeededRandom : IRandomSource
{
    private uint mS0;
    private uint mS1;
    private uint mS2;
    private uint mS3;

    public SeededRandom(long seed)
    {
        Reseed(seed);
    }

    /// <summary>Starts the numbers again from <paramref name="seed"/>, as a new source with that seed.</summary>
    public void Reseed(long seed)
    {
        var state = unchecked((ulong)seed);
        var a = SplitMix(ref state);
        var b = SplitMix(ref state);
        mS0 = (uint)a;
        mS1 = (uint)(a >> 32);
        mS2 = (uint)b;
        mS3 = (uint)(b >> 32);
    }

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        // Computed in long because the span can exceed int. The product's upper 32 bits scale the
        // draw: span 6 with draw 0x80000000 gives offset 3, and the offset stays below the span.
        var span = (ulong)(maxExclusive - (long)minInclusive);
        return (int)(minInclusive + (long)((NextUInt() * span) >> 32));
    }

    public float Range(float minInclusive, float maxInclusive) => minInclusive + ((maxInclusive - minInclusive) * Value);

    /// <summary>
    /// Keeps the top 24 bits, which a float holds exactly; 0 gives 0 and 16777215 gives 1.
    /// </summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777215f);

    private uint NextUInt()
    {
        var result = BitRotate(mS1 * 5, 7) * 9;
        var t = mS1 << 9;
        mS2 ^= mS0;
        mS3 ^= mS1;
        mS1 ^= mS2;
        mS0 ^= mS3;
        mS2 ^= t;
        mS3 = BitRotate(mS3, 11);
        return result;
    }

    private static uint BitRotate(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
