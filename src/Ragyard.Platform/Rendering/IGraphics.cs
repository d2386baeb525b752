using System.Numerics;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// The drawing surface of one frame, in screen pixels (origin top-left, y down). The window backend
/// implements it with raylib; tests record the calls. The engine's renderers never see a backend type.
/// </summary>
public interface IGraphics
{
    /// <summary>Size of the surface in pixels.</summary>
    int width { get; }
    int height { get; }

    /// <summary>Glyph widths of the font text is drawn with.</summary>
    IFontMetrics fonts { get; }

    /// <summary>True when the backend can draw this sprite (its picture is in the atlas).</summary>
    bool HasSprite(Sprite sprite);

    void Clear(Color color);

    /// <summary>Draws a sprite's picture stretched over the quad, tinted (the tint's alpha is the opacity).</summary>
    void DrawSprite(Sprite sprite, in Quad quad, Color tint);

    /// <summary>
    /// Draws part of a sprite's picture over the quad: <paramref name="part"/> is (left, top, right, bottom)
    /// as 0..1 of the picture, from its top-left corner. Nine-slice panels are made of these.
    /// </summary>
    void DrawSpritePart(Sprite sprite, Vector4 part, in Quad quad, Color tint);

    void FillQuad(in Quad quad, Color color);

    void FillRect(ScreenRect rect, Color color);

    /// <summary>A rectangle's outline, <paramref name="thickness"/> pixels wide, inside the rectangle.</summary>
    void StrokeRect(ScreenRect rect, float thickness, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>A ring between <paramref name="radius"/> − <paramref name="thickness"/> and <paramref name="radius"/>.</summary>
    void StrokeCircle(Vector2 center, float radius, float thickness, Color color);

    /// <summary>Draws one line of a laid-out text with its top-left corner at <paramref name="topLeft"/>.</summary>
    void DrawTextLine(TextBlock text, int line, Vector2 topLeft, Color color);

    /// <summary>Limits drawing to the rectangle (intersected with any clip already in force) until the matching <see cref="PopClip"/>.</summary>
    void PushClip(ScreenRect rect);

    void PopClip();

    /// <summary>
    /// Starts the light map: everything starts lit at <paramref name="ambient"/> (white is full light);
    /// lights drawn until <see cref="EndLights"/> add to it, then the map multiplies what was drawn so far.
    /// </summary>
    void BeginLights(Color ambient);

    void DrawLight(in LightShape light);

    void EndLights();
}
