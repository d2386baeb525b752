using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Platform.Scenes;
using static Ragyard.Platform.Physics.PhysicalRanges;

namespace Ragyard.Platform.Physics;

/// <summary>
/// Puts its object into the physics simulation. While simulated, the body owns the object's world
/// pose: after every step the pose is written back into the transform. Colliders on this object and
/// on descendants without a body of their own move with it. A script that writes the transform
/// (position, angle, scale, parent) teleports the body before the next step or query.
/// </summary>
/// <remarks>
/// Angles are degrees and angular velocities degrees per second; everything else is in metres,
/// kilograms and seconds. The fields below are level data: templates set them by name, within the
/// ranges of <see cref="PhysicalRanges"/>.
/// </remarks>
[PlacementRange(MaxCoordinate, MinScale, MaxScale)]
public sealed class Rigidbody2D : Component
{
    RigidbodyType2D type = RigidbodyType2D.Dynamic;
    bool simulatedFlag = true;
    float massValue = 1f;
    float gravityScaleValue = 1f;
    float linearDragValue;
    float angularDragValue = 0.05f;
    bool freezeRotationFlag;
    CollisionDetectionMode2D detectionMode = CollisionDetectionMode2D.Discrete;
    RigidbodySleepMode2D sleep = RigidbodySleepMode2D.StartAwake;

    // ---- what the world keeps per body ----------------------------------------------------------

    internal PhysicsWorld? world;
    internal Body? body;
    /// <summary>The body in our own solver, when the world runs on it.</summary>
    internal BodyHandle handle;
    /// <summary>Whether the body exists in the world's solver, whichever it is.</summary>
    internal bool built => body != null || !handle.isNull;
    internal bool registered;
    internal bool inPendingBodies;
    internal bool inAwakeList;
    internal bool massDirty;
    internal bool inMoveList;
    internal bool hasMovePosition, hasMoveRotation;
    internal Vector2 moveTargetPosition;
    internal float moveTargetAngle;
    internal Vector2 savedVelocity;
    internal float savedAngularVelocity;
    /// <summary>World scale of the object when its joints' anchors were last placed.</summary>
    internal Vector2 placedScale;
    /// <summary>Hinges that use this body, as their own or as their connected body.</summary>
    internal readonly List<HingeJoint2D> joints = new();
    /// <summary>Where the body last was with every number of its state finite, to put it back there when it goes bad.</summary>
    internal Vector2 finitePosition;
    internal float finiteAngle;
    internal bool hasFinitePose;
    /// <summary>The log has told that this body went bad; it is told once.</summary>
    internal bool toldNonFinite;

    // ---- level data -------------------------------------------------------------------------------

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D bodyType
    {
        get => type;
        set
        {
            if (type == value) return;
            type = value;
            world?.OnBodyTypeChanged(this);
        }
    }

    /// <summary>Shorthand for <c>bodyType == Kinematic</c>; setting false makes the body dynamic.</summary>
    public bool isKinematic
    {
        get => type == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>
    /// False takes the body out of the simulation: its colliders stop colliding and stop answering
    /// queries, it stops moving and keeps its pose (its transform is the script's again meanwhile).
    /// </summary>
    public bool simulated
    {
        get => simulatedFlag;
        set
        {
            if (simulatedFlag == value) return;
            simulatedFlag = value;
            world?.OnSimulatedChanged(this);
        }
    }

    /// <summary>Mass in kilograms, spread over the solid colliders by their area.</summary>
    [ContentRange(MinMass, MaxMass)]
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass must be positive.");
            Finite.Setting(value, "A body's mass");
            if (massValue == value) return;
            massValue = value;
            if (built) world!.MarkMassDirty(this);
        }
    }

    /// <summary>How strongly gravity pulls this body: 1 as everything else, 0 not at all, negative upwards.</summary>
    [ContentRange(-MaxGravityScale, MaxGravityScale)]
    public float gravityScale
    {
        get => gravityScaleValue;
        set
        {
            Finite.Setting(value, "A body's gravity scale");
            if (gravityScaleValue == value) return;
            gravityScaleValue = value;
            if (world?.own is { } own && built) { own.SetGravityScale(handle, value); world.WakeAndTrack(this); }
            else if (body != null) { body.IgnoreGravity = value == 0f; world!.WakeAndTrack(this); }
        }
    }

    /// <summary>Linear damping per second (air drag); 0 keeps the velocity.</summary>
    [ContentRange(0, MaxDrag)]
    public float linearDrag
    {
        get => linearDragValue;
        set
        {
            linearDragValue = Finite.Setting(value, "A body's linear drag");
            if (inMoveList) return;
            if (world?.own is { } own && built) own.SetDamping(handle, linearDragValue, angularDragValue);
            else if (body != null) body.LinearDamping = value;
        }
    }

    /// <summary>Angular damping per second.</summary>
    [ContentRange(0, MaxDrag)]
    public float angularDrag
    {
        get => angularDragValue;
        set
        {
            angularDragValue = Finite.Setting(value, "A body's angular drag");
            if (inMoveList) return;
            if (world?.own is { } own && built) own.SetDamping(handle, linearDragValue, angularDragValue);
            else if (body != null) body.AngularDamping = value;
        }
    }

    /// <summary>Keeps the body from turning, whatever pushes it.</summary>
    public bool freezeRotation
    {
        get => freezeRotationFlag;
        set
        {
            if (freezeRotationFlag == value) return;
            freezeRotationFlag = value;
            if (world?.own is { } own && built) { own.SetFixedRotation(handle, value); world.MarkMassDirty(this); }
            else if (body != null) { body.FixedRotation = value; world!.MarkMassDirty(this); }
        }
    }

    /// <summary>Discrete for most things; Continuous for small fast projectiles.</summary>
    public CollisionDetectionMode2D collisionDetectionMode
    {
        get => detectionMode;
        set
        {
            if (detectionMode == value) return;
            detectionMode = value;
            if (body != null) PhysicsWorld.ApplyContinuousPolicy(this);
        }
    }

    /// <summary>Whether the body may sleep when it rests, and whether it starts asleep.</summary>
    public RigidbodySleepMode2D sleepMode
    {
        get => sleep;
        set
        {
            sleep = value;
            if (world?.own is { } own && built)
            {
                own.SetAllowSleep(handle, value != RigidbodySleepMode2D.NeverSleep);
                if (value == RigidbodySleepMode2D.NeverSleep) world.WakeAndTrack(this);
            }
            else if (body != null)
            {
                body.SleepingAllowed = value != RigidbodySleepMode2D.NeverSleep;
                if (value == RigidbodySleepMode2D.NeverSleep) world!.WakeAndTrack(this);
            }
        }
    }

    // ---- state --------------------------------------------------------------------------------------

    /// <summary>World position of the body's origin (its object's position).</summary>
    [ContentRange(-MaxCoordinate, MaxCoordinate)]
    public Vector2 position
    {
        get
        {
            if (LiveOwn() is { } own) return own.GetPosition(handle);
            var b = LiveBody();
            if (b != null) return b.Position.ToNumerics();
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set
        {
            if (LiveOwn() is { } own) { world!.Teleport(this, value, own.GetAngle(handle)); return; }
            var b = LiveBody();
            if (b == null) { transform.position = new Vector3(value.X, value.Y, transform.position.Z); return; }
            world!.Teleport(this, value, b.Rotation);
        }
    }

    /// <summary>World angle in degrees, counter-clockwise, not wrapped.</summary>
    public float rotation
    {
        get
        {
            if (LiveOwn() is { } own) return own.GetAngle(handle) * AetherMath.RadToDeg;
            var b = LiveBody();
            return b != null ? b.Rotation * AetherMath.RadToDeg : transform.angle;
        }
        set
        {
            if (LiveOwn() is { } own) { world!.Teleport(this, own.GetPosition(handle), value * AetherMath.DegToRad); return; }
            var b = LiveBody();
            if (b == null) { transform.angle = value; return; }
            world!.Teleport(this, b.Position.ToNumerics(), value * AetherMath.DegToRad);
        }
    }

    /// <summary>Linear velocity in metres per second.</summary>
    [ContentRange(-MaxSpeed, MaxSpeed)]
    public Vector2 velocity
    {
        get => LiveOwn() is { } own ? own.GetLinearVelocity(handle) : LiveBody()?.LinearVelocity.ToNumerics() ?? Vector2.Zero;
        set
        {
            if (LiveOwn() is { } own)
            {
                if (type == RigidbodyType2D.Static) return;
                own.SetLinearVelocity(handle, value);
                world!.WakeAndTrack(this);
                return;
            }
            var b = LiveBody();
            if (b == null || type == RigidbodyType2D.Static) return;
            b.LinearVelocity = value.ToAether();
            world!.WakeAndTrack(this);
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise.</summary>
    [ContentRange(-MaxAngularSpeed, MaxAngularSpeed)]
    public float angularVelocity
    {
        get => (LiveOwn() is { } own ? own.GetAngularVelocity(handle) : LiveBody()?.AngularVelocity ?? 0f) * AetherMath.RadToDeg;
        set
        {
            if (LiveOwn() is { } own)
            {
                if (type == RigidbodyType2D.Static) return;
                own.SetAngularVelocity(handle, value * AetherMath.DegToRad);
                world!.WakeAndTrack(this);
                return;
            }
            var b = LiveBody();
            if (b == null || type == RigidbodyType2D.Static) return;
            b.AngularVelocity = value * AetherMath.DegToRad;
            world!.WakeAndTrack(this);
        }
    }

    /// <summary>Rotational inertia about the centre of mass, in kilogram square metres.</summary>
    public float inertia
    {
        get
        {
            if (LiveOwn() is { } own) return own.GetInertia(handle);
            var b = LiveBody();
            if (b == null) return 0f;
            var c = b.LocalCenter;
            return b.Inertia - b.Mass * (c.X * c.X + c.Y * c.Y);
        }
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector2 worldCenterOfMass => LiveOwn() is { } own ? own.GetWorldCentre(handle) : LiveBody()?.WorldCenter.ToNumerics() ?? position;

    /// <summary>The centre of mass relative to the body's origin, in the body's (unscaled) frame.</summary>
    public Vector2 centerOfMass => LiveOwn() is { } own ? own.GetLocalCentre(handle) : LiveBody()?.LocalCenter.ToNumerics() ?? Vector2.Zero;

    public bool IsSleeping() => LiveOwn() is { } own ? !own.IsAwake(handle) : LiveBody() is { } b && !b.Awake;
    public bool IsAwake() => LiveOwn() is { } own ? own.IsAwake(handle) : LiveBody() is { Awake: true };

    public void Sleep()
    {
        if (LiveOwn() is { } own) { own.Sleep(handle); return; }
        var b = LiveBody();
        if (b != null) b.Awake = false;
    }

    public void WakeUp()
    {
        if (LiveOwn() != null || LiveBody() != null) world!.WakeAndTrack(this);
    }

    // ---- forces and moves ---------------------------------------------------------------------------

    // A push that is not finite would carry the body, and everything it touches in that step, to
    // infinity: Aether keeps forces where nothing can look at them, so they are checked here.

    /// <summary>Pushes the body at its centre of mass.</summary>
    public void AddForce(Vector2 force, ForceMode2D mode = ForceMode2D.Force)
    {
        if (DynamicOwn() is { } own)
        {
            if (!Finite.Is(force)) { world!.RefusePush(this, mode == ForceMode2D.Impulse ? "impulse" : "force", force); return; }
            if (mode == ForceMode2D.Impulse) own.ApplyLinearImpulse(handle, force, own.GetWorldCentre(handle));
            else own.ApplyForce(handle, force);
            world!.WakeAndTrack(this);
            return;
        }
        var b = DynamicBody();
        if (b == null) return;
        if (!Finite.Is(force)) { world!.RefusePush(this, mode == ForceMode2D.Impulse ? "impulse" : "force", force); return; }
        if (mode == ForceMode2D.Impulse) b.ApplyLinearImpulse(force.ToAether());
        else b.ApplyForce(force.ToAether());
        world!.WakeAndTrack(this);
    }

    /// <summary>Pushes the body at its centre of mass along a direction given in its own frame.</summary>
    public void AddRelativeForce(Vector2 relativeForce, ForceMode2D mode = ForceMode2D.Force)
    {
        if (DynamicOwn() is { } own)
        {
            AddForce(own.GetPose(handle).q.Rotate(relativeForce), mode);
            return;
        }
        var b = DynamicBody();
        if (b == null) return;
        AddForce(b.GetWorldVector(relativeForce.ToAether()).ToNumerics(), mode);
    }

    /// <summary>Pushes the body at a world point, which also turns it.</summary>
    public void AddForceAtPosition(Vector2 force, Vector2 worldPoint, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = DynamicBody();
        if (b == null && DynamicOwn() == null) return;
        if (!Finite.Is(force)) { world!.RefusePush(this, mode == ForceMode2D.Impulse ? "impulse" : "force", force); return; }
        if (!Finite.Is(worldPoint)) { world!.RefusePush(this, "point to push at", worldPoint); return; }
        if (world!.own is { } own)
        {
            if (mode == ForceMode2D.Impulse) own.ApplyLinearImpulse(handle, force, worldPoint);
            else own.ApplyForceAt(handle, force, worldPoint);
            world.WakeAndTrack(this);
            return;
        }
        if (mode == ForceMode2D.Impulse) b!.ApplyLinearImpulse(force.ToAether(), worldPoint.ToAether());
        else b!.ApplyForce(force.ToAether(), worldPoint.ToAether());
        world!.WakeAndTrack(this);
    }

    /// <summary>Turns the body: a torque in newton-metres (an angular impulse with Impulse), counter-clockwise.</summary>
    public void AddTorque(float torque, ForceMode2D mode = ForceMode2D.Force)
    {
        var b = DynamicBody();
        var own = DynamicOwn();
        if ((b == null && own == null) || freezeRotationFlag) return;
        if (!float.IsFinite(torque)) { world!.RefusePush(this, mode == ForceMode2D.Impulse ? "angular impulse" : "torque", torque); return; }
        if (own != null)
        {
            if (mode == ForceMode2D.Impulse) own.ApplyAngularImpulse(handle, torque);
            else own.ApplyTorque(handle, torque);
            world!.WakeAndTrack(this);
            return;
        }

        if (mode == ForceMode2D.Impulse) b!.ApplyAngularImpulse(torque);
        else b!.ApplyTorque(torque);
        world!.WakeAndTrack(this);
    }

    /// <summary>
    /// Moves the body to <paramref name="target"/> during the next step, through its velocity, so
    /// contacts on the way push back instead of being tunnelled through. Gravity and drag do not act
    /// during that step; afterwards the body keeps the velocity it had before. One step moves at most
    /// two metres (Aether's speed limit).
    /// </summary>
    public void MovePosition(Vector2 target)
    {
        if ((LiveOwn() == null && LiveBody() == null) || type == RigidbodyType2D.Static) return;
        moveTargetPosition = target;
        hasMovePosition = true;
        world!.QueueMove(this);
    }

    /// <summary>
    /// Turns the body to <paramref name="angle"/> (degrees) during the next step, the short way round,
    /// through its angular velocity (see <see cref="MovePosition"/>). One step turns at most 90°.
    /// </summary>
    public void MoveRotation(float angle)
    {
        if ((LiveOwn() == null && LiveBody() == null) || type == RigidbodyType2D.Static || freezeRotationFlag) return;
        moveTargetAngle = angle;
        hasMoveRotation = true;
        world!.QueueMove(this);
    }

    // ---- lifecycle ------------------------------------------------------------------------------------

    internal override void OnAttached() => world = scene.physics;

    protected internal override void OnEnable() => world?.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);

    /// <summary>The Aether body after pending structural work is applied; null when there is none.</summary>
    Body? LiveBody()
    {
        if (world == null) return null;
        world.EnsureSynced();
        return body;
    }

    Body? DynamicBody() => type == RigidbodyType2D.Dynamic ? LiveBody() : null;

    /// <summary>Our solver, when the world runs on it and this body exists there, after pending work is applied.</summary>
    SolverWorld? LiveOwn()
    {
        if (world?.own == null) return null;
        world.EnsureSynced();
        return handle.isNull ? null : world.own;
    }

    SolverWorld? DynamicOwn() => type == RigidbodyType2D.Dynamic ? LiveOwn() : null;
}
