using System.Diagnostics;
using System.Globalization;

namespace Ragyard.Bench;

/// <summary>Prints figures as "name: value unit" lines and holds the measuring helpers the benchmarks share.</summary>
internal sealed class BenchReport
{
    public void Figure(string name, double value, string unit)
        => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {value:0.###} {unit}"));

    /// <summary>Median of a list of samples (the list is sorted in place).</summary>
    public static double Median(List<double> samples)
    {
        if (samples.Count == 0) return double.NaN;
        samples.Sort();
        int n = samples.Count;
        return n % 2 == 1 ? samples[n / 2] : 0.5 * (samples[n / 2 - 1] + samples[n / 2]);
    }

    /// <summary>The p-th percentile (0..100) of a list of samples (sorted in place).</summary>
    public static double Percentile(List<double> samples, double p)
    {
        if (samples.Count == 0) return double.NaN;
        samples.Sort();
        int i = (int)Math.Ceiling(p / 100.0 * samples.Count) - 1;
        return samples[Math.Clamp(i, 0, samples.Count - 1)];
    }

    /// <summary>Milliseconds an action takes, one sample per call.</summary>
    public static double TimeMs(Action action)
    {
        long t0 = Stopwatch.GetTimestamp();
        action();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>Bytes allocated on this thread's managed heap while the action ran.</summary>
    public static long AllocatedBytes(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    /// <summary>
    /// Waits until the JIT has compiled nothing new for half a second. Pinned to one core, the JIT
    /// tiers methods up in the background on that same core, so a figure taken right after the warm-up
    /// run can still be measured in unoptimised code.
    /// </summary>
    public static void WaitForTheJit()
    {
        long before = System.Runtime.JitInfo.GetCompiledMethodCount();
        for (int quiet = 0; quiet < 5;)
        {
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == before ? quiet + 1 : 0;
            before = now;
        }
    }
}
