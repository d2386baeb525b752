using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// The scene's UI: lays out its canvases, hit tests the pointer against them, and fires the widgets'
/// events during <see cref="Dispatch"/>, which the loop runs right after the input poll, before any
/// update. A press that goes down over a UI element that takes pointers belongs to the UI until it is
/// released: <see cref="IsPointerOverUI"/> says so to gestures and game code, and the input's pointer is
/// claimed. Drawing happens in <see cref="Draw"/>, after the world.
/// </summary>
public sealed partial class UiSystem
{
    /// <summary>Pixels the held pointer must move before a press becomes a drag.</summary>
    public const float DragThreshold = 10f;

    /// <summary>Seconds the pointer rests on a button before its tooltip shows.</summary>
    public const float TooltipDelay = 0.6f;

    readonly Scene scene;
    readonly List<Canvas> canvases = new();
    long enableCounter;

    IPointerHandler? hovered, captured;
    bool pressOnUI, dragging;
    Vector2 pressPosition, lastPosition;
    Dropdown? openDropdown;
    readonly Key[] firedShortcuts = new Key[8];
    /// <summary>Buttons held down by their shortcut keys (<see cref="Button.holdShortcut"/>).</summary>
    readonly List<Button> heldByKey = new();
    bool layoutDirty;

    internal UiSystem(Scene scene) { this.scene = scene; }

    /// <summary>
    /// True while the pointer is over an active UI element that takes pointers, and for the whole of a
    /// press that began over one (up to and including its release frame).
    /// </summary>
    public bool pointerOverUI { get; private set; }

    public bool IsPointerOverUI() => pointerOverUI;

    /// <summary>The current (or just released) press began over the UI.</summary>
    public bool pressStartedOnUI { get; private set; }

    /// <summary>True while the pointer rests on something that reacts to a click (the window shows a hand).</summary>
    public bool pointerOverClickable { get; private set; }

    /// <summary>The top-most UI object under the pointer as of the last dispatch, or null.</summary>
    public SceneObject? objectUnderPointer { get; private set; }

    /// <summary>True when the UI used Escape this frame (to close a list), so game code should not.</summary>
    public bool escapeUsed { get; private set; }

    /// <summary>The open dropdown list, if any.</summary>
    public Dropdown? openList => openDropdown;

    internal void Register(Canvas c)
    {
        if (canvases.Contains(c)) return;
        c.enableIndex = ++enableCounter;
        canvases.Add(c);
    }

    internal void Unregister(Canvas c) => canvases.Remove(c);

    /// <summary>Something moved during the dispatch (a scroll): lay out again before updates read rectangles.</summary>
    internal void MarkLayoutDirty() => layoutDirty = true;

    internal void OnDropdownOpened(Dropdown d)
    {
        if (openDropdown != null && openDropdown != d) openDropdown.Hide();
        openDropdown = d;
    }

    internal void OnDropdownClosed(Dropdown d)
    {
        if (openDropdown == d) openDropdown = null;
    }

    /// <summary>
    /// The top-most UI object whose widget or graphic takes the pointer at a window point, or null, as
    /// laid out by this frame's dispatch.
    /// </summary>
    public SceneObject? Raycast(Vector2 screenPoint)
    {
        int i = HitNode(screenPoint, out _);
        return i >= 0 ? nodes[i].obj : null;
    }

    /// <summary>Runs right after the input poll: hit tests the pointer and fires the widgets' events.</summary>
    public void Dispatch()
    {
        var input = scene.input;
        layoutDirty = false;
        Layout(input.screenWidth, input.screenHeight);
        var p = input.pointerPosition;
        int hit = HitNode(p, out var under);
        bool overUI = hit >= 0;
        objectUnderPointer = overUI ? nodes[hit].obj : null;

        // A widget that went away or stopped taking input mid-press loses the press.
        if (captured != null && !captured.acceptsPointer)
        {
            captured.OnCancel();
            captured = null;
        }

        if (input.pointerDown)
        {
            pressOnUI = overUI || openDropdown != null;
            pressPosition = lastPosition = p;
            dragging = false;
            captured = null;
            if (openDropdown != null && under != openDropdown)
            {
                // A press outside an open list only closes it.
                openDropdown.Hide();
            }
            else if (under != null)
            {
                captured = under;
                under.OnPointerDown(new PointerEvent(p, p, Vector2.Zero, true));
            }
            if (pressOnUI) input.ClaimPointer(this);
        }
        else if (input.pointerPressed && captured != null)
        {
            var delta = p - lastPosition;
            if (!dragging && Vector2.Distance(p, pressPosition) >= DragThreshold)
            {
                dragging = true;
                if (!captured.handlesDrag && FindScrollView(captured) is { } view)
                {
                    // The drag scrolls the view around the button; the button's click is off.
                    captured.OnCancel();
                    captured = view;
                    delta = p - pressPosition;
                }
                captured.OnBeginDrag(new PointerEvent(p, pressPosition, p - pressPosition, under == captured));
            }
            if (delta != Vector2.Zero) captured.OnPointerMove(new PointerEvent(p, pressPosition, delta, under == captured));
        }

        if (input.pointerUp && captured != null)
        {
            var c = captured;
            captured = null;
            c.OnPointerUp(new PointerEvent(p, pressPosition, p - lastPosition, under == c));
        }
        lastPosition = p;
        bool pressLive = input.pointerPressed || input.pointerUp;
        pressStartedOnUI = pressOnUI && pressLive;
        if (!pressLive) pressOnUI = false;

        UpdateHover(input.pointerPressed ? (under == captured ? captured : null) : under);
        if (openDropdown != null && !input.pointerPressed) openDropdown.Hover(p);

        if (input.scrollDelta != 0f && overUI && FindScrollView(nodes[hit].obj) is { } wheelView)
            wheelView.OnWheel(input.scrollDelta);

        escapeUsed = false;
        if (openDropdown != null && input.GetKeyDown(Key.Escape))
        {
            openDropdown.Hide();
            escapeUsed = true;
        }
        FireShortcuts(input);

        if (layoutDirty) Layout(input.screenWidth, input.screenHeight);
        pointerOverUI = overUI || pressStartedOnUI;
        pointerOverClickable = hovered != null && hovered is not ScrollView;
        UpdateTooltip(p);
    }

    void UpdateHover(IPointerHandler? next)
    {
        if (next == hovered) return;
        hovered?.OnPointerExit();
        hovered = next;
        hovered?.OnPointerEnter();
    }

    /// <summary>
    /// Clicks the top-most button whose shortcut went down this frame, once per key; a button that is
    /// held by its key is pressed now and released when the key comes up. Below a cutout only the
    /// buttons in its hole answer, as only they answer the pointer.
    /// </summary>
    void FireShortcuts(InputState input)
    {
        for (int i = heldByKey.Count - 1; i >= 0; i--)
        {
            var held = heldByKey[i];
            bool keyUp = !input.GetKey(held.shortcut);
            if (!keyUp && held.heldByKey && held.acceptsPointer) continue;
            held.KeyUp(click: keyUp);
            heldByKey.RemoveAt(i);
        }
        int fired = 0;
        bool gated = false;
        var hole = default(Rendering.ScreenRect);
        // Under a modal canvas only its own buttons answer the keyboard.
        for (int i = nodeCount - 1; i >= Math.Max(0, modalFrom); i--)
        {
            var o = nodes[i].obj;
            for (int k = 0; k < o.componentCount; k++)
            {
                if (o.GetComponentAt(k) is Cutout cut && cut.isActiveAndEnabled)
                {
                    hole = gated ? hole.Intersect(cut.holeRect) : cut.holeRect;
                    gated = true;
                }
                if (o.GetComponentAt(k) is not Button b || b.shortcut == Key.None || !input.GetKeyDown(b.shortcut)) continue;
                if (gated && !hole.Contains(nodes[i].rect.center)) continue;
                bool already = false;
                for (int f = 0; f < fired; f++) already |= firedShortcuts[f] == b.shortcut;
                if (already || !b.acceptsPointer) continue;
                if (fired < firedShortcuts.Length) firedShortcuts[fired++] = b.shortcut;
                if (b.holdShortcut)
                {
                    if (b.heldByKey) continue;
                    b.KeyDown();
                    heldByKey.Add(b);
                }
                else b.Click();
            }
        }
    }

    /// <summary>The nearest scroll view at or above a handler's object.</summary>
    static ScrollView? FindScrollView(IPointerHandler handler) =>
        handler is Component c ? FindScrollView(c.gameObject) : null;

    static ScrollView? FindScrollView(SceneObject o)
    {
        for (var t = o.transform; t != null; t = t.parent)
        {
            var view = t.gameObject.GetComponent<ScrollView>();
            if (view != null && view.acceptsPointer) return view;
        }
        return null;
    }
}
