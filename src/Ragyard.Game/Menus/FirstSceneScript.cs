#pragma warning disable IDE1006
using Ragyard.Game.Ads;
using Ragyard.Platform.Content;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Game.Menus;

/// <summary>
/// The first scene's controller: a short countdown, then the start button once the consent is given
/// (the consent panel, <see cref="GDPRManager"/>, asks for it), the first run's language and thanks
/// panels, the start button that leaves for the main menu, and the no-Wi-Fi note.
/// </summary>
public sealed class FirstSceneScript : Component
{
    /// <summary>Seconds of the opening countdown, counted down to 0.</summary>
    [ContentRange(-3600, 3600)] public float startingTime;

    /// <summary>The countdown panel's text; nothing reads or writes it.</summary>
#pragma warning disable CS0649, CS0169 // level data that content sets and the game never reads
    [LevelData] Text? countdownText;
#pragma warning restore CS0649, CS0169

    public SceneObject? countdownTimerPanel;

    /// <summary>The countdown is running.</summary>
    public bool isStart = true;

    public SceneObject? noWifiNotePanel;

    /// <summary>Shown only while the language is English.</summary>
    public SceneObject? smallWifiIcon;

    /// <summary>Told when the countdown has ended.</summary>
    public GDPRManager? gdprManagerScript;

    public SceneObject? startButton;

    /// <summary>The first run's language panel, with the dropdown and a Next button.</summary>
    public SceneObject? selectYourLanguagePanel;

    /// <summary>The first run's thanks panel, with a Next button.</summary>
    public SceneObject? thanksPanel;

    public Dropdown? languageDropdown;

    /// <summary>Translated again when the language changes.</summary>
    public SceneObject[] textsToChangeLanguage = Array.Empty<SceneObject>();

    // What the operating system said about the network at the last look (the first frame, each Start press).
    bool offline;

    protected override void Awake() => Time.targetFrameRate = 60;

    protected override void Start()
    {
        Preferences.SetInt(PreferenceKeys.RewardAdPending, 0);
        Preferences.SetInt(PreferenceKeys.StartButtonClickCount, 0);
        startButton?.SetActive(false);
        countdownTimerPanel?.SetActive(true);
        LanguageChoice.ShowStored(Preferences, languageDropdown);
        offline = !scene.services.network.IsConnected();
    }

    protected override void Update()
    {
        StartGameCountdownTimer();
        ShowNoWIFINotePanel();
    }

    void StartGameCountdownTimer()
    {
        if (!isStart) return;
        startingTime -= Time.deltaTime;
        if (startingTime > 0f) return;
        countdownTimerPanel?.SetActive(false);
        ShowAndHideStartButton();
        if (gdprManagerScript != null) gdprManagerScript.startTimedRoutine = true;
        startingTime = 0f;
        isStart = false;
    }

    /// <summary>The stored consent decides: 0 hides the start button, 1 shows it, anything else leaves it be.</summary>
    public void ShowAndHideStartButton()
    {
        int consent = Preferences.GetInt(PreferenceKeys.Consent);
        if (consent == 0) startButton?.SetActive(false);
        else if (consent == 1) startButton?.SetActive(true);
    }

    /// <summary>
    /// A second press of Start (the menu is slow to come), or no network as the operating system sees it,
    /// brings up the note; the small Wi-Fi icon shows only in English.
    /// </summary>
    void ShowNoWIFINotePanel()
    {
        if (noWifiNotePanel != null && !noWifiNotePanel.activeSelf && (offline || Preferences.GetInt(PreferenceKeys.StartButtonClickCount) > 1))
            noWifiNotePanel.SetActive(true);
        bool english = Preferences.GetString(PreferenceKeys.Language) == Languages.English;
        if (smallWifiIcon != null && smallWifiIcon.activeSelf != english) smallWifiIcon.SetActive(english);
    }

    // ---- the buttons and the dropdown -----------------------------------------------------------

    /// <summary>The language dropdown's value changed: store the language and translate at once.</summary>
    public void LanguageDropdown() => LanguageChoice.Choose(Preferences, Debug, languageDropdown, textsToChangeLanguage);

    public void SelectYourLanguageNextButton()
    {
        selectYourLanguagePanel?.SetActive(false);
        thanksPanel?.SetActive(true);
    }

    public void ThanksPanelNextButton()
    {
        MenuAdvertising.RequestInterstitial();
        Preferences.SetInt(PreferenceKeys.LanguagePanelsCompleted, 1);
        thanksPanel?.SetActive(false);
        startButton?.SetActive(true);
    }

    /// <summary>Leaves for the main menu, after an interstitial if one is ready.</summary>
    public void StartButton()
    {
        Preferences.SetInt(PreferenceKeys.StartButtonClickCount, Preferences.GetInt(PreferenceKeys.StartButtonClickCount) + 1);
        offline = !scene.services.network.IsConnected();
        AdsScript.instance?.HideBannerAd();
        AdsScript.instance?.showInterstitialAdWithoutRewardVideo();
        scene.LoadScene(SceneNames.MainMenu);
    }
}
