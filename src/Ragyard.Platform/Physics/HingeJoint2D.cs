using System.Numerics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Ragyard.Platform.Content;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Platform.Scenes;
using static Ragyard.Platform.Physics.PhysicalRanges;

namespace Ragyard.Platform.Physics;

/// <summary>
/// Pins the body on this object to <see cref="connectedBody"/> (or to a point of the world when there
/// is none) so that they turn about a shared point. Angles are degrees, measured as this body's angle
/// relative to the connected body's, counted from the relative angle the two had when the joint was
/// first made (<see cref="referenceAngle"/>).
/// </summary>
/// <remarks>
/// Under a mirror a ragdoll bends the other way, so the game negates the limits of a mirrored joint in
/// place; the pair may then be written in either order. The joint measures its angle from the mirrored
/// rest pose too, so mirrored limits bound the mirrored pose exactly as the original ones bound the
/// original pose.
/// </remarks>
public sealed class HingeJoint2D : Component
{
    Rigidbody2D? connected;
    Vector2 anchorValue;
    Vector2 connectedAnchorValue;
    bool autoConfigure = true;
    bool useLimitsFlag;
    JointAngleLimits2D limitsValue;
    bool useMotorFlag;
    JointMotor2D motorValue;
    bool collideConnected;

    // ---- what the world keeps per joint ------------------------------------------------------------------

    internal PhysicsWorld? world;
    internal RevoluteJoint? joint;
    /// <summary>The joint in our own solver, when the world runs on it.</summary>
    internal JointHandle handle;
    /// <summary>The reference angle the joint was made with (radians), for our own solver.</summary>
    internal float builtReference;
    internal bool registered;
    internal bool inPendingJoints;
    internal bool waiting;
    /// <summary>The bodies whose joint lists hold this hinge while it is built.</summary>
    internal Rigidbody2D? builtOwn, builtConnected;
    /// <summary>True once <see cref="connectedAnchor"/> was derived from <see cref="anchor"/>.</summary>
    internal bool anchorsConfigured;
    internal bool referenceCaptured;
    /// <summary>Relative angle at first build, in radians, and whether the joint's object was mirrored then.</summary>
    internal float capturedReference;
    internal bool capturedMirrored;

    // ---- level data ----------------------------------------------------------------------------------------

    /// <summary>The body this one hangs on; null pins it to a fixed point of the world.</summary>
    public Rigidbody2D? connectedBody
    {
        get => connected;
        set
        {
            if (connected == value) return;
            connected = value;
            referenceCaptured = false;
            if (autoConfigure) anchorsConfigured = false;
            Changed();
        }
    }

    /// <summary>The pivot in this object's local space.</summary>
    [ContentRange(-MaxOffset, MaxOffset)]
    public Vector2 anchor
    {
        get => anchorValue;
        set
        {
            Finite.Setting(value, "A hinge's anchor");
            if (anchorValue == value) return;
            anchorValue = value;
            if (autoConfigure) anchorsConfigured = false;
            Changed();
        }
    }

    /// <summary>
    /// The pivot in the connected object's local space (a world point without a connected body). With
    /// <see cref="autoConfigureConnectedAnchor"/> it is derived from <see cref="anchor"/> when the joint
    /// is made, and reads back the derived value.
    /// </summary>
    [ContentRange(-MaxCoordinate, MaxCoordinate)]
    public Vector2 connectedAnchor
    {
        get
        {
            if (autoConfigure && !anchorsConfigured) world?.EnsureSynced();
            return connectedAnchorValue;
        }
        set
        {
            connectedAnchorValue = Finite.Setting(value, "A hinge's connected anchor");
            anchorsConfigured = true;
            Changed();
        }
    }

    /// <summary>True (the default): the connected anchor is placed where the anchor is when the joint is made.</summary>
    public bool autoConfigureConnectedAnchor
    {
        get => autoConfigure;
        set
        {
            if (autoConfigure == value) return;
            autoConfigure = value;
            if (value) { anchorsConfigured = false; Changed(); }
        }
    }

    /// <summary>Whether <see cref="limits"/> bound the joint angle.</summary>
    public bool useLimits
    {
        get => useLimitsFlag;
        set
        {
            if (useLimitsFlag == value) return;
            useLimitsFlag = value;
            world?.ApplyLimits(this);
        }
    }

    /// <summary>The allowed joint angles in degrees, in either order; reads back exactly what was written.</summary>
    public JointAngleLimits2D limits
    {
        get => limitsValue;
        set
        {
            if (!float.IsFinite(value.min) || !float.IsFinite(value.max))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A hinge's limits must be finite.");
            limitsValue = value;
            world?.ApplyLimits(this);
        }
    }

    /// <summary>Whether <see cref="motor"/> drives the joint.</summary>
    public bool useMotor
    {
        get => useMotorFlag;
        set
        {
            if (useMotorFlag == value) return;
            useMotorFlag = value;
            world?.ApplyMotor(this);
        }
    }

    public JointMotor2D motor
    {
        get => motorValue;
        set
        {
            if (!float.IsFinite(value.motorSpeed) || !float.IsFinite(value.maxMotorTorque))
                throw new ArgumentOutOfRangeException(nameof(value), value, "A hinge's motor must be finite.");
            motorValue = value;
            world?.ApplyMotor(this);
        }
    }

    /// <summary>Whether the two jointed bodies still collide with each other (false by default).</summary>
    public bool enableCollision
    {
        get => collideConnected;
        set
        {
            if (collideConnected == value) return;
            collideConnected = value;
            if (joint != null) joint.CollideConnected = value;
            if (!handle.isNull) world!.own!.SetCollideConnected(handle, value);
        }
    }

    // ---- reading ---------------------------------------------------------------------------------------------

    /// <summary>The body on this object, which the joint moves.</summary>
    public Rigidbody2D? attachedRigidbody => gameObject.GetComponent<Rigidbody2D>();

    /// <summary>The relative angle the joint angle counts from, in degrees (negated while the joint's object is mirrored the other way than when it was made).</summary>
    public float referenceAngle
    {
        get
        {
            world?.EnsureSynced();
            if (!handle.isNull) return builtReference * AetherMath.RadToDeg;
            return (joint?.ReferenceAngle ?? capturedReference) * AetherMath.RadToDeg;
        }
    }

    /// <summary>The current joint angle in degrees; 0 while the joint is not in the world.</summary>
    public float jointAngle
    {
        get
        {
            world?.EnsureSynced();
            if (!handle.isNull) return world!.own!.GetJointAngle(handle) * AetherMath.RadToDeg;
            return (joint?.JointAngle ?? 0f) * AetherMath.RadToDeg;
        }
    }

    /// <summary>The current joint speed in degrees per second.</summary>
    public float jointSpeed
    {
        get
        {
            world?.EnsureSynced();
            if (!handle.isNull) return world!.own!.GetJointSpeed(handle) * AetherMath.RadToDeg;
            return (joint?.JointSpeed ?? 0f) * AetherMath.RadToDeg;
        }
    }

    /// <summary>The two anchors in world space (this body's first). They part only while the solver is losing.</summary>
    public (Vector2 own, Vector2 connected) worldAnchors
    {
        get
        {
            world?.EnsureSynced();
            if (!handle.isNull)
            {
                var (a, b) = world!.own!.GetJointAnchors(handle);
                return (b, a);
            }
            if (joint == null) return (transform.TransformPoint(anchorValue), transform.TransformPoint(anchorValue));
            return (joint.WorldAnchorB.ToNumerics(), joint.WorldAnchorA.ToNumerics());
        }
    }

    internal void SetDerivedConnectedAnchor(Vector2 value)
    {
        connectedAnchorValue = value;
        anchorsConfigured = true;
    }

    void Changed() => world?.MarkJointPending(this);

    // ---- lifecycle -----------------------------------------------------------------------------------------

    internal override void OnAttached() => world = scene.physics;

    protected internal override void OnEnable() => world?.Register(this);

    protected internal override void OnDisable() => world?.Unregister(this);
}
