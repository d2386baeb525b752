using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A window onto a larger <see cref="content"/> rectangle (a child of this object): everything below
/// this object is clipped to its rectangle; dragging or the wheel moves the content, which is kept from
/// leaving the view. Buttons inside keep their clicks; a drag that starts on one scrolls the view
/// unless the button listens to drags itself.
/// </summary>
public sealed class ScrollView : Component, IPointerHandler, IUiRaycastTarget
{
    public RectTransform? content;
    public bool horizontal = false;
    public bool vertical = true;

    /// <summary>Canvas units one wheel notch scrolls.</summary>
    public float scrollSensitivity = 80f;

    Vector2 pending;
    float scale = 1f;

    /// <summary>The view's own rectangle in canvas units, set by the layout before its content is placed.</summary>
    internal Vector4 viewRect;

    public bool acceptsPointer => isActiveAndEnabled && content != null;
    public bool handlesDrag => true;

    /// <summary>0 at the top of the content, 1 at the bottom (as of the last layout).</summary>
    public float verticalNormalizedPosition { get; private set; }

    /// <summary>0 at the left of the content, 1 at the right (as of the last layout).</summary>
    public float horizontalNormalizedPosition { get; private set; }

    /// <summary>Moves the content by a distance in canvas units (x right, y up), as a drag would.</summary>
    public void ScrollBy(Vector2 canvasUnits) => Move(canvasUnits);

    void Move(Vector2 canvasUnits)
    {
        pending += canvasUnits;
        scene.ui.MarkLayoutDirty();
    }

    /// <summary>The wheel turned over the view: positive notches scroll toward the top.</summary>
    internal void OnWheel(float notches)
    {
        if (vertical) Move(new Vector2(0, -notches * scrollSensitivity));
        else if (horizontal) Move(new Vector2(notches * scrollSensitivity, 0));
    }

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => rect.Contains(point);

    void IPointerHandler.OnPointerEnter() { }
    void IPointerHandler.OnPointerExit() { }
    void IPointerHandler.OnPointerDown(in PointerEvent e) { }
    void IPointerHandler.OnBeginDrag(in PointerEvent e) { }
    void IPointerHandler.OnPointerUp(in PointerEvent e) { }
    void IPointerHandler.OnCancel() { }

    void IPointerHandler.OnPointerMove(in PointerEvent e)
    {
        // Screen rows grow downward; canvas units grow upward.
        var d = e.delta / MathF.Max(1e-3f, scale);
        Move(new Vector2(d.X, -d.Y));
    }

    /// <summary>
    /// Applies the scrolling asked for since the last layout and keeps the content inside the view. Called
    /// by the layout right after the content's rectangle was placed; returns the corrected rectangle.
    /// </summary>
    internal Vector4 Constrain(RectTransform rt, Vector4 placed, Vector4 view, float canvasScale)
    {
        scale = canvasScale;
        var shift = pending;
        pending = Vector2.Zero;
        if (!horizontal) shift.X = 0;
        if (!vertical) shift.Y = 0;
        float x = placed.X + shift.X, y = placed.Y + shift.Y;
        // Content smaller than the view rests at the top-left; larger content may not show a gap.
        float minX = placed.Z <= view.Z ? view.X : view.X + view.Z - placed.Z;
        float maxX = view.X;
        float maxTop = placed.W <= view.W ? view.Y + view.W : view.Y + placed.W;
        float minTop = view.Y + view.W;
        float top = Math.Clamp(y + placed.W, minTop, maxTop);
        x = Math.Clamp(x, minX, maxX);
        y = top - placed.W;
        var corrected = new Vector4(x, y, placed.Z, placed.W);
        rt.anchoredPosition += new Vector2(corrected.X - placed.X, corrected.Y - placed.Y);
        verticalNormalizedPosition = maxTop > minTop ? (top - minTop) / (maxTop - minTop) : 0f;
        horizontalNormalizedPosition = maxX > minX ? (maxX - x) / (maxX - minX) : 0f;
        return corrected;
    }
}
