/*
 * Builds sprite atlases from the real game content and inspects the result. One test reads back
 * the pixels in each sprite's slot at scale 1; the other asks for far more scale than a small page
 * can hold and expects the atlas to settle for less.
 */
using Ragyard.Platform.Os;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Rendering;

public class SpriteAtlasTests
{
    [Fact]
    public void Every_sprite_of_the_game_rasterises_into_the_atlas_with_visible_pixels()
    {
        var library = SpriteLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        Assert.NotEqual(0, library.count);
        using var log = DebugLog.Silent();
        var atlas = SpriteAtlas.Build(library, 1f, 4096, log);
        Assert.Equal(library.count, atlas.count);
        foreach (var sprite in library.all)
        {
            Assert.True(atlas.TryGetSlot(sprite, out var slot), sprite.name);
            // Slots take whole pixels, so a fractional width rounds up: 33.2 needs 34.
            Assert.Equal((int)MathF.Ceiling(sprite.width), slot.width);
            int visible = 0;
            for (int y = slot.y; y < slot.y + slot.height; y++)
                for (int x = slot.x; x < slot.x + slot.width; x++)
                    if (atlas.pixels[(y * atlas.width + x) * 4 + 3] > 128) visible++;
            // A picture that drew nothing (a broken path, a missing fill) leaves its slot empty; a sparse
            // one (a sky of stars) still shows a few dozen pixels.
            Assert.True(visible >= 16, $"{sprite.name} shows only {visible} pixels");
        }
    }

    [Fact]
    public void Pictures_too_large_for_the_page_are_shrunk_until_they_fit()
    {
        var library = SpriteLibrary.Load(Path.Combine(AppContext.BaseDirectory, "content"));
        using var log = DebugLog.Silent();
        var atlas = SpriteAtlas.Build(library, 8f, 512, log);
        // A scale still at 8 would mean nothing was shrunk and the size check below proved little.
        Assert.True(atlas.scale < 8f);
        Assert.True(atlas.width <= 512 && atlas.height <= 512);
    }
}
