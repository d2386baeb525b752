using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using static Ragyard.Tests.Solver.SolverScenes;

namespace Ragyard.Platform.Tests.Physics.Solver;

/// <summary>
/// What the physics layer does with its bodies today, done with the solver's calls: moves that reach
/// their target in one step, masses spread as the layer spreads them, the lists of awake and moved
/// bodies it writes poses from, a body gone non-finite put back, concave outlines cut into pieces,
/// queries in the layer's own order.
/// </summary>
public class SolverCounterpartTests
{
    static void Run(SolverWorld world, int steps)
    {
        for (int i = 0; i < steps; i++) world.Step(Dt);
    }

    static BodyHandle Crate(SolverWorld world, Vector2 at, float half = 0.5f)
    {
        var b = world.CreateBody(BodyDef.Dynamic(at));
        world.CreateBox(b, new ShapeDef { density = 1f, friction = 0.6f }, new Vector2(half, half));
        return b;
    }

    public static TheoryData<string, bool, bool, bool, float> Moves => new()
    {
        { "a slide along the ground", true, false, false, 0.5f },
        { "a slide along the ground, from asleep", true, false, true, 0.5f },
        { "a turn in the air", false, true, false, 3f },
        { "a slide and a turn in the air", true, true, false, 3f },
    };

    /// <summary>
    /// MovePosition and MoveRotation as the layer does them: for the one step, gravity and damping off
    /// and the velocities that cover the distance; afterwards the old velocities back. On the ground
    /// contact friction works against the slide, and still it arrives.
    /// </summary>
    [Theory]
    [MemberData(nameof(Moves))]
    public void A_move_through_velocity_reaches_its_target_in_one_step(string what, bool move, bool turn, bool asleep, float height)
    {
        var world = new SolverWorld();
        Ground(world);
        var crate = Crate(world, new Vector2(0, height));
        world.SetDamping(crate, 0.5f, 0.5f);
        Run(world, height > 1f ? 10 : 90);
        if (asleep) world.Sleep(crate);
        var start = world.GetPosition(crate);
        float startAngle = world.GetAngle(crate);
        var target = start + new Vector2(0.3f, 0.02f);
        float targetAngle = startAngle + 0.4f;
        var oldVelocity = world.GetLinearVelocity(crate);
        float oldSpin = world.GetAngularVelocity(crate);

        world.SetGravityScale(crate, 0f);
        world.SetDamping(crate, 0f, 0f);
        if (move) world.SetLinearVelocity(crate, (target - start) / Dt);
        if (turn) world.SetAngularVelocity(crate, (targetAngle - startAngle) / Dt);
        world.Wake(crate);
        world.Step(Dt);
        world.SetGravityScale(crate, 1f);
        world.SetDamping(crate, 0.5f, 0.5f);
        if (move) world.SetLinearVelocity(crate, oldVelocity);
        if (turn) world.SetAngularVelocity(crate, oldSpin);

        if (move) Assert.True(Vector2.Distance(target, world.GetPosition(crate)) < 1e-3f, $"{what}: at {world.GetPosition(crate)}, not {target}");
        if (turn) Assert.True(MathF.Abs(targetAngle - world.GetAngle(crate)) < 1e-4f, $"{what}: turned to {world.GetAngle(crate)}, not {targetAngle}");
        else Assert.True(MathF.Abs(startAngle - world.GetAngle(crate)) < 1e-3f, $"{what}: turned to {world.GetAngle(crate)}");
        if (move) Assert.Equal(oldVelocity, world.GetLinearVelocity(crate));
        if (turn) Assert.Equal(oldSpin, world.GetAngularVelocity(crate));
    }

    /// <summary>The layer's mass rules: spread over the solid shapes; sensors only when there is nothing else; none at all, a unit block's inertia.</summary>
    [Fact]
    public void Mass_goes_to_solid_shapes_and_to_sensors_only_when_the_body_has_nothing_else()
    {
        var world = new SolverWorld();
        var sensorDef = new ShapeDef { density = 1f, isSensor = true };

        var mixed = world.CreateBody(BodyDef.Dynamic(new Vector2(0, 5)));
        world.CreateBox(mixed, ShapeDef.Solid(), new Vector2(0.5f, 0.25f));
        world.CreateCircle(mixed, sensorDef, new Vector2(3, 0), 1f);
        world.SetMass(mixed, 4f);
        Assert.Equal(4f, world.GetMass(mixed), 4);
        Assert.Equal(Vector2.Zero, world.GetLocalCentre(mixed));
        // A 1 × 0.5 box of 4 kg: m (w² + h²) / 12.
        Assert.Equal(4f * (1f + 0.25f) / 12f, world.GetInertia(mixed), 4);

        var zone = world.CreateBody(BodyDef.Dynamic(new Vector2(5, 5)));
        world.CreateCircle(zone, sensorDef, new Vector2(0.5f, 0), 1f);
        world.SetMass(zone, 2f);
        Assert.Equal(2f, world.GetMass(zone), 4);
        Assert.True(Vector2.Distance(new Vector2(0.5f, 0), world.GetLocalCentre(zone)) < 1e-5f);
        Assert.True(Vector2.Distance(new Vector2(5.5f, 5), world.GetWorldCentre(zone)) < 1e-5f);
        Assert.Equal(0.5f * 2f * 1f, world.GetInertia(zone), 4);

        var bare = world.CreateBody(BodyDef.Dynamic(new Vector2(9, 5)));
        world.SetMass(bare, 3f);
        Assert.Equal(3f, world.GetMass(bare), 4);
        Assert.Equal(3f / 6f, world.GetInertia(bare), 4);
    }

    [Fact]
    public void The_awake_list_holds_what_will_move_and_the_moved_list_what_did_including_what_fell_asleep()
    {
        var world = new SolverWorld();
        Ground(world);
        var resting = Crate(world, new Vector2(-3, 0.5f));
        var falling = Crate(world, new Vector2(0, 4));
        var platform = world.CreateBody(new BodyDef { kind = BodyKind.Kinematic, position = new Vector2(6, 3), gravityScale = 1f, allowSleep = true, awake = true });
        world.CreateBox(platform, ShapeDef.Solid(), new Vector2(1, 0.1f));
        world.SetLinearVelocity(platform, new Vector2(1, 0));
        world.Sleep(resting);

        Assert.Equal([falling, platform], world.awakeBodies.ToArray());
        world.Step(Dt);
        Assert.Equal([falling, platform], world.movedBodies.ToArray());

        // The step in which the crate falls asleep moved it still: its last pose must be written too.
        int steps = 0;
        while (world.IsAwake(falling) && steps++ < 600) world.Step(Dt);
        Assert.False(world.IsAwake(falling));
        Assert.Contains(falling, world.movedBodies.ToArray());
        Assert.DoesNotContain(falling, world.awakeBodies.ToArray());
        Assert.DoesNotContain(resting, world.movedBodies.ToArray());

        // A destroyed body's handle in the list is stale, not another body's.
        world.DestroyBody(platform);
        Assert.Contains(platform, world.movedBodies.ToArray());
        Assert.False(world.IsValid(platform));
        Assert.DoesNotContain(platform, world.awakeBodies.ToArray());
        world.Wake(resting);
        Assert.Equal([resting], world.awakeBodies.ToArray());
    }

    /// <summary>
    /// The layer's guard: a body whose numbers stop being finite is stopped and put back where it last
    /// was. The solver must keep nothing of the bad step: the ground under it stays as it was, and the
    /// body put back collides, sleeps and answers queries as before.
    /// </summary>
    [Fact]
    public void A_body_that_went_non_finite_and_was_put_back_leaves_the_world_as_it_was()
    {
        var world = new SolverWorld();
        var ground = Ground(world);
        var bad = Crate(world, new Vector2(0, 0.5f));
        var neighbour = Crate(world, new Vector2(3, 0.5f));
        Run(world, 30);
        var good = world.GetPosition(bad);

        world.SetLinearVelocity(bad, new Vector2(float.NaN, 1));
        world.Step(Dt);
        Assert.False(float.IsFinite(world.GetPosition(bad).X));
        Assert.Equal(Vector2.Zero, world.GetPosition(ground));
        Assert.Equal(Vector2.Zero, world.GetLinearVelocity(ground));

        world.ResetMotion(bad);
        world.SetTransform(bad, good, 0f);
        Run(world, 120);
        Assert.True(Vector2.Distance(good, world.GetPosition(bad)) < 0.01f, $"the crate put back is at {world.GetPosition(bad)}");
        Assert.True(Vector2.Distance(new Vector2(3, 0.5f), world.GetPosition(neighbour)) < 0.01f);
        Assert.True(world.RayCastClosest(new Vector2(0, 5), new Vector2(0, -10), QueryFilter.All, out var hit));
        Assert.Equal(bad, world.GetBody(hit.shape));
        Assert.Equal(1f, hit.point.Y, 2);

        // A body dropped on it later lands on it, and the lot falls asleep.
        var late = Crate(world, new Vector2(0, 3));
        Run(world, 240);
        Assert.Equal(1.5f, world.GetPosition(late).Y, 1);
        Assert.False(world.IsAwake(late) || world.IsAwake(bad));
    }

    [Fact]
    public void Queries_list_shapes_in_the_order_their_owner_gave_them_whatever_order_they_were_made()
    {
        var world = new SolverWorld();
        var ground = world.CreateBody(BodyDef.Static(Vector2.Zero));
        // Two boxes with a face on the same line (crates side by side): a ray down meets both at once.
        var madeFirst = world.CreateBox(ground, new ShapeDef { order = 20 }, new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0));
        var madeSecond = world.CreateBox(ground, new ShapeDef { order = 10 }, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0));
        var found = new List<ShapeHandle>();
        world.OverlapPoint(new Vector2(0, 0), QueryFilter.All, found);
        Assert.Equal([madeSecond, madeFirst], found);
        Assert.True(world.RayCastClosest(new Vector2(0, 2), new Vector2(0, -4), QueryFilter.All, out var hit));
        Assert.Equal(madeSecond, hit.shape);
        var hits = new List<RayHit>();
        world.RayCastAll(new Vector2(0, 2), new Vector2(0, -4), QueryFilter.All, hits);
        Assert.Equal([madeSecond, madeFirst], hits.Select(h => h.shape));

        // A shape's own point test, as a collider's OverlapPoint asks it.
        Assert.True(world.TestPoint(madeFirst, new Vector2(-0.9f, 0.4f)));
        Assert.True(world.TestPoint(madeFirst, new Vector2(0f, 0.5f)));
        Assert.False(world.TestPoint(madeFirst, new Vector2(0.1f, 0f)));
    }

    // ---- concave outlines -------------------------------------------------------------------------------

    static Vector2[] Regular(int n, float r) =>
        Enumerable.Range(0, n).Select(i => new Vector2(r * MathF.Cos(2 * MathF.PI * i / n), r * MathF.Sin(2 * MathF.PI * i / n))).ToArray();

    static float Area(ReadOnlySpan<Vector2> ps)
    {
        float a = 0f;
        for (int i = 0; i < ps.Length; i++) a += ps[i].X * ps[(i + 1) % ps.Length].Y - ps[(i + 1) % ps.Length].X * ps[i].Y;
        return MathF.Abs(a / 2f);
    }

    static float Area(in ConvexPolygon p)
    {
        Span<Vector2> ps = stackalloc Vector2[p.count];
        for (int i = 0; i < p.count; i++) ps[i] = p.vertices[i];
        return Area(ps);
    }

    static bool Inside(in ConvexPolygon p, Vector2 point)
    {
        for (int i = 0; i < p.count; i++)
            if (Vector2.Dot(p.normals[i], point - p.vertices[i]) > 1e-5f) return false;
        return true;
    }

    /// <summary>Even-odd test against the outline itself.</summary>
    static bool InsideOutline(Vector2[] outline, Vector2 p)
    {
        bool inside = false;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }

    public static TheoryData<string, Vector2[], int> Outlines => new()
    {
        { "L-shaped ledge", [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)], 2 },
        { "the same, clockwise (mirrored)", [new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0), new(0, 0)], 2 },
        { "U-shaped cup", [new(0, 0), new(3, 0), new(3, 2), new(2.5f, 2), new(2.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2)], 3 },
        { "twelve-cornered wheel", Regular(12, 1f), 2 },
        { "five-pointed star", Enumerable.Range(0, 10).Select(i => (i % 2 == 0 ? 1f : 0.4f) * new Vector2(MathF.Cos(MathF.PI * i / 5), MathF.Sin(MathF.PI * i / 5))).ToArray(), 6 },
        { "square with corners on its edges", [new(0, 0), new(0.5f, 0), new(1, 0), new(1, 0.5f), new(1, 1), new(0, 1), new(0, 0.999999f)], 1 },
        { "comb", [new(0, 0), new(5, 0), new(5, 2), new(4, 2), new(4, 1), new(3, 1), new(3, 2), new(2, 2), new(2, 1), new(1, 1), new(1, 2), new(0, 2)], 4 },
    };

    /// <summary>The pieces cover the outline exactly: the same area, no piece over a notch, every inside point in a piece.</summary>
    [Theory]
    [MemberData(nameof(Outlines))]
    public void A_concave_or_many_cornered_outline_is_cut_into_convex_pieces_that_cover_it(string what, Vector2[] outline, int mostPieces)
    {
        var pieces = new List<ConvexPolygon>();
        int n = ConvexDecomposition.Split(outline, pieces);
        Assert.Equal(n, pieces.Count);
        Assert.InRange(n, 1, mostPieces);
        Assert.All(pieces, p => Assert.InRange(p.count, 3, ConvexPolygon.MaxVertices));
        Assert.Equal(Area(outline), pieces.Sum(p => Area(p)), 3);

        // A grid of sample points over the outline's box.
        var min = outline.Aggregate(Vector2.Min);
        var max = outline.Aggregate(Vector2.Max);
        for (float x = min.X + 0.013f; x < max.X; x += 0.097f)
        {
            for (float y = min.Y + 0.011f; y < max.Y; y += 0.093f)
            {
                var p = new Vector2(x, y);
                bool inOutline = InsideOutline(outline, p);
                bool inPiece = pieces.Any(q => Inside(q, p));
                Assert.True(inOutline == inPiece, $"{what}: {p} is {(inOutline ? "inside" : "outside")} the outline but {(inPiece ? "in" : "in no")} piece");
            }
        }
    }

    public static TheoryData<string, Vector2[]> Nothing => new()
    {
        { "a crossing bow tie", [new(0, 0), new(1, 1), new(1, 0), new(0, 1)] },
        { "a figure eight meeting at a corner", [new(0, 0), new(1, 0), new(1, 1), new(2, 1), new(2, 2), new(1, 2), new(1, 1), new(0, 1)] },
        { "a line", [new(0, 0), new(1, 0), new(2, 0)] },
        { "a point not finite", [new(0, 0), new(1, 0), new(float.NaN, 1)] },
    };

    [Theory]
    [MemberData(nameof(Nothing))]
    public void An_outline_without_a_clean_inside_makes_no_pieces(string what, Vector2[] outline)
    {
        var pieces = new List<ConvexPolygon>();
        Assert.True(ConvexDecomposition.Split(outline, pieces) == 0, what);
        Assert.Empty(pieces);
    }

    /// <summary>In the world, the pieces act as the outline: a ball dropped into a cup comes to rest on its floor, inside the rim, not on a hull over it.</summary>
    [Fact]
    public void A_ball_dropped_into_a_cup_of_pieces_rests_on_its_floor()
    {
        var world = new SolverWorld();
        var cup = world.CreateBody(BodyDef.Static(Vector2.Zero));
        var pieces = new List<ConvexPolygon>();
        ConvexDecomposition.Split([new(0, 0), new(3, 0), new(3, 2), new(2.5f, 2), new(2.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 2), new(0, 2)], pieces);
        foreach (var p in pieces) world.CreatePolygon(cup, ShapeDef.Solid(), p);
        var ball = world.CreateBody(BodyDef.Dynamic(new Vector2(1.5f, 4)));
        world.CreateCircle(ball, ShapeDef.Solid(), Vector2.Zero, 0.3f);
        Run(world, 180);
        Assert.Equal(0.8f, world.GetPosition(ball).Y, 1);
        Assert.InRange(world.GetPosition(ball).X, 0.8f, 2.2f);
    }
}
