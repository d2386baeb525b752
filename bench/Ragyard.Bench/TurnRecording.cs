using System.Diagnostics;

namespace Ragyard.Bench;

/// <summary>
/// One world's timed frames, taken in turns with another world's. This machine's speed wanders by a
/// third from one minute to the next (other work on the host); measured in turns, two worlds meet the
/// same minute, and their ratio holds from run to run where runs one after the other scatter it. The
/// first frame of a turn finds the caches full of the other world, and is stepped but not timed.
/// </summary>
internal sealed class TurnRecording(BackendHost host, int frames)
{
    /// <summary>Frames in a turn: half a second of game time.</summary>
    public const int Turn = 30;

    readonly List<double> samples = new(frames);
    long allocated;
    int stepped;

    /// <summary>Frames that allocated anything: a table growing now and then, or something made every frame.</summary>
    public int allocatingFrames { get; private set; }

    /// <summary>Steps both worlds, <paramref name="timed"/> timed frames each, in turns.</summary>
    public static void Alternate(TurnRecording first, TurnRecording second, int timed)
    {
        for (int f = 0; f < timed; f += Turn)
        {
            int count = Math.Min(Turn, timed - f);
            first.Frames(count);
            second.Frames(count);
        }
    }

    void Frames(int timed)
    {
        for (int f = -1; f < timed; f++)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            long t1 = Stopwatch.GetTimestamp();
            long b1 = GC.GetAllocatedBytesForCurrentThread();
            // Every frame's bytes count, the untimed first one's of the turn too. The samples list
            // was made big enough.
            stepped++;
            if (b1 != b0) allocatingFrames++;
            allocated += b1 - b0;
            if (f >= 0) samples.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
        }
    }

    public double frame => samples.Average();
    public double p99 => BenchReport.Percentile(samples, 99);
    public double allocatedPerFrame => allocated / (double)Math.Max(1, stepped);
}
