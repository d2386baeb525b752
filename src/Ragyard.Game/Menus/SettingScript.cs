#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The main menu's settings panel: its language dropdown starts on the stored language and, when the
/// player picks another, stores it and translates the panel's texts at once, as the first scene's does.
/// The main menu opens and closes the panel and binds each of those texts to its own widget.
/// </summary>
public sealed class SettingScript : Component
{
    public Dropdown? languageDropdown;

    /// <summary>The panel's objects whose <see cref="ChangeTextLanguageScript"/> follows the language.</summary>
    public SceneObject[] textsToChangeLanguage = Array.Empty<SceneObject>();

    protected override void Start() => LanguageChoice.ShowStored(Preferences, languageDropdown);

    /// <summary>The dropdown's value changed: store the language and translate.</summary>
    public void LanguageDropdown() => LanguageChoice.Choose(Preferences, Debug, languageDropdown, textsToChangeLanguage);
}
