using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;
using Ragyard.Tests;

namespace Ragyard.Platform.Tests.Physics;

/// <summary>Counts trigger callbacks without allocating.</summary>
internal sealed class TriggerCounter : Component
{
    public int enters, exits;
    protected internal override void OnTriggerEnter2D(Collider2D other) => enters++;
    protected internal override void OnTriggerExit2D(Collider2D other) => exits++;
}

public class AllocationTests
{
    [Fact]
    public void A_steady_physics_step_with_a_hundred_jointed_bodies_allocates_nothing()
    {
        using var world = new TestWorld();
        var physics = world.scene.physics;
        world.Spawn(Ground());
        // Ten chains of ten hinged links, swinging for ever with their tails dragging on the ground.
        for (int c = 0; c < 10; c++)
        {
            var post = new CodeTemplate("Post", c * 6 - 30, 4.2f).With<Rigidbody2D>(rb => rb.bodyType = RigidbodyType2D.Static);
            for (int i = 0; i < 10; i++)
                post.Child(new CodeTemplate("Link", 0.5f * i + 0.25f, 0)
                    .With<Rigidbody2D>(rb => rb.sleepMode = RigidbodySleepMode2D.NeverSleep)
                    .With<BoxCollider2D>(b => b.size = new Vector2(0.5f, 0.1f))
                    .With<HingeJoint2D>(j => { j.anchor = new Vector2(-0.25f, 0); j.useLimits = true; j.limits = new JointAngleLimits2D(-45, 45); }));
            var root = world.Spawn(post);
            for (int i = 0; i < 10; i++)
                root.transform.GetChild(i).gameObject.GetComponent<HingeJoint2D>()!.connectedBody =
                    (i == 0 ? root : root.transform.GetChild(i - 1).gameObject).GetComponent<Rigidbody2D>();
        }
        // Crates kept awake on the ground and on a shelf with a static body of its own (the contacts
        // that Aether's continuous collision would allocate for), a trigger the tails swing through,
        // and a kinematic trigger sweeping over the crates.
        world.Spawn(Box("Shelf", 20, 2, 10, 0.2f, rb => rb.bodyType = RigidbodyType2D.Static));
        for (int i = 0; i < 20; i++)
            world.Spawn(Box("Crate", i * 0.8f - 8, 0.5f, 0.5f, 0.5f, rb => rb.sleepMode = RigidbodySleepMode2D.NeverSleep));
        for (int i = 0; i < 10; i++)
            world.Spawn(Box("Crate", 16 + i * 0.8f, 2.4f, 0.5f, 0.5f, rb => rb.sleepMode = RigidbodySleepMode2D.NeverSleep));
        world.Spawn(StaticBox("Zone", 0, 0.3f, 60, 0.6f, b => b.isTrigger = true).With<TriggerCounter>());
        var sweeper = world.Spawn(Box("Sweeper", -8, 0.5f, 1, 1, rb => rb.bodyType = RigidbodyType2D.Kinematic, b => b.isTrigger = true)
            .With<TriggerCounter>());
        var hits = new List<Collider2D>();

        void Steps(int n)
        {
            for (int s = 0; s < n; s++)
            {
                if (s % 60 == 0) sweeper.Body().velocity = new Vector2(s % 120 == 0 ? 4 : -4, 0);
                physics.SyncTransforms();
                physics.Step(Dt);
                physics.WriteBackPoses();
                physics.DeliverTriggers();
                physics.Raycast(new Vector2(-40, 1), Vector2.UnitX);
                physics.OverlapCircle(new Vector2(0, 0.5f), 3, hits);
            }
        }

        Steps(600);
        long allocated = SteadyAllocation.Bytes(() => Steps(240));

        Assert.Equal(0, allocated);
        // The scene really was busy: the triggers were crossed and the chains kept moving.
        Assert.True(sweeper.GetComponent<TriggerCounter>()!.enters > 0);
        Assert.True(world.scene.Find("Zone")!.GetComponent<TriggerCounter>()!.exits > 0);
    }
}
