using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// Four corners in screen pixels, in the picture's order: bottom-left, bottom-right, top-right,
/// top-left. A mirrored placement simply swaps the corners, so the backend never needs to know.
/// </summary>
public readonly record struct Quad(Vector2 bottomLeft, Vector2 bottomRight, Vector2 topRight, Vector2 topLeft)
{
    /// <summary>The axis-aligned screen rectangle as a quad.</summary>
    public static Quad FromRect(ScreenRect r) =>
        new(new Vector2(r.x, r.yMax), new Vector2(r.xMax, r.yMax), new Vector2(r.xMax, r.y), new Vector2(r.x, r.y));

    public Vector2 center => (bottomLeft + bottomRight + topRight + topLeft) * 0.25f;
}
