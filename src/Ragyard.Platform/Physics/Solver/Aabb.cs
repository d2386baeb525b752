/*
 * Box arithmetic by componentwise minimum and maximum, returning new values and relying on min not
 * exceeding max on either axis.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Ragyard.Platform.Physics.Solver;

/// <summary>An axis-aligned box, lower and upper corners.</summary>
internal struct Aabb
{
    public Vector2 min, max;

    public Aabb(Vector2 min, Vector2 max) { this.min = min; this.max = max; }

    /// <summary>
    /// A box of zero thickness still counts its length: 3 by 0 gives 6.
    /// </summary>
    public readonly float perimeter => 2f * (max.X - min.X + max.Y - min.Y);

    /// <summary>
    /// Strict comparisons make touching boxes overlap: x ranges 0..1 and 1..2 do.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Overlaps(in Aabb b) =>
        !(b.min.X > max.X || b.min.Y > max.Y || min.X > b.max.X || min.Y > b.max.Y);

    /// <summary>
    /// Shared edges count as inside, so a box contains itself.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Contains(in Aabb inner) =>
        min.X <= inner.min.X && min.Y <= inner.min.Y && inner.max.X <= max.X && inner.max.Y <= max.Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Aabb Union(in Aabb a, in Aabb b) => new(Vector2.Min(a.min, b.min), Vector2.Max(a.max, b.max));

    /// <summary>
    /// The margin applies per side: width 2 grown by 0.5 becomes 3.
    /// </summary>
    public readonly Aabb Grown(float margin) => new(min - new Vector2(margin), max + new Vector2(margin));

    /// <summary>The box swept along a displacement: what a shape covers while it moves by it.</summary>
    public readonly Aabb Swept(Vector2 d) => new(min + Vector2.Min(d, Vector2.Zero), max + Vector2.Max(d, Vector2.Zero));
}
