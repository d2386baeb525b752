using System.Text;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// How the palette search compares what is typed with a button's name: both are folded to lower case
/// without accents (so "lampara" finds "Lámpara", "hange" "Hängelampe", "ё" matches "е" and "KISTE"
/// "Kiste"), and a name matches when it holds the typed text anywhere.
/// </summary>
public static class PaletteSearch
{
    /// <summary>A character that goes into the search: a letter of any script, a space, a hyphen or an apostrophe.</summary>
    public static bool IsSearchable(char c) => char.IsLetter(c) || c is ' ' or '-' or '\'' or '\u2019';

    /// <summary>
    /// The text folded for comparing: lower case, the accented letters of the game's languages as their
    /// plain ones (ß as ss), line breaks as spaces. The game runs without culture data, so the
    /// letters are listed here rather than taken from Unicode's decompositions.
    /// </summary>
    public static string Fold(ReadOnlySpan<char> text)
    {
        var folded = new StringBuilder(text.Length);
        foreach (char c in text)
        {
            char lower = char.ToLowerInvariant(c);
            int at = Accented.IndexOf(lower);
            if (at >= 0) folded.Append(Plain[at]);
            else if (lower == 'ß') folded.Append("ss");
            else folded.Append(lower is '\n' or '\r' ? ' ' : lower == '\u2019' ? '\'' : lower);
        }
        return folded.ToString();
    }

    // Each accented letter above its plain one.
    const string Accented = "áàâãäåéèêëíìîïóòôõöúùûüçñё";
    const string Plain = "aaaaaaeeeeiiiiooooouuuucnе";

    /// <summary>Whether a folded name holds the folded query; an empty query matches every name.</summary>
    public static bool Matches(string foldedName, ReadOnlySpan<char> foldedQuery) =>
        foldedName.AsSpan().IndexOf(foldedQuery, StringComparison.Ordinal) >= 0;
}
