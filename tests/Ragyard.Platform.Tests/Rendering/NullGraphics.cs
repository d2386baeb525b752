/*
 * Stands in for a real drawing surface, so a renderer can run its whole path without the surface
 * doing any work. The drawing methods are empty, while the size, font metrics and sprite check
 * still give usable answers because callers compute with them.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Rendering;

/// <summary>A surface that draws nothing and records nothing, for counting allocations of the engine alone.</summary>
internal sealed class NullGraphics : IGraphics
{
    public NullGraphics(int width = 1280, int height = 720)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; }
    public int height { get; }
    /// <summary>
    /// Laying out text needs metrics even when no glyph is drawn.
    /// </summary>
    public IFontMetrics fonts => FixedFontMetrics.Default;
    /// <summary>
    /// Says yes for any sprite, so a caller that asks first goes on to its normal drawing calls.
    /// </summary>
    public bool HasSprite(Sprite sprite) => true;
    public void Clear(Color color) { }
    public void DrawSprite(Sprite sprite, in Quad quad, Color tint) { }
    public void DrawSpritePart(Sprite sprite, Vector4 part, in Quad quad, Color tint) { }
    public void FillQuad(in Quad quad, Color color) { }
    public void FillRect(ScreenRect rect, Color color) { }
    public void StrokeRect(ScreenRect rect, float thickness, Color color) { }
    public void FillCircle(Vector2 center, float radius, Color color) { }
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) { }
    public void DrawTextLine(TextBlock text, int line, Vector2 topLeft, Color color) { }
    /// <summary>
    /// Keeps no clip stack, so unmatched pushes and pops go unnoticed here.
    /// </summary>
    public void PushClip(ScreenRect rect) { }
    public void PopClip() { }
    public void BeginLights(Color ambient) { }
    public void DrawLight(in LightShape light) { }
    public void EndLights() { }
}
