using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>The explosive box: its push, damage and blood, its chain, and what it leaves.</summary>
public class ExplosiveBoxTests
{
    /// <summary>A box from its template in the map, registered as the palette registers what it spawns; frozen in the air unless it stands on the floor.</summary>
    static (SceneObject box, TNTBoxScript tnt) Box(WeaponStage s, Vector2 at, bool frozen = true)
    {
        var box = frozen ? s.Frozen("TNTBox", at) : s.host.Spawn("TNTBox", at);
        s.data.allObjectsInstantiated.Add(box);
        return (box, box.GetComponent<TNTBoxScript>()!);
    }

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    static List<ExplosionEffectScript> Explosions(WeaponStage s)
    {
        var all = new List<ExplosionEffectScript>();
        s.scene.FindComponents(all);
        return all;
    }

    /// <summary>A body floating where it is put, with nothing but the blast to move it.</summary>
    static Rigidbody2D Floating(SceneObject o)
    {
        var body = o.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0f;
        body.linearDrag = 0f;
        return body;
    }

    /// <summary>
    /// A stand-in ragdoll of loose balls (each one a part: its own body, health and blood under a root
    /// tagged "Ragdoll"), so that a part's push can be read off its speed with no joint pulling on it.
    /// </summary>
    static List<(SceneObject part, Rigidbody2D body, RagdollPartsScript health)> Parts(WeaponStage s, params Vector2[] at)
    {
        var root = s.host.Spawn("BloodSplashSprite", new Vector2(0, 20));
        root.tag = Tags.Ragdoll;
        var parts = new List<(SceneObject, Rigidbody2D, RagdollPartsScript)>();
        foreach (var p in at)
        {
            var ball = s.host.Spawn("Ball", p);
            ball.transform.SetParent(root.transform, worldPositionStays: true);
            var health = ball.AddComponent<RagdollPartsScript>();
            health.ragdollPartCurrentHealth = health.ragdollPartHealth = 100;
            health.bloodSplashTemplate = s.scene.FindTemplate("BloodSplash");
            parts.Add((ball, Floating(ball), health));
        }
        return parts;
    }

    [Fact]
    public void A_part_twice_as_far_gets_half_the_push_scaled_for_ragdolls_and_one_on_the_centre_a_bounded_push_up()
    {
        using var s = new WeaponStage();
        var (box, tnt) = Box(s, new Vector2(0, 12));
        // The box's own shape would shove the part lying on its centre out of it.
        box.GetComponent<Collider2D>()!.enabled = false;
        tnt.explosionRaduis = 5f;
        tnt.explosionForceMulti = 12f;
        tnt.enemyExplosionForceMultiplier = 0.5f;
        tnt.damage = 7;
        tnt.explosionNearestDistance = 0.5f;
        // Balls of 0.61 units in radius, kept apart so that none touches another.
        var parts = Parts(s, new Vector2(1.5f, 12), new Vector2(-3, 12), new Vector2(0, 12));
        var loose = s.host.Spawn("Ball", new Vector2(0, 10.5f));
        var looseBody = Floating(loose);
        s.Step();

        tnt.ExplodeTNTBox();
        s.Step();
        // A push of 12 / distance × 1000 × 1/60 s, once, for one step of 1/60 s, on a ball of 2 kg; half of
        // it on a part. On the centre a part is pushed as if half a unit away, straight up.
        var expected = new[] { new Vector2(0.55556f, 0), new Vector2(-0.27778f, 0), new Vector2(0, 1.66667f) };
        for (int i = 0; i < parts.Count; i++)
        {
            var v = parts[i].body.velocity;
            Assert.True(Vector2.Distance(expected[i], v) < 1e-3f, $"part {i}: {v}, expected {expected[i]}");
            Assert.Equal(93, parts[i].health.ragdollPartCurrentHealth);
            Assert.Equal(1, WeaponStage.Splashes(parts[i].part));
        }
        // A loose object gets the push without the ragdolls' factor.
        Assert.True(Vector2.Distance(new Vector2(0, -1.11111f), looseBody.velocity) < 1e-3f, $"{looseBody.velocity}");
    }

    [Fact]
    public void A_ragdoll_beside_the_box_is_hurt_once_and_bleeds_once_in_every_part_even_one_of_two_colliders()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f, frozen: false);
        var (_, tnt) = Box(s, new Vector2(1.6f, 0.65f), frozen: false);
        s.Step();
        var health = WeaponStage.Health(r);
        tnt.ExplodeTNTBox();
        s.Step();
        foreach (var part in r.GetComponentsInChildren<RagdollPartsScript>())
        {
            Assert.Equal(health[part.gameObject.name] - tnt.damage, part.ragdollPartCurrentHealth);
            Assert.Equal(1, WeaponStage.Splashes(part.gameObject));
        }
        Assert.Equal(2, WeaponStage.Part(r, "Lower Leg").GetComponents<Collider2D>().Length);
        Assert.True(r.GetComponent<RagdollScript>()!.ragdollIsDead);
    }

    [Fact]
    public void A_decoration_in_the_blast_stays_put_and_a_loose_object_is_thrown()
    {
        using var s = new WeaponStage();
        var (_, tnt) = Box(s, new Vector2(0, 12));
        var decoration = s.host.Spawn("Ball", new Vector2(-2, 12));
        decoration.GetComponent<ObjectsScript>()!.isDecoration = true;
        var still = Floating(decoration);
        var loose = Floating(s.host.Spawn("Ball", new Vector2(2, 12)));
        // Something without the object properties is no prop of the player's: it stays too.
        var stranger = s.host.Spawn("Ball", new Vector2(0, 14));
        s.scene.Destroy(stranger.GetComponent<ObjectsScript>()!);
        Floating(stranger);
        s.Step();
        tnt.ExplodeTNTBox();
        s.Step();
        Assert.Equal(Vector2.Zero, still.velocity);
        Assert.Equal(Vector2.Zero, stranger.GetComponent<Rigidbody2D>()!.velocity);
        Assert.True(loose.velocity.X > 1f, $"{loose.velocity}");
    }

    [Fact]
    public void Detonated_the_box_leaves_the_registry_and_the_selection_and_its_explosion_stands_where_it_was()
    {
        using var s = new WeaponStage();
        var (box, tnt) = Box(s, new Vector2(-3, 0.65f), frozen: false);
        var crate = s.host.Spawn("Crate", new Vector2(1.5f, 1.2f));
        s.Step(20);
        s.data.decorationObjects.Add(box);
        s.data.Select(box);
        var where = At(box);
        s.ui.TNTBoxButtonFunction();
        Assert.DoesNotContain(box, s.data.allObjectsInstantiated);
        Assert.DoesNotContain(box, s.data.decorationObjects);
        Assert.Equal(("", ""), (s.data.whatIsSelectedTag, s.data.whatIsSelectedName));
        s.Step();
        Assert.True(box.isDestroyed);
        var effect = Assert.Single(Explosions(s));
        Assert.True(Vector2.Distance(where, At(effect.gameObject)) < 1e-4f);
        Assert.Equal(0f, effect.transform.angle);
        // The crate beside it was thrown.
        Assert.True(crate.GetComponent<Rigidbody2D>()!.velocity.X > 0.5f);
        // The scorch stays a while, then the effect goes.
        s.host.StepSeconds(effect.scorchHoldTime + effect.scorchFadeTime + 0.1f);
        Assert.Empty(Explosions(s));
    }

    [Fact]
    public void A_box_with_nothing_in_range_still_shakes_the_camera_leaves_its_explosion_and_goes()
    {
        using var s = new WeaponStage();
        var (box, tnt) = Box(s, new Vector2(0, 30));
        s.Step();
        var shake = Camera.Main(s.scene)!.gameObject.GetComponent<CameraShake>()!;
        Assert.False(shake.isShaking);
        s.data.Select(box);
        s.ui.TNTBoxButtonFunction();
        s.Step();
        Assert.True(shake.isShaking);
        Assert.True(box.isDestroyed);
        Assert.Single(Explosions(s));
        Assert.Empty(s.data.allObjectsInstantiated);
    }

    [Fact]
    public void A_box_in_range_goes_off_a_quarter_second_later_and_sets_off_a_third_and_a_chain_spares_the_selection_of_something_else()
    {
        using var s = new WeaponStage();
        // Four units apart with a radius of five: each box reaches only its neighbours.
        var boxes = new[] { Box(s, new Vector2(-4, 0.65f), false), Box(s, new Vector2(0, 0.65f), false), Box(s, new Vector2(4, 0.65f), false) };
        var crate = s.host.Spawn("Crate", new Vector2(10, 1.2f));
        s.Step(20);
        s.data.Select(boxes[0].box);
        s.ui.TNTBoxButtonFunction();
        s.data.Select(crate);
        s.Step();
        Assert.True(boxes[0].box.isDestroyed);
        // Neither pushed nor hurt by the first: the second waits its quarter second where it stood.
        Assert.Equal(0f, boxes[1].box.GetComponent<Rigidbody2D>()!.velocity.X, 3);
        s.Step(13);
        Assert.False(boxes[1].box.isDestroyed);
        s.Step();
        Assert.True(boxes[1].box.isDestroyed, "the second box did not go off 0.25 s after the first");
        Assert.False(boxes[2].box.isDestroyed);
        // A box that goes off by itself leaves the crate selected.
        Assert.Equal(crate.name, s.data.whatIsSelectedName);

        // The third goes off a quarter second after the second; it is the selection now, so that clears.
        s.data.Select(boxes[2].box);
        s.Step(14);
        Assert.False(boxes[2].box.isDestroyed);
        s.Step();
        Assert.True(boxes[2].box.isDestroyed);
        Assert.Equal("", s.data.whatIsSelectedName);
        Assert.Empty(s.data.allObjectsInstantiated);
    }

    [Fact]
    public void A_box_deleted_before_its_turn_in_a_chain_never_goes_off_and_a_box_set_off_twice_goes_off_once()
    {
        using var s = new WeaponStage();
        var (first, _) = Box(s, new Vector2(-2, 0.65f), false);
        var (second, _) = Box(s, new Vector2(2, 0.65f), false);
        s.Step(20);
        s.data.Select(first);
        s.ui.TNTBoxButtonFunction();
        // Set off twice in the same frame (the button and a chain): one blast, one explosion.
        first.GetComponent<TNTBoxScript>()!.ExplodeTNTBox();
        s.Step();
        s.data.Select(second);
        s.ui.DeleteObject();
        s.Step(60);
        Assert.Single(Explosions(s));
        Assert.True(MapSession.Deleted(second));
    }
}
