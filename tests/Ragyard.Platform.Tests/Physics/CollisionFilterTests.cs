/*
 * Tests the two ways to keep colliders from touching: ignoring a single pair, optionally for a
 * named reason, and ignoring a pair of layers. The tests let a box rest on a shelf or the ground,
 * change a rule, step on and read from the box's height whether it fell through. Rules have to act
 * on contacts that already exist, and the order of a pair's two members makes no difference.
 */
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class CollisionFilterTests
{
    [Fact]
    public void An_ignored_pair_passes_through_at_once_and_collides_again_when_switched_back()
    {
        using var world = new TestWorld();
        var physics = world.scene.physics;
        world.Spawn(Ground(-4));
        var shelf = world.Spawn(StaticBox("Shelf", 0, 0, 6, 0.2f));
        var ignored = world.Spawn(Box("Ignored", -1, 0.6f));
        var other = world.Spawn(Box("Other", 1, 0.6f));
        // Long enough for both boxes to settle on the shelf and fall asleep.
        world.Step(120);
        // A sleeping box is the hard case: ignoring the pair has to wake it as well as end the
        // contact, or it would hang in the air.
        Assert.True(ignored.Body().IsSleeping());
        float rest = ignored.Position().Y;

        physics.IgnoreCollision(ignored.Shape(), shelf.Shape());
        // Asked with the two colliders swapped, since the pair has no order.
        Assert.True(physics.GetIgnoreCollision(shelf.Shape(), ignored.Shape()));
        Assert.False(physics.GetIgnoreCollision(other.Shape(), shelf.Shape()));
        world.Step();
        // The contact ended before this step: the box fell freely for one step.
        Assert.Equal(rest - world.FreeFallDrop(1), ignored.Position().Y, 4);
        world.Step(90);
        // The ground's top is at -4 and the box is one metre high, so it rests near -3.5. The
        // other box stays near 0.6, on the shelf's top at 0.1.
        Assert.InRange(ignored.Position().Y, -3.6f, -3.4f);
        Assert.InRange(other.Position().Y, 0.55f, 0.65f);

        // Lifted above the shelf again, so that it can land on it once the pair collides.
        ignored.transform.position = new Vector3(-1, 2, 0);
        physics.IgnoreCollision(ignored.Shape(), shelf.Shape(), false);
        Assert.False(physics.GetIgnoreCollision(ignored.Shape(), shelf.Shape()));
        world.Step(120);
        Assert.InRange(ignored.Position().Y, 0.55f, 0.65f);
    }

    /// <summary>
    /// Two separate reasons, so one can be taken back while the other still keeps the pair apart.
    /// </summary>
    static readonly CollisionIgnoreReason Held = new(1, "held"), Scenery = new(2, "scenery");

    [Fact]
    public void A_pair_stays_apart_while_any_of_its_reasons_holds()
    {
        using var world = new TestWorld();
        var physics = world.scene.physics;
        var shelf = world.Spawn(StaticBox("Shelf", 0, 0, 6, 0.2f));
        var box = world.Spawn(Box("Box", 0, 0.6f));
        world.Step(60);
        var (a, b) = (box.Shape(), shelf.Shape());

        physics.IgnoreCollision(a, b, true, Held);
        physics.IgnoreCollision(b, a, true, Scenery);
        // A reason is a flag: giving it twice and taking it back once leaves it taken back.
        physics.IgnoreCollision(a, b, true, Held);
        physics.IgnoreCollision(a, b, false, Held);
        // In order: ignored for any reason, for Held, for Scenery. Only Scenery is left, and that
        // is enough for the first to be true.
        Assert.Equal((true, false, true), (physics.GetIgnoreCollision(a, b), physics.GetIgnoreCollision(a, b, Held), physics.GetIgnoreCollision(a, b, Scenery)));
        // Taking back a reason the pair never had, or the general one, changes nothing.
        physics.IgnoreCollision(a, b, false);
        world.Step(30);
        // Resting height is 0.6, so a centre below 0 means the box went through.
        Assert.True(box.Position().Y < 0f, "the box still rests on the shelf that one reason keeps it from");

        // Back at resting height, so the two just touch instead of overlapping when the last
        // reason goes.
        box.transform.position = new Vector3(0, 0.6f, 0);
        physics.IgnoreCollision(b, a, false, Scenery);
        Assert.False(physics.GetIgnoreCollision(a, b));
        world.Step(60);
        Assert.InRange(box.Position().Y, 0.55f, 0.65f);
    }

    [Fact]
    public void An_ignored_pair_is_forgotten_with_either_collider()
    {
        using var world = new TestWorld();
        var physics = world.scene.physics;
        var a = world.Spawn(StaticBox("A", 0, 0));
        var b = world.Spawn(StaticBox("B", 5, 0));
        physics.IgnoreCollision(a.Shape(), b.Shape());
        // Kept because the object is about to be destroyed; asking about the dead collider
        // afterwards must answer false, not throw.
        var bShape = b.Shape();
        world.scene.Destroy(b);
        world.Step();
        Assert.False(physics.GetIgnoreCollision(a.Shape(), bShape));
    }

    [Theory]
    [InlineData(8, 9, true, false)]
    [InlineData(8, 9, false, true)]
    [InlineData(8, 8, true, false)]
    [InlineData(31, 0, true, false)]
    [InlineData(31, 0, false, true)]
    public void Layers_set_apart_pass_through_each_other(int boxLayer, int groundLayer, bool ignore, bool lands)
    {
        using var world = new TestWorld();
        // Set before either object exists, so it must hold for colliders made later. Row 8, 8 sets
        // a layer apart from itself.
        world.scene.physics.IgnoreLayerCollision(boxLayer, groundLayer, ignore);
        world.Spawn(Ground().OnLayer(groundLayer));
        var box = world.Spawn(Box("Box", 0, 1).OnLayer(boxLayer));
        world.Step(60);
        // A box that lands rests near 0.5, while one that passes is metres below 0 after a second.
        Assert.Equal(lands, box.Position().Y > 0f);
        Assert.Equal(ignore, world.scene.physics.GetIgnoreLayerCollision(groundLayer, boxLayer));
    }

    [Fact]
    public void Moving_an_object_to_another_layer_applies_the_layer_pairs_at_once()
    {
        using var world = new TestWorld();
        world.scene.physics.IgnoreLayerCollision(3, 0);
        world.Spawn(Ground());
        var box = world.Spawn(Box("Box", 0, 0.6f));
        world.Step(60);
        Assert.True(box.Position().Y > 0.4f);
        // The box already rests on the ground, so changing its layer has to end a live contact,
        // not just filter new ones.
        box.layer = 3;
        world.Step(30);
        Assert.True(box.Position().Y < 0f);
    }
}
