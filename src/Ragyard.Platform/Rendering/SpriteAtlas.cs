using System.Runtime.InteropServices;
using Ragyard.Platform.Os;
using SkiaSharp;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// Every sprite's SVG rasterised with Svg.Skia into one RGBA page, once at start-up, so the world is
/// drawn from a single texture. Only the window backend builds one: headless runs never touch Skia.
/// </summary>
internal sealed class SpriteAtlas
{
    /// <summary>Transparent pixels between pictures, so filtering never bleeds a neighbour in.</summary>
    const int Padding = 2;

    /// <summary>The largest page the game asks for, which is also the largest side a sprite may declare.</summary>
    public const int MaxPageSize = 4096;

    readonly Dictionary<Sprite, AtlasSlot> slots;

    SpriteAtlas(byte[] pixels, int width, int height, float scale, Dictionary<Sprite, AtlasSlot> slots)
    {
        this.pixels = pixels;
        this.width = width;
        this.height = height;
        this.scale = scale;
        this.slots = slots;
    }

    /// <summary>Straight (not premultiplied) RGBA, rows from the top.</summary>
    public byte[] pixels { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Atlas pixels per picture pixel (below 1 when the pictures had to be shrunk to fit).</summary>
    public float scale { get; }

    public int count => slots.Count;

    public bool TryGetSlot(Sprite sprite, out AtlasSlot slot) => slots.TryGetValue(sprite, out slot);

    /// <summary>
    /// Rasterises the library's pictures at <paramref name="rasterScale"/> times their size. When they do
    /// not fit into a <paramref name="maxSize"/> page, the scale is halved (and logged) until they do.
    /// A picture that cannot be read is logged and left out; its renderers draw nothing. The library gets
    /// each picture's checked bytes through a reader that resolves nothing, never a path to open itself.
    /// </summary>
    public static SpriteAtlas Build(SpriteLibrary library, float rasterScale, int maxSize, DebugLog log)
    {
        var sprites = library.all;
        var pictures = new SKPicture?[sprites.Count];
        var loaders = new Svg.Skia.SKSvg[sprites.Count];
        try
        {
            for (int i = 0; i < sprites.Count; i++)
            {
                loaders[i] = new Svg.Skia.SKSvg();
                if (library.ReadPicture(sprites[i], out var problem) is not { } svg)
                {
                    log.Log($"Sprite \"{sprites[i].name}\": {problem}");
                    continue;
                }
                try
                {
                    using var reader = Content.SvgCheck.Reader(svg);
                    pictures[i] = loaders[i].Load(reader);
                }
                catch (Exception e) { log.Log($"Sprite \"{sprites[i].name}\": cannot rasterise {sprites[i].file}: {e.Message}"); }
                if (pictures[i] == null) log.Log($"Sprite \"{sprites[i].name}\": {sprites[i].file} has no picture to draw.");
            }

            float scale = rasterScale;
            for (int attempt = 0; attempt < 8; attempt++, scale *= 0.5f)
            {
                var sizes = new (int, int)[sprites.Count];
                for (int i = 0; i < sprites.Count; i++)
                    sizes[i] = pictures[i] == null ? (0, 0) : (Math.Max(1, (int)MathF.Ceiling(sprites[i].width * scale)), Math.Max(1, (int)MathF.Ceiling(sprites[i].height * scale)));
                if (!AtlasPacker.TryPack(sizes, Padding, maxSize, out var placed, out int w, out int h))
                {
                    log.Log($"The sprites do not fit a {maxSize}×{maxSize} atlas at {scale:0.##}× their size; trying half.");
                    continue;
                }
                return Draw(sprites, pictures, placed, w, h, scale);
            }
            throw new InvalidOperationException($"The sprites do not fit into a {maxSize}×{maxSize} atlas even at a small fraction of their size.");
        }
        finally
        {
            foreach (var l in loaders) l?.Dispose();
        }
    }

    static SpriteAtlas Draw(IReadOnlyList<Sprite> sprites, SKPicture?[] pictures, AtlasSlot[] placed, int w, int h, float scale)
    {
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        var pixels = new byte[w * h * 4];
        var slots = new Dictionary<Sprite, AtlasSlot>(sprites.Count, ReferenceEqualityComparer.Instance);
        var handle = GCHandle.Alloc(pixels, GCHandleType.Pinned);
        try
        {
            using var surface = SKSurface.Create(info, handle.AddrOfPinnedObject(), w * 4)
                ?? throw new InvalidOperationException("Skia could not make a surface for the sprite atlas.");
            var canvas = surface.Canvas;
            canvas.Clear(SKColors.Transparent);
            for (int i = 0; i < sprites.Count; i++)
            {
                var picture = pictures[i];
                if (picture == null) continue;
                var slot = placed[i];
                var cull = picture.CullRect;
                float sx = cull.Width > 0 ? slot.width / cull.Width : 1f;
                float sy = cull.Height > 0 ? slot.height / cull.Height : 1f;
                canvas.Save();
                canvas.ClipRect(new SKRect(slot.x, slot.y, slot.x + slot.width, slot.y + slot.height));
                canvas.Translate(slot.x, slot.y);
                canvas.Scale(sx, sy);
                canvas.Translate(-cull.Left, -cull.Top);
                canvas.DrawPicture(picture);
                canvas.Restore();
                slots.Add(sprites[i], slot);
            }
            canvas.Flush();
        }
        finally
        {
            handle.Free();
        }
        return new SpriteAtlas(pixels, w, h, scale, slots);
    }
}
