namespace Ragyard.Tests;

/// <summary>
/// Measures what a stretch of steady frames allocates on the calling thread. Tests run in parallel in
/// one process, and now and then a window reports a one-off of a few kilobytes (3 to 8 KB, seen in the
/// input stage and inside the physics step, at no fixed frame) that the same window run alone never
/// shows: work the process does once, on whichever thread gets there first. Garbage that steady code
/// makes comes back; a one-off does not. So a window that allocated is followed by two more, and the
/// frames count as steady only when both of those are clean.
/// </summary>
internal static class SteadyAllocation
{
    public static long Bytes(Action window)
    {
        long first = Measure(window);
        if (first == 0) return 0;
        long second = Measure(window), third = Measure(window);
        return second == 0 && third == 0 ? 0 : Math.Max(first, Math.Max(second, third));
    }

    static long Measure(Action window)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        window();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
