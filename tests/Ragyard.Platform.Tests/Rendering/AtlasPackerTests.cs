/*
 * Packs picture sizes into one page and checks the slots by geometry, not by exact places, so
 * another packing order would still pass. The first test covers page size, borders and spacing;
 * the second covers input that cannot fit.
 */
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Rendering;

public class AtlasPackerTests
{
    [Fact]
    public void Pictures_are_placed_inside_the_page_apart_from_each_other()
    {
        var sizes = new List<(int, int)>();
        // Gives varied but repeatable sizes, 17 to 166 wide and 9 to 128 high. For i = 5 the
        // picture is 17 + 35 = 52 by 9 + 25 = 34.
        for (int i = 0; i < 60; i++) sizes.Add((17 + i * 37 % 150, 9 + i * 53 % 120));
        // An empty picture still gets a slot at its own index, though the overlap check leaves it
        // out.
        sizes.Add((0, 0));
        const int padding = 2;
        Assert.True(AtlasPacker.TryPack(sizes, padding, 4096, out var slots, out int w, out int h));
        // A power of two shares no bit with the number below it: 512 & 511 is 0, while 768 & 767
        // is 512. Zero would pass that test too, hence the lower bound.
        Assert.True(w is > 0 and <= 4096 && (w & (w - 1)) == 0, $"width {w}");
        Assert.True(h is > 0 and <= 4096 && (h & (h - 1)) == 0, $"height {h}");
        for (int i = 0; i < slots.Length; i++)
        {
            var a = slots[i];
            Assert.Equal(sizes[i], (a.width, a.height));
            Assert.True(a.x >= padding && a.y >= padding && a.x + a.width + padding <= w && a.y + a.height + padding <= h, $"slot {i} leaves the page");
            for (int j = i + 1; j < slots.Length; j++)
            {
                var b = slots[j];
                // Each picture keeps its padding to itself: neighbours are two paddings apart.
                bool apart = a.x + a.width + 2 * padding <= b.x || b.x + b.width + 2 * padding <= a.x
                    || a.y + a.height + 2 * padding <= b.y || b.y + b.height + 2 * padding <= a.y;
                Assert.True(apart || a.width == 0 || b.width == 0, $"slots {i} and {j} overlap");
            }
        }
    }

    [Fact]
    public void Too_much_for_the_largest_page_is_refused()
    {
        // Two pictures of 300 side by side already need more than 512, so five cannot fit.
        Assert.False(AtlasPacker.TryPack([(300, 300), (300, 300), (300, 300), (300, 300), (300, 300)], 2, 512, out _, out _, out _));
        Assert.False(AtlasPacker.TryPack([(600, 10)], 2, 512, out _, out _, out _));
    }
}
