namespace Fuzz;

/// <summary>One reader under test: its harness, how much it may allocate per input byte, and the assemblies to instrument.</summary>
internal sealed class FuzzTarget(string name, Action<byte[]> harness, long bytesPerInputByte, params string[] assemblies)
{
    // Room for a failure's own objects (exception, message, stack trace) and for first-use caches.
    private const long Allowance = 1024 * 1024;

    public string Name { get; } = name;

    /// <summary>The assemblies holding the reader, which get the coverage probes.</summary>
    public IReadOnlyList<string> Assemblies { get; } = assemblies;

    /// <summary>Runs the harness; a reader's documented errors are handled inside it, anything else escapes as a finding.</summary>
    public void Run(byte[] input)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        harness(input);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var limit = Allowance + bytesPerInputByte * input.Length;
        if (allocated > limit)
        {
            throw new FuzzFinding($"{Name}: {allocated} bytes allocated for {input.Length} input bytes (limit {limit})");
        }
    }
}
