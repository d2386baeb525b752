using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> set by pressing or dragging along the
/// slider's rectangle. Every change fires <see cref="onValueChanged"/> with the new value, whether the
/// pointer or code made it (<see cref="SetValueWithoutNotify"/> changes it quietly). Drawn as a track,
/// a fill up to the value and a round handle, which grows under the pointer.
/// </summary>
public sealed class Slider : Component, IPointerHandler, IUiDrawable, IUiRaycastTarget
{
    public float minValue = 0f;
    public float maxValue = 1f;
    public bool wholeNumbers;
    public bool interactable = true;
    public SliderDirection direction = SliderDirection.LeftToRight;
    public UIEvent onValueChanged = new();

    public Color trackColor = new(0.12f, 0.13f, 0.16f, 0.85f);
    public Color fillColor = new(0.33f, 0.66f, 0.98f);
    public Color handleColor = Color.White;
    public Sprite? handleSprite;

    float current;
    bool hovered, dragging;

    /// <summary>The value, kept within the range (and whole when <see cref="wholeNumbers"/>); setting it fires the event when it changes.</summary>
    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as 0..1 of the range.</summary>
    public float normalizedValue
    {
        get => maxValue == minValue ? 0f : (current - minValue) / (maxValue - minValue);
        set => Set(minValue + Math.Clamp(value, 0f, 1f) * (maxValue - minValue), notify: true);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    bool vertical => direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
    bool reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    // Content may have set the value before the range: settle it now, quietly.
    protected internal override void Awake() => current = Clamp(current);

    void Set(float v, bool notify)
    {
        // Until the slider is awake its range may still be arriving from content; clamp at wake-up.
        if (!awakened) { current = v; return; }
        float next = Clamp(v);
        if (next == current) return;
        current = next;
        if (notify) onValueChanged.Invoke(current);
    }

    float Clamp(float v)
    {
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        float next = Math.Clamp(float.IsFinite(v) ? v : lo, lo, hi);
        return wholeNumbers ? MathF.Round(next) : next;
    }

    public bool acceptsPointer => interactable && isActiveAndEnabled;
    public bool handlesDrag => true;

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => rect.Contains(point);

    void IPointerHandler.OnPointerEnter() => hovered = true;
    void IPointerHandler.OnPointerExit() => hovered = false;

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        dragging = true;
        SetFromPointer(e.position);
    }

    void IPointerHandler.OnPointerMove(in PointerEvent e) => SetFromPointer(e.position);
    void IPointerHandler.OnBeginDrag(in PointerEvent e) { }
    void IPointerHandler.OnPointerUp(in PointerEvent e) => dragging = false;
    void IPointerHandler.OnCancel() => dragging = false;

    void SetFromPointer(Vector2 p)
    {
        if (!TryGetRect(out var rect)) return;
        Track(rect, out float start, out float length);
        if (length <= 0f) return;
        // Vertical sliders grow upward on screen, where pixel rows count down.
        float t = vertical ? (start + length - p.Y) / length : (p.X - start) / length;
        if (reversed) t = 1f - t;
        normalizedValue = t;
    }

    /// <summary>Where the handle's centre can travel: along the rectangle, less half a handle at each end.</summary>
    void Track(ScreenRect rect, out float start, out float length)
    {
        float thickness = vertical ? rect.width : rect.height;
        float inset = thickness * 0.5f;
        if (vertical) { start = rect.y + inset; length = MathF.Max(0f, rect.height - 2 * inset); }
        else { start = rect.x + inset; length = MathF.Max(0f, rect.width - 2 * inset); }
    }

    bool TryGetRect(out ScreenRect rect)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        rect = rt?.screenRect ?? default;
        return rt != null;
    }

    void IUiDrawable.DrawUi(in UiContext ui, ScreenRect rect)
    {
        var g = ui.graphics;
        float thickness = vertical ? rect.width : rect.height;
        float t = normalizedValue;
        if (reversed) t = 1f - t;
        Track(rect, out float start, out float length);
        float bar = thickness * 0.32f;
        Vector2 handle;
        ScreenRect track, fill;
        if (vertical)
        {
            float cx = rect.x + rect.width * 0.5f;
            float hy = start + length - t * length;
            handle = new Vector2(cx, hy);
            track = new ScreenRect(cx - bar * 0.5f, start - bar * 0.5f, bar, length + bar);
            fill = reversed ? ScreenRect.FromMinMax(track.x, track.y, track.xMax, hy) : ScreenRect.FromMinMax(track.x, hy, track.xMax, track.yMax);
        }
        else
        {
            float cy = rect.y + rect.height * 0.5f;
            float hx = start + t * length;
            handle = new Vector2(hx, cy);
            track = new ScreenRect(start - bar * 0.5f, cy - bar * 0.5f, length + bar, bar);
            fill = reversed ? ScreenRect.FromMinMax(hx, track.y, track.xMax, track.yMax) : ScreenRect.FromMinMax(track.x, track.y, hx, track.yMax);
        }
        var dim = interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.7f);
        g.FillRect(track, trackColor * dim);
        g.FillRect(fill, fillColor * dim);
        float radius = thickness * 0.5f * (hovered || dragging ? 1f : 0.86f);
        if (handleSprite != null && g.HasSprite(handleSprite))
            g.DrawSprite(handleSprite, Quad.FromRect(new ScreenRect(handle.X - radius, handle.Y - radius, 2 * radius, 2 * radius)), handleColor * dim);
        else
        {
            g.FillCircle(handle, radius, handleColor * dim);
            g.StrokeCircle(handle, radius, MathF.Max(1f, radius * 0.12f), fillColor * dim);
        }
    }
}
