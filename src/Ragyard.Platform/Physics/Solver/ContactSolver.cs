using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// Contacts solved one at a time: those the graph colouring could not place, and every contact when
/// wide solving is off. The wide solver does the same arithmetic eight lanes at a time.
/// </summary>
internal static class ContactSolver
{
    public static void Prepare(ref ContactConstraint cc, in SolverContact ct, SolverBody[] bodies, BodyState[] states)
    {
        ref readonly var ba = ref bodies[ct.bodyA];
        ref readonly var bb = ref bodies[ct.bodyB];
        cc.a = ba.kind == BodyKind.Static ? -1 : ct.bodyA;
        cc.b = bb.kind == BodyKind.Static ? -1 : ct.bodyB;
        cc.mA = cc.a >= 0 ? states[cc.a].invMass : 0f;
        cc.iA = cc.a >= 0 ? states[cc.a].invInertia : 0f;
        cc.mB = cc.b >= 0 ? states[cc.b].invMass : 0f;
        cc.iB = cc.b >= 0 ? states[cc.b].invInertia : 0f;
        cc.normal = ct.manifold.normal;
        cc.friction = ct.friction;
        cc.restitution = ct.restitution;
        cc.count = ct.manifold.count;
        var n = cc.normal;
        var t = Vec.Right(n);
        for (int k = 0; k < cc.count; k++)
        {
            ref readonly var mp = ref ct.manifold.points[k];
            ref var cp = ref cc.points[k];
            cp.rA = mp.anchorA;
            cp.rB = mp.anchorB;
            cp.baseSeparation = mp.separation - Vector2.Dot(cp.rB - cp.rA, n);
            cp.normalImpulse = mp.normalImpulse;
            cp.tangentImpulse = mp.tangentImpulse;
            cp.maxNormalImpulse = 0f;
            float rnA = Vec.Cross(cp.rA, n), rnB = Vec.Cross(cp.rB, n);
            float kn = cc.mA + cc.mB + cc.iA * rnA * rnA + cc.iB * rnB * rnB;
            cp.normalMass = kn > 0f ? 1f / kn : 0f;
            float rtA = Vec.Cross(cp.rA, t), rtB = Vec.Cross(cp.rB, t);
            float kt = cc.mA + cc.mB + cc.iA * rtA * rtA + cc.iB * rtB * rtB;
            cp.tangentMass = kt > 0f ? 1f / kt : 0f;
            var dv = bb.velocity + Vec.Cross(bb.angularVelocity, cp.rB) - ba.velocity - Vec.Cross(ba.angularVelocity, cp.rA);
            cp.relativeVelocity = Vector2.Dot(n, dv);
        }
        cc.block = false;
        cc.normalCoupling = 0f;
        if (cc.count == 2)
        {
            ref readonly var p1 = ref cc.points[0];
            ref readonly var p2 = ref cc.points[1];
            float rn1A = Vec.Cross(p1.rA, n), rn1B = Vec.Cross(p1.rB, n);
            float rn2A = Vec.Cross(p2.rA, n), rn2B = Vec.Cross(p2.rB, n);
            float k11 = cc.mA + cc.mB + cc.iA * rn1A * rn1A + cc.iB * rn1B * rn1B;
            float k22 = cc.mA + cc.mB + cc.iA * rn2A * rn2A + cc.iB * rn2B * rn2B;
            float k12 = cc.mA + cc.mB + cc.iA * rn1A * rn2A + cc.iB * rn1B * rn2B;
            cc.normalCoupling = k12;
            // Two points nearly on top of each other make a near-singular pair: then they are solved one by one.
            cc.block = k11 * k11 < MaxCondition * (k11 * k22 - k12 * k12);
        }
    }

    /// <summary>How ill-conditioned a two-point pair may be and still be solved as a pair.</summary>
    public const float MaxCondition = 1000f;

    static readonly BodyState Rest = new() { dq = Rotation.Identity };

    public static void WarmStart(ref ContactConstraint cc, BodyState[] states)
    {
        var sa = cc.a >= 0 ? states[cc.a] : Rest;
        var sb = cc.b >= 0 ? states[cc.b] : Rest;
        var n = cc.normal;
        var t = Vec.Right(n);
        for (int k = 0; k < cc.count; k++)
        {
            ref var cp = ref cc.points[k];
            var p = cp.normalImpulse * n + cp.tangentImpulse * t;
            sa.v -= cc.mA * p;
            sa.w -= cc.iA * Vec.Cross(cp.rA, p);
            sb.v += cc.mB * p;
            sb.w += cc.iB * Vec.Cross(cp.rB, p);
        }
        if (cc.a >= 0) { states[cc.a].v = sa.v; states[cc.a].w = sa.w; }
        if (cc.b >= 0) { states[cc.b].v = sb.v; states[cc.b].w = sb.w; }
    }

    public static void Solve(ref ContactConstraint cc, BodyState[] states, float invH, bool useBias, in Softness soft)
    {
        var sa = cc.a >= 0 ? states[cc.a] : Rest;
        var sb = cc.b >= 0 ? states[cc.b] : Rest;
        var vA = sa.v; float wA = sa.w;
        var vB = sb.v; float wB = sb.w;
        var n = cc.normal;
        var t = Vec.Right(n);
        var dp = sb.dp - sa.dp;
        if (cc.block) SolvePair(ref cc, dp, sa.dq, sb.dq, ref vA, ref wA, ref vB, ref wB, invH, useBias, soft);
        else
        {
            for (int k = 0; k < cc.count; k++)
            {
                ref var cp = ref cc.points[k];
                Target(cp, dp, sa.dq, sb.dq, n, invH, useBias, soft, out float bias, out float massScale, out float impulseScale);
                var dv = vB + Vec.Cross(wB, cp.rB) - vA - Vec.Cross(wA, cp.rA);
                float vn = Vector2.Dot(dv, n);
                Push(ref cp, cc, -cp.normalMass * massScale * (vn + bias) - impulseScale * cp.normalImpulse, ref vA, ref wA, ref vB, ref wB);
            }
        }
        for (int k = 0; k < cc.count; k++)
        {
            ref var cp = ref cc.points[k];
            var dv = vB + Vec.Cross(wB, cp.rB) - vA - Vec.Cross(wA, cp.rA);
            float vt = Vector2.Dot(dv, t);
            float impulse = -cp.tangentMass * vt;
            float most = cc.friction * cp.normalImpulse;
            float next = Math.Clamp(cp.tangentImpulse + impulse, -most, most);
            impulse = next - cp.tangentImpulse;
            cp.tangentImpulse = next;
            var p = impulse * t;
            vA -= cc.mA * p;
            wA -= cc.iA * Vec.Cross(cp.rA, p);
            vB += cc.mB * p;
            wB += cc.iB * Vec.Cross(cp.rB, p);
        }
        if (cc.a >= 0) { states[cc.a].v = vA; states[cc.a].w = wA; }
        if (cc.b >= 0) { states[cc.b].v = vB; states[cc.b].w = wB; }
    }

    /// <summary>
    /// What a point's normal velocity is driven to: a speculative point (still apart) may close only by its
    /// gap this sub-step, rigidly; a touching one is pushed out softly, and not at all in the relax pass.
    /// </summary>
    static void Target(in ConstraintPoint cp, Vector2 dp, Rotation dqA, Rotation dqB, Vector2 n, float invH, bool useBias, in Softness soft,
        out float bias, out float massScale, out float impulseScale)
    {
        var prA = dqA.Rotate(cp.rA);
        var prB = dqB.Rotate(cp.rB);
        float s = Vector2.Dot(dp + prB - prA, n) + cp.baseSeparation;
        bias = 0f;
        massScale = 1f;
        impulseScale = 0f;
        if (s > 0f) bias = s * invH;
        else if (useBias)
        {
            bias = MathF.Max(soft.biasRate * s, -SolverWorld.MaxBiasVelocity);
            massScale = soft.massScale;
            impulseScale = soft.impulseScale;
        }
    }

    /// <summary>
    /// Both points' normal impulses at once, exactly: one at a time, a box landing flat gets the first
    /// point's push whole before the second's, and the difference spins it (a crate dropped flat on the
    /// floor would rock onto a corner). The pair is a two-by-two complementarity problem: find totals
    /// x ≥ 0 with w = A·x + b ≥ 0 and x·w = 0, tried as both pushing, only the first, only the second,
    /// neither. A soft point (touching, bias pass) adds its compliance to A's diagonal, so that a point
    /// alone gives exactly what the one-point rule gives.
    /// </summary>
    static void SolvePair(ref ContactConstraint cc, Vector2 dp, Rotation dqA, Rotation dqB,
        ref Vector2 vA, ref float wA, ref Vector2 vB, ref float wB, float invH, bool useBias, in Softness soft)
    {
        var n = cc.normal;
        ref var p1 = ref cc.points[0];
        ref var p2 = ref cc.points[1];
        Target(p1, dp, dqA, dqB, n, invH, useBias, soft, out float bias1, out float ms1, out float is1);
        Target(p2, dp, dqA, dqB, n, invH, useBias, soft, out float bias2, out float ms2, out float is2);
        float vn1 = Vector2.Dot(vB + Vec.Cross(wB, p1.rB) - vA - Vec.Cross(wA, p1.rA), n);
        float vn2 = Vector2.Dot(vB + Vec.Cross(wB, p2.rB) - vA - Vec.Cross(wA, p2.rA), n);
        float k11 = 1f / p1.normalMass, k22 = 1f / p2.normalMass, k12 = cc.normalCoupling;
        float l1 = p1.normalImpulse, l2 = p2.normalImpulse;
        float a11 = k11 + k11 * is1 / ms1, a22 = k22 + k22 * is2 / ms2;
        float b1 = vn1 + bias1 - (k11 * l1 + k12 * l2);
        float b2 = vn2 + bias2 - (k12 * l1 + k22 * l2);
        PairLcp(a11, a22, k12, b1, b2, l1, l2, out float x1, out float x2);
        float d1 = x1 - l1, d2 = x2 - l2;
        p1.normalImpulse = x1;
        p2.normalImpulse = x2;
        p1.maxNormalImpulse = MathF.Max(p1.maxNormalImpulse, d1);
        p2.maxNormalImpulse = MathF.Max(p2.maxNormalImpulse, d2);
        var q1 = d1 * n;
        var q2 = d2 * n;
        vA -= cc.mA * (q1 + q2);
        wA -= cc.iA * (Vec.Cross(p1.rA, q1) + Vec.Cross(p2.rA, q2));
        vB += cc.mB * (q1 + q2);
        wB += cc.iB * (Vec.Cross(p1.rB, q1) + Vec.Cross(p2.rB, q2));
    }

    /// <summary>The two-point complementarity problem; keeps the old totals if rounding leaves no case.</summary>
    public static void PairLcp(float a11, float a22, float a12, float b1, float b2, float l1, float l2, out float x1, out float x2)
    {
        float det = a11 * a22 - a12 * a12;
        x1 = (a12 * b2 - a22 * b1) / det;
        x2 = (a12 * b1 - a11 * b2) / det;
        if (x1 >= 0f && x2 >= 0f) return;
        x1 = -b1 / a11;
        x2 = 0f;
        if (x1 >= 0f && a12 * x1 + b2 >= 0f) return;
        x1 = 0f;
        x2 = -b2 / a22;
        if (x2 >= 0f && a12 * x2 + b1 >= 0f) return;
        x1 = x2 = 0f;
        if (b1 >= 0f && b2 >= 0f) return;
        x1 = l1;
        x2 = l2;
    }

    /// <summary>Adds to a point's normal impulse, the total kept at zero or more, and pushes the bodies by what was added.</summary>
    static void Push(ref ConstraintPoint cp, in ContactConstraint cc, float impulse, ref Vector2 vA, ref float wA, ref Vector2 vB, ref float wB)
    {
        float next = MathF.Max(cp.normalImpulse + impulse, 0f);
        impulse = next - cp.normalImpulse;
        cp.normalImpulse = next;
        cp.maxNormalImpulse = MathF.Max(cp.maxNormalImpulse, impulse);
        var p = impulse * cc.normal;
        vA -= cc.mA * p;
        wA -= cc.iA * Vec.Cross(cp.rA, p);
        vB += cc.mB * p;
        wB += cc.iB * Vec.Cross(cp.rB, p);
    }

    public static void Restitution(ref ContactConstraint cc, BodyState[] states)
    {
        if (cc.restitution == 0f) return;
        var sa = cc.a >= 0 ? states[cc.a] : Rest;
        var sb = cc.b >= 0 ? states[cc.b] : Rest;
        var vA = sa.v; float wA = sa.w;
        var vB = sb.v; float wB = sb.w;
        var n = cc.normal;
        for (int k = 0; k < cc.count; k++)
        {
            ref var cp = ref cc.points[k];
            if (cp.relativeVelocity > -SolverWorld.RestitutionThreshold || cp.maxNormalImpulse == 0f) continue;
            var dv = vB + Vec.Cross(wB, cp.rB) - vA - Vec.Cross(wA, cp.rA);
            float vn = Vector2.Dot(dv, n);
            Push(ref cp, cc, -cp.normalMass * (vn + cc.restitution * cp.relativeVelocity), ref vA, ref wA, ref vB, ref wB);
        }
        if (cc.a >= 0) { states[cc.a].v = vA; states[cc.a].w = wA; }
        if (cc.b >= 0) { states[cc.b].v = vB; states[cc.b].w = wB; }
    }
}
