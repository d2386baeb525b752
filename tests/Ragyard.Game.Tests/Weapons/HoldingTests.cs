/*
 * Drives items into and out of a ragdoll's hand through WeaponStage and checks what that does to
 * the item, the lower arm and the physics. A test usually stages a frozen ragdoll, lays an item on
 * a hand with AtHand and calls Hold, which makes the item a child of the lower arm and removes its
 * Rigidbody2D. ThrowFrom, or HoldWeaponButton with the hand selected, reverses this. Changes that
 * depend on contact or destruction are read only after a Step. Each test builds its own stage, so
 * no state passes between them.
 */
using System.Numerics;
using Ragyard.Game.Sandbox;
using Ragyard.Game.Weapons;
using Ragyard.Platform.Input;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Tests.Weapons;

/// <summary>Putting a holdable into a frozen ragdoll's hand and throwing it again, on the real templates.</summary>
public class HoldingTests
{
    /// <summary>
    /// The pistol appears for both hands because the side decides the expected sorting order (2 for
    /// right, -2 for left) and which flag of each pair is set.
    /// </summary>
    public static TheoryData<string, bool> Holds => new()
    {
        // template, right hand
        { "Pistol", true },
        { "Pistol", false },
        { "Knife", true },
        { "Crossbow", false },
        { "BaseballBat", true },
    };

    /// <summary>
    /// Follows one item through a full cycle: the state before, the state while held, the state
    /// right after the throw, and the state once the item is clear of the ragdoll.
    /// </summary>
    [Theory]
    [MemberData(nameof(Holds))]
    public void Holding_and_throwing_shape_the_hand_order_the_sprite_and_switch_the_ragdolls_collisions(string template, bool right)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var item = s.AtHand(template, r, right);
        var hand = WeaponStage.Hand(r, right);
        var own = item.GetComponent<Collider2D>()!;
        // Triggers collide with nothing, so holding leaves them be (the dash's hitting box).
        var parts = r.GetComponentsInChildren<Collider2D>().Where(c => c.gameObject != item && !c.isTrigger).ToArray();
        var stand = WeaponStage.Stand(r);
        var body = item.GetComponent<Rigidbody2D>()!;
        // Copied out before the hold, because holding removes the body and the throw gives the
        // item another one. These values are what the new body is compared with at the end.
        var template_ = (mass: body.mass, angularDrag: body.angularDrag, linearDrag: body.linearDrag, gravity: body.gravityScale, mode: body.collisionDetectionMode);

        s.Hold(item);
        Assert.Same(hand.transform, item.transform.parent);
        Assert.Null(item.GetComponent<Rigidbody2D>());
        Assert.Equal(right ? 2 : -2, item.GetComponent<SpriteRenderer>()!.sortingOrder);
        var box = hand.GetComponent<BoxCollider2D>()!;
        // While an item is held, the hand's box grows downwards only. Its top edge is -0.325 +
        // 1.63 / 2 = 0.49, the same as the empty box's 0.98 / 2 = 0.49, while its bottom drops
        // from -0.49 to -1.14.
        Assert.Equal((new Vector2(0f, -0.325f), new Vector2(0.71f, 1.63f)), (box.offset, box.size));
        // The hand flags exist twice, on the ragdoll's stand and in the shared data. Both copies
        // must agree after a hold and after a throw.
        Assert.Equal((right, !right), (stand.ragdollRightHandHasAWeapon, stand.ragdollLeftHandHasAWeapon));
        Assert.Equal((right, !right), (s.data.ragdollRightHandHasAWeapon, s.data.ragdollLeftHandHasAWeapon));
        // Asks for the Holding reason by name, so a pair ignored for another cause would not pass.
        Assert.All(parts, p => Assert.True(s.physics.GetIgnoreCollision(own, p, CollisionReasons.Holding), p.gameObject.name));
        // It hangs at its hand place, in the lower arm's frame.
        var held = item.GetComponent<HoldableScript>()!;
        Assert.Equal(held.weaponHandPosition.X, item.transform.localPosition.X, 4);
        Assert.Equal(held.weaponHandPosition.Y, item.transform.localPosition.Y, 4);

        s.ThrowFrom(r, right);
        Assert.Null(item.transform.parent);
        Assert.Equal(4, item.GetComponent<SpriteRenderer>()!.sortingOrder);
        Assert.Equal((Vector2.Zero, new Vector2(0.41f, 0.98f)), (box.offset, box.size));
        Assert.Equal((false, false), (stand.ragdollRightHandHasAWeapon, stand.ragdollLeftHandHasAWeapon));
        Assert.Equal((false, false), (s.data.ragdollRightHandHasAWeapon, s.data.ragdollLeftHandHasAWeapon));
        // It falls clear of the frozen ragdoll it hung in before they collide again.
        Assert.True(s.physics.GetIgnoreCollision(own, WeaponStage.Part(r, "Hips").GetComponent<Collider2D>()!));
        // Moved well away by hand so that the next step finds the item apart from the ragdoll. The
        // ignored pairs are given back only then, not at the moment of the throw.
        item.transform.position = new Vector3(6f, 3f, 0f);
        s.Step();
        // No reason is given here, so an ignore left over from any other cause would fail this as
        // well.
        Assert.All(parts, p => Assert.False(s.physics.GetIgnoreCollision(own, p), p.gameObject.name));
        // A body of its own again, with what its template gave it, not the engine's defaults.
        var again = item.GetComponent<Rigidbody2D>()!;
        Assert.Equal(template_, (again.mass, again.angularDrag, again.linearDrag, again.gravityScale, again.collisionDetectionMode));
        Assert.Equal(RigidbodyType2D.Dynamic, again.bodyType);
        // The drag component must point at the new body. A reference kept from before the hold
        // would name the removed one, and the finger could no longer move the item.
        Assert.Same(again, item.GetComponent<FingerDrag>()!.rigidbody);
    }

    /// <summary>
    /// Throws through the real button instead of ThrowFrom: with the holding hand selected,
    /// HoldWeaponButton lets the item go.
    /// </summary>
    [Fact]
    public void A_thrown_item_starts_at_rest_falls_and_can_be_dragged_again()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var knife = s.AtHand("Knife", r);
        s.Hold(knife);
        var thrownAt = MapSessionPosition(knife);
        s.SelectHand(r, right: true);
        s.ui.HoldWeaponButton();
        // Read before any step, since gravity would already have given the body some speed after
        // one.
        Assert.Equal((Vector2.Zero, 0f), (knife.GetComponent<Rigidbody2D>()!.velocity, knife.GetComponent<Rigidbody2D>()!.angularVelocity));
        s.Step(90);
        Assert.True(MapSessionPosition(knife).Y < thrownAt.Y - 1f, "the thrown knife did not fall");

        // The finger grabs it where it lies and carries it off.
        var from = MapSessionPosition(knife);
        var to = from + new Vector2(4f, 3f);
        s.session.Press(from);
        // The finger travels in 30 small moves. The float division makes the last one, i = 30,
        // land exactly on the target, and Screen converts each world point to the screen point
        // that MoveScreen takes.
        for (int i = 1; i <= 30; i++) s.session.MoveScreen(s.session.Screen(Vector2.Lerp(from, to, i / 30f)));
        // The item trails the finger, so it gets 20 more steps to catch up before the distance is
        // measured.
        s.Step(20);
        Assert.True(Vector2.Distance(MapSessionPosition(knife), to) < 0.5f, $"the knife is at {MapSessionPosition(knife)}, the finger at {to}");
        s.session.Release();
    }

    static Vector2 MapSessionPosition(SceneObject o) => new(o.transform.position.X, o.transform.position.Y);

    /// <summary>
    /// All four combinations: in two the item already faces the ragdoll's way, in the other two the
    /// hold has to turn it.
    /// </summary>
    public static TheoryData<bool, bool> Facings => new()
    {
        // item faces right, ragdoll faces right
        { false, true },
        { true, false },
        { true, true },
        { false, false },
    };

    [Theory]
    [MemberData(nameof(Facings))]
    public void A_held_item_is_mirrored_once_to_face_where_its_ragdoll_faces(bool itemRight, bool ragdollRight)
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f, facingRight: ragdollRight);
        var pistol = s.AtHand("Pistol", r);
        var props = pistol.GetComponent<ObjectsScript>()!;
        // The item faces right as spawned, so only the left-facing cases turn it, and they do so
        // before the hold.
        if (!itemRight) props.TurnRound();
        s.Step();
        s.Hold(pistol);
        Assert.Equal(ragdollRight, props.objectFacingRight);
        // Drawn mirrored exactly when the ragdoll is, and the hand's frame keeps it as the template drew it.
        Assert.Equal(ragdollRight, pistol.transform.lossyScale.X > 0f);
        // The mirroring must come from the parent alone. For a ragdoll facing left, a negative
        // parent scale times a local 1 draws the item mirrored; a local -1 would cancel it and the
        // item would face right again.
        Assert.Equal(1f, pistol.transform.localScale.X, 4);
    }

    /// <summary>
    /// Separates two things that are easily confused: theWeaponTouchingHand, one flag shared by all
    /// items, and the hold button, which goes by whether the selected item itself touches a hand.
    /// </summary>
    [Fact]
    public void Only_a_frozen_ragdolls_hand_that_the_item_itself_touches_offers_the_hold_and_the_shared_flag_goes_with_either_item()
    {
        using var s = new WeaponStage();
        var loose = s.Ragdoll(-6f, frozen: false, name: "Loose");
        var a = s.Ragdoll(0f, name: "A");
        var b = s.Ragdoll(6f, name: "B");
        var atLoose = s.AtHand("Knife", loose);
        Assert.False(s.data.theWeaponTouchingHand);
        Assert.False(atLoose.GetComponent<HoldableScript>()!.canBeHeld);

        var pistol = s.AtHand("Pistol", a);
        var knife = s.AtHand("Knife", b);
        Assert.True(s.data.theWeaponTouchingHand);
        s.data.Select(pistol);
        s.Step();
        Assert.True(s.ui.holdWeaponButton!.activeSelf);

        // The knife leaves B's hands: the one flag all items share goes, though the pistol still touches A's.
        knife.transform.position = new Vector3(6f, 8f, 0f);
        // The end of the contact is noticed during a step, so the flag and the button are read
        // after it.
        s.Step();
        Assert.False(s.data.theWeaponTouchingHand);
        Assert.True(s.ui.holdWeaponButton!.activeSelf, "the pistol still lies on A's hand");
        s.data.Select(knife);
        s.Step();
        Assert.False(s.ui.holdWeaponButton!.activeSelf, "the knife touches no hand");
    }

    /// <summary>
    /// Covers both ways of having no hand to go to: the touched one was destroyed, or none was ever
    /// touched. In either case Hold must leave the item unparented, and the pistol must keep its
    /// body.
    /// </summary>
    [Fact]
    public void Holding_never_reaches_for_a_hand_that_is_gone()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var pistol = s.AtHand("Pistol", r);
        s.scene.Destroy(r);
        s.Step();
        s.Hold(pistol);
        Assert.Null(pistol.transform.parent);
        Assert.NotNull(pistol.GetComponent<Rigidbody2D>());

        // One never laid on a hand holds nothing either.
        var lone = s.host.Spawn("Knife", new Vector2(5f, 1f));
        s.Step();
        s.Hold(lone);
        Assert.Null(lone.transform.parent);
    }

    /// <summary>
    /// The second item is laid on the left hand again although that hand is full, so going by the
    /// last touch alone would pick the wrong arm.
    /// </summary>
    [Fact]
    public void An_item_laid_on_both_hands_goes_into_an_empty_one_or_the_one_touched_last()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var knife = s.AtHand("Knife", r, right: false);
        s.Hold(knife);
        Assert.Same(WeaponStage.Hand(r, right: false).transform, knife.transform.parent);
        // The left hand is full: the next item goes into the right one, whichever hand was touched last.
        var pistol = s.AtHand("Pistol", r, right: false);
        s.Hold(pistol);
        Assert.Same(WeaponStage.Hand(r, right: true).transform, pistol.transform.parent);
    }

    /// <summary>
    /// A pair of colliders can be ignored for several reasons at once, and ending one must not end
    /// the others. Here Decoration is set first, Holding is added and then removed, and the pair
    /// must still be ignored.
    /// </summary>
    [Fact]
    public void A_decoration_held_and_thrown_keeps_passing_through_the_ragdoll_its_decoration_keeps_it_from()
    {
        using var s = new WeaponStage();
        var r = s.session.DragOut("InstantiateButtonsHolders/PeoplePanel/HumanButton", new Vector2(-3f, 2.6f));
        s.Step(60);
        s.Freeze(r);
        var knife = s.session.DragOut("InstantiateButtonsHolders/WeaponsPanel/KnifeButton", WeaponStage.Grip(r, true));
        // The knife comes from the palette here and not through AtHand, so the test names the
        // touched hand itself before the hold.
        s.data.handLastTouched = WeaponStage.Hand(r, true);
        // Made scenery where it lies on the hand: the ragdoll passes through it from now on.
        s.ui.ObjectDecorationButton();
        var own = knife.GetComponent<Collider2D>()!;
        var torso = WeaponStage.Part(r, "Torso").GetComponent<Collider2D>()!;
        Assert.True(s.physics.GetIgnoreCollision(own, torso, CollisionReasons.Decoration));

        s.Hold(knife);
        Assert.True(s.physics.GetIgnoreCollision(own, torso, CollisionReasons.Holding));
        s.ThrowFrom(r, right: true);
        knife.transform.position = new Vector3(8f, 3f, 0f);
        s.Step();
        Assert.False(s.physics.GetIgnoreCollision(own, torso, CollisionReasons.Holding));
        // The query without a reason stays true although Holding has just been found false,
        // because the Decoration reason still stands.
        Assert.True(s.physics.GetIgnoreCollision(own, torso), "the throw let the decoration collide with the ragdoll again");
    }

    /// <summary>
    /// Deletion is a second way out of a hand besides throwing, and it has to undo the same hand
    /// state: the flag and the enlarged box.
    /// </summary>
    [Fact]
    public void Deleting_a_held_item_empties_its_hand()
    {
        using var s = new WeaponStage();
        var r = s.Ragdoll(0f);
        var pistol = s.AtHand("Pistol", r);
        s.Hold(pistol);
        // DeleteObject acts on the current selection, so the held pistol is selected first.
        s.data.Select(pistol);
        s.ui.DeleteObject();
        s.Step();
        Assert.False(WeaponStage.Stand(r).ragdollRightHandHasAWeapon);
        Assert.Equal(new Vector2(0.41f, 0.98f), WeaponStage.Hand(r, true).GetComponent<BoxCollider2D>()!.size);
    }
}
