using System.Numerics;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// One tab panel of a map store: lays the items still for sale out in rows from the top left, without
/// the gaps bought ones would leave, and says so when there is nothing to buy: no items in this tab
/// yet, or every one of them bought. Items keep their size; their order is the panel's child order.
/// </summary>
public sealed class StoreShelfScript : Component
{
    /// <summary>Space between the panel's edge and the items, and between items, in canvas units.</summary>
    public float padding = 24f;
    public float spacing = 28f;

    /// <summary>Shown while the tab has no items at all.</summary>
    public SceneObject? emptyHint;

    /// <summary>Shown while every item of the tab is bought.</summary>
    public SceneObject? allBoughtHint;

    RectTransform? panel;
    long shownMask = -1;
    float laidOutWidth;

    protected override void Awake() => panel = GetComponent<RectTransform>();

    // Items hide themselves when they first show and when they are bought, both in their own scripts
    // before this update, so the shelf is laid out before the frame's late updates read it.
    protected override void Update()
    {
        var t = transform;
        long mask = 0;
        int items = 0;
        for (int i = 0; i < t.childCount && i < 63; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.GetComponent<StoreItemsScript>() == null) continue;
            items++;
            if (child.activeSelf) mask |= 1L << i;
        }
        float width = panel?.rectSize.X ?? 0f;
        if (mask == shownMask && width == laidOutWidth) return;
        shownMask = mask;
        laidOutWidth = width;

        float x = padding, y = -padding, rowHeight = 0f;
        int shown = 0;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf || child.GetComponent<StoreItemsScript>() == null) continue;
            var rect = child.GetComponent<RectTransform>();
            if (rect == null) continue;
            var size = rect.sizeDelta;
            // Wraps to the next row when the item would pass the panel's right edge (not the first of a row).
            if (x > padding && width > 0f && x + size.X + padding > width)
            {
                x = padding;
                y -= rowHeight + spacing;
                rowHeight = 0f;
            }
            rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
            rect.anchoredPosition = new Vector2(x, y);
            x += size.X + spacing;
            rowHeight = MathF.Max(rowHeight, size.Y);
            shown++;
        }
        emptyHint?.SetActive(items == 0);
        allBoughtHint?.SetActive(items > 0 && shown == 0);
    }
}
