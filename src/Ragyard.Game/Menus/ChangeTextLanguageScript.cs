#pragma warning disable IDE1006
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// Sits on a text the player reads and holds it in the seven languages: on its first frame, and
/// whenever a language dropdown asks, it shows the wording of the stored "#Language" and the font size
/// for the stored "#LanguageNumber". The wordings come from the content's text table by
/// <see cref="key"/>, so each text is written once, beside the scenes. Beside its object's
/// <see cref="Text"/> it translates its object's button tooltip, named by <see cref="tooltipKey"/>.
/// </summary>
public sealed class ChangeTextLanguageScript : Component
{
    /// <summary>The text's key in the content's text table; empty for a text whose wordings content writes out.</summary>
    [TextKey] public string key = "";

    /// <summary>The widget to translate; its object's own when content names none.</summary>
    public Text? text;

    /// <summary>The key of the tooltip of its object's button, in the same table; empty for none.</summary>
    [TextKey] public string tooltipKey = "";

    public string englishText = "", russianText = "", ukrainianText = "", spanishText = "", portugueseText = "", germanText = "", italianText = "";

    /// <summary>
    /// Font size for each language, by dropdown position. Empty, or an index past its end, keeps the size
    /// the widget was made with, which is the English one.
    /// </summary>
    [ContentRange(1, 400)] public int[] languagesTextSize = [];

    float builtInSize = -1f;
    Button? tooltipOf;

    // The tooltip's wording in each language, in the order of Languages.names.
    readonly string[] tooltipTexts = new string[7];

    protected override void Awake()
    {
        text ??= GetComponent<Text>();
        if (key.Length > 0 && Row(key) is { } row)
            (englishText, russianText, ukrainianText, spanishText, portugueseText, germanText, italianText) = (row[0], row[1], row[2], row[3], row[4], row[5], row[6]);
        if (text != null)
        {
            // A translation longer than the English the box was made for draws a little smaller rather than overflow.
            text.shrinkToFit = true;
            builtInSize = text.fontSize;
            // Before a language is chosen the text shows its built-in wording: the English one.
            if (text.text.Length == 0) text.text = Unescape(englishText);
        }
        if (tooltipKey.Length > 0 && Row(tooltipKey) is { } tips && GetComponent<Button>() is { } button)
        {
            tooltipOf = button;
            tips.CopyTo(tooltipTexts, 0);
            if (button.tooltip.Length == 0) button.tooltip = Unescape(tooltipTexts[0]);
        }
    }

    /// <summary>
    /// The tooltip's wording in the stored language (English before any choice) even before the
    /// component first woke: what a listing of a scene's buttons shows for a button still hidden.
    /// </summary>
    public string TooltipWording()
    {
        if (tooltipKey.Length == 0 || Row(tooltipKey) is not { } row) return "";
        int language = Languages.IndexOf(Preferences.GetString(PreferenceKeys.Language));
        return Unescape(row[language >= 0 ? language : 0]);
    }

    /// <summary>A text of the table in the order of <see cref="Languages.names"/>; a language the table lacks reads empty.</summary>
    string[]? Row(string textKey)
    {
        var table = scene.content.texts;
        if (!table.TryGet(textKey, out var strings)) return null;
        var row = new string[Languages.names.Length];
        for (int i = 0; i < row.Length; i++)
        {
            int at = -1;
            for (int j = 0; j < table.languages.Count; j++)
                if (table.languages[j] == Languages.names[i]) at = j;
            row[i] = at >= 0 ? strings[at] : "";
        }
        return row;
    }

    protected override void Start() => ChangeTextLanguage();

    /// <summary>Shows the stored language's wording (none for a name outside the seven) and its font size.</summary>
    public void ChangeTextLanguage()
    {
        int language = Languages.IndexOf(Preferences.GetString(PreferenceKeys.Language));
        string? wording = language switch
        {
            0 => englishText,
            1 => russianText,
            2 => ukrainianText,
            3 => spanishText,
            4 => portugueseText,
            5 => germanText,
            6 => italianText,
            _ => null,
        };
        if (wording != null && text != null) text.text = Unescape(wording);
        if (language >= 0 && tooltipOf != null) tooltipOf.tooltip = Unescape(tooltipTexts[language]);
        if (text == null) return;
        int index = Preferences.GetInt(PreferenceKeys.LanguageNumber);
        bool sized = index >= 0 && index < languagesTextSize.Length;
        text.fontSize = sized ? languagesTextSize[index] : builtInSize > 0f ? builtInSize : text.fontSize;
    }

    /// <summary>A backslash followed by n, as texts write a line break, becomes one.</summary>
    static string Unescape(string s) => s.Contains("\\n", StringComparison.Ordinal) ? s.Replace("\\n", "\n", StringComparison.Ordinal) : s;
}
