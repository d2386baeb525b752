using System.Numerics;
using Ragyard.Game.Ragdoll;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>Melee weapons hurting what comes into their hitting area, once per stay.</summary>
public class MeleeTests
{
    /// <summary>A frozen knife whose blade's centre is put at <paramref name="centre"/> in the world.</summary>
    static (SceneObject knife, MeleeWeaponScript melee) KnifeAt(WeaponStage s, Vector2 centre, float angle = 0f)
    {
        var knife = s.Frozen("Knife", Vector2.Zero, angle);
        var melee = knife.GetComponent<MeleeWeaponScript>()!;
        PutCentre(knife, melee, centre);
        return (knife, melee);
    }

    static void PutCentre(SceneObject knife, MeleeWeaponScript melee, Vector2 centre)
    {
        var offset = melee.areaCentre - new Vector2(knife.transform.position.X, knife.transform.position.Y);
        knife.transform.position = new Vector3(centre - offset, 0f);
    }

    static Vector2 At(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    [Fact]
    public void A_part_staying_inside_is_hurt_once_and_again_after_it_left_and_came_back()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var head = WeaponStage.Part(r, "Head");
        var health = head.GetComponent<RagdollPartsScript>()!;
        var (knife, melee) = KnifeAt(s, At(head) + new Vector2(0.3f, 0f));
        s.Step(30);
        Assert.Equal(health.ragdollPartHealth - melee.damage, health.ragdollPartCurrentHealth);
        // Blood where the head is nearest to the knife.
        Assert.Contains(head.GetComponentsInChildren<Platform.Rendering.ParticleEmitter>(), e => e.gameObject.activeInHierarchy);

        PutCentre(knife, melee, At(head) + new Vector2(3f, 0f));
        s.Step(2);
        PutCentre(knife, melee, At(head) + new Vector2(0.3f, 0f));
        s.Step(2);
        Assert.Equal(health.ragdollPartHealth - 2 * melee.damage, health.ragdollPartCurrentHealth);
    }

    [Fact]
    public void A_held_weapon_spares_its_holder_and_hurts_another_ragdoll_and_only_ragdoll_parts_count()
    {
        using var s = new WeaponStage();
        var holder = s.Ragdoll(-2f, name: "Holder");
        var other = s.Ragdoll(4f, name: "Other");
        var knife = s.AtHand("Knife", holder);
        s.Hold(knife);
        var melee = knife.GetComponent<MeleeWeaponScript>()!;
        // Laid on the hand, then held, it spares the hand's owner.
        int cut = WeaponStage.Damage(holder);
        Assert.Equal(0, cut);
        s.Step(10);
        // The blade lies over the holder's hip and hand, inside its area: nothing of the holder is hurt.
        var inside = new List<Collider2D>();
        s.physics.OverlapBox(melee.areaCentre, melee.overlapeHittingBoxSize, melee.areaAngle, inside, 1 << 8);
        Assert.Contains(inside, c => c.transform.parent?.gameObject == holder);
        Assert.Equal(cut, WeaponStage.Damage(holder));
        Assert.Empty(melee.objectsHittedByMeleeWeaponList);

        // A crate in the area is neither hurt nor remembered; a part of the other ragdoll is.
        melee.layerToHit = PhysicsWorld.AllLayers;
        var crate = s.Frozen("Crate", melee.areaCentre + new Vector2(1.3f, 0f));
        s.Step(2);
        s.physics.OverlapBox(melee.areaCentre, melee.overlapeHittingBoxSize, melee.areaAngle, inside);
        Assert.Contains(crate.GetComponent<Collider2D>()!, inside);
        Assert.DoesNotContain(melee.objectsHittedByMeleeWeaponList, c => c.gameObject == crate);
        s.scene.Destroy(crate);
        var hips = WeaponStage.Part(other, "Hips");
        other.transform.position += new Vector3(melee.areaCentre.X + 0.55f - hips.transform.position.X, melee.areaCentre.Y - hips.transform.position.Y, 0f);
        s.Step(3);
        Assert.True(WeaponStage.Damage(other) > 0);
        Assert.Equal(cut, WeaponStage.Damage(holder));
    }

    [Fact]
    public void A_part_right_on_the_centre_is_skipped_and_does_not_keep_the_next_part_from_being_hit()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var head = WeaponStage.Part(r, "Head");
        var neck = WeaponStage.Part(r, "Torso");
        // First a small box over the head alone.
        var (knife, melee) = KnifeAt(s, At(head) + new Vector2(0f, -0.2f));
        melee.overlapeHittingBoxSize = new Vector2(0.3f, 0.3f);
        s.Step();
        int headHealth = head.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth;
        Assert.Equal(head.GetComponent<RagdollPartsScript>()!.ragdollPartHealth - melee.damage, headHealth);

        // The head, hit already and still inside, now lies exactly on the centre (the area is centred on
        // the head itself); the upper arm and the torso come in after it.
        melee.overlapeHittingBoxPosition = head;
        melee.overlapeHittingBoxSize = new Vector2(0.3f, 2.2f);
        s.Step();
        Assert.Equal(headHealth, head.GetComponent<RagdollPartsScript>()!.ragdollPartCurrentHealth);
        var torso = neck.GetComponent<RagdollPartsScript>()!;
        Assert.Equal(torso.ragdollPartHealth - melee.damage, torso.ragdollPartCurrentHealth);
        // The upper arm comes right after the head in the ragdoll's parts: it is not skipped either.
        var arm = WeaponStage.Part(r, "Upper Arm").GetComponent<RagdollPartsScript>()!;
        Assert.Equal(arm.ragdollPartHealth - melee.damage, arm.ragdollPartCurrentHealth);
    }

    [Fact]
    public void A_part_of_two_colliders_is_one_part_hurt_once_per_stay()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var shin = WeaponStage.Part(r, "Lower Leg");
        Assert.Equal(2, shin.GetComponents<Collider2D>().Length);
        // A box over the shin and its foot alike.
        var (_, melee) = KnifeAt(s, At(shin) + new Vector2(0.3f, -0.3f));
        melee.overlapeHittingBoxSize = new Vector2(0.5f, 0.9f);
        s.Step(5);
        var health = shin.GetComponent<RagdollPartsScript>()!;
        Assert.Equal(health.ragdollPartHealth - melee.damage, health.ragdollPartCurrentHealth);
    }

    public static TheoryData<string, bool> Turns => new()
    {
        // how the knife is turned, whether its long thin box reaches the head above the blade
        { "flat", false },
        { "turned itself", true },
        { "turned by what it hangs from", true },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void The_box_turns_with_the_weapon_in_the_world(string turn, bool reaches)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var head = WeaponStage.Part(r, "Head");
        var knife = s.Frozen("Knife", Vector2.Zero, turn == "turned itself" ? 90f : 0f);
        if (turn == "turned by what it hangs from")
        {
            var crate = s.Frozen("Crate", new Vector2(8f, 8f), angle: 90f);
            knife.transform.SetParent(crate.transform, worldPositionStays: false);
            knife.transform.localAngle = 0f;
        }
        var melee = knife.GetComponent<MeleeWeaponScript>()!;
        // A long thin box along the blade: across the head only when the blade points up.
        melee.overlapeHittingBoxSize = new Vector2(2f, 0.2f);
        PutCentre(knife, melee, At(head) - new Vector2(0f, 0.8f));
        s.Step();
        var health = head.GetComponent<RagdollPartsScript>()!;
        Assert.Equal(reaches, health.ragdollPartCurrentHealth < health.ragdollPartHealth);
    }
}
