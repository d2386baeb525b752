using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

/// <summary>A rectangle of <see cref="size"/> centred on <see cref="Collider2D.offset"/>, in the object's local space.</summary>
public sealed class BoxCollider2D : Collider2D
{
    Vector2 sizeValue = Vector2.One;

    /// <summary>Width and height in the object's local space (before its scale).</summary>
    [ContentRange(PhysicalRanges.MinExtent, PhysicalRanges.MaxExtent)]
    public Vector2 size
    {
        get => sizeValue;
        set
        {
            if (sizeValue == value) return;
            sizeValue = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 placement, List<Shape> into)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(placement, corners);
        // A mirror reverses the corners' order, which ToPolygon undoes.
        var shape = ShapeGeometry.ToPolygon(corners, placement.Determinant < 0f);
        if (shape != null) into.Add(shape);
    }

    internal override void BuildOwnShapes(in Affine2 placement, PhysicsWorld into)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        Corners(placement, corners);
        // Our hull takes either winding, so a mirror needs nothing more.
        into.AddOwnPolygon(corners);
    }

    /// <summary>
    /// The corners go through the whole placement, so a rotated, sheared or mirrored parent yields the
    /// right parallelogram.
    /// </summary>
    void Corners(in Affine2 placement, Span<Vector2> corners)
    {
        var h = sizeValue * 0.5f;
        var c = offset;
        corners[0] = placement.TransformPoint(c + new Vector2(-h.X, -h.Y));
        corners[1] = placement.TransformPoint(c + new Vector2(h.X, -h.Y));
        corners[2] = placement.TransformPoint(c + new Vector2(h.X, h.Y));
        corners[3] = placement.TransformPoint(c + new Vector2(-h.X, h.Y));
    }
}
