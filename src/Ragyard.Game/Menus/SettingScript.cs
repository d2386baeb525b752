#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The main menu's settings panel: its language dropdown starts on the stored language (English for a
/// stored position outside its options) and, when the player picks another, stores it and translates
/// the texts at once, as the first scene's does.
/// The main menu opens and closes the panel and binds each of those texts to its own widget.
/// </summary>
public sealed class SettingScript : Component
{
    public Dropdown? languageDropdown;

    /// <summary>The panel's objects whose <see cref="ChangeTextLanguageScript"/> follows the language.</summary>
    public SceneObject[] textsToChangeLanguage = Array.Empty<SceneObject>();

    protected override void Start() => LanguageChoice.ShowStored(Preferences, languageDropdown);

    /// <summary>
    /// The dropdown's value changed: store the language and translate the panel's texts, then every
    /// other text of the scene, so that the menu behind the panel is in the new language when the
    /// player goes back to it rather than only after the next visit.
    /// </summary>
    public void LanguageDropdown()
    {
        LanguageChoice.Choose(Preferences, Debug, languageDropdown, textsToChangeLanguage);
        for (int i = 0; i < scene.rootCount; i++)
            foreach (var t in scene.GetRoot(i).GetComponentsInChildren<ChangeTextLanguageScript>(includeInactive: true))
                t.ChangeTextLanguage();
    }
}
