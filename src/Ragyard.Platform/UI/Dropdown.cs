using System.Numerics;
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;

namespace Ragyard.Platform.UI;

/// <summary>
/// A box showing the chosen one of <see cref="options"/>; a click opens the list below it (above when
/// the window has no room below), a click on an option chooses it and fires <see cref="onValueChanged"/>
/// with its index. A click elsewhere or Escape closes the list. The open list is drawn over all UI.
/// </summary>
public sealed class Dropdown : Component, IPointerHandler, IUiDrawable, IUiRaycastTarget, IClickable
{
    public List<string> options = new();
    public bool interactable = true;
    public UIEvent onValueChanged = new();

    /// <summary>Text size and list row height in canvas units; a row height of 0 uses the box's height.</summary>
    public float fontSize = 32f;
    public float itemHeight = 0f;

    public Color boxColor = new(0.16f, 0.17f, 0.21f, 0.95f);
    public Color hoverColor = new(0.24f, 0.26f, 0.32f, 0.98f);
    public Color listColor = new(0.11f, 0.12f, 0.15f, 0.98f);
    public Color selectedColor = new(0.22f, 0.42f, 0.68f, 1f);
    public Color textColor = Color.White;

    int current;
    bool hovered;
    int hoveredItem = -1, pressedItem = -1;
    bool pressedBox;
    float lastScale = 1f;
    readonly TextBlock caption = new();
    readonly List<TextBlock> labels = new();

    /// <summary>The chosen option's index; setting it fires the event when it changes.</summary>
    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public void SetValueWithoutNotify(int index) => Set(index, notify: false);

    /// <summary>The chosen option's label ("" when there are no options).</summary>
    public string captionText => current >= 0 && current < options.Count ? options[current] : "";

    public bool isOpen { get; private set; }

    void Set(int index, bool notify)
    {
        // Content may set the value before the options: keep it as given until awake.
        if (!awakened) { current = index; return; }
        int next = options.Count == 0 ? 0 : Math.Clamp(index, 0, options.Count - 1);
        if (next == current) return;
        current = next;
        if (notify) onValueChanged.Invoke(current);
    }

    protected internal override void Awake()
    {
        current = options.Count == 0 ? 0 : Math.Clamp(current, 0, options.Count - 1);
    }

    public void Show()
    {
        if (isOpen || !acceptsPointer || options.Count == 0) return;
        isOpen = true;
        scene.ui.OnDropdownOpened(this);
    }

    public void Hide()
    {
        if (!isOpen) return;
        isOpen = false;
        hoveredItem = pressedItem = -1;
        scene.ui.OnDropdownClosed(this);
    }

    /// <summary>Opens or closes the list, as a click on the box does.</summary>
    public bool Click()
    {
        if (!acceptsPointer) return false;
        if (isOpen) Hide(); else Show();
        return true;
    }

    protected internal override void OnDisable() => Hide();

    public bool acceptsPointer => interactable && isActiveAndEnabled;
    public bool handlesDrag => true;

    bool IUiRaycastTarget.Raycast(Vector2 point, ScreenRect rect) => rect.Contains(point) || (isOpen && ItemAt(point) >= 0);

    void IPointerHandler.OnPointerEnter() => hovered = true;
    void IPointerHandler.OnPointerExit() { hovered = false; hoveredItem = -1; }

    void IPointerHandler.OnPointerDown(in PointerEvent e)
    {
        pressedItem = isOpen ? ItemAt(e.position) : -1;
        pressedBox = pressedItem < 0;
    }

    void IPointerHandler.OnPointerMove(in PointerEvent e) => hoveredItem = isOpen ? ItemAt(e.position) : -1;
    void IPointerHandler.OnBeginDrag(in PointerEvent e) { }

    void IPointerHandler.OnPointerUp(in PointerEvent e)
    {
        int item = isOpen ? ItemAt(e.position) : -1;
        if (pressedItem >= 0 && item == pressedItem)
        {
            Hide();
            value = item;
        }
        else if (pressedBox && BoxRect().Contains(e.position))
        {
            if (isOpen) Hide(); else Show();
        }
        pressedItem = -1;
        pressedBox = false;
    }

    void IPointerHandler.OnCancel() { pressedItem = -1; pressedBox = false; }

    /// <summary>The hovered row while the pointer is not held (the system calls this each frame while open).</summary>
    internal void Hover(Vector2 p) => hoveredItem = ItemAt(p);

    ScreenRect BoxRect() => gameObject.GetComponent<RectTransform>()?.screenRect ?? default;

    float RowHeight(ScreenRect box) => itemHeight > 0f ? itemHeight * lastScale : box.height;

    /// <summary>The open list's rectangle: below the box, or above it when the window ends first.</summary>
    internal ScreenRect ListRect()
    {
        var box = BoxRect();
        float h = RowHeight(box) * options.Count;
        float below = box.yMax;
        int screenHeight = scene.input.screenHeight;
        float y = below + h <= screenHeight || box.y - h < 0 ? below : box.y - h;
        return new ScreenRect(box.x, y, box.width, h);
    }

    /// <summary>Where option <paramref name="index"/> lies on the screen while the list is open (for scripts and tests that click it).</summary>
    public ScreenRect OptionRect(int index)
    {
        var list = ListRect();
        float row = RowHeight(BoxRect());
        return new ScreenRect(list.x, list.y + index * row, list.width, row);
    }

    int ItemAt(Vector2 p)
    {
        var list = ListRect();
        if (!list.Contains(p) || options.Count == 0) return -1;
        int i = (int)((p.Y - list.y) / MathF.Max(1f, RowHeight(BoxRect())));
        return Math.Clamp(i, 0, options.Count - 1);
    }

    void IUiDrawable.DrawUi(in UiContext ui, ScreenRect rect)
    {
        lastScale = ui.scale;
        var g = ui.graphics;
        var dim = interactable ? Color.White : new Color(0.6f, 0.6f, 0.6f, 0.7f);
        g.FillRect(rect, (hovered || isOpen ? hoverColor : boxColor) * dim);
        float pad = 14f * ui.scale;
        float arrow = MathF.Min(rect.height * 0.22f, 18f * ui.scale);
        var textArea = new ScreenRect(rect.x + pad, rect.y, MathF.Max(0f, rect.width - 3 * pad - 2 * arrow), rect.height);
        caption.Update(captionText, MathF.Max(1f, fontSize * ui.scale), textArea.width, false, g.fonts);
        if (caption.lineCount > 0) g.DrawTextLine(caption, 0, caption.LineOrigin(0, textArea, 0f, 0.5f), textColor * dim);
        // A small down-pointing (up when open) triangle at the right end.
        var c = new Vector2(rect.xMax - pad - arrow, rect.y + rect.height * 0.5f);
        float s = isOpen ? -1f : 1f;
        var quad = new Quad(c + new Vector2(0, arrow * 0.6f * s), c + new Vector2(0, arrow * 0.6f * s), c + new Vector2(arrow, -arrow * 0.5f * s), c + new Vector2(-arrow, -arrow * 0.5f * s));
        g.FillQuad(quad, textColor * dim);
    }

    /// <summary>Draws the open list; the UI draws it after every canvas, so it lies on top.</summary>
    internal void DrawList(in UiContext ui)
    {
        var g = ui.graphics;
        var list = ListRect();
        float row = RowHeight(BoxRect());
        g.FillRect(list, listColor);
        float pad = 14f * ui.scale;
        while (labels.Count < options.Count) labels.Add(new TextBlock());
        for (int i = 0; i < options.Count; i++)
        {
            var r = new ScreenRect(list.x, list.y + i * row, list.width, row);
            if (i == current) g.FillRect(r, selectedColor);
            else if (i == hoveredItem) g.FillRect(r, hoverColor);
            var area = new ScreenRect(r.x + pad, r.y, MathF.Max(0f, r.width - 2 * pad), r.height);
            var label = labels[i];
            label.Update(options[i], MathF.Max(1f, fontSize * ui.scale), area.width, false, g.fonts);
            if (label.lineCount > 0) g.DrawTextLine(label, 0, label.LineOrigin(0, area, 0f, 0.5f), textColor);
        }
        g.StrokeRect(list, MathF.Max(1f, ui.scale * 2f), selectedColor);
    }
}
