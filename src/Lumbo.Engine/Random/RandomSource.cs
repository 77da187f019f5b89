namespace Lumbo.Engine;

/// <summary>
/// A seedable uniform random source. The same seed gives the same sequence on every machine and runtime
/// (the generator is our own, not the runtime's).
/// </summary>
public sealed class RandomSource
{
    private ulong state;

    public RandomSource(int seed)
    {
        Reseed(seed);
    }

    public RandomSource()
        : this(unchecked((int)(Environment.TickCount64 ^ DateTime.UtcNow.Ticks)))
    {
    }

    /// <summary>The engine's shared instance (cosmetic randomness).</summary>
    public static RandomSource Default { get; } = new();

    public void Reseed(int seed) => state = unchecked((ulong)(uint)seed * 0x9E3779B97F4A7C15UL) ^ 0xD1B54A32D192ED03UL;

    /// <summary>A uniform number in [0, 1], both ends included.</summary>
    public float Value => (float)((NextUInt64() >> 40) / (double)((1UL << 24) - 1));

    /// <summary>A uniform integer in [<paramref name="min"/>, <paramref name="maxExclusive"/>); <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (ulong)((long)maxExclusive - min);
        // Rejection keeps every value equally likely.
        var limit = ulong.MaxValue - (ulong.MaxValue % span);
        ulong x;
        do
        {
            x = NextUInt64();
        }
        while (x >= limit);

        return (int)(min + (long)(x % span));
    }

    /// <summary>A uniform number between <paramref name="min"/> and <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max)
    {
        var v = min + ((max - min) * Value);
        return Math.Clamp(v, Math.Min(min, max), Math.Max(min, max));
    }

    // SplitMix64: small, fast and well distributed.
    private ulong NextUInt64()
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
