using CsCheck;

namespace Engine.Testing;

/// <summary>
/// Property runs that repeat. CsCheck takes a given seed for its first iteration only and draws the rest at
/// random; here every iteration's seed is drawn from one fixed seed, so each run tries the same inputs. Each
/// iteration runs as a one-case CsCheck sample, whose failure names that iteration's seed ("Set seed: ...") for
/// rerunning just the failing case.
/// </summary>
internal static class FixedSeedSample
{
    public static void SampleFromSeed<T>(this Gen<T> gen, string seed, Action<T> assert, long iter = 100)
    {
        var seeds = PCG.Parse(seed);
        for (var i = 0L; i < iter; i++)
        {
            var one = new PCG(seeds.Next(), seeds.Next64()).ToString();
            try
            {
                gen.Sample(assert, seed: one, iter: 1, threads: 1);
            }
            catch (Exception e)
            {
                throw new InvalidOperationException($"Iteration {i + 1} of {iter} from run seed {seed} failed (iteration seed {one}): {e.Message}", e);
            }
        }
    }

    public static void SampleFromSeed<T1, T2>(this Gen<(T1, T2)> gen, string seed, Action<T1, T2> assert, long iter = 100) =>
        gen.SampleFromSeed(seed, t => assert(t.Item1, t.Item2), iter);

    public static void SampleFromSeed<T1, T2, T3>(this Gen<(T1, T2, T3)> gen, string seed, Action<T1, T2, T3> assert, long iter = 100) =>
        gen.SampleFromSeed(seed, t => assert(t.Item1, t.Item2, t.Item3), iter);

    public static void SampleFromSeed<T1, T2, T3, T4>(this Gen<(T1, T2, T3, T4)> gen, string seed, Action<T1, T2, T3, T4> assert, long iter = 100) =>
        gen.SampleFromSeed(seed, t => assert(t.Item1, t.Item2, t.Item3, t.Item4), iter);
}
