namespace MergeGame.Rules;

/// <summary>A small generator whose sequence is fixed by its seed on every platform, so saved games draw the same orders.</summary>
public sealed class SeededRandom
{
    private ulong state;

    public SeededRandom(ulong seed) => state = seed;

    /// <summary>The value for one draw of a stream: seed and serial mixed, so the n-th order does not depend on the draws before it.</summary>
    public static SeededRandom For(int seed, int serial) => new(((ulong)(uint)seed << 32) ^ (uint)serial ^ 0x9E3779B97F4A7C15UL);

    public ulong Next()
    {
        // splitmix64
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/> inclusive.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(Next() % (ulong)(max - min + 1));
}
