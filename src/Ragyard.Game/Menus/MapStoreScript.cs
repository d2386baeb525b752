#pragma warning disable IDE1006
using Ragyard.Platform.Rendering;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// One map's store: a row of tabs above one panel of items per tab. The selected tab wears the
/// selected look and shows its panel; coming back to the store finds the tab that was selected last.
/// </summary>
public sealed class MapStoreScript : Component
{
    /// <summary>The tab buttons; tab n calls <see cref="SelectStorePanelButton"/> with n. Each has an image.</summary>
    public SceneObject[] storePanelsButtons = Array.Empty<SceneObject>();

    /// <summary>[0] a tab's normal look, [1] the selected tab's.</summary>
    public Sprite[] buttonsSprites = Array.Empty<Sprite>();

    /// <summary>The tab panels, by tab number.</summary>
    public SceneObject[] storePanels = Array.Empty<SceneObject>();

    /// <summary>Selects tab <paramref name="buttonNumber"/>, making sure an interstitial is loading.</summary>
    public void SelectStorePanelButton(int buttonNumber)
    {
        MenuAdvertising.RequestInterstitial();
        Select(buttonNumber);
    }

    /// <summary>Selects the first tab.</summary>
    public void SetDefaultButtonAndPanel() => Select(0);

    void Select(int buttonNumber)
    {
        for (int i = 0; i < storePanelsButtons.Length; i++)
        {
            var image = storePanelsButtons[i]?.GetComponent<Image>();
            if (image != null && buttonsSprites.Length == 2) image.sprite = buttonsSprites[i == buttonNumber ? 1 : 0];
        }
        for (int i = 0; i < storePanels.Length; i++) storePanels[i]?.SetActive(i == buttonNumber);
    }
}
