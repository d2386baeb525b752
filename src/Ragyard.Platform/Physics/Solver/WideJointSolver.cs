/*
 * Two passes over the same kind of batch: WarmStart pushes the bodies with the impulse totals the
 * WideJoint already holds, and Solve works out changes, applies them and adds them to those
 * totals. Both gather the bodies into local lanes, change only velocities there, and scatter them
 * at the end. The totals live in the WideJoint between calls, so a warm start belongs before the
 * solves that refine them.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using static Ragyard.Platform.Physics.Solver.BodyRows;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The revolute joints eight (or however many lanes the machine has) at a time, with the arithmetic of
/// <see cref="JointSolver"/>: damper, spring, motor, limits, then the point. The bodies are gathered
/// from the state array (<see cref="BodyRows"/>), solved as vectors, and scattered back; a batch reads
/// its static and kinematic bodies from one set of lanes and writes back through another, in which
/// they are empty. No two lanes of a batch share a dynamic body.
/// </summary>
internal static class WideJointSolver
{
    /// <summary>
    /// Reads the totals without changing them; the damper has none, so nothing of it is repeated
    /// here.
    /// </summary>
    public static void WarmStart(ref WideJoint j, BodyState[] states, int[] lanesA, int[] lanesB, int[] writesA, int[] writesB, int offset)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        GatherTurning(states, lanesA, offset, out var iA, out _);
        GatherTurning(states, lanesB, offset, out var iB, out _);
        Anchors(a, b, j, out var rAx, out var rAy, out var rBx, out var rBy);
        // The upper limit's total is kept non-negative but turns the bodies the other way, hence
        // the minus. With motor 1, upper 3 and the rest 0, axial is -2: A's spin rises by 2 iA and
        // B's falls by 2 iB.
        var axial = j.spring + j.motor + j.lowerImpulse - j.upperImpulse;
        a.vx -= a.invMass * j.linearX;
        a.vy -= a.invMass * j.linearY;
        a.w -= iA * (rAx * j.linearY - rAy * j.linearX + axial);
        b.vx += b.invMass * j.linearX;
        b.vy += b.invMass * j.linearY;
        b.w += iB * (rBx * j.linearY - rBy * j.linearX + axial);
        Scatter(states, writesA, offset, ref a);
        Scatter(states, writesB, offset, ref b);
    }

    /// <summary>
    /// Rotates each body's local anchor by its cosine and sine, giving the arm from the body's
    /// centre in world axes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Anchors(in BodyLanes a, in BodyLanes b, in WideJoint j, out Vector<float> rAx, out Vector<float> rAy, out Vector<float> rBx, out Vector<float> rBy)
    {
        rAx = a.qc * j.frameAx - a.qs * j.frameAy;
        rAy = a.qs * j.frameAx + a.qc * j.frameAy;
        rBx = b.qc * j.frameBx - b.qs * j.frameBy;
        rBy = b.qs * j.frameBx + b.qc * j.frameBy;
    }

    /// <summary>
    /// The parts run one after another on the same local velocities, so each sees what the previous
    /// one left; the point comes last and has the final word. Without useBias the damper is skipped
    /// and the point is solved rigidly, on velocity alone.
    /// </summary>
    public static void Solve(ref WideJoint j, BodyState[] states, int[] lanesA, int[] lanesB, int[] writesA, int[] writesB, int offset,
        float invH, bool useBias, in Softness jointSoft, in Softness limitSoft)
    {
        Gather(states, lanesA, offset, out var a);
        Gather(states, lanesB, offset, out var b);
        GatherTurning(states, lanesA, offset, out var iA, out var turnedA);
        GatherTurning(states, lanesB, offset, out var iB, out var turnedB);
        var zero = Vector<float>.Zero;
        var one = Vector<float>.One;
        // Lanes whose bodies have no inverse inertia fail this mask and keep their spring, motor
        // and limit totals unchanged.
        var turns = Vector.GreaterThan(j.turns, new Vector<float>(0.5f));

        // The damper, once a sub-step (the bias pass), implicitly.
        if (useBias)
        {
            var ch = j.dampingH;
            // Dividing by one plus ch times the inverse inertias shrinks the relative spin without
            // ever reversing it: with ch 3, inertias summing to 1 and spin 4, the impulse is -3
            // and spin 1 remains.
            var impulse = -ch * (b.w - a.w) / (one + ch * (iA + iB));
            a.w -= iA * impulse;
            b.w += iB * impulse;
        }

        // A batch without springs or motors, the usual one (a ragdoll's hinges have neither), skips
        // them: their lanes would push nothing.
        if (!Vector.EqualsAll(j.springOn, zero))
        {
            var c = j.angleAtStart + turnedB - turnedA;
            // The last term bleeds off part of the total so far, which is what makes the spring
            // soft.
            var impulse = -j.axialMass * j.springMassScale * (b.w - a.w + j.springBias * c) - j.springImpulseScale * j.spring;
            impulse = Vector.ConditionalSelect(turns, impulse * j.springOn, zero);
            j.spring += impulse;
            a.w -= iA * impulse;
            b.w += iB * impulse;
        }

        if (!Vector.EqualsAll(j.motorMost, zero))
        {
            var impulse = -j.axialMass * (b.w - a.w - j.motorSpeed);
            var old = j.motor;
            // The clamp is on the total, not on this change, so a later pass can take back an
            // earlier push. With a maximum of 2, a total of 1.5 and a wanted 1, only 0.5 is
            // applied.
            var next = Vector.Min(Vector.Max(old + impulse, -j.motorMost), j.motorMost);
            next = Vector.ConditionalSelect(turns, next, old);
            impulse = next - old;
            j.motor = next;
            a.w -= iA * impulse;
            b.w += iB * impulse;
        }

        var limits = turns & Vector.GreaterThan(j.limitOn, new Vector<float>(0.5f));
        // Solving changes spins, not angles, so both limits can share this value.
        var angle = j.angleAtStart + turnedB - turnedA;
        var inv = new Vector<float>(invH);
        var softBias = new Vector<float>(limitSoft.biasRate);
        var softMass = new Vector<float>(limitSoft.massScale);
        var softImpulse = new Vector<float>(limitSoft.impulseScale);
        // A limit's push is not capped the way a contact's is.
        var noCap = new Vector<float>(float.NegativeInfinity);
        {
            // Room left above the lower limit, negative once past it: lower -0.5 and angle -0.6
            // give -0.1.
            var c = angle - j.lower;
            Softness.GapTerms(c, inv, useBias, softBias, softMass, softImpulse, noCap, out var bias, out var massScale, out var impulseScale);
            var impulse = -j.axialMass * massScale * (b.w - a.w + bias) - impulseScale * j.lowerImpulse;
            // Keeping the total at or above zero lets the limit push away from the stop but never
            // pull towards it.
            var next = Vector.ConditionalSelect(limits, Vector.Max(j.lowerImpulse + impulse, zero), j.lowerImpulse);
            impulse = next - j.lowerImpulse;
            j.lowerImpulse = next;
            a.w -= iA * impulse;
            b.w += iB * impulse;
        }
        {
            // The lower limit mirrored: the gap grows as A outspins B, so the velocity term and
            // both applied signs are swapped.
            var c = j.upper - angle;
            Softness.GapTerms(c, inv, useBias, softBias, softMass, softImpulse, noCap, out var bias, out var massScale, out var impulseScale);
            var impulse = -j.axialMass * massScale * (a.w - b.w + bias) - impulseScale * j.upperImpulse;
            var next = Vector.ConditionalSelect(limits, Vector.Max(j.upperImpulse + impulse, zero), j.upperImpulse);
            impulse = next - j.upperImpulse;
            j.upperImpulse = next;
            a.w += iA * impulse;
            b.w -= iB * impulse;
        }

        {
            Anchors(a, b, j, out var rAx, out var rAy, out var rBx, out var rBy);
            // Velocity of B's anchor relative to A's, spin included.
            var cdotX = b.vx - b.w * rBy - a.vx + a.w * rAy;
            var cdotY = b.vy + b.w * rBx - a.vy - a.w * rAx;
            Vector<float> biasX = zero, biasY = zero, massScale = one, impulseScale = zero;
            if (useBias)
            {
                // How far the two anchors have drifted apart; the bias turns it into a velocity
                // that closes the gap.
                var sepX = b.dpx - a.dpx + (rBx - rAx) + j.deltaCx;
                var sepY = b.dpy - a.dpy + (rBy - rAy) + j.deltaCy;
                var rate = new Vector<float>(jointSoft.biasRate);
                biasX = rate * sepX;
                biasY = rate * sepY;
                massScale = new Vector<float>(jointSoft.massScale);
                impulseScale = new Vector<float>(jointSoft.impulseScale);
            }
            // The symmetric 2x2 matrix that says how much anchor velocity a unit impulse gives.
            var mSum = a.invMass + b.invMass;
            var k11 = mSum + rAy * rAy * iA + rBy * rBy * iB;
            var k12 = -rAy * rAx * iA - rBy * rBx * iB;
            var k22 = mSum + rAx * rAx * iA + rBx * rBx * iB;
            var det = k11 * k22 - k12 * k12;
            var nonZero = ~Vector.Equals(det, zero);
            // A lane without masses has a zero determinant; dividing by one there and then
            // selecting zero keeps infinities and NaN out of the lane.
            det = Vector.ConditionalSelect(nonZero, one / Vector.ConditionalSelect(nonZero, det, one), zero);
            var rhsX = cdotX + biasX;
            var rhsY = cdotY + biasY;
            var solvedX = det * (k22 * rhsX - k12 * rhsY);
            var solvedY = det * (k11 * rhsY - k12 * rhsX);
            var impulseX = -massScale * solvedX - impulseScale * j.linearX;
            var impulseY = -massScale * solvedY - impulseScale * j.linearY;
            // No clamp here, since a point joint must pull as well as push.
            j.linearX += impulseX;
            j.linearY += impulseY;
            a.vx -= a.invMass * impulseX;
            a.vy -= a.invMass * impulseY;
            a.w -= iA * (rAx * impulseY - rAy * impulseX);
            b.vx += b.invMass * impulseX;
            b.vy += b.invMass * impulseY;
            b.w += iB * (rBx * impulseY - rBy * impulseX);
        }

        Scatter(states, writesA, offset, ref a);
        Scatter(states, writesB, offset, ref b);
    }
}
