namespace Ragyard.Tests;

/// <summary>
/// Measures what a stretch of steady frames allocates on the calling thread. Tests run in parallel, and
/// now and then a garbage collection set off by another test lands inside the window; on such a window
/// the thread has been seen to report a few kilobytes (3 to 8 KB, once per collection, in no fixed
/// place) that a quiet window never shows. A window that saw a collection is therefore measured again;
/// garbage that steady code really makes shows up in every window, collection or not.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action window, int attempts = 5)
    {
        long bytes = 0;
        for (int i = 0; i < attempts; i++)
        {
            int collections = GC.CollectionCount(0);
            long before = GC.GetAllocatedBytesForCurrentThread();
            window();
            bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes == 0 || GC.CollectionCount(0) == collections) return bytes;
        }
        return bytes;
    }
}
