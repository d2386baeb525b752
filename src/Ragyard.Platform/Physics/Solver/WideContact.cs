using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>What the lanes of a wide contact batch hold, so that the solver skips what no lane needs.</summary>
internal enum WideContactKind : byte
{
    /// <summary>Every contact has one point: the second point's lanes are empty.</summary>
    OnePoint,
    /// <summary>Every contact has two points, solved together as a pair.</summary>
    Pairs,
    /// <summary>Any contacts: pairs, pairs solved point by point (too close to solve together), single points.</summary>
    Mixed,
}

/// <summary>
/// As many contacts as a <see cref="Vector{T}"/> of floats has lanes, one per lane, none sharing a
/// dynamic body (they are of one colour): field by field, the numbers of <see cref="ContactConstraint"/>.
/// A lane without a contact has zero masses and moves nothing.
/// </summary>
internal struct WideContact
{
    public Vector<float> nx, ny, friction, restitution, mA, iA, mB, iB;
    public Vector<float> rAx1, rAy1, rBx1, rBy1, base1, normalMass1, tangentMass1, normalImpulse1, tangentImpulse1, maxImpulse1, relative1;
    public Vector<float> rAx2, rAy2, rBx2, rBy2, base2, normalMass2, tangentMass2, normalImpulse2, tangentImpulse2, maxImpulse2, relative2;
    /// <summary>The pair's normal coupling; the two points' own inverse effective masses and 1 for a pair solved together, else 1 and 0.</summary>
    public Vector<float> k12, k11, k22, block;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ref float Lane(ref Vector<float> v, int lane) => ref Unsafe.Add(ref Unsafe.As<Vector<float>, float>(ref v), lane);

    /// <summary>Puts one contact into a lane.</summary>
    public void Set(int lane, in ContactConstraint cc)
    {
        Lane(ref nx, lane) = cc.normal.X;
        Lane(ref ny, lane) = cc.normal.Y;
        Lane(ref friction, lane) = cc.friction;
        Lane(ref restitution, lane) = cc.restitution;
        Lane(ref mA, lane) = cc.mA;
        Lane(ref iA, lane) = cc.iA;
        Lane(ref mB, lane) = cc.mB;
        Lane(ref iB, lane) = cc.iB;
        ref readonly var p = ref cc.points[0];
        Lane(ref rAx1, lane) = p.rA.X;
        Lane(ref rAy1, lane) = p.rA.Y;
        Lane(ref rBx1, lane) = p.rB.X;
        Lane(ref rBy1, lane) = p.rB.Y;
        Lane(ref base1, lane) = p.baseSeparation;
        Lane(ref normalMass1, lane) = p.normalMass;
        Lane(ref tangentMass1, lane) = p.tangentMass;
        Lane(ref normalImpulse1, lane) = p.normalImpulse;
        Lane(ref tangentImpulse1, lane) = p.tangentImpulse;
        Lane(ref maxImpulse1, lane) = 0f;
        Lane(ref relative1, lane) = p.relativeVelocity;
        Lane(ref k12, lane) = cc.normalCoupling;
        Lane(ref block, lane) = cc.block ? 1f : 0f;
        Lane(ref k11, lane) = cc.block ? 1f / p.normalMass : 1f;
        Lane(ref k22, lane) = cc.block ? 1f / cc.points[1].normalMass : 1f;
        if (cc.count < 2)
        {
            // A one-point manifold: the second point has no mass, so it pushes nothing.
            Lane(ref rAx2, lane) = Lane(ref rAy2, lane) = Lane(ref rBx2, lane) = Lane(ref rBy2, lane) = 0f;
            Lane(ref base2, lane) = Lane(ref normalMass2, lane) = Lane(ref tangentMass2, lane) = 0f;
            Lane(ref normalImpulse2, lane) = Lane(ref tangentImpulse2, lane) = Lane(ref maxImpulse2, lane) = Lane(ref relative2, lane) = 0f;
            return;
        }
        ref readonly var q = ref cc.points[1];
        Lane(ref rAx2, lane) = q.rA.X;
        Lane(ref rAy2, lane) = q.rA.Y;
        Lane(ref rBx2, lane) = q.rB.X;
        Lane(ref rBy2, lane) = q.rB.Y;
        Lane(ref base2, lane) = q.baseSeparation;
        Lane(ref normalMass2, lane) = q.normalMass;
        Lane(ref tangentMass2, lane) = q.tangentMass;
        Lane(ref normalImpulse2, lane) = q.normalImpulse;
        Lane(ref tangentImpulse2, lane) = q.tangentImpulse;
        Lane(ref maxImpulse2, lane) = 0f;
        Lane(ref relative2, lane) = q.relativeVelocity;
    }

    /// <summary>An empty lane: no masses, nothing moves.</summary>
    public void Clear(int lane)
    {
        Lane(ref mA, lane) = Lane(ref iA, lane) = Lane(ref mB, lane) = Lane(ref iB, lane) = 0f;
        Lane(ref normalMass1, lane) = Lane(ref tangentMass1, lane) = Lane(ref normalMass2, lane) = Lane(ref tangentMass2, lane) = 0f;
        Lane(ref normalImpulse1, lane) = Lane(ref tangentImpulse1, lane) = Lane(ref normalImpulse2, lane) = Lane(ref tangentImpulse2, lane) = 0f;
        Lane(ref maxImpulse1, lane) = Lane(ref maxImpulse2, lane) = 0f;
        Lane(ref base1, lane) = Lane(ref base2, lane) = 0f;
        Lane(ref relative1, lane) = Lane(ref relative2, lane) = 0f;
        Lane(ref restitution, lane) = Lane(ref friction, lane) = 0f;
        Lane(ref rAx1, lane) = Lane(ref rAy1, lane) = Lane(ref rBx1, lane) = Lane(ref rBy1, lane) = 0f;
        Lane(ref rAx2, lane) = Lane(ref rAy2, lane) = Lane(ref rBx2, lane) = Lane(ref rBy2, lane) = 0f;
        Lane(ref nx, lane) = 0f;
        Lane(ref ny, lane) = 1f;
        Lane(ref k12, lane) = Lane(ref block, lane) = 0f;
        Lane(ref k11, lane) = Lane(ref k22, lane) = 1f;
    }
}
