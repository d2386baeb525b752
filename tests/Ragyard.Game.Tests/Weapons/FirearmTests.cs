using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>Firearms firing at their pace, and what their bullets and arrows do to what they meet.</summary>
public class FirearmTests
{
    [Fact]
    public void The_first_shot_leaves_in_the_first_frame_and_each_next_one_after_the_interval_never_two_in_a_frame()
    {
        using var s = new WeaponStage();
        var pistol = s.Frozen("Pistol", new Vector2(0, 12), angle: 90f);
        var gun = pistol.GetComponent<WeaponsScript>()!;
        gun.startTimeBtwShots = 0.5f;
        s.Step();
        gun.shootButtonClicked = true;
        var shots = new List<int>();
        int before = s.Projectiles().Count;
        for (int frame = 1; frame <= 100; frame++)
        {
            s.Step();
            int now = s.Projectiles().Count;
            Assert.True(now - before <= 1, $"{now - before} projectiles left in frame {frame}");
            // A shot sets the countdown afresh, and the frame of a shot does not count down.
            if (gun.timeUntilNextShot == gun.startTimeBtwShots) shots.Add(frame);
            before = now;
        }
        // 0.5 s is 30 frames of countdown; the shot leaves in the frame after it runs out.
        Assert.Equal([1, 32, 63, 94], shots);
        gun.shootButtonClicked = false;
    }

    /// <summary>What a projectile meets on its way across the map, from a gun fixed at x = −8, y = 2.</summary>
    public static TheoryData<string, string, string> Targets => new()
    {
        // gun, what stands in its way, what the projectile ends in: hit object, and whether it stuck
        { "Pistol", "crate", "Crate, gone" },
        { "Pistol", "decoration crate, plank behind", "Plank, gone" },
        { "Pistol", "knife, crate behind", "Crate, gone" },
        { "Pistol", "down at the floor", "Floor, gone" },
        { "Crossbow", "crate", "Crate, stuck" },
        { "Crossbow", "ball", "Ball, free" },
        { "Crossbow", "brick wall", "Brick, free" },
        { "Crossbow", "down at the floor", "Floor, free" },
        { "Crossbow", "decoration crate, plank behind", "Plank, stuck" },
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_projectile_ends_in_the_first_thing_that_counts_on_its_way(string gunTemplate, string way, string expected)
    {
        using var s = new WeaponStage();
        bool down = way.StartsWith("down");
        var gun = s.Frozen(gunTemplate, new Vector2(-8, 2), angle: down ? -60f : 0f);
        if (way.Contains("decoration"))
        {
            var scenery = s.Frozen("Crate", new Vector2(-3, 2));
            s.data.allObjectsInstantiated.Add(scenery);
            s.data.Select(scenery);
            s.ui.ObjectDecorationButton();
            s.data.ClearSelection();
        }
        if (way.Contains("knife")) s.Frozen("Knife", new Vector2(-3, 2), angle: 90f);
        if (way.Contains("plank")) s.Frozen("Plank", new Vector2(2, 2), angle: 90f);
        if (way.Contains("crate") && !way.Contains("decoration") || way.Contains("crate behind")) s.Frozen("Crate", new Vector2(3, 2));
        if (way == "ball") s.Frozen("Ball", new Vector2(3, 2));
        if (way == "brick wall") s.Frozen("BrickWall", new Vector2(3, 2));
        s.Step();

        var weapon = gun.GetComponent<WeaponsScript>()!;
        weapon.shootButtonClicked = true;
        s.Step();
        weapon.shootButtonClicked = false;
        var projectile = s.Projectiles().Single();
        s.Step(60);

        var hit = projectile.lastHit;
        Assert.True(hit, $"the {gunTemplate}'s projectile met nothing");
        var host = hit.collider!.gameObject;
        string kind = projectile.bulletType == BulletScript.bulletTypes.bullet
            ? (projectile.gameObject.activeInHierarchy ? "flying" : "gone")
            : (projectile.transform.parent != null ? "stuck" : "free");
        // A brick wall's bricks are "Brick", "Brick (1)" and so on.
        string name = host.name.Split(" (")[0];
        Assert.Equal(expected, $"{name}, {kind}");
        if (kind == "stuck")
        {
            // In it for good: a child without a body, drawn under its host, passing through its pieces.
            Assert.Same(host.transform, projectile.transform.parent);
            Assert.Null(projectile.gameObject.GetComponent<Rigidbody2D>());
            Assert.Equal(-1, projectile.gameObject.GetComponent<SpriteRenderer>()!.sortingOrder);
            Assert.True(s.physics.GetIgnoreCollision(projectile.gameObject.GetComponent<Collider2D>()!, hit.collider, CollisionReasons.StuckArrow));
            s.host.StepSeconds(2.5f * projectile.lifeTime);
            Assert.True(projectile.gameObject.activeInHierarchy && !projectile.gameObject.isDestroyed);
        }
        if (kind == "free")
        {
            // A free arrow goes twice its life time after it was fired.
            s.host.StepSeconds(2f * projectile.lifeTime - 1.2f);
            Assert.True(projectile.gameObject.activeInHierarchy);
            s.host.StepSeconds(0.3f);
            Assert.False(projectile.gameObject.activeInHierarchy);
        }
    }

    [Fact]
    public void A_left_facing_crossbow_sends_its_arrow_mirrored_along_its_own_minus_y_and_its_ray_looks_where_it_flies()
    {
        using var s = new WeaponStage();
        var crossbow = s.Frozen("Crossbow", new Vector2(4, 2), facingRight: false);
        s.Frozen("Crate", new Vector2(-5, 2));
        s.Step();
        crossbow.GetComponent<WeaponsScript>()!.shootButtonClicked = true;
        s.Step();
        crossbow.GetComponent<WeaponsScript>()!.shootButtonClicked = false;
        var arrow = s.Projectiles().Single();
        Assert.False(arrow.goRight);
        Assert.True(arrow.transform.localScale.Y < 0f);
        float x0 = arrow.transform.position.X;
        s.Step();
        // Its own up axis (its turn before the mirror) points right; the mirror puts its tip, and its
        // flight, the other way, toward the crate.
        float a = arrow.transform.localAngle * MathF.PI / 180f;
        Assert.Equal(1f, -MathF.Sin(a), 3);
        Assert.Equal(-1f, arrow.transform.up.X, 3);
        Assert.True(arrow.transform.position.X < x0);
        s.Step(60);
        Assert.True(arrow.transform.parent?.gameObject.name == "Crate", $"the arrow is at {arrow.transform.position}, it met {arrow.lastHit.collider}");
    }

    [Fact]
    public void A_bullet_that_hits_within_the_first_eight_thousandths_of_a_second_hurts_without_pushing()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        // The head: nothing else of the ragdoll lies over it, as the arms lie over the torso.
        var torso = WeaponStage.Part(r, "Head");
        s.Freeze(r);
        // Lifted off the floor, limp and weightless, so a push is the only thing that could change its momentum.
        s.physics.gravity = Vector2.Zero;
        r.transform.position += new Vector3(0f, 8f, 0f);
        foreach (var rb in r.GetComponentsInChildren<Rigidbody2D>()) rb.bodyType = RigidbodyType2D.Dynamic;
        r.GetComponent<Game.Ragdoll.RagdollScript>()!.activateRagdollStanding = false;
        s.Step(5);
        // The muzzle is in the head: the bullet hits in its first frame, before its direction is known.
        var at = new Vector2(torso.transform.position.X - 0.3f, torso.transform.position.Y);
        var pistol = s.Frozen("Pistol", at);
        // The gun itself must not shove the torso it is pressed into.
        foreach (var part in r.GetComponentsInChildren<Collider2D>()) s.physics.IgnoreCollision(pistol.GetComponent<Collider2D>()!, part);
        s.Step();
        var gun = pistol.GetComponent<WeaponsScript>()!;
        gun.shootButtonClicked = true;
        s.Step();
        gun.shootButtonClicked = false;
        var health = torso.GetComponent<Game.Ragdoll.RagdollPartsScript>()!;
        var before = Momentum(r);
        s.Step();
        Assert.Equal(health.ragdollPartHealth - 20, health.ragdollPartCurrentHealth);
        Assert.True((Momentum(r) - before).Length() < 1e-3f, $"the ragdoll gained {Momentum(r) - before}");

        // From a few units off it has its direction when it arrives, and pushes along its flight.
        pistol.transform.position = new Vector3(at.X - 4f, at.Y, 0f);
        s.Step(20);
        before = Momentum(r);
        gun.shootButtonClicked = true;
        s.Step();
        gun.shootButtonClicked = false;
        s.Step(10);
        Assert.Equal(health.ragdollPartHealth - 40, health.ragdollPartCurrentHealth);
        Assert.True((Momentum(r) - before).X > 0.2f, $"the ragdoll gained {Momentum(r) - before}");
    }

    static Vector2 Momentum(SceneObject ragdoll)
    {
        var sum = Vector2.Zero;
        foreach (var rb in ragdoll.GetComponentsInChildren<Rigidbody2D>()) sum += rb.mass * rb.velocity;
        return sum;
    }

    [Fact]
    public void A_held_gun_never_hurts_the_ragdoll_holding_it_even_firing_from_inside_its_hip()
    {
        using var s = new WeaponStage();
        var shooter = s.Ragdoll(-4f, name: "Shooter");
        var target = s.Ragdoll(3f, name: "Target");
        var pistol = s.AtHand("Pistol", shooter);
        s.Hold(pistol);
        var muzzle = pistol.transform.Find("Shot Point")!.position;
        Assert.NotNull(s.physics.OverlapPoint(new Vector2(muzzle.X - 0.15f, muzzle.Y), 1 << 8));
        s.SelectHand(shooter, right: true);
        s.ui.ShootButton();
        s.host.StepSeconds(1.5f);
        s.ui.ShootButtonUp();
        Assert.Equal(0, WeaponStage.Damage(shooter));
        Assert.True(WeaponStage.Damage(target) > 0);
    }
}
