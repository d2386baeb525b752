using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A clickable UI element. Pressing it fires <see cref="onPress"/>; releasing fires <see cref="onRelease"/>
/// and, when released over it, <see cref="onClick"/>. Moving the held pointer past a few pixels fires
/// <see cref="onBeginDrag"/>, then <see cref="onDrag"/> per move and <see cref="onEndDrag"/> at release.
/// Its target graphic (the <see cref="Graphic"/> on its object unless set) shows the state: hover, press,
/// disabled. <see cref="shortcut"/> clicks it from the keyboard (or, with <see cref="holdShortcut"/>,
/// holds it down while the key is held); <see cref="tooltip"/> shows on hover, with the shortcut's name.
/// Every press is released once: a button that goes away or stops taking input while held fires
/// <see cref="onRelease"/> (without a click), so whatever its press started stops.
/// </summary>
public sealed class Button : Component, IPointerHandler, IClickable, IUiRaycastTarget
{
    public bool interactable = true;

    public UIEvent onClick = new();
    public UIEvent onPress = new();
    public UIEvent onRelease = new();
    public UIEvent onBeginDrag = new();
    public UIEvent onDrag = new();
    public UIEvent onEndDrag = new();

    public Graphic? targetGraphic;
    public Color normalColor = new(0.9f, 0.9f, 0.9f);
    public Color highlightedColor = Color.White;
    public Color pressedColor = new(0.68f, 0.68f, 0.68f);
    public Color disabledColor = new(0.55f, 0.55f, 0.55f, 0.6f);

    /// <summary>A key that clicks the button (shown in its tooltip).</summary>
    public Key shortcut = Key.None;

    /// <summary>
    /// The shortcut holds the button down while the key is held: <see cref="onPress"/> when the key goes
    /// down, <see cref="onRelease"/> and <see cref="onClick"/> when it comes up. For buttons that act
    /// for as long as they are held (shoot).
    /// </summary>
    public bool holdShortcut;

    /// <summary>Shown next to the pointer after it rests on the button a moment.</summary>
    public string tooltip = "";

    /// <summary>Held down by the pointer.</summary>
    public bool isPressed { get; private set; }

    /// <summary>The pointer rests on it.</summary>
    public bool isHovered { get; private set; }

    /// <summary>A drag that started on it is under way.</summary>
    public bool isDragging { get; private set; }

    /// <summary>Where the pointer is in window pixels, and how far it moved since the last drag event, for drag handlers.</summary>
    public Vector2 pointerPosition { get; private set; }
    public Vector2 dragDelta { get; private set; }

    bool pressedOver;

    /// <summary>Held down by its shortcut key (see <see cref="holdShortcut"/>).</summary>
    internal bool heldByKey;

    public bool acceptsPointer => interactable && isActiveAndEnabled;

    /// <summary>Drags stay with the button only when something listens to them; otherwise a scroll view around it scrolls.</summary>
    public bool handlesDrag => HasCalls(onBeginDrag) || HasCalls(onDrag) || HasCalls(onEndDrag);

    static bool HasCalls(UIEvent e) => e.callCount > 0 || e.listenerCount > 0;

    protected internal override void Awake()
    {
        targetGraphic ??= gameObject.GetComponent<Graphic>();
        Refresh();
    }

    /// <summary>Presses and releases the button as a click would; false when it does not take clicks now.</summary>
    public bool Click()
    {
        if (!acceptsPointer) return false;
        onPress.Invoke();
        onRelease.Invoke();
        onClick.Invoke();
        return true;
    }

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => rect.Contains(point);

    void IPointerHandler.OnPointerEnter() { isHovered = true; Refresh(); }
    void IPointerHandler.OnPointerExit() { isHovered = false; Refresh(); }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        isPressed = true;
        pressedOver = true;
        pointerPosition = e.position;
        Refresh();
        onPress.Invoke();
    }

    void IPointerHandler.OnPointerMove(in PointerEvent e)
    {
        pointerPosition = e.position;
        if (pressedOver != e.isOver) { pressedOver = e.isOver; Refresh(); }
        if (!isDragging) return;
        dragDelta = e.delta;
        onDrag.Invoke();
    }

    void IPointerHandler.OnBeginDrag(in PointerEvent e)
    {
        isDragging = true;
        pointerPosition = e.position;
        dragDelta = e.position - e.pressPosition;
        onBeginDrag.Invoke();
    }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        bool wasDragging = isDragging;
        isPressed = false;
        isDragging = false;
        pointerPosition = e.position;
        Refresh();
        if (wasDragging) onEndDrag.Invoke();
        onRelease.Invoke();
        if (e.isOver && acceptsPointer) onClick.Invoke();
    }

    void IPointerHandler.OnCancel()
    {
        bool wasDragging = isDragging;
        bool wasPressed = isPressed;
        isPressed = false;
        isDragging = false;
        Refresh();
        if (wasDragging) onEndDrag.Invoke();
        if (wasPressed) onRelease.Invoke();
    }

    /// <summary>The shortcut key went down: the button is held until <see cref="KeyUp"/>.</summary>
    internal void KeyDown()
    {
        heldByKey = true;
        isPressed = true;
        pressedOver = true;
        Refresh();
        onPress.Invoke();
    }

    /// <summary>The shortcut key came up (<paramref name="click"/>), or the button can no longer be held.</summary>
    internal void KeyUp(bool click)
    {
        if (!heldByKey) return;
        heldByKey = false;
        isPressed = false;
        Refresh();
        onRelease.Invoke();
        if (click && acceptsPointer) onClick.Invoke();
    }

    /// <summary>Keeps the target graphic's tint in step with the state (also when interactable changed).</summary>
    protected internal override void LateUpdate() => Refresh();

    protected internal override void OnDisable()
    {
        bool wasPressed = isPressed;
        isHovered = false;
        isPressed = false;
        isDragging = false;
        heldByKey = false;
        if (targetGraphic != null) targetGraphic.stateTint = Color.White;
        // Hidden while held: the press ends here, as the pointer or the key will not reach it again.
        if (wasPressed) onRelease.Invoke();
    }

    void Refresh()
    {
        if (targetGraphic == null) return;
        targetGraphic.stateTint = !interactable ? disabledColor
            : isPressed && pressedOver ? pressedColor
            : isHovered || isPressed ? highlightedColor
            : normalColor;
    }
}
