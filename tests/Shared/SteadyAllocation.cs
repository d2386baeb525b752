namespace Ragyard.Tests;

/// <summary>
/// Measures what a stretch of steady frames allocates on the calling thread. Tests run in parallel, and
/// now and then the garbage collector, set off by another test, runs inside the window; such a window
/// has been seen to report a few kilobytes (3 to 8 KB, once per window, in no fixed place, even in a
/// window that runs no game code) that a quiet window never shows. Background collections pause the
/// threads without moving the gen 0 count, so a window is known to be quiet by the total pause time as
/// well. A window the collector ran in is measured again; garbage that steady code really makes shows
/// up in every window, collection or not.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action window, int attempts = 5)
    {
        long bytes = 0;
        for (int i = 0; i < attempts; i++)
        {
            int collections = GC.CollectionCount(0);
            var paused = GC.GetTotalPauseDuration();
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            bool quiet = GC.CollectionCount(0) == collections && GC.GetTotalPauseDuration() == paused;
            if (bytes == 0 || quiet) return bytes;
        }
        return bytes;
    }
}
