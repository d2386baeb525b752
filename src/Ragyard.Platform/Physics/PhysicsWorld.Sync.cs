using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

// Registration and the sync: how components, transforms and structural changes reach Aether.
public sealed partial class PhysicsWorld
{
    readonly List<Rigidbody2D> pendingBodies = new();
    readonly List<Collider2D> pendingColliders = new();
    readonly List<Rigidbody2D> massDirtyBodies = new();
    /// <summary>Every body that exists in Aether, in creation order.</summary>
    readonly List<Rigidbody2D> liveBodies = new();
    readonly List<Shape> shapeScratch = new();
    bool flushing;

    // Placements and poses this close are the same: transforms are recomputed from products of
    // floats, and a script often writes back what it read. Rebuilding a shape or waking a sleeping
    // pile for rounding noise would cost an allocation or a step's work for nothing. Relative, since
    // the rounding grows with the distance from the origin.
    const float SameTolerance = 1e-5f;

    static bool Near(float a, float b) => MathF.Abs(a - b) <= SameTolerance * MathF.Max(1f, MathF.Abs(b));

    // ---- registration ------------------------------------------------------------------------------

    internal void Register(Rigidbody2D rb)
    {
        if (rb.registered) return;
        rb.registered = true;
        MarkBodyPending(rb);
    }

    internal void Unregister(Rigidbody2D rb)
    {
        if (!rb.registered) return;
        rb.registered = false;
        MarkBodyPending(rb);
    }

    internal void Register(Collider2D c)
    {
        if (c.registered) return;
        c.registered = true;
        c.shapeDirty = true;
        MarkColliderPending(c);
    }

    internal void Unregister(Collider2D c)
    {
        if (!c.registered) return;
        c.registered = false;
        MarkColliderPending(c);
    }

    void MarkBodyPending(Rigidbody2D rb)
    {
        if (rb.inPendingBodies) return;
        rb.inPendingBodies = true;
        pendingBodies.Add(rb);
    }

    internal void MarkColliderPending(Collider2D c)
    {
        if (c.inPendingColliders) return;
        c.inPendingColliders = true;
        pendingColliders.Add(c);
    }

    internal void MarkMassDirty(Rigidbody2D rb)
    {
        if (rb.massDirty) return;
        rb.massDirty = true;
        massDirtyBodies.Add(rb);
    }

    // ---- the sync ------------------------------------------------------------------------------------

    bool HasPendingWork =>
        pendingBodies.Count > 0 || pendingColliders.Count > 0 || massDirtyBodies.Count > 0
        || pendingJoints.Count > 0 || scene.WrittenTransforms.Count > 0;

    /// <summary>
    /// Applies, in order: bodies coming and going, script-written transforms, colliders to (re)build,
    /// masses, joints. Each stage may queue work for a later one, never for an earlier one.
    /// </summary>
    void Flush()
    {
        // Inside Aether's step (its callbacks) the world is locked: the work waits for the boundary.
        if (flushing || world.IsLocked || !HasPendingWork) return;
        flushing = true;
        try
        {
            for (int i = 0; i < pendingBodies.Count; i++)
            {
                var rb = pendingBodies[i];
                rb.inPendingBodies = false;
                bool wanted = rb.registered && rb.OwnerOrNull is { isAlive: true };
                if (wanted && !rb.built) CreateBody(rb);
                else if (!wanted && rb.built) DestroyBody(rb);
                else if (rb.built) ApplyBodySettings(rb);
            }
            pendingBodies.Clear();

            var written = scene.WrittenTransforms;
            for (int i = 0; i < written.Count; i++)
            {
                var t = written[i];
                t.writtenSinceSync = false;
                if (t.gameObject.isAlive) SyncSubtree(t);
            }
            written.Clear();

            for (int i = 0; i < pendingColliders.Count; i++) RebuildCollider(pendingColliders[i]);
            pendingColliders.Clear();

            for (int i = 0; i < massDirtyBodies.Count; i++) ApplyMass(massDirtyBodies[i]);
            massDirtyBodies.Clear();

            for (int i = 0; i < pendingJoints.Count; i++) BuildJoint(pendingJoints[i]);
            pendingJoints.Clear();
        }
        finally
        {
            flushing = false;
        }
    }

    // ---- bodies -----------------------------------------------------------------------------------------

    void CreateBody(Rigidbody2D rb)
    {
        if (own != null) { CreateOwnBody(rb); return; }
        var t = rb.transform;
        var p = t.position;
        var b = world.CreateBody(new Vector2(p.X, p.Y).ToAether(), t.angle * AetherMath.DegToRad, ToAether(rb.bodyType));
        b.Tag = rb;
        rb.body = b;
        rb.hasFinitePose = false;
        if (float.IsFinite(p.X + p.Y + t.angle)) RememberPose(rb, b);
        rb.placedScale = t.lossyScale;
        liveBodies.Add(rb);
        ApplyBodySettings(rb);
        if (rb.sleepMode == RigidbodySleepMode2D.StartAsleep) b.Awake = false;
        else Track(rb);

        // Colliders below now belong to this body rather than to one further up (or the ground),
        // and joints waiting for a body may be able to form.
        MarkCollidersBelowPending(rb.gameObject);
        MarkMassDirty(rb);
        ReleaseWaitingJoints();
    }

    void DestroyBody(Rigidbody2D rb)
    {
        if (own != null) { DestroyOwnBody(rb); return; }
        var b = rb.body!;
        for (int i = rb.joints.Count - 1; i >= 0; i--)
        {
            var hinge = rb.joints[i];
            RemoveJoint(hinge);
            if (hinge.registered) MarkJointPending(hinge);
        }
        WakeTouching(b);
        // Aether removes the fixtures with the body: their colliders find their next body at this sync.
        var fixtures = b.FixtureList;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var c = ((ColliderShape)fixtures[i].Tag).collider;
            if (c.builtOn != rb) continue;
            for (int k = 0; k < c.shapes.Count; k++) RemoveTriggerShape(c.shapes[k]);
            c.shapes.Clear();
            c.builtOn = null;
            MarkColliderPending(c);
        }
        world.Remove(b);
        rb.body = null;
        liveBodies.Remove(rb);
        movableCountDirty = true;
    }

    /// <summary>Applies every per-body setting; safe to repeat.</summary>
    void ApplyBodySettings(Rigidbody2D rb)
    {
        if (own != null) { ApplyOwnBodySettings(rb); return; }
        var b = rb.body!;
        var type = ToAether(rb.bodyType);
        if (b.BodyType != type)
        {
            WakeTouching(b);
            b.BodyType = type;
            MarkMassDirty(rb);
        }
        if (b.Enabled != rb.simulated)
        {
            if (!rb.simulated) WakeTouching(b);
            else TeleportFromTransform(rb);
            // Disabling takes the fixtures out of the broad phase: their contacts end at once, and the
            // trigger pass no longer finds them (so their overlaps report their exits).
            b.Enabled = rb.simulated;
        }
        b.LinearDamping = rb.linearDrag;
        b.AngularDamping = rb.angularDrag;
        b.FixedRotation = rb.freezeRotation;
        b.IgnoreGravity = rb.gravityScale == 0f;
        b.SleepingAllowed = rb.sleepMode != RigidbodySleepMode2D.NeverSleep;
        ApplyContinuousPolicy(rb);
        movableCountDirty = true;
        if (rb.simulated && rb.bodyType != RigidbodyType2D.Static) WakeAndTrack(rb);
    }

    internal void OnBodyTypeChanged(Rigidbody2D rb)
    {
        if (own != null) { if (rb.built) ApplyBodySettings(rb); return; }
        if (rb.body == null) return;
        if (world.IsLocked) MarkBodyPending(rb);
        else ApplyBodySettings(rb);
    }

    internal void OnSimulatedChanged(Rigidbody2D rb)
    {
        if (own != null) { if (rb.built) ApplyBodySettings(rb); return; }
        if (rb.body == null) return;
        if (world.IsLocked) MarkBodyPending(rb);
        else ApplyBodySettings(rb);
    }

    /// <summary>
    /// Chooses a body's continuous collision. Aether sweeps every moving body against the static and
    /// kinematic bodies it touches, each step, and allocates for each such contact on every step; for
    /// a ragdoll lying on the ground that is a few hundred bytes a step for a sweep that finds nothing.
    /// Static and kinematic bodies are therefore marked IgnoreCCD, which takes them out of the sweep of
    /// ordinary bodies, while Aether still sweeps bullets against them. Bullets are the bodies marked
    /// Continuous: small fast things (projectiles) that would otherwise pass through a limb or a wall
    /// between two steps. Ragdolls and props move less than their own thickness per step and stay discrete.
    /// </summary>
    internal static void ApplyContinuousPolicy(Rigidbody2D rb)
    {
        var b = rb.body;
        // Our solver's speculative contacts stand in for the sweep.
        if (b == null) return;
        bool dynamic = rb.bodyType == RigidbodyType2D.Dynamic;
        b.IsBullet = dynamic && rb.collisionDetectionMode == CollisionDetectionMode2D.Continuous;
        b.IgnoreCCD = !dynamic;
    }

    static BodyType ToAether(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyType.Kinematic,
        RigidbodyType2D.Static => BodyType.Static,
        _ => BodyType.Dynamic,
    };

    /// <summary>
    /// Spreads the body's mass over its solid shapes by area. Triggers carry no mass unless the body
    /// has nothing else; a body without any shape gets the inertia of a unit square of its mass, so it
    /// still turns when pushed off-centre.
    /// </summary>
    void ApplyMass(Rigidbody2D rb)
    {
        rb.massDirty = false;
        if (own != null) { ApplyOwnMass(rb); return; }
        var b = rb.body;
        if (b == null || rb.bodyType != RigidbodyType2D.Dynamic) return;
        var fixtures = b.FixtureList;
        float solid = 0f, all = 0f;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var s = (ColliderShape)fixtures[i].Tag;
            all += s.area;
            if (!s.collider.isTrigger) solid += s.area;
        }
        bool triggersCount = solid <= 0f;
        float total = triggersCount ? all : solid;
        for (int i = 0; i < fixtures.Count; i++)
        {
            var s = (ColliderShape)fixtures[i].Tag;
            bool counts = triggersCount || !s.collider.isTrigger;
            fixtures[i].Shape.Density = counts && total > 0f ? rb.mass / total : 0f;
        }
        b.ResetMassData();
        if (total <= 0f)
        {
            b.Mass = rb.mass;
            if (!rb.freezeRotation) b.Inertia = rb.mass / 6f;
        }
    }

    // ---- transforms -----------------------------------------------------------------------------------

    /// <summary>A script wrote <paramref name="t"/>: move the bodies at and below it, re-place the colliders.</summary>
    void SyncSubtree(Transform t)
    {
        var o = t.gameObject;
        if (!o.activeInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Rigidbody2D rb when rb.built:
                    TeleportFromTransform(rb);
                    var scale = t.lossyScale;
                    if (!Close(scale, rb.placedScale))
                    {
                        // Anchors live in the objects' scaled local spaces; a new scale (a mirror above all)
                        // moves them in the bodies' frames.
                        rb.placedScale = scale;
                        for (int j = 0; j < rb.joints.Count; j++) MarkJointPending(rb.joints[j]);
                    }
                    break;
                case Collider2D c when c.registered:
                    MarkColliderPending(c);
                    break;
            }
        }
        var kids = t.ChildList;
        for (int i = 0; i < kids.Count; i++) SyncSubtree(kids[i]);
    }

    void TeleportFromTransform(Rigidbody2D rb)
    {
        if (own != null) { TeleportOwnFromTransform(rb); return; }
        var b = rb.body!;
        var t = rb.transform;
        var p = t.position;
        var target = new Vector2(p.X, p.Y);
        float angle = t.angle * AetherMath.DegToRad;
        if (!Finite.Is(target) || !float.IsFinite(angle)) { RefusePose(rb, target, angle); return; }
        var current = b.Position;
        if (Near(current.X, target.X) && Near(current.Y, target.Y) && Near(b.Rotation, angle)) return;
        WakeTouching(b);
        b.SetTransform(target.ToAether(), angle);
        if (rb.bodyType != RigidbodyType2D.Static && rb.simulated) WakeAndTrack(rb);
    }

    void MarkCollidersBelowPending(SceneObject o)
    {
        if (!o.activeInHierarchy) return;
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Collider2D c && c.registered) MarkColliderPending(c);
        var kids = o.transform.ChildList;
        for (int i = 0; i < kids.Count; i++) MarkCollidersBelowPending(kids[i].gameObject);
    }

    static bool Close(in Affine2 a, in Affine2 b) =>
        Near(a.m00, b.m00) && Near(a.m01, b.m01) && Near(a.m10, b.m10) && Near(a.m11, b.m11)
        && Near(a.tx, b.tx) && Near(a.ty, b.ty);

    static bool Close(Vector2 a, Vector2 b) => Near(a.X, b.X) && Near(a.Y, b.Y);
}
