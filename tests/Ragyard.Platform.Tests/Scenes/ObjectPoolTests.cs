/*
 * Checks that a scene's object pool reuses copies instead of creating new ones. Take hands out a
 * copy at a given place and Recycle gives it back, switched off and without a parent; a copy that
 * comes out again must look freshly placed. Other cases cover copies that died while in use,
 * objects from no pool, particle emitters, and steady use without allocation.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Scenes;

/// <summary>
/// Writes the same static journal as the lifecycle tests, so it must not run alongside them.
/// </summary>
[Collection("journal")]
public class ObjectPoolTests
{
    /// <summary>
    /// The uneven scale tells a restored template scale apart from a default of one or a leftover.
    /// </summary>
    static readonly CodeTemplate Spark = new CodeTemplate("Spark", sx: 2, sy: 3).With<Recorder>();

    [Fact]
    public void A_copy_handed_back_comes_out_again_switched_on_at_its_new_place_and_the_templates_scale()
    {
        using var w = new TestWorld();
        var j = Recorder.journal = new List<string>();
        var pool = w.scene.Pool(Spark);
        var holder = w.Spawn(new CodeTemplate("Holder", 5, 5));

        // The pool is still empty, so this creates a copy, which is why Awake appears.
        var first = pool.Take(new Vector3(1, 2, 0), 30f, holder.transform);
        Assert.Equal(["Spark.Awake", "Spark.OnEnable"], j);
        // Leaves a wrong scale behind on purpose, to be undone by the next Take.
        first.transform.localScale = new Vector2(-7, 7);
        w.scene.Recycle(first);
        Assert.Equal((false, null, 1), (first.activeSelf, first.transform.parent, pool.freeCount));
        // Handed back twice, it is kept once.
        w.scene.Recycle(first);
        Assert.Equal(1, pool.freeCount);

        j.Clear();
        var again = pool.Take(new Vector3(-3, 4, 0), 90f);
        Assert.Same(first, again);
        // A reused copy is enabled again but not woken again, so setup done in Awake happens once
        // per copy.
        Assert.Equal(["Spark.OnEnable"], j);
        Assert.Equal((true, null), (again.activeSelf, again.transform.parent));
        Assert.Equal(new Vector3(-3, 4, 0), again.transform.position);
        // The scale is the template's (2, 3), not the (-7, 7) left by the last user.
        Assert.Equal((90f, new Vector2(2, 3)), (again.transform.angle, again.transform.localScale));
    }

    [Fact]
    public void A_copy_destroyed_with_its_parent_is_not_reused_and_an_unpooled_object_is_destroyed()
    {
        using var w = new TestWorld();
        Recorder.journal = null;
        var pool = w.scene.Pool(Spark);
        var holder = w.Spawn(new CodeTemplate("Holder"));
        var lost = pool.Take(Vector3.Zero, 0f, holder.transform);
        w.scene.Destroy(holder);
        w.Step();
        // The copy died with its holder, so handing it back must not put it on the free list; the
        // next Take makes another.
        w.scene.Recycle(lost);
        Assert.NotSame(lost, pool.Take(Vector3.Zero));

        var plain = w.Spawn(new CodeTemplate("Plain"));
        w.scene.Recycle(plain);
        // The object belongs to no pool, so Recycle destroys it, and the mark is visible before a
        // step runs.
        Assert.True(plain.isDestroyed);
    }

    [Fact]
    public void A_pooled_emitter_plays_afresh_each_time_it_comes_out_and_a_steady_stream_costs_nothing()
    {
        using var w = new TestWorld();
        Recorder.journal = null;
        // The lifetime far outlasts the single step before reuse, so particles left over from the
        // first burst would make the count 10 instead of 5.
        var pool = w.scene.Pool(new CodeTemplate("Puff").With<ParticleEmitter>(e => { e.playOnAwake = true; e.burst = 5; e.lifetime = new(5, 5); }));
        var puff = pool.Take(Vector3.Zero);
        var emitter = puff.GetComponent<ParticleEmitter>()!;
        Assert.Equal((5, true), (emitter.aliveCount, emitter.isPlaying));
        w.Step();
        w.scene.Recycle(puff);
        Assert.Same(emitter, pool.Take(Vector3.One).GetComponent<ParticleEmitter>());
        // The particles of the last use are gone; a new burst left from the new place.
        Assert.Equal(5, emitter.aliveCount);
        Assert.Equal(new Vector2(1, 1), emitter.GetParticle(0).position);

        // Two copies are out at once and both return each frame, so the pool never needs more than
        // two for this.
        void Churn()
        {
            for (int frame = 0; frame < 60; frame++)
            {
                var a = pool.Take(new Vector3(frame, 0, 0));
                var b = pool.Take(new Vector3(0, frame, 0));
                w.Step();
                w.scene.Recycle(a);
                w.scene.Recycle(b);
            }
        }
        // The first pass creates those two copies, since the earlier puff was never handed back;
        // the second pass can then run on reuse alone.
        Churn();
        Assert.Equal(0, SteadyAllocation.Bytes(Churn));
    }
}
