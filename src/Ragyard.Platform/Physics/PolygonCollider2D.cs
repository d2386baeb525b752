using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Physics;

/// <summary>
/// A polygon through <see cref="points"/> (object-local, either winding, concave allowed), shifted by
/// <see cref="Collider2D.offset"/>. Concave outlines and ones with more than eight corners are split
/// into convex pieces that act as one collider.
/// </summary>
public sealed class PolygonCollider2D : Collider2D
{
    Vector2[] pointsValue =
    [
        new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0.5f, 0.5f), new(-0.5f, 0.5f),
    ];

    /// <summary>
    /// The outline. Assign a new array to change it: the collider rebuilds on assignment, not when
    /// the array's elements are written.
    /// </summary>
    [ContentRange(-PhysicalRanges.MaxOffset, PhysicalRanges.MaxOffset)]
    public Vector2[] points
    {
        get => pointsValue;
        set
        {
            pointsValue = value ?? [];
            ShapeChanged();
        }
    }

    internal override void BuildShapes(in Affine2 placement, List<Shape> into)
    {
        if (pointsValue.Length < 3) return;
        Span<Vector2> placed = pointsValue.Length <= 64 ? stackalloc Vector2[pointsValue.Length] : new Vector2[pointsValue.Length];
        for (int i = 0; i < pointsValue.Length; i++) placed[i] = placement.TransformPoint(pointsValue[i] + offset);
        ShapeGeometry.AddPolygonPieces(placed, placement.Determinant < 0f, into);
    }

    internal override void BuildOwnShapes(in Affine2 placement, PhysicsWorld into)
    {
        if (pointsValue.Length < 3) return;
        Span<Vector2> placed = pointsValue.Length <= 64 ? stackalloc Vector2[pointsValue.Length] : new Vector2[pointsValue.Length];
        for (int i = 0; i < pointsValue.Length; i++) placed[i] = placement.TransformPoint(pointsValue[i] + offset);
        into.AddOwnOutline(placed);
    }
}
