using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Ragyard.Platform.Physics;

/// <summary>
/// The one place where the game's units meet Aether's: System.Numerics vectors against Aether's own
/// vector type, and degrees (what scripts and transforms speak) against radians (what Aether speaks).
/// Lengths, masses and times need no conversion: both sides use metres, kilograms and seconds.
/// </summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
}
