#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// Sits on a text that the language choice will translate. Today it only knows its text widget: in
/// the settings panel the main menu hands it the object's own text when the menu starts.
/// </summary>
public sealed class ChangeTextLanguageScript : Component
{
    /// <summary>The widget to translate.</summary>
    public Text? text;
}
