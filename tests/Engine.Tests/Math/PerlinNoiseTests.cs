/*
 * Samples Mathx.PerlinNoise to check its range, continuity, repeatability and variety. Exact
 * values are not compared except at a lattice point, so the tests describe properties of the noise
 * and not one particular pattern.
 */
using Engine;

namespace Engine.Tests.MathTypes;

public class PerlinNoiseTests
{
    [Fact]
    public void StaysWithinAboutZeroToOneAndUsesTheRange()
    {
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 200; i++)
        {
            for (int j = 0; j < 200; j++)
            {
                // The uneven steps fall at changing places within the unit cells, across about 27
                // units in x and 34 in y.
                float n = Mathx.PerlinNoise(i * 0.137f - 7f, j * 0.173f + 3f);
                min = MathF.Min(min, n);
                max = MathF.Max(max, n);
            }
        }

        // The limits allow a slight overshoot of 0..1, yet also demand that low and high values
        // really occur.
        Assert.InRange(min, -0.1f, 0.25f);
        Assert.InRange(max, 0.75f, 1.1f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3.3f, -2.7f)]
    [InlineData(-1000f, 1000f)] // the camera shake samples near ±1000
    [InlineData(1234.5f, 1234.5f)]
    public void IsContinuousAcrossCellsAndDeterministic(float x, float y)
    {
        // Forty steps of 0.05 cover nearly two units in x, so the samples cross cell borders,
        // where a faulty blend would jump.
        const float h = 1e-3f;
        for (int k = 0; k < 40; k++)
        {
            float px = x + k * 0.05f;
            float a = Mathx.PerlinNoise(px, y);
            float b = Mathx.PerlinNoise(px + h, y + h);
            // The gradient is bounded (a few units per unit), so a tiny step moves the value a tiny amount.
            Assert.True(MathF.Abs(a - b) < 0.01f, $"jump of {MathF.Abs(a - b)} at ({px}, {y})");
            Assert.Equal(a, Mathx.PerlinNoise(px, y));
        }
    }

    [Fact]
    public void VariesBetweenLatticePoints()
    {
        // At whole coordinates gradient noise is zero, which becomes the middle value 0.5.
        Assert.Equal(0.5f, Mathx.PerlinNoise(2f, 5f));
        var distinct = new HashSet<float>();
        for (int i = 0; i < 50; i++)
        {
            // Sampling at .25 and .75 avoids the lattice, where the value would stay constant.
            distinct.Add(Mathx.PerlinNoise(i * 0.5f + 0.25f, 0.25f));
        }

        Assert.True(distinct.Count > 40);
    }
}
