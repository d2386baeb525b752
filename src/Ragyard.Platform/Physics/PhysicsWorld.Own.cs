using System.Numerics;
using Ragyard.Platform.Physics.Solver;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

// The same world on our own solver: what each Aether call of the other files becomes there. Chosen
// once per run (PhysicsBackendSetting); every method here runs only when `own` is set. The wrapper's
// bookkeeping (pending lists, the awake list, trigger pairs, ignored collider pairs, the guard) is
// shared; the solver wakes what touches a body that moves, changes or goes, and keeps gravity scales,
// sleep and sensors itself, so the Aether walks and passes for those have no counterpart here.
public sealed partial class PhysicsWorld
{
    /// <summary>The body of each solver body slot (the slot is the handle's index), for the solver's lists.</summary>
    Rigidbody2D?[] ownBodies = new Rigidbody2D?[64];
    /// <summary>The collider shape of each solver shape slot.</summary>
    ColliderShape?[] ownShapes = new ColliderShape?[64];
    readonly List<ShapeHandle> ownShapeHits = new();
    readonly List<RayHit> ownRayHits = new();
    // The collider whose shapes BuildOwnShapes is making, and on what.
    Collider2D? building;
    BodyHandle buildingOn;
    int buildingPiece;
    readonly List<ConvexPolygon> pieces = new();

    SolverWorld Own => own!;

    static BodyKind ToKind(RigidbodyType2D type) => type switch
    {
        RigidbodyType2D.Kinematic => BodyKind.Kinematic,
        RigidbodyType2D.Static => BodyKind.Static,
        _ => BodyKind.Dynamic,
    };

    static void Put<T>(ref T?[] slots, int index, T? item) where T : class
    {
        if (index >= slots.Length) Array.Resize(ref slots, Math.Max(index + 1, slots.Length * 2));
        slots[index] = item;
    }

    // ---- bodies ---------------------------------------------------------------------------------------

    void CreateOwnBody(Rigidbody2D rb)
    {
        var t = rb.transform;
        var p = t.position;
        var def = new BodyDef
        {
            kind = ToKind(rb.bodyType),
            position = new Vector2(p.X, p.Y),
            angle = t.angle * AetherMath.DegToRad,
            gravityScale = rb.gravityScale,
            linearDamping = rb.linearDrag,
            angularDamping = rb.angularDrag,
            fixedRotation = rb.freezeRotation,
            allowSleep = rb.sleepMode != RigidbodySleepMode2D.NeverSleep,
            awake = rb.sleepMode != RigidbodySleepMode2D.StartAsleep,
        };
        // A pose a script broke before the body was made: the body starts at the origin, and the guard switches it off.
        if (!Finite.Is(def.position) || !float.IsFinite(def.angle)) { def.position = Vector2.Zero; def.angle = 0f; }
        var h = Own.CreateBody(def);
        Put(ref ownBodies, h.index, rb);
        rb.handle = h;
        rb.hasFinitePose = false;
        if (float.IsFinite(p.X + p.Y + t.angle)) RememberOwnPose(rb);
        else rb.simulated = false;
        rb.placedScale = t.lossyScale;
        liveBodies.Add(rb);
        ApplyOwnBodySettings(rb);
        if (rb.sleepMode == RigidbodySleepMode2D.StartAsleep) Own.Sleep(h);
        else Track(rb);
        MarkCollidersBelowPending(rb.gameObject);
        MarkMassDirty(rb);
        ReleaseWaitingJoints();
    }

    void DestroyOwnBody(Rigidbody2D rb)
    {
        for (int i = rb.joints.Count - 1; i >= 0; i--)
        {
            var hinge = rb.joints[i];
            RemoveJoint(hinge);
            if (hinge.registered) MarkJointPending(hinge);
        }
        // The solver takes the shapes with the body: their colliders find their next body at this sync.
        ForgetShapesOf(rb);
        Own.DestroyBody(rb.handle);
        ownBodies[rb.handle.index] = null;
        rb.handle = default;
        liveBodies.Remove(rb);
        movableCountDirty = true;
    }

    /// <summary>Lets go of the shapes built on a body that is going, so that their colliders are built again elsewhere.</summary>
    void ForgetShapesOf(Rigidbody2D rb)
    {
        var slots = ownShapes;
        for (int i = 0; i < slots.Length; i++)
        {
            var s = slots[i];
            if (s == null || s.collider.builtOn != rb) continue;
            var c = s.collider;
            for (int k = 0; k < c.shapes.Count; k++)
            {
                ownShapes[c.shapes[k].handle.index] = null;
                retiredShapes.Add(c.shapes[k].serial);
            }
            c.shapes.Clear();
            c.builtOn = null;
            MarkColliderPending(c);
        }
    }

    void ApplyOwnBodySettings(Rigidbody2D rb)
    {
        var h = rb.handle;
        var kind = ToKind(rb.bodyType);
        if (Own.GetKind(h) != kind)
        {
            Own.SetKind(h, kind);
            MarkMassDirty(rb);
        }
        if (Own.IsEnabled(h) != rb.simulated)
        {
            if (rb.simulated) TeleportOwnFromTransform(rb);
            Own.SetEnabled(h, rb.simulated);
        }
        if (!rb.inMoveList)
        {
            Own.SetDamping(h, rb.linearDrag, rb.angularDrag);
            Own.SetGravityScale(h, rb.gravityScale);
        }
        Own.SetFixedRotation(h, rb.freezeRotation);
        Own.SetAllowSleep(h, rb.sleepMode != RigidbodySleepMode2D.NeverSleep);
        movableCountDirty = true;
        if (rb.simulated && rb.bodyType != RigidbodyType2D.Static) WakeAndTrack(rb);
    }

    /// <summary>The solver spreads the mass over the solid shapes by area itself (the sensors only when there is nothing solid).</summary>
    void ApplyOwnMass(Rigidbody2D rb)
    {
        if (rb.handle.isNull || rb.bodyType != RigidbodyType2D.Dynamic) return;
        Own.SetMass(rb.handle, rb.mass);
    }

    void TeleportOwnFromTransform(Rigidbody2D rb)
    {
        var h = rb.handle;
        var t = rb.transform;
        var p = t.position;
        var target = new Vector2(p.X, p.Y);
        float angle = t.angle * AetherMath.DegToRad;
        if (!Finite.Is(target) || !float.IsFinite(angle)) { RefusePose(rb, target, angle); return; }
        var current = Own.GetPosition(h);
        if (Near(current.X, target.X) && Near(current.Y, target.Y) && Near(Own.GetAngle(h), angle)) return;
        Own.SetTransform(h, target, angle);
        if (rb.bodyType != RigidbodyType2D.Static && rb.simulated) WakeAndTrack(rb);
    }

    // ---- which bodies moved -----------------------------------------------------------------------------

    /// <summary>Adds what the last step moved (those that fell asleep at its end included) to the list written back.</summary>
    void TrackOwnMovedBodies()
    {
        var moved = Own.movedBodies;
        for (int i = 0; i < moved.Length; i++)
        {
            var h = moved[i];
            if ((uint)h.index < (uint)ownBodies.Length && ownBodies[h.index] is { inAwakeList: false } rb && rb.handle == h)
            {
                rb.inAwakeList = true;
                awake.Add(rb);
            }
        }
    }

    // ---- moves ------------------------------------------------------------------------------------------

    void BeginOwnMoves(float dt)
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var h = rb.handle;
            if (h.isNull || rb.bodyType == RigidbodyType2D.Static) continue;
            rb.savedVelocity = Own.GetLinearVelocity(h);
            rb.savedAngularVelocity = Own.GetAngularVelocity(h);
            if (rb.hasMovePosition)
            {
                Own.SetDamping(h, 0f, rb.hasMoveRotation ? 0f : rb.angularDrag);
                Own.SetGravityScale(h, 0f);
                Own.SetLinearVelocity(h, (rb.moveTargetPosition - Own.GetPosition(h)) / dt);
            }
            if (rb.hasMoveRotation)
            {
                if (!rb.hasMovePosition) Own.SetDamping(h, rb.linearDrag, 0f);
                float turn = Transform.Wrap180(rb.moveTargetAngle - Own.GetAngle(h) * AetherMath.RadToDeg);
                Own.SetAngularVelocity(h, turn * AetherMath.DegToRad / dt);
            }
            Own.Wake(h);
            Track(rb);
        }
    }

    void EndOwnMoves()
    {
        for (int i = 0; i < moves.Count; i++)
        {
            var rb = moves[i];
            var h = rb.handle;
            if (!h.isNull && rb.bodyType != RigidbodyType2D.Static)
            {
                // Written straight into the body: giving a velocity back must not wake a body that fell asleep.
                if (rb.hasMovePosition) Own.SetLinearVelocity(h, rb.savedVelocity);
                if (rb.hasMoveRotation) Own.SetAngularVelocity(h, rb.savedAngularVelocity);
                Own.SetDamping(h, rb.linearDrag, rb.angularDrag);
                Own.SetGravityScale(h, rb.gravityScale);
            }
            rb.hasMovePosition = rb.hasMoveRotation = false;
            rb.inMoveList = false;
        }
        moves.Clear();
    }

    // ---- the guard --------------------------------------------------------------------------------------

    bool IsOwnFinite(BodyHandle h)
    {
        ref readonly var b = ref Own.Body(h);
        var p = b.pose.p;
        var v = b.velocity;
        return float.IsFinite(p.X + p.Y + b.angle + v.X + v.Y + b.angularVelocity);
    }

    void RememberOwnPose(Rigidbody2D rb)
    {
        ref readonly var b = ref Own.Body(rb.handle);
        rb.finitePosition = b.pose.p;
        rb.finiteAngle = b.angle;
        rb.hasFinitePose = true;
    }

    bool GuardOwnAfterStep(Rigidbody2D rb)
    {
        if (IsOwnFinite(rb.handle))
        {
            RememberOwnPose(rb);
            return true;
        }
        PutOwnToRest(rb);
        return rb.simulated;
    }

    /// <summary>Our solver never writes a static body and keeps nothing of a step gone bad once the body is stopped and put back.</summary>
    void PutOwnToRest(Rigidbody2D rb)
    {
        var h = rb.handle;
        if (!rb.toldNonFinite)
        {
            string what = $"became non-finite (position {Text(Own.GetPosition(h))}, angle {Text(Own.GetAngle(h) * AetherMath.RadToDeg)}°, "
                + $"velocity {Text(Own.GetLinearVelocity(h))}, angular velocity {Text(Own.GetAngularVelocity(h) * AetherMath.RadToDeg)}°/s)";
            Tell(rb, what, rb.hasFinitePose ? $"stopped and put back at {Text(rb.finitePosition)}, {Text(rb.finiteAngle * AetherMath.RadToDeg)}°" : "switched off: it never had a finite pose");
        }
        Own.ResetMotion(h);
        rb.savedVelocity = Vector2.Zero;
        rb.savedAngularVelocity = 0f;
        if (!rb.hasFinitePose)
        {
            rb.simulated = false;
            return;
        }
        Own.SetTransform(h, rb.finitePosition, rb.finiteAngle);
    }

    // ---- shapes -----------------------------------------------------------------------------------------

    void BuildOwnShapes(Collider2D c, Rigidbody2D? target, in Affine2 placement)
    {
        building = c;
        buildingOn = target?.handle ?? ownGround;
        buildingPiece = 0;
        c.BuildOwnShapes(placement, this);
        building = null;
        c.builtOn = target;
        c.builtOnGround = target == null;
        c.builtPlacement = placement;
        c.shapeDirty = false;
        // Pairs the scripts keep apart hold for the new shapes too.
        var partners = c.ignoredPartners;
        if (partners != null)
            for (int i = 0; i < partners.Count; i++) IgnoreOwnShapes(c, partners[i], true);
        if (target != null)
        {
            MarkMassDirty(target);
            if (target.simulated && target.bodyType != RigidbodyType2D.Static) WakeAndTrack(target);
        }
    }

    ShapeDef OwnShapeDef(Collider2D c) => new()
    {
        density = 1f,
        friction = c.friction,
        restitution = c.bounciness,
        isSensor = c.isTrigger,
        layer = c.gameObject.layer,
        order = ((long)c.serial << 16) | (uint)(buildingPiece & 0xFFFF),
        userData = shapeSerials + 1,
    };

    void AddOwnShape(ShapeHandle h)
    {
        if (h.isNull) return;
        var c = building!;
        var s = new ColliderShape(c, h, ++shapeSerials);
        Put(ref ownShapes, h.index, s);
        ownShapesBySerial[s.serial] = s;
        c.shapes.Add(s);
        buildingPiece++;
    }

    /// <summary>A circle of the collider being built, in its body's frame.</summary>
    internal void AddOwnCircle(Vector2 centre, float radius) =>
        AddOwnShape(Own.CreateCircle(buildingOn, OwnShapeDef(building!), centre, radius));

    /// <summary>A convex polygon of the collider being built (any winding); none when it has no area.</summary>
    internal void AddOwnPolygon(ReadOnlySpan<Vector2> corners)
    {
        if (!HasArea(corners)) return;
        AddOwnShape(Own.CreatePolygon(buildingOn, OwnShapeDef(building!), corners));
    }

    /// <summary>An outline of the collider being built, cut into convex pieces when it is concave or has many corners.</summary>
    internal void AddOwnOutline(ReadOnlySpan<Vector2> outline)
    {
        if (!HasArea(outline)) return;
        pieces.Clear();
        ConvexDecomposition.Split(outline, pieces);
        for (int i = 0; i < pieces.Count; i++) AddOwnShape(Own.CreatePolygon(buildingOn, OwnShapeDef(building!), pieces[i]));
        pieces.Clear();
    }

    static bool HasArea(ReadOnlySpan<Vector2> points)
    {
        float twice = 0f;
        for (int i = 0; i < points.Length; i++)
        {
            var a = points[i];
            var b = points[i + 1 == points.Length ? 0 : i + 1];
            twice += a.X * b.Y - a.Y * b.X;
        }
        float area = MathF.Abs(twice) * 0.5f;
        return area >= ShapeGeometry.MinimumExtent * ShapeGeometry.MinimumExtent && float.IsFinite(area);
    }

    void RemoveOwnShapes(Collider2D c)
    {
        var old = c.builtOn;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            var h = c.shapes[i].handle;
            // The solver wakes what rested on the shape, and tells its sensors' ends.
            if (Own.IsValid(h)) Own.DestroyShape(h);
            if ((uint)h.index < (uint)ownShapes.Length && ownShapes[h.index] == c.shapes[i]) ownShapes[h.index] = null;
            retiredShapes.Add(c.shapes[i].serial);
        }
        c.shapes.Clear();
        c.builtOn = null;
        c.builtOnGround = false;
        if (old != null && old.built) MarkMassDirty(old);
    }

    ColliderShape? OwnShape(ShapeHandle h) =>
        (uint)h.index < (uint)ownShapes.Length && ownShapes[h.index] is { } s && s.handle == h ? s : null;

    // ---- filtering --------------------------------------------------------------------------------------

    void ApplyOwnFilter(Collider2D c)
    {
        int layer = c.gameObject.layer;
        for (int i = 0; i < c.shapes.Count; i++) Own.SetLayer(c.shapes[i].handle, layer);
    }

    /// <summary>Ignores (or stops ignoring) every shape pair of two colliders; the collider pair counts once however many reasons it has.</summary>
    void IgnoreOwnShapes(Collider2D a, Collider2D b, bool ignore)
    {
        for (int i = 0; i < a.shapes.Count; i++)
            for (int j = 0; j < b.shapes.Count; j++)
            {
                var x = a.shapes[i].handle;
                var y = b.shapes[j].handle;
                if (!Own.IsValid(x) || !Own.IsValid(y)) continue;
                if (ignore) Own.Ignore(x, y, IgnoreReason.Script);
                else if (Own.IgnoreCount(x, y, IgnoreReason.Script) > 0) Own.Unignore(x, y, IgnoreReason.Script);
            }
    }

    // ---- queries ----------------------------------------------------------------------------------------

    QueryFilter OwnFilter(int layerMask) => new() { layerMask = layerMask, includeSensors = queriesHitTriggers, startInside = false };

    RaycastHit2D OwnLinecast(Vector2 start, Vector2 end, float length)
    {
        if (!Own.RayCastClosest(start, end - start, OwnFilter(queryMask), out var hit)) return default;
        var s = OwnShape(hit.shape);
        if (s == null) return default;
        return new RaycastHit2D(s.collider, hit.point, hit.normal, hit.fraction * length, hit.fraction);
    }

    void OwnRaycastAll(Vector2 origin, Vector2 end, List<RaycastHit2D> results)
    {
        ownRayHits.Clear();
        Own.RayCastAll(origin, end - origin, OwnFilter(queryMask), ownRayHits);
        for (int k = 0; k < ownRayHits.Count; k++)
        {
            var h = ownRayHits[k];
            var s = OwnShape(h.shape);
            if (s == null) continue;
            var c = s.collider;
            var hit = new RaycastHit2D(c, h.point, h.normal, h.fraction * rayAllLength, h.fraction);
            bool listed = false;
            for (int i = 0; i < results.Count; i++)
            {
                if (results[i].collider != c) continue;
                if (h.fraction < results[i].fraction) results[i] = hit;
                listed = true;
                break;
            }
            if (!listed) results.Add(hit);
        }
        ownRayHits.Clear();
    }

    /// <summary>Turns the solver's shape hits into colliders, each once.</summary>
    void CollectOwnOverlaps(List<Collider2D> results)
    {
        overlapStamp++;
        for (int i = 0; i < ownShapeHits.Count; i++)
        {
            var s = OwnShape(ownShapeHits[i]);
            if (s == null) continue;
            var c = s.collider;
            if (c.queryStamp == overlapStamp || !Accepts(c, queryMask)) continue;
            c.queryStamp = overlapStamp;
            results.Add(c);
        }
        ownShapeHits.Clear();
    }

    // ---- triggers ---------------------------------------------------------------------------------------

    /// <summary>Every shape by its serial (the solver's user data), so that a sensor event can name a shape already destroyed.</summary>
    readonly Dictionary<int, ColliderShape> ownShapesBySerial = new();
    /// <summary>Shapes destroyed since the last step: the next step still tells their sensors' ends.</summary>
    readonly List<int> retiredShapes = new();

    /// <summary>Counts the solver's sensor events of the last step into the collider pairs that scripts are told about.</summary>
    void CountSensorEvents()
    {
        int retired = retiredShapes.Count;
        var ends = Own.sensorEndEvents;
        for (int i = 0; i < ends.Length; i++) CountSensorEvent(ends[i], -1);
        var begins = Own.sensorBeginEvents;
        for (int i = 0; i < begins.Length; i++) CountSensorEvent(begins[i], 1);
        for (int i = 0; i < retired; i++) ownShapesBySerial.Remove(retiredShapes[i]);
        retiredShapes.RemoveRange(0, retired);
    }

    void CountSensorEvent(in SensorEvent e, int delta)
    {
        if (!ownShapesBySerial.TryGetValue(e.sensorUserData, out var a) || !ownShapesBySerial.TryGetValue(e.visitorUserData, out var b)) return;
        CountTouch(a.collider, b.collider, delta);
    }
}
