using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A rectangle in screen pixels: <see cref="x"/>, <see cref="y"/> is the top-left corner, y grows
/// downward, as the window and the pointer report positions.
/// </summary>
public readonly record struct ScreenRect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public Vector2 center => new(x + width * 0.5f, y + height * 0.5f);
    public Vector2 size => new(width, height);
    public bool isEmpty => width <= 0f || height <= 0f;

    /// <summary>Contains the point; the left and top edges are inside, the right and bottom ones outside.</summary>
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not overlap.</summary>
    public ScreenRect Intersect(ScreenRect o)
    {
        float x0 = MathF.Max(x, o.x), y0 = MathF.Max(y, o.y);
        float x1 = MathF.Min(xMax, o.xMax), y1 = MathF.Min(yMax, o.yMax);
        return x1 <= x0 || y1 <= y0 ? new ScreenRect(x0, y0, 0, 0) : new ScreenRect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>Shrunk by <paramref name="d"/> on every side (grown when negative).</summary>
    public ScreenRect Inset(float d) => new(x + d, y + d, MathF.Max(0, width - 2 * d), MathF.Max(0, height - 2 * d));

    public static ScreenRect FromMinMax(float x0, float y0, float x1, float y1) => new(x0, y0, x1 - x0, y1 - y0);
}
