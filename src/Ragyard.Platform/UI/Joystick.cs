using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>Which axes an on-screen joystick moves on.</summary>
public enum JoystickAxes { Both, HorizontalOnly, VerticalOnly }

/// <summary>
/// An on-screen stick: press inside its circle and drag; <see cref="Horizontal"/> and
/// <see cref="Vertical"/> follow the handle in [-1, 1] (right and up positive), are 0 within the
/// <see cref="deadZone"/> around the centre, and return to 0 when the pointer lets go.
/// </summary>
public sealed class Joystick : Component, IPointerHandler, IUiDrawable, IUiRaycastTarget
{
    /// <summary>How far the handle travels, as a share of the circle's radius.</summary>
    public float handleRange = 1f;

    /// <summary>Offsets below this share of the travel read as 0.</summary>
    public float deadZone = 0.1f;

    public JoystickAxes axes = JoystickAxes.Both;
    public bool interactable = true;

    public Color backgroundColor = new(1f, 1f, 1f, 0.22f);
    public Color handleColor = new(1f, 1f, 1f, 0.75f);
    public Sprite? backgroundSprite;
    public Sprite? handleSprite;

    Vector2 input;
    Vector2 handle;
    bool hovered, held;

    public float Horizontal => input.X;
    public float Vertical => input.Y;
    public Vector2 Direction => input;

    /// <summary>True while a pointer holds the stick.</summary>
    public bool isHeld => held;

    public bool acceptsPointer => interactable && isActiveAndEnabled;
    public bool handlesDrag => true;

    /// <summary>Only the circle inside the rectangle takes the pointer.</summary>
    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect)
    {
        float r = MathF.Min(rect.width, rect.height) * 0.5f;
        return Vector2.DistanceSquared(point, rect.center) <= r * r;
    }

    void IPointerHandler.OnPointerEnter() => hovered = true;
    void IPointerHandler.OnPointerExit() => hovered = false;

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        held = true;
        Follow(e.position);
    }

    void IPointerHandler.OnPointerMove(in PointerEvent e) => Follow(e.position);
    void IPointerHandler.OnBeginDrag(in PointerEvent e) { }
    void IPointerHandler.OnPointerUp(in PointerEvent e) => Release();
    void IPointerHandler.OnCancel() => Release();

    protected internal override void OnDisable() => Release();

    void Release()
    {
        held = false;
        input = Vector2.Zero;
        handle = Vector2.Zero;
    }

    /// <summary>Sets the stick from a window point, as the pointer does (for tests and replays).</summary>
    internal void Follow(Vector2 screenPoint)
    {
        var rt = gameObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = rt.screenRect;
        float travel = MathF.Min(rect.width, rect.height) * 0.5f * MathF.Max(1e-3f, handleRange);
        // Screen rows grow downward; the stick's "up" is positive.
        var v = new Vector2(screenPoint.X - rect.center.X, rect.center.Y - screenPoint.Y) / travel;
        if (axes == JoystickAxes.HorizontalOnly) v.Y = 0;
        else if (axes == JoystickAxes.VerticalOnly) v.X = 0;
        float m = v.Length();
        if (m > 1f) { v /= m; m = 1f; }
        handle = v;
        input = m < deadZone ? Vector2.Zero : v;
    }

    void IUiDrawable.DrawUi(in UiContext ui, ScreenRect rect)
    {
        var g = ui.graphics;
        float r = MathF.Min(rect.width, rect.height) * 0.5f;
        var c = rect.center;
        float travel = r * handleRange;
        var h = c + new Vector2(handle.X, -handle.Y) * travel;
        float hr = r * 0.42f;
        var glow = hovered || held ? 1.25f : 1f;
        var back = backgroundColor.WithAlpha(MathF.Min(1f, backgroundColor.a * glow));
        var front = handleColor.WithAlpha(MathF.Min(1f, handleColor.a * glow));
        if (backgroundSprite != null && g.HasSprite(backgroundSprite)) g.DrawSprite(backgroundSprite, Quad.FromRect(new ScreenRect(c.X - r, c.Y - r, 2 * r, 2 * r)), back);
        else
        {
            g.FillCircle(c, r, back);
            g.StrokeCircle(c, r, MathF.Max(1f, r * 0.05f), front);
        }
        if (handleSprite != null && g.HasSprite(handleSprite)) g.DrawSprite(handleSprite, Quad.FromRect(new ScreenRect(h.X - hr, h.Y - hr, 2 * hr, 2 * hr)), front);
        else g.FillCircle(h, hr, front);
    }
}
