using System.Diagnostics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragyard.Game;
using Ragyard.Game.Ragdoll;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;

namespace Ragyard.Bench;

/// <summary>
/// Cost of a headless frame (every component's logic and the physics step, no drawing) with 10, 50,
/// 100, 200 and 500 standing human ragdolls from the real template, on Aether and on our own solver in the
/// same run (<c>ragdolls.N.aether.*</c>, <c>ragdolls.N.own.*</c>, <c>ragdolls.N.ratio</c> = ours over
/// Aether), and on Aether against a bare Aether world holding the same bodies, shapes and joints,
/// stepped as many times, whose muscled bodies are turned toward upright the way the game's muscles
/// turn them, so that both worlds hold standing ragdolls (<c>ragdolls.N.aether.bare_ratio</c>).
/// </summary>
/// <remarks>
/// The ragdolls stand in a row on the ragdoll lab's floor: the maps are 40 m between their walls, and
/// five hundred ragdolls standing side by side 1.5 m apart need 750 m; the lab's floor is 800 m long.
/// The row of 500 is measured without the arm solvers' second row, which would double its minutes.
///
/// The two backends' rows are built and measured side by side in one process, in turns
/// (<see cref="TurnRecording"/>); the bare world is stepped after them.
/// </remarks>
internal sealed class RagdollBenchmark : IBenchmark
{
    public string Name => "ragdolls";

    const string Scene = "RagdollLab";
    const float Spacing = 1.5f, RootAboveGround = 2.45f;
    const int Settle = 180, Measured = 600, Runs = 5;

    public void Run(BenchReport report)
    {
        var content = ContentFolder();
        var library = Ragyard.Platform.Content.ContentLibrary.Load(content, GameAssembly.ComponentTypes());
        // Both backends' code tiered up before the first figure: with only each row's own warm-up run,
        // the ten-ragdoll row on Aether was measured at nearly three times the cost of the same row with arms.
        for (int round = 0; round < 5; round++)
        {
            long before = System.Runtime.JitInfo.GetCompiledMethodCount();
            foreach (bool arms in new[] { false, true })
                MeasureBoth(library, 50, Spacing, arms);
            BenchReport.WaitForTheJit();
            if (System.Runtime.JitInfo.GetCompiledMethodCount() == before) break;
        }
        foreach (int n in new[] { 10, 50, 100, 200, 500 })
        {
            int runs = n >= 200 ? 3 : Runs;
            float spacing = Spacing;
            var aether = new Figures();
            var own = new Figures();
            var ratios = new List<double>();
            var bares = new List<double>();
            var bareRatios = new List<double>();
            for (int run = 0; run <= runs; run++)
            {
                var (a, o) = MeasureBoth(library, n, spacing, armSolvers: false);
                // The first run warms the JIT up; its tier-up then gets a quiet moment to finish.
                if (run == 0) { BenchReport.WaitForTheJit(); continue; }
                aether.Add(a);
                own.Add(o);
                ratios.Add(o.frame / a.frame);
                bares.Add(a.bare);
                bareRatios.Add(a.frame / a.bare);
            }
            aether.Report(report, $"ragdolls.{n}.aether", "");
            own.Report(report, $"ragdolls.{n}.own", "");
            report.Figure($"ragdolls.{n}.ratio", BenchReport.Median(ratios), "x");
            report.Figure($"ragdolls.{n}.bare_ms", BenchReport.Median(bares), "ms");
            report.Figure($"ragdolls.{n}.aether.bare_ratio", BenchReport.Median(bareRatios), "x");

            // The same row with both arms of every ragdoll reaching for their targets.
            if (n >= 500) continue;
            aether = new Figures();
            own = new Figures();
            ratios.Clear();
            for (int run = 0; run <= runs; run++)
            {
                var (a, o) = MeasureBoth(library, n, spacing, armSolvers: true);
                if (run == 0) { BenchReport.WaitForTheJit(); continue; }
                aether.Add(a);
                own.Add(o);
                ratios.Add(o.frame / a.frame);
            }
            aether.Report(report, $"ragdolls.{n}.aether", "arms_");
            own.Report(report, $"ragdolls.{n}.own", "arms_");
            report.Figure($"ragdolls.{n}.arms_ratio", BenchReport.Median(ratios), "x");
        }
    }

    readonly record struct Sample(double frame, double p99, double alloc, double bare);

    sealed class Figures
    {
        readonly List<double> frames = new(), p99s = new(), bytes = new();

        public void Add(Sample s)
        {
            frames.Add(s.frame);
            p99s.Add(s.p99);
            bytes.Add(s.alloc);
        }

        public void Report(BenchReport report, string name, string prefix)
        {
            report.Figure($"{name}.{prefix}frame_ms", BenchReport.Median(frames), "ms");
            report.Figure($"{name}.{prefix}p99_ms", BenchReport.Median(p99s), "ms");
            report.Figure($"{name}.{prefix}alloc_bytes_per_frame", BenchReport.Median(bytes), "bytes");
        }
    }

    /// <summary>The game's content with the test scenes, copied beside the bench when it builds.</summary>
    static string ContentFolder() => Path.Combine(AppContext.BaseDirectory, "content");

    /// <param name="armSolvers">Switch on both arm solvers of every ragdoll (no bare world is stepped then).</param>
    static (Sample aether, Sample own) MeasureBoth(Ragyard.Platform.Content.ContentLibrary library, int n, float spacing, bool armSolvers)
    {
        using var aether = Row(library, n, spacing, PhysicsBackend.Aether, armSolvers);
        using var own = Row(library, n, spacing, PhysicsBackend.Own, armSolvers);
        // The bare world copies the ragdolls as they were made, before their first step (rows without arms only).
        var bare = !armSolvers ? BareRagdolls.Copy(aether.scene) : null;

        aether.Step(Settle);
        own.Step(Settle);
        var a = new TurnRecording(aether, Measured);
        var o = new TurnRecording(own, Measured);
        TurnRecording.Alternate(a, o, Measured);
        AssertStanding(aether.scene, n, PhysicsBackend.Aether);
        AssertStanding(own.scene, n, PhysicsBackend.Own);
        var ownSample = new Sample(o.frame, o.p99, o.allocatedPerFrame, double.NaN);
        if (bare == null) return (new Sample(a.frame, a.p99, a.allocatedPerFrame, double.NaN), ownSample);

        for (int s = 0; s < Settle; s++) bare.Step();
        long b0 = Stopwatch.GetTimestamp();
        for (int s = 0; s < Measured; s++) bare.Step();
        double bareMs = Stopwatch.GetElapsedTime(b0).TotalMilliseconds / Measured;
        if (bare.standing != n) throw new InvalidOperationException($"Only {bare.standing} of {n} bare ragdolls stand at the end of the bench.");
        return (new Sample(a.frame, a.p99, a.allocatedPerFrame, bareMs), ownSample);
    }

    static BackendHost Row(Ragyard.Platform.Content.ContentLibrary library, int n, float spacing, PhysicsBackend backend, bool armSolvers)
    {
        var host = new BackendHost(library, backend);
        host.LoadScene(Scene);
        for (int i = 0; i < n; i++) host.Spawn("Human", new Vector2((i - (n - 1) / 2f) * spacing, RootAboveGround));
        if (armSolvers)
        {
            var solvers = new List<Hinge2DIkSolver>();
            host.scene.FindComponents(solvers);
            if (solvers.Count != 2 * n) throw new InvalidOperationException($"{solvers.Count} arm solvers in {n} ragdolls.");
            foreach (var solver in solvers) solver.active = true;
        }
        return host;
    }

    /// <summary>A bench of fallen ragdolls would measure something else: every one must still stand.</summary>
    static void AssertStanding(Scene scene, int n, PhysicsBackend backend)
    {
        var stands = new List<StandScript>();
        scene.FindComponents(stands);
        int standing = 0;
        foreach (var s in stands)
            if (MathF.Abs(Transform.Wrap180(s.transform.angle)) < 15f) standing++;
        if (standing != n) throw new InvalidOperationException($"Only {standing} of {n} ragdolls stand at the end of the bench on {backend}.");
    }

    /// <summary>
    /// A bare Aether world with the scene's bodies, shapes and joints, and the game's muscle pull on the
    /// bodies the ragdolls' muscles turn (toward upright, by the same share per step, through the
    /// angular velocity for one step).
    /// </summary>
    sealed class BareRagdolls
    {
        const float Dt = 1f / 60f;
        readonly World world;
        SolverIterations iterations;
        readonly List<(Body body, float share, float damping)> muscles = new();
        readonly List<float> saved = new();
        readonly List<Body> roots = new();

        BareRagdolls(PhysicsWorld physics)
        {
            world = new World(physics.gravity.ToAether());
            iterations = new SolverIterations
            {
                VelocityIterations = physics.velocityIterations,
                PositionIterations = physics.positionIterations,
                TOIVelocityIterations = 8,
                TOIPositionIterations = 20,
                AutoClearForces = true,
            };
        }

        public static BareRagdolls Copy(Scene scene)
        {
            var bare = new BareRagdolls(scene.physics);
            var ground = bare.world.CreateBody(AVector2.Zero, 0, BodyType.Static);
            ground.IgnoreCCD = true;
            var floor = scene.Find("Floor")!;
            var fp = floor.transform.position;
            var fs = floor.transform.lossyScale;
            ground.CreateFixture(Box(new Vector2(fp.X, fp.Y), fs.X, fs.Y, 1f));

            var stands = new List<StandScript>();
            scene.FindComponents(stands);
            short group = 0;
            foreach (var stand in stands)
            {
                // A ragdoll's own parts never collide with each other, as in the game.
                group--;
                var bodies = new Dictionary<Rigidbody2D, Body>();
                foreach (var rb in stand.gameObject.GetComponentsInChildren<Rigidbody2D>())
                    bodies[rb] = bare.CopyBody(rb, group);
                bare.roots.Add(bodies[stand.rb!]);
                foreach (var hinge in stand.gameObject.GetComponentsInChildren<HingeJoint2D>())
                {
                    var own = bodies[hinge.attachedRigidbody!];
                    var connected = bodies[hinge.connectedBody!];
                    var j = new RevoluteJoint(connected, own, hinge.connectedAnchor.ToAether(), hinge.anchor.ToAether(), false)
                    {
                        LimitEnabled = hinge.useLimits,
                    };
                    j.SetLimits(hinge.limits.min * MathF.PI / 180f, hinge.limits.max * MathF.PI / 180f);
                    bare.world.Add(j);
                }
                foreach (var m in stand.muscles) bare.muscles.Add((bodies[m.bone!], m.force * Dt, m.bone!.angularDrag));
                for (int i = 0; i < stand.lowerMuscles.Count; i++) bare.muscles.Add((bodies[stand.lowerMuscles[i].bone!], stand.ragdollStandForce[i] * Dt, stand.lowerMuscles[i].bone!.angularDrag));
            }
            return bare;
        }

        Body CopyBody(Rigidbody2D rb, short group)
        {
            var p = rb.transform.position;
            var b = world.CreateBody(new AVector2(p.X, p.Y), rb.transform.angle * MathF.PI / 180f, BodyType.Dynamic);
            b.AngularDamping = rb.angularDrag;
            b.LinearDamping = rb.linearDrag;
            var colliders = rb.gameObject.GetComponents<Collider2D>();
            float area = 0;
            foreach (var c in colliders) area += c is CircleCollider2D circle ? MathF.PI * circle.radius * circle.radius : ((BoxCollider2D)c).size.X * ((BoxCollider2D)c).size.Y;
            foreach (var c in colliders)
            {
                Shape shape = c is CircleCollider2D circle
                    ? new CircleShape(circle.radius, rb.mass / area) { Position = circle.offset.ToAether() }
                    : Box(((BoxCollider2D)c).offset, ((BoxCollider2D)c).size.X, ((BoxCollider2D)c).size.Y, rb.mass / area);
                b.CreateFixture(shape).CollisionGroup = group;
            }
            if (colliders.Length == 0)
            {
                b.Mass = rb.mass;
                b.Inertia = rb.mass / 6f;
            }
            return b;
        }

        static PolygonShape Box(Vector2 centre, float w, float h, float density)
        {
            float x = w / 2, y = h / 2;
            var v = new Vertices(4)
            {
                new(centre.X - x, centre.Y - y), new(centre.X + x, centre.Y - y),
                new(centre.X + x, centre.Y + y), new(centre.X - x, centre.Y + y),
            };
            return new PolygonShape(v, density);
        }

        /// <summary>How many of the copied ragdolls stand, by the lean of their roots.</summary>
        public int standing
        {
            get
            {
                int n = 0;
                foreach (var r in roots)
                    if (MathF.Abs(Transform.Wrap180(r.Rotation * 180f / MathF.PI)) < 15f) n++;
                return n;
            }
        }

        public void Step()
        {
            saved.Clear();
            for (int i = 0; i < muscles.Count; i++)
            {
                var (b, share, _) = muscles[i];
                saved.Add(b.AngularVelocity);
                float angle = Transform.Wrap180(b.Rotation * 180f / MathF.PI);
                b.AngularDamping = 0f;
                b.AngularVelocity = -angle * Math.Clamp(share, 0f, 1f) * MathF.PI / 180f / Dt;
            }
            world.Step(Dt, ref iterations);
            for (int i = 0; i < muscles.Count; i++)
            {
                muscles[i].body.AngularVelocity = saved[i];
                muscles[i].body.AngularDamping = muscles[i].damping;
            }
        }
    }
}

internal static class RagdollBenchVectors
{
    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
}
