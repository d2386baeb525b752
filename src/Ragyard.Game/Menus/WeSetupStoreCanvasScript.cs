#pragma warning disable IDE1006
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Menus;

/// <summary>
/// The welcome panel of the first main-menu visit, put up on every visit until the first gift is
/// taken. Its OK button sets the gift at 95 crystals and hands over to the gift panel.
/// </summary>
public sealed class WeSetupStoreCanvasScript : Component
{
    /// <summary>Crystals of the first gift.</summary>
    public const int FirstGiftCrystals = 95;

    /// <summary>The gift panel that follows.</summary>
    public Template? crystalsGiftPanelTemplate;

    bool done;

    public void OkButton()
    {
        // A click and the key in the same frame put up one gift panel, not two.
        if (done) return;
        done = true;
        Preferences.SetInt(PreferenceKeys.GiftAmount, FirstGiftCrystals);
        if (crystalsGiftPanelTemplate != null) Instantiate(crystalsGiftPanelTemplate, transform.position);
        Destroy(gameObject);
    }
}
