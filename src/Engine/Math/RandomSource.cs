namespace Engine;

/// <summary>
/// A seedable, deterministic source of uniform random numbers (xoshiro128**). The process-wide
/// <see cref="Shared"/> instance starts from a fixed seed so headless runs repeat; hosts and tests reseed it.
/// </summary>
public sealed class RandomSource
{
    /// <summary>Seed of the shared instance until someone reseeds it.</summary>
    public const int DefaultSeed = 0x5EED;

    // 2^24 - 1: a 24-bit integer fits a float mantissa exactly, and dividing by the largest one gives exactly 1.
    private const float UnitDivisor = 16777215f;

    private uint s0, s1, s2, s3;

    /// <summary>Creates a source starting at seed.</summary>
    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The process-wide default source.</summary>
    public static RandomSource Shared { get; } = new(DefaultSeed);

    /// <summary>The seed last set.</summary>
    public int Seed { get; private set; }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float Value => UnitFromBits(NextUInt());

    /// <summary>A point inside or on the unit circle, uniformly by area.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            float angle = Value * 2f * MathF.PI;
            float radius = MathF.Sqrt(Value);
            return new Vector2(MathF.Cos(angle) * radius, MathF.Sin(angle) * radius);
        }
    }

    /// <summary>A point inside or on the unit sphere, uniformly by volume.</summary>
    public Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A point on the unit sphere, uniformly by area.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float angle = Value * 2f * MathF.PI;
            float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
            return new Vector3(MathF.Cos(angle) * r, MathF.Sin(angle) * r, z);
        }
    }

    /// <summary>Restarts the sequence from seed; equal seeds give equal sequences.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        ulong state = (ulong)(uint)seed;
        ulong a = SplitMix(ref state), b = SplitMix(ref state);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
        if ((s0 | s1 | s2 | s3) == 0)
        {
            // The all-zero state is the generator's one fixed point.
            s0 = 1;
        }
    }

    /// <summary>A float in [min, max], both ends included; the bounds may come in either order.</summary>
    public float Range(float min, float max)
    {
        float t = Value;

        // This blend form gives min exactly at t = 0 and max exactly at t = 1.
        float v = min * (1f - t) + max * t;
        return min <= max ? Mathx.Clamp(v, min, max) : Mathx.Clamp(v, max, min);
    }

    /// <summary>An integer in [min, maxExclusive); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        uint span = (uint)((long)maxExclusive - min);

        // Rejecting the top partial block keeps every value equally likely.
        uint limit = uint.MaxValue - uint.MaxValue % span;
        uint r;
        do
        {
            r = NextUInt();
        }
        while (r >= limit);

        return (int)(min + (long)(r % span));
    }

    /// <summary>Maps 32 raw bits onto [0, 1]: the top 24 bits over 2^24 - 1, so all-zero gives 0 and all-one gives 1.</summary>
    public static float UnitFromBits(uint bits) => (bits >> 8) / UnitDivisor;

    /// <summary>The next 32 raw bits.</summary>
    public uint NextUInt()
    {
        uint result = RotateLeft(s1 * 5u, 7) * 9u;
        uint t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = RotateLeft(s3, 11);
        return result;
    }

    private static uint RotateLeft(uint x, int k) => (x << k) | (x >> (32 - k));

    private static ulong SplitMix(ref ulong state)
    {
        ulong z = state += 0x9E3779B97F4A7C15ul;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9ul;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBul;
        return z ^ (z >> 31);
    }
}
