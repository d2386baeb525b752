using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's, in canvas units with y up, the way layouts are
/// written: the anchors (0..1 of the parent, <see cref="anchorMin"/> the lower-left one) give a region of
/// the parent; <see cref="sizeDelta"/> is added to that region's size; the <see cref="pivot"/> (0..1 of
/// this rectangle) is placed at <see cref="anchoredPosition"/> from the matching point of the region.
/// Equal anchors keep a fixed size at a point of the parent; anchors (0,0) and (1,1) stretch with it.
/// A UI object without a RectTransform fills its parent.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);
    public Vector2 anchorMax = new(0.5f, 0.5f);
    public Vector2 pivot = new(0.5f, 0.5f);
    public Vector2 sizeDelta = new(100, 100);
    public Vector2 anchoredPosition;

    /// <summary>The rectangle in canvas units from the canvas's lower-left corner (x, y, width, height), as of the last layout.</summary>
    public Vector4 canvasRect { get; internal set; }

    /// <summary>The rectangle in window pixels (origin top-left, y down), as of the last layout.</summary>
    public ScreenRect screenRect { get; internal set; }

    /// <summary>The rectangle's size in canvas units, as of the last layout.</summary>
    public Vector2 rectSize => new(canvasRect.Z, canvasRect.W);

    /// <summary>True when the window point lies in the rectangle of the last layout.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);

    /// <summary>Set by a scroll view whose content this is; the layout keeps it inside the view.</summary>
    internal ScrollView? scrolledBy;

    /// <summary>
    /// This rectangle inside a parent rectangle (x, y, width, height in canvas units, y up).
    /// </summary>
    public Vector4 Place(Vector4 parent)
    {
        float ax0 = parent.X + anchorMin.X * parent.Z, ay0 = parent.Y + anchorMin.Y * parent.W;
        float ax1 = parent.X + anchorMax.X * parent.Z, ay1 = parent.Y + anchorMax.Y * parent.W;
        float w = ax1 - ax0 + sizeDelta.X, h = ay1 - ay0 + sizeDelta.Y;
        float px = ax0 + (ax1 - ax0) * pivot.X + anchoredPosition.X;
        float py = ay0 + (ay1 - ay0) * pivot.Y + anchoredPosition.Y;
        return new Vector4(px - pivot.X * w, py - pivot.Y * h, w, h);
    }
}
