using System.Numerics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragyard.Platform.Physics;

// Queries: ray casts, overlaps, closest points. Each first applies pending script writes, so a body a
// script just moved is found at its new place in the same frame. None allocates: the Aether callbacks
// are made once, the results go into lists the caller keeps.
public sealed partial class PhysicsWorld
{
    /// <summary>Rays longer than this are cut here: Aether casts segments, and a world is never wider.</summary>
    public const float MaxRayDistance = 10000f;

    readonly RayCastReportFixtureDelegate rayCallback;
    readonly RayCastReportFixtureDelegate rayAllCallback;
    readonly QueryReportFixtureDelegate overlapCallback;
    readonly List<Collider2D> singleResult = new();

    // The query being answered, for the callbacks.
    int queryMask;
    Collider2D? rayBest;
    Vector2 rayBestPoint, rayBestNormal;
    float rayBestFraction;
    enum OverlapKind { Point, Shape }
    OverlapKind overlapKind;
    AVector2 overlapPoint;
    ShapeGeometry.Convex overlapShape;
    List<Collider2D>? overlapResults;
    int overlapStamp;
    List<RaycastHit2D>? rayAllResults;
    float rayAllLength;
    readonly List<Collider2D> rayStartInside = new();

    /// <summary>
    /// The first collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>,
    /// within <paramref name="distance"/> metres, on a layer of <paramref name="layerMask"/>. A miss
    /// converts to false.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        float len = direction.Length();
        if (!(len > 0f) || !(distance >= 0f)) return default;
        var dir = direction / len;
        float reach = MathF.Min(distance, MaxRayDistance);
        return Linecast(origin, origin + dir * reach, layerMask);
    }

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public RaycastHit2D Linecast(Vector2 start, Vector2 end, int layerMask = AllLayers)
    {
        EnsureSynced();
        var span = end - start;
        float length = span.Length();
        if (queriesStartInColliders)
        {
            var inside = OverlapPoint(start, layerMask);
            if (inside != null)
            {
                var back = length > 0f ? -span / length : Vector2.Zero;
                return new RaycastHit2D(inside, start, back, 0f, 0f);
            }
        }
        if (!(length > 0f)) return default;
        queryMask = layerMask;
        if (own != null) return OwnLinecast(start, end, length);
        rayBest = null;
        rayBestFraction = float.MaxValue;
        world.RayCast(rayCallback, start.ToAether(), end.ToAether());
        var hit = rayBest;
        rayBest = null;
        if (hit == null) return default;
        return new RaycastHit2D(hit, rayBestPoint, rayBestNormal, rayBestFraction * length, rayBestFraction);
    }

    /// <summary>
    /// Every collider along a ray from <paramref name="origin"/> in <paramref name="direction"/>, within
    /// <paramref name="distance"/> metres, on a layer of <paramref name="layerMask"/>, nearest first
    /// (ties in creation order), each once at the point where the ray meets it, into
    /// <paramref name="results"/> (cleared first); returns the count. With
    /// <see cref="queriesStartInColliders"/>, the colliders that contain the origin come first, at
    /// distance 0. A caller that passes over some of the hits (its own, or what it flies through) still
    /// finds what lies behind them.
    /// </summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        float len = direction.Length();
        if (!(len > 0f) || !(distance >= 0f)) return 0;
        EnsureSynced();
        var dir = direction / len;
        float reach = MathF.Min(distance, MaxRayDistance);
        if (queriesStartInColliders)
        {
            OverlapPoint(origin, rayStartInside, layerMask);
            for (int i = 0; i < rayStartInside.Count; i++) results.Add(new RaycastHit2D(rayStartInside[i], origin, -dir, 0f, 0f));
            rayStartInside.Clear();
        }
        if (!(reach > 0f)) return results.Count;
        int inside = results.Count;
        queryMask = layerMask;
        rayAllResults = results;
        rayAllLength = reach;
        if (own != null)
        {
            // The colliders holding the origin are listed already (at distance 0); the solver's ray starts outside.
            OwnRaycastAll(origin, origin + dir * reach, results);
            for (int i = inside; i < results.Count; i++)
                for (int j = 0; j < inside; j++)
                    if (results[j].collider == results[i].collider) { results.RemoveAt(i--); break; }
        }
        else world.RayCast(rayAllCallback, origin.ToAether(), (origin + dir * reach).ToAether());
        rayAllResults = null;
        // Aether reports in the order of its tree; nearest first, then creation order, does not change.
        for (int i = inside + 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= inside && Later(results[j], item))
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
        return results.Count;
    }

    static bool Later(in RaycastHit2D a, in RaycastHit2D b) =>
        a.fraction > b.fraction || (a.fraction == b.fraction && a.collider!.serial > b.collider!.serial);

    float OnRayHitAll(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = ((ColliderShape)fixture.Tag).collider;
        if (!Accepts(c, queryMask)) return -1f;
        var results = rayAllResults!;
        var hit = new RaycastHit2D(c, point.ToNumerics(), normal.ToNumerics(), fraction * rayAllLength, fraction);
        // A collider of several shapes is met where the ray first meets any of them; one that holds the
        // origin was listed already.
        for (int i = 0; i < results.Count; i++)
        {
            if (results[i].collider != c) continue;
            if (fraction < results[i].fraction) results[i] = hit;
            return 1f;
        }
        results.Add(hit);
        // 1 lets the ray go on unclipped, so everything behind this fixture is reported too.
        return 1f;
    }

    float OnRayHit(Fixture fixture, AVector2 point, AVector2 normal, float fraction)
    {
        var c = ((ColliderShape)fixture.Tag).collider;
        // -1 tells Aether to pass this fixture over; returning the fraction clips the ray there, so
        // only nearer fixtures are reported after it.
        if (!Accepts(c, queryMask)) return -1f;
        // Ties (two shapes at one point) go to the collider made first, so answers do not depend on the tree.
        if (fraction < rayBestFraction || (fraction == rayBestFraction && rayBest != null && c.serial < rayBest.serial))
        {
            rayBest = c;
            rayBestFraction = fraction;
            rayBestPoint = point.ToNumerics();
            rayBestNormal = normal.ToNumerics();
        }
        return fraction;
    }

    /// <summary>Every collider containing the point, in creation order, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = AllLayers)
    {
        EnsureSynced();
        if (own != null)
        {
            queryMask = layerMask;
            own.OverlapPoint(point, OwnFilter(layerMask), ownShapeHits);
            return FinishOwnOverlap(results);
        }
        overlapKind = OverlapKind.Point;
        overlapPoint = point.ToAether();
        var box = new AABB(point.ToAether(), point.ToAether());
        return RunOverlap(ref box, results, layerMask);
    }

    /// <summary>The first-made collider containing the point; null when none does.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers)
    {
        OverlapPoint(point, singleResult, layerMask);
        return First();
    }

    /// <summary>Every collider overlapping the circle, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircle(Vector2 center, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        EnsureSynced();
        if (own != null)
        {
            queryMask = layerMask;
            own.OverlapCircle(center, radius, OwnFilter(layerMask), ownShapeHits);
            return FinishOwnOverlap(results);
        }
        overlapKind = OverlapKind.Shape;
        overlapShape = ShapeGeometry.Convex.Circle(center, radius);
        var r = new Vector2(radius);
        var box = new AABB((center - r).ToAether(), (center + r).ToAether());
        return RunOverlap(ref box, results, layerMask);
    }

    public Collider2D? OverlapCircle(Vector2 center, float radius, int layerMask = AllLayers)
    {
        OverlapCircle(center, radius, singleResult, layerMask);
        return First();
    }

    /// <summary>
    /// Every collider overlapping a box of <paramref name="size"/> centred on <paramref name="center"/>
    /// and turned by <paramref name="angle"/> degrees, in creation order, into <paramref name="results"/> (cleared first).
    /// </summary>
    public int OverlapBox(Vector2 center, Vector2 size, float angle, List<Collider2D> results, int layerMask = AllLayers)
    {
        EnsureSynced();
        if (own != null)
        {
            queryMask = layerMask;
            own.OverlapBox(center, size * 0.5f, angle * AetherMath.DegToRad, OwnFilter(layerMask), ownShapeHits);
            return FinishOwnOverlap(results);
        }
        overlapKind = OverlapKind.Shape;
        float radians = angle * AetherMath.DegToRad;
        overlapShape = ShapeGeometry.Convex.Box(center, size, radians);
        float c = MathF.Abs(MathF.Cos(radians)), s = MathF.Abs(MathF.Sin(radians));
        var half = new Vector2(c * size.X + s * size.Y, s * size.X + c * size.Y) * 0.5f;
        var box = new AABB((center - half).ToAether(), (center + half).ToAether());
        return RunOverlap(ref box, results, layerMask);
    }

    public Collider2D? OverlapBox(Vector2 center, Vector2 size, float angle, int layerMask = AllLayers)
    {
        OverlapBox(center, size, angle, singleResult, layerMask);
        return First();
    }

    /// <summary>The point of <paramref name="collider"/> nearest to a world point; the point itself when inside.</summary>
    public Vector2 ClosestPoint(Vector2 point, Collider2D collider) => collider.ClosestPoint(point);

    Collider2D? First()
    {
        var c = singleResult.Count > 0 ? singleResult[0] : null;
        singleResult.Clear();
        return c;
    }

    int FinishOwnOverlap(List<Collider2D> results)
    {
        results.Clear();
        CollectOwnOverlaps(results);
        SortBySerial(results);
        return results.Count;
    }

    int RunOverlap(ref AABB box, List<Collider2D> results, int layerMask)
    {
        results.Clear();
        queryMask = layerMask;
        overlapResults = results;
        overlapStamp++;
        world.QueryAABB(overlapCallback, ref box);
        overlapResults = null;
        SortBySerial(results);
        return results.Count;
    }

    static void SortBySerial(List<Collider2D> results)
    {
        // Aether reports in the order of its tree, which changes as things move; creation order does not.
        for (int i = 1; i < results.Count; i++)
        {
            var item = results[i];
            int j = i - 1;
            while (j >= 0 && results[j].serial > item.serial)
            {
                results[j + 1] = results[j];
                j--;
            }
            results[j + 1] = item;
        }
    }

    bool OnOverlapCandidate(Fixture fixture)
    {
        var s = (ColliderShape)fixture.Tag;
        var c = s.collider;
        if (c.queryStamp == overlapStamp || !Accepts(c, queryMask)) return true;
        bool hit = overlapKind == OverlapKind.Point
            ? fixture.TestPoint(ref overlapPoint)
            : ShapeGeometry.Overlaps(overlapShape, ShapeGeometry.Convex.Of(s));
        if (hit)
        {
            c.queryStamp = overlapStamp;
            overlapResults!.Add(c);
        }
        return true;
    }

    bool Accepts(Collider2D c, int layerMask) =>
        (layerMask & (1 << c.gameObject.layer)) != 0 && (queriesHitTriggers || !c.isTrigger);
}
