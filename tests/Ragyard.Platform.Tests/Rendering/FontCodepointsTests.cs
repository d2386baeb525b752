/*
 * Takes a sample sentence per language and checks that its characters are in the set loaded into
 * the font atlas and that DejaVu Sans has glyphs for them. The atlas check comes first and needs
 * no font file, so it still counts on machines where the second half is skipped.
 */
using Ragyard.Platform.Rendering;
using SkiaSharp;

namespace Ragyard.Platform.Tests.Rendering;

public class FontCodepointsTests
{
    // A sentence of each language the game speaks, with the letters that are easy to forget.
    public static TheoryData<string, string> Languages => new()
    {
        { "English", "Drag the ragdoll — “quickly”, please… 100% £5 €3" },
        { "German", "Grüße, Fußgänger! Äpfel, Öl, Übermut: „Ja“ oder ‚nein‘." },
        { "Russian", "Съешь же ещё этих мягких французских булок, да выпей чаю. «Ёж» №5" },
        { "Ukrainian", "Їжак і ґанок: є Ґ, Є, Ї, І — щастя, ґудзик, їжа." },
        { "Spanish", "¿Dónde está el niño? ¡Mañana! Pingüino, acción, útil." },
        { "Portuguese", "Não há pão; ações, coração, avô, você, à noite, órgão." },
        { "Italian", "Perché è così? Città, più, virtù, lunedì, però, ciò." },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_letter_of_every_language_is_in_the_font_atlas_and_in_DejaVu_Sans(string language, string text)
    {
        // Goes by runes, so a character stored as two chars is tested as one code point, and a
        // failure names the exact one missing.
        foreach (var rune in text.EnumerateRunes())
            Assert.True(FontCodepoints.Contains(rune.Value), $"{language}: U+{rune.Value:X4} '{rune}' is not loaded into the font atlas");

        const string dejaVu = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
        // Assert.Skip throws, so nothing below runs without the file and the row is reported as
        // skipped, not passed.
        if (!File.Exists(dejaVu)) Assert.Skip("DejaVu Sans is not installed here (fonts-dejavu-core).");
        using var typeface = SKTypeface.FromFile(dejaVu);
        using var font = new SKFont(typeface);
        Assert.True(font.ContainsGlyphs(text), $"{language}: DejaVu Sans lacks a glyph of \"{text}\"");
    }
}
