using System.Numerics;
using System.Runtime.CompilerServices;
using static Ragyard.Platform.Physics.Solver.BodyRows;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The contact solver eight (or however many lanes the machine has) contacts at a time. The bodies'
/// velocities are gathered from the state array (<see cref="BodyRows"/>), solved as vectors, and
/// scattered back; no two lanes of one batch share a dynamic body, so no lane overwrites another's result.
/// </summary>
internal static class WideContactSolver
{
    public static void WarmStart(ref WideContact c, WideContactKind kind, BodyState[] states, int[] lanesA, int[] lanesB, int offset)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        var tx = c.ny;
        var ty = -c.nx;
        Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.normalImpulse1 * c.nx + c.tangentImpulse1 * tx, c.normalImpulse1 * c.ny + c.tangentImpulse1 * ty);
        if (kind != WideContactKind.OnePoint)
            Apply(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.normalImpulse2 * c.nx + c.tangentImpulse2 * tx, c.normalImpulse2 * c.ny + c.tangentImpulse2 * ty);
        Scatter(states, lanesA, offset, ref a);
        Scatter(states, lanesB, offset, ref b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Apply(ref BodyLanes a, ref BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy, Vector<float> px, Vector<float> py)
    {
        a.vx -= c.mA * px;
        a.vy -= c.mA * py;
        a.w -= c.iA * (rAx * py - rAy * px);
        b.vx += c.mB * px;
        b.vy += c.mB * py;
        b.w += c.iB * (rBx * py - rBy * px);
    }

    /// <summary>
    /// One pass over a batch. A batch of single points skips the empty second point, and a batch of
    /// pairs the point-by-point solve it would throw away: what they skip moves nothing in any lane.
    /// </summary>
    public static void Solve(ref WideContact c, WideContactKind kind, BodyState[] states, int[] lanesA, int[] lanesB, int offset, float invH, bool useBias, in Softness soft)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        var dpx = b.dpx - a.dpx;
        var dpy = b.dpy - a.dpy;
        var inv = new Vector<float>(invH);
        var biasRate = new Vector<float>(soft.biasRate);
        var softMass = new Vector<float>(soft.massScale);
        var softImpulse = new Vector<float>(soft.impulseScale);
        var maxBias = new Vector<float>(-SolverWorld.MaxBiasVelocity);

        Target(a, b, c, dpx, dpy, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.base1, inv, useBias, biasRate, softMass, softImpulse, maxBias,
            out var bias1, out var ms1, out var is1);
        var vn1 = NormalSpeed(a, b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1);
        var l1 = c.normalImpulse1;
        if (kind == WideContactKind.OnePoint)
        {
            var s1 = Alone(l1, c.normalMass1, ms1, vn1, bias1, is1);
            var d = s1 - l1;
            c.normalImpulse1 = s1;
            c.maxImpulse1 = Vector.Max(c.maxImpulse1, d);
            Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, d * c.nx, d * c.ny);
            Friction(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.tangentMass1, c.normalImpulse1, ref c.tangentImpulse1);
            Scatter(states, lanesA, offset, ref a);
            Scatter(states, lanesB, offset, ref b);
            return;
        }

        Target(a, b, c, dpx, dpy, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.base2, inv, useBias, biasRate, softMass, softImpulse, maxBias,
            out var bias2, out var ms2, out var is2);
        var vn2 = NormalSpeed(a, b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2);
        var l2 = c.normalImpulse2;

        // Together, where the pair is solved as a pair (see ContactSolver.SolvePair).
        var a11 = c.k11 + c.k11 * is1 / ms1;
        var a22 = c.k22 + c.k22 * is2 / ms2;
        var b1 = vn1 + bias1 - (c.k11 * l1 + c.k12 * l2);
        var b2 = vn2 + bias2 - (c.k12 * l1 + c.k22 * l2);
        PairLcp(a11, a22, c.k12, b1, b2, l1, l2, out var n1, out var n2);
        if (kind == WideContactKind.Mixed)
        {
            // One at a time, where the pair is not solved together: the first point's change closes the
            // second by the coupling before the second is solved.
            var s1 = Alone(l1, c.normalMass1, ms1, vn1, bias1, is1);
            var s2 = Alone(l2, c.normalMass2, ms2, vn2 + c.k12 * (s1 - l1), bias2, is2);
            var together = Vector.GreaterThan(c.block, new Vector<float>(0.5f));
            n1 = Vector.ConditionalSelect(together, n1, s1);
            n2 = Vector.ConditionalSelect(together, n2, s2);
        }

        var d1 = n1 - l1;
        var d2 = n2 - l2;
        c.normalImpulse1 = n1;
        c.normalImpulse2 = n2;
        c.maxImpulse1 = Vector.Max(c.maxImpulse1, d1);
        c.maxImpulse2 = Vector.Max(c.maxImpulse2, d2);
        Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, d1 * c.nx, d1 * c.ny);
        Apply(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, d2 * c.nx, d2 * c.ny);
        Friction(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.tangentMass1, c.normalImpulse1, ref c.tangentImpulse1);
        Friction(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.tangentMass2, c.normalImpulse2, ref c.tangentImpulse2);

        Scatter(states, lanesA, offset, ref a);
        Scatter(states, lanesB, offset, ref b);
    }

    /// <summary>A point's normal impulse solved on its own, as the scalar solver solves a single point.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> Alone(Vector<float> impulse, Vector<float> normalMass, Vector<float> massScale, Vector<float> normalSpeed, Vector<float> bias, Vector<float> impulseScale)
        => Vector.Max(impulse - normalMass * massScale * (normalSpeed + bias) - impulseScale * impulse, Vector<float>.Zero);

    /// <summary>What a point's normal velocity is driven to (see ContactSolver.Target).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Target(in BodyLanes a, in BodyLanes b, in WideContact c, Vector<float> dpx, Vector<float> dpy,
        Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy, Vector<float> baseSeparation,
        Vector<float> inv, bool useBias, Vector<float> biasRate, Vector<float> softMass, Vector<float> softImpulse, Vector<float> maxBias,
        out Vector<float> bias, out Vector<float> massScale, out Vector<float> impulseScale)
    {
        // The gap now: the centres' and the turned anchors' movement since the step began, along the normal.
        var prAx = a.qc * rAx - a.qs * rAy;
        var prAy = a.qs * rAx + a.qc * rAy;
        var prBx = b.qc * rBx - b.qs * rBy;
        var prBy = b.qs * rBx + b.qc * rBy;
        var s = (dpx + prBx - prAx) * c.nx + (dpy + prBy - prAy) * c.ny + baseSeparation;

        Softness.GapTerms(s, inv, useBias, biasRate, softMass, softImpulse, maxBias, out bias, out massScale, out impulseScale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> NormalSpeed(in BodyLanes a, in BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy)
    {
        var dvx = b.vx - b.w * rBy - a.vx + a.w * rAy;
        var dvy = b.vy + b.w * rBx - a.vy - a.w * rAx;
        return dvx * c.nx + dvy * c.ny;
    }

    /// <summary>The two-point complementarity problem lane by lane, the cases in ContactSolver.PairLcp's order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PairLcp(Vector<float> a11, Vector<float> a22, Vector<float> a12, Vector<float> b1, Vector<float> b2,
        Vector<float> l1, Vector<float> l2, out Vector<float> x1, out Vector<float> x2)
    {
        var zero = Vector<float>.Zero;
        var det = a11 * a22 - a12 * a12;
        var both1 = (a12 * b2 - a22 * b1) / det;
        var both2 = (a12 * b1 - a11 * b2) / det;
        var both = Vector.GreaterThanOrEqual(both1, zero) & Vector.GreaterThanOrEqual(both2, zero);
        var first = -b1 / a11;
        var firstOnly = Vector.GreaterThanOrEqual(first, zero) & Vector.GreaterThanOrEqual(a12 * first + b2, zero);
        var second = -b2 / a22;
        var secondOnly = Vector.GreaterThanOrEqual(second, zero) & Vector.GreaterThanOrEqual(a12 * second + b1, zero);
        var neither = Vector.GreaterThanOrEqual(b1, zero) & Vector.GreaterThanOrEqual(b2, zero);
        x1 = Vector.ConditionalSelect(both, both1, Vector.ConditionalSelect(firstOnly, first,
            Vector.ConditionalSelect(secondOnly | neither, zero, l1)));
        x2 = Vector.ConditionalSelect(both, both2, Vector.ConditionalSelect(firstOnly, zero,
            Vector.ConditionalSelect(secondOnly, second, Vector.ConditionalSelect(neither, zero, l2))));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Friction(ref BodyLanes a, ref BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy,
        Vector<float> tangentMass, Vector<float> normalImpulse, ref Vector<float> tangentImpulse)
    {
        var tx = c.ny;
        var ty = -c.nx;
        var dvx = b.vx - b.w * rBy - a.vx + a.w * rAy;
        var dvy = b.vy + b.w * rBx - a.vy - a.w * rAx;
        var vt = dvx * tx + dvy * ty;
        var impulse = -tangentMass * vt;
        var most = c.friction * normalImpulse;
        var next = Vector.Min(Vector.Max(tangentImpulse + impulse, -most), most);
        impulse = next - tangentImpulse;
        tangentImpulse = next;
        Apply(ref a, ref b, c, rAx, rAy, rBx, rBy, impulse * tx, impulse * ty);
    }

    public static void Restitution(ref WideContact c, BodyState[] states, int[] lanesA, int[] lanesB, int offset)
    {
        if (Vector.EqualsAll(c.restitution, Vector<float>.Zero)) return;
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        Bounce(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.normalMass1, c.relative1, c.maxImpulse1, ref c.normalImpulse1);
        Bounce(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.normalMass2, c.relative2, c.maxImpulse2, ref c.normalImpulse2);
        Scatter(states, lanesA, offset, ref a);
        Scatter(states, lanesB, offset, ref b);
    }

    static void Bounce(ref BodyLanes a, ref BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy,
        Vector<float> normalMass, Vector<float> relative, Vector<float> maxImpulse, ref Vector<float> normalImpulse)
    {
        // Only a lane with bounciness bounces, as one by one: a lane without it, closing as fast, would
        // otherwise get one more push that stops it dead, whenever a bouncy contact shares its batch.
        var bounces = Vector.LessThan(relative, new Vector<float>(-SolverWorld.RestitutionThreshold))
            & Vector.GreaterThan(maxImpulse, Vector<float>.Zero)
            & ~Vector.Equals(c.restitution, Vector<float>.Zero);
        if (Vector.EqualsAll(bounces, Vector<int>.Zero)) return;
        var dvx = b.vx - b.w * rBy - a.vx + a.w * rAy;
        var dvy = b.vy + b.w * rBx - a.vy - a.w * rAx;
        var vn = dvx * c.nx + dvy * c.ny;
        var impulse = -normalMass * (vn + c.restitution * relative);
        var next = Vector.Max(normalImpulse + impulse, Vector<float>.Zero);
        impulse = Vector.ConditionalSelect(bounces, next - normalImpulse, Vector<float>.Zero);
        normalImpulse += impulse;
        Apply(ref a, ref b, c, rAx, rAy, rBx, rBy, impulse * c.nx, impulse * c.ny);
    }
}
