#pragma warning disable IDE1006
using System.Globalization;
using Ragyard.Game.Ads;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The main menu's controller, on the object tagged "MainMenuScript": it switches between the main
/// panel, map selection, the store, the tutorials and the settings (one of them at a time), shows the
/// crystal balance, puts up the welcome panel until the first gift is taken, offers crystals for a
/// video, and tells the ad facade when to show or hide the banner and when an interstitial may come.
/// The gift panels, the store items and the ad facade find it by its tag.
/// </summary>
public sealed class MainMenuScript : Component, ICrystalsDisplay
{
    /// <summary>The bar along the top with the balance; nothing reads it.</summary>
    public SceneObject? topBar;

    public SceneObject? mainMenuPanel;

    /// <summary>Map selection: its buttons call <see cref="SelectMapButton"/> with a map's scene name.</summary>
    public SceneObject? selectMapPanel;

    public SceneObject? storePanel;
    public SceneObject? tutorialsPanel;

    /// <summary>The settings panel, with its <see cref="SettingScript"/>.</summary>
    public SceneObject? SettingPanel;

    /// <summary>The question before a video for crystals, with OK and Cancel.</summary>
    public SceneObject? beforeGetCrystalsRewardPanel;

    /// <summary>Copied when no video could be shown.</summary>
    public Template? thereIsNoRewardVideoPanelTemplate;

    /// <summary>Played when crystals were earned (<see cref="GotCrystalAnimationScript"/>).</summary>
    public SceneObject? gotCrystalAnimation;

    /// <summary>The store tutorial, switched on when the first gift is taken.</summary>
    public SceneObject? storeFirstTimeTutorialPanel;

    /// <summary>The welcome panel of the first gift, copied on every visit until the gift is taken.</summary>
    public Template? weSetupStoreCanvasTemplate;

    int crystalsAmount;

    /// <summary>The balance display.</summary>
    public Text? crystalsAmountText;

    // The balance's text is made only when the balance changes.
    int shownCrystals = int.MinValue;

    protected override void Start()
    {
        AdsScript.instance?.ShowBannerAd();
        SetStartValues();
    }

    void SetStartValues()
    {
        RefreshCrystalsAmount();
        if (Preferences.GetInt(PreferenceKeys.FirstGiftTaken) == 0 && weSetupStoreCanvasTemplate != null)
            Instantiate(weSetupStoreCanvasTemplate, transform.position);
        BindSettingTexts();
        ShowOnly(mainMenuPanel);
    }

    // The settings panel's translatable texts work on their own objects' text widgets.
    void BindSettingTexts()
    {
        var settings = SettingPanel?.GetComponent<SettingScript>();
        if (settings == null) return;
        foreach (var o in settings.textsToChangeLanguage)
        {
            var translatable = o?.GetComponent<ChangeTextLanguageScript>();
            if (translatable != null) translatable.text = o!.GetComponent<Text>();
        }
    }

    /// <summary>Shows one of the five full-screen panels and hides the other four.</summary>
    void ShowOnly(SceneObject? panel)
    {
        Show(mainMenuPanel, panel == mainMenuPanel);
        Show(selectMapPanel, panel == selectMapPanel);
        Show(storePanel, panel == storePanel);
        Show(tutorialsPanel, panel == tutorialsPanel);
        Show(SettingPanel, panel == SettingPanel);
    }

    static void Show(SceneObject? o, bool shown) => o?.SetActive(shown);

    // ---- what the gift panels, the store and the ad facade call ---------------------------------

    /// <summary>Reads the balance again and shows it.</summary>
    public void RefreshCrystalsAmount()
    {
        crystalsAmount = Preferences.GetInt(PreferenceKeys.CrystalsAmount);
        if (crystalsAmountText == null || crystalsAmount == shownCrystals) return;
        shownCrystals = crystalsAmount;
        crystalsAmountText.text = crystalsAmount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Plays the crystal-earned animation.</summary>
    public void ShowGotCrystalAnimation() => gotCrystalAnimation?.SetActive(true);

    /// <summary>Puts up the note that no video could be shown.</summary>
    public void InstantiateNoRewardVideoPanelTemplate()
    {
        if (thereIsNoRewardVideoPanelTemplate != null) Instantiate(thereIsNoRewardVideoPanelTemplate, transform.position);
    }

    // ---- the buttons ----------------------------------------------------------------------------

    public void PlayButton()
    {
        MenuAdvertising.RequestInterstitial();
        AdsScript.instance?.HideBannerAd();
        Show(mainMenuPanel, false);
        Show(selectMapPanel, true);
    }

    public void SelectMapBackButton()
    {
        MenuAdvertising.RequestInterstitial();
        AdsScript.instance?.ShowBannerAd();
        Show(mainMenuPanel, true);
        Show(selectMapPanel, false);
    }

    public void StoreButton()
    {
        AdsScript.instance?.HideBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, false);
        Show(selectMapPanel, false);
        Show(storePanel, true);
    }

    public void StoreBackButton()
    {
        AdsScript.instance?.ShowBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, true);
        Show(selectMapPanel, false);
        Show(storePanel, false);
    }

    public void TutorialsButton()
    {
        AdsScript.instance?.HideBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, false);
        Show(selectMapPanel, false);
        Show(tutorialsPanel, true);
    }

    public void TutorialsBackButton()
    {
        AdsScript.instance?.ShowBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, true);
        Show(selectMapPanel, false);
        Show(tutorialsPanel, false);
    }

    public void SettingButton()
    {
        AdsScript.instance?.HideBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, false);
        Show(SettingPanel, true);
    }

    public void SettingBackButton()
    {
        AdsScript.instance?.ShowBannerAd();
        MenuAdvertising.Paced();
        Show(mainMenuPanel, true);
        Show(SettingPanel, false);
    }

    /// <summary>Asks whether to watch a video for crystals; from now on a reward is pending.</summary>
    public void FreeCrystalsButton()
    {
        MenuAdvertising.RequestInterstitial();
        Preferences.SetInt(PreferenceKeys.RewardAdPending, 1);
        Show(beforeGetCrystalsRewardPanel, true);
    }

    /// <summary>
    /// The player wants the video: the facade shows the best ad it has for the pending reward, or, with
    /// none, drops the reward and puts up the no-video note. Without a facade there is never a video.
    /// </summary>
    public void FreeCrystalsOkButton()
    {
        var ads = AdsScript.instance;
        if (ads != null) ads.ShowRewardVideoWithInterstitial();
        else
        {
            Preferences.SetInt(PreferenceKeys.RewardAdPending, 0);
            InstantiateNoRewardVideoPanelTemplate();
        }
        Show(beforeGetCrystalsRewardPanel, false);
    }

    /// <summary>No video after all: nothing is pending any more.</summary>
    public void FreeCrystalsCancelButton()
    {
        MenuAdvertising.RequestInterstitial();
        Preferences.SetInt(PreferenceKeys.RewardAdPending, 0);
        Show(beforeGetCrystalsRewardPanel, false);
    }

    /// <summary>Leaves for the map of that scene name, after an interstitial if one is ready (never a video).</summary>
    public void SelectMapButton(string mapSceneName)
    {
        AdsScript.instance?.showInterstitialAdWithoutRewardVideo();
        scene.LoadScene(mapSceneName);
    }

    /// <summary>Opens a web address in the player's browser (only http and https ones are opened).</summary>
    public void OpenURLButton(string url) => scene.services.addressOpener.Open(url);
}
