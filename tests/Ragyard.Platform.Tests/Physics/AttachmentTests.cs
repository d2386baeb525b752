/*
 * Checks that colliders stay where their objects are when bodies move, parents change or scales
 * change, and which body each collider belongs to. A collider without a body of its own attaches
 * to the nearest body above it, while an object with its own body follows that body and not its
 * parent. Each test spawns a small hierarchy, steps the world or edits a transform, then compares
 * transforms, bounds and point queries.
 */
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class AttachmentTests
{
    /// <summary>
    /// Without gravity and kept awake, such a body holds the velocity it is given, so distances
    /// follow from the frame count.
    /// </summary>
    static CodeTemplate Mover(string name, float x, float y) =>
        new CodeTemplate(name, x, y).With<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.sleepMode = RigidbodySleepMode2D.NeverSleep; });

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_collider_without_a_body_moves_with_the_nearest_body_above_it_and_with_a_new_one_after_reparenting(bool ownBodyRemoved)
    {
        using var world = new TestWorld();
        var cart = world.Spawn(Mover("Cart", 0, 0).Child(
            new CodeTemplate("Arm", 0, 1).Child(
                new CodeTemplate("Lid", 0.5f, 0).With<BoxCollider2D>(b => b.size = new Vector2(0.4f, 0.2f)))));
        // Far from the cart, so the two groups do not meet while the cart covers one metre.
        var hand = world.Spawn(Mover("Hand", 30, 0).With<BoxCollider2D>(b => b.size = new Vector2(0.2f, 0.2f)));
        // A held item that had a body of its own before it was put in the hand.
        var item = world.Spawn(new CodeTemplate("Item", 30, 1)
            .With<Rigidbody2D>(rb => rb.gravityScale = 0)
            .With<CircleCollider2D>(c => c.radius = 0.25f));
        var lid = cart.Child("Arm").Child("Lid");
        cart.Body().velocity = new Vector2(1, 0);
        hand.Body().velocity = new Vector2(0, -2);
        // The hand turns as well as falls, a quarter turn in 60 frames, so a collider that
        // followed only its translation would be found in the wrong place.
        hand.Body().angularVelocity = 90;

        world.Step(60);
        Assert.Same(cart.Body(), lid.Shape().attachedRigidbody);
        // The arm's (0, 1) plus the lid's (0.5, 0) gives the lid's place in the cart's space.
        AssertAt(lid, cart.transform.TransformPoint(new Vector2(0.5f, 1)));

        lid.transform.SetParent(hand.transform);
        if (ownBodyRemoved) world.scene.Destroy(item.Body());
        world.Step();
        item.transform.SetParent(hand.transform);
        // Both offsets are taken after the reparenting and become the expected places in the hand
        // for the next 60 frames, however far the hand moves or turns.
        var lidLocal = hand.transform.InverseTransformPoint(lid.Position());
        var itemLocal = hand.transform.InverseTransformPoint(item.Position());

        world.Step(60);
        Assert.Same(hand.Body(), lid.Shape().attachedRigidbody);
        AssertAt(lid, hand.transform.TransformPoint(lidLocal));
        if (ownBodyRemoved)
        {
            Assert.Same(hand.Body(), item.Shape().attachedRigidbody);
            AssertAt(item, hand.transform.TransformPoint(itemLocal));
        }
        else
        {
            // Still its own body: the item stays where its body is, whatever its parent does.
            Assert.Same(item.Body(), item.Shape().attachedRigidbody);
            // The item's body has neither gravity nor a velocity, so it is still where it was
            // spawned.
            Assert.Equal(30f, item.Position().X, 3);
            Assert.Equal(1f, item.Position().Y, 3);
        }
    }

    /// <summary>
    /// Works only for colliders without an offset, whose bounds are centred on the object's
    /// position.
    /// </summary>
    static void AssertAt(SceneObject o, Vector2 expected)
    {
        var physics = o.scene.physics;
        // The collider's shape is where its object is: found there, not found beside it.
        Assert.Same(o.Shape(), physics.OverlapPoint(expected));
        Assert.Equal(expected.X, o.Shape().bounds.center.X, 2);
        Assert.Equal(expected.Y, o.Shape().bounds.center.Y, 2);
    }

    /// <summary>
    /// Box and concave polygon, each with and without a static body, because the mirroring has to
    /// hold for each combination.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_mirrored_collider_is_the_mirror_image_and_still_carries_what_lands_on_it(bool polygon, bool onBody)
    {
        using var world = new TestWorld();
        world.Spawn(Ground(-5));
        // An L-shaped ledge reaching right from the object (concave for the polygon), mirrored so that it reaches left.
        var ledge = new CodeTemplate("Ledge", 0, 0, sx: -1);
        if (onBody) ledge.With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static);
        if (polygon)
            ledge.With<PolygonCollider2D>(p => p.points = [new(0, 0), new(4, 0), new(4, 0.5f), new(3.5f, 0.5f), new(3.5f, 0.2f), new(0, 0.2f)]);
        else
            ledge.With<BoxCollider2D>(b => { b.offset = new Vector2(2, 0.1f); b.size = new Vector2(4, 0.2f); });
        var l = world.Spawn(ledge);
        var physics = world.scene.physics;

        // The shape spans x from 0 to 4 locally and, with a scale of -1, from -4 to 0 in the
        // world. Mirroring also reverses the winding of the polygon's points, so the boxes dropped
        // below check that the result still holds something up.
        Assert.Same(l.Shape(), physics.OverlapPoint(new Vector2(-2, 0.1f)));
        Assert.Null(physics.OverlapPoint(new Vector2(2, 0.1f)));
        Assert.Equal(-4f, l.Shape().bounds.min.X, 3);
        Assert.Equal(0f, l.Shape().bounds.max.X, 3);

        var caught = world.Spawn(Box("Caught", -2, 2, 0.5f, 0.5f));
        var missed = world.Spawn(Box("Missed", 2, 2, 0.5f, 0.5f));
        world.Step(120);
        // The ledge's top is at 0.2 and the box is half a metre high, so its centre rests near
        // 0.45. The other box finds nothing on the right and lands on the ground at -5, with its
        // centre near -4.75.
        Assert.InRange(caught.Position().Y, 0.4f, 0.5f);
        Assert.InRange(missed.Position().Y, -4.8f, -4.7f);
    }

    [Fact]
    public void Scaling_an_object_rescales_its_colliders_and_those_of_its_children_on_the_same_body()
    {
        using var world = new TestWorld();
        var o = world.Spawn(new CodeTemplate("Thing")
            .With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static)
            .With<CircleCollider2D>(c => c.radius = 0.5f)
            .Child(new CodeTemplate("Knob", 1, 0).With<BoxCollider2D>(b => b.size = new Vector2(0.2f, 0.2f))));
        var physics = world.scene.physics;
        // Before scaling, the circle ends at x = 0.5 and the knob covers 0.9 to 1.1.
        Assert.Null(physics.OverlapPoint(new Vector2(0.8f, 0)));
        Assert.NotNull(physics.OverlapPoint(new Vector2(1.05f, 0)));

        // No step follows, so the queries have to see the new scale straight away.
        o.transform.localScale = new Vector2(2, 3);
        // The circle keeps round with the larger scale; the knob moved out to x = 2 and grew.
        Assert.Same(o.Shape(), physics.OverlapPoint(new Vector2(0, 1.4f)));
        // The radius is 0.5 times the larger scale, 3, which is 1.5 in both directions; the x
        // scale alone would give 1 and miss this point.
        Assert.Same(o.Shape(), physics.OverlapPoint(new Vector2(1.4f, 0)));
        // The knob is now 0.4 by 0.6 around x = 2, so it reaches x = 2.2 and y = 0.3: this point
        // is inside and 2.25 is outside.
        Assert.Same(o.Child("Knob").Shape(), physics.OverlapPoint(new Vector2(2.15f, 0.25f)));
        Assert.Null(physics.OverlapPoint(new Vector2(2.25f, 0)));
    }

    [Fact]
    public void A_body_below_a_moving_body_owns_its_own_pose()
    {
        using var world = new TestWorld();
        var cart = world.Spawn(Mover("Cart", 0, 0).With<BoxCollider2D>().Child(
            new CodeTemplate("Passenger", 0, 2)
                .With<Rigidbody2D>(rb => { rb.gravityScale = 0; rb.sleepMode = RigidbodySleepMode2D.StartAsleep; })
                .With<BoxCollider2D>()));
        // Moves the parent 1.5 metres in 30 frames. The passenger sleeps, so the solver gives it
        // no motion, and its world position must still not be dragged along with its parent.
        cart.Body().velocity = new Vector2(3, 0);
        var passenger = cart.Child("Passenger");
        world.Step(30);
        Assert.Equal(1.5f, cart.Position().X, 2);
        Assert.Equal(0f, passenger.Position().X, 4);
        Assert.Equal(2f, passenger.Position().Y, 4);
        Assert.Equal(passenger.Body().position, passenger.Position());
    }

    [Fact]
    public void Bodies_inside_moving_bodies_each_end_where_their_own_body_is()
    {
        using var world = new TestWorld();
        // The inner body is made first, so it is not first in any order the world keeps by itself.
        var outer = world.Spawn(new CodeTemplate("Outer", 0, 0).With<BoxCollider2D>().Child(
            new CodeTemplate("Inner", 0, 3).With<Rigidbody2D>(rb => rb.gravityScale = 0).With<CircleCollider2D>(c => c.radius = 0.2f)));
        var inner = outer.Child("Inner");
        world.Step();
        // Added a frame after the inner body. If poses were written back in creation order, the
        // outer one would come last and carry the inner object away from its body.
        var outerBody = outer.AddComponent<Rigidbody2D>();
        outerBody.gravityScale = 0;
        outerBody.velocity = new Vector2(2, 0);
        outerBody.angularVelocity = 45;
        inner.Body().velocity = new Vector2(0, -1);
        world.Step(30);

        Assert.Equal(outerBody.position.X, outer.Position().X, 4);
        // The outer object has moved a metre and turned 22.5 degrees by now; none of it may show
        // in the inner one, which only sank at 1 m/s for half a second.
        Assert.Equal(0f, inner.Position().X, 4);
        Assert.Equal(3f - 0.5f, inner.Position().Y, 3);
        Assert.Equal(inner.Body().position.X, inner.Position().X, 4);
        Assert.Equal(inner.Body().position.Y, inner.Position().Y, 4);
    }
}
