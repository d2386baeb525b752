using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;
using static Ragyard.Platform.Physics.PhysicalRanges;

namespace Ragyard.Platform.Physics;

/// <summary>
/// A shape that collides, or with <see cref="isTrigger"/> only reports overlaps. It belongs to the body
/// of the nearest object, itself or an ancestor, that carries a <see cref="Rigidbody2D"/>; with none, to
/// the world's static body. Its shape is placed in that body's frame from the relative transform, with
/// the world scale applied, mirrors included. Re-parenting, adding or removing a body, or changing a
/// scale re-attaches it. "The collider of an object" is its first collider component. Content sets
/// its shape within the ranges of <see cref="PhysicalRanges"/>; a shape that is not finite (a script
/// wrote NaN into a scale) is left out until it is again.
/// </summary>
[PlacementRange(MaxCoordinate, MinScale, MaxScale)]
public abstract class Collider2D : Component
{
    bool trigger;
    Vector2 offsetValue;
    float frictionValue = 0.4f;
    float bouncinessValue;

    // ---- what the world keeps per collider --------------------------------------------------------------

    internal PhysicsWorld? world;
    /// <summary>Creation order in this scene: queries list their hits in this order.</summary>
    internal int serial;
    internal bool registered;
    internal bool inPendingColliders;
    /// <summary>Set when the shape data changed, so the next rebuild cannot skip.</summary>
    internal bool shapeDirty = true;
    internal readonly List<ColliderShape> shapes = new();
    /// <summary>The body the shapes were built on (null: none built, or built on the world's static body).</summary>
    internal Rigidbody2D? builtOn;
    internal bool builtOnGround;
    /// <summary>The collider's placement in the frame of the body it was built on.</summary>
    internal Affine2 builtPlacement;
    /// <summary>Colliders this one ignores, so the pairs can go when either collider does.</summary>
    internal List<Collider2D>? ignoredPartners;
    /// <summary>Stamp of the last overlap query that listed this collider, to list it once.</summary>
    internal int queryStamp;

    // ---- level data ---------------------------------------------------------------------------------------

    /// <summary>A trigger does not collide; it reports OnTriggerEnter2D/OnTriggerExit2D instead.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger == value) return;
            trigger = value;
            ShapeChanged();
        }
    }

    /// <summary>The shape's centre in the object's local space.</summary>
    [ContentRange(-MaxOffset, MaxOffset)]
    public Vector2 offset
    {
        get => offsetValue;
        set
        {
            if (offsetValue == value) return;
            offsetValue = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient; a contact uses the geometric mean of its two colliders'.</summary>
    [ContentRange(0, MaxFriction)]
    public float friction
    {
        get => frictionValue;
        set
        {
            frictionValue = Finite.Setting(value, "A collider's friction");
            if (world?.own is { } own) { for (int i = 0; i < shapes.Count; i++) own.SetFriction(shapes[i].handle, value); return; }
            for (int i = 0; i < shapes.Count; i++) shapes[i].fixture.Friction = value;
        }
    }

    /// <summary>Restitution, 0 (no bounce) to 1 (full bounce); a contact uses the larger of its two colliders'.</summary>
    [ContentRange(0, MaxBounciness)]
    public float bounciness
    {
        get => bouncinessValue;
        set
        {
            bouncinessValue = Finite.Setting(value, "A collider's bounciness");
            if (world?.own is { } own) { for (int i = 0; i < shapes.Count; i++) own.SetRestitution(shapes[i].handle, value); return; }
            for (int i = 0; i < shapes.Count; i++) shapes[i].fixture.Restitution = value;
        }
    }

    // ---- reading ------------------------------------------------------------------------------------------------

    /// <summary>The body this collider moves with; null when it is on the world's static body or not in the world.</summary>
    public Rigidbody2D? attachedRigidbody
    {
        get
        {
            world?.EnsureSynced();
            return builtOn;
        }
    }

    /// <summary>The world-space box around the shape as placed now; empty at the object's position when there is none.</summary>
    public Bounds2D bounds
    {
        get
        {
            world?.EnsureSynced();
            if (shapes.Count == 0)
            {
                var p = transform.position;
                return new Bounds2D(new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            if (world?.own is { } own)
            {
                for (int i = 0; i < shapes.Count; i++)
                {
                    var box = own.GetBounds(shapes[i].handle);
                    min = Vector2.Min(min, box.min);
                    max = Vector2.Max(max, box.max);
                }
            }
            else for (int i = 0; i < shapes.Count; i++) ShapeGeometry.Extend(shapes[i], ref min, ref max);
            return new Bounds2D(min, max);
        }
    }

    /// <summary>True when the world point lies inside this collider.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        world?.EnsureSynced();
        if (world?.own is { } own)
        {
            for (int i = 0; i < shapes.Count; i++)
                if (own.TestPoint(shapes[i].handle, point)) return true;
            return false;
        }
        var p = point.ToAether();
        for (int i = 0; i < shapes.Count; i++)
            if (shapes[i].fixture.TestPoint(ref p)) return true;
        return false;
    }

    /// <summary>The point of this collider nearest to a world point: the point itself when it lies inside.</summary>
    public Vector2 ClosestPoint(Vector2 point)
    {
        world?.EnsureSynced();
        if (shapes.Count == 0) return point;
        Vector2 best = point;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < shapes.Count; i++)
        {
            var q = world?.own is { } own ? own.ClosestPoint(shapes[i].handle, point) : ShapeGeometry.ClosestPoint(shapes[i], point);
            float d = Vector2.DistanceSquared(q, point);
            if (d < bestDistance) { bestDistance = d; best = q; }
        }
        return best;
    }

    // ---- for the world --------------------------------------------------------------------------------------

    /// <summary>
    /// Adds this collider's Aether shapes, placed by <paramref name="placement"/> (the object's local
    /// space into the body's frame), each with density 1 so that Aether computes its area.
    /// </summary>
    internal abstract void BuildShapes(in Affine2 placement, List<Shape> into);

    /// <summary>The same shapes on our own solver, handed to the world as they are made.</summary>
    internal abstract void BuildOwnShapes(in Affine2 placement, PhysicsWorld into);

    /// <summary>Shape data changed: rebuild at the next sync.</summary>
    protected void ShapeChanged()
    {
        shapeDirty = true;
        world?.MarkColliderPending(this);
    }

    internal override void OnAttached()
    {
        world = scene.physics;
        serial = world.NextColliderSerial();
    }

    protected internal sealed override void OnEnable() => world?.Register(this);

    protected internal sealed override void OnDisable() => world?.Unregister(this);
}
