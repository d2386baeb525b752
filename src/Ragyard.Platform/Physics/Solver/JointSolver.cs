/*
 * Solves revolute joints by sequential impulses on the shared BodyState array. Prepare must run
 * first: it stores in the joint the state indices, turned anchors, axial mass and spring softness
 * that the other two methods read. WarmStart then applies the accumulated impulses to the
 * velocities, and Solve adds corrections to both, so accumulators and velocities must stay in
 * step. Positive axial impulse turns B forward and A back.
 */
using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The revolute joint's constraints inside a sub-step, in the order they are solved: spring, motor,
/// lower and upper limits, and the point that pins the two anchors together. The point is soft (the
/// joint stiffness) while the bias is on and rigid in the relax pass; a limit not yet reached is
/// speculative, so the bodies may turn up to it in this sub-step and no further.
/// </summary>
internal static class JointSolver
{
    /// <summary>
    /// Bodies and states are indexed by the same slot numbers, so a joint's body indices serve for
    /// both arrays.
    /// </summary>
    public static void Prepare(ref SolverJoint j, SolverBody[] bodies, BodyState[] states, float h)
    {
        ref var a = ref bodies[j.bodyA];
        ref var b = ref bodies[j.bodyB];
        j.stateA = j.bodyA;
        j.stateB = j.bodyB;
        // Anchors are taken from the centre of mass, not the body's origin, and turned to the
        // starting orientation; later calls only add the turn since then, dq.
        j.frameA = a.pose.q.Rotate(j.localAnchorA - a.localCentre);
        j.frameB = b.pose.q.Rotate(j.localAnchorB - b.localCentre);
        j.deltaCentre = b.centre - a.centre;
        j.angleAtStart = b.angle - a.angle - j.referenceAngle;
        // Two bodies that cannot turn give k = 0; the axial mass is then 0 instead of a division
        // by zero.
        float k = states[j.bodyA].invInertia + states[j.bodyB].invInertia;
        j.axialMass = k > 0f ? 1f / k : 0f;
        j.springSoftness = Softness.Make(j.springHertz, j.springDampingRatio, h);
        // WarmStart sums all four axial impulses without looking at the flags, so a part that is
        // switched off must have its old impulse cleared here.
        if (!j.enableLimit) j.lowerImpulse = j.upperImpulse = 0f;
        if (!j.enableMotor) j.motorImpulse = 0f;
        if (!j.enableSpring) j.springImpulse = 0f;
    }

    public static void WarmStart(ref SolverJoint j, BodyState[] states)
    {
        ref var sa = ref states[j.stateA];
        ref var sb = ref states[j.stateB];
        var rA = sa.dq.Rotate(j.frameA);
        var rB = sb.dq.Rotate(j.frameB);
        // The upper limit's impulse is stored as a non-negative amount but turns B backward, hence
        // the minus.
        float axial = j.springImpulse + j.motorImpulse + j.lowerImpulse - j.upperImpulse;
        sa.v -= sa.invMass * j.linearImpulse;
        sa.w -= sa.invInertia * (Vec.Cross(rA, j.linearImpulse) + axial);
        sb.v += sb.invMass * j.linearImpulse;
        sb.w += sb.invInertia * (Vec.Cross(rB, j.linearImpulse) + axial);
    }

    public static void Solve(ref SolverJoint j, BodyState[] states, float h, float invH, bool useBias, in Softness jointSoft, in Softness limitSoft)
    {
        ref var sa = ref states[j.stateA];
        ref var sb = ref states[j.stateB];
        float mA = sa.invMass, iA = sa.invInertia, mB = sb.invMass, iB = sb.invInertia;
        var vA = sa.v; float wA = sa.w;
        var vB = sb.v; float wB = sb.w;
        bool turns = iA + iB > 0f;

        // The damper, once a sub-step (the bias pass), implicitly: the torque of the turning speed it leaves.
        if (j.damping > 0f && turns && useBias)
        {
            // The impulse is -ch times the speed left afterwards, solved for that speed. With ch =
            // 1, iA + iB = 1 and relative speed 2, it is -1 and leaves speed 1. It is not
            // accumulated, so WarmStart does not repeat it.
            float ch = j.damping * h;
            float impulse = -ch * (wB - wA) / (1f + ch * (iA + iB));
            wA -= iA * impulse;
            wB += iB * impulse;
        }

        if (j.enableSpring && turns)
        {
            float c = j.angleAtStart + sb.dAngle - sa.dAngle;
            float bias = j.springSoftness.biasRate * c;
            // The spring keeps its softness in both passes; the last term gives back part of the
            // impulse already accumulated.
            float impulse = -j.axialMass * j.springSoftness.massScale * (wB - wA + bias) - j.springSoftness.impulseScale * j.springImpulse;
            j.springImpulse += impulse;
            wA -= iA * impulse;
            wB += iB * impulse;
        }

        if (j.enableMotor && turns)
        {
            float impulse = -j.axialMass * (wB - wA - j.motorSpeed);
            float old = j.motorImpulse, most = h * j.maxMotorTorque;
            // The clamp holds the sub-step's total, not the increment. With most = 5, old = 4 and
            // a wanted 3, the total stops at 5 and only 1 is applied.
            j.motorImpulse = Math.Clamp(old + impulse, -most, most);
            impulse = j.motorImpulse - old;
            wA -= iA * impulse;
            wB += iB * impulse;
        }

        if (j.enableLimit && turns)
        {
            float angle = j.angleAtStart + sb.dAngle - sa.dAngle;
            {
                float c = angle - j.lowerAngle;
                float bias = 0f, massScale = 1f, impulseScale = 0f;
                // An open gap allows just the speed that closes it in one sub-step. With c = 0.1
                // and invH = 100, bias is 10: turning at -15 is slowed to -10, while anything
                // slower gets no push.
                if (c > 0f) bias = c * invH;
                else if (useBias)
                {
                    bias = limitSoft.biasRate * c;
                    massScale = limitSoft.massScale;
                    impulseScale = limitSoft.impulseScale;
                }
                float impulse = -j.axialMass * massScale * (wB - wA + bias) - impulseScale * j.lowerImpulse;
                // Clamping the total at zero lets a later pass take back earlier push, yet the
                // limit can never pull B toward it.
                float next = MathF.Max(j.lowerImpulse + impulse, 0f);
                impulse = next - j.lowerImpulse;
                j.lowerImpulse = next;
                wA -= iA * impulse;
                wB += iB * impulse;
            }
            {
                // The mirror of the lower limit: gap, relative speed and applied signs are all
                // reversed, so the same formula and the same clamp at zero hold.
                float c = j.upperAngle - angle;
                float bias = 0f, massScale = 1f, impulseScale = 0f;
                if (c > 0f) bias = c * invH;
                else if (useBias)
                {
                    bias = limitSoft.biasRate * c;
                    massScale = limitSoft.massScale;
                    impulseScale = limitSoft.impulseScale;
                }
                float impulse = -j.axialMass * massScale * (wA - wB + bias) - impulseScale * j.upperImpulse;
                float next = MathF.Max(j.upperImpulse + impulse, 0f);
                impulse = next - j.upperImpulse;
                j.upperImpulse = next;
                wA += iA * impulse;
                wB -= iB * impulse;
            }
        }

        {
            // The anchors use the current turn, and the velocities already include the axial
            // impulses above.
            var rA = sa.dq.Rotate(j.frameA);
            var rB = sb.dq.Rotate(j.frameB);
            var cdot = vB + Vec.Cross(wB, rB) - vA - Vec.Cross(wA, rA);
            var bias = Vector2.Zero;
            float massScale = 1f, impulseScale = 0f;
            if (useBias)
            {
                // The current offset from anchor A to anchor B, built from the starting centre
                // offset plus movement since, so no absolute position is needed here.
                var separation = sb.dp - sa.dp + (rB - rA) + j.deltaCentre;
                bias = jointSoft.biasRate * separation;
                massScale = jointSoft.massScale;
                impulseScale = jointSoft.impulseScale;
            }
            // The symmetric 2×2 matrix gives the change in anchor velocity per unit of impulse; it
            // is inverted below through its determinant.
            float k11 = mA + mB + rA.Y * rA.Y * iA + rB.Y * rB.Y * iB;
            float k12 = -rA.Y * rA.X * iA - rB.Y * rB.X * iB;
            float k22 = mA + mB + rA.X * rA.X * iA + rB.X * rB.X * iB;
            float det = k11 * k22 - k12 * k12;
            // A zero determinant, as when neither body can move, stays zero and makes the solved
            // part zero.
            if (det != 0f) det = 1f / det;
            var rhs = cdot + bias;
            var solved = new Vector2(det * (k22 * rhs.X - k12 * rhs.Y), det * (k11 * rhs.Y - k12 * rhs.X));
            // The pin may push or pull in any direction, so unlike the motor and limits its total
            // is not clamped.
            var impulse = -massScale * solved - impulseScale * j.linearImpulse;
            j.linearImpulse += impulse;
            vA -= mA * impulse;
            wA -= iA * Vec.Cross(rA, impulse);
            vB += mB * impulse;
            wB += iB * Vec.Cross(rB, impulse);
        }

        // The work above was done on local copies; the states see the new velocities only from
        // here.
        sa.v = vA; sa.w = wA;
        sb.v = vB; sb.w = wB;
    }
}
