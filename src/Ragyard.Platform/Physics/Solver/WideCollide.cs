using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// What <see cref="Collide.Polygons"/> leaves in a manifold for one pair, as <see cref="WideCollide.Quads"/>
/// found it: copied in, the manifold is the same to the bit.
/// </summary>
internal struct QuadOutcome
{
    public Vector2 normal;
    public Vector2 point0, point1;
    public float separation0, separation1;
    public ushort id0, id1;
    public int count;
    /// <summary>
    /// The pair got as far as clipping against a reference face. The normal is written then even if no
    /// point is left (in the polygon's frame then), and left as it was otherwise.
    /// </summary>
    public bool normalSet;

    public readonly void WriteTo(ref Manifold m)
    {
        m.count = count;
        if (normalSet) m.normal = normal;
        if (count > 0)
        {
            ref var p = ref m.points[0];
            p.point = point0;
            p.separation = separation0;
            p.id = id0;
        }
        if (count > 1)
        {
            ref var p = ref m.points[1];
            p.point = point1;
            p.separation = separation1;
            p.id = id1;
        }
    }
}

/// <summary>
/// The narrow phase of pairs of four-cornered polygons (boxes: a human's limbs, crates, planks),
/// one pair to a lane of a <see cref="Vector{T}"/>. Each pair gets exactly what
/// <see cref="Collide.Polygons"/> gives it, operation for operation; only the branches are gone:
/// every lane runs both faces' tests and the clipping, and the lanes' outcomes are picked by masks.
/// In a crowd most pairs are boxes whose bounds touch, and one by one their time went into
/// branches that no predictor can learn (which face separates, which corner clips).
/// </summary>
internal static class WideCollide
{
    [InlineArray(4)]
    struct Four
    {
        Vector<float> first;
    }

    /// <summary>Four corners and their faces' normals, a column per number.</summary>
    struct Quad
    {
        public Four x, y, nx, ny;
    }

    /// <summary>
    /// Collides the pairs <paramref name="pairs"/> names (contact slots, each between two polygons of
    /// four corners) with their margins, and writes each pair's outcome at its place in <paramref name="outcomes"/>.
    /// Lanes past the last pair repeat it; their outcomes are not written. Off, <paramref name="rowsAtOnce"/>
    /// gathers the lanes number by number even where whole rows could be loaded (for the tests of both).
    /// </summary>
    [SkipLocalsInit]
    public static void Quads(ReadOnlySpan<int> pairs, ReadOnlySpan<float> margins, SolverContact[] contacts, SolverShape[] shapes,
        SolverBody[] bodies, Span<QuadOutcome> outcomes, bool rowsAtOnce = true)
    {
        int lanes = Vector<float>.Count;
        for (int start = 0; start < pairs.Length; start += lanes)
        {
            int n = Math.Min(lanes, pairs.Length - start);
            Unsafe.SkipInit(out Quad a);
            Unsafe.SkipInit(out Quad b);
            Unsafe.SkipInit(out Four poseA);
            Unsafe.SkipInit(out Four poseB);
            var margin = Vector<float>.Zero;
            for (int k = 0; k < lanes; k++) Lane(ref margin, k) = margins[start + Math.Min(k, n - 1)];
            if (rowsAtOnce && Avx.IsSupported && lanes == 8) GatherEight(pairs.Slice(start, n), contacts, shapes, bodies, ref a, ref b, ref poseA, ref poseB);
            else GatherLanes(pairs.Slice(start, n), contacts, shapes, bodies, ref a, ref b, ref poseA, ref poseB);
            Batch(ref a, ref b, poseA[0], poseA[1], poseA[2], poseA[3], poseB[0], poseB[1], poseB[2], poseB[3], margin, outcomes.Slice(start, n));
        }
    }

    /// <summary>Each lane's corners, normals and poses, number by number.</summary>
    static void GatherLanes(ReadOnlySpan<int> pairs, SolverContact[] contacts, SolverShape[] shapes, SolverBody[] bodies,
        ref Quad a, ref Quad b, ref Four poseA, ref Four poseB)
    {
        for (int k = 0; k < Vector<float>.Count; k++)
        {
            ref readonly var ct = ref contacts[pairs[Math.Min(k, pairs.Length - 1)]];
            ref readonly var polyA = ref shapes[ct.shapeA].polygon;
            ref readonly var polyB = ref shapes[ct.shapeB].polygon;
            for (int j = 0; j < 4; j++)
            {
                Lane(ref a.x[j], k) = polyA.vertices[j].X;
                Lane(ref a.y[j], k) = polyA.vertices[j].Y;
                Lane(ref a.nx[j], k) = polyA.normals[j].X;
                Lane(ref a.ny[j], k) = polyA.normals[j].Y;
                Lane(ref b.x[j], k) = polyB.vertices[j].X;
                Lane(ref b.y[j], k) = polyB.vertices[j].Y;
                Lane(ref b.nx[j], k) = polyB.normals[j].X;
                Lane(ref b.ny[j], k) = polyB.normals[j].Y;
            }
            ref readonly var xa = ref bodies[ct.bodyA].pose;
            ref readonly var xb = ref bodies[ct.bodyB].pose;
            Lane(ref poseA[0], k) = xa.p.X;
            Lane(ref poseA[1], k) = xa.p.Y;
            Lane(ref poseA[2], k) = xa.q.c;
            Lane(ref poseA[3], k) = xa.q.s;
            Lane(ref poseB[0], k) = xb.p.X;
            Lane(ref poseB[1], k) = xb.p.Y;
            Lane(ref poseB[2], k) = xb.q.c;
            Lane(ref poseB[3], k) = xb.q.s;
        }
    }

    [InlineArray(8)]
    struct Eight
    {
        Vector256<float> first;
    }

    /// <summary>
    /// Eight lanes: a polygon's four corners are eight floats in a row (x, y, x, y...), as are its
    /// normals and, side by side, the two poses. Each is loaded whole per lane and the eight rows turned
    /// into columns, instead of storing every number into its lane one by one and loading the lanes
    /// back (a load that no store can forward, so it waits for all of them).
    /// </summary>
    [SkipLocalsInit]
    static void GatherEight(ReadOnlySpan<int> pairs, SolverContact[] contacts, SolverShape[] shapes, SolverBody[] bodies,
        ref Quad a, ref Quad b, ref Four poseA, ref Four poseB)
    {
        Unsafe.SkipInit(out Eight cornersA);
        Unsafe.SkipInit(out Eight normalsA);
        Unsafe.SkipInit(out Eight cornersB);
        Unsafe.SkipInit(out Eight normalsB);
        Unsafe.SkipInit(out Eight poses);
        for (int k = 0; k < 8; k++)
        {
            ref readonly var ct = ref contacts[pairs[Math.Min(k, pairs.Length - 1)]];
            ref var polyA = ref shapes[ct.shapeA].polygon;
            ref var polyB = ref shapes[ct.shapeB].polygon;
            cornersA[k] = Row(ref polyA.vertices);
            normalsA[k] = Row(ref polyA.normals);
            cornersB[k] = Row(ref polyB.vertices);
            normalsB[k] = Row(ref polyB.normals);
            poses[k] = Vector256.Create(
                Vector128.LoadUnsafe(ref Unsafe.As<Pose, float>(ref bodies[ct.bodyA].pose)),
                Vector128.LoadUnsafe(ref Unsafe.As<Pose, float>(ref bodies[ct.bodyB].pose)));
        }
        Transpose(ref cornersA);
        Transpose(ref normalsA);
        Transpose(ref cornersB);
        Transpose(ref normalsB);
        Transpose(ref poses);
        for (int j = 0; j < 4; j++)
        {
            a.x[j] = cornersA[2 * j].AsVector();
            a.y[j] = cornersA[2 * j + 1].AsVector();
            a.nx[j] = normalsA[2 * j].AsVector();
            a.ny[j] = normalsA[2 * j + 1].AsVector();
            b.x[j] = cornersB[2 * j].AsVector();
            b.y[j] = cornersB[2 * j + 1].AsVector();
            b.nx[j] = normalsB[2 * j].AsVector();
            b.ny[j] = normalsB[2 * j + 1].AsVector();
            poseA[j] = poses[j].AsVector();
            poseB[j] = poses[4 + j].AsVector();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Row(ref PolygonPoints points) => Vector256.LoadUnsafe(ref Unsafe.As<PolygonPoints, float>(ref points));

    /// <summary>Eight rows of eight into eight columns.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Transpose(ref Eight m)
    {
        var t0 = Avx.UnpackLow(m[0], m[1]);
        var t1 = Avx.UnpackHigh(m[0], m[1]);
        var t2 = Avx.UnpackLow(m[2], m[3]);
        var t3 = Avx.UnpackHigh(m[2], m[3]);
        var t4 = Avx.UnpackLow(m[4], m[5]);
        var t5 = Avx.UnpackHigh(m[4], m[5]);
        var t6 = Avx.UnpackLow(m[6], m[7]);
        var t7 = Avx.UnpackHigh(m[6], m[7]);
        var u0 = Avx.Shuffle(t0, t2, 0x44);
        var u1 = Avx.Shuffle(t0, t2, 0xEE);
        var u2 = Avx.Shuffle(t1, t3, 0x44);
        var u3 = Avx.Shuffle(t1, t3, 0xEE);
        var u4 = Avx.Shuffle(t4, t6, 0x44);
        var u5 = Avx.Shuffle(t4, t6, 0xEE);
        var u6 = Avx.Shuffle(t5, t7, 0x44);
        var u7 = Avx.Shuffle(t5, t7, 0xEE);
        m[0] = Avx.Permute2x128(u0, u4, 0x20);
        m[1] = Avx.Permute2x128(u1, u5, 0x20);
        m[2] = Avx.Permute2x128(u2, u6, 0x20);
        m[3] = Avx.Permute2x128(u3, u7, 0x20);
        m[4] = Avx.Permute2x128(u0, u4, 0x31);
        m[5] = Avx.Permute2x128(u1, u5, 0x31);
        m[6] = Avx.Permute2x128(u2, u6, 0x31);
        m[7] = Avx.Permute2x128(u3, u7, 0x31);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static ref float Lane(ref Vector<float> v, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector<float>, float>(ref v), lane);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float LaneOf(in Vector<float> v, int lane) => Unsafe.Add(ref Unsafe.As<Vector<float>, float>(ref Unsafe.AsRef(in v)), lane);

    /// <summary>One batch: <paramref name="b"/> is moved into A's frame in place, as the one-by-one test does.</summary>
    [SkipLocalsInit]
    static void Batch(ref Quad a, ref Quad b, Vector<float> pAx, Vector<float> pAy, Vector<float> cA, Vector<float> sA,
        Vector<float> pBx, Vector<float> pBy, Vector<float> cB, Vector<float> sB, Vector<float> margin, Span<QuadOutcome> outcomes)
    {
        // B's pose relative to A's, and B's corners and normals moved by it.
        var dx = pBx - pAx;
        var dy = pBy - pAy;
        var rx = cA * dx + sA * dy;
        var ry = -sA * dx + cA * dy;
        var rc = cA * cB + sA * sB;
        var rs = cA * sB - sA * cB;
        for (int j = 0; j < 4; j++)
        {
            var vx = b.x[j];
            var vy = b.y[j];
            b.x[j] = rx + (rc * vx - rs * vy);
            b.y[j] = ry + (rs * vx + rc * vy);
            var nx = b.nx[j];
            var ny = b.ny[j];
            b.nx[j] = rc * nx - rs * ny;
            b.ny[j] = rs * nx + rc * ny;
        }

        var sepA = MaxSeparation(a, b, out var edgeA);
        var sepB = MaxSeparation(b, a, out var edgeB);
        var alive = ~(Vector.GreaterThan(sepA, margin) | Vector.GreaterThan(sepB, margin));
        var flip = Vector.GreaterThan(sepB, sepA + new Vector<float>(Collide.ReferenceTolerance));

        // The reference face (A's best, or B's where it separates clearly better) and its ends.
        Face(a, edgeA, out var nAx, out var nAy, out var v1Ax, out var v1Ay, out var v2Ax, out var v2Ay);
        Face(b, edgeB, out var nBx, out var nBy, out var v1Bx, out var v1By, out var v2Bx, out var v2By);
        var nx0 = Select(flip, nBx, nAx);
        var ny0 = Select(flip, nBy, nAy);
        var v1x = Select(flip, v1Bx, v1Ax);
        var v1y = Select(flip, v1By, v1Ay);
        var v2x = Select(flip, v2Bx, v2Ax);
        var v2y = Select(flip, v2By, v2Ay);

        // The incident polygon's edge facing the reference face most.
        Unsafe.SkipInit(out Quad inc);
        for (int j = 0; j < 4; j++)
        {
            inc.x[j] = Select(flip, a.x[j], b.x[j]);
            inc.y[j] = Select(flip, a.y[j], b.y[j]);
            inc.nx[j] = Select(flip, a.nx[j], b.nx[j]);
            inc.ny[j] = Select(flip, a.ny[j], b.ny[j]);
        }
        var least = new Vector<float>(float.MaxValue);
        var incident = Vector<float>.Zero;
        for (int j = 0; j < 4; j++)
        {
            var d = nx0 * inc.nx[j] + ny0 * inc.ny[j];
            var lower = Vector.LessThan(d, least);
            least = Select(lower, d, least);
            incident = Select(lower, new Vector<float>(j), incident);
        }
        Corner(inc, incident, out var w1x, out var w1y, out var w2x, out var w2y);

        // The incident edge clipped to the reference face's sides.
        var ex = v2x - v1x;
        var ey = v2y - v1y;
        var len = Vector.SquareRoot(ex * ex + ey * ey);
        var tx = ex / len;
        var ty = ey / len;
        var zero = Vector<float>.Zero;
        var upper = ex * tx + ey * ty;
        var u1 = (w1x - v1x) * tx + (w1y - v1y) * ty;
        var u2 = (w2x - v1x) * tx + (w2y - v1y) * ty;
        var clipped = alive
            & ~(Vector.LessThan(u1, zero) & Vector.LessThan(u2, zero))
            & ~(Vector.GreaterThan(u1, upper) & Vector.GreaterThan(u2, upper));
        var span = u2 - u1;
        var atLower = (zero - u1) / span;
        var atUpper = (upper - u1) / span;
        Lerp(w1x, w1y, w2x, w2y, atLower, out var lowX, out var lowY);
        Lerp(w1x, w1y, w2x, w2y, atUpper, out var upX, out var upY);
        var below1 = Vector.LessThan(u1, zero);
        var above1 = Vector.GreaterThan(u1, upper);
        var below2 = Vector.LessThan(u2, zero);
        var above2 = Vector.GreaterThan(u2, upper);
        var p1x = Select(below1, lowX, Select(above1, upX, w1x));
        var p1y = Select(below1, lowY, Select(above1, upY, w1y));
        var p2x = Select(below2, lowX, Select(above2, upX, w2x));
        var p2y = Select(below2, lowY, Select(above2, upY, w2y));

        var half = new Vector<float>(0.5f);
        var s1 = (p1x - v1x) * nx0 + (p1y - v1y) * ny0;
        var s2 = (p2x - v1x) * nx0 + (p2y - v1y) * ny0;
        var keep1 = clipped & Vector.LessThanOrEqual(s1, margin);
        var keep2 = clipped & Vector.LessThanOrEqual(s2, margin);
        var q1x = p1x - half * s1 * nx0;
        var q1y = p1y - half * s1 * ny0;
        var q2x = p2x - half * s2 * nx0;
        var q2y = p2y - half * s2 * ny0;
        // Back to the world: the normal (flipped when B's face is the reference) and the points.
        var mx = Select(flip, -nx0, nx0);
        var my = Select(flip, -ny0, ny0);
        var any = keep1 | keep2;
        var wx = Select(any, cA * mx - sA * my, mx);
        var wy = Select(any, sA * mx + cA * my, my);
        var w1wx = pAx + (cA * q1x - sA * q1y);
        var w1wy = pAy + (sA * q1x + cA * q1y);
        var w2wx = pAx + (cA * q2x - sA * q2y);
        var w2wy = pAy + (sA * q2x + cA * q2y);
        // The first point is the first end kept; the feature ids say which face and which ends.
        var first0x = Select(keep1, w1wx, w2wx);
        var first0y = Select(keep1, w1wy, w2wy);
        var firstSeparation = Select(keep1, s1, s2);
        var key = (flip & new Vector<int>(0x8000))
            | Vector.ShiftLeft(Vector.ConvertToInt32(Select(flip, edgeB, edgeA)), 8)
            | Vector.ShiftLeft(Vector.ConvertToInt32(incident), 4);
        // A kept end's mask is -1: 2 - 1 names the first end, and the count is the ends kept.
        var firstId = key | (new Vector<int>(2) + keep1);
        var secondId = key | new Vector<int>(2);
        var count = Vector<int>.Zero - keep1 - keep2;

        // Written whole, whatever the lane's count: no branch per lane.
        for (int k = 0; k < outcomes.Length; k++)
        {
            ref var o = ref outcomes[k];
            o.count = LaneOf(count, k);
            o.normalSet = LaneOf(clipped, k) != 0;
            o.normal = new Vector2(LaneOf(wx, k), LaneOf(wy, k));
            o.point0 = new Vector2(LaneOf(first0x, k), LaneOf(first0y, k));
            o.separation0 = LaneOf(firstSeparation, k);
            o.id0 = (ushort)LaneOf(firstId, k);
            o.point1 = new Vector2(LaneOf(w2wx, k), LaneOf(w2wy, k));
            o.separation1 = LaneOf(s2, k);
            o.id1 = (ushort)LaneOf(secondId, k);
        }
    }

    /// <summary>Where <paramref name="mask"/> is set <paramref name="yes"/>, elsewhere <paramref name="no"/>: one blend on AVX, where the portable select is three operations.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> Select(Vector<int> mask, Vector<float> yes, Vector<float> no)
    {
        if (Avx.IsSupported && Vector<float>.Count == 8)
            return Avx.BlendVariable(no.AsVector256(), yes.AsVector256(), mask.AsVector256().AsSingle()).AsVector();
        return Vector.ConditionalSelect(mask, yes, no);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static int LaneOf(in Vector<int> v, int lane) => Unsafe.Add(ref Unsafe.As<Vector<int>, int>(ref Unsafe.AsRef(in v)), lane);

    /// <summary>The largest over <paramref name="a"/>'s faces of the least distance of <paramref name="b"/>'s corners from it; the first such face.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> MaxSeparation(in Quad a, in Quad b, out Vector<float> edge)
    {
        var best = new Vector<float>(float.MinValue);
        edge = Vector<float>.Zero;
        for (int i = 0; i < 4; i++)
        {
            var vx = a.x[i];
            var vy = a.y[i];
            var nx = a.nx[i];
            var ny = a.ny[i];
            var least = Vector.Min(
                Vector.Min((b.x[0] - vx) * nx + (b.y[0] - vy) * ny, (b.x[1] - vx) * nx + (b.y[1] - vy) * ny),
                Vector.Min((b.x[2] - vx) * nx + (b.y[2] - vy) * ny, (b.x[3] - vx) * nx + (b.y[3] - vy) * ny));
            var better = Vector.GreaterThan(least, best);
            best = Select(better, least, best);
            edge = Select(better, new Vector<float>(i), edge);
        }
        return best;
    }

    /// <summary>Face <paramref name="edge"/> of each lane's polygon: its normal and its two ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Face(in Quad q, Vector<float> edge, out Vector<float> nx, out Vector<float> ny,
        out Vector<float> v1x, out Vector<float> v1y, out Vector<float> v2x, out Vector<float> v2y)
    {
        Corner(q, edge, out v1x, out v1y, out v2x, out v2y);
        nx = q.nx[0]; ny = q.ny[0];
        for (int e = 1; e < 4; e++)
        {
            var at = Vector.Equals(edge, new Vector<float>(e));
            nx = Select(at, q.nx[e], nx);
            ny = Select(at, q.ny[e], ny);
        }
    }

    /// <summary>Corner <paramref name="index"/> of each lane's polygon and the one after it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Corner(in Quad q, Vector<float> index, out Vector<float> x1, out Vector<float> y1, out Vector<float> x2, out Vector<float> y2)
    {
        x1 = q.x[0]; y1 = q.y[0];
        x2 = q.x[1]; y2 = q.y[1];
        for (int e = 1; e < 4; e++)
        {
            var at = Vector.Equals(index, new Vector<float>(e));
            int next = (e + 1) & 3;
            x1 = Select(at, q.x[e], x1);
            y1 = Select(at, q.y[e], y1);
            x2 = Select(at, q.x[next], x2);
            y2 = Select(at, q.y[next], y2);
        }
    }

    /// <summary>As <see cref="Vector2.Lerp(Vector2, Vector2, float)"/> computes it, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Lerp(Vector<float> ax, Vector<float> ay, Vector<float> bx, Vector<float> by, Vector<float> t, out Vector<float> x, out Vector<float> y)
    {
        var rest = Vector<float>.One - t;
        x = Vector.MultiplyAddEstimate(ax, rest, bx * t);
        y = Vector.MultiplyAddEstimate(ay, rest, by * t);
    }
}
