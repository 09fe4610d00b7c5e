using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// Gives memory that is free but still held back to the system: the managed heap compacted (large objects too)
/// and its empty regions decommitted, then the C heap's free pages (the graphics driver's and the windowing
/// library's allocations end up there). For a point where a lot was just let go, not for every frame: the
/// collection stops the process for some milliseconds.
/// </summary>
public static partial class MemoryRelease
{
    /// <summary>Collects, compacts and returns what is free; every call does the whole of it.</summary>
    public static void ReturnToSystem()
    {
        GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        if (OperatingSystem.IsLinux())
        {
            try
            {
                _ = malloc_trim(0);
            }
            catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
            {
                // A C library without it (musl) keeps its free pages; nothing else depends on this.
            }
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
