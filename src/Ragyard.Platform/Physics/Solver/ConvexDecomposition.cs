using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// Cuts a polygon outline (a level's ledge, a prop's silhouette) into convex pieces of at most
/// <see cref="ConvexPolygon.MaxVertices"/> corners that cover it exactly: ears clipped into triangles,
/// then neighbouring pieces merged across their shared edge while the union stays convex and small
/// enough. Either winding in; points closer than a millimetre welded and corners on a straight edge
/// dropped first. A convex outline of few enough corners comes out as one piece. An outline that
/// crosses itself has no inside to speak of and makes no pieces.
/// </summary>
/// <remarks>
/// Runs when a collider is built, never per step; it allocates a little there. Outlines of up to
/// <see cref="MaxOutline"/> corners are taken.
/// </remarks>
internal static class ConvexDecomposition
{
    public const int MaxOutline = 256;
    const float WeldDistance = 0.001f;
    /// <summary>How far off the line through its neighbours a corner must be to be kept (metres), as the hull keeps them.</summary>
    const float StraightTolerance = 0.0005f;
    /// <summary>Pieces with less area than this (square metres) are left out: a sliver has no mass to speak of.</summary>
    const float MinimumArea = 1e-8f;

    /// <summary>Adds the pieces of the outline to <paramref name="into"/>; returns how many (0 for no area, a crossing or non-finite points).</summary>
    public static int Split(ReadOnlySpan<Vector2> outline, List<ConvexPolygon> into)
    {
        if (outline.Length < 3 || outline.Length > MaxOutline) return 0;
        var ring = Clean(outline);
        if (ring == null) return 0;
        int n = ring.Count;

        if (IsConvex(ring) && n <= ConvexPolygon.MaxVertices) return Add(ring, into);
        if (CrossesItself(ring)) return 0;

        // Ear clipping: indices into the ring, counter-clockwise.
        var pieces = new List<List<int>>(n);
        var left = new List<int>(n);
        for (int i = 0; i < n; i++) left.Add(i);
        int guard = 0;
        while (left.Count > 3 && guard++ < n * n)
        {
            int m = left.Count;
            int ear = -1;
            for (int k = 0; k < m; k++)
            {
                int a = left[(k + m - 1) % m], b = left[k], c = left[(k + 1) % m];
                if (IsEar(ring, left, a, b, c)) { ear = k; break; }
            }
            // Rounding can leave no clean ear on a nearly degenerate outline: the sharpest convex corner goes.
            if (ear < 0) ear = SharpestConvex(ring, left);
            if (ear < 0) break;
            pieces.Add([left[(ear + m - 1) % m], left[ear], left[(ear + 1) % m]]);
            left.RemoveAt(ear);
        }
        if (left.Count == 3) pieces.Add([left[0], left[1], left[2]]);

        MergeNeighbours(ring, pieces);

        int added = 0;
        Span<Vector2> corners = stackalloc Vector2[ConvexPolygon.MaxVertices];
        foreach (var piece in pieces)
        {
            for (int i = 0; i < piece.Count; i++) corners[i] = ring[piece[i]];
            if (Area(corners[..piece.Count]) < MinimumArea) continue;
            if (!ConvexHull.TryMake(corners[..piece.Count], out var polygon)) continue;
            into.Add(polygon);
            added++;
        }
        return added;
    }

    static int Add(List<Vector2> ring, List<ConvexPolygon> into)
    {
        if (!ConvexHull.TryMake(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ring), out var polygon)) return 0;
        into.Add(polygon);
        return 1;
    }

    /// <summary>The outline welded, straightened and counter-clockwise; null when nothing with area is left.</summary>
    static List<Vector2>? Clean(ReadOnlySpan<Vector2> outline)
    {
        var ring = new List<Vector2>(outline.Length);
        foreach (var p in outline)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y)) return null;
            if (ring.Count > 0 && Vector2.DistanceSquared(ring[^1], p) < WeldDistance * WeldDistance) continue;
            ring.Add(p);
        }
        while (ring.Count > 1 && Vector2.DistanceSquared(ring[0], ring[^1]) < WeldDistance * WeldDistance) ring.RemoveAt(ring.Count - 1);
        if (ring.Count < 3) return null;
        float area = SignedArea(ring);
        if (!(MathF.Abs(area) >= MinimumArea)) return null;
        if (area < 0f) ring.Reverse();

        // Straight corners go one at a time, since dropping one can make its neighbour straight.
        for (bool dropped = true; dropped && ring.Count >= 3;)
        {
            dropped = false;
            for (int i = 0; i < ring.Count && ring.Count >= 3; i++)
            {
                var prev = ring[(i + ring.Count - 1) % ring.Count];
                var next = ring[(i + 1) % ring.Count];
                var edge = next - prev;
                float len = edge.Length();
                float off = len > 0f ? Vec.Cross(edge, ring[i] - prev) / len : 0f;
                // On the line and between its neighbours (a spike doubling back is not straight).
                if (MathF.Abs(off) <= StraightTolerance && Vector2.Dot(ring[i] - prev, next - ring[i]) >= 0f)
                {
                    ring.RemoveAt(i);
                    dropped = true;
                    i--;
                }
            }
        }
        return ring.Count >= 3 ? ring : null;
    }

    static float SignedArea(List<Vector2> ring)
    {
        float a = 0f;
        for (int i = 0; i < ring.Count; i++) a += Vec.Cross(ring[i], ring[(i + 1) % ring.Count]);
        return 0.5f * a;
    }

    static float Area(ReadOnlySpan<Vector2> ps)
    {
        float a = 0f;
        for (int i = 0; i < ps.Length; i++) a += Vec.Cross(ps[i], ps[(i + 1) % ps.Length]);
        return MathF.Abs(0.5f * a);
    }

    static bool IsConvex(List<Vector2> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
            if (Vec.Cross(ring[(i + 1) % n] - ring[i], ring[(i + 2) % n] - ring[(i + 1) % n]) < 0f) return false;
        return true;
    }

    static bool CrossesItself(List<Vector2> ring)
    {
        int n = ring.Count;
        for (int i = 0; i < n; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % n];
            for (int j = i + 2; j < n; j++)
            {
                if (i == 0 && j == n - 1) continue; // neighbours through the closing corner
                if (SegmentsMeet(a, b, ring[j], ring[(j + 1) % n])) return true;
            }
        }
        return false;
    }

    static bool SegmentsMeet(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        float d1 = Vec.Cross(b - a, c - a), d2 = Vec.Cross(b - a, d - a);
        float d3 = Vec.Cross(d - c, a - c), d4 = Vec.Cross(d - c, b - c);
        if (((d1 > 0f && d2 < 0f) || (d1 < 0f && d2 > 0f)) && ((d3 > 0f && d4 < 0f) || (d3 < 0f && d4 > 0f))) return true;
        // Touching counts: an outline that meets itself at a point pinches its inside in two.
        return (d1 == 0f && OnSegment(a, b, c)) || (d2 == 0f && OnSegment(a, b, d))
            || (d3 == 0f && OnSegment(c, d, a)) || (d4 == 0f && OnSegment(c, d, b));
    }

    static bool OnSegment(Vector2 a, Vector2 b, Vector2 p) =>
        MathF.Min(a.X, b.X) <= p.X && p.X <= MathF.Max(a.X, b.X) && MathF.Min(a.Y, b.Y) <= p.Y && p.Y <= MathF.Max(a.Y, b.Y);

    static bool IsEar(List<Vector2> ring, List<int> left, int a, int b, int c)
    {
        var pa = ring[a];
        var pb = ring[b];
        var pc = ring[c];
        if (Vec.Cross(pb - pa, pc - pb) <= 0f) return false;
        for (int k = 0; k < left.Count; k++)
        {
            int i = left[k];
            if (i == a || i == b || i == c) continue;
            var p = ring[i];
            // A corner of the outline inside the triangle, or on its new edge, spoils the ear.
            if (Vec.Cross(pb - pa, p - pa) >= 0f && Vec.Cross(pc - pb, p - pb) >= 0f && Vec.Cross(pa - pc, p - pc) >= 0f) return false;
        }
        return true;
    }

    static int SharpestConvex(List<Vector2> ring, List<int> left)
    {
        int m = left.Count, best = -1;
        float most = 0f;
        for (int k = 0; k < m; k++)
        {
            var pa = ring[left[(k + m - 1) % m]];
            var pb = ring[left[k]];
            var pc = ring[left[(k + 1) % m]];
            float turn = Vec.Cross(pb - pa, pc - pb);
            if (turn > most) { most = turn; best = k; }
        }
        return best;
    }

    /// <summary>Merges pieces that share an edge while the union is convex and holds few enough corners.</summary>
    static void MergeNeighbours(List<Vector2> ring, List<List<int>> pieces)
    {
        for (bool merged = true; merged;)
        {
            merged = false;
            for (int p = 0; p < pieces.Count && !merged; p++)
            {
                for (int q = p + 1; q < pieces.Count && !merged; q++)
                {
                    var union = Union(pieces[p], pieces[q]);
                    if (union == null || union.Count > ConvexPolygon.MaxVertices || !IsConvex(ring, union)) continue;
                    pieces[p] = union;
                    pieces.RemoveAt(q);
                    merged = true;
                }
            }
        }
    }

    /// <summary>Two counter-clockwise pieces joined across an edge they share (i→j in one, j→i in the other); null when they share none.</summary>
    static List<int>? Union(List<int> x, List<int> y)
    {
        for (int i = 0; i < x.Count; i++)
        {
            int a = x[i], b = x[(i + 1) % x.Count];
            for (int j = 0; j < y.Count; j++)
            {
                if (y[j] != b || y[(j + 1) % y.Count] != a) continue;
                // x from b round to a, then y's corners between a and b.
                var union = new List<int>(x.Count + y.Count - 2);
                for (int k = 0; k < x.Count; k++) union.Add(x[(i + 1 + k) % x.Count]);
                for (int k = 2; k < y.Count; k++) union.Add(y[(j + k) % y.Count]);
                return union;
            }
        }
        return null;
    }

    static bool IsConvex(List<Vector2> ring, List<int> piece)
    {
        int n = piece.Count;
        for (int i = 0; i < n; i++)
        {
            var a = ring[piece[i]];
            var b = ring[piece[(i + 1) % n]];
            var c = ring[piece[(i + 2) % n]];
            if (Vec.Cross(b - a, c - b) < 0f) return false;
        }
        return true;
    }
}
