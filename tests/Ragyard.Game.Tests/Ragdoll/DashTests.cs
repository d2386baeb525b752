using System.Numerics;
using Ragyard.Game.Controls;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Tests.Weapons;
using Ragyard.Platform.Hosting;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Ragdoll;

/// <summary>The dash of a normal character on a real map: its time, its landing zone, its hits, the walls, and who may dash.</summary>
public class DashTests
{
    const float Frame = HeadlessHost.FrameSeconds;

    static CharacterSpecialAttacksScript Attacks(SceneObject r) => r.GetComponent<CharacterSpecialAttacksScript>()!;

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    /// <summary>Starts a dash and steps until it ends; returns how long it ran, in seconds.</summary>
    static float Dash(WeaponStage s, SceneObject r, Action<int>? everyFrame = null)
    {
        var a = Attacks(r);
        a.SetWhichSpecialAttackToDo(1);
        Assert.True(a.doSpecialAttack01);
        int frames = 0;
        while (a.doSpecialAttack01 && frames < 600)
        {
            everyFrame?.Invoke(frames);
            s.Step();
            frames++;
        }
        Assert.False(a.doSpecialAttack01);
        return frames * Frame;
    }

    /// <summary>A body floating where it is put, with nothing but a push to move it.</summary>
    static Rigidbody2D Floating(SceneObject o)
    {
        var body = o.GetComponent<Rigidbody2D>()!;
        body.gravityScale = 0f;
        body.linearDrag = 0f;
        body.angularDrag = 0f;
        return body;
    }

    [Fact]
    public void A_dash_with_nothing_ahead_lasts_its_time_carries_the_ragdoll_and_gives_it_back_its_body()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(-10f, frozen: false);
        var a = Attacks(r);
        var rootBody = r.GetComponent<Rigidbody2D>()!;
        var box = a.triggerHittingBoxCollider!;
        Assert.False(box.enabled);
        float x0 = At(r).X;
        float timeAtPress = 0f;
        float duration = Dash(s, r, frame =>
        {
            if (frame == 6)
            {
                // Mid-dash: the root slides, the limbs are the animation's, the hitting box is out.
                Assert.Equal(RigidbodyType2D.Kinematic, rootBody.bodyType);
                Assert.Equal(a.dashSpeed, rootBody.velocity.X, 3);
                foreach (var part in r.GetComponent<RagdollScript>()!.ragdollParts) Assert.False(part.GetComponent<Rigidbody2D>()!.simulated);
                Assert.True(box.enabled);
                Assert.Equal(a.triggerHittingColliderSizeNormalRagdoll01, box.size);
                Assert.Equal(a.triggerHittingColliderPositionNormalRagdoll01, new Vector2(box.transform.localPosition.X, box.transform.localPosition.Y));
                Assert.True(r.GetComponent<Animator>()!.isPlaying);
                // Attack 1 again changes nothing: the same time runs on.
                timeAtPress = a.specialAttackTimercurrentTime;
                a.SetWhichSpecialAttackToDo(1);
                Assert.Equal(timeAtPress, a.specialAttackTimercurrentTime);
            }
        });
        Assert.True(timeAtPress > 0f);
        Assert.True(MathF.Abs(duration - a.specialAttackTimerStartingTime) <= Frame + 1e-4f, $"the dash lasted {duration} s");
        Assert.Equal(0, a.dashExtensionsTaken);
        Assert.False(a.dashStoppedByWall);
        // It went the dash's speed times its time, give or take a frame's way.
        Assert.True(MathF.Abs(At(r).X - x0 - a.dashSpeed * a.specialAttackTimerStartingTime) <= a.dashSpeed * Frame * 1.5f, $"went {At(r).X - x0}");

        Assert.Equal(RigidbodyType2D.Dynamic, rootBody.bodyType);
        Assert.Equal(a.specialAttackTimerStartingTime, a.specialAttackTimercurrentTime);
        Assert.False(box.enabled);
        Assert.Equal(Vector2.One, box.size);
        Assert.False(r.GetComponent<Animator>()!.isPlaying);
        for (int i = 0; i < r.transform.childCount; i++)
            if (r.transform.GetChild(i).gameObject.GetComponent<Rigidbody2D>() is { } body) Assert.True(body.simulated);
        // The limbs are back where the template has them, and the ragdoll stands on.
        Assert.Equal(new Vector3(0f, 1.25f, 0f), WeaponStage.Part(r, "Torso").transform.localPosition);
        Assert.Equal(0f, WeaponStage.Part(r, "Upper Arm").transform.localAngle, 3);
        s.Step(60);
        Assert.True(WeaponStage.Part(r, "Head").transform.position.Y > 4.5f, "the ragdoll fell after its dash");
    }

    public static TheoryData<string, float> LandingZones => new()
    {
        // What is in the landing zone when the time runs out, and how many times the dash's time it lasts.
        { "nothing", 1f },
        { "a crate there", 1.5f },
        { "another ragdoll there", 1.5f },
        { "a crate that keeps ahead", 1f + 0.5f * 4 },
        { "a scenery crate that keeps ahead", 1f },
        { "the floor, under a deep zone", 1f },
    };

    [Theory]
    [MemberData(nameof(LandingZones))]
    public void A_blocked_landing_zone_adds_half_the_time_until_it_is_clear_and_the_cap_ends_it(string blocker, float times)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(-12f, frozen: false);
        var a = Attacks(r);
        // Nothing is pushed or hurt here: the dash passes through what it meets.
        a.explosionForceMulti = 0f;
        a.damage = 0;
        Assert.Equal(4, a.dashExtensionsLimit);
        // Where the landing zone's centre is when the first time runs out.
        var zone = At(a.dashEndOverlapBoxPosition!) + new Vector2(a.dashSpeed * a.specialAttackTimerStartingTime, 0f);
        Rigidbody2D? follower = null;
        switch (blocker)
        {
            case "a crate there":
                Floating(s.host.Spawn("Crate", zone));
                break;
            case "another ragdoll there":
                s.Ragdoll(zone.X, frozen: false, name: "Other");
                break;
            case "a crate that keeps ahead":
            case "a scenery crate that keeps ahead":
                var crate = s.host.Spawn("Crate", At(a.dashEndOverlapBoxPosition!));
                follower = Floating(crate);
                if (blocker.StartsWith("a scenery")) crate.GetComponent<ObjectsScript>()!.isDecoration = true;
                break;
            case "the floor, under a deep zone":
                a.dashEndOverlapBoxSize = new Vector2(a.dashEndOverlapBoxSize.X, 8f);
                break;
        }
        s.Step();
        float duration = Dash(s, r, _ =>
        {
            if (follower != null) follower.velocity = new Vector2(a.dashSpeed, 0f);
        });
        float expected = times * a.specialAttackTimerStartingTime;
        Assert.True(MathF.Abs(duration - expected) <= Frame + 1e-4f, $"{blocker}: the dash lasted {duration} s, expected {expected} s");
        Assert.Equal((int)MathF.Round((times - 1f) * 2f), a.dashExtensionsTaken);
    }

    /// <summary>A dashing ragdoll, one frame into its dash, far from everything.</summary>
    static (WeaponStage s, SceneObject r, CharacterSpecialAttacksScript a) Dashing(Action<WeaponStage>? before = null)
    {
        var s = new WeaponStage();
        var r = s.Ragdoll(-10f, frozen: false);
        before?.Invoke(s);
        var a = Attacks(r);
        a.explosionForceMulti = 30f;
        a.enemyExplosionForceMultiplier = 0.5f;
        a.damage = 7;
        // It dashes on the spot, so that the distances below stay as they are put.
        a.dashSpeed = 0f;
        a.SetWhichSpecialAttackToDo(1);
        s.Step();
        return (s, r, a);
    }

    [Fact]
    public void A_part_twice_as_far_is_pushed_half_as_hard_and_every_entry_hurts_once()
    {
        var (s, r, a) = Dashing();
        using var _ = s;
        // Stand-in parts of another ragdoll, loose balls under a root tagged "Ragdoll", behind the dasher
        // and out of its hitting box, so that only the calls below reach them; and a loose ball.
        var other = s.host.Spawn("BloodSplashSprite", new Vector2(0, 20));
        other.tag = Tags.Ragdoll;
        var root = At(r);
        var parts = new List<(SceneObject ball, Rigidbody2D body, RagdollPartsScript health)>();
        foreach (var d in new[] { 1.5f, 3f })
        {
            var ball = s.host.Spawn("Ball", root - new Vector2(d, 0f));
            ball.transform.SetParent(other.transform, worldPositionStays: true);
            var health = ball.AddComponent<RagdollPartsScript>();
            health.ragdollPartCurrentHealth = health.ragdollPartHealth = 100;
            health.bloodSplashTemplate = s.scene.FindTemplate("BloodSplash");
            parts.Add((ball, Floating(ball), health));
        }
        var loose = s.host.Spawn("Ball", root - new Vector2(0f, -4.5f));
        var looseBody = Floating(loose);
        s.Step();
        Assert.True(a.doSpecialAttack01);

        foreach (var p in parts) a.OnHittingBoxEnter(p.ball.GetComponent<Collider2D>()!);
        a.OnHittingBoxEnter(loose.GetComponent<Collider2D>()!);
        s.Step();
        // 30 / distance × 1000 × 1/60 s for one step of 1/60 s on a ball of 2 kg, half of it on a part:
        // 1.389 m/s at 1.5 units, 0.694 at 3, away from the root; the loose ball 0.926 m/s up.
        Assert.True(Vector2.Distance(new Vector2(-1.38889f, 0f), parts[0].body.velocity) < 2e-3f, $"{parts[0].body.velocity}");
        Assert.True(Vector2.Distance(new Vector2(-0.69444f, 0f), parts[1].body.velocity) < 2e-3f, $"{parts[1].body.velocity}");
        Assert.True(Vector2.Distance(new Vector2(0f, 0.92593f), looseBody.velocity) < 2e-3f, $"{looseBody.velocity}");
        foreach (var p in parts)
        {
            Assert.Equal(93, p.health.ragdollPartCurrentHealth);
            Assert.Equal(1, WeaponStage.Splashes(p.ball));
        }

        // Out of the box and in again: a second hit.
        var first = parts[0];
        var collider = first.ball.GetComponent<Collider2D>()!;
        a.OnHittingBoxExit(collider);
        a.OnHittingBoxEnter(collider);
        Assert.Equal(86, first.health.ragdollPartCurrentHealth);
        s.Step();
        Assert.Equal(2, WeaponStage.Splashes(first.ball));
    }

    [Fact]
    public void The_hitting_box_leaves_its_own_ragdoll_scenery_and_the_map_alone_and_hits_a_two_collider_shin_once()
    {
        SceneObject? victim = null;
        var (s, r, a) = Dashing(stage => victim = stage.Ragdoll(10f, frozen: false, name: "Victim"));
        using var _ = s;
        var ownHealth = WeaponStage.Health(r);
        var scenery = s.host.Spawn("Crate", new Vector2(-14f, 6f));
        scenery.GetComponent<ObjectsScript>()!.isDecoration = true;
        var sceneryBody = Floating(scenery);
        s.Step();

        a.OnHittingBoxEnter(WeaponStage.Part(r, "Torso").GetComponent<Collider2D>()!);
        a.OnHittingBoxEnter(scenery.GetComponent<Collider2D>()!);
        a.OnHittingBoxEnter(s.host.Find("Ground")!.transform.Find("Floor")!.gameObject.GetComponent<Collider2D>()!);
        var shin = WeaponStage.Part(victim!, "Lower Leg");
        var shinHealth = shin.GetComponent<RagdollPartsScript>()!;
        int before = shinHealth.ragdollPartCurrentHealth;
        foreach (var c in shin.GetComponents<Collider2D>()) a.OnHittingBoxEnter(c);
        s.Step();

        Assert.Equal(ownHealth, WeaponStage.Health(r));
        Assert.Equal(Vector2.Zero, sceneryBody.velocity);
        Assert.Equal(2, shin.GetComponents<Collider2D>().Length);
        Assert.Equal(before - a.damage, shinHealth.ragdollPartCurrentHealth);
    }

    public static TheoryData<string, bool> Walls => new()
    {
        { "the right wall", true },
        { "the left wall", false },
        { "a frozen crate", true },
    };

    [Theory]
    [MemberData(nameof(Walls))]
    public void A_dash_stops_before_a_wall_or_a_frozen_prop_and_never_passes_it(string wall, bool right)
    {
        using var s = new WeaponStage();
        float x = wall == "a frozen crate" ? 0f : right ? 15f : -15f;
        var r = s.Ragdoll(x, frozen: false, facingRight: right);
        var a = Attacks(r);
        // The face of the wall the dash runs at.
        float face = right ? 20f : -20f;
        if (wall == "a frozen crate")
        {
            var crate = s.Frozen("Crate", new Vector2(4.5f, 2.5f));
            face = crate.GetComponent<Collider2D>()!.bounds.min.X;
        }
        s.Step();
        float furthest = 0f;
        Dash(s, r, _ => furthest = MathF.Max(furthest, MathF.Abs(At(r).X - x)));
        Assert.True(a.dashStoppedByWall, wall);
        float reach = At(r).X + (right ? a.wallCheckReach : -a.wallCheckReach);
        Assert.True(right ? reach <= face : reach >= face, $"{wall}: the front of the dash got to {reach}, the wall is at {face}");
        Assert.True(furthest < a.dashSpeed * a.specialAttackTimerStartingTime, $"{wall}: not stopped early");
        // Again at once: it does not move on into the wall.
        float stopped = At(r).X;
        Dash(s, r);
        Assert.True(MathF.Abs(At(r).X - stopped) < 0.2f, $"{wall}: moved on to {At(r).X}");
    }

    public static TheoryData<string, string, bool> WhoDashes => new()
    {
        // The template, what an injection made of it, and whether attack 1 starts a dash.
        { "Human", "", true },
        { "Human", "zombie", true },
        { "Zombie", "", false },
        { "Passerby", "", false },
    };

    [Theory]
    [MemberData(nameof(WhoDashes))]
    public void The_character_type_decides_who_dashes_not_the_injected_look(string template, string injected, bool dashes)
    {
        using var s = new WeaponStage();
        var r = s.host.Spawn(template, new Vector2(-6f, 2.44f));
        s.Step(40);
        if (injected.Length > 0) r.GetComponent<RagdollScript>()!.ChangeRagdollByInjection(injected);
        s.data.Select(r);
        var holder = s.host.Find("UICanvas")!.GetComponent<SpecialAttacksButtonsHolderScript>()!;
        for (int attack = 1; attack <= 3; attack++)
        {
            holder.SpecialAttackButton(attack);
            s.Step();
            bool dashing = Attacks(r).doSpecialAttack01;
            Assert.Equal(dashes && attack == 1, dashing);
            if (dashing) while (Attacks(r).doSpecialAttack01) s.Step();
        }
        Assert.Equal(RigidbodyType2D.Dynamic, r.GetComponent<Rigidbody2D>()!.bodyType);
    }
}
