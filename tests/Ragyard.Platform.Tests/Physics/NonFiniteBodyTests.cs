using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

/// <summary>Drives its body out of the numbers in every fixed step, the way <see cref="how"/> says; an empty one does nothing.</summary>
internal sealed class Runaway : Component
{
    public string how = "";

    protected internal override void FixedUpdate()
    {
        var rb = GetComponent<Rigidbody2D>()!;
        switch (how)
        {
            case "force": rb.AddForce(new Vector2(float.PositiveInfinity, 0)); break;
            case "torque": rb.AddTorque(float.NaN); break;
            case "velocity": rb.velocity = new Vector2(float.NaN, 0); break;
            case "transform": transform.position = new Vector3(rb.position.X + float.PositiveInfinity, rb.position.Y, 0); break;
            // Positive, so the setter takes it; the solver's inverse mass overflows in the first contact.
            case "mass": rb.mass = 1e-38f; break;
        }
    }
}

public class NonFiniteBodyTests
{
    const string Told = "Physics: the body of \"Runaway\" ";

    public static readonly TheoryData<string, string[]> Drives = new()
    {
        { "force", [Told + "was given a non-finite force (Infinity, 0); it was stopped; the push was dropped."] },
        { "torque", [Told + "was given a non-finite torque NaN; it was stopped; the push was dropped."] },
        { "velocity", [Told + "became non-finite (position (0, 0.5), angle 0°, velocity (NaN, 0), angular velocity 0°/s); it was stopped and put back at (0, 0.5), 0°."] },
        { "transform", [Told + "was moved to a non-finite pose (Infinity, 0.5), 0°; it was left at (0, 0.5), 0°."] },
        // A blow-up inside the solver reaches what the body touches in the same step; both are put back.
        { "mass", [Told + "became non-finite (position (NaN, NaN), angle NaN°, velocity (NaN, NaN), angular velocity NaN°/s); it was stopped and put back at (0, 0.5), 0°.",
            "Physics: the body of \"Neighbour\" became non-finite (position (NaN, NaN), angle NaN°, velocity (NaN, NaN), angular velocity NaN°/s); it was stopped and put back at (1, 0.5), 0°."] },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_body_driven_out_of_the_numbers_is_told_once_and_put_to_rest_while_the_world_steps_on(string how, string[] told)
    {
        using var driven = Yard(how);
        using var reference = Yard("");
        driven.Step(120);
        reference.Step(120);

        Assert.Equal(told, driven.log.RecentLines);
        var runaway = driven.scene.Find("Runaway")!;
        Assert.True(Vector2.Distance(runaway.Position(), new Vector2(0, 0.5f)) < 0.05f, $"Runaway at {runaway.Position()}");
        Assert.True(runaway.Body().velocity.Length() < 0.5f, $"Runaway moving at {runaway.Body().velocity}");
        // The crate it leans on stays where it stays without the runaway, and the ball across the
        // yard, in no contact with either, falls and bounces exactly as it does there.
        Assert.True(Vector2.Distance(driven.scene.Find("Neighbour")!.Position(), reference.scene.Find("Neighbour")!.Position()) < 0.02f);
        var ball = driven.scene.Find("Ball")!;
        Assert.Equal(reference.scene.Find("Ball")!.Position(), ball.Position());
        Assert.Equal(reference.scene.Find("Ball")!.Body().velocity, ball.Body().velocity);
        Assert.True(ball.Position().Y < 4.5f);
    }

    static TestWorld Yard(string how)
    {
        var world = new TestWorld();
        world.Spawn(Ground());
        world.Spawn(Box("Runaway", 0, 0.5f).With<Runaway>(r => r.how = how));
        world.Spawn(Box("Neighbour", 1, 0.5f));
        world.Spawn(new CodeTemplate("Ball", 8, 5).With<Rigidbody2D>().With<CircleCollider2D>(c => { c.radius = 0.25f; c.bounciness = 0.5f; }));
        return world;
    }
}
