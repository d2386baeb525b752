/*
 * Runs a scene in which bodies fall, sleep, collide, hang from a joint and are moved by script,
 * then checks that each transform agrees with its body. The steps build on each other: the stack
 * must be asleep before the box is thrown, and the lamp is moved and mirrored while the simulation
 * goes on. The comparison comes last, over all bodies found in the scene.
 */
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class WriteBackTests
{
    [Fact]
    public void After_a_busy_scene_every_transform_is_where_its_body_is()
    {
        using var world = new TestWorld();
        var physics = world.scene.physics;
        world.Spawn(Ground());
        for (int i = 0; i < 6; i++) world.Spawn(Box("Stack", 0, 0.5f + i * 1.02f));
        var lamp = world.Spawn(new CodeTemplate("Lamp", 4, 6)
            .With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static)
            .Child(new CodeTemplate("Shade", 0, -1.5f).With<Rigidbody2D>().With<BoxCollider2D>().With<HingeJoint2D>(j => j.anchor = new Vector2(0, 1.5f))));
        // Set after spawning, because the lamp's body does not exist while the template is being
        // written. The anchor, 1.5 above a shade that hangs 1.5 below, lies on the lamp's own
        // position.
        lamp.transform.Find("Shade")!.gameObject.GetComponent<HingeJoint2D>()!.connectedBody = lamp.Body();
        world.Step(200);
        Assert.True(world.scene.Find("Stack")!.Body().IsSleeping());

        // Knock the sleeping stack over with a box thrown at it: only contacts wake what it hits.
        var thrown = world.Spawn(Box("Thrown", -6, 4.5f, body: rb => rb.mass = 20));
        thrown.Body().velocity = new Vector2(14, 0);
        world.Step(30);
        lamp.transform.position = new Vector3(2, 6.5f, 0);
        world.Step(30);
        lamp.transform.localScale = new Vector2(-1, 1);
        world.Step(120);

        var bodies = new List<Rigidbody2D>();
        world.scene.FindComponents(bodies);
        // Six stack boxes, the lamp, its shade and the thrown box make nine.
        Assert.Equal(9, bodies.Count);
        int moved = 0;
        foreach (var rb in bodies)
        {
            var p = rb.transform.position;
            Assert.Equal(rb.position.X, p.X, 4);
            Assert.Equal(rb.position.Y, p.Y, 4);
            // Wrapping the difference lets equal directions match: 180 against -180 differ by 360,
            // which wraps to 0.
            Assert.Equal(0f, Transform.Wrap180(rb.rotation - rb.transform.angle), 3);
            // Counts toppled boxes, so the test cannot pass on a scene where the throw had no
            // effect.
            if (rb.name == "Stack" && MathF.Abs(Transform.Wrap180(rb.rotation)) > 10f) moved++;
        }
        Assert.True(moved >= 2, "the stack was knocked over");
    }
}
