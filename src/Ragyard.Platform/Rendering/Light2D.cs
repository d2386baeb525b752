using System.Numerics;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A 2D light. A global light sets the map's ambient level: intensity 1 is full light, 0.3 a dim
/// night. Point and spot lights add their colour to the light map within their radius, full strength
/// inside <see cref="innerRadius"/> and fading out at <see cref="outerRadius"/>; a spot (or a point
/// light whose outer angle is under 360 degrees) is a cone along the object's up direction. The map
/// multiplies the world drawn beneath it, so a light can only reveal, never brighten beyond the
/// pictures' own colours. Switch a light with <see cref="Component.enabled"/>.
/// </summary>
public sealed class Light2D : Component
{
    public Light2DType lightType = Light2DType.Point;
    public Color color = Color.White;
    public float intensity = 1f;

    /// <summary>Radii in world units.</summary>
    public float innerRadius = 0f;
    public float outerRadius = 3f;

    /// <summary>Full widths of the cone in degrees: full strength within the inner angle, none past the outer one.</summary>
    public float innerAngle = 360f;
    public float outerAngle = 360f;

    /// <summary>The ambient colour a global light sets: colour times intensity.</summary>
    public Color ambient => new(color.r * intensity, color.g * intensity, color.b * intensity, 1f);

    /// <summary>True when the world point gets any of this light (for game code: is the ragdoll in the lamp's light?).</summary>
    public bool Reaches(Vector2 world)
    {
        if (lightType == Light2DType.Global) return intensity > 0f;
        var p = transform.position;
        var d = world - new Vector2(p.X, p.Y);
        float r = outerRadius * MathF.Abs(transform.lossyScale.Y);
        if (d.LengthSquared() > r * r) return false;
        float cone = ConeAngle();
        if (cone >= 359.5f || d == Vector2.Zero) return true;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        float facing = DirectionDegrees();
        return MathF.Abs(Transform.Wrap180(angle - facing)) <= cone * 0.5f;
    }

    float ConeAngle() => lightType == Light2DType.Spot ? MathF.Min(outerAngle, 359f) : outerAngle;

    /// <summary>The cone's axis in world degrees (0 = +x): the object's up direction.</summary>
    float DirectionDegrees()
    {
        var up = transform.up;
        return MathF.Atan2(up.Y, up.X) * 180f / MathF.PI;
    }

    /// <summary>The light in screen pixels, for the light map.</summary>
    internal LightShape ToScreen(in Affine2 worldToScreen)
    {
        var p = transform.position;
        var center = worldToScreen.TransformPoint(new Vector2(p.X, p.Y));
        // The world-to-screen placement is uniform up to its mirror, so any axis gives the scale.
        float pixelsPerUnit = MathF.Abs(worldToScreen.m00) * MathF.Abs(transform.lossyScale.Y);
        var up = worldToScreen.TransformVector(transform.up);
        float direction = MathF.Atan2(up.Y, up.X) * 180f / MathF.PI;
        float outer = ConeAngle();
        float inner = MathF.Min(innerAngle, outer);
        float strength = MathF.Max(0f, intensity);
        var c = new Color(color.r * strength, color.g * strength, color.b * strength, 1f);
        return new LightShape(center, MathF.Max(0f, innerRadius) * pixelsPerUnit, MathF.Max(0f, outerRadius) * pixelsPerUnit,
            direction, inner, outer, c);
    }
}
