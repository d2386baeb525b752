using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.UI;

/// <summary>A sprite stretched over the rectangle, or a plain colour when it has none.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;

    /// <summary>Fit the sprite inside the rectangle keeping its proportions, centred.</summary>
    public bool preserveAspect;

    /// <summary>
    /// Nine-slice border in picture pixels: the corners keep their size (one picture pixel per canvas
    /// unit), the edges stretch one way, the middle both. 0 stretches the whole picture.
    /// </summary>
    public float sliceBorder;

    private protected override void Draw(in UiContext ui, ScreenRect rect)
    {
        var c = drawColor;
        if (c.a <= 0f || rect.isEmpty) return;
        if (sprite != null && ui.graphics.HasSprite(sprite))
        {
            if (sliceBorder > 0f && sprite.width > 0 && sprite.height > 0) DrawSliced(ui, rect, c);
            else
            {
                if (preserveAspect && sprite.width > 0 && sprite.height > 0) rect = Fit(rect, sprite.width / sprite.height);
                ui.graphics.DrawSprite(sprite, Quad.FromRect(rect), c);
            }
        }
        else if (sprite == null) ui.graphics.FillRect(rect, c);
    }

    void DrawSliced(in UiContext ui, ScreenRect r, Color c)
    {
        var s = sprite!;
        // The border on screen, never more than half the rectangle.
        float bx = MathF.Min(sliceBorder * ui.scale, r.width * 0.5f), by = MathF.Min(sliceBorder * ui.scale, r.height * 0.5f);
        float ux = MathF.Min(0.5f, sliceBorder / s.width), uy = MathF.Min(0.5f, sliceBorder / s.height);
        Span<float> xs = [r.x, r.x + bx, r.xMax - bx, r.xMax];
        Span<float> ys = [r.y, r.y + by, r.yMax - by, r.yMax];
        Span<float> us = [0f, ux, 1f - ux, 1f];
        Span<float> vs = [0f, uy, 1f - uy, 1f];
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                var cell = ScreenRect.FromMinMax(xs[i], ys[j], xs[i + 1], ys[j + 1]);
                if (cell.isEmpty) continue;
                ui.graphics.DrawSpritePart(s, new System.Numerics.Vector4(us[i], vs[j], us[i + 1], vs[j + 1]), Quad.FromRect(cell), c);
            }
    }

    static ScreenRect Fit(ScreenRect r, float aspect)
    {
        if (r.width / r.height > aspect)
        {
            float w = r.height * aspect;
            return new ScreenRect(r.x + (r.width - w) * 0.5f, r.y, w, r.height);
        }
        float h = r.width / aspect;
        return new ScreenRect(r.x, r.y + (r.height - h) * 0.5f, r.width, h);
    }
}
