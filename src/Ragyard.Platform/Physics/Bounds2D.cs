/*
 * Derives centre, size and half-size from two stored corners on each read; nothing reorders the
 * corners, so min must not exceed max on either axis.
 */
using System.Numerics;

namespace Ragyard.Platform.Physics;

/// <summary>An axis-aligned box in world space, such as a collider's <see cref="Collider2D.bounds"/>.</summary>
public readonly struct Bounds2D
{
    public Bounds2D(Vector2 min, Vector2 max)
    {
        this.min = min;
        this.max = max;
    }

    public Vector2 min { get; }
    public Vector2 max { get; }
    public Vector2 center => (min + max) * 0.5f;
    public Vector2 size => max - min;
    public Vector2 extents => (max - min) * 0.5f;

    public bool Contains(Vector2 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;

    /// <summary>
    /// Shared edges count as overlap: X spans 0 to 1 and 1 to 2 meet, since 1 &lt;= 1.
    /// </summary>
    public bool Intersects(Bounds2D other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y;

    public override string ToString() => $"Bounds2D(min {min}, max {max})";
}
