using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Tests.Solver;
using static Ragyard.Tests.Solver.SolverScenes;

namespace Ragyard.Platform.Tests.Physics.Solver;

/// <summary>The solver against simple references: free fall, a pendulum, bounces, friction on a slope, a motor, limits.</summary>
public class SolverMotionTests
{
    static void Run(SolverWorld world, float seconds)
    {
        int steps = (int)MathF.Round(seconds / Dt);
        for (int i = 0; i < steps; i++) world.Step(Dt);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.5f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_falling_body_follows_the_closed_form_within_the_sub_step_error(float gravityScale)
    {
        var world = new SolverWorld();
        var body = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 100)));
        world.CreateCircle(body, ShapeDef.Solid(), Vector2.Zero, 0.5f);
        world.SetGravityScale(body, gravityScale);
        Run(world, 1f);
        // Symplectic Euler over sub-steps of h falls g·t·h/2 further than y0 - g t²/2.
        float g = 9.81f * gravityScale;
        float h = Dt / world.subSteps;
        float expected = 100f - 0.5f * g * 1f - g * 1f * h / 2f;
        Assert.Equal(expected, world.GetPosition(body).Y, 1e-3f);
        Assert.Equal(-g, world.GetLinearVelocity(body).Y, 1e-3f);
    }

    [Fact]
    public void A_pendulum_swings_with_the_period_of_the_formula()
    {
        var world = new SolverWorld();
        var pivot = world.CreateBody(BodyDef.Static(new Vector2(0, 10)));
        const float length = 2f, amplitude = 5f * MathF.PI / 180f;
        var bob = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 10) + length * new Vector2(MathF.Sin(amplitude), -MathF.Cos(amplitude))));
        world.CreateCircle(bob, ShapeDef.Solid(), Vector2.Zero, 0.05f);
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = pivot, bodyB = bob, localAnchorA = Vector2.Zero,
            localAnchorB = new Vector2(0, 10) - world.GetPosition(bob),
        });
        // Time between the first and the sixth swing through the bottom, moving right to left: five periods.
        var crossings = new List<float>();
        float previous = world.GetPosition(bob).X;
        for (int i = 0; i < 60 * 20 && crossings.Count < 6; i++)
        {
            world.Step(Dt);
            float x = world.GetPosition(bob).X;
            if (previous > 0f && x <= 0f) crossings.Add((i + previous / (previous - x)) * Dt);
            previous = x;
        }
        Assert.Equal(6, crossings.Count);
        // The bob is a disc, not a point: its own turning adds r²/2 to the length's square.
        float expected = 2f * MathF.PI * MathF.Sqrt((length * length + 0.05f * 0.05f / 2f) / (9.81f * length));
        Assert.Equal(expected, (crossings[5] - crossings[0]) / 5f, expected * 0.01f);
        Assert.True(MaxJointGap(world, [joint]) < 0.005f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 0.25f)]
    [InlineData(0.8f, 0.64f)]
    public void A_ball_bounces_to_the_height_its_restitution_gives(float restitution, float heightShare)
    {
        var world = new SolverWorld();
        Ground(world);
        var ball = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 4.25f)));
        world.CreateCircle(ball, new ShapeDef { density = 1f, friction = 0.4f, restitution = restitution }, Vector2.Zero, 0.25f);
        // Fall 4 m, then watch the highest point of the first bounce.
        bool landed = false;
        float peak = 0f;
        for (int i = 0; i < 60 * 3; i++)
        {
            world.Step(Dt);
            float y = world.GetPosition(ball).Y - 0.25f;
            if (!landed && world.GetLinearVelocity(ball).Y >= 0f && y < 0.1f) landed = true;
            if (landed) peak = MathF.Max(peak, y);
        }
        Assert.True(landed);
        Assert.InRange(peak, 4f * heightShare - 0.06f - 0.05f * heightShare * 4f, 4f * heightShare + 0.06f + 0.05f * heightShare * 4f);
    }

    [Fact]
    public void A_crate_lands_the_same_whether_or_not_a_bouncing_ball_lands_beside_it()
    {
        // Both land on the ground in one step, their contacts side by side in one wide batch: the
        // ball's bounce must not reach the crate's contact.
        (Vector2, Vector2, float) Landing(bool ball)
        {
            var world = new SolverWorld();
            Ground(world);
            var crate = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 3.5f)));
            world.CreateBox(crate, new ShapeDef { density = 1f, friction = 0.4f }, new Vector2(0.5f, 0.5f));
            if (ball)
            {
                var b = world.CreateBody(BodyDef.Dynamic(new Vector2(3, 3.5f)));
                world.CreateCircle(b, new ShapeDef { density = 1f, friction = 0.4f, restitution = 0.8f }, Vector2.Zero, 0.5f);
            }
            Run(world, 1f);
            return (world.GetPosition(crate), world.GetLinearVelocity(crate), world.GetAngle(crate));
        }
        Assert.Equal(Landing(ball: false), Landing(ball: true));
    }

    [Theory]
    // Friction 0.5 holds up to atan(0.5) = 26.6°.
    [InlineData(15f, false)]
    [InlineData(24f, false)]
    [InlineData(30f, true)]
    [InlineData(40f, true)]
    public void A_box_on_a_slope_sticks_below_the_friction_angle_and_slides_above_it(float degrees, bool slides)
    {
        var world = new SolverWorld();
        float angle = degrees * MathF.PI / 180f;
        var down = new Vector2(-MathF.Cos(angle), -MathF.Sin(angle));
        var up = new Vector2(-MathF.Sin(angle), MathF.Cos(angle));
        var slope = world.CreateBody(BodyDef.Static(Vector2.Zero, angle));
        world.CreateBox(slope, ShapeDef.Solid(1f, 0.5f), new Vector2(20f, 0.5f));
        var box = world.CreateBody(BodyDef.Dynamic(up * (0.5f + 0.25f), angle));
        world.CreateBox(box, ShapeDef.Solid(1f, 0.5f), new Vector2(0.25f, 0.25f));
        Run(world, 0.5f);
        var start = world.GetPosition(box);
        Run(world, 1.5f);
        float travelled = Vector2.Dot(world.GetPosition(box) - start, down);
        if (slides)
        {
            // It slides with g (sin θ - μ cos θ): after half a second, 1.5 s more covers a·(2² - 0.5²)/2.
            float a = 9.81f * (MathF.Sin(angle) - 0.5f * MathF.Cos(angle));
            Assert.InRange(travelled, 0.9f * a * (4f - 0.25f) / 2f, 1.1f * a * (4f - 0.25f) / 2f);
        }
        else Assert.InRange(travelled, -0.005f, 0.005f);
    }

    [Theory]
    // Torque enough to reach 3 rad/s at once, and too little: then it speeds up at τ / I.
    [InlineData(1000f, 3f)]
    [InlineData(0.5f, 0.5f / 0.5f * 0.5f)]
    public void A_motor_drives_its_joint_to_its_speed_within_its_torque(float maxTorque, float speedAfterHalfASecond)
    {
        var world = new SolverWorld { gravity = Vector2.Zero };
        var axle = world.CreateBody(BodyDef.Static(Vector2.Zero));
        var wheel = world.CreateBody(BodyDef.Dynamic(Vector2.Zero));
        // A disc of radius 1 and mass 1 turns with inertia 1/2.
        world.CreateCircle(wheel, ShapeDef.Solid(), Vector2.Zero, 1f);
        world.SetMass(wheel, 1f);
        Assert.Equal(0.5f, world.GetInertia(wheel), 4);
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = axle, bodyB = wheel, enableMotor = true, motorSpeed = 3f, maxMotorTorque = maxTorque,
        });
        Run(world, 0.5f);
        Assert.Equal(speedAfterHalfASecond, world.GetAngularVelocity(wheel), speedAfterHalfASecond * 0.02f);
        Assert.Equal(world.GetAngularVelocity(wheel), world.GetJointSpeed(joint), 4);
    }

    [Theory]
    // A bar pinned at one end, starting level: gravity swings it down until a limit holds it.
    [InlineData(-30f, 30f, -30f)]
    [InlineData(-100f, -60f, -90f)]
    [InlineData(10f, 45f, 10f)]
    [InlineData(-170f, 170f, -90f)]
    public void Limits_hold_a_hanging_bar(float lower, float upper, float rests)
    {
        var world = new SolverWorld();
        var post = world.CreateBody(BodyDef.Static(new Vector2(0, 5)));
        float start = Math.Clamp(0f, lower, upper) * MathF.PI / 180f;
        var centre = new Vector2(0, 5) + new Vector2(MathF.Cos(start), MathF.Sin(start));
        var def = BodyDef.Dynamic(centre, start);
        // Damped, so that a bar free to swing comes to rest hanging down.
        def.angularDamping = 2f;
        def.linearDamping = 2f;
        var bar = world.CreateBody(def);
        world.CreateBox(bar, ShapeDef.Solid(), new Vector2(1f, 0.05f));
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = post, bodyB = bar, localAnchorA = Vector2.Zero, localAnchorB = new Vector2(-1f, 0f),
            enableLimit = true, lowerAngle = lower * MathF.PI / 180f, upperAngle = upper * MathF.PI / 180f,
        });
        float least = float.MaxValue;
        for (int i = 0; i < 60 * 8; i++)
        {
            world.Step(Dt);
            least = MathF.Min(least, world.GetJointAngle(joint) * 180f / MathF.PI);
        }
        // A swing may overshoot a limit by a little while it stops, never by more.
        Assert.True(least > lower - 2f, $"the bar swung to {least}°");
        float angle = world.GetJointAngle(joint) * 180f / MathF.PI;
        Assert.Equal(rests, angle, 1.5f);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.5f)]
    [InlineData(1f)]
    public void A_hinge_damper_slows_a_swing_and_holds_no_pose(float damping)
    {
        // A light bar (0.2 kg) pinned at one end, let go level: it swings down through the damper, which
        // then takes the swing out (undamped, a frictionless pendulum swings on). From about 1.5 on the
        // bar would be overdamped, creeping down rather than swinging.
        var world = new SolverWorld();
        var post = world.CreateBody(BodyDef.Static(new Vector2(0, 5)));
        var bar = world.CreateBody(BodyDef.Dynamic(new Vector2(1, 5)));
        world.CreateBox(bar, ShapeDef.Solid(), new Vector2(1f, 0.05f));
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = post, bodyB = bar, localAnchorB = new Vector2(-1f, 0f), damping = damping,
        });
        float lowest = 0f;
        for (int i = 0; i < 60 * 2; i++)
        {
            world.Step(Dt);
            lowest = MathF.Min(lowest, world.GetJointAngle(joint));
        }
        Assert.True(lowest < -MathF.PI / 3f, $"the bar only reached {lowest * 180f / MathF.PI:F0}°");
        for (int i = 0; i < 60 * 6; i++) world.Step(Dt);
        float swing = MathF.Abs(world.GetAngularVelocity(bar)) + MathF.Abs(world.GetJointAngle(joint) + MathF.PI / 2f);
        if (damping == 0f) Assert.True(swing > 0.5f, $"an undamped swing died down to {swing}");
        else Assert.True(swing < 0.05f, $"a damper of {damping} left a swing of {swing}");
    }

    [Fact]
    public void A_spring_joint_swings_with_its_own_frequency()
    {
        var world = new SolverWorld { gravity = Vector2.Zero };
        var axle = world.CreateBody(BodyDef.Static(Vector2.Zero));
        var wheel = world.CreateBody(BodyDef.Dynamic(Vector2.Zero, 0.5f));
        world.CreateCircle(wheel, ShapeDef.Solid(), Vector2.Zero, 1f);
        // Undamped at 2 Hz, pulling the wheel back to the angle it was pinned at, from half a radian off.
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = axle, bodyB = wheel, referenceAngle = 0f, enableSpring = true, springHertz = 2f, springDampingRatio = 0f,
        });
        var crossings = new List<float>();
        float previous = world.GetJointAngle(joint);
        for (int i = 0; i < 60 * 3; i++)
        {
            world.Step(Dt);
            float angle = world.GetJointAngle(joint);
            if (previous > 0f && angle <= 0f) crossings.Add((i + previous / (previous - angle)) * Dt);
            previous = angle;
        }
        Assert.True(crossings.Count >= 5);
        Assert.Equal(0.5f, (crossings[^1] - crossings[0]) / (crossings.Count - 1), 0.5f * 0.03f);
    }

    [Fact]
    public void A_kinematic_body_pushes_and_is_not_pushed_and_a_fixed_rotation_body_does_not_turn()
    {
        var world = new SolverWorld();
        Ground(world);
        var def = BodyDef.Dynamic(new Vector2(-3, 0.5f));
        def.kind = BodyKind.Kinematic;
        def.linearVelocity = new Vector2(2f, 0f);
        var pusher = world.CreateBody(def);
        world.CreateBox(pusher, ShapeDef.Solid(), new Vector2(0.5f, 0.5f));
        // Hit low on its side, a crate would tip; this one may not turn.
        var crate = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 1.5f)));
        world.CreateBox(crate, ShapeDef.Solid(), new Vector2(0.5f, 1.5f), new Vector2(0, 0));
        world.SetTransform(crate, new Vector2(0, 1.5f), 0f);
        world.SetFixedRotation(crate, true);
        Run(world, 2f);
        Assert.Equal(new Vector2(2f, 0f), world.GetLinearVelocity(pusher));
        Assert.Equal(1f, world.GetPosition(pusher).X, 1e-3f);
        Assert.Equal(0f, world.GetAngle(crate));
        Assert.True(world.GetPosition(crate).X > 1.4f, $"the crate is at {world.GetPosition(crate)}");
    }

    [Fact]
    public void A_shape_added_to_a_turning_body_leaves_the_old_parts_moving_as_they_were()
    {
        var world = new SolverWorld { gravity = Vector2.Zero };
        var def = BodyDef.Dynamic(new Vector2(0, 0));
        def.linearVelocity = new Vector2(0, -2f);
        def.angularVelocity = MathF.PI / 2;
        var hand = world.CreateBody(def);
        world.CreateBox(hand, ShapeDef.Solid(), new Vector2(0.1f, 0.1f));
        // A lid taken into the hand far away moves the centre of mass 19 m off.
        world.CreateBox(hand, ShapeDef.Solid(), new Vector2(0.1f, 0.1f), new Vector2(-38f, 0f));
        var centre = world.GetWorldCentre(hand);
        var v = world.GetLinearVelocity(hand);
        float w = world.GetAngularVelocity(hand);
        var r = -centre;
        Assert.Equal(-2f, v.Y + w * r.X, 1e-3f);
        Assert.Equal(0f, v.X - w * r.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0.15f, 0.3f, 0.6f, true)]
    [InlineData(0.15f, 0.3f, 0f, true)]
    [InlineData(0.15f, 0.3f, 0f, false)]
    [InlineData(1f, 0.25f, 0.6f, true)]
    [InlineData(1f, 0.25f, 0.6f, false)]
    public void A_box_dropped_flat_lands_flat_where_it_fell(float halfWidth, float halfHeight, float friction, bool wide)
    {
        // Pushed one corner at a time, a landing at 10 m/s spun a tall box onto a corner (over, without friction).
        var world = new SolverWorld { wideSolving = wide };
        Ground(world);
        var box = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 5f + halfHeight)));
        world.CreateBox(box, new ShapeDef { density = 1f, friction = friction }, new Vector2(halfWidth, halfHeight));
        float steepest = 0f;
        for (int i = 0; i < 240; i++)
        {
            world.Step(Dt);
            steepest = MathF.Max(steepest, MathF.Abs(world.GetAngle(box)));
        }
        Assert.True(steepest < 1e-3f, $"tilted {steepest * 180 / MathF.PI:F2}°");
        Assert.Equal(0f, world.GetPosition(box).X, 1e-4f);
        Assert.Equal(halfHeight, world.GetPosition(box).Y, 0.01f);
        Assert.False(world.IsAwake(box));
    }
}
