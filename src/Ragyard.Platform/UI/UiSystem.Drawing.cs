/*
 * Paints the laid-out UI and decides when a button's tooltip shows. Dispatch calls UpdateTooltip
 * last, once the hover is settled, which leaves the text, pointer position and canvas scale in
 * fields for Draw to use. Draw lays the canvases out again for the surface's size, then walks the
 * nodes in order, so later ones cover earlier ones. The open list and the tooltip follow once the
 * scroll views' clips are popped, so those do not cut them.
 */
using System.Numerics;
using Ragyard.Platform.Input;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.UI;

public sealed partial class UiSystem
{
    /// <summary>
    /// A stack of the end indices of the clipping subtrees being drawn, innermost last; each entry
    /// pairs with one PushClip.
    /// </summary>
    readonly int[] clipEnds = new int[16];
    readonly TextBlock tooltipBlock = new();
    Button? tooltipButton;
    string tooltipText = "";
    string? tooltipSource;
    Key tooltipKey;
    double hoverSince;
    Vector2 tooltipAt;
    float tooltipScale = 1f;

    /// <summary>The tooltip showing now, or "" (for tests).</summary>
    public string visibleTooltip { get; private set; } = "";

    /// <summary>Draws every canvas, back to front, then an open dropdown list and a tooltip over them.</summary>
    public void Draw(IGraphics graphics)
    {
        Layout(graphics.width, graphics.height);
        int depth = 0;
        for (int i = 0; i < nodeCount; i++)
        {
            // A view at node 3 with end 7 clips nodes 4 to 6 and is popped at 7. Nested views can
            // end at the same node, hence the loop.
            while (depth > 0 && i >= clipEnds[depth - 1]) { graphics.PopClip(); depth--; }
            ref readonly var n = ref nodes[i];
            var ui = new UiContext(graphics, n.scale);
            var o = n.obj;
            for (int k = 0; k < o.componentCount; k++)
            {
                var comp = o.GetComponentAt(k);
                if (comp is IUiDrawable d && comp.isActiveAndEnabled) d.DrawUi(ui, n.rect);
            }
            // Pushed after the view's own components have drawn, so its rectangle confines only
            // its descendants.
            if (n.clipsChildren && depth < clipEnds.Length)
            {
                graphics.PushClip(n.rect);
                clipEnds[depth++] = n.end;
            }
        }
        while (depth > 0) { graphics.PopClip(); depth--; }

        if (openDropdown != null && openDropdown.isActiveAndEnabled)
        {
            float scale = openDropdown.gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
            openDropdown.DrawList(new UiContext(graphics, scale));
        }
        DrawTooltip(graphics);
    }

    void UpdateTooltip(Vector2 p)
    {
        var button = hovered as Button;
        if (button != tooltipButton)
        {
            tooltipButton = button;
            hoverSince = scene.time.timeAsDouble;
        }
        // Cleared first, so each early return below leaves no tooltip showing.
        visibleTooltip = "";
        // A press hides the tooltip without restarting hoverSince, so it returns on release if the
        // same button stayed hovered.
        if (button == null || button.isPressed || scene.input.pointerPressed) return;
        if (button.tooltip.Length == 0 && button.shortcut == Key.None) return;
        if (scene.time.timeAsDouble - hoverSince < TooltipDelay) return;
        // Made again only when the button's tooltip or shortcut changed.
        if (!ReferenceEquals(button.tooltip, tooltipSource) || button.shortcut != tooltipKey)
        {
            tooltipSource = button.tooltip;
            tooltipKey = button.shortcut;
            string key = KeyLabel(button.shortcut);
            // Tooltip "Save" with Alpha1 gives "Save (1)"; with no tooltip text the label is just
            // "1".
            tooltipText = key.Length == 0 ? button.tooltip : button.tooltip.Length == 0 ? key : $"{button.tooltip} ({key})";
        }
        visibleTooltip = tooltipText;
        tooltipAt = p;
        tooltipScale = button.gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
    }

    void DrawTooltip(IGraphics g)
    {
        if (visibleTooltip.Length == 0) return;
        float size = MathF.Max(10f, 26f * tooltipScale);
        float pad = size * 0.4f;
        tooltipBlock.Update(visibleTooltip, size, g.width * 0.4f, true, g.fonts);
        float w = tooltipBlock.width + 2 * pad, h = tooltipBlock.height + 2 * pad;
        // Below and right of the pointer, kept inside the window.
        float x = Math.Clamp(tooltipAt.X + 16f, 0f, MathF.Max(0f, g.width - w));
        // Flips above the pointer when the box would pass the bottom: in a 600 pixel window,
        // pointer 560 and height 40 reach 624, so y becomes 512.
        float y = tooltipAt.Y + 24f + h > g.height ? tooltipAt.Y - h - 8f : tooltipAt.Y + 24f;
        var box = new ScreenRect(x, y, w, h);
        g.FillRect(box, new Color(0.08f, 0.08f, 0.1f, 0.92f));
        g.StrokeRect(box, 1f, new Color(1f, 1f, 1f, 0.35f));
        var inner = box.Inset(pad);
        for (int i = 0; i < tooltipBlock.lineCount; i++)
            g.DrawTextLine(tooltipBlock, i, tooltipBlock.LineOrigin(i, inner, 0f, 0f), Color.White);
    }

    /// <summary>How a key is shown to the player: "1" rather than "Alpha1".</summary>
    internal static string KeyLabel(Key k) => k switch
    {
        Key.None => "",
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (k - Key.Alpha0))).ToString(),
        Key.KeypadAdd => "+",
        Key.KeypadSubtract => "−",
        _ => k.ToString(),
    };
}
