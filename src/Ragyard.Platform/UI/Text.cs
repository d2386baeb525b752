using Ragyard.Platform.Rendering;

namespace Ragyard.Platform.UI;

/// <summary>
/// A label in its rectangle: <see cref="fontSize"/> in canvas units, aligned by <see cref="alignment"/>,
/// broken at '\n' and, with <see cref="wrap"/>, between words to fit the width. The layout and the
/// label's UTF-8 bytes are made again only when the text, the size or the width changes. Texts let the
/// pointer through unless <see cref="Graphic.raycastTarget"/> is set.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public float fontSize = 36f;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool wrap = true;

    readonly TextBlock block = new();

    public Text() { raycastTarget = false; }

    /// <summary>The laid-out lines of the last draw (or <see cref="Measure"/>).</summary>
    public TextBlock layout => block;

    /// <summary>Lays the text out for a rectangle of <paramref name="widthPx"/> pixels at <paramref name="scale"/> pixels per canvas unit.</summary>
    public TextBlock Measure(IFontMetrics metrics, float widthPx, float scale)
    {
        block.Update(text, MathF.Max(1f, fontSize * scale), widthPx, wrap, metrics);
        return block;
    }

    private protected override void Draw(in UiContext ui, ScreenRect rect)
    {
        var c = drawColor;
        if (c.a <= 0f || string.IsNullOrEmpty(text)) return;
        Measure(ui.graphics.fonts, rect.width, ui.scale);
        Align(alignment, out float ax, out float ay);
        for (int i = 0; i < block.lineCount; i++)
            ui.graphics.DrawTextLine(block, i, block.LineOrigin(i, rect, ax, ay), c);
    }

    internal static void Align(TextAnchor a, out float x, out float y)
    {
        int i = (int)a;
        x = (i % 3) * 0.5f;
        y = (i / 3) * 0.5f;
    }
}
