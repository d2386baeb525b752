namespace Ragyard.Game.Menus;

/// <summary>
/// Every fixed key the game saves in its preferences, each written once here so that all scripts
/// agree on its exact text. Integers unless said otherwise. Unlock keys are not here: they are the
/// item codes written in the scene data.
/// </summary>
public static class PreferenceKeys
{
    /// <summary>First half of <see cref="Consent"/>, as the consent panel builds it.</summary>
    public const string ConsentPrefix = "PA#1";

    /// <summary>First half of <see cref="ConsentOpened"/>, as the consent panel builds it.</summary>
    public const string ConsentOpenedPrefix = "Opened";

    /// <summary>The consent panel's suffix; the first scene and the ad requests read the whole key, so it must stay "#GDPR".</summary>
    public const string ConsentHash = "#GDPR";

    /// <summary>Ad-personalisation consent: 1 = personalised ads allowed, 0 = declined or not yet asked (never written: 0).</summary>
    public const string Consent = ConsentPrefix + ConsentHash;

    /// <summary>1 once the consent panel's check has run at least once (never written: 0).</summary>
    public const string ConsentOpened = ConsentOpenedPrefix + ConsentHash;

    /// <summary>1 once the first-run language and thanks panels were completed (never written: 0).</summary>
    public const string LanguagePanelsCompleted = "#SelectYourLanguagePanelShowed";

    /// <summary>Text: the chosen language's label, such as "English" (never written: "").</summary>
    public const string Language = "#Language";

    /// <summary>Position of the chosen language in the language dropdown (never written: 0).</summary>
    public const string LanguageNumber = "#LanguageNumber";

    /// <summary>Start-button presses since the first scene last started (never written: 0).</summary>
    public const string StartButtonClickCount = "#startButtonClickNumber";

    /// <summary>1 while a crystals reward for watching a video is pending (never written: 0).</summary>
    public const string RewardAdPending = "#mainMenuShowRewardAd";

    /// <summary>The player's crystal balance, never below 0 after a purchase (never written: 0).</summary>
    public const string CrystalsAmount = "#CrystalsAmount";

    /// <summary>Crystals that the gift panel shows and pays (never written: 0).</summary>
    public const string GiftAmount = "#GiftAmount";

    /// <summary>1 once the player has taken the first gift (never written: 0).</summary>
    public const string FirstGiftTaken = "#PlayerTookFirstGift";

    /// <summary>1 once the swipe hint for the top buttons was shown (never written: 0).</summary>
    public const string SwipeHintShown = "#SwipeTopButtonsTutorialHandShowed";

    /// <summary>1 once the ragdoll-controls hint was shown (never written: 0).</summary>
    public const string RagdollControlsHintShown = "#RagdollControllersTutorialHandShowed";

    /// <summary>How much blood the player wants to see, a <see cref="Ragdoll.GoreLevel"/>: 0 = on, 1 = reduced, 2 = off (never written: 0).</summary>
    public const string Gore = "#Gore";

    /// <summary>1 while the secondary ad network's interstitial can be shown (never written: 0).</summary>
    public const string InterstitialAdReady = "interstitialAdIsReady";

    /// <summary>1 while the secondary ad network's rewarded video can be shown (never written: 0).</summary>
    public const string RewardAdReady = "rewardAdIsReady";
}
