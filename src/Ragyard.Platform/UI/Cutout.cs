using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A dimming overlay with a hole: everything in its rectangle is darkened by <see cref="dimColor"/> except
/// the rectangle of <see cref="hole"/> (grown by <see cref="padding"/> canvas units), and the pointer is
/// blocked everywhere but there, where it reaches whatever lies beneath, UI or world. Tutorials use it
/// to point at one button.
/// </summary>
public sealed class Cutout : Component, IUiDrawable, IUiRaycastTarget
{
    public RectTransform? hole;
    public Color dimColor = new(0f, 0f, 0f, 0.62f);
    public float padding = 8f;

    /// <summary>Pixels per canvas unit of its canvas, set by the layout.</summary>
    internal float scale = 1f;

    /// <summary>The hole's window rectangle as of the last layout; empty without a hole.</summary>
    public ScreenRect holeRect
    {
        get
        {
            if (hole == null || !hole.isActiveAndEnabled) return default;
            return hole.screenRect.Inset(-padding * scale);
        }
    }

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => rect.Contains(point) && !holeRect.Contains(point);

    void IUiDrawable.DrawUi(in UiContext ui, ScreenRect rect)
    {
        var g = ui.graphics;
        var h = holeRect.Intersect(rect);
        if (h.isEmpty)
        {
            g.FillRect(rect, dimColor);
            return;
        }
        // Four bands around the hole: above, below, left, right.
        g.FillRect(ScreenRect.FromMinMax(rect.x, rect.y, rect.xMax, h.y), dimColor);
        g.FillRect(ScreenRect.FromMinMax(rect.x, h.yMax, rect.xMax, rect.yMax), dimColor);
        g.FillRect(ScreenRect.FromMinMax(rect.x, h.y, h.x, h.yMax), dimColor);
        g.FillRect(ScreenRect.FromMinMax(h.xMax, h.y, rect.xMax, h.yMax), dimColor);
    }
}
