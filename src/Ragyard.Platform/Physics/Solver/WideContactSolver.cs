/*
 * Solves contact constraints in batches, doing the arithmetic on whole vectors with one contact
 * per lane. Prepare runs first: it turns contacts and bodies into the masses, anchors and starting
 * impulses of a WideContact and names the state slot behind each lane. WarmStart then puts the
 * stored impulses into the velocities, Solve corrects them on each pass, and Restitution adds
 * bounce from what Prepare and Solve recorded. These steps share the WideContact, which carries
 * the accumulated impulses from call to call, and the BodyState array, which carries the
 * velocities. All velocity changes go through Apply, so both bodies of a contact get equal and
 * opposite impulses.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Ragyard.Platform.Physics.Solver.BodyRows;
using static Ragyard.Platform.Physics.Solver.WideContact;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The contact solver eight (or however many lanes the machine has) contacts at a time. The bodies'
/// velocities are gathered from the state array (<see cref="BodyRows"/>), solved as vectors, and
/// scattered back; no two lanes of one batch share a dynamic body, so no lane overwrites another's result.
/// </summary>
internal static class WideContactSolver
{
    /// <summary>What a batch's preparation reads of each lane's contact and bodies, lane by lane.</summary>
    struct Inputs
    {
        /// <summary>
        /// The field two is a flag per lane: 1 where the contact has a second point, 0 where it has
        /// one point or the lane is empty.
        /// </summary>
        public Vector<float> mA, iA, mB, iB, nx, ny, friction, restitution, two;
        public Vector<float> vAx, vAy, wA, vBx, vBy, wB;
        public Vector<float> rAx1, rAy1, rBx1, rBy1, separation1, normalImpulse1, tangentImpulse1;
        public Vector<float> rAx2, rAy2, rBx2, rBy2, separation2, normalImpulse2, tangentImpulse2;
    }

    /// <summary>
    /// Prepares a batch whose lanes name their contacts (-1: empty), with the operations of
    /// ContactSolver.Prepare and WideContact.Set in their order, so that every lane holds the very
    /// numbers one contact prepared at a time puts there; only the arithmetic is done eight at a time.
    /// Writes the lanes' state slots (-1 for a static body), makes a two-point batch mixed where a
    /// pair is too close to be solved together.
    /// </summary>
    public static void Prepare(ref WideContact c, ref WideContactKind kind, ReadOnlySpan<int> laneContacts, SolverContact[] contacts,
        SolverBody[] bodies, BodyState[] states, Span<int> lanesA, Span<int> lanesB)
    {
        // The zeros matter: static bodies, empty lanes and absent second points are not written in
        // the loop below and must read as zero mass, zero anchor and zero impulse.
        var x = default(Inputs);
        for (int k = 0; k < laneContacts.Length; k++)
        {
            int ci = laneContacts[k];
            if (ci < 0)
            {
                lanesA[k] = lanesB[k] = -1;
                continue;
            }
            ref readonly var ct = ref contacts[ci];
            ref readonly var ba = ref bodies[ct.bodyA];
            ref readonly var bb = ref bodies[ct.bodyB];
            // A body's index serves both bodies and states. A static body gets slot -1 instead, so
            // its inverse masses stay zero and no impulse can move it.
            int a = ba.kind == BodyKind.Static ? -1 : ct.bodyA;
            int b = bb.kind == BodyKind.Static ? -1 : ct.bodyB;
            lanesA[k] = a;
            lanesB[k] = b;
            if (a >= 0)
            {
                Lane(ref x.mA, k) = states[a].invMass;
                Lane(ref x.iA, k) = states[a].invInertia;
            }
            if (b >= 0)
            {
                Lane(ref x.mB, k) = states[b].invMass;
                Lane(ref x.iB, k) = states[b].invInertia;
            }
            // Velocities come from bodies, not from states, and are read for static bodies too.
            // They serve only the approach speed that PreparePoint works out for Restitution.
            Lane(ref x.vAx, k) = ba.velocity.X;
            Lane(ref x.vAy, k) = ba.velocity.Y;
            Lane(ref x.wA, k) = ba.angularVelocity;
            Lane(ref x.vBx, k) = bb.velocity.X;
            Lane(ref x.vBy, k) = bb.velocity.Y;
            Lane(ref x.wB, k) = bb.angularVelocity;
            ref readonly var m = ref ct.manifold;
            Lane(ref x.nx, k) = m.normal.X;
            Lane(ref x.ny, k) = m.normal.Y;
            Lane(ref x.friction, k) = ct.friction;
            Lane(ref x.restitution, k) = ct.restitution;
            ReadPoint(m.points[0], k, ref x.rAx1, ref x.rAy1, ref x.rBx1, ref x.rBy1, ref x.separation1, ref x.normalImpulse1, ref x.tangentImpulse1);
            // A one-point contact stops here with its flag at 0, which later masks off everything
            // computed for its second point.
            if (m.count < 2) continue;
            Lane(ref x.two, k) = 1f;
            ReadPoint(m.points[1], k, ref x.rAx2, ref x.rAy2, ref x.rBx2, ref x.rBy2, ref x.separation2, ref x.normalImpulse2, ref x.tangentImpulse2);
        }

        c.nx = x.nx;
        c.ny = x.ny;
        c.friction = x.friction;
        c.restitution = x.restitution;
        c.mA = x.mA;
        c.iA = x.iA;
        c.mB = x.mB;
        c.iB = x.iB;
        var zero = Vector<float>.Zero;
        // The comparison gives an integer mask, all bits set where the flag is 1, as
        // ConditionalSelect needs it.
        var two = Vector.GreaterThan(x.two, zero);
        PreparePoint(x, x.rAx1, x.rAy1, x.rBx1, x.rBy1, x.separation1, out var rnA1, out var rnB1, out c.base1, out c.normalMass1, out c.tangentMass1, out c.relative1);
        // The second point goes to locals first because a one-point lane still yields numbers
        // here. With zero anchors kn is just the sum of the inverse masses, so for 1 and 1 the
        // normal mass would be 0.5, not 0. The selects below remove that.
        PreparePoint(x, x.rAx2, x.rAy2, x.rBx2, x.rBy2, x.separation2, out var rnA2, out var rnB2, out var base2, out var normalMass2, out var tangentMass2, out var relative2);
        c.rAx1 = x.rAx1;
        c.rAy1 = x.rAy1;
        c.rBx1 = x.rBx1;
        c.rBy1 = x.rBy1;
        c.normalImpulse1 = x.normalImpulse1;
        c.tangentImpulse1 = x.tangentImpulse1;
        c.maxImpulse1 = zero;
        // A one-point lane's second point has no mass, so it pushes nothing.
        c.rAx2 = Vector.ConditionalSelect(two, x.rAx2, zero);
        c.rAy2 = Vector.ConditionalSelect(two, x.rAy2, zero);
        c.rBx2 = Vector.ConditionalSelect(two, x.rBx2, zero);
        c.rBy2 = Vector.ConditionalSelect(two, x.rBy2, zero);
        c.base2 = Vector.ConditionalSelect(two, base2, zero);
        c.normalMass2 = Vector.ConditionalSelect(two, normalMass2, zero);
        c.tangentMass2 = Vector.ConditionalSelect(two, tangentMass2, zero);
        c.normalImpulse2 = Vector.ConditionalSelect(two, x.normalImpulse2, zero);
        c.tangentImpulse2 = Vector.ConditionalSelect(two, x.tangentImpulse2, zero);
        c.relative2 = Vector.ConditionalSelect(two, relative2, zero);
        c.maxImpulse2 = zero;

        // The pair's coupling, and whether it is well enough conditioned to be solved together.
        var masses = x.mA + x.mB;
        // These are the entries of the pair's matrix: k11 is the speed gained at point 1 per unit
        // of impulse at point 1, and k12 the speed gained at one point per unit of impulse at the
        // other.
        var k11 = masses + x.iA * rnA1 * rnA1 + x.iB * rnB1 * rnB1;
        var k22 = masses + x.iA * rnA2 * rnA2 + x.iB * rnB2 * rnB2;
        var k12 = masses + x.iA * rnA1 * rnA2 + x.iB * rnB1 * rnB2;
        // The bracket is the determinant, which shrinks as the points come to act alike. With k11
        // = k22 = k12 = 2 it is 0, and 4 < 0 fails, so the pair is solved point by point. With k12
        // = 0 it is 4, and the test passes for any limit above 1. Two massless bodies give 0 < 0
        // and fail as well, so the reciprocals below are kept only where the masses are not zero.
        var block = two & Vector.LessThan(k11 * k11, new Vector<float>(ContactSolver.MaxCondition) * (k11 * k22 - k12 * k12));
        var one = Vector<float>.One;
        c.k12 = Vector.ConditionalSelect(two, k12, zero);
        c.block = Vector.ConditionalSelect(block, one, zero);
        // The reciprocal of the normal mass is used, not the k11 above, because WideContact.Set
        // computes it that way and rounding could differ. The division runs in every lane, and its
        // result is dropped where block is off.
        c.k11 = Vector.ConditionalSelect(block, one / c.normalMass1, one);
        c.k22 = Vector.ConditionalSelect(block, one / c.normalMass2, one);

        var pointByPoint = two & ~block;
        // This must follow the vector assignments, which write whole vectors and would overwrite a
        // cleared lane. Clear also gives the lane the unit normal (0, 1), where the inputs left
        // (0, 0). The kind only ever changes towards Mixed here.
        for (int k = 0; k < laneContacts.Length; k++)
        {
            if (laneContacts[k] < 0)
            {
                c.Clear(k);
                continue;
            }
            if (pointByPoint[k] != 0) kind = WideContactKind.Mixed;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void ReadPoint(in ManifoldPoint p, int lane, ref Vector<float> rAx, ref Vector<float> rAy, ref Vector<float> rBx, ref Vector<float> rBy,
        ref Vector<float> separation, ref Vector<float> normalImpulse, ref Vector<float> tangentImpulse)
    {
        // The anchors are offsets from the body centres. The two impulses are the totals the
        // manifold holds, and become the starting impulses that WarmStart applies.
        Lane(ref rAx, lane) = p.anchorA.X;
        Lane(ref rAy, lane) = p.anchorA.Y;
        Lane(ref rBx, lane) = p.anchorB.X;
        Lane(ref rBy, lane) = p.anchorB.Y;
        Lane(ref separation, lane) = p.separation;
        Lane(ref normalImpulse, lane) = p.normalImpulse;
        Lane(ref tangentImpulse, lane) = p.tangentImpulse;
    }

    /// <summary>One point's numbers, as ContactSolver.Prepare computes them, lane by lane.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PreparePoint(in Inputs x, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy, Vector<float> separation,
        out Vector<float> rnA, out Vector<float> rnB, out Vector<float> baseSeparation, out Vector<float> normalMass, out Vector<float> tangentMass, out Vector<float> relative)
    {
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        // The anchors' own distance along the normal is taken out, so that Target can add it back
        // with the anchors turned to the bodies' current rotation.
        baseSeparation = separation - ((rBx - rAx) * x.nx + (rBy - rAy) * x.ny);
        var masses = x.mA + x.mB;
        // This is the lever arm of the normal about the body's centre, the cross product of anchor
        // and normal. Its square times the inverse inertia is what rotation adds to kn.
        rnA = rAx * x.ny - rAy * x.nx;
        rnB = rBx * x.ny - rBy * x.nx;
        var kn = masses + x.iA * rnA * rnA + x.iB * rnB * rnB;
        // Where neither body can move at this point, kn is 0 and the mass becomes 0, so the
        // infinite quotient is discarded and the point gets no impulse.
        normalMass = Vector.ConditionalSelect(Vector.GreaterThan(kn, zero), one / kn, zero);
        // The tangent is the normal turned a quarter clockwise: (ny, -nx).
        var tx = x.ny;
        var ty = -x.nx;
        var rtA = rAx * ty - rAy * tx;
        var rtB = rBx * ty - rBy * tx;
        var kt = masses + x.iA * rtA * rtA + x.iB * rtB * rtB;
        tangentMass = Vector.ConditionalSelect(Vector.GreaterThan(kt, zero), one / kt, zero);
        // The velocity of B's anchor minus that of A's, so the result is negative when the bodies
        // close. The terms keep this order because floating-point sums depend on it.
        var dvx = x.vBx + -x.wB * rBy - x.vAx - -x.wA * rAy;
        var dvy = x.vBy + x.wB * rBx - x.vAy - x.wA * rAx;
        relative = x.nx * dvx + x.ny * dvy;
    }

    /// <summary>
    /// Call this before Solve works on the same impulses. Solve applies only the change from the
    /// stored totals, so the velocities must already contain those totals. The totals themselves
    /// are left as they are.
    /// </summary>
    public static void WarmStart(ref WideContact c, WideContactKind kind, BodyState[] states, int[] lanesA, int[] lanesB, int offset)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        var tx = c.ny;
        var ty = -c.nx;
        // Normal and tangent parts are added into one push. With normal (0, 1) the tangent is (1,
        // 0), so a normal impulse of 3 and a tangent impulse of 0.5 give (0.5, 3).
        Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.normalImpulse1 * c.nx + c.tangentImpulse1 * tx, c.normalImpulse1 * c.ny + c.tangentImpulse1 * ty);
        if (kind != WideContactKind.OnePoint)
            Apply(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.normalImpulse2 * c.nx + c.tangentImpulse2 * tx, c.normalImpulse2 * c.ny + c.tangentImpulse2 * ty);
        Scatter(states, lanesA, offset, ref a);
        Scatter(states, lanesB, offset, ref b);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Apply(ref BodyLanes a, ref BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy, Vector<float> px, Vector<float> py)
    {
        // B gets the impulse and A its opposite, each scaled by inverse mass, and the spin changes
        // by the anchor's cross product with the impulse. The anchors are the unturned ones from
        // Prepare, the same that the effective masses were computed from.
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
        // Solve changes velocities only, so this relative displacement holds for both points
        // throughout the pass.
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
            // Alone returns the new total, clamped at zero, not a change. The total may therefore
            // shrink from one pass to the next but cannot pull the bodies together.
            var s1 = Alone(l1, c.normalMass1, ms1, vn1, bias1, is1);
            var d = s1 - l1;
            c.normalImpulse1 = s1;
            // This keeps the largest increase made by a single pass, not the largest total. Bounce
            // only needs to know whether it is above zero.
            c.maxImpulse1 = Vector.Max(c.maxImpulse1, d);
            Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, d * c.nx, d * c.ny);
            // Friction comes after the normal impulse because its limit is the new normal total.
            Friction(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.tangentMass1, c.normalImpulse1, ref c.tangentImpulse1);
            Scatter(states, lanesA, offset, ref a);
            Scatter(states, lanesB, offset, ref b);
            return;
        }

        Target(a, b, c, dpx, dpy, c.rAx2, c.rAy2, c.rBx2, c.rBy2, c.base2, inv, useBias, biasRate, softMass, softImpulse, maxBias,
            out var bias2, out var ms2, out var is2);
        // Both normal speeds are taken before either point's impulse changes, since the pair solve
        // expects them from the same moment.
        var vn2 = NormalSpeed(a, b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2);
        var l2 = c.normalImpulse2;

        // Together, where the pair is solved as a pair (see ContactSolver.SolvePair).
        var a11 = c.k11 + c.k11 * is1 / ms1;
        var a22 = c.k22 + c.k22 * is2 / ms2;
        // The effect of the old totals is taken out, so that PairLcp solves for new totals and not
        // for changes. With a speed of -1, no bias, k11 = 2, l1 = 1 and l2 = 0, b1 is -3. The
        // first point alone then needs 1.5, a change of 0.5, which brings the speed to 0.
        var b1 = vn1 + bias1 - (c.k11 * l1 + c.k12 * l2);
        var b2 = vn2 + bias2 - (c.k12 * l1 + c.k22 * l2);
        PairLcp(a11, a22, c.k12, b1, b2, l1, l2, out var n1, out var n2);
        if (kind == WideContactKind.Mixed)
        {
            // One at a time, where the pair is not solved together: the first point's change closes the
            // second by the coupling before the second is solved.
            var s1 = Alone(l1, c.normalMass1, ms1, vn1, bias1, is1);
            // With a coupling of 0.5, a change of 2 at the first point raises the second point's
            // speed by 1. In a one-point lane the second mass, impulse and coupling are all 0, so
            // s2 comes out as 0.
            var s2 = Alone(l2, c.normalMass2, ms2, vn2 + c.k12 * (s1 - l1), bias2, is2);
            // The flag is exactly 0 or 1, so a half separates the two without testing floats for
            // equality.
            var together = Vector.GreaterThan(c.block, new Vector<float>(0.5f));
            n1 = Vector.ConditionalSelect(together, n1, s1);
            n2 = Vector.ConditionalSelect(together, n2, s2);
        }

        // Totals become changes here, because the velocities already contain l1 and l2.
        var d1 = n1 - l1;
        var d2 = n2 - l2;
        c.normalImpulse1 = n1;
        c.normalImpulse2 = n2;
        c.maxImpulse1 = Vector.Max(c.maxImpulse1, d1);
        c.maxImpulse2 = Vector.Max(c.maxImpulse2, d2);
        Apply(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, d1 * c.nx, d1 * c.ny);
        Apply(ref a, ref b, c, c.rAx2, c.rAy2, c.rBx2, c.rBy2, d2 * c.nx, d2 * c.ny);
        // Both normal changes are in the velocities by now, and each point's friction is limited
        // by its own new total. The second point also sees what the first point's friction did.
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
        // With an anchor distance of 1 along the normal and a separation of -0.01, Prepare stored
        // -1.01. If nothing has moved or turned, this gives 1 - 1.01 = -0.01 again, and any
        // movement shifts it from there.
        var s = (dpx + prBx - prAx) * c.nx + (dpy + prBy - prAy) * c.ny + baseSeparation;

        Softness.GapTerms(s, inv, useBias, biasRate, softMass, softImpulse, maxBias, out bias, out massScale, out impulseScale);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static Vector<float> NormalSpeed(in BodyLanes a, in BodyLanes b, in WideContact c, Vector<float> rAx, Vector<float> rAy, Vector<float> rBx, Vector<float> rBy)
    {
        // A point's velocity is the body's velocity plus (-w * ry, w * rx). The result is B's
        // minus A's along the normal, so it is negative while they close.
        var dvx = b.vx - b.w * rBy - a.vx + a.w * rAy;
        var dvy = b.vy + b.w * rBx - a.vy - a.w * rAx;
        return dvx * c.nx + dvy * c.ny;
    }

    /// <summary>The two-point complementarity problem lane by lane, the cases in ContactSolver.PairLcp's order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void PairLcp(Vector<float> a11, Vector<float> a22, Vector<float> a12, Vector<float> b1, Vector<float> b2,
        Vector<float> l1, Vector<float> l2, out Vector<float> x1, out Vector<float> x2)
    {
        // Finds impulses x >= 0 whose resulting speeds A * x + b are also >= 0, with one of the
        // two zero at each point. There are four ways to satisfy this; all are computed in every
        // lane and the first that fits is taken.
        var zero = Vector<float>.Zero;
        var det = a11 * a22 - a12 * a12;
        // Both points push and both speeds end at 0. With a11 = a22 = 2, a12 = 1 and b1 = b2 = -3,
        // both impulses are (-3 + 6) / 3 = 1.
        var both1 = (a12 * b2 - a22 * b1) / det;
        var both2 = (a12 * b1 - a11 * b2) / det;
        var both = Vector.GreaterThanOrEqual(both1, zero) & Vector.GreaterThanOrEqual(both2, zero);
        // Only the first point pushes, and the second must not be left closing. With the same
        // matrix, b1 = -4 and b2 = 1, the case above gives 3 and -2 and is refused; here the first
        // is 2 and the second's speed 1 * 2 + 1 = 3, so the answer is (2, 0).
        var first = -b1 / a11;
        var firstOnly = Vector.GreaterThanOrEqual(first, zero) & Vector.GreaterThanOrEqual(a12 * first + b2, zero);
        var second = -b2 / a22;
        var secondOnly = Vector.GreaterThanOrEqual(second, zero) & Vector.GreaterThanOrEqual(a12 * second + b1, zero);
        var neither = Vector.GreaterThanOrEqual(b1, zero) & Vector.GreaterThanOrEqual(b2, zero);
        // Where no case fits, which rounding or a NaN can cause since NaN compares false, the old
        // totals are returned. The change is then 0 and the lane is left alone for this pass.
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
        // The impulse that would stop all sliding at this point, before the limit is applied.
        var impulse = -tangentMass * vt;
        var most = c.friction * normalImpulse;
        // The total is clamped, not the change. With friction 0.5 and a normal impulse of 4 the
        // limit is 2, so a total of 1.5 with 1 more wanted becomes 2 and only 0.5 is applied. When
        // the normal impulse falls to 0, the stored friction is taken back.
        var next = Vector.Min(Vector.Max(tangentImpulse + impulse, -most), most);
        impulse = next - tangentImpulse;
        tangentImpulse = next;
        Apply(ref a, ref b, c, rAx, rAy, rBx, rBy, impulse * tx, impulse * ty);
    }

    /// <summary>
    /// Runs after the Solve passes, since it relies on the maxImpulse they recorded and on the
    /// approach speed from Prepare. It may change normal impulses but not friction.
    /// </summary>
    public static void Restitution(ref WideContact c, BodyState[] states, int[] lanesA, int[] lanesB, int offset)
    {
        if (Vector.EqualsAll(c.restitution, Vector<float>.Zero)) return;
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        Bounce(ref a, ref b, c, c.rAx1, c.rAy1, c.rBx1, c.rBy1, c.normalMass1, c.relative1, c.maxImpulse1, ref c.normalImpulse1);
        // No kind is needed: a one-point lane has zero second mass and maxImpulse2, so nothing
        // happens there. In a pair, the second point starts from the velocities the first one
        // left.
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
        // Nothing bounces in any lane, so impulses and velocities stay as they are. A point that
        // was closing fast but never had its impulse raised is excluded too, since its bodies did
        // not push on each other.
        if (Vector.EqualsAll(bounces, Vector<int>.Zero)) return;
        var dvx = b.vx - b.w * rBy - a.vx + a.w * rAy;
        var dvy = b.vy + b.w * rBx - a.vy - a.w * rAx;
        var vn = dvx * c.nx + dvy * c.ny;
        // Drives the normal speed to minus restitution times the approach speed. With an approach
        // of -4, restitution 0.5, a current speed of 0 and a mass of 1, the impulse is 2 and the
        // bodies part at 2.
        var impulse = -normalMass * (vn + c.restitution * relative);
        var next = Vector.Max(normalImpulse + impulse, Vector<float>.Zero);
        // The mask is applied to the change, so a lane that does not bounce keeps both its total
        // and its velocities. The clamp above keeps a bouncing total from going below zero.
        impulse = Vector.ConditionalSelect(bounces, next - normalImpulse, Vector<float>.Zero);
        normalImpulse += impulse;
        Apply(ref a, ref b, c, rAx, rAy, rBx, rBy, impulse * c.nx, impulse * c.ny);
    }
}
