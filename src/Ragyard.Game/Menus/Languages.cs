using Ragyard.Platform.Content;

namespace Ragyard.Game.Menus;

/// <summary>
/// The seven languages the game speaks, by the names that are both the language dropdowns' labels and
/// what "#Language" stores, in the order a translatable text looks them up.
/// </summary>
public static class Languages
{
    public const string English = "English";

    /// <summary>In lookup order; the content's text table and both dropdowns list them in this order too.</summary>
    public static readonly string[] names = [English, "Russian", "Ukrainian", "Spanish", "Portuguese", "German", "Italian"];

    /// <summary>The position of a stored language name, or -1 for any other text (the empty one before the first choice).</summary>
    public static int IndexOf(string language)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == language) return i;
        return -1;
    }

    /// <summary>
    /// A text of the table in a stored language (English for a name outside the seven, as before the
    /// first choice), or null when the table has no such text.
    /// </summary>
    public static string? Wording(TextTable table, string key, string language)
    {
        if (!table.TryGet(key, out var strings)) return null;
        string name = IndexOf(language) >= 0 ? language : English;
        for (int j = 0; j < table.languages.Count; j++)
            if (table.languages[j] == name) return strings[j];
        return null;
    }
}
