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
    }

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
        float total = 0f;
        for (int k = 0; k < cc.count; k++)
        {
            ref var cp = ref cc.points[k];
            var prA = sa.dq.Rotate(cp.rA);
            var prB = sb.dq.Rotate(cp.rB);
            float s = Vector2.Dot(dp + prB - prA, n) + cp.baseSeparation;
            float bias = 0f, massScale = 1f, impulseScale = 0f;
            if (s > 0f) bias = s * invH;
            else if (useBias)
            {
                bias = MathF.Max(soft.biasRate * s, -SolverWorld.MaxBiasVelocity);
                massScale = soft.massScale;
                impulseScale = soft.impulseScale;
            }
            var dv = vB + Vec.Cross(wB, cp.rB) - vA - Vec.Cross(wA, cp.rA);
            float vn = Vector2.Dot(dv, n);
            float impulse = -cp.normalMass * massScale * (vn + bias) - impulseScale * cp.normalImpulse;
            float next = MathF.Max(cp.normalImpulse + impulse, 0f);
            impulse = next - cp.normalImpulse;
            cp.normalImpulse = next;
            cp.maxNormalImpulse = MathF.Max(cp.maxNormalImpulse, impulse);
            total += next;
            var p = impulse * n;
            vA -= cc.mA * p;
            wA -= cc.iA * Vec.Cross(cp.rA, p);
            vB += cc.mB * p;
            wB += cc.iB * Vec.Cross(cp.rB, p);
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
            float impulse = -cp.normalMass * (vn + cc.restitution * cp.relativeVelocity);
            float next = MathF.Max(cp.normalImpulse + impulse, 0f);
            impulse = next - cp.normalImpulse;
            cp.normalImpulse = next;
            cp.maxNormalImpulse = MathF.Max(cp.maxNormalImpulse, impulse);
            var p = impulse * n;
            vA -= cc.mA * p;
            wA -= cc.iA * Vec.Cross(cp.rA, p);
            vB += cc.mB * p;
            wB += cc.iB * Vec.Cross(cp.rB, p);
        }
        if (cc.a >= 0) { states[cc.a].v = vA; states[cc.a].w = wA; }
        if (cc.b >= 0) { states[cc.b].v = vB; states[cc.b].w = wB; }
    }
}
