using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using static Ragyard.Tests.Solver.SolverScenes;

namespace Ragyard.Platform.Tests.Physics.Solver;

/// <summary>Scenes that break weak solvers: a hanging net, a tall pyramid, a pile of ragdolls, bullets against a plank.</summary>
public class SolverStabilityTests
{
    [Fact]
    public void A_hanging_grid_of_a_hundred_by_a_hundred_jointed_bodies_stretches_less_than_five_percent()
    {
        var world = new SolverWorld();
        var grid = JointGrid(world);
        float worst = 0f;
        // The old solver lets this net sag to twice its length within the first seconds.
        for (int i = 0; i < 60 * 3; i++)
        {
            world.Step(Dt);
            if (i % 10 == 9) worst = MathF.Max(worst, GridStretch(world, grid));
        }
        Assert.True(worst < 0.05f, $"the grid stretched {worst:P1}");
        Assert.True(worst > 0f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_pyramid_of_twenty_rows_stands_and_falls_asleep(bool wide)
    {
        var world = new SolverWorld { wideSolving = wide };
        Ground(world);
        var boxes = Pyramid(world, 20);
        var top = world.GetPosition(boxes[^1]);
        // Wake it up with a knock on the side of the base, so that it has to come to rest by itself.
        world.ApplyLinearImpulse(boxes[0], new Vector2(2f, 0f), world.GetPosition(boxes[0]));
        int asleepAt = -1;
        for (int i = 0; i < 60 * 10; i++)
        {
            world.Step(Dt);
            if (asleepAt < 0 && world.awakeBodyCount == 0) asleepAt = i;
        }
        Assert.True(Vector2.Distance(top, world.GetPosition(boxes[^1])) < 0.1f, $"the top box moved to {world.GetPosition(boxes[^1])} from {top}");
        for (int i = 0; i < boxes.Length; i++) Assert.InRange(MathF.Abs(world.GetAngle(boxes[i])), 0f, 0.02f);
        Assert.InRange(asleepAt, 0, 60 * 5);
        if (wide) Assert.True(world.coloursUsed == 0 && world.colouredContacts == 0);
    }

    [Fact]
    public void A_hundred_ragdolls_dropped_in_a_pile_never_stretch_a_joint_past_five_centimetres()
    {
        var world = new SolverWorld();
        Ground(world, walls: PitHalfWidth);
        var joints = new List<JointHandle>();
        for (int r = 0; r < 100; r++) joints.AddRange(Ragdoll(world, PileOrigin(r)).joints);
        float worst = 0f;
        int sharing = 0;
        // Six seconds: the top row falls 33 m and lands on the others; the stretch comes with the landings.
        for (int i = 0; i < 60 * 6; i++)
        {
            world.Step(Dt);
            worst = MathF.Max(worst, MaxJointGap(world, joints));
            sharing += world.BatchesSharingABody();
        }
        Assert.True(worst < 0.05f, $"a joint stretched {worst:0.000} m");
        Assert.True(world.contactCount > 1000, "the ragdolls did not pile up");
        // The pile is solved wide, and no batch of contacts moves one body from two lanes.
        Assert.True(world.colouredContacts > 1000 && world.coloursUsed > 4, $"{world.colouredContacts} contacts in {world.coloursUsed} colours");
        Assert.Equal(0, sharing);
    }

    [Fact]
    public void A_pile_of_dead_ragdolls_falls_asleep_within_five_seconds_of_coming_to_rest()
    {
        var world = new SolverWorld();
        Ground(world, walls: PitHalfWidth);
        var bodies = new List<BodyHandle>();
        // Limp bodies with a little joint friction: a frictionless arm hanging over an edge swings as a
        // pendulum for minutes (the human's angular drag of 0.05 takes that long), which is motion, not rest.
        for (int r = 0; r < 100; r++) bodies.AddRange(Ragdoll(world, PileOrigin(r), jointFriction: 5f).bodies);
        int restAt = -1, asleepAt = -1;
        for (int i = 0; i < 60 * 20 && asleepAt < 0; i++)
        {
            world.Step(Dt);
            float fastest = 0f;
            foreach (var b in bodies) fastest = MathF.Max(fastest, world.GetLinearVelocity(b).Length());
            if (restAt < 0 && i > 60 && fastest < 0.2f) restAt = i;
            if (world.awakeBodyCount == 0) asleepAt = i;
        }
        Assert.True(restAt >= 0, "the pile never came to rest");
        Assert.True(asleepAt >= 0 && asleepAt - restAt <= 60 * 5, $"came to rest at step {restAt}, asleep at {asleepAt}");
        foreach (var b in bodies) Assert.False(world.IsAwake(b));
    }

    public static TheoryData<float, bool, bool> Bullets => new()
    {
        // Speed (the fastest the game allows is 1000 m/s), a heavy loose plank or a fixed one, a round or a square bullet.
        { 120f, false, true }, { 120f, false, false }, { 120f, true, true }, { 120f, true, false },
        { 1000f, false, true }, { 1000f, false, false }, { 1000f, true, true }, { 1000f, true, false },
    };

    [Theory]
    [MemberData(nameof(Bullets))]
    public void A_bullet_never_passes_a_plank_a_tenth_of_a_metre_thick(float speed, bool loosePlank, bool round)
    {
        var world = new SolverWorld();
        Ground(world);
        var plankDef = loosePlank ? BodyDef.Dynamic(new Vector2(0, 1f)) : BodyDef.Static(new Vector2(0, 1f));
        var plank = world.CreateBody(plankDef);
        world.CreateBox(plank, ShapeDef.Solid(5000f), new Vector2(0.05f, 1f));
        var def = BodyDef.Dynamic(new Vector2(-7.3f, 1.3f));
        def.linearVelocity = new Vector2(speed, 0f);
        var bullet = world.CreateBody(def);
        if (round) world.CreateCircle(bullet, ShapeDef.Solid(7800f), Vector2.Zero, 0.01f);
        else world.CreateBox(bullet, ShapeDef.Solid(7800f), new Vector2(0.02f, 0.005f));
        var before = world.GetPose(plank).Inverse(world.GetPosition(bullet));
        for (int i = 0; i < 60; i++)
        {
            world.Step(Dt);
            // Through the plank: from before its front face to beyond its back face within one step,
            // inside its length both times, in the plank's own frame (a loose plank moves and turns).
            var after = world.GetPose(plank).Inverse(world.GetPosition(bullet));
            bool through = before.X < 0f && after.X > 0.05f && MathF.Abs(before.Y) < 1f && MathF.Abs(after.Y) < 1f;
            Assert.False(through, $"the bullet went through the plank from {before} to {after} in step {i}");
            before = after;
        }
        Assert.True(world.GetLinearVelocity(bullet).X < speed / 2, "the bullet never met the plank");
    }
}
