using System.Globalization;

namespace Ragyard.Platform.Content;

/// <summary>
/// The numbers content may give a field or property: every number of its value (a plain number, each
/// coordinate of a vector, each item of a list or array) must lie from <see cref="min"/> to
/// <see cref="max"/>, or the load fails with a line that names the range. A nested record's members
/// carry their own ranges. Only content is held to it; scripts may write any value in play.
/// </summary>
/// <remarks>
/// Props come from strangers, so the physics components carry these on every field that reaches the
/// solver (see <c>Physics.PhysicalRanges</c> for the figures and their reasons), and game components
/// on their own physical tuning. NaN and infinities never get this far: JSON cannot write NaN, and a
/// number beyond its type's range is refused before any range is looked at.
/// </remarks>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class ContentRangeAttribute : Attribute
{
    public ContentRangeAttribute(double min, double max)
    {
        if (!(min <= max)) throw new ArgumentException($"A content range runs from its minimum up to its maximum, not from {min} to {max}.");
        this.min = min;
        this.max = max;
    }

    public double min { get; }
    public double max { get; }

    public bool Contains(double value) => value >= min && value <= max;

    /// <summary>"from 0.001 to 10000000", as error lines name the range.</summary>
    public override string ToString() => $"from {Number(min)} to {Number(max)}";

    internal static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);
}
