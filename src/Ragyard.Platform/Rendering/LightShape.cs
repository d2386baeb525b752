using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A light as the light map draws it, in screen pixels: full strength inside the inner radius, fading
/// to nothing at the outer radius; a cone when <see cref="outerAngle"/> is below 360 degrees, full
/// strength within the inner angle and fading to the outer one.
/// </summary>
public readonly record struct LightShape(
    Vector2 center, float innerRadius, float outerRadius, float directionDegrees, float innerAngle, float outerAngle, Color color)
{
    public bool isCone => outerAngle < 359.5f;
}
