/*
 * Times two workloads, hinged chains among loose crates and ragdolls dropped between two walls,
 * once through HeadlessHost and once in a bare Aether World, and reports medians of several runs.
 * Run writes templates and scenes as JSON to a temporary folder, loads them, then calls RunYard
 * and RunPile. In both, the wrapped half runs before the bare half, because it stores the scene's
 * iteration counts in two fields that BareWorld reads. The bone table, size constants and position
 * helpers feed the JSON and the bare builders alike. Ground, wall and chain limit numbers are
 * written out in both places and must be changed together.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using nkast.Aether.Physics2D.Collision.Shapes;
using Vertices = nkast.Aether.Physics2D.Common.Vertices;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Ragyard.Bench;

/// <summary>
/// Cost of a physics step in our wrapped world against a bare Aether world holding the same bodies,
/// shapes and joints with the same settings, measured in one run. The wrapped world is built from
/// JSON templates through the content loader and stepped through the real loop (HeadlessHost, one
/// fixed step per frame, no FixedUpdate components), so its figures include everything a frame
/// spends on physics: syncing written transforms, the step, writing poses back, triggers.
/// </summary>
internal sealed class PhysicsBenchmark : IBenchmark
{
    public string Name => "physics";

    /// <summary>
    /// Step length of the bare world only. The wrapped world advances by the host's own frame, so
    /// the ratio compares equal work only while the two durations agree.
    /// </summary>
    const float Dt = 1f / 60f;

    /// <summary>
    /// A human-like ragdoll, feet at y = 0: centre, size (a negative height makes a circle of radius
    /// w), the hinge's world point and limits against the parent bone, mass.
    /// </summary>
    readonly record struct Bone(string name, int parent, float cx, float cy, float w, float h, float ax, float ay, float lower, float upper, float mass);

    /// <summary>
    /// A bone must come after its parent, because PileBare looks the parent's body up while it
    /// fills its array in this order. Parent -1 marks the root, which gets no hinge. Names also
    /// serve as references in the JSON, so they must stay unique. The Head's height of -1 makes it
    /// a circle of radius 0.12.
    /// </summary>
    static readonly Bone[] Bones =
    [
        new("Pelvis", -1, 0, 1.00f, 0.30f, 0.20f, 0, 0, 0, 0, 10),
        new("Torso", 0, 0, 1.35f, 0.32f, 0.50f, 0, 1.10f, -20, 30, 25),
        new("Head", 1, 0, 1.72f, 0.12f, -1, 0, 1.60f, -40, 40, 5),
        new("UpperArmL", 1, -0.22f, 1.42f, 0.09f, 0.30f, -0.22f, 1.57f, -160, 160, 2.5f),
        new("LowerArmL", 3, -0.22f, 1.14f, 0.08f, 0.28f, -0.22f, 1.27f, -150, 0, 1.5f),
        new("UpperArmR", 1, 0.22f, 1.42f, 0.09f, 0.30f, 0.22f, 1.57f, -160, 160, 2.5f),
        new("LowerArmR", 5, 0.22f, 1.14f, 0.08f, 0.28f, 0.22f, 1.27f, 0, 150, 1.5f),
        new("UpperLegL", 0, -0.08f, 0.72f, 0.12f, 0.40f, -0.08f, 0.92f, -100, 30, 8),
        new("LowerLegL", 7, -0.08f, 0.32f, 0.10f, 0.40f, -0.08f, 0.52f, 0, 150, 4),
        new("UpperLegR", 0, 0.08f, 0.72f, 0.12f, 0.40f, 0.08f, 0.92f, -100, 30, 8),
        new("LowerLegR", 9, 0.08f, 0.32f, 0.10f, 0.40f, 0.08f, 0.52f, 0, 150, 4),
    ];

    /// <summary>
    /// Ten chains of ten links make a hundred hinged bodies, beside ten static posts and 36 crates.
    /// </summary>
    const int Chains = 10, LinksPerChain = 10, Crates = 36;
    const float LinkLength = 0.5f, LinkThickness = 0.1f, CrateSize = 0.5f;
    const int Ragdolls = 100;
    /// <summary>
    /// Distance from the centre to each wall's inner face. The outer ragdolls stand at x = ±3.2
    /// with arms reaching about 0.27 further, so they start roughly a metre clear of the walls.
    /// </summary>
    const float PitHalfWidth = 4.5f;

    // The wrapped world's iteration counts, read from it so that the bare world always solves as hard.
    int velocityIterations, positionIterations;

    /// <summary>
    /// The content is generated here, so changes to the game's own templates do not move these
    /// figures.
    /// </summary>
    public void Run(BenchReport report)
    {
        // The process id keeps two benches running at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "ragyard-bench-physics-" + Environment.ProcessId);
        Directory.CreateDirectory(Path.Combine(dir, "templates"));
        Directory.CreateDirectory(Path.Combine(dir, "scenes"));
        File.WriteAllText(Path.Combine(dir, "templates", "Ragdoll.json"), RagdollJson());
        File.WriteAllText(Path.Combine(dir, "templates", "Chain.json"), ChainJson());
        File.WriteAllText(Path.Combine(dir, "templates", "Crate.json"), CrateJson());
        File.WriteAllText(Path.Combine(dir, "scenes", "Yard.json"), SceneJson(walls: false));
        File.WriteAllText(Path.Combine(dir, "scenes", "Pit.json"), SceneJson(walls: true));
        try
        {
            // Only the assembly that holds Rigidbody2D is searched for components, so the JSON
            // below can name no component of the game itself.
            var library = ContentLibrary.Load(dir, ComponentTypes.FromAssemblies(typeof(Rigidbody2D).Assembly));
            RunYard(report, library);
            RunPile(report, library);
        }
        finally
        {
            // Runs even when a workload throws. The delete is recursive because the folder holds
            // two filled subfolders.
            Directory.Delete(dir, true);
        }
    }

    // ---- the yard: a hundred jointed bodies and a few dozen loose boxes ----------------------------------

    void RunYard(BenchReport report, ContentLibrary library)
    {
        // Aether allocates a contact each time a world's count of contacts reaches a new high (its pool
        // only grows); the folding chains reach theirs within a few seconds, so those are warm-up.
        const int warm = 300, measured = 600, runs = 7;
        var wrapped = new List<double>();
        var bare = new List<double>();
        var ratios = new List<double>();
        var bytes = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            // The wrapped yard must come first: it fills the iteration fields. With the order
            // swapped, the first bare world would be built with zero iterations.
            var (w, b) = YardWrapped(library, warm, measured);
            double raw = YardBare(warm, measured);
            // The first pair only warms up the JIT.
            if (run == 0) continue;
            wrapped.Add(w);
            bare.Add(raw);
            // The ratio is taken per pair and its median reported, so a slowdown of the machine
            // that hits both halves of a pair largely cancels out. Seven runs less the first leave
            // six ratios, and the median is the mean of the middle two.
            ratios.Add(w / raw);
            bytes.Add(b);
        }
        report.Figure("physics.step_ms", BenchReport.Median(wrapped), "ms");
        report.Figure("physics.bare_step_ms", BenchReport.Median(bare), "ms");
        report.Figure("physics.ratio", BenchReport.Median(ratios), "x");
        report.Figure("physics.alloc_bytes_per_step", BenchReport.Median(bytes), "bytes");
    }

    (double ms, double bytes) YardWrapped(ContentLibrary library, int warm, int measured)
    {
        using var host = new HeadlessHost(library);
        host.LoadScene("Yard");
        // Kept for the BareWorld call that follows this run.
        velocityIterations = host.scene.physics.velocityIterations;
        positionIterations = host.scene.physics.positionIterations;
        for (int c = 0; c < Chains; c++) Chain(host, c);
        for (int i = 0; i < Crates; i++) host.Spawn("Crate", CratePosition(i));
        host.Step(warm);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        // One call covers the whole window, so the time is a mean over all measured frames with no
        // clock reading in between. The allocation counter belongs to this thread, so what other
        // threads allocate is not in the figure.
        host.Step(measured);
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / measured;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)measured);
    }

    // Far enough apart and high enough that the chains (5 m long) swing clear of each other, the
    // ground and the crates: the same work in both worlds, step after step.
    static Vector2 PostPosition(int c) => new(c * 11 - 55, 6.5f);

    static void Chain(HeadlessHost host, int c) => host.Spawn("Chain", PostPosition(c));

    /// <summary>
    /// Crates run from x = -45 to 42.5 with 2 m of free space between neighbours, and start with
    /// their undersides exactly on the ground's top at y = 0.
    /// </summary>
    static Vector2 CratePosition(int i) => new(i * 2.5f - 45f, CrateSize / 2);

    double YardBare(int warm, int measured)
    {
        var (world, iterations) = BareWorld(walls: false);
        for (int c = 0; c < Chains; c++)
        {
            var origin = PostPosition(c);
            var post = world.CreateBody(origin.ToA(), 0, BodyType.Static);
            post.IgnoreCCD = true;
            var previous = post;
            var previousCentre = origin;
            for (int i = 0; i < LinksPerChain; i++)
            {
                // The chain starts out straight to the right of its post, with centres from 0.25
                // to 4.75 m away, and swings down once stepping begins.
                var centre = origin + new Vector2(LinkLength * i + LinkLength / 2, 0);
                var link = BareBox(world, centre, LinkLength, LinkThickness, 1f);
                // Matches NeverSleep in ChainJson. If links could sleep in one world only, that
                // world would skip solving them and the ratio would mean nothing.
                link.SleepingAllowed = false;
                // The link's left end. For link 1 the centre is at 0.75 and the pivot at 0.5,
                // which is also the right end of link 0; for link 0 it is the post itself.
                var pivot = centre - new Vector2(LinkLength / 2, 0);
                BareHinge(world, previous, previousCentre, link, centre, pivot, -45, 45);
                previous = link;
                previousCentre = centre;
            }
        }
        for (int i = 0; i < Crates; i++) BareBox(world, CratePosition(i), CrateSize, CrateSize, 1f);
        for (int s = 0; s < warm; s++) world.Step(Dt, ref iterations);
        long t0 = Stopwatch.GetTimestamp();
        for (int s = 0; s < measured; s++) world.Step(Dt, ref iterations);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds / measured;
    }

    // ---- the pile: a hundred ragdolls dropped into a pit ---------------------------------------------

    void RunPile(BenchReport report, ContentLibrary library)
    {
        // No run is discarded here; a median of three is not moved far by one outlying run.
        const int runs = 3;
        var means = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        var settledBytes = new List<double>();
        var gaps = new List<double>();
        var bareMeans = new List<double>();
        var bareBytes = new List<double>();
        for (int run = 0; run < runs; run++)
        {
            var w = PileWrapped(library);
            means.Add(w.mean);
            p99s.Add(w.p99);
            bytes.Add(w.bytes);
            settledBytes.Add(w.settledBytes);
            gaps.Add(w.gap);
            var (bareMean, bareAlloc) = PileBare();
            bareMeans.Add(bareMean);
            bareBytes.Add(bareAlloc);
        }
        report.Figure("physics.pile_step_ms", BenchReport.Median(means), "ms");
        report.Figure("physics.pile_p99_ms", BenchReport.Median(p99s), "ms");
        report.Figure("physics.pile_alloc_bytes_per_step", BenchReport.Median(bytes), "bytes");
        report.Figure("physics.pile_settled_alloc_bytes_per_step", BenchReport.Median(settledBytes), "bytes");
        // The worst gap of all runs rather than a median, so a joint pulled apart in a single run
        // still shows.
        report.Figure("physics.pile_max_joint_gap_m", gaps.Max(), "m");
        report.Figure("physics.pile_bare_step_ms", BenchReport.Median(bareMeans), "ms");
        report.Figure("physics.pile_bare_alloc_bytes_per_step", BenchReport.Median(bareBytes), "bytes");
    }

    /// <summary>
    /// Five columns 1.6 m apart and twenty rows 2.1 m apart. Ragdoll 7 is in column 2, row 1, at
    /// (0, 2.6). A ragdoll is under 1.9 m tall and about 0.53 m wide, so none overlap at the start.
    /// </summary>
    static Vector2 RagdollOrigin(int r) => new((r % 5) * 1.6f - 3.2f, (r / 5) * 2.1f + 0.5f);

    // Fifteen seconds: the ragdolls fall (the top row from 40 m), land and come to rest.
    const int PileSteps = 900;
    // The first second makes the bodies; allocation is counted from then on.
    const int Making = 60;
    // By five seconds every ragdoll has landed; what is allocated after that is the settled pile's.
    const int Landed = 300;

    (double mean, double p99, double bytes, double settledBytes, double gap) PileWrapped(ContentLibrary library)
    {
        using var host = new HeadlessHost(library);
        host.LoadScene("Pit");
        velocityIterations = host.scene.physics.velocityIterations;
        positionIterations = host.scene.physics.positionIterations;
        for (int r = 0; r < Ragdolls; r++) host.Spawn("Ragdoll", RagdollOrigin(r));
        // Given its full capacity up front, so the list does not grow inside the allocation
        // window.
        var samples = new List<double>(PileSteps);
        long a0 = 0, a1 = 0;
        for (int s = 0; s < PileSteps; s++)
        {
            // Read before the step runs, so steps 60 to 899 are counted: 840 steps, the divisor
            // used below.
            if (s == Making) a0 = GC.GetAllocatedBytesForCurrentThread();
            if (s == Landed) a1 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }
        // Read before the hinges are gathered, so that list and the search stay out of the
        // figures.
        long end = GC.GetAllocatedBytesForCurrentThread();
        var hinges = new List<HingeJoint2D>();
        host.scene.FindComponents(hinges);
        double gap = 0;
        foreach (var h in hinges)
        {
            // A perfectly held hinge has both anchors at the same point, so their distance is how
            // far the solver let the joint drift. It is checked once, in the final pose.
            var (own, connected) = h.worldAnchors;
            gap = Math.Max(gap, Vector2.Distance(own, connected));
        }
        // Mean and percentile cover all 900 steps, including the first second that the allocation
        // figures skip. The 99th percentile is the 891st smallest sample, leaving nine slower ones
        // above it.
        return (samples.Average(), BenchReport.Percentile(samples, 99),
            (end - a0) / (double)(PileSteps - Making), (end - a1) / (double)(PileSteps - Landed), gap);
    }

    (double ms, double bytes) PileBare()
    {
        var (world, iterations) = BareWorld(walls: true);
        for (int r = 0; r < Ragdolls; r++)
        {
            var origin = RagdollOrigin(r);
            // Runs parallel to Bones, so a bone's parent index also finds the parent's body.
            var made = new Body[Bones.Length];
            for (int i = 0; i < Bones.Length; i++)
            {
                var bone = Bones[i];
                var centre = origin + new Vector2(bone.cx, bone.cy);
                made[i] = bone.h < 0 ? BareCircle(world, centre, bone.w, bone.mass) : BareBox(world, centre, bone.w, bone.h, bone.mass);
                if (bone.parent < 0) continue;
                var parent = Bones[bone.parent];
                BareHinge(world, made[bone.parent], origin + new Vector2(parent.cx, parent.cy), made[i], centre,
                    origin + new Vector2(bone.ax, bone.ay), bone.lower, bone.upper);
            }
        }
        long a0 = 0;
        // Times all the steps from the first, as the wrapped mean does; only allocation starts
        // later.
        long t0 = Stopwatch.GetTimestamp();
        for (int s = 0; s < PileSteps; s++)
        {
            if (s == Making) a0 = GC.GetAllocatedBytesForCurrentThread();
            world.Step(Dt, ref iterations);
        }
        double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / PileSteps;
        return (ms, (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)(PileSteps - Making));
    }

    // ---- the bare world, set up as ours is ------------------------------------------------------------

    (World world, SolverIterations iterations) BareWorld(bool walls)
    {
        // The scene JSON names no gravity, so this value has to equal the wrapped world's default.
        var world = new World(new AVector2(0, -9.81f));
        var ground = world.CreateBody(AVector2.Zero, 0, BodyType.Static);
        ground.IgnoreCCD = true;
        // Centred half a metre down and one metre thick, which puts its top at y = 0, as in
        // SceneJson.
        ground.CreateFixture(BoxShape(new Vector2(0, -0.5f), 200, 1));
        if (walls)
        {
            // The walls reach from y = 0 to 50, above the top row's heads at about 42 m, and their
            // inner faces lie at ±PitHalfWidth. Here they are fixtures of the ground body, while
            // the scene makes them separate objects.
            ground.CreateFixture(BoxShape(new Vector2(-PitHalfWidth - 0.25f, 25), 0.5f, 50));
            ground.CreateFixture(BoxShape(new Vector2(PitHalfWidth + 0.25f, 25), 0.5f, 50));
        }
        var iterations = new SolverIterations
        {
            VelocityIterations = velocityIterations,
            PositionIterations = positionIterations,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
            AutoClearForces = true,
        };
        return (world, iterations);
    }

    static PolygonShape BoxShape(Vector2 centre, float w, float h)
    {
        float x = w / 2, y = h / 2;
        // The corners in the order BoxCollider2D makes them.
        var v = new Vertices(4)
        {
            new(centre.X - x, centre.Y - y), new(centre.X + x, centre.Y - y),
            new(centre.X + x, centre.Y + y), new(centre.X - x, centre.Y + y),
        };
        // This density stays only on the static ground and walls, whose mass plays no part;
        // BareBox overwrites it.
        return new PolygonShape(v, 1f);
    }

    static Body BareBox(World world, Vector2 centre, float w, float h, float mass)
    {
        var b = world.CreateBody(centre.ToA(), 0, BodyType.Dynamic);
        // The templates set no angular damping, so this must agree with the default of
        // Rigidbody2D. BareCircle repeats it.
        b.AngularDamping = 0.05f;
        var shape = BoxShape(Vector2.Zero, w, h);
        // Aether derives mass from density times area, so this must be set before the fixture is
        // created. A link of 0.5 by 0.1 with mass 1 gets density 20, a crate of 0.5 by 0.5 gets 4.
        shape.Density = mass / (w * h);
        b.CreateFixture(shape);
        return b;
    }

    static Body BareCircle(World world, Vector2 centre, float r, float mass)
    {
        var b = world.CreateBody(centre.ToA(), 0, BodyType.Dynamic);
        b.AngularDamping = 0.05f;
        // The same conversion over the circle's area: the head, radius 0.12 and mass 5, gets a
        // density of about 110.
        b.CreateFixture(new CircleShape(r, mass / (MathF.PI * r * r)));
        return b;
    }

    static void BareHinge(World world, Body parent, Vector2 parentCentre, Body child, Vector2 childCentre, Vector2 pivot, float lower, float upper)
    {
        // Subtracting a centre gives a local anchor only because bodies are created unrotated. The
        // Torso's pivot at y = 1.10 becomes +0.10 from the Pelvis and -0.25 from the Torso. The
        // final false tells Aether that the anchors are local.
        var j = new RevoluteJoint(parent, child, (pivot - parentCentre).ToA(), (pivot - childCentre).ToA(), false);
        j.LimitEnabled = true;
        // Limits are kept in degrees, as the JSON has them, while Aether takes radians: 45 becomes
        // about 0.785.
        j.SetLimits(lower * MathF.PI / 180f, upper * MathF.PI / 180f);
        world.Add(j);
    }

    // ---- content ---------------------------------------------------------------------------------------------

    static string F(float v) => v.ToString("0.####", CultureInfo.InvariantCulture);
    /// <summary>
    /// Both numbers go through F, since a culture with decimal commas would turn one pair into four
    /// numbers. Anything past the fourth decimal is rounded away.
    /// </summary>
    static string V(float x, float y) => $"[{F(x)}, {F(y)}]";

    /// <summary>
    /// The bones are written as flat siblings under a root without components, so each position is
    /// relative to the ragdoll's feet and not to the parent bone.
    /// </summary>
    static string RagdollJson()
    {
        var parts = new List<string>();
        foreach (var b in Bones)
        {
            var comps = new StringBuilder();
            comps.Append($"{{\"type\": \"Rigidbody2D\", \"mass\": {F(b.mass)}}}, ");
            comps.Append(b.h < 0
                ? $"{{\"type\": \"CircleCollider2D\", \"radius\": {F(b.w)}}}"
                : $"{{\"type\": \"BoxCollider2D\", \"size\": {V(b.w, b.h)}}}");
            // The anchor is relative to the bone's own centre, for example (0, -0.25) for the
            // Torso. The root bone is skipped, as in PileBare.
            if (b.parent >= 0)
                comps.Append($", {{\"type\": \"HingeJoint2D\", \"connectedBody\": {{\"ref\": \"{Bones[b.parent].name}\"}}, " +
                    $"\"anchor\": {V(b.ax - b.cx, b.ay - b.cy)}, \"useLimits\": true, \"limits\": {{\"min\": {F(b.lower)}, \"max\": {F(b.upper)}}}}}");
            parts.Add($"{{\"name\": \"{b.name}\", \"position\": {V(b.cx, b.cy)}, \"components\": [{comps}]}}");
        }
        return "{\"name\": \"Ragdoll\", \"children\": [" + string.Join(", ", parts) + "]}";
    }

    static string ChainJson()
    {
        var links = new List<string>();
        for (int i = 0; i < LinksPerChain; i++)
        {
            // The first link hangs on the template's root, which carries the static post body;
            // each later link refers to the one before it by name.
            string previous = i == 0 ? "." : "Link" + (i - 1);
            links.Add($"{{\"name\": \"Link{i}\", \"position\": {V(LinkLength * i + LinkLength / 2, 0)}, \"components\": [" +
                "{\"type\": \"Rigidbody2D\", \"sleepMode\": \"NeverSleep\"}, " +
                $"{{\"type\": \"BoxCollider2D\", \"size\": {V(LinkLength, LinkThickness)}}}, " +
                $"{{\"type\": \"HingeJoint2D\", \"connectedBody\": {{\"ref\": \"{previous}\"}}, \"anchor\": {V(-LinkLength / 2, 0)}, " +
                "\"useLimits\": true, \"limits\": {\"min\": -45, \"max\": 45}}]}");
        }
        return "{\"name\": \"Chain\", \"components\": [{\"type\": \"Rigidbody2D\", \"bodyType\": \"Static\"}], \"children\": [" +
            string.Join(", ", links) + "]}";
    }

    /// <summary>
    /// No mass is written here or for the links, so the default of Rigidbody2D must equal the 1
    /// that YardBare passes.
    /// </summary>
    static string CrateJson() =>
        $"{{\"name\": \"Crate\", \"components\": [{{\"type\": \"Rigidbody2D\"}}, {{\"type\": \"BoxCollider2D\", \"size\": {V(CrateSize, CrateSize)}}}]}}";

    /// <summary>
    /// The objects carry colliders without a Rigidbody2D. Their positions and sizes must stay equal
    /// to the fixtures in BareWorld.
    /// </summary>
    static string SceneJson(bool walls)
    {
        var objects = new List<string>
        {
            $"{{\"name\": \"Ground\", \"position\": [0, -0.5], \"components\": [{{\"type\": \"BoxCollider2D\", \"size\": [200, 1]}}]}}",
        };
        if (walls)
        {
            objects.Add($"{{\"name\": \"WallL\", \"position\": {V(-PitHalfWidth - 0.25f, 25)}, \"components\": [{{\"type\": \"BoxCollider2D\", \"size\": [0.5, 50]}}]}}");
            objects.Add($"{{\"name\": \"WallR\", \"position\": {V(PitHalfWidth + 0.25f, 25)}, \"components\": [{{\"type\": \"BoxCollider2D\", \"size\": [0.5, 50]}}]}}");
        }
        return "{\"objects\": [" + string.Join(", ", objects) + "]}";
    }
}

/// <summary>
/// Bridges the two Vector2 types, so layout is computed once in System.Numerics and converted only
/// where a value is handed to Aether.
/// </summary>
internal static class BenchVectors
{
    public static AVector2 ToA(this Vector2 v) => new(v.X, v.Y);
}
