namespace Ragyard.Platform.Rendering;

/// <summary>
/// The characters the game's texts use, loaded into the font atlas: ASCII, Latin-1 and Latin
/// Extended-A (German, Spanish, Portuguese, Italian, French), all of Cyrillic (Russian, Ukrainian with
/// і ї є ґ), and the punctuation translators reach for (dashes, curly and angle quotes, ellipsis).
/// </summary>
public static class FontCodepoints
{
    static readonly (int first, int last)[] Ranges =
    [
        (0x0020, 0x007E), // ASCII
        (0x00A0, 0x00FF), // Latin-1: ä ö ü ß ñ ¿ ¡ ã õ ç à è é ì ò ù « »
        (0x0100, 0x017F), // Latin Extended-A
        (0x0400, 0x04FF), // Cyrillic, with Ukrainian Є І Ї Ґ
        (0x2010, 0x2027), // dashes, quotes „ “ ” ‘ ’, bullet, ellipsis
        (0x2030, 0x203A), // per mille, ‹ ›
        (0x20AC, 0x20AC), // euro
        (0x2116, 0x2116), // numero sign
        (0x2122, 0x2122), // trade mark
    ];

    /// <summary>Every code point, ascending.</summary>
    public static int[] All()
    {
        var list = new List<int>();
        foreach (var (first, last) in Ranges)
            for (int c = first; c <= last; c++) list.Add(c);
        return list.ToArray();
    }

    /// <summary>True when <paramref name="codepoint"/> is one the atlas holds.</summary>
    public static bool Contains(int codepoint)
    {
        foreach (var (first, last) in Ranges)
            if (codepoint >= first && codepoint <= last) return true;
        return false;
    }
}
