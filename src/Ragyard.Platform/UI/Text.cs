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

    /// <summary>
    /// Draws the text smaller, down to <see cref="MinimumShrink"/> of <see cref="fontSize"/>, where it
    /// would otherwise run past its rectangle (a translation longer than the words the box was made for).
    /// </summary>
    public bool shrinkToFit;

    /// <summary>The smallest share of <see cref="fontSize"/> that <see cref="shrinkToFit"/> goes down to.</summary>
    public const float MinimumShrink = 0.6f;

    readonly TextBlock block = new();
    float fittedFor = -1f, fittedSize, fittedWidth = -1f, fittedHeight = -1f;
    string? fittedText;

    public Text() { raycastTarget = false; }

    /// <summary>The laid-out lines of the last draw (or <see cref="Measure"/>).</summary>
    public TextBlock layout => block;

    /// <summary>Lays the text out for a rectangle of <paramref name="widthPx"/> pixels at <paramref name="scale"/> pixels per canvas unit.</summary>
    public TextBlock Measure(IFontMetrics metrics, float widthPx, float scale) => Measure(metrics, widthPx, float.PositiveInfinity, scale);

    /// <summary>
    /// As <see cref="Measure(IFontMetrics, float, float)"/> in a rectangle <paramref name="heightPx"/> tall, which
    /// <see cref="shrinkToFit"/> keeps the text within. The fitted size is found again only when the text,
    /// the size or the rectangle changes.
    /// </summary>
    public TextBlock Measure(IFontMetrics metrics, float widthPx, float heightPx, float scale)
    {
        float size = MathF.Max(1f, fontSize * scale);
        if (shrinkToFit)
        {
            if (!ReferenceEquals(fittedText, text) || fittedFor != size || fittedWidth != widthPx || fittedHeight != heightPx)
            {
                fittedText = text;
                fittedFor = size;
                fittedWidth = widthPx;
                fittedHeight = heightPx;
                fittedSize = size;
                float smallest = MathF.Max(1f, size * MinimumShrink);
                while (fittedSize > smallest && !Fits(metrics, fittedSize, widthPx, heightPx)) fittedSize = MathF.Max(smallest, fittedSize * 0.95f);
            }
            size = fittedSize;
        }
        block.Update(text, size, widthPx, wrap, metrics);
        return block;
    }

    bool Fits(IFontMetrics metrics, float size, float widthPx, float heightPx)
    {
        block.Update(text, size, widthPx, wrap, metrics);
        if (block.height > heightPx + 0.5f) return false;
        for (int i = 0; i < block.lineCount; i++)
            if (block.LineWidth(i) > widthPx + 0.5f) return false;
        // A wrapped line that had to split a word: the word is wider than the box.
        return !wrap || !block.splitWord;
    }

    private protected override void Draw(in UiContext ui, ScreenRect rect)
    {
        var c = drawColor;
        if (c.a <= 0f || string.IsNullOrEmpty(text)) return;
        Measure(ui.graphics.fonts, rect.width, rect.height, ui.scale);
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
