using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Ragyard.Platform.Physics.Solver.WideContact;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The revolute joints eight (or however many lanes the machine has) at a time, with the arithmetic of
/// <see cref="JointSolver"/>: damper, spring, motor, limits, then the point. The bodies are gathered
/// lane by lane from the state array (a static or kinematic body is read, never written back), solved
/// as vectors, and scattered back; no two lanes of a batch share a dynamic body.
/// </summary>
internal static class WideJointSolver
{
    static readonly int W = Vector<float>.Count;

    struct Side
    {
        public Vector<float> vx, vy, w, m, i, dpx, dpy, qc, qs, dAngle;
    }

    /// <summary>
    /// Whether a state can be read as the contact solver's row of eight numbers followed by its turn
    /// (rotation), inverse inertia and angle turned.
    /// </summary>
    static readonly bool Rows = WideContactSolver.Transposed && TailFollowsRow();

    static bool TailFollowsRow()
    {
        BodyState s = default;
        ref byte start = ref Unsafe.As<BodyState, byte>(ref s);
        return Unsafe.SizeOf<BodyState>() >= 40
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<Rotation, byte>(ref s.dq)) == 24
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.invInertia)) == 32
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.dAngle)) == 36;
    }

    /// <summary>Lane bodies: the slot to read (-1: an empty lane), and whether to write the result back.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Gather(BodyState[] states, int[] lanes, int offset, out Side side)
    {
        if (Rows) GatherRows(states, lanes, offset, out side);
        else GatherLanes(states, lanes, offset, out side);
    }

    static void GatherLanes(BodyState[] states, int[] lanes, int offset, out Side side)
    {
        side = default;
        side.qc = Vector<float>.One;
        for (int k = 0; k < W; k++)
        {
            int i = lanes[offset + k];
            if (i < 0) continue;
            ref var s = ref states[i];
            Lane(ref side.vx, k) = s.v.X;
            Lane(ref side.vy, k) = s.v.Y;
            Lane(ref side.w, k) = s.w;
            Lane(ref side.m, k) = s.invMass;
            Lane(ref side.i, k) = s.invInertia;
            Lane(ref side.dpx, k) = s.dp.X;
            Lane(ref side.dpy, k) = s.dp.Y;
            Lane(ref side.qc, k) = s.dq.c;
            Lane(ref side.qs, k) = s.dq.s;
            Lane(ref side.dAngle, k) = s.dAngle;
        }
    }

    /// <summary>A state's last four numbers: its turn so far as a rotation, its inverse inertia and its angle turned.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Tail(BodyState[] states, int i)
        => i >= 0 ? Vector128.LoadUnsafe(ref Unsafe.As<BodyState, float>(ref states[i]), 6) : Vector128<float>.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void GatherRows(BodyState[] states, int[] lanes, int offset, out Side side)
    {
        var l = lanes.AsSpan(offset, 8);
        Vector256<float> r0 = WideContactSolver.Row(states, l[0]), r1 = WideContactSolver.Row(states, l[1]);
        Vector256<float> r2 = WideContactSolver.Row(states, l[2]), r3 = WideContactSolver.Row(states, l[3]);
        Vector256<float> r4 = WideContactSolver.Row(states, l[4]), r5 = WideContactSolver.Row(states, l[5]);
        Vector256<float> r6 = WideContactSolver.Row(states, l[6]), r7 = WideContactSolver.Row(states, l[7]);
        WideContactSolver.Transpose4(r0, r1, r2, r3, out var u0, out var u1, out var u2, out var u3);
        WideContactSolver.Transpose4(r4, r5, r6, r7, out var u4, out var u5, out var u6, out var u7);
        side.vx = Avx.Permute2x128(u0, u4, 0x20).AsVector();
        side.dpx = Avx.Permute2x128(u0, u4, 0x31).AsVector();
        side.vy = Avx.Permute2x128(u1, u5, 0x20).AsVector();
        side.dpy = Avx.Permute2x128(u1, u5, 0x31).AsVector();
        side.w = Avx.Permute2x128(u2, u6, 0x20).AsVector();
        side.qc = Avx.Permute2x128(u2, u6, 0x31).AsVector();
        side.m = Avx.Permute2x128(u3, u7, 0x20).AsVector();
        side.qs = Avx.Permute2x128(u3, u7, 0x31).AsVector();
        // The inverse inertia and the angle turned follow the first eight numbers. Four-number loads
        // straight into the halves of a vector: two-number loads put together went through memory
        // and stalled on it.
        var t04 = Vector256.Create(Tail(states, l[0]), Tail(states, l[4]));
        var t15 = Vector256.Create(Tail(states, l[1]), Tail(states, l[5]));
        var t26 = Vector256.Create(Tail(states, l[2]), Tail(states, l[6]));
        var t37 = Vector256.Create(Tail(states, l[3]), Tail(states, l[7]));
        var t01 = Avx.UnpackHigh(t04, t15); // i0 i1 a0 a1 | i4 i5 a4 a5
        var t23 = Avx.UnpackHigh(t26, t37); // i2 i3 a2 a3 | i6 i7 a6 a7
        side.i = Avx.Shuffle(t01, t23, 0x44).AsVector();
        side.dAngle = Avx.Shuffle(t01, t23, 0xEE).AsVector();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Scatter(BodyState[] states, int[] lanes, bool[] writes, int offset, ref Side side)
    {
        if (Rows) ScatterRows(states, lanes, writes, offset, ref side);
        else ScatterLanes(states, lanes, writes, offset, ref side);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void ScatterRows(BodyState[] states, int[] lanes, bool[] writes, int offset, ref Side side)
    {
        var l = lanes.AsSpan(offset, 8);
        var wr = writes.AsSpan(offset, 8);
        WideContactSolver.Transpose4(side.vx.AsVector256(), side.vy.AsVector256(), side.w.AsVector256(), side.m.AsVector256(),
            out var r04, out var r15, out var r26, out var r37);
        if (wr[0]) WideContactSolver.Store(states, l[0], r04.GetLower());
        if (wr[1]) WideContactSolver.Store(states, l[1], r15.GetLower());
        if (wr[2]) WideContactSolver.Store(states, l[2], r26.GetLower());
        if (wr[3]) WideContactSolver.Store(states, l[3], r37.GetLower());
        if (wr[4]) WideContactSolver.Store(states, l[4], r04.GetUpper());
        if (wr[5]) WideContactSolver.Store(states, l[5], r15.GetUpper());
        if (wr[6]) WideContactSolver.Store(states, l[6], r26.GetUpper());
        if (wr[7]) WideContactSolver.Store(states, l[7], r37.GetUpper());
    }

    static void ScatterLanes(BodyState[] states, int[] lanes, bool[] writes, int offset, ref Side side)
    {
        for (int k = 0; k < W; k++)
        {
            int i = lanes[offset + k];
            if (i < 0 || !writes[offset + k]) continue;
            ref var s = ref states[i];
            s.v = new Vector2(Lane(ref side.vx, k), Lane(ref side.vy, k));
            s.w = Lane(ref side.w, k);
        }
    }

    public static void WarmStart(ref WideJoint j, BodyState[] states, int[] lanesA, int[] lanesB, bool[] writesA, bool[] writesB, int offset)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        Anchors(a, b, j, out var rAx, out var rAy, out var rBx, out var rBy);
        var axial = j.spring + j.motor + j.lowerImpulse - j.upperImpulse;
        a.vx -= a.m * j.linearX;
        a.vy -= a.m * j.linearY;
        a.w -= a.i * (rAx * j.linearY - rAy * j.linearX + axial);
        b.vx += b.m * j.linearX;
        b.vy += b.m * j.linearY;
        b.w += b.i * (rBx * j.linearY - rBy * j.linearX + axial);
        Scatter(states, lanesA, writesA, offset, ref a);
        Scatter(states, lanesB, writesB, offset, ref b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Anchors(in Side a, in Side b, in WideJoint j, out Vector<float> rAx, out Vector<float> rAy, out Vector<float> rBx, out Vector<float> rBy)
    {
        rAx = a.qc * j.frameAx - a.qs * j.frameAy;
        rAy = a.qs * j.frameAx + a.qc * j.frameAy;
        rBx = b.qc * j.frameBx - b.qs * j.frameBy;
        rBy = b.qs * j.frameBx + b.qc * j.frameBy;
    }

    public static void Solve(ref WideJoint j, BodyState[] states, int[] lanesA, int[] lanesB, bool[] writesA, bool[] writesB, int offset,
        float invH, bool useBias, in Softness jointSoft, in Softness limitSoft)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        var turns = Vector.GreaterThan(j.turns, new Vector<float>(0.5f));

        // The damper, once a sub-step (the bias pass), implicitly.
        if (useBias)
        {
            var ch = j.dampingH;
            var impulse = -ch * (b.w - a.w) / (one + ch * (a.i + b.i));
            a.w -= a.i * impulse;
            b.w += b.i * impulse;
        }

        // A batch without springs or motors, the usual one (a ragdoll's hinges have neither), skips
        // them: their lanes would push nothing.
        if (!Vector.EqualsAll(j.springOn, zero))
        {
            var c = j.angleAtStart + b.dAngle - a.dAngle;
            var impulse = -j.axialMass * j.springMassScale * (b.w - a.w + j.springBias * c) - j.springImpulseScale * j.spring;
            impulse = Vector.ConditionalSelect(turns, impulse * j.springOn, zero);
            j.spring += impulse;
            a.w -= a.i * impulse;
            b.w += b.i * impulse;
        }

        if (!Vector.EqualsAll(j.motorMost, zero))
        {
            var impulse = -j.axialMass * (b.w - a.w - j.motorSpeed);
            var old = j.motor;
            var next = Vector.Min(Vector.Max(old + impulse, -j.motorMost), j.motorMost);
            next = Vector.ConditionalSelect(turns, next, old);
            impulse = next - old;
            j.motor = next;
            a.w -= a.i * impulse;
            b.w += b.i * impulse;
        }

        var limits = turns & Vector.GreaterThan(j.limitOn, new Vector<float>(0.5f));
        var angle = j.angleAtStart + b.dAngle - a.dAngle;
        var inv = new Vector<float>(invH);
        var softBias = new Vector<float>(limitSoft.biasRate);
        var softMass = new Vector<float>(limitSoft.massScale);
        var softImpulse = new Vector<float>(limitSoft.impulseScale);
        {
            var c = angle - j.lower;
            LimitTerms(c, inv, useBias, softBias, softMass, softImpulse, out var bias, out var massScale, out var impulseScale);
            var impulse = -j.axialMass * massScale * (b.w - a.w + bias) - impulseScale * j.lowerImpulse;
            var next = Vector.ConditionalSelect(limits, Vector.Max(j.lowerImpulse + impulse, zero), j.lowerImpulse);
            impulse = next - j.lowerImpulse;
            j.lowerImpulse = next;
            a.w -= a.i * impulse;
            b.w += b.i * impulse;
        }
        {
            var c = j.upper - angle;
            LimitTerms(c, inv, useBias, softBias, softMass, softImpulse, out var bias, out var massScale, out var impulseScale);
            var impulse = -j.axialMass * massScale * (a.w - b.w + bias) - impulseScale * j.upperImpulse;
            var next = Vector.ConditionalSelect(limits, Vector.Max(j.upperImpulse + impulse, zero), j.upperImpulse);
            impulse = next - j.upperImpulse;
            j.upperImpulse = next;
            a.w += a.i * impulse;
            b.w -= b.i * impulse;
        }

        {
            Anchors(a, b, j, out var rAx, out var rAy, out var rBx, out var rBy);
            var cdotX = b.vx - b.w * rBy - a.vx + a.w * rAy;
            var cdotY = b.vy + b.w * rBx - a.vy - a.w * rAx;
            Vector<float> biasX = zero, biasY = zero, massScale = one, impulseScale = zero;
            if (useBias)
            {
                var sepX = b.dpx - a.dpx + (rBx - rAx) + j.deltaCx;
                var sepY = b.dpy - a.dpy + (rBy - rAy) + j.deltaCy;
                var rate = new Vector<float>(jointSoft.biasRate);
                biasX = rate * sepX;
                biasY = rate * sepY;
                massScale = new Vector<float>(jointSoft.massScale);
                impulseScale = new Vector<float>(jointSoft.impulseScale);
            }
            var mSum = a.m + b.m;
            var k11 = mSum + rAy * rAy * a.i + rBy * rBy * b.i;
            var k12 = -rAy * rAx * a.i - rBy * rBx * b.i;
            var k22 = mSum + rAx * rAx * a.i + rBx * rBx * b.i;
            var det = k11 * k22 - k12 * k12;
            var nonZero = ~Vector.Equals(det, zero);
            det = Vector.ConditionalSelect(nonZero, one / Vector.ConditionalSelect(nonZero, det, one), zero);
            var rhsX = cdotX + biasX;
            var rhsY = cdotY + biasY;
            var solvedX = det * (k22 * rhsX - k12 * rhsY);
            var solvedY = det * (k11 * rhsY - k12 * rhsX);
            var impulseX = -massScale * solvedX - impulseScale * j.linearX;
            var impulseY = -massScale * solvedY - impulseScale * j.linearY;
            j.linearX += impulseX;
            j.linearY += impulseY;
            a.vx -= a.m * impulseX;
            a.vy -= a.m * impulseY;
            a.w -= a.i * (rAx * impulseY - rAy * impulseX);
            b.vx += b.m * impulseX;
            b.vy += b.m * impulseY;
            b.w += b.i * (rBx * impulseY - rBy * impulseX);
        }

        Scatter(states, lanesA, writesA, offset, ref a);
        Scatter(states, lanesB, writesB, offset, ref b);
    }

    /// <summary>A limit not yet reached is speculative (rigid, closing by its gap); a reached one soft in the bias pass, rigid in the relax.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void LimitTerms(Vector<float> c, Vector<float> inv, bool useBias, Vector<float> softBias, Vector<float> softMass, Vector<float> softImpulse,
        out Vector<float> bias, out Vector<float> massScale, out Vector<float> impulseScale)
    {
        var open = Vector.GreaterThan(c, Vector<float>.Zero);
        if (useBias)
        {
            bias = Vector.ConditionalSelect(open, c * inv, softBias * c);
            massScale = Vector.ConditionalSelect(open, Vector<float>.One, softMass);
            impulseScale = Vector.ConditionalSelect(open, Vector<float>.Zero, softImpulse);
        }
        else
        {
            bias = Vector.ConditionalSelect(open, c * inv, Vector<float>.Zero);
            massScale = Vector<float>.One;
            impulseScale = Vector<float>.Zero;
        }
    }
}
