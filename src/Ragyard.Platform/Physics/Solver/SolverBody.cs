using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>How a body starts: everything a <see cref="SolverWorld"/> needs to make one.</summary>
internal struct BodyDef
{
    public BodyKind kind;
    public Vector2 position;
    public float angle;
    public Vector2 linearVelocity;
    public float angularVelocity;
    public float gravityScale;
    public float linearDamping, angularDamping;
    public bool fixedRotation;
    public bool allowSleep;
    public bool awake;
    public int userData;

    public static BodyDef Dynamic(Vector2 position, float angle = 0f) => new()
    {
        kind = BodyKind.Dynamic, position = position, angle = angle, gravityScale = 1f, allowSleep = true, awake = true,
    };

    public static BodyDef Static(Vector2 position, float angle = 0f) => new()
    {
        kind = BodyKind.Static, position = position, angle = angle, gravityScale = 1f, allowSleep = true, awake = true,
    };
}

/// <summary>
/// A body as the world keeps it, one struct per slot of a flat array. Its pose is where its origin is;
/// the solver works at the centre of mass, which <see cref="localCentre"/> places in the body's frame.
/// </summary>
internal struct SolverBody
{
    // From the pose to `enabled`: what the narrow phase reads of both bodies of every pair, kept first.
    public Pose pose;
    public Vector2 centre;
    public Vector2 localCentre;
    /// <summary>The angle in radians, not wrapped, so that joint angles past a half turn read right.</summary>
    public float angle;
    public Vector2 velocity;
    public float angularVelocity;
    /// <summary>The furthest any of its shapes reaches from the centre of mass: how fast turning moves a surface.</summary>
    public float extent;
    public BodyKind kind;
    public bool fixedRotation, allowSleep, awake, alive;
    /// <summary>False takes the body out of the world without destroying it: no shapes in the trees, no contacts, no motion, its joints idle.</summary>
    public bool enabled;
    /// <summary>
    /// The step (counted from 1) in which a contact last closed on this body as fast as a landing; 0
    /// for never. Beside the velocity it is judged by, in the first cache line of the body.
    /// </summary>
    public int landedAt;
    public Vector2 force;
    public float torque;
    public float mass, invMass, inertia, invInertia;
    /// <summary>A mass the owner asked for, spread over the shapes by their area; 0 takes the shapes' densities.</summary>
    public float massOverride;
    public float gravityScale, linearDamping, angularDamping;
    /// <summary>Seconds this body has moved slower than the sleep speeds.</summary>
    public float sleepTime;
    public int generation;
    public int shapeList;
    /// <summary>First contact edge (contact slot × 2 + side), -1 for none.</summary>
    public int contactList;
    /// <summary>First joint edge (joint slot × 2 + side), -1 for none.</summary>
    public int jointList;
    /// <summary>While asleep: the first body of its island and the next one in it (-1 ends the island).</summary>
    public int islandHead, islandNext;
    public int userData;
}

/// <summary>A body's motion inside one step: velocities and how far it has moved and turned since the step began.</summary>
internal struct BodyState
{
    public Vector2 v;
    public float w;
    public float invMass;
    public Vector2 dp;
    public Rotation dq;
    public float invInertia;
    public float dAngle;
}
