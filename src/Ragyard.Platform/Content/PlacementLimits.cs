using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;

namespace Ragyard.Platform.Content;

/// <summary>
/// How far content may place and scale one object: the tightest of the <see cref="PlacementRangeAttribute"/>s
/// of the components at and below it, and the checks of a written position or scale against that.
/// </summary>
internal readonly struct PlacementLimits
{
    const string Why = "for an object with physics at or below it";

    static readonly ConcurrentDictionary<Type, PlacementRangeAttribute?> ranges = new();

    readonly double maxCoordinate, minScale, maxScale;

    PlacementLimits(double maxCoordinate, double minScale, double maxScale)
    {
        this.maxCoordinate = maxCoordinate;
        this.minScale = minScale;
        this.maxScale = maxScale;
    }

    /// <summary>The limits so far, narrowed by what a component of this type asks; unchanged when it asks nothing.</summary>
    public static PlacementLimits? With(PlacementLimits? limits, Type componentType)
    {
        var r = ranges.GetOrAdd(componentType, static t => t.GetCustomAttribute<PlacementRangeAttribute>(inherit: true));
        if (r == null) return limits;
        if (limits is not { } l) return new PlacementLimits(r.maxCoordinate, r.minScale, r.maxScale);
        return new PlacementLimits(Math.Min(l.maxCoordinate, r.maxCoordinate), Math.Max(l.minScale, r.minScale), Math.Min(l.maxScale, r.maxScale));
    }

    /// <summary>Checks x and y (depth is drawing only); false after writing an error for each that is out of range.</summary>
    public bool CheckPosition(Vector3 position, string path, ErrorSink errors) =>
        Coordinate(position.X, JsonText.Index(path, 0), errors) & Coordinate(position.Y, JsonText.Index(path, 1), errors);

    public bool CheckScale(Vector2 scale, string path, ErrorSink errors) =>
        Axis(scale.X, JsonText.Index(path, 0), errors) & Axis(scale.Y, JsonText.Index(path, 1), errors);

    bool Coordinate(float value, string path, ErrorSink errors)
    {
        if (Math.Abs(value) <= maxCoordinate) return true;
        errors.Add(path, $"expected a number from {N(-maxCoordinate)} to {N(maxCoordinate)} {Why}, got {N(value)}");
        return false;
    }

    bool Axis(float value, string path, ErrorSink errors)
    {
        double size = Math.Abs(value);
        if (size >= minScale && size <= maxScale) return true;
        errors.Add(path, $"expected a number from {N(minScale)} to {N(maxScale)} (or from {N(-maxScale)} to {N(-minScale)}, a mirror) {Why}, got {N(value)}");
        return false;
    }

    static string N(double value) => ContentRangeAttribute.Number(value);

    // The value as content wrote it, near enough: the shortest text that reads back as the same float.
    static string N(float value) =>
        value.ToString("R", CultureInfo.InvariantCulture).Replace("E+", "e", StringComparison.Ordinal).Replace("E-", "e-", StringComparison.Ordinal);
}
