/*
 * Checks what a hit does to a ragdoll: health lost, death, going limp, momentum gained, blood
 * shown and faded, and the sprites of each look. Each test spawns its own RagdollStage and
 * disposes of it, so no state passes between tests. Hits go straight to RagdollPartTakeDamage or
 * ShowBlood on one part; effects spread over time are read only after the stage or its host has
 * been stepped. Blood is counted among the direct children of the part that was hit.
 */
using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>Damage per part, death, the push of a hit, blood and its fade-out, on the real human template.</summary>
public sealed class HealthAndBloodTests
{
    /// <summary>
    /// The expected values fix the starting health: the torso has 100 (100 - 40 - 10 = 50), the
    /// head 60 (60 - 61 = -1), the lower leg 80 and the upper arm 70. Health isn't clamped at zero,
    /// so the protected head ends at 60 - 500 = -440 and still lives.
    /// </summary>
    public static TheoryData<string, int[], bool, int, bool> Hits => new()
    {
        // part, damage of each hit, protected, health left, dead
        { "Torso", new[] { 40, 10 }, false, 50, false },
        { "Torso", new[] { 60, 40 }, false, 0, true },
        { "Head", new[] { 61 }, false, -1, true },
        { "Head", new[] { 500 }, true, -440, false },
        { "Lower Leg", new[] { 80 }, false, 0, true },
        { "Upper Arm", new[] { 0 }, false, 70, false },
    };

    /// <summary>
    /// Death is read right after the last hit, with no step in between, so it has to be decided
    /// inside RagdollPartTakeDamage. The zero direction and force keep the push out of these cases.
    /// </summary>
    [Theory]
    [MemberData(nameof(Hits))]
    public void Only_the_hit_part_counts_and_zero_or_less_kills(string part, int[] hits, bool neverDie, int healthLeft, bool dead)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.body.ragdollNeverDie = neverDie;
        var health = stage.Health(part);
        foreach (var damage in hits) health.RagdollPartTakeDamage(damage, Vector2.Zero, 0f);
        Assert.Equal(healthLeft, health.ragdollPartCurrentHealth);
        Assert.Equal(dead, stage.body.ragdollIsDead);
    }

    [Fact]
    public void A_ragdoll_with_every_part_at_half_health_lives_and_a_spent_part_dies_of_a_harmless_hit()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        foreach (var part in stage.body.ragdollParts)
        {
            // Halving is an integer division, so an odd health keeps the larger half and no part
            // reaches zero here. If damage were summed over the body, this many halves would kill
            // it.
            var h = part.GetComponent<RagdollPartsScript>()!;
            h.RagdollPartTakeDamage(h.ragdollPartHealth / 2, Vector2.Zero, 0f);
        }
        Assert.False(stage.body.ragdollIsDead);

        var head = stage.Health("Head");
        stage.body.ragdollNeverDie = true;
        // The head's remaining health is taken exactly: 60 - 30 leaves 30, and this hit brings it
        // to 0 while protection keeps the ragdoll alive.
        head.RagdollPartTakeDamage(head.ragdollPartCurrentHealth, Vector2.Zero, 0f);
        Assert.False(stage.body.ragdollIsDead);
        stage.body.ragdollNeverDie = false;
        // A hit of 0 changes no health, so this death shows that each hit tests the health left,
        // not just the hit that crosses zero.
        head.RagdollPartTakeDamage(0, Vector2.Zero, 0f);
        Assert.True(stage.body.ragdollIsDead);
    }

    [Fact]
    public void A_dead_ragdoll_goes_limp_by_the_end_of_the_frame_whatever_switches_it_on()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step();
        stage.Health("Torso").RagdollPartTakeDamage(1000, Vector2.Zero, 0f);
        stage.Step();
        Assert.False(stage.body.activateRagdollStanding);
        // Standing is switched on again after death, and one step must be enough to undo it. The
        // check therefore has to be repeated while the ragdoll is dead; acting once at the moment
        // of death would fail here.
        stage.body.ActiveRagdollStanding();
        stage.Step();
        Assert.False(stage.body.activateRagdollStanding);
    }

    [Theory]
    [InlineData(-1f, 0f, 2f, 1f)]
    [InlineData(0f, 1f, 3f, 1f)]
    [InlineData(0f, 0f, 5f, 0f)]
    [InlineData(1f, 0f, 0f, 0f)]
    public void A_hit_pushes_its_part_along_the_flight_by_a_thousand_times_the_frame_step(float dx, float dy, float force, float pushes)
    {
        // Spawned 20 up so that the floor can't take up any of the push during the measured step.
        using var stage = RagdollStage.Spawn(RagdollStage.Lab, dropHeight: 20f);
        // Weightless and limp, so the push is the only thing that changes the ragdoll's momentum.
        stage.scene.physics.gravity = Vector2.Zero;
        stage.body.activateRagdollStanding = false;
        stage.Step();
        var before = stage.Momentum();

        var direction = new Vector2(dx, dy);
        stage.Health("Torso").RagdollPartTakeDamage(1, direction, force);
        // Read before the step so that the expected value uses the step length the push was made
        // with.
        float dt = stage.scene.time.fixedDeltaTime;
        stage.Step();

        // One dt scales the force, and the other comes from that force acting for a single physics
        // step, as momentum gained is force times time. For the first row this is -2 * PushScale *
        // dt * dt along x and 0 along y.
        var expected = direction * force * RagdollPartsScript.PushScale * dt * dt * pushes;
        var gained = stage.Momentum() - before;
        Assert.Equal(expected.X, gained.X, 3);
        Assert.Equal(expected.Y, gained.Y, 3);
    }

    [Fact]
    public void Hits_make_a_splash_each_and_lasting_blood_up_to_the_limit_until_the_blood_fades()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step();
        var torso = stage.Health("Torso");
        // The counts below rest on this limit: five calls must give five splashes but only three
        // stains.
        Assert.Equal(3, torso.bloodSplashSpriteNumber);
        for (int i = 0; i < 5; i++) torso.ShowBlood(new Vector2(stage.x + 0.1f * i, stage.hipsY + 1f), 30f);

        Assert.Equal(5, Count(torso.transform, c => c.GetComponent<ParticleEmitter>() != null));
        Assert.Equal(3, Count(torso.transform, c => c.CompareTag(Tags.RagdollBloodSplash)));
        var stain = FirstTagged(torso.transform, Tags.RagdollBloodSplash)!;
        // The stain is compared with the torso's own angle, not with the 30 given to ShowBlood.
        Assert.Equal(torso.transform.angle, stain.transform.angle, 3);

        // The splashes remove themselves; the fade-out removes the stains and frees the limit again.
        stage.body.StartCoroutine(stage.body.BloodSplashFadeOut());
        // Three stains at about 0.55 s each, the pace checked in the fade-out test below, take
        // some 1.65 s, so 3 s leaves a margin.
        stage.host.StepSeconds(3f);
        // What stays under the torso is its own: the arm pivots.
        Assert.Equal(0, Count(torso.transform, c => c.CompareTag(Tags.RagdollBloodSplash) || c.GetComponent<ParticleEmitter>() != null));
        // Count skips destroyed children but childCount doesn't filter, so the two agree only if
        // each child still attached is an arm pivot.
        Assert.Equal(torso.transform.childCount, Count(torso.transform, c => c.name.EndsWith("Arm Pivot")));
        Assert.Equal(0, torso.bloodSplashSpriteNumberCurrent);
        for (int i = 0; i < 4; i++) torso.ShowBlood(new Vector2(stage.x, stage.hipsY + 1f), 0f);
        Assert.Equal(3, Count(torso.transform, c => c.CompareTag(Tags.RagdollBloodSplash)));
    }

    [Theory]
    [MemberData(nameof(RagdollStage.Scenes), MemberType = typeof(RagdollStage))]
    public void A_blood_splash_reads_at_the_default_zoom_and_comes_to_rest_on_the_ground(string scene)
    {
        using var stage = RagdollStage.Spawn(scene);
        stage.Step(30);
        var torso = stage.Health("Torso");
        torso.ShowBlood(new Vector2(stage.x, stage.hipsY + 1.2f), 0f);
        // The splash has to be looked up before stepping on, because it removes itself later; its
        // particles are then read through this reference.
        var splash = torso.gameObject.GetComponentInChildren<ParticleEmitter>()!;
        // Drops must exist before their sizes are read: Min throws on an empty sequence.
        stage.host.StepSeconds(0.05f);
        // A drop is at least 0.12 world units across: 7 pixels and more at the map's default zoom of 60 a unit.
        Assert.InRange(Enumerable.Range(0, splash.aliveCount).Min(i => splash.GetParticle(i).size), 0.1f, 1f);
        stage.host.StepSeconds(0.8f);
        Assert.True(splash.aliveCount > 5, $"{splash.aliveCount} drops left after 0.85 s");
        var drops = Enumerable.Range(0, splash.aliveCount).Select(i => splash.GetParticle(i).position.Y).ToList();
        // None falls through the floor; most have landed on it by now.
        Assert.All(drops, y => Assert.True(y >= stage.groundY - 0.001f, $"a drop at {y:0.00}, below the floor at {stage.groundY:0.00}"));
        // Doubling the count avoids a fraction: of 7 drops at least 4 must lie within 0.01 of the
        // floor, as 4 * 2 >= 7 but 3 * 2 is not.
        Assert.True(drops.Count(y => y < stage.groundY + 0.01f) * 2 >= drops.Count, $"{drops.Count(y => y < stage.groundY + 0.01f)} of {drops.Count} drops on the floor");
    }

    [Fact]
    public void The_fade_out_removes_arrows_at_once_and_fades_stains_one_after_another()
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.Step();
        var head = stage.Part("Head");
        var stainTemplate = stage.scene.FindTemplate("BloodSplashSprite")!;
        var arrow = stage.scene.Instantiate(stainTemplate, head.position, 0f, head);
        // The arrow is made from the stain template and differs only by its tag, so the tag alone
        // must decide that it goes at once.
        arrow.tag = Tags.Arrow;
        var first = stage.scene.Instantiate(stainTemplate, head.position, 0f, head);
        var second = stage.scene.Instantiate(stainTemplate, head.position, 0f, head);

        stage.body.StartCoroutine(stage.body.BloodSplashFadeOut());
        var alphas = new List<float>();
        float firstGone = -1, secondGone = -1, start = stage.scene.time.time;
        for (int frame = 0; frame < 120 && secondGone < 0; frame++)
        {
            // Alpha is sampled before the step, which catches the starting value, and is stored
            // only when it differs from the last one, so the list holds the fade's levels and not
            // one entry per frame.
            if (!first.isDestroyed && first.GetComponent<SpriteRenderer>()!.materialAlpha is var a && (alphas.Count == 0 || alphas[^1] != a)) alphas.Add(a);
            stage.Step();
            if (frame == 0) Assert.True(arrow.isDestroyed);
            if (firstGone < 0 && first.isDestroyed) firstGone = stage.scene.time.time - start;
            if (secondGone < 0 && second.isDestroyed) secondGone = stage.scene.time.time - start;
        }

        // Eleven levels, 0.5 down to 0 in steps of 0.05, held 0.05 s each make 0.55 s. The second
        // stain starts when the first has gone, hence 1.10 s. If a stain outlasts the 120 frames
        // its time stays -1 and fails here.
        Assert.Equal(0.55f, firstGone, 0.04f);
        Assert.Equal(1.10f, secondGone, 0.06f);
        Assert.Equal(11, alphas.Count);
        Assert.Equal(0.5f, alphas[0], 4);
        Assert.Equal(0.05f, alphas[9], 4);
        Assert.Equal(0f, alphas[10], 4);
    }

    /// <summary>
    /// The skeletonZombie look reuses the skeleton sprites and is told apart by its tint:
    /// 0.48235294 is 123 / 255. The other looks keep full red.
    /// </summary>
    public static TheoryData<string, string, float> Looks => new()
    {
        { "skeleton", "skeleton", 1f },
        { "zombie", "zombie", 1f },
        { "skeletonZombie", "skeleton", 0.48235294f },
        { "human", "human", 1f },
    };

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_has_its_sprites_on_parts_0_to_10_shared_by_the_two_sides(string state, string look, float red)
    {
        using var stage = RagdollStage.Spawn(RagdollStage.Lab);
        stage.body.ChangeRagdollByInjection(state);
        // The order is that of ragdollParts: 1 and 2 are one arm, 3 and 4 the other, 7 and 8 one
        // leg, 9 and 10 the other. Further parts may follow and have no sprite checked.
        string[] expected = { "head", "upper-arm", "lower-arm", "upper-arm", "lower-arm", "torso", "hips", "upper-leg", "lower-leg", "upper-leg", "lower-leg" };
        Assert.True(stage.body.ragdollParts.Length >= expected.Length);
        for (int i = 0; i < expected.Length; i++)
        {
            var renderer = stage.body.ragdollParts[i].GetComponent<SpriteRenderer>()!;
            Assert.Equal($"{look}-{expected[i]}", renderer.sprite!.name);
            Assert.Equal(red, renderer.color.r, 5);
        }
        Assert.Equal(state, stage.body.ragdollState.ToString());
        // Contains is case-sensitive, so the first letter is left off to match both "zombie" and
        // "skeletonZombie".
        bool zombie = state.Contains("ombie");
        foreach (var part in stage.body.ragdollParts)
        {
            var h = part.GetComponent<RagdollPartsScript>()!;
            Assert.Equal(zombie ? h.zombieRagdollPartHealth : h.ragdollPartHealth, h.ragdollPartCurrentHealth);
        }
    }

    /// <summary>
    /// Looks at direct children only and leaves out those already destroyed, so an object counts as
    /// gone as soon as it is marked, even if it is still attached.
    /// </summary>
    static int Count(Transform t, Func<SceneObject, bool> match)
    {
        int n = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i).gameObject;
            if (!c.isDestroyed && match(c)) n++;
        }
        return n;
    }

    /// <summary>
    /// Returns the first match in child order, or null if there is none; unlike Count it doesn't
    /// filter out destroyed children.
    /// </summary>
    static SceneObject? FirstTagged(Transform t, string tag)
    {
        for (int i = 0; i < t.childCount; i++)
            if (t.GetChild(i).gameObject.CompareTag(tag)) return t.GetChild(i).gameObject;
        return null;
    }
}
