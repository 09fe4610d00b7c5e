/*
 * Checks that SampleFromSeed is repeatable: one seed gives the same inputs in the same order, and
 * a failure reports a seed from which plain CsCheck sampling finds the failing input again.
 */
using System.Text.RegularExpressions;
using CsCheck;
using Engine.Testing;

namespace Engine.Tests.Testing;

public class FixedSeedSampleTests
{
    [Fact]
    public void TwoRunsFromOneSeedTryTheSameInputsAndAnotherSeedOthers()
    {
        List<long> Run(string seed)
        {
            var seen = new List<long>();
            Gen.Long.SampleFromSeed(seed, seen.Add, iter: 50);
            return seen;
        }

        var first = Run("0a1b2c3d4e5f");
        // Fifty different values show that every iteration ran and drew a new input, so the
        // equality below is not met by a constant.
        Assert.Equal(50, first.Distinct().Count());
        Assert.Equal(first, Run("0a1b2c3d4e5f"));
        Assert.NotEqual(first, Run("5f4e3d2c1b0a"));
    }

    [Fact]
    public void AFailureNamesTheIterationSeedThatGivesTheFailingInputAgain()
    {
        static void OddFails(long n) => Assert.True(n % 2 == 0, $"odd {n}");

        var failure = Assert.Throws<InvalidOperationException>(() => Gen.Long.SampleFromSeed("0a1b2c3d4e5f", OddFails));
        var seed = Regex.Match(failure.Message, @"iteration seed (\S+)\)").Groups[1].Value;
        Assert.Contains($"Set seed: \"{seed}\"", failure.Message, StringComparison.Ordinal);
        var failing = Regex.Match(failure.InnerException!.ToString(), @"odd (-?\d+)").Groups[1].Value;
        Assert.NotEmpty(failing);

        // With one iteration on one thread only the first input is tried, so the reported seed
        // must lead straight to the failing number.
        var again = Assert.ThrowsAny<Exception>(() => Gen.Long.Sample(OddFails, seed: seed, iter: 1, threads: 1));
        Assert.Contains($"odd {failing}", again.ToString(), StringComparison.Ordinal);
    }
}
