#pragma warning disable IDE1006
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// Sits on a text the player reads and holds it in the seven languages: on its first frame, and
/// whenever a language dropdown asks, it shows the wording of the stored "#Language" and the font size
/// for the stored "#LanguageNumber". The wordings come from the content's text table by
/// <see cref="key"/>, so each text is written once, beside the scenes. It translates its object's
/// <see cref="Text"/>, or, on a button without one, the button's tooltip.
/// </summary>
public sealed class ChangeTextLanguageScript : Component
{
    /// <summary>The text's key in the content's text table; empty for a text whose wordings content writes out.</summary>
    [TextKey] public string key = "";

    /// <summary>The widget to translate; its object's own when content names none.</summary>
    public Text? text;

    /// <summary>A button whose tooltip is translated in place of a text; its object's own when it has no text.</summary>
    public Button? tooltipOf;

    public string englishText = "", russianText = "", ukrainianText = "", spanishText = "", portugueseText = "", germanText = "", italianText = "";

    /// <summary>
    /// Font size for each language, by dropdown position. Empty, or an index past its end, keeps the size
    /// the widget was made with, which is the English one.
    /// </summary>
    [ContentRange(1, 400)] public int[] languagesTextSize = [];

    float builtInSize = -1f;

    protected override void Awake()
    {
        if (text == null && tooltipOf == null)
        {
            text = GetComponent<Text>();
            if (text == null) tooltipOf = GetComponent<Button>();
        }
        FillFromTable();
        if (text != null)
        {
            builtInSize = text.fontSize;
            // Before a language is chosen the text shows its built-in wording: the English one.
            if (text.text.Length == 0) text.text = Unescape(englishText);
        }
        else if (tooltipOf != null && tooltipOf.tooltip.Length == 0) tooltipOf.tooltip = Unescape(englishText);
    }

    void FillFromTable()
    {
        if (key.Length == 0 || !scene.content.texts.TryGet(key, out var row)) return;
        var languages = scene.content.texts.languages;
        for (int i = 0; i < languages.Count; i++)
        {
            switch (Languages.IndexOf(languages[i]))
            {
                case 0: englishText = row[i]; break;
                case 1: russianText = row[i]; break;
                case 2: ukrainianText = row[i]; break;
                case 3: spanishText = row[i]; break;
                case 4: portugueseText = row[i]; break;
                case 5: germanText = row[i]; break;
                case 6: italianText = row[i]; break;
            }
        }
    }

    protected override void Start() => ChangeTextLanguage();

    /// <summary>Shows the stored language's wording (none for a name outside the seven) and its font size.</summary>
    public void ChangeTextLanguage()
    {
        string? wording = Languages.IndexOf(Preferences.GetString(PreferenceKeys.Language)) switch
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
        if (wording != null)
        {
            if (text != null) text.text = Unescape(wording);
            else if (tooltipOf != null) tooltipOf.tooltip = Unescape(wording);
        }
        if (text == null) return;
        int index = Preferences.GetInt(PreferenceKeys.LanguageNumber);
        bool sized = index >= 0 && index < languagesTextSize.Length;
        text.fontSize = sized ? languagesTextSize[index] : builtInSize > 0f ? builtInSize : text.fontSize;
    }

    /// <summary>A backslash followed by n, as texts write a line break, becomes one.</summary>
    static string Unescape(string s) => s.Contains("\\n", StringComparison.Ordinal) ? s.Replace("\\n", "\n", StringComparison.Ordinal) : s;
}
