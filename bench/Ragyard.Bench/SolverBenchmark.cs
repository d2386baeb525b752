using System.Diagnostics;
using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Tests.Solver;
using static Ragyard.Tests.Solver.SolverScenes;

namespace Ragyard.Bench;

/// <summary>
/// Our own solver against a bare Aether world holding the same bodies, shapes and joints, built from
/// the same tables (<see cref="SolverScenes"/>) and stepped as many times in the same run: standing
/// rows of ragdolls, piles of ragdolls dropped in a pit, the hanging net of ten thousand bodies, a
/// pyramid. Each figure is the median of several runs after one that only warms the JIT up; a step's
/// time is measured one step at a time, so the 99th percentile is the slowest step in a hundred.
/// </summary>
/// <remarks>
/// Standing rows: the game's ragdolls stand on their muscles (turns asked of the bodies every step),
/// which belong to the game layer and come with the switch. Without them a ragdoll stands only when
/// its hinges hold it: every hinge's limits are narrowed to five degrees either side of the pose it
/// was made in (the human's own range cut down), in both worlds, and neither world lets them sleep,
/// as muscles would not. Both worlds are checked to still hold every ragdoll upright at the end.
/// </remarks>
internal sealed class SolverBenchmark : IBenchmark
{
    public string Name => "solver";

    /// <summary>Only the scenes whose names hold this text (the bench's second argument); empty runs them all.</summary>
    readonly string only;

    public SolverBenchmark(string only = "") => this.only = only;

    public void Run(BenchReport report)
    {
        // Every scene's code tiered up before the first figure. Pinned to one core, the JIT counts a
        // method's calls only once it has been quiet for a while, and tiers up in the background on
        // that same core: after a single warm-up round the first scene (ten ragdolls, 0.06 ms a step)
        // was still measured in unoptimised code, seven times slower. So warm-up rounds are repeated,
        // each followed by a quiet wait, until a round makes the JIT compile nothing new.
        for (int round = 0; round < 10; round++)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            foreach (var scene in new[] { Rows(50), ReferenceRows(50), Pile(30), ReferencePile(30), PyramidScene(), ReferencePyramid(), Limp(10, 1f), ReferenceLimp(10, 1f) })
                for (int i = 0; i < 300; i++) scene.step();
            BenchReport.WaitForTheJit();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }
        foreach (int n in new[] { 10, 50, 100, 200, 500 })
            Compare(report, $"solver.rows.{n}", n >= 200 ? 3 : 5, settle: 120, measured: n >= 200 ? 300 : 600,
                () => Rows(n), () => ReferenceRows(n));
        foreach (int n in new[] { 100, 200 })
            Compare(report, $"solver.pile.{n}", 3, settle: 0, measured: 900, () => Pile(n), () => ReferencePile(n), countFrom: 300);
        Compare(report, "solver.jointgrid", 3, settle: 60, measured: 240, JointGridScene, ReferenceGrid);
        // Limp ragdolls after thirty seconds on the ground: asleep, they should cost next to nothing.
        // Limp humans in a crowd after thirty seconds: fallen on each other they make one island, and an
        // arm left hanging over a neighbour swings for minutes unless the hinges have a little friction.
        Compare(report, "solver.limp.100", 3, settle: LimpSettle, measured: 300, () => Limp(100, 0f), () => ReferenceLimp(100, 0f));
        Compare(report, "solver.limp_friction.100", 3, settle: LimpSettle, measured: 300, () => Limp(100, LimpJointFriction), () => ReferenceLimp(100, LimpJointFriction));
        Compare(report, "solver.pyramid", 5, settle: 60, measured: 600, PyramidScene, ReferencePyramid);
    }

    /// <summary>A scene in one of the worlds: a step, and what to check and tell at the end.</summary>
    sealed record Scene(Action step, Func<string?> check, Func<(string name, double value, string unit)[]> quality);

    /// <summary>
    /// Runs both worlds and prints their figures. Allocation is counted from <paramref name="countFrom"/>
    /// measured steps on: a pile allocates while it forms (contact arrays and tables grow to their
    /// high), and then, settled, should allocate nothing.
    /// </summary>
    void Compare(BenchReport report, string name, int runs, int settle, int measured, Func<Scene> ours, Func<Scene> reference, int countFrom = 0)
    {
        if (!name.Contains(only, StringComparison.Ordinal)) return;
        var means = new List<double>();
        var p99s = new List<double>();
        var refMeans = new List<double>();
        var refP99s = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        (string name, double value, string unit)[] quality = [], refQuality = [];
        for (int run = 0; run <= runs; run++)
        {
            var (mean, p99, alloc, q) = Measure(ours(), settle, measured, countFrom);
            var (refMean, refP99, _, rq) = Measure(reference(), settle, measured, countFrom);
            // The first run warms the JIT up.
            if (run == 0) continue;
            means.Add(mean);
            p99s.Add(p99);
            bytes.Add(alloc);
            refMeans.Add(refMean);
            refP99s.Add(refP99);
            ratios.Add(mean / refMean);
            quality = q;
            refQuality = rq;
        }
        report.Figure($"{name}.step_ms", BenchReport.Median(means), "ms");
        report.Figure($"{name}.p99_ms", BenchReport.Median(p99s), "ms");
        report.Figure($"{name}.reference_step_ms", BenchReport.Median(refMeans), "ms");
        report.Figure($"{name}.reference_p99_ms", BenchReport.Median(refP99s), "ms");
        report.Figure($"{name}.ratio", BenchReport.Median(ratios), "x");
        report.Figure($"{name}.alloc_bytes_per_step", BenchReport.Median(bytes), "bytes");
        foreach (var (n, v, u) in quality) report.Figure($"{name}.{n}", v, u);
        foreach (var (n, v, u) in refQuality) report.Figure($"{name}.reference_{n}", v, u);
    }

    static (double mean, double p99, double bytes, (string, double, string)[] quality) Measure(Scene scene, int settle, int measured, int countFrom)
    {
        for (int i = 0; i < settle; i++) scene.step();
        var samples = new List<double>(measured);
        long a0 = 0;
        long allocated = 0;
        for (int i = 0; i < measured; i++)
        {
            if (i == countFrom) a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            scene.step();
            long t1 = Stopwatch.GetTimestamp();
            samples.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency);
            // The samples list was made big enough; counting stops before the check below allocates.
            if (i == measured - 1) allocated = GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        var problem = scene.check();
        if (problem != null) throw new InvalidOperationException(problem);
        return (samples.Average(), BenchReport.Percentile(samples, 99), allocated / (double)(measured - countFrom), scene.quality());
    }

    // ---- our solver ----------------------------------------------------------------------------------

    static Scene Rows(int n)
    {
        var world = new SolverWorld();
        Ground(world, RowWidth(n));
        var roots = new List<BodyHandle>();
        for (int i = 0; i < n; i++) roots.Add(Ragdoll(world, RowOrigin(i, n), standing: true, sleepy: false).bodies[0]);
        return new Scene(() => world.Step(Dt), () => StandingCheck(n, roots.Count(r => Upright(world, r)), "our solver"),
            () => [("awake_bodies", world.awakeBodyCount, "bodies")]);
    }

    /// <summary>Ground for the whole row, with room at both ends.</summary>
    static float RowWidth(int n) => n * 1.5f + 20f;

    static bool Upright(SolverWorld world, BodyHandle hips) =>
        MathF.Abs(world.GetAngle(hips)) < 15f * MathF.PI / 180f && world.GetPosition(hips).Y > 2f;

    static string? StandingCheck(int n, int standing, string who) =>
        standing == n ? null : $"Only {standing} of {n} ragdolls stand at the end of the bench in {who}.";

    static Scene Pile(int n)
    {
        var world = new SolverWorld();
        Ground(world, walls: PitHalfWidth);
        var joints = new List<JointHandle>();
        for (int r = 0; r < n; r++) joints.AddRange(Ragdoll(world, PileOrigin(r)).joints);
        float gap = 0f;
        return new Scene(() => { world.Step(Dt); }, () => { gap = MaxJointGap(world, joints); return null; },
            () => [("end_joint_gap_m", gap, "m"), ("awake_bodies", world.awakeBodyCount, "bodies"), ("contacts", world.contactCount, "contacts")]);
    }

    /// <summary>Thirty seconds: the limp humans were measured after that long.</summary>
    const int LimpSettle = 1800;

    /// <summary>Where the limp ragdolls stand before they fold: as close as the standing rows, so that they fall on each other.</summary>
    static Vector2 LimpOrigin(int i, int n) => new((i - (n - 1) / 2f) * LimpSpacing, 0f);

    const float LimpSpacing = 1.5f;

    /// <summary>Joint friction (N·m) of the second limp scene: the least of the torques tried (1, 5) that lets the crowd sleep.</summary>
    const float LimpJointFriction = 1f;

    /// <summary>
    /// Limp humans: each made standing with the human's own hinge ranges and nothing holding the
    /// hinges but an optional joint friction, so that it folds to the ground as a dead ragdoll does, and
    /// sleeping as the game sleeps.
    /// Told: when the last body fell asleep, how many are awake and how fast the fastest moves at the end.
    /// </summary>
    static Scene Limp(int n, float jointFriction)
    {
        var world = new SolverWorld();
        Ground(world, n * LimpSpacing + 20f);
        var all = new List<BodyHandle>();
        for (int i = 0; i < n; i++) all.AddRange(Ragdoll(world, LimpOrigin(i, n), jointFriction: jointFriction).bodies);
        int steps = 0, asleepAt = -1;
        return new Scene(() =>
        {
            world.Step(Dt);
            steps++;
            if (asleepAt < 0 && world.awakeBodyCount == 0) asleepAt = steps;
        }, () => null, () =>
        [
            ("asleep_after_s", asleepAt < 0 ? double.NaN : asleepAt * Dt, "s"),
            ("awake_bodies", world.awakeBodyCount, "bodies"),
            ("fastest_mps", all.Max(b => world.GetLinearVelocity(b).Length()), "m/s"),
        ]);
    }

    static Scene JointGridScene()
    {
        var world = new SolverWorld();
        var grid = JointGrid(world);
        return new Scene(() => world.Step(Dt), () => null, () => [("stretch", GridStretch(world, grid) * 100, "%")]);
    }

    static Scene PyramidScene()
    {
        var world = new SolverWorld();
        Ground(world);
        var boxes = Pyramid(world, 20, sleepy: false);
        var top = world.GetPosition(boxes[^1]);
        return new Scene(() => world.Step(Dt),
            () => (world.GetPosition(boxes[^1]) - top).Length() < 0.1f ? null : "The pyramid fell in our solver.",
            () => [("top_drop_m", top.Y - world.GetPosition(boxes[^1]).Y, "m")]);
    }

    // ---- the reference -------------------------------------------------------------------------------

    static Scene ReferenceRows(int n)
    {
        var r = new SolverReference();
        r.Ground(RowWidth(n));
        for (int i = 0; i < n; i++) r.Ragdoll(RowOrigin(i, n), standing: true, sleepy: false);
        return new Scene(r.Step, () => StandingCheck(n, r.Standing(), "the reference world"), () => [("awake_bodies", r.awakeBodies, "bodies")]);
    }

    static Scene ReferencePile(int n)
    {
        var r = new SolverReference();
        r.Ground(walls: PitHalfWidth);
        for (int i = 0; i < n; i++) r.Ragdoll(PileOrigin(i), standing: false, sleepy: true);
        float gap = 0f;
        return new Scene(r.Step, () => { gap = r.MaxJointGap(); return null; },
            () => [("end_joint_gap_m", gap, "m"), ("awake_bodies", r.awakeBodies, "bodies"), ("contacts", r.world.ContactCount, "contacts")]);
    }

    static Scene ReferenceLimp(int n, float jointFriction)
    {
        var r = new SolverReference();
        r.Ground(n * LimpSpacing + 20f);
        for (int i = 0; i < n; i++) r.Ragdoll(LimpOrigin(i, n), standing: false, sleepy: true, jointFriction);
        int steps = 0, asleepAt = -1;
        return new Scene(() =>
        {
            r.Step();
            steps++;
            if (asleepAt < 0 && r.awakeBodies == 0) asleepAt = steps;
        }, () => null, () =>
        [
            ("asleep_after_s", asleepAt < 0 ? double.NaN : asleepAt * Dt, "s"),
            ("awake_bodies", r.awakeBodies, "bodies"),
            ("fastest_mps", r.FastestSpeed(), "m/s"),
        ]);
    }

    static Scene ReferenceGrid()
    {
        var r = new SolverReference();
        var grid = r.JointGrid();
        return new Scene(r.Step, () => null, () => [("stretch", SolverReference.GridStretch(grid) * 100, "%")]);
    }

    static Scene ReferencePyramid()
    {
        var r = new SolverReference();
        r.Ground();
        var boxes = r.Pyramid(20, sleepy: false);
        float top = boxes[^1].Position.Y;
        return new Scene(r.Step, () => null, () => [("top_drop_m", top - boxes[^1].Position.Y, "m")]);
    }
}
