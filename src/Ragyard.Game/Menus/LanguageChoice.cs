using Ragyard.Platform.Scenes;
using Ragyard.Platform.Storage;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>What the first scene's and the settings panel's language dropdowns do alike.</summary>
internal static class LanguageChoice
{
    /// <summary>
    /// Stores the dropdown's chosen label and position, logs the label, and translates every object
    /// of <paramref name="texts"/> that carries a <see cref="ChangeTextLanguageScript"/> (others are passed over).
    /// </summary>
    public static void Choose(Preferences prefs, Platform.Os.DebugLog log, Dropdown? dropdown, SceneObject[] texts)
    {
        if (dropdown == null) return;
        string label = dropdown.captionText;
        prefs.SetString(PreferenceKeys.Language, label);
        prefs.SetInt(PreferenceKeys.LanguageNumber, dropdown.value);
        log.Log(label);
        foreach (var o in texts)
            o?.GetComponent<ChangeTextLanguageScript>()?.ChangeTextLanguage();
    }

    /// <summary>
    /// Shows the stored language in a dropdown without choosing it again; a stored position outside the
    /// options shows English.
    /// </summary>
    public static void ShowStored(Preferences prefs, Dropdown? dropdown)
    {
        if (dropdown == null) return;
        int index = prefs.GetInt(PreferenceKeys.LanguageNumber);
        if (index < 0 || index >= dropdown.options.Count) index = Math.Max(0, dropdown.options.IndexOf(Languages.English));
        dropdown.SetValueWithoutNotify(index);
    }
}
