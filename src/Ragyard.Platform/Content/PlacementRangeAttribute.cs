namespace Ragyard.Platform.Content;

/// <summary>
/// Bounds the placement that content writes for every object that carries a component of this type or
/// holds one anywhere below it: the x and y of its position within ±<see cref="maxCoordinate"/>, and
/// each axis of its scale from <see cref="minScale"/> to <see cref="maxScale"/> either way round (a
/// negative axis mirrors). The physics components carry it, because a collider's shape is its size
/// times the scales of its object and of every ancestor, and a body starts where its object is placed.
/// Objects with nothing of the kind below them (backdrops, UI) may be placed and scaled freely.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class PlacementRangeAttribute : Attribute
{
    public PlacementRangeAttribute(double maxCoordinate, double minScale, double maxScale)
    {
        if (!(maxCoordinate > 0 && minScale > 0 && minScale <= maxScale))
            throw new ArgumentException($"A placement range needs a positive coordinate bound and 0 < minScale <= maxScale, not {maxCoordinate}, {minScale}, {maxScale}.");
        this.maxCoordinate = maxCoordinate;
        this.minScale = minScale;
        this.maxScale = maxScale;
    }

    public double maxCoordinate { get; }
    public double minScale { get; }
    public double maxScale { get; }
}
