namespace Ragyard.Platform.Rendering;

/// <summary>A placed picture in the atlas, in pixels from its top-left corner.</summary>
public readonly record struct AtlasSlot(int x, int y, int width, int height);

/// <summary>
/// Packs rectangles into one square-ish power-of-two page with shelves: tallest first, left to right,
/// a new shelf when a row is full. Pictures are few and packed once at start-up, so a simple packer
/// that wastes a little space beats a clever one that nobody can check by eye.
/// </summary>
public static class AtlasPacker
{
    /// <summary>
    /// Places every size (width, height) with <paramref name="padding"/> pixels of space around it.
    /// Returns false when they do not fit in <paramref name="maxSize"/>×<paramref name="maxSize"/>.
    /// </summary>
    public static bool TryPack(IReadOnlyList<(int width, int height)> sizes, int padding, int maxSize,
        out AtlasSlot[] slots, out int pageWidth, out int pageHeight)
    {
        slots = new AtlasSlot[sizes.Count];
        var order = new int[sizes.Count];
        long area = 0;
        int widest = 1;
        for (int i = 0; i < order.Length; i++)
        {
            order[i] = i;
            area += (long)(sizes[i].width + 2 * padding) * (sizes[i].height + 2 * padding);
            widest = Math.Max(widest, sizes[i].width + 2 * padding);
        }
        Array.Sort(order, (a, b) =>
        {
            int c = sizes[b].height.CompareTo(sizes[a].height);
            return c != 0 ? c : a.CompareTo(b);
        });

        // Start from the smallest power of two that could hold the area, then widen until it fits.
        pageWidth = 64;
        while ((long)pageWidth * pageWidth < area || pageWidth < widest) pageWidth *= 2;
        for (; pageWidth <= maxSize; pageWidth *= 2)
        {
            if (Shelve(sizes, order, padding, pageWidth, slots, out int usedHeight))
            {
                pageHeight = 64;
                while (pageHeight < usedHeight) pageHeight *= 2;
                if (pageHeight <= maxSize) return true;
            }
        }
        pageWidth = pageHeight = 0;
        return false;
    }

    static bool Shelve(IReadOnlyList<(int width, int height)> sizes, int[] order, int padding, int pageWidth, AtlasSlot[] slots, out int usedHeight)
    {
        int x = 0, y = 0, shelf = 0;
        foreach (int i in order)
        {
            int w = sizes[i].width + 2 * padding, h = sizes[i].height + 2 * padding;
            if (w > pageWidth) { usedHeight = 0; return false; }
            if (x + w > pageWidth)
            {
                y += shelf;
                x = 0;
                shelf = 0;
            }
            slots[i] = new AtlasSlot(x + padding, y + padding, sizes[i].width, sizes[i].height);
            x += w;
            shelf = Math.Max(shelf, h);
        }
        usedHeight = y + shelf;
        return true;
    }
}
