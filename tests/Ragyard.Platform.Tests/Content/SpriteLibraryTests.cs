/*
 * Checks what SpriteLibrary makes of sprites/index.json and the SVG files it names: the picture's
 * size, the defaults and overrides of scale and pivot, and an absent index. Each test writes its
 * own content folder, loads a library from it and looks sprites up by name.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Content;

public sealed class SpriteLibraryTests
{
    /// <summary>
    /// A width or height given as a plain or px number wins over the viewBox; one that is absent or
    /// a percentage falls back to it. Each axis decides alone: width "50%" takes 300 from the
    /// viewBox while height stays 40.
    /// </summary>
    [Theory]
    [InlineData("""<svg xmlns="http://www.w3.org/2000/svg" width="120px" height="80px"/>""", 120, 80)]
    [InlineData("""<svg width="64" height="32.5" viewBox="0 0 1 1"/>""", 64, 32.5)]
    [InlineData("""<svg viewBox="0 0 200 100"><rect width="5" height="5"/></svg>""", 200, 100)]
    [InlineData("""<svg width="50%" height="40" viewBox="-10,-10,300,150"/>""", 300, 40)]
    [InlineData("""<?xml version="1.0"?><!-- drawn by hand --><svg width="10" height="20"/>""", 10, 20)]
    public void PictureSizeComesFromTheSvgRoot(string svg, float width, float height)
    {
        using var folder = new ContentFolder(
            ("sprites/index.json", """{"sprites": {"pic": {"file": "pics/pic.svg"}}}"""),
            ("sprites/pics/pic.svg", svg));
        var sprite = SpriteLibrary.Load(folder.directory).Find("pic")!;
        Assert.Equal((width, height), (sprite.width, sprite.height));
        // The index gives the path relative to sprites, the sprite relative to the content folder.
        Assert.Equal("sprites/pics/pic.svg", sprite.file);
    }

    [Fact]
    public void DefaultsApplyWhereASpriteSetsNothing()
    {
        using var folder = new ContentFolder(
            ("sprites/index.json", """
                {"defaults": {"pixelsPerUnit": 50, "pivot": [0.5, 0]},
                 "sprites": {"crate": {"file": "crate.svg"}, "arrow": {"file": "arrow.svg", "pixelsPerUnit": 200, "pivot": [1, 0.5]}}}
                """),
            ("sprites/crate.svg", """<svg width="100" height="50"/>"""),
            ("sprites/arrow.svg", """<svg width="100" height="50"/>"""));
        var library = SpriteLibrary.Load(folder.directory);

        var crate = library.Find("crate")!;
        var arrow = library.Find("arrow")!;
        // World size is pixels divided by pixels per unit: 100 / 50 by 50 / 50 gives 2 by 1, and
        // at arrow's own 200 it is 0.5 by 0.25.
        Assert.Equal((50f, new Vector2(0.5f, 0), new Vector2(2, 1)), (crate.pixelsPerUnit, crate.pivot, crate.worldSize));
        Assert.Equal((200f, new Vector2(1, 0.5f), new Vector2(0.5f, 0.25f)), (arrow.pixelsPerUnit, arrow.pivot, arrow.worldSize));
        // The index lists crate first, so this order comes from sorting by name.
        Assert.Equal(["arrow", "crate"], library.all.Select(s => s.name));
        Assert.Equal(Path.Combine(folder.directory, "sprites/crate.svg"), library.GetFullPath(crate));
        Assert.Null(library.Find("missing"));
    }

    [Fact]
    public void NoIndexMeansNoSprites()
    {
        using var folder = new ContentFolder();
        Assert.Equal(0, SpriteLibrary.Load(folder.directory).count);
        Assert.Equal(0, folder.Load().sprites.count);
    }
}
