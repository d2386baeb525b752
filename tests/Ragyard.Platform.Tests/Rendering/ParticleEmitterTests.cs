/*
 * Checks the emitter's pool limit, the fall and end of its particles, repeatability by seed, and
 * steady running without allocations. Blood configures an emitter at (1, 2), and tests step the
 * world once before calling Play. Positions renders the scene and reads particle centres back from
 * the recorded quads.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Rendering;

public class ParticleEmitterTests
{
    static CodeTemplate Blood(int seed = 7, int pool = 40, int burst = 30, float rate = 0f) =>
        new CodeTemplate("Blood", 1, 2).With<ParticleEmitter>(e =>
        {
            e.seed = seed;
            e.maxParticles = pool;
            e.burst = burst;
            e.rate = rate;
            e.duration = 0.5f;
            e.lifetime = new Vector2(0.3f, 0.5f);
            e.speed = new Vector2(1f, 3f);
        });

    /// <summary>
    /// Returns screen pixels, where a larger y is lower. It spawns a camera on each call, so call
    /// it once per world.
    /// </summary>
    static List<Vector2> Positions(TestWorld w)
    {
        w.Spawn(new CodeTemplate("Camera").With<Camera>());
        var g = new RecordingGraphics();
        new SceneRenderer().Render(w.scene, g);
        return g.Of("quad").Select(c => c.quad.center).ToList();
    }

    [Fact]
    public void A_burst_fills_at_most_the_pool_falls_and_dies_out()
    {
        using var w = new TestWorld();
        var e = w.Spawn(Blood(pool: 20, burst: 50)).GetComponent<ParticleEmitter>()!;
        w.Step();
        e.Play();
        Assert.Equal(20, e.aliveCount);
        w.Step(12);
        // 0.2 s of gravity: everything moved and on average downward from where it started.
        var mean = Positions(w).Aggregate(Vector2.Zero, (a, p) => a + p) / e.aliveCount;
        // The emitter at height 2 is drawn at y = 360 - 144 = 216, so a larger mean lies below the
        // start.
        Assert.True(mean.Y > 360 - 2 * 72, "the drops fell");
        // 42 frames in all make 0.7 s, beyond both the 0.5 s duration and the lifetimes.
        w.Step(30);
        Assert.Equal(0, e.aliveCount);
        Assert.False(e.isPlaying);
    }

    [Fact]
    public void The_same_seed_throws_the_same_particles()
    {
        // Each run has its own world, so nothing carries over. After 9 frames, 0.15 s, rate 40 has
        // added about 6 to the burst of 30, still under the pool of 40.
        List<Vector2> Run(int seed)
        {
            using var w = new TestWorld();
            var e = w.Spawn(Blood(seed, rate: 40f)).GetComponent<ParticleEmitter>()!;
            w.Step();
            e.Play();
            w.Step(9);
            return Positions(w);
        }
        Assert.Equal(Run(3), Run(3));
        Assert.NotEqual(Run(3), Run(4));
    }

    [Fact]
    public void Emitting_and_simulating_allocate_nothing()
    {
        using var w = new TestWorld();
        var e = w.Spawn(Blood(pool: 200, burst: 100, rate: 200f)).GetComponent<ParticleEmitter>()!;
        // Looping keeps emission going past the 0.5 s duration while the allocations are measured.
        e.looping = true;
        w.Step();
        e.Play();
        // Lets first-use allocations happen before the measurement.
        w.Step(5);
        Assert.Equal(0, SteadyAllocation.Bytes(() => w.Step(30)));
        // Rules out a zero that comes from having no live particles.
        Assert.True(e.aliveCount > 0);
    }
}
