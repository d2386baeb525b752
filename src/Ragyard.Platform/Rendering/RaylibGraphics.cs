using System.Numerics;
using Raylib_cs;
using Ragyard.Platform.Os;
using RlColor = Raylib_cs.Color;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// The window's drawing surface on raylib: the sprite atlas as one texture, DejaVu Sans, a scissor stack
/// for clipping and a half-resolution light map. Make it after the window opened and dispose it before
/// the window closes; it owns every texture it loaded.
/// </summary>
public sealed unsafe class RaylibGraphics : IGraphics, IDisposable
{
    /// <summary>The light map is smooth, so a quarter of the pixels is plenty.</summary>
    const float LightMapScale = 0.5f;

    readonly Texture2D atlas;
    readonly Dictionary<Sprite, Vector4> uvs = new(ReferenceEqualityComparer.Instance);
    readonly RaylibFonts fontSet;
    readonly uint shapesTexture;
    readonly Vector2 shapesUv;
    readonly ScreenRect[] clips = new ScreenRect[16];
    int clipDepth;
    RenderTexture2D lightMap;
    bool inLights;
    bool disposed;

    /// <param name="rasterScale">Atlas pixels per picture pixel; above 1 keeps sprites sharp when zoomed in.</param>
    public RaylibGraphics(SpriteLibrary sprites, DebugLog log, float rasterScale = 1f)
    {
        // The view's y axis points down and mirrored sprites turn their corners around: cull nothing.
        Rlgl.DisableBackfaceCulling();
        var built = SpriteAtlas.Build(sprites, rasterScale, SpriteAtlas.MaxPageSize, log);
        fixed (byte* p = built.pixels)
        {
            var image = new Image { Data = p, Width = built.width, Height = built.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            atlas = Raylib.LoadTextureFromImage(image);
        }
        Raylib.SetTextureFilter(atlas, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(atlas, TextureWrap.Clamp);
        // Half a texel in from the edges, so bilinear filtering never reads the transparent padding.
        float iw = 1f / built.width, ih = 1f / built.height;
        foreach (var s in sprites.all)
        {
            if (!built.TryGetSlot(s, out var slot)) continue;
            uvs[s] = new Vector4((slot.x + 0.5f) * iw, (slot.y + 0.5f) * ih, (slot.x + slot.width - 0.5f) * iw, (slot.y + slot.height - 0.5f) * ih);
        }
        spriteCount = built.count;
        fontSet = new RaylibFonts(log);
        var shapes = Raylib.GetShapesTexture();
        var rect = Raylib.GetShapesTextureRectangle();
        shapesTexture = shapes.Id;
        shapesUv = new Vector2((rect.X + rect.Width * 0.5f) / shapes.Width, (rect.Y + rect.Height * 0.5f) / shapes.Height);
    }

    /// <summary>How many pictures made it into the atlas.</summary>
    public int spriteCount { get; }

    /// <summary>False when DejaVu Sans was missing and the built-in font stands in.</summary>
    public bool hasFont => fontSet.hasDejaVu;

    public int width => Raylib.GetScreenWidth();
    public int height => Raylib.GetScreenHeight();
    public IFontMetrics fonts => fontSet;

    public bool HasSprite(Sprite sprite) => uvs.ContainsKey(sprite);

    public void Clear(Color color) => Raylib.ClearBackground(ToRl(color));

    public void DrawSprite(Sprite sprite, in Quad quad, Color tint) => DrawSpritePart(sprite, new Vector4(0, 0, 1, 1), quad, tint);

    public void DrawSpritePart(Sprite sprite, Vector4 part, in Quad quad, Color tint)
    {
        if (!uvs.TryGetValue(sprite, out var uv)) return;
        // Texture rows run from the top: the picture's bottom edge is at the larger v.
        float du = uv.Z - uv.X, dv = uv.W - uv.Y;
        var sub = new Vector4(uv.X + du * part.X, uv.Y + dv * part.Y, uv.X + du * part.Z, uv.Y + dv * part.W);
        Rlgl.SetTexture(atlas.Id);
        Rlgl.Begin(DrawMode.Quads);
        Color4(tint);
        Rlgl.TexCoord2f(sub.X, sub.Y); Rlgl.Vertex2f(quad.topLeft.X, quad.topLeft.Y);
        Rlgl.TexCoord2f(sub.X, sub.W); Rlgl.Vertex2f(quad.bottomLeft.X, quad.bottomLeft.Y);
        Rlgl.TexCoord2f(sub.Z, sub.W); Rlgl.Vertex2f(quad.bottomRight.X, quad.bottomRight.Y);
        Rlgl.TexCoord2f(sub.Z, sub.Y); Rlgl.Vertex2f(quad.topRight.X, quad.topRight.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillQuad(in Quad quad, Color color)
    {
        Rlgl.SetTexture(shapesTexture);
        Rlgl.Begin(DrawMode.Quads);
        Color4(color);
        Vertex(quad.topLeft); Vertex(quad.bottomLeft); Vertex(quad.bottomRight); Vertex(quad.topRight);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void FillRect(ScreenRect rect, Color color)
    {
        if (rect.isEmpty) return;
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRl(color));
    }

    public void StrokeRect(ScreenRect rect, float thickness, Color color)
    {
        if (rect.isEmpty) return;
        Raylib.DrawRectangleLinesEx(new Rectangle(rect.x, rect.y, rect.width, rect.height), thickness, ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (radius <= 0f) return;
        Raylib.DrawCircleSector(center, radius, 0, 360, Segments(radius), ToRl(color));
    }

    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color)
    {
        if (radius <= 0f) return;
        Raylib.DrawRing(center, MathF.Max(0f, radius - thickness), radius, 0, 360, Segments(radius), ToRl(color));
    }

    public void DrawTextLine(TextBlock text, int line, Vector2 topLeft, Color color)
    {
        var font = fontSet.Pick(text.sizePx, out _);
        fixed (byte* p = text.utf8)
            Raylib.DrawTextEx(font, (sbyte*)(p + text.LineByteStart(line)), topLeft, text.sizePx, 0f, ToRl(color));
    }

    public void PushClip(ScreenRect rect)
    {
        var r = clipDepth > 0 ? clips[clipDepth - 1].Intersect(rect) : rect;
        if (clipDepth < clips.Length) clips[clipDepth] = r;
        clipDepth++;
        Scissor(r);
    }

    public void PopClip()
    {
        if (clipDepth == 0) return;
        clipDepth--;
        if (clipDepth == 0) Raylib.EndScissorMode();
        else Scissor(clips[Math.Min(clipDepth, clips.Length) - 1]);
    }

    static void Scissor(ScreenRect r)
    {
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    public void BeginLights(Color ambient)
    {
        int w = Math.Max(1, (int)(width * LightMapScale)), h = Math.Max(1, (int)(height * LightMapScale));
        if (lightMap.Id == 0 || lightMap.Texture.Width != w || lightMap.Texture.Height != h)
        {
            if (lightMap.Id != 0) Raylib.UnloadRenderTexture(lightMap);
            lightMap = Raylib.LoadRenderTexture(w, h);
            Raylib.SetTextureFilter(lightMap.Texture, TextureFilter.Bilinear);
        }
        Raylib.BeginTextureMode(lightMap);
        Raylib.ClearBackground(ToRl(ambient.WithAlpha(1f)));
        Raylib.BeginBlendMode(BlendMode.Additive);
        inLights = true;
    }

    public void DrawLight(in LightShape light)
    {
        if (!inLights) return;
        LightMesh.Draw(light, LightMapScale, shapesTexture, shapesUv);
    }

    public void EndLights()
    {
        if (!inLights) return;
        inLights = false;
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        // The map multiplies the world: dst = dst * light (the map is opaque, so alpha plays no part).
        Raylib.BeginBlendMode(BlendMode.Multiplied);
        var tex = lightMap.Texture;
        // Render textures are stored bottom-up: a negative source height turns it the right way.
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, -tex.Height), new Rectangle(0, 0, width, height), Vector2.Zero, 0f, RlColor.White);
        Raylib.EndBlendMode();
    }

    /// <summary>Sends what is batched to the GPU, so a screenshot taken now shows the whole frame.</summary>
    public void Flush() => Rlgl.DrawRenderBatchActive();

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (lightMap.Id != 0) Raylib.UnloadRenderTexture(lightMap);
        fontSet.Dispose();
        Raylib.UnloadTexture(atlas);
    }

    void Vertex(Vector2 p)
    {
        Rlgl.TexCoord2f(shapesUv.X, shapesUv.Y);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    static void Color4(Color c) => Rlgl.Color4ub(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    /// <summary>The one place engine colours become raylib's.</summary>
    internal static RlColor ToRl(Color c) => new(Color.ToByte(c.r), Color.ToByte(c.g), Color.ToByte(c.b), Color.ToByte(c.a));

    static int Segments(float radius) => Math.Clamp((int)(radius * 0.75f), 16, 96);
}
