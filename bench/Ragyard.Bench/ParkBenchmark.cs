using Ragyard.Game;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Ragyard.Bench;

/// <summary>
/// Cost of a headless frame (every component's logic and the physics step, no drawing) on the real
/// Park map with 100 humans and 100 props, once on Aether and once on our own solver, in the same run.
/// </summary>
/// <remarks>
/// Park is 40 m between its walls and a hundred humans side by side need 150 m, so everything is
/// dropped into a pile: four rows of 25 humans 1.5 m apart, 3 m above each other, and above them rows
/// of 14 props 2.7 m apart (crate, barrel and ball in turn, 34 + 33 + 33), 3 m above each other. The
/// pile is left to form for ten seconds, then ten seconds of frames are measured, one frame at a time.
/// Alive humans keep pushing against the pile with their muscles, as they would in the game.
///
/// Both worlds are built and measured side by side in one process, in turns (<see cref="TurnRecording"/>).
/// </remarks>
internal sealed class ParkBenchmark : IBenchmark
{
    public string Name => "park";

    const string Scene = "Park";
    const int Humans = 100, Props = 100;
    const int HumansPerRow = 25, PropsPerRow = 14;
    const float HumanSpacing = 1.5f, PropSpacing = 2.7f, RowHeight = 3f, RootAboveGround = 2.45f;
    static readonly string[] PropKinds = ["Crate", "Barrel", "Ball"];
    const int Settle = 600, Measured = 600, Runs = 5;

    public void Run(BenchReport report)
    {
        var library = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), GameAssembly.ComponentTypes());
        // Both backends' code tiered up before the first figure (see the solver bench: pinned to one
        // core, the JIT tiers up in the background on that same core).
        for (int round = 0; round < 5; round++)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            MeasureBoth(library);
            BenchReport.WaitForTheJit();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }

        var aether = new Figures();
        var own = new Figures();
        var ratios = new List<double>();
        var p99Ratios = new List<double>();
        for (int run = 0; run < Runs; run++)
        {
            var (a, o) = MeasureBoth(library);
            aether.Add(a);
            own.Add(o);
            ratios.Add(o.frame / a.frame);
            p99Ratios.Add(o.p99 / a.p99);
        }
        const string name = "park.100h100p";
        aether.Report(report, $"{name}.aether");
        own.Report(report, $"{name}.own");
        report.Figure($"{name}.ratio", BenchReport.Median(ratios), "x");
        report.Figure($"{name}.p99_ratio", BenchReport.Median(p99Ratios), "x");
    }

    readonly record struct Sample(double frame, double p99, double alloc, int allocatingFrames, int standing, int inside);

    sealed class Figures
    {
        readonly List<double> frames = new(), p99s = new(), bytes = new(), allocating = new(), standing = new(), inside = new();

        public void Add(Sample r)
        {
            frames.Add(r.frame);
            p99s.Add(r.p99);
            bytes.Add(r.alloc);
            allocating.Add(r.allocatingFrames);
            standing.Add(r.standing);
            inside.Add(r.inside);
        }

        public void Report(BenchReport report, string name)
        {
            report.Figure($"{name}.frame_ms", BenchReport.Median(frames), "ms");
            report.Figure($"{name}.p99_ms", BenchReport.Median(p99s), "ms");
            report.Figure($"{name}.alloc_bytes_per_frame", BenchReport.Median(bytes), "bytes");
            // Whether the bytes are a table growing now and then or something made every frame.
            report.Figure($"{name}.allocating_frames", BenchReport.Median(allocating), "frames");
            report.Figure($"{name}.standing_humans", BenchReport.Median(standing), "humans");
            report.Figure($"{name}.humans_inside", BenchReport.Median(inside), "humans");
        }
    }

    static (Sample aether, Sample own) MeasureBoth(ContentLibrary library)
    {
        using var aether = Pile(library, PhysicsBackend.Aether);
        using var own = Pile(library, PhysicsBackend.Own);
        aether.Step(Settle);
        own.Step(Settle);
        var a = new TurnRecording(aether, Measured);
        var o = new TurnRecording(own, Measured);
        TurnRecording.Alternate(a, o, Measured);
        return (Result(aether, a, PhysicsBackend.Aether), Result(own, o, PhysicsBackend.Own));
    }

    static Sample Result(BackendHost host, TurnRecording frames, PhysicsBackend backend)
    {
        var (standing, inside) = Census(host.scene);
        if (inside != Humans) Console.Error.WriteLine($"park on {backend}: only {inside} of {Humans} humans are still between the walls.");
        return new Sample(frames.frame, frames.p99, frames.allocatedPerFrame, frames.allocatingFrames, standing, inside);
    }

    static BackendHost Pile(ContentLibrary library, PhysicsBackend backend)
    {
        var host = new BackendHost(library, backend);
        host.LoadScene(Scene);
        for (int i = 0; i < Humans; i++)
        {
            int row = i / HumansPerRow, column = i % HumansPerRow;
            host.Spawn("Human", new Vector2((column - (HumansPerRow - 1) / 2f) * HumanSpacing, RootAboveGround + row * RowHeight));
        }
        float propsFrom = RootAboveGround + (Humans + HumansPerRow - 1) / HumansPerRow * RowHeight + 1f;
        for (int i = 0; i < Props; i++)
        {
            int row = i / PropsPerRow, column = i % PropsPerRow;
            host.Spawn(PropKinds[i % PropKinds.Length], new Vector2((column - (PropsPerRow - 1) / 2f) * PropSpacing, propsFrom + row * RowHeight));
        }
        return host;
    }

    /// <summary>How many humans stand upright, and how many are still between the walls above the floor.</summary>
    static (int standing, int inside) Census(Scene scene)
    {
        var stands = new List<StandScript>();
        scene.FindComponents(stands);
        int standing = 0, inside = 0;
        foreach (var s in stands)
        {
            var p = s.transform.position;
            if (MathF.Abs(Transform.Wrap180(s.transform.angle)) < 15f) standing++;
            if (MathF.Abs(p.X) < 20f && p.Y > -0.5f) inside++;
        }
        return (standing, inside);
    }
}
