namespace Ragyard.Platform.Rendering;

/// <summary>
/// How wide glyphs are and how tall a line is, at a size in pixels. The window's fonts answer from the
/// loaded font; headless layout uses <see cref="FixedFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after <paramref name="codepoint"/> at <paramref name="sizePx"/>.</summary>
    float Advance(int codepoint, float sizePx);

    /// <summary>Distance between two baselines at <paramref name="sizePx"/>.</summary>
    float LineHeight(float sizePx);
}

/// <summary>Every glyph as wide as a fixed share of the size: for headless layout and tests.</summary>
public sealed class FixedFontMetrics : IFontMetrics
{
    public static readonly FixedFontMetrics Default = new(0.5f, 1.2f);

    readonly float advance, lineHeight;

    public FixedFontMetrics(float advanceEm, float lineHeightEm)
    {
        advance = advanceEm;
        lineHeight = lineHeightEm;
    }

    public float Advance(int codepoint, float sizePx) => codepoint == '\t' ? 4 * advance * sizePx : advance * sizePx;
    public float LineHeight(float sizePx) => lineHeight * sizePx;
}
