using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

internal struct ConstraintPoint
{
    public Vector2 rA, rB;
    /// <summary>The gap at the start of the step less the anchors' part of it, so that the gap of a sub-step is this plus the anchors' and centres' movement along the normal.</summary>
    public float baseSeparation;
    public float normalMass, tangentMass;
    public float normalImpulse, tangentImpulse, maxNormalImpulse;
    public float relativeVelocity;
}

[InlineArray(2)]
internal struct ConstraintPoints
{
    ConstraintPoint first;
}

/// <summary>One contact as the scalar solver sees it for one step.</summary>
internal struct ContactConstraint
{
    public int contact;
    /// <summary>Slots in the state array; -1 for a static body, which reads as at rest and is never written.</summary>
    public int a, b;
    public Vector2 normal;
    public float friction, restitution;
    public float mA, iA, mB, iB;
    public int count;
    /// <summary>
    /// Two points whose normal impulses are solved together; false for one point, or two so close that
    /// the pair is ill-conditioned.
    /// </summary>
    public bool block;
    /// <summary>How fast a unit push at one point closes the other along the normal (0 with one point).</summary>
    public float normalCoupling;
    public ConstraintPoints points;
}
