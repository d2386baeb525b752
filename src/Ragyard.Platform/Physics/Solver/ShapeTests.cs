/*
 * Answers point, circle, polygon and ray queries against a shape at a given pose, keeping no state
 * between calls. Point and ray tests move the query into the shape's frame and turn results back
 * to world space, while polygon pairs are compared in world space. Overlap reduces a pair of
 * shapes to OverlapsCircle or OverlapsPolygon. A shape that is not a circle is read as a polygon,
 * whose normal i must point outward from the edge between vertex i and the next.
 */
using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>Exact overlap and ray tests of one shape, as queries and sensors need them (no margin, no skin).</summary>
internal static class ShapeTests
{
    /// <summary>
    /// Points on the boundary count as inside, for both kinds of shape.
    /// </summary>
    public static bool ContainsPoint(in SolverShape sh, in Pose pose, Vector2 point)
    {
        var p = pose.Inverse(point);
        if (sh.kind == ShapeKind.Circle) return Vector2.DistanceSquared(p, sh.circleCentre) <= sh.radius * sh.radius;
        // A convex polygon is the common part of its faces' inner half-planes, so one face with
        // the point in front settles it.
        for (int i = 0; i < sh.polygon.count; i++)
            if (Vector2.Dot(sh.polygon.normals[i], p - sh.polygon.vertices[i]) > 0f) return false;
        return true;
    }

    /// <summary>The point of the shape nearest to a world point: the point itself when it lies inside.</summary>
    public static Vector2 ClosestPoint(in SolverShape sh, in Pose pose, Vector2 point)
    {
        var p = pose.Inverse(point);
        if (sh.kind == ShapeKind.Circle)
        {
            var d = p - sh.circleCentre;
            float r2 = d.LengthSquared();
            // Returning here also keeps the square root below from being zero when the point sits
            // on the centre.
            if (r2 <= sh.radius * sh.radius) return point;
            // Scales the offset down to the radius: radius 2 and offset (4, 0) give a factor of
            // 0.5 and the surface point (2, 0) from the centre.
            return pose.Apply(sh.circleCentre + d * (sh.radius / MathF.Sqrt(r2)));
        }
        ref readonly var poly = ref sh.polygon;
        bool inside = true;
        var best = p;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < poly.count; i++)
        {
            var a = poly.vertices[i];
            var b = poly.vertices[i + 1 < poly.count ? i + 1 : 0];
            // One face with the point in front is enough to be outside, but the loop goes on,
            // since another edge may be nearer.
            if (Vector2.Dot(poly.normals[i], p - a) > 0f) inside = false;
            var e = b - a;
            // The clamp keeps the projection on the edge, so t = 1.3 becomes 1, the end vertex.
            // Consecutive vertices must differ, or this divides zero by zero.
            float t = Math.Clamp(Vector2.Dot(p - a, e) / e.LengthSquared(), 0f, 1f);
            var q = a + t * e;
            float d = Vector2.DistanceSquared(p, q);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        return inside ? point : pose.Apply(best);
    }

    /// <summary>Whether a circle (world centre and radius) overlaps the shape; touching counts.</summary>
    public static bool OverlapsCircle(in SolverShape sh, in Pose pose, Vector2 centre, float radius)
    {
        if (sh.kind == ShapeKind.Circle)
        {
            float r = sh.radius + radius;
            return Vector2.DistanceSquared(pose.Apply(sh.circleCentre), centre) <= r * r;
        }
        // The manifold is only scratch space: any contact point means overlap, and its details are
        // dropped.
        Manifold m = default;
        Collide.PolygonCircle(sh.polygon, pose, centre, radius, 0f, ref m);
        return m.count > 0;
    }

    /// <summary>Whether a convex polygon placed at <paramref name="polygonPose"/> overlaps the shape; touching counts.</summary>
    public static bool OverlapsPolygon(in SolverShape sh, in Pose pose, in ConvexPolygon polygon, in Pose polygonPose)
    {
        if (sh.kind == ShapeKind.Circle)
        {
            // The roles are swapped here: the shape is the circle and the polygon comes from the
            // caller.
            Manifold m = default;
            Collide.PolygonCircle(polygon, polygonPose, pose.Apply(sh.circleCentre), sh.radius, 0f, ref m);
            return m.count > 0;
        }
        return PolygonsOverlap(sh.polygon, pose, polygon, polygonPose);
    }

    /// <summary>
    /// Shape a becomes the query against b, so the poses trade places with it; the called method
    /// then branches on b's kind.
    /// </summary>
    public static bool Overlap(in SolverShape a, in Pose pa, in SolverShape b, in Pose pb)
    {
        if (a.kind == ShapeKind.Circle) return OverlapsCircle(b, pb, pa.Apply(a.circleCentre), a.radius);
        return OverlapsPolygon(b, pb, a.polygon, pa);
    }

    /// <summary>Separating axes: two convex polygons overlap when no face normal of either separates them.</summary>
    static bool PolygonsOverlap(in ConvexPolygon a, in Pose pa, in ConvexPolygon b, in Pose pb)
    {
        // Both outlines are placed in the world once, then each serves as own in one call and
        // other in the next.
        Span<Vector2> wa = stackalloc Vector2[a.count];
        Span<Vector2> wb = stackalloc Vector2[b.count];
        for (int i = 0; i < a.count; i++) wa[i] = pa.Apply(a.vertices[i]);
        for (int i = 0; i < b.count; i++) wb[i] = pb.Apply(b.vertices[i]);
        // Both calls are needed, since the separating face may belong to either polygon.
        return !Separates(a, pa, wa, wb) && !Separates(b, pb, wb, wa);
    }

    /// <summary>
    /// True when some face of p has all the other points strictly in front. The own points must be
    /// p's vertices in the same order as its normals; a point exactly on the face does not
    /// separate, so touching overlaps.
    /// </summary>
    static bool Separates(in ConvexPolygon p, in Pose pose, ReadOnlySpan<Vector2> own, ReadOnlySpan<Vector2> other)
    {
        for (int i = 0; i < p.count; i++)
        {
            var n = pose.q.Rotate(p.normals[i]);
            bool allOut = true;
            for (int j = 0; j < other.Length; j++)
                if (Vector2.Dot(n, other[j] - own[i]) <= 0f) { allOut = false; break; }
            if (allOut) return true;
        }
        return false;
    }

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along <paramref name="translation"/> first meets the
    /// shape, as a fraction of the translation, with the surface normal there. A ray that starts inside
    /// hits at 0 with its normal against the ray when <paramref name="startInside"/> is set.
    /// </summary>
    public static bool RayCast(in SolverShape sh, in Pose pose, Vector2 origin, Vector2 translation, float maxFraction, bool startInside,
        out float fraction, out Vector2 normal)
    {
        fraction = 0f;
        normal = default;
        var p = pose.Inverse(origin);
        // The translation is only turned, not shifted; its length is kept, so a fraction found
        // here holds in world space too.
        var d = pose.q.InverseRotate(translation);
        if (sh.kind == ShapeKind.Circle)
        {
            var s = p - sh.circleCentre;
            // Solves dd·t² + 2·rr·t + b = 0 for the circle; b is positive only when the origin is
            // outside.
            float b = Vector2.Dot(s, s) - sh.radius * sh.radius;
            if (b <= 0f) return Inside(startInside, translation, out normal);
            float rr = Vector2.Dot(s, d), dd = Vector2.Dot(d, d);
            float sigma = rr * rr - dd * b;
            // Negative sigma means the ray's line misses; a zero-length ray from outside cannot
            // hit.
            if (sigma < 0f || dd <= 0f) return false;
            // The nearer root, still multiplied by dd. Radius 1 at the origin, ray from (-3, 0) by
            // (4, 0): b = 8, rr = -12, dd = 16, sigma = 16, so a = 8 and the fraction is 0.5, at x
            // = -1.
            float a = -(rr + MathF.Sqrt(sigma));
            if (a < 0f || a > maxFraction * dd) return false;
            fraction = a / dd;
            normal = pose.q.Rotate(Vector2.Normalize(s + fraction * d));
            return true;
        }
        // The part of the ray still inside all faces seen so far; each face can only narrow it.
        float lower = 0f, upper = maxFraction;
        int index = -1;
        ref readonly var poly = ref sh.polygon;
        for (int i = 0; i < poly.count; i++)
        {
            float numerator = Vector2.Dot(poly.normals[i], poly.vertices[i] - p);
            float denominator = Vector2.Dot(poly.normals[i], d);
            // A ray parallel to a face never crosses it: it misses if it starts in front,
            // otherwise this face sets no bound.
            if (denominator == 0f)
            {
                if (numerator < 0f) return false;
                continue;
            }
            float t = numerator / denominator;
            // Going against the normal enters the half-plane and raises lower; going along it
            // leaves and reduces upper. The face that raised lower last supplies the hit normal.
            if (denominator < 0f && t > lower) { lower = t; index = i; }
            else if (denominator > 0f && t < upper) upper = t;
            if (upper < lower) return false;
        }
        // No face was entered after the start, so the ray can only hit by starting inside or on
        // the boundary; fraction stays 0.
        if (index < 0) return ContainsPoint(sh, pose, origin) && Inside(startInside, translation, out normal);
        fraction = lower;
        normal = pose.q.Rotate(poly.normals[index]);
        return true;
    }

    /// <summary>
    /// The result is simply startInside, though the normal is written either way. A zero
    /// translation gets a zero normal, as normalising it would give NaN.
    /// </summary>
    static bool Inside(bool startInside, Vector2 translation, out Vector2 normal)
    {
        normal = translation == Vector2.Zero ? Vector2.Zero : -Vector2.Normalize(translation);
        return startInside;
    }
}
