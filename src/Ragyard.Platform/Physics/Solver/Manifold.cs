using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>One point of contact between two shapes and what the solver keeps about it from step to step.</summary>
internal struct ManifoldPoint
{
    /// <summary>Midway between the two surfaces, in world space, at the start of the step.</summary>
    public Vector2 point;
    /// <summary>The point relative to each body's centre of mass, in world orientation.</summary>
    public Vector2 anchorA, anchorB;
    /// <summary>Gap along the normal; negative when the shapes overlap.</summary>
    public float separation;
    public float normalImpulse, tangentImpulse;
    /// <summary>The largest normal impulse of the last step's sub-steps: non-zero means the point pushed.</summary>
    public float maxNormalImpulse;
    /// <summary>Closing speed along the normal before the step, for the bounce.</summary>
    public float relativeVelocity;
    /// <summary>Which features (edges, corners) made the point, so that next step's point of the same features inherits its impulses.</summary>
    public ushort id;
}

[InlineArray(2)]
internal struct ManifoldPoints
{
    ManifoldPoint first;
}

/// <summary>The contact between two convex shapes: a normal from shape A toward shape B and up to two points.</summary>
internal struct Manifold
{
    public Vector2 normal;
    public ManifoldPoints points;
    public int count;
}
