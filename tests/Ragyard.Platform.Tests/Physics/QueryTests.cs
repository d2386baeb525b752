/*
 * Tests the physics world's spatial queries: single and multi-hit rays, point, circle and box
 * overlaps, and closest points. xUnit builds a new instance for each test case, so the constructor
 * lays out the same five colliders afresh, steps once, and Dispose tears the world down again; a
 * test may therefore move objects or change settings freely. The theories take their expected
 * values from the tables beside them, worked out by hand from that layout. Moving a collider in
 * the constructor, or reordering the spawns, means reworking those tables.
 */
using System.Numerics;
using Ragyard.Platform.Physics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.Tests.TestSupport;
using static Ragyard.Platform.Tests.Physics.PhysicsScenes;

namespace Ragyard.Platform.Tests.Physics;

/// <summary>
/// A fixed little world to ask questions of:
/// A, a 2×2 box at the origin (layer 0); B, a circle of radius 1 at (5, 0) on a dynamic body (layer 1);
/// C, a triangle with corners (0, 4), (2, 4), (0, 6) (layer 2); T, a 2×2 trigger at (5, 5) (layer 0);
/// R, a 2×0.5 box turned 45° at (-5, 0) (layer 3).
/// </summary>
public class QueryTests : IDisposable
{
    readonly TestWorld world = new();
    readonly PhysicsWorld physics;
    /// <summary>
    /// Result list handed to the overlap queries and shared by the calls a test makes through Run.
    /// </summary>
    readonly List<Collider2D> found = new();

    public QueryTests()
    {
        physics = world.scene.physics;
        // The spawn order A, B, C, T, R is what the overlap tables expect as result order.
        world.Spawn(StaticBox("A", 0, 0, 2, 2));
        // B has a dynamic body but no gravity, so the step below leaves it at (5, 0), where the
        // tables expect it.
        world.Spawn(new CodeTemplate("B", 5, 0).OnLayer(1)
            .With<Rigidbody2D>(rb => rb.gravityScale = 0)
            .With<CircleCollider2D>(c => c.radius = 1));
        // The points are local to the object at (0, 4); the sloping side therefore lies on x + y =
        // 6 in the world.
        world.Spawn(new CodeTemplate("C", 0, 4).OnLayer(2).With<PolygonCollider2D>(p => p.points = [new(0, 0), new(2, 0), new(0, 2)]));
        world.Spawn(StaticBox("T", 5, 5, 2, 2, b => b.isTrigger = true));
        world.Spawn(new CodeTemplate("R", -5, 0, angle: 45).OnLayer(3).With<BoxCollider2D>(b => b.size = new Vector2(2, 0.5f)));
        world.Step();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Sets one bit per layer: Mask(0) is 1, Mask(2) is 4, and ~Mask(1) is every layer but 1.
    /// </summary>
    static int Mask(params int[] layers) => layers.Aggregate(0, (m, l) => m | (1 << l));

    /// <summary>
    /// Columns are origin, direction, distance, layers, then the expected name, distance and
    /// normal. The direction (0, 3) still expects 4, so distances are in world units, not multiples
    /// of the direction. The ray at y = 5.5 meets C's slope at x = 0.5, 2.5 from its start. R's
    /// long face is 0.25 from its centre, which at 45° is 0.25·√2 along the ray, giving 4.646. A
    /// ray starting inside A expects distance 0 and a normal pointing back along the ray.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, int, string?, float, Vector2> Rays => new()
    {
        { new(0, -5), new(0, 1), float.PositiveInfinity, PhysicsWorld.AllLayers, "A", 4f, new(0, -1) },
        { new(5, -5), new(0, 3), float.PositiveInfinity, PhysicsWorld.AllLayers, "B", 4f, new(0, -1) },
        { new(5, -5), new(0, 1), float.PositiveInfinity, ~Mask(1), "T", 9f, new(0, -1) },
        { new(5, -5), new(0, 1), 3.9f, PhysicsWorld.AllLayers, null, 0f, default },
        { new(-10, 5), new(1, 0), float.PositiveInfinity, PhysicsWorld.AllLayers, "C", 10f, new(-1, 0) },
        { new(3, 5.5f), new(-1, 0), float.PositiveInfinity, Mask(2), "C", 2.5f, new(MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new(-10, 0), new(1, 0), float.PositiveInfinity, PhysicsWorld.AllLayers, "R", 10f - 5f - MathF.Sqrt(2f) * 0.25f, new(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f)) },
        { new(-10, 0), new(1, 0), float.PositiveInfinity, ~Mask(3), "A", 9f, new(-1, 0) },
        { new(0.5f, 0.5f), new(1, 0), float.PositiveInfinity, PhysicsWorld.AllLayers, "A", 0f, new(-1, 0) },
        { new(10, 10), new(1, 1), float.PositiveInfinity, PhysicsWorld.AllLayers, null, 0f, default },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_ray_finds_the_first_collider_on_its_layers(Vector2 origin, Vector2 direction, float distance, int mask, string? expected, float expectedDistance, Vector2 expectedNormal)
    {
        var hit = physics.Raycast(origin, direction, distance, mask);
        Assert.Equal(expected, hit ? hit.collider!.name : null);
        // A miss has no collider, point or normal to compare.
        if (expected == null) return;
        Assert.Equal(expectedDistance, hit.distance, 3);
        // The direction is normalized here because some rows give one that is not of unit length.
        Assert.Equal(origin + Vector2.Normalize(direction) * expectedDistance, hit.point, new Vector2Comparer(1e-3f));
        Assert.Equal(expectedNormal, hit.normal, new Vector2Comparer(1e-3f));
        Assert.Same(hit.collider!.gameObject, hit.gameObject);
    }

    /// <summary>
    /// From (0.5, 0.5) the ray meets B at x = 5 - √(1 - 0.5²) = 4.134, hence 3.634. The limit of 10
    /// keeps A at 9 and drops B at 14.
    /// </summary>
    public static TheoryData<Vector2, Vector2, float, int, string> RaysThroughEverything => new()
    {
        // origin, direction, distance, layers → every collider met, nearest first, with its distance
        { new(-10, 0), new(1, 0), float.PositiveInfinity, PhysicsWorld.AllLayers, "R 4.646, A 9, B 14" },
        { new(-10, 0), new(1, 0), 10f, PhysicsWorld.AllLayers, "R 4.646, A 9" },
        { new(-10, 0), new(1, 0), float.PositiveInfinity, ~Mask(3), "A 9, B 14" },
        { new(0.5f, 0.5f), new(1, 0), float.PositiveInfinity, PhysicsWorld.AllLayers, "A 0, B 3.634" },
        { new(5, -5), new(0, 2), float.PositiveInfinity, PhysicsWorld.AllLayers, "B 4, T 9" },
        { new(10, 10), new(1, 1), float.PositiveInfinity, PhysicsWorld.AllLayers, "" },
    };

    [Theory]
    [MemberData(nameof(RaysThroughEverything))]
    public void A_ray_through_everything_lists_each_collider_it_meets_nearest_first(Vector2 origin, Vector2 direction, float distance, int mask, string expected)
    {
        var hits = new List<RaycastHit2D>();
        int n = physics.RaycastAll(origin, direction, distance, hits, mask);
        Assert.Equal(hits.Count, n);
        // The invariant culture keeps the decimal point whatever the machine's locale, and 0.###
        // drops trailing zeros, so 9 is written as "9" and not "9.000".
        Assert.Equal(expected, string.Join(", ", hits.Select(h => string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{h.collider!.name} {h.distance:0.###}"))));
        // The first of them is what the ordinary ray finds.
        if (n > 0) Assert.Same(physics.Raycast(origin, direction, distance, mask).collider, hits[0].collider);
    }

    /// <summary>
    /// Columns are the query, the names found on all layers, and those on layer 0. Several rows
    /// come in pairs just either side of touching: A and B are both 1.5 from (2.5, 0), so radius
    /// 1.6 meets both and 1.4 neither. From (1.3, 5.3) C's slope is 0.6/√2 = 0.424 away, within
    /// 0.5; from (1.6, 5.6) it is 0.849, out of reach.
    /// </summary>
    public static TheoryData<string, string[], string[]> Overlaps => new()
    {
        { "point (0, 0)", ["A"], ["A"] },
        { "point (5, 0.9)", ["B"], [] },
        { "point (0.4, 4.4)", ["C"], [] },
        { "point (1.2, 5.2)", [], [] },
        { "point (5, 5)", ["T"], ["T"] },
        { "circle (2.5, 0) r 1.6", ["A", "B"], ["A"] },
        { "circle (2.5, 0) r 1.4", [], [] },
        { "circle (1.6, 5.6) r 0.5", [], [] },
        { "circle (1.3, 5.3) r 0.5", ["C"], [] },
        { "box (2.5, 0) 3.2×0.2 at 0°", ["A", "B"], ["A"] },
        { "box (2.5, 0) 3.2×0.2 at 90°", [], [] },
        { "box (1.5, 1.5) 1.6×0.2 at 45°", ["A"], ["A"] },
        { "box (1.5, 1.5) 2×0.2 at -45°", [], [] },
        { "box (2.5, 2.5) 20×20 at 30°", ["A", "B", "C", "T", "R"], ["A", "T"] },
    };

    [Theory]
    [MemberData(nameof(Overlaps))]
    public void Overlaps_list_exactly_what_they_touch_in_creation_order(string query, string[] all, string[] onLayerZero)
    {
        // Both calls fill the same list and Run does not clear it, so the second passes only if a
        // query replaces what the list held.
        Assert.Equal(all, Run(query, PhysicsWorld.AllLayers));
        Assert.Equal(onLayerZero, Run(query, Mask(0)));
    }

    /// <summary>
    /// Parses by position after splitting on spaces: "circle (2.5, 0) r 1.6" gives the radius as
    /// n[4], "box (2.5, 0) 3.2×0.2 at 0°" the size as n[3] and the angle as n[5]. A new row must
    /// keep this spacing; an unknown first word is read as a box.
    /// </summary>
    string[] Run(string query, int mask)
    {
        var n = query.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        var at = new Vector2(Num(n[1].Trim('(', ',')), Num(n[2].TrimEnd(')')));
        switch (n[0])
        {
            case "point": physics.OverlapPoint(at, found, mask); break;
            case "circle": physics.OverlapCircle(at, Num(n[4]), found, mask); break;
            default:
                var size = n[3].Split('×');
                physics.OverlapBox(at, new Vector2(Num(size[0]), Num(size[1])), Num(n[5].TrimEnd('°')), found, mask);
                break;
        }
        return found.Select(c => c.name).ToArray();
    }

    static float Num(string s) => float.Parse(s, System.Globalization.CultureInfo.InvariantCulture);

    [Fact]
    public void Triggers_are_left_out_when_queries_do_not_hit_triggers()
    {
        physics.queriesHitTriggers = false;
        Assert.Null(physics.OverlapPoint(new Vector2(5, 5)));
        // Layer 1 is masked out so that B, which is not a trigger, cannot stop the ray before T.
        Assert.False(physics.Raycast(new Vector2(5, -5), Vector2.UnitY, float.PositiveInfinity, ~Mask(1)));
        // Starting at y = 2, above B, the ray has only T ahead of it.
        Assert.False(physics.Raycast(new Vector2(5, 2), Vector2.UnitY));
        physics.queriesHitTriggers = true;
        Assert.Equal("T", physics.Raycast(new Vector2(5, 2), Vector2.UnitY).collider!.name);
    }

    [Fact]
    public void A_body_moved_by_a_script_is_found_at_its_new_place_in_the_same_frame()
    {
        var b = world.scene.Find("B")!;
        // No step follows the move, so the queries below must pick up the new transform by
        // themselves.
        b.transform.position = new Vector3(20, 0, 0);
        Assert.Same(b.Shape(), physics.OverlapPoint(new Vector2(20, 0)));
        Assert.Null(physics.OverlapPoint(new Vector2(5, 0)));
        // B's near side is at 20 - 1 = 19.
        Assert.Equal(19f, physics.Raycast(new Vector2(10, 0), Vector2.UnitX).point.X, 3);
        Assert.Equal(new Vector2(20, 0), b.Body().position);

        // And a collider without a body, moved with its parent.
        var a = world.scene.Find("A")!;
        a.transform.position = new Vector3(0, -20, 0);
        // A now reaches down to y = -21 and the circle up to -20.9, so they overlap by 0.1.
        Assert.Same(a.Shape(), physics.OverlapCircle(new Vector2(0, -21.5f), 0.6f));
        Assert.Equal(-19f, a.Shape().bounds.max.Y, 4);
    }

    /// <summary>
    /// Covers a face, a point already inside (which comes back unchanged), a corner, a circle and a
    /// slope: (2, 5) is moved by 0.5 on both axes onto x + y = 6, giving (1.5, 4.5).
    /// </summary>
    [Theory]
    [InlineData("A", 3f, 0.5f, 1f, 0.5f)]
    [InlineData("A", 0.3f, -0.2f, 0.3f, -0.2f)]
    [InlineData("A", -3f, -3f, -1f, -1f)]
    [InlineData("B", 5f, 3f, 5f, 1f)]
    [InlineData("C", 2f, 5f, 1.5f, 4.5f)]
    public void The_closest_point_of_a_collider(string name, float x, float y, float ex, float ey)
    {
        var c = world.scene.Find(name)!.Shape();
        var p = physics.ClosestPoint(new Vector2(x, y), c);
        Assert.Equal(new Vector2(ex, ey), p, new Vector2Comparer(1e-4f));
    }

    sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors that differ slightly can be equal here, and equal values must share a hash code,
        /// so it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
