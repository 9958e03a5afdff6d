using System.Runtime.InteropServices;

namespace CityDrift.Engine;

/// <summary>
/// Keeps the window's memory flat over a long session. The runtime sizes its youngest generation from the
/// processor's cache (about 25 MB on a 32 MB cache), and a frame leaves a few kilobytes of short-lived objects a
/// second, so the heap grew for twenty minutes before its first collection; the native allocator meanwhile keeps
/// the pages that the graphics driver frees and takes back. Every couple of megabytes allocated, the youngest
/// generation is collected (well under a millisecond: little of it lives) and free native pages go back to the
/// system.
/// </summary>
internal static partial class MemoryPacer
{
    internal const long Budget = 2 << 20;
    [KeptAcrossRuns("the process's allocation count, not a run's")] static long lastAllocated = -1;
    [KeptAcrossRuns("what the machine's C library offers")] static bool noTrim;

    /// <summary>Called once a frame, after it is drawn.</summary>
    public static void Tick()
    {
        long allocated = GC.GetTotalAllocatedBytes(precise: false);
        if (lastAllocated < 0) lastAllocated = allocated;
        if (allocated - lastAllocated < Budget) return;
        lastAllocated = allocated;
        GC.Collect(0, GCCollectionMode.Forced, blocking: true);
        if (noTrim) return;
        try { Trim(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { noTrim = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int Trim(nuint pad);
}
