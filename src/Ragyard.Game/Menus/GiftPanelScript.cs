#pragma warning disable IDE1006
using System.Globalization;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The gift panel: shows the crystals of the gift and pays them when taken. The first gift taken
/// also starts the store tutorial.
/// </summary>
public sealed class GiftPanelScript : Component
{
    /// <summary>Shows the gift's amount.</summary>
    public Text? giftAmountText;

    int giftAmount;
    int crystalsAmount;

    /// <summary>A free-ragdoll panel; nothing puts it up yet.</summary>
    public Template? freeRagdollGiftPanelTemplate;

    SceneObject? storeFirstTimeTutorialPanel;
    MainMenuScript? mainMenuScript;
    bool shown, taken;

    protected override void Start() => ShowGiftTypeAndAmount();

    /// <summary>Reads the gift's amount and shows it; finds the main menu and its store tutorial.</summary>
    public void ShowGiftTypeAndAmount()
    {
        shown = true;
        mainMenuScript = scene.FindWithTag(Tags.MainMenuScript)?.GetComponent<MainMenuScript>();
        giftAmount = Preferences.GetInt(PreferenceKeys.GiftAmount);
        if (giftAmountText != null) giftAmountText.text = giftAmount.ToString(CultureInfo.InvariantCulture);
        storeFirstTimeTutorialPanel = mainMenuScript?.storeFirstTimeTutorialPanel;
    }

    /// <summary>
    /// Pays the gift and takes the panel away. The crystals and the first-gift mark are written in one
    /// preference transaction: the game stopping between them could otherwise pay the first gift twice
    /// (the welcome panel would come back) or mark it taken without paying it.
    /// </summary>
    public void GetGiftButton()
    {
        // A click and the key in the same frame pay once.
        if (taken) return;
        taken = true;
        // Taken before its first frame (a script's click), the panel has not read its amount yet.
        if (!shown) ShowGiftTypeAndAmount();
        var prefs = Preferences;
        bool firstGift = false;
        prefs.Transaction(() =>
        {
            crystalsAmount = prefs.GetInt(PreferenceKeys.CrystalsAmount);
            prefs.SetInt(PreferenceKeys.CrystalsAmount, crystalsAmount + giftAmount);
            if (prefs.GetInt(PreferenceKeys.FirstGiftTaken) != 0) return;
            prefs.SetInt(PreferenceKeys.FirstGiftTaken, 1);
            firstGift = true;
        });
        mainMenuScript?.RefreshCrystalsAmount();
        Destroy(gameObject);
        if (firstGift) storeFirstTimeTutorialPanel?.SetActive(true);
    }
}
