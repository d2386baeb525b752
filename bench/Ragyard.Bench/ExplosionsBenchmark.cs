using System.Diagnostics;
using Ragyard.Game;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Ragyard.Bench;

/// <summary>
/// Cost of the frames after fifty explosive boxes, in five stacks of ten on NightStreet, go off in a
/// chain among fifty people (a row standing between the stacks, a row dropped on them): the blasts'
/// queries and pushes, the damage and blood of every part in range, the explosions' particles, and
/// the physics of the pile flying apart. Measured for ten seconds from the first detonation, so the
/// slowest frames (the chain's busiest) are in the figures; the explosion effects that a chain needs
/// at once are made afresh in it (their pool holds none yet), and that is in the allocation figure.
/// </summary>
internal sealed class ExplosionsBenchmark : IBenchmark
{
    public string Name => "explosions";

    const string Scene = "NightStreet";
    const int Runs = 3, Settle = 120, Measured = 600;
    static readonly float[] Stacks = [-8f, -4f, 0f, 4f, 8f];
    const int BoxesPerStack = 10;
    const float BoxSize = 1.31f;

    public void Run(BenchReport report)
    {
        var library = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), GameAssembly.ComponentTypes());
        var p99s = new List<double>();
        var maxes = new List<double>();
        var bytes = new List<double>();
        var chains = new List<double>();
        var beyond = new List<double>();
        var after = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            var (p99, max, alloc, chain, farthest, allocAfter) = Measure(library);
            // The first run warms the JIT up.
            if (run == 0) continue;
            p99s.Add(p99);
            maxes.Add(max);
            bytes.Add(alloc);
            chains.Add(chain);
            beyond.Add(farthest);
            after.Add(allocAfter);
        }
        report.Figure("explosions.p99_ms", BenchReport.Median(p99s), "ms");
        report.Figure("explosions.max_frame_ms", BenchReport.Median(maxes), "ms");
        report.Figure("explosions.alloc_bytes_per_frame", BenchReport.Median(bytes), "bytes");
        // The second half of the ten seconds, long after the chain: the scene is back to steady frames.
        report.Figure("explosions.after_chain_alloc_bytes_per_frame", BenchReport.Median(after), "bytes");
        report.Figure("explosions.chain_seconds", BenchReport.Median(chains), "s");
        report.Figure("explosions.farthest_past_the_map", BenchReport.Median(beyond), "units");
    }

    static bool AllGone(List<TNTBoxScript> boxes)
    {
        for (int i = 0; i < boxes.Count; i++)
            if (!boxes[i].isDestroyed) return false;
        return true;
    }

    static (double p99, double max, double alloc, double chainSeconds, double farthest, double allocAfter) Measure(ContentLibrary library)
    {
        using var host = new HeadlessHost(library);
        host.LoadScene(Scene);
        var boxes = new List<TNTBoxScript>();
        for (int k = 0; k < BoxesPerStack; k++)
        {
            foreach (var x in Stacks) boxes.Add(host.Spawn("TNTBox", new Vector2(x, BoxSize / 2 + k * BoxSize)).GetComponent<TNTBoxScript>()!);
            host.Step(3);
        }
        var standing = new List<float>();
        for (float x = -18.5f; standing.Count < 25; x += 1f)
            if (Stacks.All(s => MathF.Abs(x - s) > 1.3f)) standing.Add(x);
        foreach (var x in standing) host.Spawn("Human", new Vector2(x, 2.45f));
        host.Step(40);
        foreach (var x in standing) host.Spawn("Human", new Vector2(x, 8.2f));
        host.Step(Settle);

        boxes[Stacks.Length / 2].ExplodeTNTBox();
        var samples = new List<double>(Measured);
        var bodies = new List<Rigidbody2D>(1024);
        int chainFrames = -1;
        float farthest = 0f;
        long a0 = GC.GetAllocatedBytesForCurrentThread(), aHalf = a0;
        for (int f = 0; f < Measured; f++)
        {
            if (f == Measured / 2) aHalf = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            if (chainFrames < 0 && AllGone(boxes)) chainFrames = f + 1;
            // How far past the playable area (-20 to 20 across, 0 to 60 up) any body is in this frame;
            // the map removes what goes more than a few units past it.
            host.scene.FindComponents(bodies);
            for (int i = 0; i < bodies.Count; i++)
            {
                var p = bodies[i].position;
                farthest = MathF.Max(farthest, MathF.Max(MathF.Max(-20f - p.X, p.X - 20f), MathF.Max(-p.Y, p.Y - 60f)));
            }
        }
        long aEnd = GC.GetAllocatedBytesForCurrentThread();
        double alloc = (aEnd - a0) / (double)Measured;
        double allocAfter = (aEnd - aHalf) / (double)(Measured - Measured / 2);
        if (chainFrames < 0) throw new InvalidOperationException("Not every box went off in ten seconds.");
        return (BenchReport.Percentile(samples, 99), samples.Max(), alloc, chainFrames * HeadlessHost.FrameSeconds, farthest, allocAfter);
    }
}
