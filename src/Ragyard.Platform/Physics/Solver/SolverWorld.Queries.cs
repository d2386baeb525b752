using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>A shape a ray met: where, the surface normal there, and how far along the ray (0 to 1).</summary>
internal struct RayHit
{
    public ShapeHandle shape;
    public Vector2 point, normal;
    public float fraction;
}

/// <summary>What a query looks at: a layer mask, and whether sensors count.</summary>
internal struct QueryFilter
{
    public int layerMask;
    public bool includeSensors;
    /// <summary>A ray that starts inside a shape reports it at distance 0.</summary>
    public bool startInside;

    public static readonly QueryFilter All = new() { layerMask = ~0, includeSensors = true, startInside = true };
}

// Queries: ray casts (the first hit or all of them) and overlaps of a point, a circle and a rotated box.
// Hits come in a fixed order: rays by distance, overlaps by the shapes' order (by default the order they were made).
internal sealed partial class SolverWorld
{
    int[] found = new int[32];
    long[] foundSerials = new long[32];
    int foundCount;
    RayHit[] rayHits = new RayHit[16];
    int rayHitCount;

    enum OverlapKind { Point, Circle, Polygon }

    struct OverlapQuery : ITreeQuery
    {
        public SolverWorld world;
        public QueryFilter filter;
        public OverlapKind kind;
        public Vector2 point;
        public float radius;
        public ConvexPolygon polygon;
        public Pose pose;

        public readonly bool Leaf(int proxy, int item)
        {
            ref var sh = ref world.shapes[item];
            if (!world.Passes(sh, filter)) return true;
            ref readonly var bp = ref world.bodies[sh.body].pose;
            bool hit = kind switch
            {
                OverlapKind.Point => ShapeTests.ContainsPoint(sh, bp, point),
                OverlapKind.Circle => ShapeTests.OverlapsCircle(sh, bp, point, radius),
                _ => ShapeTests.OverlapsPolygon(sh, bp, polygon, pose),
            };
            if (hit) world.Found(item);
            return true;
        }
    }

    bool Passes(in SolverShape sh, in QueryFilter filter) =>
        (filter.layerMask & (1 << sh.layer)) != 0 && (filter.includeSensors || !sh.isSensor);

    void Found(int shape)
    {
        if (foundCount == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
            Array.Resize(ref foundSerials, found.Length);
        }
        found[foundCount] = shape;
        foundSerials[foundCount] = shapes[shape].order;
        foundCount++;
    }

    void RunOverlap(ref OverlapQuery q, in Aabb box, List<ShapeHandle> into)
    {
        into.Clear();
        foundCount = 0;
        staticTree.Query(box, ref q, (uint)q.filter.layerMask);
        movingTree.Query(box, ref q, (uint)q.filter.layerMask);
        Array.Sort(foundSerials, found, 0, foundCount);
        for (int i = 0; i < foundCount; i++) into.Add(HandleOf(found[i]));
    }

    /// <summary>Every shape that holds the point, in the order they were made.</summary>
    public void OverlapPoint(Vector2 point, in QueryFilter filter, List<ShapeHandle> into)
    {
        var q = new OverlapQuery { world = this, filter = filter, kind = OverlapKind.Point, point = point };
        RunOverlap(ref q, new Aabb(point, point), into);
    }

    public void OverlapCircle(Vector2 centre, float radius, in QueryFilter filter, List<ShapeHandle> into)
    {
        var q = new OverlapQuery { world = this, filter = filter, kind = OverlapKind.Circle, point = centre, radius = radius };
        RunOverlap(ref q, new Aabb(centre - new Vector2(radius), centre + new Vector2(radius)), into);
    }

    /// <summary>Every shape that meets a box of half extents <paramref name="halfSize"/> turned by <paramref name="angle"/> radians.</summary>
    public void OverlapBox(Vector2 centre, Vector2 halfSize, float angle, in QueryFilter filter, List<ShapeHandle> into)
    {
        var q = new OverlapQuery
        {
            world = this, filter = filter, kind = OverlapKind.Polygon,
            polygon = ConvexPolygon.Box(halfSize), pose = new Pose(centre, Rotation.FromAngle(angle)),
        };
        RunOverlap(ref q, q.polygon.Bounds(q.pose), into);
    }

    struct RayQuery : ITreeRay
    {
        public SolverWorld world;
        public QueryFilter filter;
        public bool all;

        public readonly float Leaf(int proxy, int item, Vector2 origin, Vector2 translation, float maxFraction)
        {
            ref var sh = ref world.shapes[item];
            if (!world.Passes(sh, filter)) return -1f;
            if (!ShapeTests.RayCast(sh, world.bodies[sh.body].pose, origin, translation, maxFraction, filter.startInside, out float f, out var n)) return -1f;
            world.AddRayHit(item, origin + f * translation, n, f, all);
            return all ? -1f : f;
        }
    }

    void AddRayHit(int shape, Vector2 point, Vector2 normal, float fraction, bool all)
    {
        var hit = new RayHit { shape = HandleOf(shape), point = point, normal = normal, fraction = fraction };
        if (!all)
        {
            // The closest so far, and of equal ones the shape made first.
            if (rayHitCount == 0 || fraction < rayHits[0].fraction
                || (fraction == rayHits[0].fraction && shapes[shape].order < shapes[rayHits[0].shape.index].order))
                rayHits[0] = hit;
            rayHitCount = 1;
            return;
        }
        if (rayHitCount == rayHits.Length) Array.Resize(ref rayHits, rayHits.Length * 2);
        rayHits[rayHitCount] = hit;
        rayHitCount++;
    }

    /// <summary>The first shape along the segment from <paramref name="origin"/> to origin + translation.</summary>
    public bool RayCastClosest(Vector2 origin, Vector2 translation, in QueryFilter filter, out RayHit hit)
    {
        rayHitCount = 0;
        var q = new RayQuery { world = this, filter = filter, all = false };
        uint layers = (uint)filter.layerMask;
        staticTree.RayCast(origin, translation, 1f, ref q, layers);
        // A hit at the same distance in the other tree still counts: the order of the trees cannot decide.
        movingTree.RayCast(origin, translation, rayHitCount > 0 ? rayHits[0].fraction : 1f, ref q, layers);
        hit = rayHitCount > 0 ? rayHits[0] : default;
        return rayHitCount > 0;
    }

    /// <summary>Every shape along the segment, nearest first (equal distances in the order the shapes were made).</summary>
    public void RayCastAll(Vector2 origin, Vector2 translation, in QueryFilter filter, List<RayHit> into)
    {
        into.Clear();
        rayHitCount = 0;
        var q = new RayQuery { world = this, filter = filter, all = true };
        staticTree.RayCast(origin, translation, 1f, ref q, (uint)filter.layerMask);
        movingTree.RayCast(origin, translation, 1f, ref q, (uint)filter.layerMask);
        // Insertion sort: a ray meets a handful of shapes.
        for (int i = 1; i < rayHitCount; i++)
        {
            var h = rayHits[i];
            int j = i - 1;
            while (j >= 0 && Before(h, rayHits[j])) { rayHits[j + 1] = rayHits[j]; j--; }
            rayHits[j + 1] = h;
        }
        for (int i = 0; i < rayHitCount; i++) into.Add(rayHits[i]);
    }

    /// <summary>The point of a shape nearest to a world point (the point itself inside the shape).</summary>
    public Vector2 ClosestPoint(ShapeHandle shape, Vector2 point)
    {
        ref var sh = ref shapes[Index(shape)];
        return ShapeTests.ClosestPoint(sh, bodies[sh.body].pose, point);
    }

    /// <summary>Whether a world point lies in the shape (its edge counts).</summary>
    public bool TestPoint(ShapeHandle shape, Vector2 point)
    {
        ref var sh = ref shapes[Index(shape)];
        return ShapeTests.ContainsPoint(sh, bodies[sh.body].pose, point);
    }

    /// <summary>The shape's box where it is now, not fattened.</summary>
    public Aabb GetBounds(ShapeHandle shape)
    {
        int s = Index(shape);
        return ShapeBox(s, bodies[shapes[s].body].pose);
    }

    bool Before(in RayHit a, in RayHit b) =>
        a.fraction < b.fraction || (a.fraction == b.fraction && shapes[a.shape.index].order < shapes[b.shape.index].order);
}
