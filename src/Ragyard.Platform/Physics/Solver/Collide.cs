using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The narrow phase: contact manifolds for the pairs of shapes the game uses. Every function writes
/// points whose gap is below <c>margin</c>, so that shapes about to touch are solved as speculative
/// contacts before they meet. A polygon has no rounding: its outline is the level's outline.
/// </summary>
internal static class Collide
{
    /// <summary>
    /// How much better another reference face must separate before it is chosen instead of the first
    /// polygon's: keeps a resting box from flipping its reference face every other step, which would
    /// reset the warm start.
    /// </summary>
    internal const float ReferenceTolerance = 0.1f * SolverWorld.LinearSlop;

    public static void Circles(Vector2 centreA, float radiusA, Vector2 centreB, float radiusB, float margin, ref Manifold m)
    {
        m.count = 0;
        var d = centreB - centreA;
        float dist = d.Length();
        float s = dist - radiusA - radiusB;
        if (s > margin) return;
        var n = dist > 1e-9f ? d / dist : new Vector2(0f, 1f);
        m.normal = n;
        ref var p = ref m.points[0];
        p.point = centreA + (radiusA + 0.5f * s) * n;
        p.separation = s;
        p.id = 0;
        m.count = 1;
    }

    /// <summary>A polygon (shape A) against a circle (shape B).</summary>
    public static void PolygonCircle(in ConvexPolygon poly, in Pose xfA, Vector2 centreB, float radius, float margin, ref Manifold m)
    {
        m.count = 0;
        var c = xfA.Inverse(centreB);
        int face = 0;
        float best = float.MinValue;
        for (int i = 0; i < poly.count; i++)
        {
            float s = Vector2.Dot(poly.normals[i], c - poly.vertices[i]);
            if (s > best) { best = s; face = i; }
        }
        if (best - radius > margin) return;
        var v1 = poly.vertices[face];
        var v2 = poly.vertices[face + 1 < poly.count ? face + 1 : 0];
        Vector2 n;
        float sep;
        // Beyond a corner of the face the nearest feature is that corner.
        if (best > 0f && Vector2.Dot(c - v1, v2 - v1) < 0f)
        {
            n = Vec.Normalize(c - v1, out float len);
            sep = len - radius;
        }
        else if (best > 0f && Vector2.Dot(c - v2, v1 - v2) < 0f)
        {
            n = Vec.Normalize(c - v2, out float len);
            sep = len - radius;
        }
        else
        {
            n = poly.normals[face];
            sep = best - radius;
        }
        if (sep > margin || n == Vector2.Zero) return;
        m.normal = xfA.q.Rotate(n);
        ref var p = ref m.points[0];
        p.point = xfA.Apply(c - (radius + 0.5f * sep) * n);
        p.separation = sep;
        p.id = 0;
        m.count = 1;
    }

    /// <summary>
    /// Two polygons: the face of least overlap (or largest gap) of either, and the other's edge clipped
    /// against it. <paramref name="apart"/> remembers, from one step to the next, the face that last
    /// kept the pair apart (0: none; one more than a face of A; that and the most corners a polygon has, for a face of B). Most pairs whose boxes
    /// overlap do not touch, and the face that parted them last step nearly always still does: one
    /// face tested instead of all of both. The answer is the same either way, no contact: a face
    /// with a gap beyond the margin makes the largest gap of its polygon beyond it too.
    /// </summary>
    [SkipLocalsInit]
    public static void Polygons(in ConvexPolygon polyA, in Pose xfA, in ConvexPolygon polyB, in Pose xfB, float margin, ref Manifold m, ref byte apart)
    {
        m.count = 0;
        // Work in A's frame: B's corners and normals moved there.
        var rel = new Pose(xfA.q.InverseRotate(xfB.p - xfA.p), new Rotation(
            xfA.q.c * xfB.q.c + xfA.q.s * xfB.q.s, xfA.q.c * xfB.q.s - xfA.q.s * xfB.q.c));
        // Every corner and normal up to the count is written before it is read.
        Unsafe.SkipInit(out ConvexPolygon b);
        b.count = polyB.count;
        for (int i = 0; i < polyB.count; i++)
        {
            b.vertices[i] = rel.Apply(polyB.vertices[i]);
            b.normals[i] = rel.q.Rotate(polyB.normals[i]);
        }

        var cornersB = Corners.Of(b);
        int face = apart - 1;
        if (face >= 0 && face < polyA.count && FaceSeparation(polyA, face, cornersB) > margin) return;
        face -= ConvexPolygon.MaxVertices;
        if (face >= 0 && face < b.count && FaceSeparation(b, face, Corners.Of(polyA)) > margin) return;

        float sepA = MaxSeparation(polyA, cornersB, out int edgeA);
        if (sepA > margin)
        {
            apart = (byte)(edgeA + 1);
            return;
        }
        float sepB = MaxSeparation(b, Corners.Of(polyA), out int edgeB);
        if (sepB > margin)
        {
            apart = (byte)(edgeB + 1 + ConvexPolygon.MaxVertices);
            return;
        }
        apart = 0;

        bool flip = sepB > sepA + ReferenceTolerance;
        if (flip) Clip(b, edgeB, polyA, margin, true, ref m);
        else Clip(polyA, edgeA, b, margin, false, ref m);
        if (m.count == 0) return;
        m.normal = xfA.q.Rotate(m.normal);
        for (int i = 0; i < m.count; i++) m.points[i].point = xfA.Apply(m.points[i].point);
    }

    /// <summary>The largest over faces of <paramref name="a"/> of the least signed distance of <paramref name="b"/>'s corners from that face.</summary>
    static float MaxSeparation(in ConvexPolygon a, in Corners b, out int edge)
    {
        edge = 0;
        float best = float.MinValue;
        for (int i = 0; i < a.count; i++)
        {
            float least = FaceSeparation(a, i, b);
            if (least > best) { best = least; edge = i; }
        }
        return best;
    }

    /// <summary>The least signed distance of <paramref name="b"/>'s corners from face <paramref name="i"/> of <paramref name="a"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float FaceSeparation(in ConvexPolygon a, int i, in Corners b)
    {
        var n = a.normals[i];
        var v = a.vertices[i];
        Vector128<float> nx = Vector128.Create(n.X), ny = Vector128.Create(n.Y);
        Vector128<float> vx = Vector128.Create(v.X), vy = Vector128.Create(v.Y);
        var d = (b.x0 - vx) * nx + (b.y0 - vy) * ny;
        if (b.wide) d = Vector128.MinNative(d, (b.x1 - vx) * nx + (b.y1 - vy) * ny);
        d = Vector128.MinNative(d, Vector128.Shuffle(d, Vector128.Create(2, 3, 0, 1)));
        d = Vector128.MinNative(d, Vector128.Shuffle(d, Vector128.Create(1, 0, 3, 2)));
        return d.ToScalar();
    }

    /// <summary>
    /// A polygon's corners as a column of x and a column of y, four to a vector, the last corner
    /// repeated into the lanes left over: a face's distance to every corner is then a few vector
    /// operations and a least over the lanes, with no branch to mispredict per corner.
    /// </summary>
    struct Corners
    {
        public Vector128<float> x0, y0, x1, y1;
        public bool wide;

        public static Corners Of(in ConvexPolygon p)
        {
            int last = p.count - 1;
            ref readonly var v = ref p.vertices;
            Vector2 c0 = v[0], c1 = v[Math.Min(1, last)], c2 = v[Math.Min(2, last)], c3 = v[Math.Min(3, last)];
            var corners = new Corners
            {
                x0 = Vector128.Create(c0.X, c1.X, c2.X, c3.X),
                y0 = Vector128.Create(c0.Y, c1.Y, c2.Y, c3.Y),
                wide = last >= 4,
            };
            if (corners.wide)
            {
                Vector2 c4 = v[4], c5 = v[Math.Min(5, last)], c6 = v[Math.Min(6, last)], c7 = v[Math.Min(7, last)];
                corners.x1 = Vector128.Create(c4.X, c5.X, c6.X, c7.X);
                corners.y1 = Vector128.Create(c4.Y, c5.Y, c6.Y, c7.Y);
            }
            return corners;
        }
    }

    /// <summary>
    /// The incident edge of <paramref name="inc"/> (the one facing the reference face most) clipped to
    /// the reference face's sides; points within the margin are kept. Both polygons are in one frame.
    /// </summary>
    static void Clip(in ConvexPolygon reference, int edge, in ConvexPolygon inc, float margin, bool flip, ref Manifold m)
    {
        var n = reference.normals[edge];
        var v1 = reference.vertices[edge];
        var v2 = reference.vertices[edge + 1 < reference.count ? edge + 1 : 0];

        int incident = 0;
        float least = float.MaxValue;
        for (int j = 0; j < inc.count; j++)
        {
            float d = Vector2.Dot(n, inc.normals[j]);
            if (d < least) { least = d; incident = j; }
        }
        int i1 = incident, i2 = incident + 1 < inc.count ? incident + 1 : 0;
        var w1 = inc.vertices[i1];
        var w2 = inc.vertices[i2];

        var t = Vector2.Normalize(v2 - v1);
        float lower = 0f, upper = Vector2.Dot(v2 - v1, t);
        float u1 = Vector2.Dot(w1 - v1, t), u2 = Vector2.Dot(w2 - v1, t);
        // Clip the segment w1-w2 (parameterised along t) to [lower, upper].
        Vector2 p1 = w1, p2 = w2;
        if (u1 < lower && u2 < lower) return;
        if (u1 > upper && u2 > upper) return;
        if (u1 < lower) p1 = Vector2.Lerp(w1, w2, (lower - u1) / (u2 - u1));
        else if (u1 > upper) p1 = Vector2.Lerp(w1, w2, (upper - u1) / (u2 - u1));
        if (u2 < lower) p2 = Vector2.Lerp(w1, w2, (lower - u1) / (u2 - u1));
        else if (u2 > upper) p2 = Vector2.Lerp(w1, w2, (upper - u1) / (u2 - u1));

        m.normal = flip ? -n : n;
        int count = 0;
        ushort key = (ushort)((flip ? 0x8000 : 0) | (edge << 8) | (i1 << 4));
        float s1 = Vector2.Dot(p1 - v1, n);
        if (s1 <= margin)
        {
            ref var p = ref m.points[count++];
            p.point = p1 - 0.5f * s1 * n;
            p.separation = s1;
            p.id = (ushort)(key | 1);
        }
        float s2 = Vector2.Dot(p2 - v1, n);
        if (s2 <= margin)
        {
            ref var p = ref m.points[count++];
            p.point = p2 - 0.5f * s2 * n;
            p.separation = s2;
            p.id = (ushort)(key | 2);
        }
        m.count = count;
    }
}
