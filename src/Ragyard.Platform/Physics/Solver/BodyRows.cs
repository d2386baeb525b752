using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;
using static Ragyard.Platform.Physics.Solver.WideContact;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>One side (A or B) of every lane of a wide batch: the first eight numbers of each lane's body state.</summary>
internal struct BodyLanes
{
    public Vector<float> vx, vy, w, invMass, dpx, dpy, qc, qs;
}

/// <summary>
/// Moving the bodies of a wide batch between the state array and lanes, for the contact and joint
/// solvers alike. A lane names the state to read (-1: an empty lane, which reads a body at rest that
/// has not moved); a scatter writes the lanes' velocities and turns back, skipping -1.
/// </summary>
internal static class BodyRows
{
    static readonly int W = Vector<float>.Count;

    /// <summary>
    /// Eight lanes and a body state whose first eight numbers are what a side needs (velocity, turn,
    /// inverse mass, moved, turned): each lane's body is then one load, and the eight loads are turned
    /// into eight columns by shuffles. Lane by lane, the same gather writes each number on its own and
    /// reads the vectors back through memory, which stalls every load.
    /// </summary>
    static readonly bool Transposed = Vector<float>.Count == 8 && Avx.IsSupported && StateStartsWithRow();

    /// <summary>
    /// Whether the inverse inertia and the angle turned follow the row, after the turn so far as a
    /// rotation: the four numbers a joint reads beyond the row, in one load.
    /// </summary>
    static readonly bool TurningFollowsRow = Transposed && TurningAfterRow();

    static bool StateStartsWithRow()
    {
        BodyState s = default;
        ref byte start = ref Unsafe.As<BodyState, byte>(ref s);
        return Unsafe.SizeOf<BodyState>() >= 32
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.invMass)) == 12
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<Vector2, byte>(ref s.dp)) == 16
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.dq.s)) == 28;
    }

    static bool TurningAfterRow()
    {
        BodyState s = default;
        ref byte start = ref Unsafe.As<BodyState, byte>(ref s);
        return Unsafe.SizeOf<BodyState>() >= 40
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<Rotation, byte>(ref s.dq)) == 24
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.invInertia)) == 32
            && Unsafe.ByteOffset(ref start, ref Unsafe.As<float, byte>(ref s.dAngle)) == 36;
    }

    /// <summary>A missing lane reads a body at rest that has not moved.</summary>
    static readonly Vector256<float> RestRow = Vector256.Create(0f, 0f, 0f, 0f, 0f, 0f, 1f, 0f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Gather(BodyState[] states, int[] lanes, int offset, out BodyLanes side)
    {
        if (Transposed) GatherRows(states, lanes, offset, out side);
        else GatherLanes(states, lanes, offset, out side);
    }

    static void GatherLanes(BodyState[] states, int[] lanes, int offset, out BodyLanes side)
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
            Lane(ref side.invMass, k) = s.invMass;
            Lane(ref side.dpx, k) = s.dp.X;
            Lane(ref side.dpy, k) = s.dp.Y;
            Lane(ref side.qc, k) = s.dq.c;
            Lane(ref side.qs, k) = s.dq.s;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector256<float> Row(BodyState[] states, int i)
        => i >= 0 ? Vector256.LoadUnsafe(ref Unsafe.As<BodyState, float>(ref states[i])) : RestRow;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void GatherRows(BodyState[] states, int[] lanes, int offset, out BodyLanes side)
    {
        var l = lanes.AsSpan(offset, 8);
        Vector256<float> r0 = Row(states, l[0]), r1 = Row(states, l[1]), r2 = Row(states, l[2]), r3 = Row(states, l[3]);
        Vector256<float> r4 = Row(states, l[4]), r5 = Row(states, l[5]), r6 = Row(states, l[6]), r7 = Row(states, l[7]);
        // Rows 0-3 and 4-7 each turned into columns inside every half, then the halves joined.
        Transpose4(r0, r1, r2, r3, out var u0, out var u1, out var u2, out var u3);
        Transpose4(r4, r5, r6, r7, out var u4, out var u5, out var u6, out var u7);
        side.vx = Avx.Permute2x128(u0, u4, 0x20).AsVector();
        side.dpx = Avx.Permute2x128(u0, u4, 0x31).AsVector();
        side.vy = Avx.Permute2x128(u1, u5, 0x20).AsVector();
        side.dpy = Avx.Permute2x128(u1, u5, 0x31).AsVector();
        side.w = Avx.Permute2x128(u2, u6, 0x20).AsVector();
        side.qc = Avx.Permute2x128(u2, u6, 0x31).AsVector();
        side.invMass = Avx.Permute2x128(u3, u7, 0x20).AsVector();
        side.qs = Avx.Permute2x128(u3, u7, 0x31).AsVector();
    }

    /// <summary>What a joint reads beyond the row: each lane's inverse inertia and the angle it turned in this step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void GatherTurning(BodyState[] states, int[] lanes, int offset, out Vector<float> invInertia, out Vector<float> turned)
    {
        if (TurningFollowsRow) GatherTurningRows(states, lanes, offset, out invInertia, out turned);
        else GatherTurningLanes(states, lanes, offset, out invInertia, out turned);
    }

    static void GatherTurningLanes(BodyState[] states, int[] lanes, int offset, out Vector<float> invInertia, out Vector<float> turned)
    {
        invInertia = turned = Vector<float>.Zero;
        for (int k = 0; k < W; k++)
        {
            int i = lanes[offset + k];
            if (i < 0) continue;
            Lane(ref invInertia, k) = states[i].invInertia;
            Lane(ref turned, k) = states[i].dAngle;
        }
    }

    /// <summary>A state's last four numbers: its turn so far as a rotation, its inverse inertia and its angle turned.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector128<float> Tail(BodyState[] states, int i)
        => i >= 0 ? Vector128.LoadUnsafe(ref Unsafe.As<BodyState, float>(ref states[i]), 6) : Vector128<float>.Zero;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void GatherTurningRows(BodyState[] states, int[] lanes, int offset, out Vector<float> invInertia, out Vector<float> turned)
    {
        var l = lanes.AsSpan(offset, 8);
        // Four-number loads straight into the halves of a vector: two-number loads put together went
        // through memory and stalled on it.
        var t04 = Vector256.Create(Tail(states, l[0]), Tail(states, l[4]));
        var t15 = Vector256.Create(Tail(states, l[1]), Tail(states, l[5]));
        var t26 = Vector256.Create(Tail(states, l[2]), Tail(states, l[6]));
        var t37 = Vector256.Create(Tail(states, l[3]), Tail(states, l[7]));
        var t01 = Avx.UnpackHigh(t04, t15); // i0 i1 a0 a1 | i4 i5 a4 a5
        var t23 = Avx.UnpackHigh(t26, t37); // i2 i3 a2 a3 | i6 i7 a6 a7
        invInertia = Avx.Shuffle(t01, t23, 0x44).AsVector();
        turned = Avx.Shuffle(t01, t23, 0xEE).AsVector();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Scatter(BodyState[] states, int[] lanes, int offset, ref BodyLanes side)
    {
        if (Transposed) ScatterRows(states, lanes, offset, ref side);
        else ScatterLanes(states, lanes, offset, ref side);
    }

    static void ScatterLanes(BodyState[] states, int[] lanes, int offset, ref BodyLanes side)
    {
        for (int k = 0; k < W; k++)
        {
            int i = lanes[offset + k];
            if (i < 0) continue;
            ref var s = ref states[i];
            s.v = new Vector2(Lane(ref side.vx, k), Lane(ref side.vy, k));
            s.w = Lane(ref side.w, k);
        }
    }

    /// <summary>Velocity, turn and the inverse mass as gathered: the first four numbers of each lane's body, one store each.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void ScatterRows(BodyState[] states, int[] lanes, int offset, ref BodyLanes side)
    {
        var l = lanes.AsSpan(offset, 8);
        var vx = side.vx.AsVector256();
        var vy = side.vy.AsVector256();
        var w = side.w.AsVector256();
        var m = side.invMass.AsVector256();
        // Each half of the four columns turned into four rows: lanes 0-3 low, 4-7 high.
        Transpose4(vx, vy, w, m, out var r04, out var r15, out var r26, out var r37);
        Store(states, l[0], r04.GetLower());
        Store(states, l[1], r15.GetLower());
        Store(states, l[2], r26.GetLower());
        Store(states, l[3], r37.GetLower());
        Store(states, l[4], r04.GetUpper());
        Store(states, l[5], r15.GetUpper());
        Store(states, l[6], r26.GetUpper());
        Store(states, l[7], r37.GetUpper());
    }

    /// <summary>
    /// Four vectors read as a 4 × 4 block in each 128-bit half and transposed there: the k-th output
    /// holds the k-th number of each input, low half from the low halves, high from the high.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Transpose4(Vector256<float> a, Vector256<float> b, Vector256<float> c, Vector256<float> d,
        out Vector256<float> o0, out Vector256<float> o1, out Vector256<float> o2, out Vector256<float> o3)
    {
        var ab0 = Avx.UnpackLow(a, b);
        var ab1 = Avx.UnpackHigh(a, b);
        var cd0 = Avx.UnpackLow(c, d);
        var cd1 = Avx.UnpackHigh(c, d);
        o0 = Avx.Shuffle(ab0, cd0, 0x44);
        o1 = Avx.Shuffle(ab0, cd0, 0xEE);
        o2 = Avx.Shuffle(ab1, cd1, 0x44);
        o3 = Avx.Shuffle(ab1, cd1, 0xEE);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Store(BodyState[] states, int i, Vector128<float> row)
    {
        if (i >= 0) row.StoreUnsafe(ref Unsafe.As<BodyState, float>(ref states[i]));
    }
}
