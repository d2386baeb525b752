using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragyard.Platform.Physics.Solver;

namespace Ragyard.Platform.Physics;

// Hinges: how a HingeJoint2D becomes an Aether revolute joint.
public sealed partial class PhysicsWorld
{
    readonly List<HingeJoint2D> pendingJoints = new();
    /// <summary>Hinges that cannot form until a body they need exists.</summary>
    readonly List<HingeJoint2D> waitingJoints = new();

    internal void Register(HingeJoint2D hinge)
    {
        if (hinge.registered) return;
        hinge.registered = true;
        MarkJointPending(hinge);
    }

    internal void Unregister(HingeJoint2D hinge)
    {
        if (!hinge.registered) return;
        hinge.registered = false;
        MarkJointPending(hinge);
    }

    internal void MarkJointPending(HingeJoint2D hinge)
    {
        if (hinge.inPendingJoints) return;
        hinge.inPendingJoints = true;
        pendingJoints.Add(hinge);
    }

    void ReleaseWaitingJoints()
    {
        for (int i = 0; i < waitingJoints.Count; i++)
        {
            waitingJoints[i].waiting = false;
            MarkJointPending(waitingJoints[i]);
        }
        waitingJoints.Clear();
    }

    /// <summary>
    /// Makes (again) or removes a hinge's Aether joint. Aether's revolute joint measures
    /// <c>angle(bodyB) - angle(bodyA) - referenceAngle</c>, so the connected body (or the ground) is
    /// body A and the hinge's own body is body B: the joint angle is then this body's angle relative
    /// to the connected one, counter-clockwise, as the game reads it. The reference is the relative
    /// angle when the hinge was first made; under a mirror relative angles change sign, so when the
    /// hinge's object is mirrored the other way than it was then, the reference is negated with them.
    /// </summary>
    void BuildJoint(HingeJoint2D hinge)
    {
        hinge.inPendingJoints = false;
        var own = hinge.registered ? hinge.attachedRigidbody : null;
        var connected = hinge.connectedBody;
        bool ownReady = own is { registered: true, built: true };
        bool connectedReady = connected == null || connected is { registered: true, built: true };
        if (!ownReady || !connectedReady || own == connected)
        {
            RemoveJoint(hinge);
            if (hinge.registered && !hinge.waiting)
            {
                hinge.waiting = true;
                waitingJoints.Add(hinge);
            }
            return;
        }
        var bodyB = own!.body;
        var bodyA = connected?.body ?? ground;
        // Made anew rather than moved: the joint's accumulated impulses belong to its old anchors, and
        // after a mirror they would kick the ragdoll on the next step. This runs only when a hinge's
        // bodies, anchors or scale change, never per step.
        RemoveJoint(hinge);

        if (hinge.autoConfigureConnectedAnchor && !hinge.anchorsConfigured)
        {
            var worldPivot = hinge.transform.TransformPoint(hinge.anchor);
            hinge.SetDerivedConnectedAnchor(connected != null ? connected.transform.InverseTransformPoint(worldPivot) : worldPivot);
        }
        var localB = PlacementInBody(own, own.transform).TransformPoint(hinge.anchor);
        var localA = connected != null
            ? PlacementInBody(connected, connected.transform).TransformPoint(hinge.connectedAnchor)
            : hinge.connectedAnchor;
        var anchorB = localB.ToAether();
        var anchorA = localA.ToAether();
        bool mirrored = own.transform.isMirrored;
        var solver = this.own;
        if (!hinge.referenceCaptured)
        {
            hinge.capturedReference = solver != null
                ? solver.GetAngle(own.handle) - (connected != null ? solver.GetAngle(connected.handle) : 0f)
                : bodyB!.Rotation - bodyA.Rotation;
            hinge.capturedMirrored = mirrored;
            hinge.referenceCaptured = true;
        }
        float reference = mirrored == hinge.capturedMirrored ? hinge.capturedReference : -hinge.capturedReference;
        if (solver != null)
        {
            hinge.handle = solver.CreateRevoluteJoint(new RevoluteJointDef
            {
                bodyA = connected?.handle ?? ownGround,
                bodyB = own.handle,
                localAnchorA = localA,
                localAnchorB = localB,
                referenceAngle = reference,
                collideConnected = hinge.enableCollision,
                damping = HingeDamping,
            });
            hinge.builtReference = reference;
        }
        else
        {
            var joint = new RevoluteJoint(bodyA, bodyB!, anchorA, anchorB, false)
            {
                ReferenceAngle = reference,
                CollideConnected = hinge.enableCollision,
            };
            world.Add(joint);
            hinge.joint = joint;
        }
        hinge.builtOwn = own;
        hinge.builtConnected = connected;
        own.joints.Add(hinge);
        connected?.joints.Add(hinge);
        ApplyLimits(hinge);
        ApplyMotor(hinge);
        WakeAndTrack(own);
        if (connected != null) WakeAndTrack(connected);
    }

    void RemoveJoint(HingeJoint2D hinge)
    {
        var joint = hinge.joint;
        if (joint == null && hinge.handle.isNull) return;
        if (!hinge.handle.isNull)
        {
            if (own!.IsValid(hinge.handle)) own.DestroyJoint(hinge.handle);
            hinge.handle = default;
        }
        else if (joint!.World == world) world.Remove(joint);
        hinge.joint = null;
        if (hinge.builtOwn != null) { hinge.builtOwn.joints.Remove(hinge); WakeAndTrack(hinge.builtOwn); }
        if (hinge.builtConnected != null) { hinge.builtConnected.joints.Remove(hinge); WakeAndTrack(hinge.builtConnected); }
        hinge.builtOwn = hinge.builtConnected = null;
    }

    /// <summary>Hands the solver the limits as a sorted pair in radians, however the script wrote them.</summary>
    internal void ApplyLimits(HingeJoint2D hinge)
    {
        var joint = hinge.joint;
        var l = hinge.limits;
        float lower = MathF.Min(l.min, l.max) * AetherMath.DegToRad;
        float upper = MathF.Max(l.min, l.max) * AetherMath.DegToRad;
        if (!hinge.handle.isNull)
        {
            own!.SetLimits(hinge.handle, hinge.useLimits, lower, upper);
            WakeJointBodies(hinge);
            return;
        }
        if (joint == null) return;
        joint.LimitEnabled = hinge.useLimits;
        joint.SetLimits(lower, upper);
        WakeJointBodies(hinge);
    }

    /// <summary>
    /// Every hinge on our own solver turns against a little viscous damping (N·m per rad/s). Without it a
    /// dead ragdoll's forearm hanging over a neighbour swings as a pendulum for minutes (the parts' own
    /// angular drag takes that long) and keeps the whole pile awake; a friction torque would stop that
    /// too, but it also holds a pose, and a ragdoll killed standing upright would stay standing.
    /// </summary>
    /// <remarks>
    /// Measured with twelve ragdolls killed side by side on the park: with none, forearms still swing at
    /// 0.8 m/s after 40 s; with 1, the pile sleeps by then. From 2 on, a ragdoll killed while standing
    /// balanced sinks so slowly that it is still up after five seconds.
    /// </remarks>
    internal const float HingeDamping = 1f;

    internal void ApplyMotor(HingeJoint2D hinge)
    {
        var joint = hinge.joint;
        var m = hinge.motor;
        if (!hinge.handle.isNull)
        {
            own!.SetMotor(hinge.handle, hinge.useMotor, m.motorSpeed * AetherMath.DegToRad, m.maxMotorTorque);
            WakeJointBodies(hinge);
            return;
        }
        if (joint == null) return;
        joint.MotorEnabled = hinge.useMotor;
        joint.MotorSpeed = m.motorSpeed * AetherMath.DegToRad;
        joint.MaxMotorTorque = m.maxMotorTorque;
        WakeJointBodies(hinge);
    }

    void WakeJointBodies(HingeJoint2D hinge)
    {
        if (hinge.builtOwn != null) WakeAndTrack(hinge.builtOwn);
        if (hinge.builtConnected != null) WakeAndTrack(hinge.builtConnected);
    }
}
