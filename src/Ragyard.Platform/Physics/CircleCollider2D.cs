/*
 * Turns a local radius and offset into one circle in the body's frame, for either of two solvers.
 * A changed radius only marks the shape for rebuilding; BuildShapes or BuildOwnShapes then
 * computes the circle from the placement, and both must keep the same size and rejection rules.
 */
using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

/// <summary>A circle of <see cref="radius"/> centred on <see cref="Collider2D.offset"/>, in the object's local space.</summary>
public sealed class CircleCollider2D : Collider2D
{
    float radiusValue = 0.5f;

    /// <summary>Radius in the object's local space; a scale applies its larger axis, so the circle stays round.</summary>
    [ContentRange(PhysicalRanges.MinExtent, PhysicalRanges.MaxExtent)]
    public float radius
    {
        get => radiusValue;
        set
        {
            if (radiusValue == value) return;
            radiusValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 placement, List<Shape> into)
    {
        // A column's length is that axis's scale whatever the rotation or mirror: scale (2, -3)
        // gives 2 and 3, so radius 0.5 becomes 1.5.
        float scaleX = MathF.Sqrt(placement.m00 * placement.m00 + placement.m10 * placement.m10);
        float scaleY = MathF.Sqrt(placement.m01 * placement.m01 + placement.m11 * placement.m11);
        float r = radiusValue * MathF.Max(scaleX, scaleY);
        var centre = placement.TransformPoint(offset);
        // Too small or not finite adds nothing, which leaves the collider without a shape.
        if (!(r > ShapeGeometry.MinimumExtent) || !float.IsFinite(r) || !Finite.Is(centre)) return;
        var shape = new CircleShape(r, 1f) { Position = centre.ToAether() };
        into.Add(shape);
    }

    internal override void BuildOwnShapes(in Affine2 placement, PhysicsWorld into)
    {
        float scaleX = MathF.Sqrt(placement.m00 * placement.m00 + placement.m10 * placement.m10);
        float scaleY = MathF.Sqrt(placement.m01 * placement.m01 + placement.m11 * placement.m11);
        float r = radiusValue * MathF.Max(scaleX, scaleY);
        var centre = placement.TransformPoint(offset);
        // Same limits as in BuildShapes, checked before the world receives the circle.
        if (!(r > ShapeGeometry.MinimumExtent) || !float.IsFinite(r) || !Finite.Is(centre)) return;
        into.AddOwnCircle(centre, r);
    }
}
