using System.Numerics;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>
/// The game's own rigid-body world: bodies, shapes and revolute joints in flat arrays, stepped with
/// soft constraints over sub-steps. One thread, no unordered iteration: the same calls give the same
/// numbers, run after run. A steady step allocates nothing; arrays grow to a new high and stay.
/// </summary>
/// <remarks>
/// The step, in order (<see cref="Step"/>): the broad phase finds new pairs for shapes that moved out of
/// their fattened boxes; the narrow phase updates every awake pair's manifold once; the solver prepares
/// the contacts and joints, then for each sub-step integrates velocities, warm starts, solves with the
/// soft bias, integrates positions and relaxes without it; one restitution pass; impulses are stored
/// for the next step's warm start; bodies' poses are finalised; islands that have rested long enough
/// fall asleep; sensors report who came in and who left.
/// </remarks>
internal sealed partial class SolverWorld
{
    /// <summary>The overlap contacts may keep (metres): half a centimetre, under what the eye sees on screen.</summary>
    public const float LinearSlop = 0.005f;
    /// <summary>A contact point is kept while its gap is below this, so that bodies about to touch are solved before they do.</summary>
    public const float SpeculativeDistance = 4f * LinearSlop;
    /// <summary>How much a shape's box is fattened in the broad phase, so that a slow body keeps its box for many steps.</summary>
    public const float AabbMargin = 0.1f;
    /// <summary>Closing speeds below this (m/s) do not bounce: a resting crate with some bounciness lies still.</summary>
    public const float RestitutionThreshold = 1f;
    /// <summary>How fast the soft contact bias may push overlapping shapes apart (m/s): a deep overlap eases out instead of exploding.</summary>
    public const float MaxBiasVelocity = 3f;
    /// <summary>Rest this long below the sleep speeds and an island falls asleep (seconds).</summary>
    public const float TimeToSleep = 0.5f;
    public const float LinearSleepSpeed = 0.05f;
    public const float AngularSleepSpeed = 2f * MathF.PI / 180f;

    SolverBody[] bodies = new SolverBody[64];
    BodyState[] states = new BodyState[64];
    int bodyCount;
    int freeBody = -1;

    SolverShape[] shapes = new SolverShape[64];
    int shapeCount;
    int freeShape = -1;
    long shapeSerials;

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector2 gravity = new(0f, -9.81f);
    /// <summary>Sub-steps per step: more is stiffer and costs about linearly.</summary>
    public int subSteps = 4;
    /// <summary>Contact stiffness (hertz) and damping ratio; the stiffness is capped at a quarter of the sub-step rate.</summary>
    public float contactHertz = 30f, contactDampingRatio = 10f;
    /// <summary>
    /// Joint stiffness (hertz) and damping ratio. At 60 Hz a hundred humans dropped in a pit stretch a
    /// neck by 6.8 cm where they land; at 75 Hz by 3.9 cm. Stiffer is not safer: at 90 Hz the hanging
    /// net of ten thousand bodies blows apart after five seconds (one pass a sub-step cannot keep up
    /// with it), at 75 Hz it hangs for thirty seconds stretching under 1 %.
    /// </summary>
    public float jointHertz = 75f, jointDampingRatio = 2f;
    /// <summary>
    /// Extra rigid passes over the joints after each sub-step's relax. A landing is stopped by the
    /// contacts under the feet, and next sub-step their warm start pushes the feet up again with the
    /// whole stop; one pass a sub-step carries that up the legs to the body before the contacts see
    /// the feet at rest, so a ragdoll dropped 3 m sprang back at 4.8 m/s. Two more joint passes
    /// let the chain settle: 3.0 m/s. They are run only over the joints of a ragdoll (bodies joined by
    /// joints) that landed or was hit in this step or the last: standing rows cost half as much again
    /// with them in every step.
    /// </summary>
    public int jointRelaxPasses = 2;
    /// <summary>Off solves every contact one by one (the reference for the wide solver's tests).</summary>
    public bool wideSolving = true;
    /// <summary>Off collides every pair of boxes one by one (the reference for the lanes' tests).</summary>
    public bool wideCollide = true;
    /// <summary>Off keeps every body awake.</summary>
    public bool sleeping = true;

    public SolverWorld()
    {
        for (int i = 0; i < layerMasks.Length; i++) layerMasks[i] = ~0;
    }

    public int bodyTotal => bodyCount;
    public int awakeBodyCount { get; private set; }

    // ---- bodies ---------------------------------------------------------------------------------------

    public BodyHandle CreateBody(in BodyDef def)
    {
        int i;
        if (freeBody >= 0)
        {
            i = freeBody;
            freeBody = bodies[i].islandNext;
        }
        else
        {
            if (bodyCount == bodies.Length) GrowBodies();
            i = bodyCount++;
        }
        int generation = bodies[i].generation + 1;
        var q = Rotation.FromAngle(def.angle);
        bodies[i] = new SolverBody
        {
            pose = new Pose(def.position, q),
            centre = def.position,
            angle = def.angle,
            velocity = def.kind == BodyKind.Static ? Vector2.Zero : def.linearVelocity,
            angularVelocity = def.kind == BodyKind.Static || def.fixedRotation ? 0f : def.angularVelocity,
            gravityScale = def.gravityScale,
            linearDamping = def.linearDamping,
            angularDamping = def.angularDamping,
            kind = def.kind,
            fixedRotation = def.fixedRotation,
            allowSleep = def.allowSleep,
            awake = def.kind != BodyKind.Static && (def.awake || !def.allowSleep),
            alive = true,
            enabled = true,
            generation = generation,
            shapeList = -1,
            contactList = -1,
            jointList = -1,
            islandHead = -1,
            islandNext = -1,
            userData = def.userData,
        };
        states[i] = new BodyState { dq = Rotation.Identity };
        UpdateMass(i);
        return new BodyHandle(i, generation);
    }

    void GrowBodies()
    {
        Array.Resize(ref bodies, bodies.Length * 2);
        Array.Resize(ref states, bodies.Length);
    }

    /// <summary>Removes a body with its shapes, contacts and joints. What rested on it wakes.</summary>
    public void DestroyBody(BodyHandle handle)
    {
        int i = Index(handle);
        WakeIsland(i);
        WakeTouching(i);
        while (bodies[i].jointList >= 0) DestroyJointAt(bodies[i].jointList >> 1);
        while (bodies[i].shapeList >= 0) DestroyShapeAt(bodies[i].shapeList, wakeBody: false);
        bodies[i].alive = false;
        bodies[i].awake = false;
        awakeChanged = true;
        bodies[i].islandNext = freeBody;
        freeBody = i;
    }

    /// <summary>Whether the handle still names a body of this world (false once that body is destroyed).</summary>
    public bool IsValid(BodyHandle h) =>
        (uint)h.index < (uint)bodyCount && bodies[h.index].alive && bodies[h.index].generation == h.generation;

    /// <summary>The slot of a live body; a stale or foreign handle throws rather than reaching another body.</summary>
    int Index(BodyHandle h)
    {
        if (!IsValid(h)) throw new InvalidOperationException($"Body handle {h.index}:{h.generation} is stale or not of this world.");
        return h.index;
    }

    internal ref readonly SolverBody Body(BodyHandle h) => ref bodies[Index(h)];

    public Vector2 GetPosition(BodyHandle h) => bodies[Index(h)].pose.p;
    public float GetAngle(BodyHandle h) => bodies[Index(h)].angle;
    public Pose GetPose(BodyHandle h) => bodies[Index(h)].pose;
    public Vector2 GetWorldCentre(BodyHandle h) => bodies[Index(h)].centre;
    /// <summary>The centre of mass in the body's frame, relative to its origin.</summary>
    public Vector2 GetLocalCentre(BodyHandle h) => bodies[Index(h)].localCentre;
    public Vector2 GetLinearVelocity(BodyHandle h) => bodies[Index(h)].velocity;
    public float GetAngularVelocity(BodyHandle h) => bodies[Index(h)].angularVelocity;
    public float GetMass(BodyHandle h) => bodies[Index(h)].mass;
    public float GetInertia(BodyHandle h) => bodies[Index(h)].inertia;
    public BodyKind GetKind(BodyHandle h) => bodies[Index(h)].kind;
    public bool IsAwake(BodyHandle h) => bodies[Index(h)].awake;
    public int GetUserData(BodyHandle h) => bodies[Index(h)].userData;

    /// <summary>Moves a body at once, without sweeping through what lies between. It and what touched it wake.</summary>
    public void SetTransform(BodyHandle h, Vector2 position, float angle)
    {
        int i = Index(h);
        ref var b = ref bodies[i];
        WakeTouching(i);
        b.angle = angle;
        b.pose = new Pose(position, Rotation.FromAngle(angle));
        b.centre = b.pose.Apply(b.localCentre);
        WakeIsland(i);
        RefreshProxies(i);
        WakeTouching(i);
    }

    public void SetLinearVelocity(BodyHandle h, Vector2 v)
    {
        int i = Index(h);
        if (bodies[i].kind == BodyKind.Static) return;
        bodies[i].velocity = v;
        if (v != Vector2.Zero) WakeMoving(i);
    }

    public void SetAngularVelocity(BodyHandle h, float w)
    {
        int i = Index(h);
        if (bodies[i].kind == BodyKind.Static || bodies[i].fixedRotation) return;
        bodies[i].angularVelocity = w;
        if (w != 0f) WakeMoving(i);
    }

    /// <summary>
    /// Stops a body: velocities, and the forces and torque gathered for the next step, all zero. It
    /// neither wakes nor sleeps. What puts a body that went wrong back at rest.
    /// </summary>
    public void ResetMotion(BodyHandle h)
    {
        ref var b = ref bodies[Index(h)];
        b.velocity = Vector2.Zero;
        b.angularVelocity = 0f;
        b.force = Vector2.Zero;
        b.torque = 0f;
    }

    /// <summary>A force at the centre of mass for the next step.</summary>
    public void ApplyForce(BodyHandle h, Vector2 force)
    {
        int i = Index(h);
        if (bodies[i].kind != BodyKind.Dynamic) return;
        bodies[i].force += force;
        WakeIsland(i);
    }

    public void ApplyForceAt(BodyHandle h, Vector2 force, Vector2 worldPoint)
    {
        int i = Index(h);
        if (bodies[i].kind != BodyKind.Dynamic) return;
        bodies[i].force += force;
        bodies[i].torque += Vec.Cross(worldPoint - bodies[i].centre, force);
        WakeIsland(i);
    }

    public void ApplyTorque(BodyHandle h, float torque)
    {
        int i = Index(h);
        if (bodies[i].kind != BodyKind.Dynamic) return;
        bodies[i].torque += torque;
        WakeIsland(i);
    }

    public void ApplyLinearImpulse(BodyHandle h, Vector2 impulse, Vector2 worldPoint)
    {
        int i = Index(h);
        ref var b = ref bodies[i];
        if (b.kind != BodyKind.Dynamic) return;
        b.velocity += b.invMass * impulse;
        b.angularVelocity += b.invInertia * Vec.Cross(worldPoint - b.centre, impulse);
        // Counted as a hit of the coming step.
        MarkHit(b.invMass * impulse, ref b, stepsTaken + 1);
        WakeIsland(i);
    }

    public void ApplyAngularImpulse(BodyHandle h, float impulse)
    {
        int i = Index(h);
        ref var b = ref bodies[i];
        if (b.kind != BodyKind.Dynamic) return;
        b.angularVelocity += b.invInertia * impulse;
        WakeIsland(i);
    }

    public void SetGravityScale(BodyHandle h, float scale)
    {
        int i = Index(h);
        bodies[i].gravityScale = scale;
        WakeIsland(i);
    }

    public void SetDamping(BodyHandle h, float linear, float angular)
    {
        int i = Index(h);
        bodies[i].linearDamping = linear;
        bodies[i].angularDamping = angular;
    }

    public void SetFixedRotation(BodyHandle h, bool fixedRotation)
    {
        int i = Index(h);
        bodies[i].fixedRotation = fixedRotation;
        if (fixedRotation) bodies[i].angularVelocity = 0f;
        UpdateMass(i);
        WakeIsland(i);
    }

    /// <summary>Gives the body this mass, spread over its shapes by area (0: the shapes' own densities).</summary>
    public void SetMass(BodyHandle h, float mass)
    {
        int i = Index(h);
        bodies[i].massOverride = mass;
        UpdateMass(i);
        WakeIsland(i);
    }

    public void SetAllowSleep(BodyHandle h, bool allow)
    {
        int i = Index(h);
        bodies[i].allowSleep = allow;
        if (!allow) WakeIsland(i);
    }

    /// <summary>Changes a body between static, kinematic and dynamic; its contacts are made again.</summary>
    public void SetKind(BodyHandle h, BodyKind kind)
    {
        int i = Index(h);
        ref var b = ref bodies[i];
        if (b.kind == kind) return;
        WakeIsland(i);
        WakeTouching(i);
        DestroyContactsOf(i);
        b.kind = kind;
        if (kind == BodyKind.Static)
        {
            b.velocity = Vector2.Zero;
            b.angularVelocity = 0f;
            b.awake = false;
        }
        else b.awake = true;
        awakeChanged = true;
        b.sleepTime = 0f;
        states[i] = new BodyState { dq = Rotation.Identity };
        UpdateMass(i);
        if (!b.enabled) { b.awake = false; return; }
        // Static shapes live in the other tree.
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
        {
            DestroyProxy(s);
            CreateProxy(s);
        }
    }

    public void Wake(BodyHandle h) => WakeIsland(Index(h));

    public bool IsEnabled(BodyHandle h) => bodies[Index(h)].enabled;

    /// <summary>
    /// Takes a body out of the world and puts it back, keeping its shapes, joints, pose and velocity:
    /// while out it collides with nothing, answers no query, does not move, and its joints hold nothing.
    /// </summary>
    public void SetEnabled(BodyHandle h, bool enabled)
    {
        int i = Index(h);
        ref var b = ref bodies[i];
        if (b.enabled == enabled) return;
        WakeIsland(i);
        WakeTouching(i);
        if (!enabled)
        {
            DestroyContactsOf(i);
            for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
            {
                EndSensorPairsOf(s);
                DestroyProxy(s);
            }
            b.enabled = false;
            b.awake = false;
            awakeChanged = true;
            return;
        }
        b.enabled = true;
        // Pushes asked for while it was out are not saved up for its return.
        b.force = Vector2.Zero;
        b.torque = 0f;
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
        {
            CreateProxy(s);
            // Static shapes that come back under sleeping bodies wake them, as new ones do.
            if (b.kind == BodyKind.Static) WakeInBox(movingTree, shapes[s].fatBox);
        }
        if (b.kind != BodyKind.Static)
        {
            b.awake = true;
            b.sleepTime = 0f;
            awakeChanged = true;
        }
    }

    /// <summary>Puts the body's whole island to sleep now.</summary>
    public void Sleep(BodyHandle h)
    {
        int i = Index(h);
        if (bodies[i].kind == BodyKind.Static || !bodies[i].awake) return;
        SleepIslandOf(i);
    }

    void WakeMoving(int i)
    {
        WakeIsland(i);
        // A kinematic body takes no part in islands, so what rests on it is woken here.
        if (bodies[i].kind == BodyKind.Kinematic) WakeTouching(i);
    }

    /// <summary>Mass, centre of mass and inertia from the shapes (or the asked-for mass).</summary>
    void UpdateMass(int i)
    {
        ref var b = ref bodies[i];
        var oldCentre = b.centre;
        b.mass = b.invMass = b.inertia = b.invInertia = 0f;
        b.localCentre = Vector2.Zero;
        float extent = 0f;
        if (b.kind != BodyKind.Dynamic)
        {
            b.centre = b.pose.p;
            for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape) extent = MathF.Max(extent, ShapeReach(s, Vector2.Zero));
            b.extent = extent;
            return;
        }
        float mass = 0f, rotational = 0f;
        var moment = Vector2.Zero;
        // Sensors carry no mass, unless the body has nothing else: then they give it its shape.
        bool sensorsCount = true;
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape) if (!shapes[s].isSensor) { sensorsCount = false; break; }
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape)
        {
            ref var sh = ref shapes[s];
            if (sh.isSensor && !sensorsCount) continue;
            ShapeMass(sh, sh.density, out float m, out var c, out float iCentre);
            mass += m;
            moment += m * c;
            rotational += iCentre + m * c.LengthSquared();
        }
        if (mass > 0f)
        {
            var centre = moment / mass;
            float inertia = rotational - mass * centre.LengthSquared();
            if (b.massOverride > 0f)
            {
                inertia *= b.massOverride / mass;
                mass = b.massOverride;
            }
            b.mass = mass;
            b.localCentre = centre;
            b.inertia = inertia;
        }
        else
        {
            // A body without solid shapes still moves: the asked-for mass (or a kilogram), turning like a small block.
            b.mass = b.massOverride > 0f ? b.massOverride : 1f;
            b.inertia = b.mass / 6f;
        }
        b.invMass = 1f / b.mass;
        if (b.fixedRotation || b.inertia <= 0f) { b.inertia = 0f; b.invInertia = 0f; }
        else b.invInertia = 1f / b.inertia;
        b.centre = b.pose.Apply(b.localCentre);
        // Every point of the body keeps the velocity it had: a shape added far from a turning body moves
        // its centre, and the centre's velocity changes with it (else the old parts would jump).
        var shift = b.centre - oldCentre;
        b.velocity += new Vector2(-b.angularVelocity * shift.Y, b.angularVelocity * shift.X);
        for (int s = b.shapeList; s >= 0; s = shapes[s].nextShape) extent = MathF.Max(extent, ShapeReach(s, b.localCentre));
        b.extent = extent;
    }

    static void ShapeMass(in SolverShape sh, float density, out float mass, out Vector2 centre, out float inertiaAboutCentre)
    {
        if (sh.kind == ShapeKind.Circle)
        {
            float r2 = sh.radius * sh.radius;
            mass = density * MathF.PI * r2;
            centre = sh.circleCentre;
            inertiaAboutCentre = 0.5f * mass * r2;
            return;
        }
        sh.polygon.MassData(density, out mass, out centre, out inertiaAboutCentre);
    }

    float ShapeReach(int s, Vector2 from)
    {
        ref var sh = ref shapes[s];
        if (sh.kind == ShapeKind.Circle) return Vector2.Distance(sh.circleCentre, from) + sh.radius;
        float reach = 0f;
        for (int k = 0; k < sh.polygon.count; k++) reach = MathF.Max(reach, Vector2.Distance(sh.polygon.vertices[k], from));
        return reach;
    }
}
