using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>How a revolute joint starts: two bodies turning about a shared point, with optional limits, motor and spring.</summary>
internal struct RevoluteJointDef
{
    public BodyHandle bodyA, bodyB;
    /// <summary>The pivot in each body's frame (relative to its origin).</summary>
    public Vector2 localAnchorA, localAnchorB;
    /// <summary>The angle of B relative to A at which the joint angle reads zero (radians).</summary>
    public float referenceAngle;
    public bool enableLimit;
    public float lowerAngle, upperAngle;
    public bool enableMotor;
    /// <summary>Radians per second, of B relative to A.</summary>
    public float motorSpeed;
    public float maxMotorTorque;
    public bool enableSpring;
    public float springHertz, springDampingRatio;
    /// <summary>A damper on the turning (N·m per rad/s of B relative to A): slows the turning, holds no pose.</summary>
    public float damping;
    public bool collideConnected;
    public int userData;
}

/// <summary>A revolute joint as the world keeps it, with what its solver carries from step to step.</summary>
internal struct SolverJoint
{
    public int bodyA, bodyB;
    public Vector2 localAnchorA, localAnchorB;
    public float referenceAngle;
    public bool enableLimit, enableMotor, enableSpring, collideConnected;
    public float lowerAngle, upperAngle;
    public float motorSpeed, maxMotorTorque;
    public float springHertz, springDampingRatio;
    public float damping;
    public bool alive;
    public int generation;
    public int userData;
    public int nextFree;

    // Accumulated impulses, kept for the warm start.
    public Vector2 linearImpulse;
    public float springImpulse, motorImpulse, lowerImpulse, upperImpulse;

    // Set in prepare, for this step.
    public int stateA, stateB;
    public Vector2 frameA, frameB;
    public Vector2 deltaCentre;
    public float angleAtStart;
    public float axialMass;
    public Softness springSoftness;
}
