/*
 * Checks a rigid-body physics world and the geometry beneath it by driving small scenes and
 * comparing what comes out. The world tests build a fresh SolverWorld, fill it through Box or the
 * shared scene helpers, step it by the fixed time Dt and then read poses, events or query results
 * through handles. The hull and polygon tests call the geometry directly, with no world. A last
 * group runs the same work along two paths, such as one by one and in lanes, and demands identical
 * bits, so RunPile and RunSleepers boil a whole run down to one hash. Tests share no mutable
 * state, but within one the order matters: steps must pass before contacts, sleep or sensor events
 * exist.
 */
using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Tests;
using static Ragyard.Tests.Solver.SolverScenes;

namespace Ragyard.Platform.Tests.Physics.Solver;

/// <summary>The world's bookkeeping: handles, hulls, filters, sleep and wake, sensors, queries, determinism, allocation.</summary>
public class SolverWorldTests
{
    static void Run(SolverWorld world, int steps)
    {
        for (int i = 0; i < steps; i++) world.Step(Dt);
    }

    /// <summary>
    /// The size is a half extent, so the default 0.5 gives a box one unit wide, and with density 1
    /// a dynamic one weighs 1. The shape handle is not returned; tests that need it go through
    /// FirstShape.
    /// </summary>
    static BodyHandle Box(SolverWorld world, Vector2 at, float half = 0.5f, BodyKind kind = BodyKind.Dynamic, int layer = 0)
    {
        var def = kind == BodyKind.Static ? BodyDef.Static(at) : BodyDef.Dynamic(at);
        // Needed for a kinematic body, which starts from the dynamic definition because only
        // static is told apart above; without this line the platform in RunSleepers would fall.
        def.kind = kind;
        var b = world.CreateBody(def);
        world.CreateBox(b, new ShapeDef { density = 1f, friction = 0.6f, layer = layer }, new Vector2(half, half));
        return b;
    }

    /// <summary>
    /// Finds a body's shape by asking which shapes cover the body's position, then keeping the one
    /// that belongs to it, since neighbours may overlap that point. It therefore works only while
    /// the body is in the world and a shape covers its origin; otherwise First throws.
    /// </summary>
    static ShapeHandle FirstShape(SolverWorld world, BodyHandle b)
    {
        var hits = new List<ShapeHandle>();
        world.OverlapPoint(world.GetPosition(b), QueryFilter.All, hits);
        return hits.First(h => world.GetBody(h) == b);
    }

    /// <summary>
    /// Destroying one body must also retire what hung on it: its shape and the joint that tied it
    /// to b. Using such a handle throws instead of returning old data.
    /// </summary>
    [Fact]
    public void A_handle_to_a_destroyed_body_shape_or_joint_is_stale_even_after_its_slot_is_reused()
    {
        var world = new SolverWorld();
        var a = Box(world, new Vector2(0, 5));
        var b = Box(world, new Vector2(2, 5));
        var shape = FirstShape(world, a);
        var joint = world.CreateRevoluteJoint(new RevoluteJointDef { bodyA = a, bodyB = b });
        world.DestroyBody(a);
        Assert.False(world.IsValid(a));
        Assert.False(world.IsValid(shape));
        Assert.False(world.IsValid(joint));
        Assert.Throws<InvalidOperationException>(() => world.GetPosition(a));
        Assert.Throws<InvalidOperationException>(() => world.GetJointAngle(joint));

        var c = Box(world, new Vector2(4, 5));
        // The new body takes the freed slot, so both handles carry the same index. The two must
        // still compare unequal, or the old handle would silently steer the new body.
        Assert.Equal(a.index, c.index);
        Assert.NotEqual(a, c);
        Assert.False(world.IsValid(a));
        Assert.True(world.IsValid(c));
        Assert.Throws<InvalidOperationException>(() => world.SetLinearVelocity(a, Vector2.One));
        // The refused write through the stale handle must not have reached the new body in the
        // same slot.
        Assert.Equal(Vector2.Zero, world.GetLinearVelocity(c));
    }

    /// <summary>
    /// Each row holds a name for failure messages, the input points, the number of corners that
    /// should be left and the expected area. The welded row, for example, ends as the triangle
    /// (0,0), (2,0), (0,2), whose area is 2 * 2 / 2 = 2.
    /// </summary>
    public static TheoryData<string, Vector2[], int, float> Hulls => new()
    {
        { "counter-clockwise square", [new(0, 0), new(1, 0), new(1, 1), new(0, 1)], 4, 1f },
        { "clockwise (mirrored) square", [new(0, 0), new(0, 1), new(1, 1), new(1, 0)], 4, 1f },
        { "corners on the edges and a point inside", [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 1), new(0.5f, 0.5f), new(0, 1)], 4, 1f },
        { "corners a hair apart are welded", [new(0, 0), new(0.0001f, 0), new(2, 0), new(0, 2)], 3, 2f },
        // A regular dozen of unit radius has an area of 3; dropping four corners, no two side by side, loses 0.067 each.
        { "a dozen corners keep eight", Circle(12), 8, 2.732f },
    };

    /// <summary>
    /// Points on the unit circle, evenly spaced and counter-clockwise from (1, 0).
    /// </summary>
    static Vector2[] Circle(int n)
    {
        var ps = new Vector2[n];
        for (int i = 0; i < n; i++) ps[i] = new Vector2(MathF.Cos(i * 2 * MathF.PI / n), MathF.Sin(i * 2 * MathF.PI / n));
        return ps;
    }

    [Theory]
    [MemberData(nameof(Hulls))]
    public void Polygons_are_made_convex_and_counter_clockwise_by_our_hull(string outline, Vector2[] points, int corners, float area)
    {
        // The outline's name is passed as the message, so a failing row can be told from the
        // others.
        Assert.True(ConvexHull.TryMake(points, out var polygon), outline);
        Assert.Equal(corners, polygon.count);
        polygon.MassData(1f, out float mass, out _, out float inertia);
        // The mass was worked out at density 1, so it equals the area and checks the hull's shape
        // as well as its corner count. Two decimals leave room for welding and rounding.
        Assert.Equal(area, mass, 2);
        Assert.True(inertia > 0f);
        for (int i = 0; i < polygon.count; i++)
        {
            // Walks the edges in pairs, wrapping at the end. A cross product above zero means a
            // strict left turn, which proves three things at once: the order is counter-clockwise,
            // the outline is convex, and no corner lies in the middle of a straight edge.
            var e = polygon.vertices[(i + 1) % polygon.count] - polygon.vertices[i];
            var next = polygon.vertices[(i + 2) % polygon.count] - polygon.vertices[(i + 1) % polygon.count];
            Assert.True(Vec.Cross(e, next) > 0f, $"{outline}: corner {i + 1} is not convex");
            Assert.Equal(1f, polygon.normals[i].Length(), 4);
            // The vector from a corner to the centroid points inwards, so a negative dot product
            // means the normal of that edge points out.
            Assert.True(Vector2.Dot(polygon.normals[i], polygon.centroid - polygon.vertices[i]) < 0f, $"{outline}: normal {i} points inwards");
        }
    }

    [Theory]
    [InlineData(new[] { 0f, 0f, 0f })]
    [InlineData(new[] { 0f, 1f, 2f })]
    [InlineData(new[] { float.NaN, 1f, 2f })]
    public void Points_that_enclose_no_area_make_no_polygon(float[] xs)
    {
        // Each number serves as both x and y, so the points lie on the line y = x: first three
        // times the same point, then three in a row, then one that is not a number. TryMake must
        // answer false for them, not throw.
        Assert.False(ConvexHull.TryMake([new(xs[0], xs[0]), new(xs[1], xs[1]), new(xs[2], xs[2])], out _));
    }

    /// <summary>Drops a box onto a static slab for two seconds; true when the slab caught it.</summary>
    static bool Caught(SolverWorld world, BodyHandle box) => world.GetPosition(box).Y > 0f;

    /// <summary>
    /// The reasons are kept as ints because the theory rows carry plain int arrays; the test casts
    /// them back when it calls Ignore and Unignore.
    /// </summary>
    const int Script = (int)IgnoreReason.Script, Compound = (int)IgnoreReason.Compound, Attachment = (int)IgnoreReason.Attachment;

    /// <summary>
    /// Each row holds the reasons added, the reasons taken away and whether the pair collides
    /// afterwards. Reasons are counted, not just flagged: adding Script twice and removing it once
    /// leaves one, so the pair still passes through.
    /// </summary>
    public static TheoryData<int[], int[], bool> Ignores => new()
    {
        { [], [], true },
        { [Script], [], false },
        { [Script], [Script], true },
        // Each reason counts on its own: taking one away leaves the other.
        { [Script, Compound], [Script], false },
        { [Script, Script], [Script], false },
        { [Script, Attachment], [Attachment, Script], true },
        // Taking away a reason that was never given changes nothing.
        { [Compound], [Script], false },
    };

    [Theory]
    [MemberData(nameof(Ignores))]
    public void Ignored_pairs_pass_through_until_every_reason_is_taken_away(int[] added, int[] removed, bool collides)
    {
        var world = new SolverWorld();
        var slab = Box(world, new Vector2(0, -0.5f), 0.5f, BodyKind.Static);
        // The box's underside starts at 0.6 - 0.25 = 0.35, above the slab's top at 0, so it has to
        // fall before it can be caught or pass through.
        var box = Box(world, new Vector2(0, 0.6f), 0.25f);
        var a = FirstShape(world, slab);
        var b = FirstShape(world, box);
        // A few steps run first, so the reasons are put on a pair of shapes the world has already
        // stepped, not on ones just created.
        Run(world, 10);
        foreach (var r in added) world.Ignore(a, b, (IgnoreReason)r);
        foreach (var r in removed) world.Unignore(a, b, (IgnoreReason)r);
        Run(world, 120);
        Assert.Equal(collides, Caught(world, box));
        // The world's own answer must agree with what the box did: a pair reads as ignored exactly
        // when the box fell through.
        Assert.Equal(!collides, world.IsIgnored(a, b));
    }

    /// <summary>
    /// Covers two different layers with collision on and off, and a layer switched off against
    /// itself, where both shapes sit on layer 3.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true, true)]
    [InlineData(1, 2, false, false)]
    [InlineData(3, 3, false, false)]
    public void Layers_that_do_not_collide_pass_through(int slabLayer, int boxLayer, bool layersCollide, bool caught)
    {
        var world = new SolverWorld();
        world.SetLayerCollision(slabLayer, boxLayer, layersCollide);
        Box(world, new Vector2(0, -0.5f), 0.5f, BodyKind.Static, slabLayer);
        var box = Box(world, new Vector2(0, 1f), 0.25f, BodyKind.Dynamic, boxLayer);
        Run(world, 120);
        Assert.Equal(caught, Caught(world, box));
        // Asked with the two layers the other way round from how they were set, so the setting
        // must hold in both directions.
        Assert.Equal(layersCollide, world.GetLayerCollision(boxLayer, slabLayer));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Jointed_bodies_collide_only_when_their_joint_says_so(bool collideConnected)
    {
        var world = new SolverWorld();
        var slab = Box(world, new Vector2(0, -0.5f), 0.5f, BodyKind.Static);
        // The underside starts at 0.01, just above the slab, so five steps are enough for a
        // contact when one is allowed.
        var box = Box(world, new Vector2(0, 0.26f), 0.25f);
        // Pinned far off to the side, where the two anchors already meet: the joint pairs the bodies and holds nothing near.
        world.CreateRevoluteJoint(new RevoluteJointDef
        {
            bodyA = slab, bodyB = box, localAnchorA = new Vector2(10, 0.5f), localAnchorB = new Vector2(10, -0.26f),
            collideConnected = collideConnected,
        });
        // Both anchors lie at the world point (10, 0): the slab's is (0, -0.5) + (10, 0.5) and the
        // box's is (0, 0.26) + (10, -0.26). The joint thus starts with no error to correct and
        // does not throw the box about.
        Run(world, 5);
        bool paired = world.TryGetManifold(FirstShape(world, slab), FirstShape(world, box), out var m);
        // A flat box on a flat slab touches at two points. Asking for both means that a pair which
        // is merely known, without a full contact, does not count as colliding.
        Assert.Equal(collideConnected, paired && m.count == 2);
    }

    /// <summary>
    /// Performs one named disturbance on the sleeping stack. Most cases only make the call and
    /// leave the stepping to the test, which runs one step before it looks at who is awake.
    /// </summary>
    static void Reach(string what, SolverWorld w, BodyHandle box, BodyHandle top, BodyHandle ground)
    {
        switch (what)
        {
            case "a force": w.ApplyForce(box, new Vector2(0, 1)); break;
            case "an impulse": w.ApplyLinearImpulse(box, new Vector2(1, 0), w.GetPosition(box)); break;
            case "a velocity": w.SetLinearVelocity(box, new Vector2(1, 0)); break;
            case "a spin": w.SetAngularVelocity(box, 1f); break;
            case "a teleport": w.SetTransform(box, w.GetPosition(box) + new Vector2(0, 1), 0f); break;
            case "a joint to it": w.CreateRevoluteJoint(new RevoluteJointDef { bodyA = w.CreateBody(BodyDef.Static(new Vector2(0, 5))), bodyB = box }); break;
            case "a ball dropped on it":
                // The gap to close is 1 - 0.25 - 0.2 = 0.55, from the ball's underside to the top
                // box. If the distance grows, the loop below needs more steps, or the ball will
                // not have arrived when the test looks.
                var ball = w.CreateBody(BodyDef.Dynamic(w.GetPosition(top) + new Vector2(0, 1f)));
                w.CreateCircle(ball, ShapeDef.Solid(), Vector2.Zero, 0.2f);
                // It falls for a few steps before it reaches the boxes.
                for (int i = 0; i < 20; i++) w.Step(Dt);
                break;
            // Nothing touches the boxes directly here: they must wake because the thing that held
            // them up is gone.
            case "its ground removed": w.DestroyBody(ground); break;
            // Here only the upper box is moved, yet the test demands that the lower one wakes too.
            case "the box on it teleported away": w.SetTransform(top, new Vector2(5, 5), 0f); break;
            // A misspelt row fails loudly here, where otherwise it would leave the stack
            // undisturbed.
            default: throw new ArgumentException(what);
        }
    }

    [Theory]
    [InlineData("a force")]
    [InlineData("an impulse")]
    [InlineData("a velocity")]
    [InlineData("a spin")]
    [InlineData("a teleport")]
    [InlineData("a joint to it")]
    [InlineData("a ball dropped on it")]
    [InlineData("its ground removed")]
    [InlineData("the box on it teleported away")]
    public void A_sleeping_body_wakes_when_something_reaches_it(string what)
    {
        var world = new SolverWorld();
        var ground = Box(world, new Vector2(0, -0.5f), 0.5f, BodyKind.Static);
        // The stack is built already touching: the slab ends at 0, this box spans 0 to 0.5 and the
        // next one 0.5 to 1. With no drop to settle, 120 steps are enough for it to fall asleep.
        var box = Box(world, new Vector2(0, 0.25f), 0.25f);
        // A second box on the first: one island, which must wake as one.
        var top = Box(world, new Vector2(0, 0.75f), 0.25f);
        Run(world, 120);
        // Guards the test itself: if the boxes had never slept, being awake at the end would prove
        // nothing.
        Assert.False(world.IsAwake(box), "the boxes should be asleep before the test");
        Assert.False(world.IsAwake(top));
        Reach(what, world, box, top, ground);
        Run(world, 1);
        Assert.True(world.IsAwake(box), what);
        Assert.True(world.IsAwake(top), what + ": the island woke as one");
    }

    [Fact]
    public void A_disabled_body_is_out_of_the_world_until_it_is_enabled_again()
    {
        var world = new SolverWorld();
        var shelf = Box(world, new Vector2(0, -0.5f), 0.5f, BodyKind.Static);
        var box = Box(world, new Vector2(0, 0.25f), 0.25f);
        var hanging = Box(world, new Vector2(3, 5), 0.25f);
        var post = world.CreateBody(BodyDef.Static(new Vector2(3, 6)));
        // The anchor one unit above the hanging box lands on the post at (3, 6), so the box starts
        // at rest straight below it.
        world.CreateRevoluteJoint(new RevoluteJointDef { bodyA = post, bodyB = hanging, localAnchorA = Vector2.Zero, localAnchorB = new Vector2(0, 1) });
        Run(world, 60);
        var found = new List<ShapeHandle>();

        // A body taken out keeps its pose and velocity, collides with nothing, answers no query, holds no joint.
        var held = world.GetPosition(hanging);
        // A velocity is given just before the body is taken out, to prove that it is kept for the
        // whole absence: neither gravity nor the joint may change it, and it may not move the
        // body.
        world.SetLinearVelocity(hanging, new Vector2(0, 3));
        world.SetEnabled(hanging, false);
        world.SetEnabled(shelf, false);
        Run(world, 60);
        // The box had come to rest with its centre near 0.25, so a height below -1 means it went
        // right through the disabled shelf. It also shows that the box did not stay asleep when
        // its support vanished.
        Assert.True(world.GetPosition(box).Y < -1f, "the box should fall through the shelf that was taken out");
        Assert.Equal(held, world.GetPosition(hanging));
        Assert.Equal(new Vector2(0, 3), world.GetLinearVelocity(hanging));
        world.OverlapPoint(new Vector2(3, 5), QueryFilter.All, found);
        Assert.Empty(found);

        // Back in, it moves on from where it was, and its joint holds it again.
        world.SetEnabled(hanging, true);
        Assert.True(world.IsAwake(hanging));
        // The kept upward speed of 3 is still there on return. It is cleared so that the next
        // check, that the box stays within 0.01 of its old place, tests the joint and not a swing.
        world.SetLinearVelocity(hanging, Vector2.Zero);
        Run(world, 60);
        Assert.True(Vector2.Distance(held, world.GetPosition(hanging)) < 0.01f);
        world.OverlapPoint(new Vector2(3, 5), QueryFilter.All, found);
        Assert.Single(found);
    }

    [Fact]
    public void A_sensor_reports_who_comes_in_and_who_leaves_after_the_step_once_each()
    {
        var world = new SolverWorld();
        var zone = world.CreateBody(BodyDef.Static(new Vector2(0, 5)));
        // The zone spans x from -2 to 2 and y from 4.5 to 5.5. The 7 is there to be recognised
        // later in an end event, when the visitor's own handle can no longer be used.
        var sensor = world.CreateBox(zone, new ShapeDef { isSensor = true, userData = 7 }, new Vector2(2, 0.5f));
        // Static scenery inside the zone never counts; a ball falls through it.
        var rock = world.CreateBody(BodyDef.Static(new Vector2(1.5f, 5)));
        world.CreateCircle(rock, ShapeDef.Solid(), Vector2.Zero, 0.2f);
        var ball = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 7)));
        var ballShape = world.CreateCircle(ball, new ShapeDef { density = 1f, userData = 9 }, Vector2.Zero, 0.2f);
        var stays = world.CreateBody(BodyDef.Dynamic(new Vector2(-1.5f, 5)));
        // Without gravity this ball stays where it was made, inside the zone, so it must be
        // reported in the very first step and not leave by itself.
        world.SetGravityScale(stays, 0f);
        var staysShape = world.CreateCircle(stays, ShapeDef.Solid(), Vector2.Zero, 0.2f);

        // Each entry keeps the step number beside the two shapes, so the test can check when an
        // event came as well as how often. The world's event lists hold only the latest step's
        // events, so they are copied out after each step.
        var begins = new List<(ShapeHandle, ShapeHandle, int)>();
        var ends = new List<(ShapeHandle, ShapeHandle, int)>();
        for (int i = 0; i < 90; i++)
        {
            world.Step(Dt);
            foreach (var e in world.sensorBeginEvents) begins.Add((e.sensor, e.visitor, i));
            foreach (var e in world.sensorEndEvents) ends.Add((e.sensor, e.visitor, i));
        }
        // Two begins over 90 steps: the resting ball at step 0, then the falling one. The rock
        // would make a third if static shapes counted, and an overlap reported again at each step
        // would make far more.
        Assert.Equal(2, begins.Count);
        Assert.Equal((sensor, staysShape, 0), begins[0]);
        Assert.Equal(sensor, begins[1].Item1);
        Assert.Equal(ballShape, begins[1].Item2);
        Assert.Single(ends);
        Assert.Equal(ballShape, ends[0].Item2);
        Assert.True(ends[0].Item3 > begins[1].Item3);

        // A shape destroyed inside the zone leaves it: told after the next step, with its user data.
        world.DestroyBody(stays);
        world.Step(Dt);
        Assert.Equal(1, world.sensorEndEvents.Length);
        Assert.Equal(7, world.sensorEndEvents[0].sensorUserData);
        // The visitor is already destroyed when the event arrives, so its handle serves only for
        // comparison. A reader must test it before use and rely on the user data carried in the
        // event.
        Assert.False(world.IsValid(world.sensorEndEvents[0].visitor));
        // One more step must clear the list, so the departure is told once, and no overlap may be
        // left over: the falling ball has passed through and the rock never counted.
        world.Step(Dt);
        Assert.Equal(0, world.sensorEndEvents.Length);
        Assert.Equal(0, world.sensorOverlapCount);
    }

    [Fact]
    public void Queries_find_shapes_in_the_order_they_were_made_and_rays_nearest_first()
    {
        var world = new SolverWorld();
        // Made right to left, on layers 0, 1, 2, the last a sensor.
        var far = Box(world, new Vector2(6, 0), 0.5f, BodyKind.Static, 0);
        var mid = Box(world, new Vector2(3, 0), 0.5f, BodyKind.Dynamic, 1);
        var near = world.CreateBody(BodyDef.Static(new Vector2(0, 0)));
        var nearShape = world.CreateCircle(near, new ShapeDef { layer = 2, isSensor = true }, Vector2.Zero, 0.5f);
        var farShape = FirstShape(world, far);
        var midShape = FirstShape(world, mid);

        var hits = new List<RayHit>();
        // The second argument is the whole ray, not a unit direction: this one runs from x = -2 to
        // x = 8.
        world.RayCastAll(new Vector2(-2, 0), new Vector2(10, 0), QueryFilter.All, hits);
        Assert.Equal([nearShape, midShape, farShape], hits.Select(h => h.shape));
        Assert.Equal(new Vector2(-0.5f, 0), hits[0].point);
        Assert.Equal(new Vector2(-1, 0), hits[1].normal);
        // The middle box's left face is at 2.5, which is 4.5 along a ray of length 10, hence 0.45.
        Assert.Equal(0.45f, hits[1].fraction, 4);

        Assert.True(world.RayCastClosest(new Vector2(-2, 0), new Vector2(10, 0), QueryFilter.All, out var first));
        Assert.Equal(nearShape, first.shape);
        // The mask has one bit per layer, so ~0 takes all layers and the 1 used further down takes
        // layer 0 only. With sensors left out, the nearest circle is skipped and the middle box
        // comes first.
        var solidOnly = new QueryFilter { layerMask = ~0, includeSensors = false, startInside = true };
        Assert.True(world.RayCastClosest(new Vector2(-2, 0), new Vector2(10, 0), solidOnly, out first));
        Assert.Equal(midShape, first.shape);
        var layerZero = new QueryFilter { layerMask = 1, includeSensors = true };
        Assert.True(world.RayCastClosest(new Vector2(-2, 0), new Vector2(10, 0), layerZero, out first));
        Assert.Equal(farShape, first.shape);
        // This ray ends at x = -1, short of the circle's edge at -0.5. A ray does not reach beyond
        // the length it is given.
        Assert.False(world.RayCastClosest(new Vector2(-2, 0), new Vector2(1, 0), QueryFilter.All, out _));
        // From inside a shape: hit at once, the normal against the ray.
        Assert.True(world.RayCastClosest(new Vector2(3, 0), new Vector2(1, 0), solidOnly, out first));
        Assert.Equal((midShape, 0f, new Vector2(-1, 0)), (first.shape, first.fraction, first.normal));

        var found = new List<ShapeHandle>();
        // The box covers x from -0.2 to 6.2 and so touches the three shapes. They come back in the
        // order of creation, which is right to left here, not by distance.
        world.OverlapBox(new Vector2(3, 0), new Vector2(3.2f, 0.1f), 0f, QueryFilter.All, found);
        Assert.Equal([farShape, midShape, nearShape], found);
        // The circle reaches from 0.49 to 2.51, just over the edges at 0.5 and 2.5; with radius
        // 0.99 it touches neither. The list is reused without being cleared, so each query must
        // replace what the last one left.
        world.OverlapCircle(new Vector2(1.5f, 0), 1.01f, QueryFilter.All, found);
        Assert.Equal([midShape, nearShape], found);
        world.OverlapCircle(new Vector2(1.5f, 0), 0.99f, QueryFilter.All, found);
        Assert.Empty(found);
        world.OverlapPoint(new Vector2(3.4f, 0.4f), QueryFilter.All, found);
        Assert.Equal([midShape], found);
        // A box turned 45° reaches a corner further than its half extent.
        world.OverlapBox(new Vector2(4.5f, 0), new Vector2(0.8f, 0.8f), MathF.PI / 4, QueryFilter.All, found);
        Assert.Equal([farShape, midShape], found);
        world.OverlapBox(new Vector2(4.5f, 0), new Vector2(0.8f, 0.8f), 0f, QueryFilter.All, found);
        Assert.Empty(found);

        // The nearest point of a shape: on the edge or corner facing the point, or the point itself inside.
        static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 1e-5f, $"{actual} is not {expected}");
        Near(new Vector2(3.5f, 0.2f), world.ClosestPoint(midShape, new Vector2(4.5f, 0.2f)));
        Near(new Vector2(3.5f, 0.5f), world.ClosestPoint(midShape, new Vector2(4.5f, 1.5f)));
        Near(new Vector2(3.1f, 0.1f), world.ClosestPoint(midShape, new Vector2(3.1f, 0.1f)));
        Near(new Vector2(0f, 0.5f), world.ClosestPoint(nearShape, new Vector2(0f, 2f)));
        var bounds = world.GetBounds(nearShape);
        Assert.Equal((new Vector2(-0.5f, -0.5f), new Vector2(0.5f, 0.5f)), (bounds.min, bounds.max));
    }

    [Fact]
    public void A_query_for_some_layers_finds_every_shape_of_them_however_the_tree_was_built_and_relayered()
    {
        // A crowd of boxes on layer 8 with a few on layer 0 among them, some moved to layer 3 after the
        // tree was built and shaken up: the tree's branches know their layers, and a query for layers
        // must find exactly what a query for all layers finds of them.
        var world = new SolverWorld();
        Ground(world);
        var shapes = new List<(ShapeHandle shape, int layer)>();
        for (int i = 0; i < 120; i++)
        {
            int layer = i % 9 == 0 ? 0 : 8;
            // Twelve boxes to a row, using integer division for the row number. They are 0.8 wide
            // and set 0.9 apart, so the crowd starts without overlaps and then settles.
            var b = Box(world, new Vector2(i % 12 * 0.9f, 0.5f + i / 12 * 0.9f), 0.4f, BodyKind.Dynamic, layer);
            shapes.Add((FirstShape(world, b), layer));
        }
        Run(world, 30);
        // Picks seven boxes: 5, 22, 39, 56, 73, 90 and 107. Number 90 comes from layer 0 and the
        // others from layer 8, so shapes leave both layers. The list is updated alongside, as it
        // is what the expected results are worked out from.
        for (int i = 5; i < shapes.Count; i += 17)
        {
            world.SetLayer(shapes[i].shape, 3);
            shapes[i] = (shapes[i].shape, 3);
        }
        Run(world, 30);
        var all = new List<ShapeHandle>();
        var some = new List<ShapeHandle>();
        // Asks for one layer at a time, then for everything but the crowded layer 8, then for two
        // layers together.
        foreach (int mask in new[] { 1, 1 << 3, 1 << 8, ~(1 << 8), (1 << 3) | 1 })
        {
            var filter = new QueryFilter { layerMask = mask, includeSensors = true, startInside = true };
            var box = (centre: new Vector2(5f, 4.5f), half: new Vector2(6f, 5f));
            world.OverlapBox(box.centre, box.half, 0f, QueryFilter.All, all);
            world.OverlapBox(box.centre, box.half, 0f, filter, some);
            // The ground is on layer 0 too.
            int LayerOf(ShapeHandle h) => shapes.FirstOrDefault(s => s.shape == h, (shape: h, layer: 0)).layer;
            // The expected answer is the unfiltered result, sifted by layer in the test itself.
            // Order counts too, so filtering may drop shapes but not rearrange them.
            var expected = all.Where(h => (mask & (1 << LayerOf(h))) != 0).ToList();
            // Two empty lists would also be equal, so each mask must find something.
            Assert.NotEmpty(expected);
            Assert.Equal(expected, some);
            var hits = new List<RayHit>();
            world.RayCastAll(new Vector2(-1f, 0.2f), new Vector2(12f, 9f), QueryFilter.All, hits);
            // ToList is needed here: the next ray cast writes into the same hits list, and a lazy
            // query would then read the filtered hits and compare them with themselves.
            var rayExpected = hits.Select(h => h.shape).Where(h => (mask & (1 << LayerOf(h))) != 0).ToList();
            world.RayCastAll(new Vector2(-1f, 0.2f), new Vector2(12f, 9f), filter, hits);
            Assert.Equal(rayExpected, hits.Select(h => h.shape));
        }
    }

    [Fact]
    public void The_face_remembered_from_last_step_never_changes_what_two_polygons_make()
    {
        // A square, a thin plank and a hexagon, each against the others at poses that touch, almost
        // touch and keep well apart; every remembered face (none, each of A's, each of B's) must give
        // the manifold that remembering nothing gives.
        var hexagon = new Vector2[6];
        for (int i = 0; i < 6; i++) hexagon[i] = 0.4f * new Vector2(MathF.Cos(i * MathF.PI / 3), MathF.Sin(i * MathF.PI / 3));
        Assert.True(ConvexHull.TryMake(hexagon, out var hex));
        ConvexPolygon[] shapes = [ConvexPolygon.Box(new Vector2(0.5f, 0.5f)), ConvexPolygon.Box(new Vector2(1f, 0.05f)), hex];
        var poses = new List<Pose>();
        foreach (var x in new[] { 0.3f, 0.9f, 1.02f, 1.6f, 3f })
            foreach (var angle in new[] { 0f, 0.4f, 2.5f })
                poses.Add(new Pose(new Vector2(x, 0.35f * x), Rotation.FromAngle(angle)));
        // The first polygon is turned slightly, so its faces do not line up with the axes even
        // when the other one's angle is 0.
        var home = new Pose(Vector2.Zero, Rotation.FromAngle(0.1f));
        const float margin = 0.04f;
        foreach (var a in shapes)
            foreach (var b in shapes)
                foreach (var pose in poses)
                {
                    Manifold expected = default;
                    // The last argument is passed by reference and may be rewritten by the call,
                    // so each call gets a variable of its own. Zero stands for nothing remembered.
                    byte none = 0;
                    Collide.Polygons(a, home, b, pose, margin, ref expected, ref none);
                    // The range allows for the largest polygons. For a box with four corners, some
                    // of these values name faces it does not have, and they too must leave the
                    // result unchanged.
                    for (byte face = 0; face <= 2 * ConvexPolygon.MaxVertices; face++)
                    {
                        Manifold m = default;
                        byte remembered = face;
                        Collide.Polygons(a, home, b, pose, margin, ref m, ref remembered);
                        Assert.Equal(expected.count, m.count);
                        // Points are compared exactly, not within a tolerance: the remembered face
                        // may save work but not alter a result. The normal is compared only when
                        // there are points for it to belong to.
                        for (int k = 0; k < m.count; k++) Assert.Equal(expected.points[k].point, m.points[k].point);
                        if (expected.count > 0) Assert.Equal(expected.normal, m.normal);
                    }
                }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Pairs_of_four_cornered_polygons_collided_in_lanes_give_the_bits_of_each_pair_collided_alone(bool rowsAtOnce)
    {
        // Boxes of every proportion and lopsided quadrilaterals, at random poses that overlap, touch
        // or keep apart, and a few poses where faces tie: each outcome, written over a manifold full
        // of old numbers, must leave it byte for byte as the one-by-one test does. 2003 pairs end in a
        // short batch.
        var random = new Random(1);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        ConvexPolygon Quad()
        {
            if (random.Next(3) > 0) return ConvexPolygon.Box(new Vector2(R(0.02f, 0.8f), R(0.02f, 0.8f)), new Vector2(R(-0.2f, 0.2f), R(-0.2f, 0.2f)), R(-3f, 3f));
            while (true)
            {
                // One corner is drawn from each quadrant, in counter-clockwise order. Such a
                // quadrilateral may still be dented or have corners the hull drops, so the loop
                // draws again until exactly four remain, which is what the batched test takes.
                Span<Vector2> corners = [new(R(-0.6f, -0.1f), R(-0.6f, -0.1f)), new(R(0.1f, 0.6f), R(-0.6f, -0.1f)), new(R(0.1f, 0.6f), R(0.1f, 0.6f)), new(R(-0.6f, -0.1f), R(0.1f, 0.6f))];
                if (ConvexHull.TryMake(corners, out var q) && q.count == 4) return q;
            }
        }
        const int count = 2003;
        // Pair i owns the entries 2i and 2i + 1 in both the shapes and the bodies, so the
        // contact's indices follow from i alone.
        var shapes = new SolverShape[2 * count];
        var bodies = new SolverBody[2 * count];
        var contacts = new SolverContact[count];
        var pairs = new int[count];
        var margins = new float[count];
        var square = ConvexPolygon.Box(new Vector2(0.5f, 0.5f));
        for (int i = 0; i < count; i++)
        {
            // Every fiftieth pair is a tie: two unit squares with no rotation, where several faces
            // separate equally well and only a fixed rule of choice gives the same answer on both
            // paths.
            bool tie = i % 50 == 0;
            shapes[2 * i].polygon = tie ? square : Quad();
            shapes[2 * i + 1].polygon = tie ? square : Quad();
            bodies[2 * i].pose = tie ? new Pose(Vector2.Zero, Rotation.Identity) : new Pose(new Vector2(R(-1f, 1f), R(-1f, 1f)), Rotation.FromAngle(R(-3.2f, 3.2f)));
            // Side by side, corner to corner, stacked, or one on the other.
            Vector2[] ties = [new(1f, 0f), new(1f, 1f), new(0f, 1.02f), Vector2.Zero];
            // The number i / 50 runs through the four placements in turn, so pair 50 sits corner
            // to corner and pair 100 is stacked with a gap of 0.02.
            bodies[2 * i + 1].pose = tie ? new Pose(ties[i / 50 % ties.Length], Rotation.Identity) : new Pose(new Vector2(R(-1.5f, 1.5f), R(-1.5f, 1.5f)), Rotation.FromAngle(R(-3.2f, 3.2f)));
            contacts[i] = new SolverContact { shapeA = 2 * i, shapeB = 2 * i + 1, bodyA = 2 * i, bodyB = 2 * i + 1 };
            pairs[i] = i;
            margins[i] = R(0f, 0.2f);
        }
        var outcomes = new QuadOutcome[count];
        WideCollide.Quads(pairs, margins, contacts, shapes, bodies, outcomes, rowsAtOnce);

        int touching = 0, clippedAway = 0;
        for (int i = 0; i < count; i++)
        {
            // Both paths start from the same old manifold, since what they leave untouched counts
            // as well: a batched result that cleared or kept a field the single test treats
            // otherwise would show up here.
            var old = OldManifold(i);
            var expected = old;
            byte apart = 0;
            Collide.Polygons(shapes[2 * i].polygon, bodies[2 * i].pose, shapes[2 * i + 1].polygon, bodies[2 * i + 1].pose, margins[i], ref expected, ref apart);
            var actual = old;
            outcomes[i].WriteTo(ref actual);
            // Raw bytes are stricter than comparing floats, which would take 0 and -0 as equal.
            Assert.True(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Manifold>(in expected))
                .SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(new ReadOnlySpan<Manifold>(in actual))), $"pair {i}");
            // Having no points splits into two outcomes: a normal was set but clipping left
            // nothing, or no normal was set at all. The checks below want between 500 and 1503 of
            // the 2003 pairs touching and at least one clipped away, so each path is really
            // exercised.
            if (expected.count > 0) touching++;
            else if (outcomes[i].normalSet) clippedAway++;
        }
        // The pairs are spread over every outcome: touching, apart, and clipped to nothing.
        Assert.InRange(touching, count / 4, count - count / 4);
        Assert.True(clippedAway > 0);

        static Manifold OldManifold(int seed)
        {
            // The numbers depend on the pair, so a value written to the wrong pair's manifold
            // cannot pass unnoticed.
            var m = new Manifold { normal = new Vector2(seed, -seed), count = 2 };
            for (int k = 0; k < 2; k++)
                m.points[k] = new ManifoldPoint { point = new Vector2(seed + k, 3f), separation = -7f, normalImpulse = 2f + k, tangentImpulse = 1f, id = (ushort)(seed + k) };
            return m;
        }
    }

    /// <summary>
    /// Drops thirty ragdolls and twenty boxes into a walled pit, steps 240 times and returns a hash
    /// of the bodies. The switches are set before anything is created, and the scene is otherwise
    /// identical, so two hashes differ only if the chosen solver paths do.
    /// </summary>
    static ulong RunPile(bool wide, bool wideJoints = true, bool batchByPoints = true)
    {
        var world = new SolverWorld { wideSolving = wide, wideJoints = wideJoints, batchByPoints = batchByPoints };
        Ground(world, walls: PitHalfWidth);
        var bodies = new List<BodyHandle>();
        for (int r = 0; r < 30; r++) bodies.AddRange(Ragdoll(world, PileOrigin(r)).bodies);
        for (int i = 0; i < 20; i++) bodies.Add(Box(world, new Vector2(i * 1.2f - 12f, 40f), 0.3f));
        Run(world, 240);
        return Hash(world, bodies);
    }

    /// <summary>
    /// Compares each mode only with itself. Wide and single solving are not required to agree with
    /// each other.
    /// </summary>
    [Fact]
    public void The_same_scene_steps_to_the_same_bits_run_after_run()
    {
        Assert.Equal(RunPile(wide: true), RunPile(wide: true));
        Assert.Equal(RunPile(wide: false), RunPile(wide: false));
    }

    [Fact]
    public void Joints_solved_in_wide_batches_give_the_bits_of_joints_solved_one_by_one()
        => Assert.Equal(RunPile(wide: true, wideJoints: false), RunPile(wide: true, wideJoints: true));

    [Fact]
    public void A_batch_of_contacts_is_prepared_to_the_bits_of_its_contacts_prepared_one_by_one()
    {
        var world = new SolverWorld();
        Ground(world, walls: PitHalfWidth);
        for (int r = 0; r < 20; r++) Ragdoll(world, PileOrigin(r));
        for (int i = 0; i < 10; i++) Box(world, new Vector2(i * 1.2f - 6f, 30f), 0.3f);
        Run(world, 150);
        // Makes sure the pile has enough batched contacts for the comparison to mean something;
        // with none, the count of differing lanes would be zero anyway.
        Assert.True(world.colouredContacts > 100, $"only {world.colouredContacts} contacts in batches");
        Assert.Equal(0, world.PreparedLanesUnlikeOneByOne());
    }

    [Fact]
    public void Contacts_batched_by_their_points_give_the_bits_of_contacts_batched_in_order()
        => Assert.Equal(RunPile(wide: true, batchByPoints: false), RunPile(wide: true, batchByPoints: true));

    /// <summary>
    /// Ragdolls and boxes that come to rest and sleep, a box dropped on the sleeping pile that wakes
    /// it, and a kinematic platform that carries a crate and then stops: every way an island falls
    /// asleep, is woken or kept awake. The hash takes in who is awake after every step.
    /// </summary>
    static ulong RunSleepers(bool quickSleep, bool wideCollide = true)
    {
        var world = new SolverWorld { quickSleep = quickSleep, wideCollide = wideCollide };
        Ground(world, walls: PitHalfWidth);
        var bodies = new List<BodyHandle>();
        for (int r = 0; r < 6; r++) bodies.AddRange(Ragdoll(world, PileOrigin(r)).bodies);
        for (int i = 0; i < 6; i++) bodies.Add(Box(world, new Vector2(i * 1.2f - 3f, 12f), 0.3f));
        var platform = Box(world, new Vector2(8f, 2f), 0.5f, BodyKind.Kinematic);
        bodies.Add(platform);
        // The platform's top is at 2.5 and the crate's underside at 2.8 - 0.3 = 2.5, so the crate
        // rides from the first step without a drop.
        bodies.Add(Box(world, new Vector2(8f, 2.8f), 0.3f));
        world.SetLinearVelocity(platform, new Vector2(-0.5f, 0f));
        ulong h = 0;
        for (int i = 0; i < 1200; i++)
        {
            if (i == 240) world.SetLinearVelocity(platform, Vector2.Zero);
            if (i == 700) bodies.Add(Box(world, new Vector2(0f, 9f), 0.4f));
            world.Step(Dt);
            // Folds in the number of awake bodies after each step. Multiplying by 31 makes the
            // order count, so an island that falls asleep one step later changes the hash even if
            // its bodies end in the same place.
            h = h * 31 + (ulong)world.awakeBodyCount;
        }
        return h ^ Hash(world, bodies);
    }

    [Fact]
    public void Islands_found_from_their_rested_bodies_sleep_and_wake_as_the_full_pass_makes_them()
        => Assert.Equal(RunSleepers(quickSleep: false), RunSleepers(quickSleep: true));

    [Fact]
    public void Boxes_collided_in_lanes_leave_a_scene_as_boxes_collided_one_by_one_sleepers_woken_included()
        => Assert.Equal(RunSleepers(quickSleep: true, wideCollide: false), RunSleepers(quickSleep: true));

    [Fact]
    public void A_landing_or_a_blow_settles_the_joints_of_its_own_ragdoll_and_no_other()
    {
        var world = new SolverWorld();
        Ground(world);
        // It is kept from sleeping, so a joint that does not settle means no blow was noticed, and
        // not that the ragdoll was at rest.
        var stander = Ragdoll(world, new Vector2(-6f, 0f), standing: true, sleepy: false);
        Run(world, 60);
        Assert.DoesNotContain(stander.joints, world.SettlesLanding);

        var faller = Ragdoll(world, new Vector2(6f, 3f), standing: true, sleepy: false);
        // Stops at the first step in which some joint of the faller settles, or gives up after
        // 120. The next line then asks for its other joints in that same step, so a landing must
        // take in the whole ragdoll at once.
        for (int i = 0; i < 120 && !faller.joints.Any(world.SettlesLanding); i++) world.Step(Dt);
        Assert.All(faller.joints, j => Assert.True(world.SettlesLanding(j)));
        Assert.DoesNotContain(stander.joints, world.SettlesLanding);
        // Landed and tumbling over, the faller goes on hitting the ground; the stander is left alone.
        for (int i = 0; i < 120; i++)
        {
            world.Step(Dt);
            Assert.DoesNotContain(stander.joints, world.SettlesLanding);
        }

        // A blow of 2 m/s to the torso, as an impulse and as a force over one step: this step and the next.
        var torso = stander.bodies[1];
        // Impulse is mass times change in speed, so this alone would bring the torso to 2 m/s
        // sideways. It is applied at the centre of mass, so it adds no spin.
        var blow = 2f * world.GetMass(torso) * Vector2.UnitX;
        world.ApplyLinearImpulse(torso, blow, world.GetWorldCentre(torso));
        for (int i = 0; i < 2; i++)
        {
            world.Step(Dt);
            Assert.All(stander.joints, j => Assert.True(world.SettlesLanding(j)));
        }
        // The effect lasts two steps; by the third, the joints must be back to normal.
        world.Step(Dt);
        Assert.DoesNotContain(stander.joints, world.SettlesLanding);
        // A force of impulse divided by Dt gives the same change in speed over one step, here in
        // the opposite direction. The blow must be noticed by its strength, whichever way it was
        // applied.
        world.ApplyForce(torso, -blow / Dt);
        world.Step(Dt);
        Assert.All(stander.joints, j => Assert.True(world.SettlesLanding(j)));
    }

    [Fact]
    public void A_steady_step_allocates_nothing()
    {
        var world = new SolverWorld();
        Ground(world, walls: PitHalfWidth);
        // The ragdolls are not allowed to sleep, so each measured step does the full work of
        // contacts and joints.
        for (int r = 0; r < 20; r++) Ragdoll(world, PileOrigin(r), sleepy: false);
        var zone = world.CreateBody(BodyDef.Static(new Vector2(0, 2)));
        world.CreateBox(zone, new ShapeDef { isSensor = true }, new Vector2(10, 2));
        var found = new List<ShapeHandle>();
        var hits = new List<RayHit>();
        // One round is 60 steps with each kind of query after every step. The lists are made
        // outside and reused, so they too stop growing once they have reached their largest size.
        void Steps()
        {
            for (int i = 0; i < 60; i++)
            {
                world.Step(Dt);
                world.OverlapCircle(new Vector2(0, 1), 3f, QueryFilter.All, found);
                world.OverlapBox(new Vector2(0, 1), new Vector2(3f, 1f), 0.3f, QueryFilter.All, found);
                world.OverlapPoint(new Vector2(0, 1), QueryFilter.All, found);
                world.RayCastClosest(new Vector2(-13, 1), new Vector2(26, 0), QueryFilter.All, out _);
                world.RayCastAll(new Vector2(-13, 1), new Vector2(26, 0), QueryFilter.All, hits);
            }
        }
        // The pile forms and every array reaches its high; then a second of steps allocates nothing.
        for (int i = 0; i < 5; i++) Steps();
        Assert.Equal(0, SteadyAllocation.Bytes(Steps));
        // Guards against an empty success: 220 awake bodies are eleven for each of the twenty
        // ragdolls, and the sensor and the ray must have found something. A scene at rest could
        // allocate nothing without proving anything.
        Assert.True(world.awakeBodyCount == 220 && world.sensorOverlapCount > 0 && hits.Count > 0);
    }
}
