#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The main menu's settings panel. It lists the texts of the panel that a language choice is to
/// translate; the main menu opens and closes the panel and binds each of those texts to its own widget.
/// </summary>
public sealed class SettingScript : Component
{
    /// <summary>The panel's language choice; none is placed yet.</summary>
    public Dropdown? languageDropdown;

    /// <summary>The panel's objects whose <see cref="ChangeTextLanguageScript"/> follows the language.</summary>
    public SceneObject[] textsToChangeLanguage = Array.Empty<SceneObject>();
}
