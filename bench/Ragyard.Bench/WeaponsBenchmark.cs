using System.Diagnostics;
using Ragyard.Game;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Content;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Vector2 = System.Numerics.Vector2;

namespace Ragyard.Bench;

/// <summary>
/// Cost of a headless frame while twenty pistols fire without pause into a crowd of fifty ragdolls on
/// the ragdoll lab's floor, for ten seconds of game time: bullets, their rays through the crowd, hits,
/// blood and the ragdolls falling. The guns stand frozen at both ends of the crowd, at several heights,
/// aimed a little down into it, so they go on hitting the pile. The frames are measured once the pools
/// and lists have reached their highs (see <see cref="WarmUp"/>).
/// </summary>
internal sealed class WeaponsBenchmark : IBenchmark
{
    public string Name => "weapons";

    const string Scene = "RagdollLab";
    const int Ragdolls = 50, Guns = 20, Runs = 5;
    const float Spacing = 1.5f, RootAboveGround = 2.45f;
    // Forty seconds before the ten measured. Until then the pools of bullets, sparks and splashes, the
    // list of pending delayed calls and the physics' contacts still reach new highs now and then, as
    // ragdolls fall and the pile shifts under fire: a few kilobytes a second in the first fifteen
    // seconds, and after that Aether's own contact object (264 bytes) whenever the pile touches in
    // one more place than ever before, the last of them measured about 25 s in.
    const int WarmUp = 2400, Measured = 600;

    public void Run(BenchReport report)
    {
        var library = ContentLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"), GameAssembly.ComponentTypes());
        var frames = new List<double>();
        var p99s = new List<double>();
        var bytes = new List<double>();
        var shots = new List<double>();
        for (int run = 0; run <= Runs; run++)
        {
            var (frame, p99, alloc, fired) = Measure(library);
            // The first run warms the JIT up.
            if (run == 0) continue;
            frames.Add(frame);
            p99s.Add(p99);
            bytes.Add(alloc);
            shots.Add(fired);
        }
        report.Figure("weapons.frame_ms", BenchReport.Median(frames), "ms");
        report.Figure("weapons.p99_ms", BenchReport.Median(p99s), "ms");
        report.Figure("weapons.alloc_bytes_per_frame", BenchReport.Median(bytes), "bytes");
        report.Figure("weapons.shots_per_second", BenchReport.Median(shots), "shots");
    }

    static (double frame, double p99, double alloc, double shotsPerSecond) Measure(ContentLibrary library)
    {
        using var host = new HeadlessHost(library);
        host.LoadScene(Scene);
        float half = (Ragdolls - 1) / 2f * Spacing;
        for (int i = 0; i < Ragdolls; i++) host.Spawn("Human", new Vector2(-half + i * Spacing, RootAboveGround));
        var guns = new List<WeaponsScript>();
        for (int g = 0; g < Guns; g++)
        {
            bool fromLeft = g % 2 == 0;
            float height = 1f + (g / 2 % 5) * 0.9f;
            float x = fromLeft ? -half - 4f - g / 10 : half + 4f + g / 10;
            var gun = host.Spawn("Pistol", new Vector2(x, height), fromLeft ? -6f : 6f);
            gun.GetComponent<Rigidbody2D>()!.bodyType = RigidbodyType2D.Static;
            if (!fromLeft) gun.GetComponent<ObjectsScript>()!.TurnRound();
            var weapon = gun.GetComponent<WeaponsScript>()!;
            weapon.shootButtonClicked = true;
            guns.Add(weapon);
        }
        host.Step(WarmUp);

        var samples = new List<double>(Measured);
        int fired = 0;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < Measured; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            for (int g = 0; g < guns.Count; g++)
                if (guns[g].timeUntilNextShot == guns[g].startTimeBtwShots) fired++;
        }
        double alloc = (GC.GetAllocatedBytesForCurrentThread() - a0) / (double)Measured;
        AssertTheCrowdWasHit(host.scene);
        return (samples.Average(), BenchReport.Percentile(samples, 99), alloc, fired / (Measured * HeadlessHost.FrameSeconds));
    }

    /// <summary>A bench whose bullets missed everything would measure something else.</summary>
    static void AssertTheCrowdWasHit(Scene scene)
    {
        var bodies = new List<RagdollScript>();
        scene.FindComponents(bodies);
        int dead = bodies.Count(b => b.ragdollIsDead);
        // The guns at each end kill the ragdolls nearest them; the bodies then shield the rest.
        if (dead < 4) throw new InvalidOperationException($"Only {dead} of {Ragdolls} ragdolls died under fire.");
    }
}
