using System.Numerics;
using System.Text;

namespace Ragyard.Platform.Rendering;

/// <summary>
/// A laid-out text: its lines after line breaks and word wrapping, each line's width, and the UTF-8
/// bytes of every line with a terminating zero, ready for the window's text calls. The layout and the
/// bytes are made again only when the text, the size, the width or the font changes, so drawing an
/// unchanged label every frame costs no allocation and no string marshalling.
/// </summary>
public sealed class TextBlock
{
    struct Line
    {
        public int charStart, charEnd;
        public int byteStart;
        public float width;
    }

    string text = "";
    float size = -1f, maxWidth = -1f;
    bool wrapped;
    IFontMetrics? metrics;
    Line[] lines = new Line[4];
    byte[] bytes = new byte[64];

    public int lineCount { get; private set; }

    /// <summary>Height of one line at this size, in pixels.</summary>
    public float lineHeight { get; private set; }

    /// <summary>Width of the widest line, in pixels.</summary>
    public float width { get; private set; }

    public float height => lineCount * lineHeight;

    /// <summary>True when the last layout had to split a word wider than the line.</summary>
    public bool splitWord { get; private set; }

    /// <summary>The size in pixels the block was laid out at.</summary>
    public float sizePx => size;

    /// <summary>The UTF-8 bytes of every line, each followed by a zero byte.</summary>
    public ReadOnlySpan<byte> utf8 => bytes;

    /// <summary>Where line <paramref name="index"/> starts in <see cref="utf8"/>.</summary>
    public int LineByteStart(int index) => lines[index].byteStart;

    public float LineWidth(int index) => lines[index].width;

    /// <summary>The text of one line (allocates: for tests and tools, not for frames).</summary>
    public string LineText(int index) => text[lines[index].charStart..lines[index].charEnd];

    /// <summary>
    /// Lays the text out unless nothing changed since the last call. Lines break at '\n'; with
    /// <paramref name="wrap"/> they also break between words to stay within <paramref name="maxWidthPx"/>,
    /// and a word longer than the width is split. Returns true when the layout was made again.
    /// </summary>
    public bool Update(string? newText, float sizePx, float maxWidthPx, bool wrap, IFontMetrics fontMetrics)
    {
        newText ??= "";
        if (!wrap) maxWidthPx = float.PositiveInfinity;
        if (sizePx == size && maxWidthPx == maxWidth && wrap == wrapped && ReferenceEquals(fontMetrics, metrics)
            && (ReferenceEquals(newText, text) || newText == text))
            return false;
        text = newText;
        size = sizePx;
        maxWidth = maxWidthPx;
        wrapped = wrap;
        metrics = fontMetrics;
        Layout();
        return true;
    }

    /// <summary>
    /// The top-left corner of line <paramref name="index"/> when the block is placed in
    /// <paramref name="area"/>; <paramref name="alignX"/> and <paramref name="alignY"/> run from 0 (left, top)
    /// to 1 (right, bottom).
    /// </summary>
    public Vector2 LineOrigin(int index, ScreenRect area, float alignX, float alignY)
    {
        float top = area.y + (area.height - height) * alignY;
        float left = area.x + (area.width - lines[index].width) * alignX;
        return new Vector2(MathF.Round(left), MathF.Round(top + index * lineHeight));
    }

    void Layout()
    {
        splitWord = false;
        var m = metrics!;
        lineHeight = m.LineHeight(size);
        lineCount = 0;
        width = 0;
        int byteCount = 0;
        int i = 0, n = text.Length;
        int lineStart = 0;
        float lineWidth = 0;
        // The last place the line may break: the end of the word before a run of spaces.
        int breakEnd = -1, breakResume = -1;
        float breakWidth = 0;

        while (i < n)
        {
            char ch = text[i];
            if (ch == '\n')
            {
                EmitLine(lineStart, TrimEnd(lineStart, i), ref byteCount);
                i++;
                lineStart = i;
                lineWidth = 0;
                breakEnd = -1;
                continue;
            }
            if (ch == '\r') { i++; continue; }

            int step = 1;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(ch, text[i + 1]);
                step = 2;
            }
            float adv = m.Advance(cp, size);
            bool isSpace = ch == ' ' || ch == '\t';

            if (isSpace)
            {
                // Spaces never start a wrap: they hang past the edge and are trimmed.
                if (i > lineStart && !IsSpace(text[i - 1]))
                {
                    breakEnd = i;
                    breakWidth = lineWidth;
                }
                lineWidth += adv;
                i += step;
                breakResume = i;
                continue;
            }

            if (lineWidth + adv > maxWidth && i > lineStart)
            {
                if (breakEnd > lineStart)
                {
                    EmitLine(lineStart, breakEnd, ref byteCount, breakWidth);
                    lineStart = breakResume;
                    lineWidth = Measure(lineStart, i);
                }
                else
                {
                    // One word wider than the line: split it where it overflows.
                    splitWord = true;
                    EmitLine(lineStart, i, ref byteCount, lineWidth);
                    lineStart = i;
                    lineWidth = 0;
                }
                breakEnd = -1;
                continue;
            }
            lineWidth += adv;
            i += step;
        }
        EmitLine(lineStart, TrimEnd(lineStart, n), ref byteCount);
        if (bytes.Length > byteCount) Array.Clear(bytes, byteCount, bytes.Length - byteCount);
    }

    static bool IsSpace(char c) => c == ' ' || c == '\t';

    int TrimEnd(int start, int end)
    {
        while (end > start && (IsSpace(text[end - 1]) || text[end - 1] == '\r')) end--;
        return end;
    }

    float Measure(int start, int end)
    {
        float w = 0;
        for (int k = start; k < end; k++)
        {
            char ch = text[k];
            if (ch == '\r') continue;
            int cp = ch;
            if (char.IsHighSurrogate(ch) && k + 1 < end && char.IsLowSurrogate(text[k + 1])) { cp = char.ConvertToUtf32(ch, text[k + 1]); k++; }
            w += metrics!.Advance(cp, size);
        }
        return w;
    }

    void EmitLine(int start, int end, ref int byteCount, float measured = -1f)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        var span = text.AsSpan(start, end - start);
        int need = Encoding.UTF8.GetByteCount(span) + 1;
        if (byteCount + need > bytes.Length) Array.Resize(ref bytes, Math.Max(bytes.Length * 2, byteCount + need));
        int written = Encoding.UTF8.GetBytes(span, bytes.AsSpan(byteCount));
        bytes[byteCount + written] = 0;
        float w = measured >= 0f ? measured : Measure(start, end);
        lines[lineCount++] = new Line { charStart = start, charEnd = end, byteStart = byteCount, width = w };
        byteCount += need;
        if (w > width) width = w;
    }
}
