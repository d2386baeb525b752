/*
 * Records drawing calls instead of painting, so a test can check what was drawn, where and in what
 * order without a window. The drawing methods append one Call apiece to a shared list, so a
 * position in that list is a position in the draw order. A test hands the surface to a renderer,
 * then picks entries out with Of by their kind string. Values a call does not have are stored as
 * null, default or empty text, so check the kind before reading the other fields.
 */
using System.Numerics;
using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.Tests.Rendering;

/// <summary>A drawing surface that writes down what was drawn, for checking order and placement headless.</summary>
internal sealed class RecordingGraphics : IGraphics
{
    /// <summary>
    /// Neither the part rectangle of a "part" call nor the thickness of a "stroke" or "ring" is
    /// kept, so tests cannot assert on them.
    /// </summary>
    public readonly record struct Call(string kind, Sprite? sprite, Quad quad, ScreenRect rect, Color color, string text, LightShape light);

    public readonly List<Call> calls = new();

    public RecordingGraphics(int width = 1280, int height = 720)
    {
        this.width = width;
        this.height = height;
    }

    public int width { get; set; }
    public int height { get; set; }
    public IFontMetrics fonts => FixedFontMetrics.Default;
    public Color ambient { get; private set; } = Color.White;

    /// <summary>
    /// The filter is lazy: it reads the list when enumerated, so calls recorded later still appear
    /// in it.
    /// </summary>
    public IEnumerable<Call> Of(string kind) => calls.Where(c => c.kind == kind);

    public bool HasSprite(Sprite sprite) => true;
    public void Clear(Color color) => calls.Add(new Call("clear", null, default, default, color, "", default));
    public void DrawSprite(Sprite sprite, in Quad quad, Color tint) => calls.Add(new Call("sprite", sprite, quad, default, tint, "", default));
    public void DrawSpritePart(Sprite sprite, Vector4 part, in Quad quad, Color tint) => calls.Add(new Call("part", sprite, quad, default, tint, "", default));
    public void FillQuad(in Quad quad, Color color) => calls.Add(new Call("quad", null, quad, default, color, "", default));
    public void FillRect(ScreenRect rect, Color color) => calls.Add(new Call("rect", null, default, rect, color, "", default));
    public void StrokeRect(ScreenRect rect, float thickness, Color color) => calls.Add(new Call("stroke", null, default, rect, color, "", default));
    /// <summary>
    /// A circle is kept as its bounding square: centre (100, 50) with radius 10 becomes a 20 by 20
    /// rect at (90, 40).
    /// </summary>
    public void FillCircle(Vector2 center, float radius, Color color) =>
        calls.Add(new Call("circle", null, default, new ScreenRect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, "", default));
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color color) =>
        calls.Add(new Call("ring", null, default, new ScreenRect(center.X - radius, center.Y - radius, 2 * radius, 2 * radius), color, "", default));
    /// <summary>
    /// The rect is the measured extent of this one line, not the area the text was laid out in.
    /// </summary>
    public void DrawTextLine(TextBlock text, int line, Vector2 topLeft, Color color) =>
        calls.Add(new Call("text", null, default, new ScreenRect(topLeft.X, topLeft.Y, text.LineWidth(line), text.lineHeight), color, text.LineText(line), default));
    public void PushClip(ScreenRect rect) => calls.Add(new Call("clip", null, default, rect, default, "", default));
    public void PopClip() => calls.Add(new Call("unclip", null, default, default, default, "", default));
    /// <summary>
    /// The colour also stays readable in the property after EndLights; it is white until the first
    /// light pass begins.
    /// </summary>
    public void BeginLights(Color ambient) { this.ambient = ambient; calls.Add(new Call("lights", null, default, default, ambient, "", default)); }
    public void DrawLight(in LightShape light) => calls.Add(new Call("light", null, default, default, light.color, "", light));
    public void EndLights() => calls.Add(new Call("unlights", null, default, default, default, "", default));
}
