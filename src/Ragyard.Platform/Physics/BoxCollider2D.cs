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
        var h = sizeValue * 0.5f;
        var c = offset;
        // The corners go through the whole placement, so a rotated, sheared or mirrored parent yields
        // the right parallelogram; a mirror reverses the corners' order, which ToPolygon undoes.
        Span<Vector2> corners =
        [
            placement.TransformPoint(c + new Vector2(-h.X, -h.Y)),
            placement.TransformPoint(c + new Vector2(h.X, -h.Y)),
            placement.TransformPoint(c + new Vector2(h.X, h.Y)),
            placement.TransformPoint(c + new Vector2(-h.X, h.Y)),
        ];
        var shape = ShapeGeometry.ToPolygon(corners, placement.Determinant < 0f);
        if (shape != null) into.Add(shape);
    }

    internal override void BuildOwnShapes(in Affine2 placement, PhysicsWorld into)
    {
        var h = sizeValue * 0.5f;
        var c = offset;
        // Our hull takes either winding, so a mirror needs nothing more.
        Span<Vector2> corners =
        [
            placement.TransformPoint(c + new Vector2(-h.X, -h.Y)),
            placement.TransformPoint(c + new Vector2(h.X, -h.Y)),
            placement.TransformPoint(c + new Vector2(h.X, h.Y)),
            placement.TransformPoint(c + new Vector2(-h.X, h.Y)),
        ];
        into.AddOwnPolygon(corners);
    }
}
