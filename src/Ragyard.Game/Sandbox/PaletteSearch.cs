using System.Globalization;
using System.Text;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// How the palette search compares what is typed with a button's name: both are folded to lower case
/// without accents (so "lampara" finds "Lámpara", "ё" matches "е" and "KISTE" "Kiste"), and a name
/// matches when it holds the typed text anywhere.
/// </summary>
public static class PaletteSearch
{
    /// <summary>A character that goes into the search: a letter of any script, a space, a hyphen or an apostrophe.</summary>
    public static bool IsSearchable(char c) => char.IsLetter(c) || c is ' ' or '-' or '\'' or '\u2019';

    /// <summary>The text folded for comparing: lower case, accents and other combining marks dropped, line breaks as spaces.</summary>
    public static string Fold(ReadOnlySpan<char> text)
    {
        var decomposed = text.ToString().Normalize(NormalizationForm.FormD);
        var folded = new StringBuilder(decomposed.Length);
        foreach (char c in decomposed)
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark) continue;
            folded.Append(c is '\n' or '\r' ? ' ' : c == '\u2019' ? '\'' : char.ToLowerInvariant(c));
        }
        return folded.ToString();
    }

    /// <summary>Whether a folded name holds the folded query; an empty query matches every name.</summary>
    public static bool Matches(string foldedName, ReadOnlySpan<char> foldedQuery) =>
        foldedName.AsSpan().IndexOf(foldedQuery, StringComparison.Ordinal) >= 0;
}
