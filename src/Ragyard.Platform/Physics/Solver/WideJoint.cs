using System.Numerics;
using static Ragyard.Platform.Physics.Solver.WideContact;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// As many revolute joints as a <see cref="Vector{T}"/> of floats has lanes, one per lane, none sharing
/// a dynamic body: field by field, the numbers <see cref="JointSolver"/> works with. A switched-off
/// part (limit, motor, spring) has zeros that make it push nothing; an empty lane has no masses.
/// </summary>
internal struct WideJoint
{
    public Vector<float> frameAx, frameAy, frameBx, frameBy, deltaCx, deltaCy, angleAtStart, axialMass, turns;
    public Vector<float> limitOn, lower, upper;
    public Vector<float> motorSpeed, motorMost;
    public Vector<float> springOn, springBias, springMassScale, springImpulseScale;
    public Vector<float> dampingH;
    public Vector<float> linearX, linearY, spring, motor, lowerImpulse, upperImpulse;

    /// <summary>Puts one prepared joint into a lane.</summary>
    public void Set(int lane, in SolverJoint j, float h, float invInertiaSum)
    {
        Lane(ref frameAx, lane) = j.frameA.X;
        Lane(ref frameAy, lane) = j.frameA.Y;
        Lane(ref frameBx, lane) = j.frameB.X;
        Lane(ref frameBy, lane) = j.frameB.Y;
        Lane(ref deltaCx, lane) = j.deltaCentre.X;
        Lane(ref deltaCy, lane) = j.deltaCentre.Y;
        Lane(ref angleAtStart, lane) = j.angleAtStart;
        Lane(ref axialMass, lane) = j.axialMass;
        Lane(ref turns, lane) = invInertiaSum > 0f ? 1f : 0f;
        Lane(ref limitOn, lane) = j.enableLimit ? 1f : 0f;
        Lane(ref lower, lane) = j.lowerAngle;
        Lane(ref upper, lane) = j.upperAngle;
        Lane(ref motorSpeed, lane) = j.enableMotor ? j.motorSpeed : 0f;
        // A motor switched off may push nothing.
        Lane(ref motorMost, lane) = j.enableMotor ? h * j.maxMotorTorque : 0f;
        Lane(ref springOn, lane) = j.enableSpring ? 1f : 0f;
        Lane(ref springBias, lane) = j.springSoftness.biasRate;
        Lane(ref springMassScale, lane) = j.springSoftness.massScale;
        Lane(ref springImpulseScale, lane) = j.springSoftness.impulseScale;
        Lane(ref dampingH, lane) = j.damping * h;
        Lane(ref linearX, lane) = j.linearImpulse.X;
        Lane(ref linearY, lane) = j.linearImpulse.Y;
        Lane(ref spring, lane) = j.springImpulse;
        Lane(ref motor, lane) = j.motorImpulse;
        Lane(ref lowerImpulse, lane) = j.lowerImpulse;
        Lane(ref upperImpulse, lane) = j.upperImpulse;
    }

    /// <summary>An empty lane: nothing turns, nothing pushes.</summary>
    public void Clear(int lane)
    {
        Lane(ref frameAx, lane) = Lane(ref frameAy, lane) = Lane(ref frameBx, lane) = Lane(ref frameBy, lane) = 0f;
        Lane(ref deltaCx, lane) = Lane(ref deltaCy, lane) = Lane(ref angleAtStart, lane) = 0f;
        Lane(ref axialMass, lane) = Lane(ref turns, lane) = 0f;
        Lane(ref limitOn, lane) = Lane(ref lower, lane) = Lane(ref upper, lane) = 0f;
        Lane(ref motorSpeed, lane) = Lane(ref motorMost, lane) = 0f;
        Lane(ref springOn, lane) = Lane(ref springBias, lane) = Lane(ref springImpulseScale, lane) = 0f;
        Lane(ref springMassScale, lane) = 1f;
        Lane(ref dampingH, lane) = 0f;
        Lane(ref linearX, lane) = Lane(ref linearY, lane) = Lane(ref spring, lane) = Lane(ref motor, lane) = 0f;
        Lane(ref lowerImpulse, lane) = Lane(ref upperImpulse, lane) = 0f;
    }

    /// <summary>Gives a lane's accumulated impulses back to its joint, for the next step's warm start.</summary>
    public void Store(int lane, ref SolverJoint j)
    {
        j.linearImpulse = new Vector2(Lane(ref linearX, lane), Lane(ref linearY, lane));
        j.springImpulse = Lane(ref spring, lane);
        j.motorImpulse = Lane(ref motor, lane);
        j.lowerImpulse = Lane(ref lowerImpulse, lane);
        j.upperImpulse = Lane(ref upperImpulse, lane);
    }
}
