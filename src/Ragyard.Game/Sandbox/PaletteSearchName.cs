#pragma warning disable IDE1006
using Ragyard.Game.Menus;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Sandbox;

/// <summary>
/// A palette button's full name for the search, where its label is cut short to fit the button (the
/// hanging lamp's label reads "Hanging"): the search matches this wording, in the player's language,
/// as well as the label.
/// </summary>
public sealed class PaletteSearchName : Component
{
    /// <summary>The full name's key in the content's text table.</summary>
    [TextKey] public string key = "";

    /// <summary>The full name in the stored language, or "" when the table has none.</summary>
    public string Wording() =>
        key.Length == 0 ? "" : Languages.Wording(scene.content.texts, key, Preferences.GetString(PreferenceKeys.Language)) ?? "";
}
