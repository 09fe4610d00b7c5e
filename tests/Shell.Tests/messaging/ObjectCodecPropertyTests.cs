/*
 * Tests the object codec with generated input: records must survive a round trip, and random or
 * damaged bytes must either decode or be rejected with InvalidDataException. DecodeMeasured also
 * holds each decode to an allocation limit that grows with the input. WarmUp has to run before
 * measuring, since the first use of a type builds its codec and would be charged to that decode.
 * The generators start from fixed seeds, and the tallies go to the test output.
 */
using CsCheck;
using Engine.Testing;
using Xunit.Abstractions;
using static Shell.Tests.Messaging.CodecRecords;
using ObjectDecoder = Codec.Decoder;
using ObjectEncoder = Codec.Encoder;

namespace Shell.Tests.Messaging;

public class ObjectCodecPropertyTests(ITestOutputHelper output)
{
    private const long RoundTrips = 5_000;
    private const long RandomInputs = 50_000;
    private const long MutatedInputs = 50_000;

    // Allowance for the failure itself (exception objects, messages, stack traces); everything else must stay in
    // proportion to the input, whatever lengths and counts the bytes claim.
    private const long FailureAllowance = 64 * 1024;
    /// <summary>
    /// Together with the fixed allowance this sets the limit: a 256-byte input may cost 65536 + 64
    /// * 256 = 81920 bytes.
    /// </summary>
    private const long BytesPerInputByte = 64;

    // Surrogates are left out: a lone one cannot survive UTF-8, and pairs come from the upper range's absence.
    private static readonly Gen<string> Text =
        Gen.OneOf(Gen.Char['\0', '\uD7FF'], Gen.Char['\uE000', '\uFFFF']).Array[0, 12].Select(chars => new string(chars));

    private static readonly Gen<Inner> InnerGen = Gen.Select(Text, Gen.Int, (s, x) => new Inner { s = s, x = x });

    /// <summary>
    /// The fields are drawn as two tuples, scalars with the byte array first and the nested values
    /// second. They are picked out by position below, so a generator added or moved here needs its
    /// ItemN changed too.
    /// </summary>
    private static readonly Gen<AllKinds> AllKindsGen = Gen.Select(
        Gen.Select(Text, Gen.Int, Gen.Long, Gen.Byte, Gen.Short, Gen.Bool, Gen.Byte.Array[0, 16]),
        Gen.Select(
            Gen.Int.List[0, 8],
            Text.List[0, 5],
            InnerGen,
            InnerGen.List[0, 3],
            Gen.Short.List[0, 4].List[0, 3],
            Gen.Bool.List[0, 4],
            Gen.Byte.Array[0, 4].List[0, 3]),
        (s, l) => new AllKinds
        {
            text = s.Item1,
            i32 = s.Item2,
            i64 = s.Item3,
            u8 = s.Item4,
            i16 = s.Item5,
            yes = s.Item6,
            bytes = s.Item7,
            ints = l.Item1,
            strings = l.Item2,
            inner = l.Item3,
            inners = l.Item4,
            grid = l.Item5,
            flags = l.Item6,
            blobs = l.Item7,
        });

    /// <summary>
    /// Shared by the random test, which picks a target by index, and by WarmUp, so a type added
    /// here is both tried and warmed. AllKinds must stay in the list because the mutation test
    /// relies on its warm-up.
    /// </summary>
    private static readonly Type[] Targets =
        [typeof(AllKinds), typeof(Outer), typeof(Tree), typeof(Lists), typeof(Shorts), typeof(WithStatics), typeof(AB)];

    [Fact]
    public void DecodingAnEncodingGivesBackAnEqualRecord()
    {
        AllKindsGen.SampleFromSeed("2e3f4a5b6c7d", record =>
        {
            var bytes = ObjectEncoder.encoder(record);
            var back = (AllKinds)ObjectDecoder.decoder(typeof(AllKinds), bytes);

            Assert.Equivalent(record, back, strict: true);
            // Encoding the copy again must give the same bytes, which also catches differences the
            // structural comparison would not see.
            Assert.Equal(bytes, ObjectEncoder.encoder(back));
        }, iter: RoundTrips);
        output.WriteLine($"round trips: {RoundTrips}");
    }

    [Fact]
    public void RandomBytesNeverCrashTheDecoderOrMakeItAllocateBeyondTheInput()
    {
        WarmUp();
        long decoded = 0, rejected = 0, worst = 0;
        Gen.Select(Gen.Int[0, Targets.Length - 1], Gen.Byte.Array[0, 256]).SampleFromSeed("3a4b5c6d7e8f", (target, input) =>
        {
            var outcome = DecodeMeasured(Targets[target], input, out var allocated);
            // The conditional picks which counter to raise by reference, and the interlocked add
            // keeps the tally right if samples run on several threads.
            Interlocked.Add(ref outcome ? ref decoded : ref rejected, 1);
            // Records the part beyond the proportional share. The maximum starts at 0, so decodes
            // that stay within their share leave it unchanged.
            InterlockedMax(ref worst, allocated - BytesPerInputByte * input.Length);
        }, iter: RandomInputs);
        output.WriteLine($"random inputs: {RandomInputs} ({decoded} decoded, {rejected} rejected); worst allocation over the proportional share: {worst} bytes");
    }

    [Fact]
    public void MutatedEncodingsNeverCrashTheDecoderOrMakeItAllocateBeyondTheInput()
    {
        WarmUp();
        // Kind selects a case in Mutate, Where is never negative so that its remainder is a valid
        // index, and Value supplies the new bytes.
        var mutation = Gen.Select(Gen.Int[0, 4], Gen.Int[0, int.MaxValue], Gen.Int);
        long decoded = 0, rejected = 0, worst = 0;
        Gen.Select(AllKindsGen, mutation.Array[1, 4]).SampleFromSeed("4c5d6e7f8a9b", (record, mutations) =>
        {
            var input = Mutate(ObjectEncoder.encoder(record), mutations);
            var outcome = DecodeMeasured(typeof(AllKinds), input, out var allocated);
            Interlocked.Add(ref outcome ? ref decoded : ref rejected, 1);
            InterlockedMax(ref worst, allocated - BytesPerInputByte * input.Length);
        }, iter: MutatedInputs);
        output.WriteLine($"mutated inputs: {MutatedInputs} ({decoded} decoded, {rejected} rejected); worst allocation over the proportional share: {worst} bytes");
    }

    /// <summary>
    /// Gives true for a decoded input and false for one rejected with InvalidDataException. Other
    /// exceptions are not caught, so they fail the test as a crash.
    /// </summary>
    private static bool DecodeMeasured(Type type, byte[] input, out long allocated)
    {
        // The counter belongs to the current thread, so samples running on other threads do not
        // distort the difference.
        var before = GC.GetAllocatedBytesForCurrentThread();
        bool decoded;
        try
        {
            ObjectDecoder.decoder(type, input);
            decoded = true;
        }
        catch (InvalidDataException)
        {
            decoded = false;
        }

        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(
            allocated <= FailureAllowance + BytesPerInputByte * input.Length,
            $"decoding {input.Length} bytes as {type.Name} allocated {allocated} bytes");
        return decoded;
    }

    /// <summary>
    /// Applies the mutations in turn, each to the result of the one before. A case whose guard does
    /// not hold leaves the bytes as they are, so a list emptied by a truncation can still be passed
    /// on or receive an insert.
    /// </summary>
    private static byte[] Mutate(byte[] bytes, (int Kind, int Where, int Value)[] mutations)
    {
        var list = bytes.ToList();
        foreach (var (kind, where, value) in mutations)
        {
            // An earlier truncation at position 0 can leave the list empty, and a remainder by
            // zero would throw.
            var at = list.Count == 0 ? 0 : where % list.Count;
            switch (kind)
            {
                case 0 when list.Count > 0:
                    // Setting the lowest bit makes the mask nonzero, so the byte is sure to
                    // change: a value of 256 gives the mask 1, not 0.
                    list[at] ^= (byte)(value | 1);
                    break;
                case 1 when list.Count >= 4:
                    // A plausible-looking length or count, often far larger than the input.
                    var claimed = BitConverter.GetBytes(value);
                    // Near the end only the bytes that fit are overwritten, so the input keeps its
                    // length.
                    for (var i = 0; i < 4 && at + i < list.Count; i++)
                    {
                        list[at + i] = claimed[i];
                    }

                    break;
                case 2:
                    // Cuts off everything from the chosen position, like a transfer that broke
                    // off.
                    list.RemoveRange(at, list.Count - at);
                    break;
                case 3:
                    list.Insert(at, (byte)value);
                    break;
                case 4 when list.Count > 0:
                    list.RemoveAt(at);
                    break;
            }
        }

        return list.ToArray();
    }

    /// <summary>
    /// Decodes an empty input once for each target so that its codec exists before anything is
    /// measured. The rejection that follows is expected and ignored.
    /// </summary>
    private static void WarmUp()
    {
        foreach (var type in Targets)
        {
            try
            {
                ObjectDecoder.decoder(type, []);
            }
            catch (InvalidDataException)
            {
            }
        }
    }

    /// <summary>
    /// Raises target to value if value is larger, without a lock. Say target is 10 and value 15: if
    /// another thread stores 12 first, the exchange fails and returns 12, and the loop tries again
    /// against 12. Had it stored 20, the loop would end and leave 20 in place.
    /// </summary>
    private static void InterlockedMax(ref long target, long value)
    {
        var seen = Interlocked.Read(ref target);
        while (value > seen)
        {
            var prior = Interlocked.CompareExchange(ref target, value, seen);
            if (prior == seen)
            {
                return;
            }

            seen = prior;
        }
    }
}
