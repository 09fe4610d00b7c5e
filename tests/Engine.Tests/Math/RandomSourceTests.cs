/*
 * Checks a seeded random generator for repeatability, for its range limits and for an even spread.
 * The statistical tests use fixed seeds, so their counts are the same on each run and the
 * tolerance bands cannot fail by chance.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class RandomSourceTests
{
    [Fact]
    public void SameSeedSameSequenceAndReseedRestarts()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        // Each read of Value advances the generator, so ToArray draws the eight numbers now,
        // before the later reseed.
        float[] first = Enumerable.Range(0, 8).Select(_ => a.Value).ToArray();

        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => b.Value).ToArray());
        Assert.NotEqual(first, Enumerable.Range(0, 8).Select(_ => c.Value).ToArray());

        a.Reseed(42);
        Assert.Equal(first, Enumerable.Range(0, 8).Select(_ => a.Value).ToArray());
    }

    [Fact]
    public void SharedInstanceCanBeReseededForRepeatableRuns()
    {
        // Shared is one static instance, so the default seed is put back at the end to keep this
        // test's seed from leaking into other users.
        RandomSource.Shared.Reseed(7);
        float x = RandomSource.Shared.Range(-1000f, 1000f);
        RandomSource.Shared.Reseed(7);

        Assert.Equal(x, RandomSource.Shared.Range(-1000f, 1000f));
        Assert.Equal(7, RandomSource.Shared.Seed);
        RandomSource.Shared.Reseed(RandomSource.DefaultSeed);
    }

    [Fact]
    public void ValuesStayInRangeAndSpreadEvenly()
    {
        var r = new RandomSource(1);
        var buckets = new int[10];
        for (int i = 0; i < 100_000; i++)
        {
            float v = r.Value;
            Assert.InRange(v, 0f, 1f);
            // Value may be exactly 1, which would index bucket 10, so the index is capped at 9.
            buckets[System.Math.Min(9, (int)(v * 10f))]++;
            Assert.InRange(r.Range(-1000f, 1000f), -1000f, 1000f);
        }

        Assert.All(buckets, n => Assert.InRange(n, 9_500, 10_500));
    }

    [Fact]
    public void BothEndsAreReachable()
    {
        Assert.Equal(0f, RandomSource.UnitFromBits(0u));
        Assert.Equal(0f, RandomSource.UnitFromBits(0xFFu)); // only the top 24 bits count
        Assert.Equal(1f, RandomSource.UnitFromBits(uint.MaxValue));
        Assert.Equal(1f, RandomSource.UnitFromBits(0xFFFFFF00u));
        Assert.True(RandomSource.UnitFromBits(0xFFFFFE00u) < 1f);

        // The float range blends so that the ends of Value give the ends of the range exactly.
        var r = new RandomSource(3);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = 0; i < 200_000; i++)
        {
            float v = r.Range(2f, 3f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        // With 200,000 draws across a width of 1, the average gap is 0.000005, so landing within
        // 0.0001 of each end is expected.
        Assert.InRange(lo, 2f, 2.0001f);
        Assert.InRange(hi, 2.9999f, 3f);
    }

    [Fact]
    public void IntegerRangeExcludesTheMaximumAndHitsEveryValue()
    {
        var r = new RandomSource(9);
        var seen = new int[5];
        for (int i = 0; i < 10_000; i++)
        {
            // Adding 2 maps -2..2 to 0..4; a returned 3 would index past the array and throw.
            seen[r.Range(-2, 3) + 2]++;
        }

        Assert.All(seen, n => Assert.InRange(n, 1_800, 2_200));
        // An empty or reversed range returns the minimum.
        Assert.Equal(4, r.Range(4, 4));
        Assert.Equal(4, r.Range(4, -10));
        // This span does not fit in an int, so the width must not be computed with overflowing int
        // arithmetic.
        Assert.InRange(r.Range(int.MinValue, int.MaxValue), int.MinValue, int.MaxValue - 1);
    }

    [Fact]
    public void InsideUnitCircleFillsTheDiscEvenly()
    {
        var r = new RandomSource(5);
        int inner = 0;
        const int n = 40_000;
        for (int i = 0; i < n; i++)
        {
            // A radius drawn uniformly would put half of the points inside radius 0.5, which the
            // band around 0.25 rules out.
            Vector2 p = r.InsideUnitCircle;
            Assert.True(p.Magnitude <= 1.00001f);
            if (p.Magnitude < 0.5f)
            {
                inner++;
            }
        }

        // A quarter of the area lies within half the radius.
        Assert.InRange(inner / (float)n, 0.24f, 0.26f);
    }
}
