using System.Numerics;

namespace Ragyard.Platform.Physics;

/// <summary>
/// Keeps NaN and infinities out of the solver. A setting a script writes (a drag, a friction, an
/// anchor) is refused where it is written, like a mass of zero, so the fault shows at the line that
/// made it; motion that goes bad is the world's to catch (see <c>PhysicsWorld.Guard.cs</c>).
/// </summary>
internal static class Finite
{
    public static bool Is(Vector2 v) => float.IsFinite(v.X) && float.IsFinite(v.Y);

    /// <summary>The value, or an exception that names the setting when the value is NaN or infinite.</summary>
    public static float Setting(float value, string setting) =>
        float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{setting} must be a finite number.");

    public static Vector2 Setting(Vector2 value, string setting) =>
        Is(value) ? value : throw new ArgumentOutOfRangeException(nameof(value), value, $"{setting} must be finite.");
}
