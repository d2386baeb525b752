using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

// Colliders: which body a collider belongs to, and its shapes placed in that body's frame.
public sealed partial class PhysicsWorld
{
    /// <summary>The body a collider on this object belongs to: the nearest one at or above it; null for the ground.</summary>
    static Rigidbody2D? FindBody(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { registered: true, built: true } rb) return rb;
        }
        return null;
    }

    /// <summary>The object whose body a collider reports to, whether or not its shapes exist now.</summary>
    static SceneObject? FindBodyObject(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.ComponentList;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { registered: true }) return t.gameObject;
        }
        return null;
    }

    /// <summary>
    /// Where an object's local space sits in a body's frame (the ground's frame is the world's). A body's
    /// frame is its object's position and world angle, without scale: Aether bodies are rigid, so the
    /// object's scale, mirror included, goes into the shapes and anchors instead.
    /// </summary>
    static Affine2 PlacementInBody(Rigidbody2D? rb, Transform objectTransform)
    {
        var world = objectTransform.localToWorld;
        if (rb == null) return world;
        var bt = rb.transform;
        var p = bt.position;
        var frame = Affine2.FromPlacement(new Vector2(p.X, p.Y), bt.angle, Vector2.One);
        return frame.Inverse() * world;
    }

    void RebuildCollider(Collider2D c)
    {
        c.inPendingColliders = false;
        if (!c.registered || c.OwnerOrNull is not { isAlive: true } o)
        {
            RemoveShapes(c);
            return;
        }
        var target = FindBody(o);
        var placement = PlacementInBody(target, o.transform);
        bool built = c.builtOnGround || c.builtOn != null;
        if (built && !c.shapeDirty && c.builtOn == target && Close(placement, c.builtPlacement)) return;

        RemoveShapes(c);
        if (own != null) { BuildOwnShapes(c, target, placement); return; }
        var body = target?.body ?? ground;
        shapeScratch.Clear();
        c.BuildShapes(placement, shapeScratch);
        for (int i = 0; i < shapeScratch.Count; i++)
        {
            var shape = shapeScratch[i];
            float area = shape.MassData.Area;
            var f = body.CreateFixture(shape);
            var s = new ColliderShape(c, f, area, ++shapeSerials);
            f.Tag = s;
            f.IsSensor = c.isTrigger;
            f.Friction = c.friction;
            f.Restitution = c.bounciness;
            c.shapes.Add(s);
            if (c.isTrigger) AddTriggerShape(s);
        }
        shapeScratch.Clear();
        c.builtOn = target;
        c.builtOnGround = target == null;
        c.builtPlacement = placement;
        c.shapeDirty = false;
        ApplyFilter(c);
        if (target != null)
        {
            MarkMassDirty(target);
            if (target.simulated && target.bodyType != RigidbodyType2D.Static) WakeAndTrack(target);
        }
    }

    void RemoveShapes(Collider2D c)
    {
        if (own != null) { RemoveOwnShapes(c); return; }
        var old = c.builtOn;
        for (int i = 0; i < c.shapes.Count; i++)
        {
            RemoveTriggerShape(c.shapes[i]);
            var f = c.shapes[i].fixture;
            var b = f.Body;
            if (b == null || b.World != world) continue;
            // Whatever rested on this shape must notice it is gone.
            WakeTouching(f);
            b.Remove(f);
        }
        c.shapes.Clear();
        c.builtOn = null;
        c.builtOnGround = false;
        if (old?.body != null) MarkMassDirty(old);
    }
}
