using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// Makes a <see cref="ConvexPolygon"/> from any handful of points: the convex hull, counter-clockwise,
/// with points closer than a millimetre welded and corners that lie on a straight edge dropped. A
/// mirrored or clockwise outline comes out the same as the original, which is what lets a mirrored
/// ragdoll's shapes stay valid.
/// </summary>
internal static class ConvexHull
{
    const float WeldDistance = 0.001f;
    /// <summary>How far off the line through its neighbours a corner must be to be kept (metres).</summary>
    const float StraightTolerance = 0.0005f;

    /// <summary>False when the points have no area (fewer than three distinct, or all on a line) or are not finite.</summary>
    public static bool TryMake(ReadOnlySpan<Vector2> points, out ConvexPolygon polygon)
    {
        polygon = default;
        if (points.Length < 3 || points.Length > 64) return false;
        Span<Vector2> ps = stackalloc Vector2[points.Length];
        int n = 0;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return false;
            bool unique = true;
            for (int j = 0; j < n; j++)
                if (Vector2.DistanceSquared(p, ps[j]) < WeldDistance * WeldDistance) { unique = false; break; }
            if (unique) ps[n++] = p;
        }
        if (n < 3) return false;

        // Monotone chain: sort by x then y (insertion sort; a handful of points), lower then upper hull.
        for (int i = 1; i < n; i++)
        {
            var p = ps[i];
            int j = i - 1;
            while (j >= 0 && (ps[j].X > p.X || (ps[j].X == p.X && ps[j].Y > p.Y))) { ps[j + 1] = ps[j]; j--; }
            ps[j + 1] = p;
        }
        Span<Vector2> hull = stackalloc Vector2[2 * n];
        int h = 0;
        for (int i = 0; i < n; i++)
        {
            while (h >= 2 && Vec.Cross(hull[h - 1] - hull[h - 2], ps[i] - hull[h - 2]) <= 0f) h--;
            hull[h++] = ps[i];
        }
        for (int i = n - 2, lower = h + 1; i >= 0; i--)
        {
            while (h >= lower && Vec.Cross(hull[h - 1] - hull[h - 2], ps[i] - hull[h - 2]) <= 0f) h--;
            hull[h++] = ps[i];
        }
        h--; // the first point came round again

        // Drop corners that sit (nearly) on the edge between their neighbours.
        Span<Vector2> kept = stackalloc Vector2[h];
        int m = 0;
        for (int i = 0; i < h; i++)
        {
            var prev = hull[(i + h - 1) % h];
            var next = hull[(i + 1) % h];
            var edge = next - prev;
            float len = edge.Length();
            // A corner of a counter-clockwise outline lies to the right of the line from its neighbours.
            if (len > 0f && -Vec.Cross(edge, hull[i] - prev) / len <= StraightTolerance) continue;
            kept[m++] = hull[i];
        }
        if (m < 3) return false;
        if (m > ConvexPolygon.MaxVertices) m = Reduce(kept, m);

        polygon.count = m;
        for (int i = 0; i < m; i++) polygon.vertices[i] = kept[i];
        for (int i = 0; i < m; i++)
        {
            var e = kept[(i + 1) % m] - kept[i];
            polygon.normals[i] = Vector2.Normalize(Vec.Right(e));
        }
        polygon.MassData(1f, out _, out polygon.centroid, out _);
        return true;
    }

    /// <summary>
    /// Keeps the outline's most telling corners when it has more than a polygon holds: repeatedly drops
    /// the corner whose removal loses the least area. The hull stays convex.
    /// </summary>
    static int Reduce(Span<Vector2> hull, int m)
    {
        while (m > ConvexPolygon.MaxVertices)
        {
            int best = 0;
            float smallest = float.MaxValue;
            for (int i = 0; i < m; i++)
            {
                var prev = hull[(i + m - 1) % m];
                var next = hull[(i + 1) % m];
                float lost = Vec.Cross(hull[i] - prev, next - prev);
                if (lost < smallest) { smallest = lost; best = i; }
            }
            for (int i = best; i + 1 < m; i++) hull[i] = hull[i + 1];
            m--;
        }
        return m;
    }
}
