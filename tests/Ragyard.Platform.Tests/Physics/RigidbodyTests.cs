/*
 * Tests how a rigid body moves, rests, sleeps and wakes, and how its setters and the scene's
 * transforms act on it. Each test builds its own world, spawns boxes from the PhysicsScenes
 * helpers, advances it in fixed steps of a sixtieth of a second and compares poses and velocities.
 * Expected falls come from FreeFallDrop, which follows the solver's own stepwise integration,
 * rather than from the continuous ½gt², so tight tolerances hold. Tests on waking first assert
 * that the box sleeps, as the fall afterwards would otherwise prove nothing.
 */
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

public class RigidbodyTests
{
    [Theory]
    [InlineData(1f, 1f, 3f, 0f)]
    [InlineData(0.3f, 0.6f, 5f, 0f)]
    [InlineData(2f, 0.5f, 1f, 2f)]
    [InlineData(1f, 1f, 2f, -1.5f)]
    public void A_box_falls_freely_then_rests_on_the_ground_and_sleeps(float w, float h, float dropHeight, float groundTop)
    {
        using var world = new TestWorld();
        world.Spawn(Ground(groundTop));
        // dropHeight is the gap under the box, so its centre starts half its height further up.
        var box = world.Spawn(Box("Box", 0, groundTop + dropHeight + h / 2, w, h));
        float startY = box.Position().Y;

        // Six steps fall about 0.06 m, far less than the smallest gap of 1 m, so this is still
        // free fall.
        world.Step(6);
        float expectedDrop = world.FreeFallDrop(6);
        Assert.Equal(startY - expectedDrop, box.Position().Y, 3);

        world.Step(240);
        var rb = box.Body();
        // The box may sink 0.01 into the ground or hover up to 0.03 above it.
        Assert.InRange(box.Position().Y - (groundTop + h / 2), -0.01f, 0.03f);
        Assert.Equal(0f, box.Position().X, 3);
        Assert.Equal(0f, Transform.Wrap180(box.transform.angle), 1);
        Assert.True(rb.IsSleeping());
        Assert.Equal(rb.position, box.Position());
    }

    [Fact]
    public void A_removed_body_leaves_its_object_where_it_was_and_a_fresh_one_starts_at_rest_with_defaults()
    {
        using var world = new TestWorld();
        world.Spawn(Ground());
        // Mass, gravity scale and drag all differ from the defaults asserted on the fresh body, so
        // a value carried over would show.
        var box = world.Spawn(Box("Box", 0, 10, body: rb => { rb.mass = 5; rb.gravityScale = 0.5f; rb.linearDrag = 2; rb.angularDrag = 3; }));
        // The spin leaves the box tilted, so keeping the angle is tested with something other than
        // zero.
        box.Body().angularVelocity = 90;
        world.Step(20);
        var old = box.Body();
        Assert.True(old.velocity.Y < -0.5f);

        world.scene.Destroy(old);
        world.Step();
        // The pose is read after the step that follows the removal, and the next 30 steps must not
        // change it at all.
        var held = box.Position();
        float heldAngle = box.transform.angle;
        world.Step(30);
        // Without a body the collider sits on the world's static body: nothing moves it.
        Assert.Equal(held, box.Position());
        Assert.Equal(heldAngle, box.transform.angle);
        Assert.Null(box.Shape().attachedRigidbody);

        var fresh = box.AddComponent<Rigidbody2D>();
        Assert.Equal(Vector2.Zero, fresh.velocity);
        Assert.Equal(0f, fresh.angularVelocity);
        Assert.Equal(held, fresh.position);
        Assert.Equal(heldAngle, fresh.rotation, 4);
        Assert.Equal(1f, fresh.mass);
        Assert.Equal(1f, fresh.gravityScale);
        Assert.Equal(0f, fresh.linearDrag);
        Assert.Same(fresh, box.Shape().attachedRigidbody);

        world.Step();
        // One step's fall at full gravity also shows that the old velocity and the old gravity
        // scale of 0.5 are gone.
        Assert.Equal(held.Y - world.FreeFallDrop(1), box.Position().Y, 4);
        Assert.Equal(heldAngle, box.transform.angle, 3);
    }

    /// <summary>
    /// The row from 170 to -170 crosses the wrap: the short way is 20°, the long way 340°. The row
    /// with drag 4 checks that damping does not make the turn fall short.
    /// </summary>
    [Theory]
    [InlineData(0f, 45f, 0f)]
    [InlineData(10f, -80f, 0f)]
    [InlineData(170f, -170f, 0f)]
    [InlineData(-30f, 60f, 4f)]
    [InlineData(0f, 89f, 0.05f)]
    public void MoveRotation_reaches_the_asked_angle_in_one_step_through_the_velocity(float start, float target, float angularDrag)
    {
        using var world = new TestWorld();
        var box = world.Spawn(Box("Box", 0, 5, body: rb => rb.angularDrag = angularDrag));
        box.transform.angle = start;
        world.Step();
        var rb = box.Body();
        // Setting the angle through the transform places the body without giving it any spin.
        Assert.Equal(0f, rb.angularVelocity, 3);

        rb.MoveRotation(target);
        world.Step();

        // Wrapping the difference lets 190° count as -170°; the last assertion leaves it
        // unwrapped, so that a turn the long way round would show as 340°.
        Assert.Equal(0f, Transform.Wrap180(rb.rotation - target), 2);
        Assert.Equal(0f, Transform.Wrap180(box.transform.angle - target), 2);
        // The turn borrowed the angular velocity for one step only.
        Assert.Equal(0f, rb.angularVelocity, 2);
        // It turned the short way round.
        Assert.InRange(MathF.Abs(rb.rotation - start), 0f, 180.01f);
    }

    [Theory]
    [InlineData(RigidbodyType2D.Dynamic, 1f, 0.5f)]
    [InlineData(RigidbodyType2D.Kinematic, -1.5f, 0.2f)]
    [InlineData(RigidbodyType2D.Dynamic, 0f, -1.9f)]
    public void MovePosition_arrives_in_one_step_and_keeps_the_velocity_it_had(RigidbodyType2D type, float dx, float dy)
    {
        using var world = new TestWorld();
        var box = world.Spawn(Box("Box", 2, 5, body: rb => { rb.bodyType = type; rb.linearDrag = 1; }));
        var rb = box.Body();
        rb.velocity = new Vector2(0.5f, 0);
        // Gravity and linear drag are both in play for the dynamic rows, yet the velocity
        // afterwards must equal this exactly: the step that carries out the move applies neither
        // to it.
        var before = rb.velocity;
        var target = rb.position + new Vector2(dx, dy);

        rb.MovePosition(target);
        world.Step();

        Assert.Equal(target.X, box.Position().X, 3);
        Assert.Equal(target.Y, box.Position().Y, 3);
        Assert.Equal(before, rb.velocity);
    }

    [Fact]
    public void MovePosition_is_stopped_by_what_is_in_the_way()
    {
        using var world = new TestWorld();
        world.Spawn(StaticBox("Wall", 2, 0, 0.5f, 4));
        // A move this long in one step is fast: the body is swept, as a projectile would be.
        var box = world.Spawn(Box("Box", 0, 0, body: rb => { rb.gravityScale = 0; rb.collisionDetectionMode = CollisionDetectionMode2D.Continuous; }));
        world.Step();
        // Unhindered, the box would end with its right side at 2.4, past the wall's far face at
        // 2.25. Stopped, its centre comes to about 1.75 - 0.5 = 1.25; the lower bound of 1.0 shows
        // that it did move.
        box.Body().MovePosition(new Vector2(1.9f, 0));
        world.Step(2);
        // The wall's face is at x = 1.75 and the box is half a metre wide.
        Assert.InRange(box.Position().X, 1.0f, 1.27f);
    }

    [Fact]
    public void A_body_that_is_not_simulated_keeps_its_pose_and_stops_colliding_until_simulated_again()
    {
        using var world = new TestWorld();
        world.Spawn(Ground());
        var box = world.Spawn(Box("Box", 0, 5));
        var rb = box.Body();
        world.Step(10);
        var falling = rb.velocity;
        rb.simulated = false;
        var pose = box.Position();
        world.Step(30);
        Assert.Equal(pose, box.Position());
        // The ray runs at the box's height, well above the ground, so only the box could be hit.
        Assert.False(world.scene.physics.Raycast(new Vector2(-5, pose.Y), Vector2.UnitX));

        rb.simulated = true;
        world.Step();
        Assert.True(box.Position().Y < pose.Y);
        // The fall goes on from the speed it had when switched off, not from rest.
        Assert.True(rb.velocity.Y <= falling.Y);
        Assert.True(world.scene.physics.Raycast(new Vector2(-5, box.Position().Y), Vector2.UnitX));
    }

    /// <summary>
    /// A negative scale makes the box rise, which shows as a negative drop. Nothing else is in the
    /// world, so it can move unhindered either way; 30 steps at full scale fall about 1.27 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, -1f)]
    [InlineData(2f, 2f)]
    public void Gravity_scale_scales_the_fall(float scale, float expectedFactor)
    {
        using var world = new TestWorld();
        var box = world.Spawn(Box("Box", 0, 50, body: rb => rb.gravityScale = scale));
        world.Step(30);
        float drop = 50 - box.Position().Y;
        float fullDrop = world.FreeFallDrop(30);
        Assert.Equal(fullDrop * expectedFactor, drop, 2);
    }

    [Theory]
    [InlineData(true, "move")]
    [InlineData(false, "move")]
    [InlineData(true, "destroy")]
    [InlineData(false, "destroy")]
    [InlineData(false, "disable")]
    public void A_sleeping_box_falls_when_what_it_rests_on_goes(bool platformHasBody, string how)
    {
        using var world = new TestWorld();
        // The ground lies 5 m down, so a box that loses its platform has room to pass the -2
        // checked at the end.
        world.Spawn(Ground(-5));
        var platform = world.Spawn(platformHasBody
            ? Box("Platform", 0, 0, 4, 0.2f, rb => rb.bodyType = RigidbodyType2D.Static)
            : StaticBox("Platform", 0, 0, 4, 0.2f));
        // The platform's top is at 0.1, so the box starts exactly at rest on it.
        var box = world.Spawn(Box("Box", 0, 0.6f));
        world.Step(120);
        Assert.True(box.Body().IsSleeping());

        // The platform is changed through the scene, its transform or its collider, and nothing
        // touches the box, so the waking must come from the physics world. Moved to x = 10, the
        // platform spans 8 to 12, clear of the box.
        switch (how)
        {
            case "move": platform.transform.position = new Vector3(10, 0, 0); break;
            case "destroy": world.scene.Destroy(platform); break;
            case "disable": platform.Shape().enabled = false; break;
        }
        world.Step(60);
        Assert.True(box.Position().Y < -2f);
    }

    [Fact]
    public void Changing_gravity_wakes_what_sleeps_and_pulls_it_the_new_way()
    {
        using var world = new TestWorld();
        world.Spawn(Ground());
        var box = world.Spawn(Box("Box", 0, 0.5f));
        world.Step(120);
        Assert.True(box.Body().IsSleeping());
        world.scene.physics.gravity = new Vector2(0, 9.81f);
        Assert.Equal(new Vector2(0, 9.81f), world.scene.physics.gravity);
        world.Step(30);
        // Thirty steps upwards cover about 1.27 m, taking the box from 0.5 to about 1.77.
        Assert.True(box.Position().Y > 1.5f);
    }

    [Fact]
    public void Impulses_and_forces_change_the_velocity_by_what_the_mass_allows()
    {
        using var world = new TestWorld();
        var box = world.Spawn(Box("Box", 0, 5, body: rb => { rb.mass = 4; rb.gravityScale = 0; rb.angularDrag = 0; }));
        var rb = box.Body();
        rb.AddForce(new Vector2(8, 0), ForceMode2D.Impulse);
        // An impulse shows in the velocity at once, without a step: 8 / 4 = 2 m/s.
        Assert.Equal(2f, rb.velocity.X, 4);
        // A plain force acts over the next step instead: 240 / 4 = 60 m/s² for a sixtieth of a
        // second gives 1 m/s.
        rb.AddForce(new Vector2(0, 240));
        world.Step();
        Assert.Equal(240f / 4 * Dt, rb.velocity.Y, 3);
        // A torque impulse on a 1 m square of 4 kg (inertia 4/6) turns it at 1.5 rad/s.
        rb.AddTorque(1f, ForceMode2D.Impulse);
        Assert.Equal(1.5f * 180f / MathF.PI, rb.angularVelocity, 1);
    }
}
