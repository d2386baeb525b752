#pragma warning disable IDE1006
using Ragyard.Game.Menus;
using Ragyard.Game.Sandbox;
using Ragyard.Platform.Ads;

namespace Ragyard.Game.Ads;

// The primary network's events, the crystals reward for a video watched from the main menu, and the
// ways of showing a rewarded video.
public sealed partial class AdsScript
{
    /// <summary>Crystals a watched video pays.</summary>
    public const int RewardCrystals = 10;

    void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoLoaded event received");

    void HandleRewardBasedVideoOpened(object? sender, EventArgs args) => Debug.Log("HandleRewardBasedVideoOpened event received");

    void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        Debug.Log("HandleRewardBasedVideoClosed event received");
        RequestRewardBasedVideo();
    }

    void HandleRewardBasedVideoRewarded(object? sender, Reward reward) => PayPendingReward();

    /// <summary>Either interstitial starts showing: a reward still pending in the main menu is paid now.</summary>
    void HandleOnAdOpened(object? sender, EventArgs args) => PayPendingReward();

    void Interstitial_OnAdClosed(object? sender, EventArgs args)
    {
        if (usePrimaryAds && !IsLoaded(interstitial)) RequestInterstitialAds();
    }

    /// <summary>
    /// In the main menu, with a reward pending: 10 crystals, and the reward is no longer pending; then the
    /// menu shows them. The two writes are one transaction, so a video never pays twice, not even when the
    /// game stops between them; the pending flag is read inside it for the same reason.
    /// </summary>
    void PayPendingReward()
    {
        if (scene.name != SceneNames.MainMenu) return;
        var prefs = Preferences;
        bool paid = false;
        prefs.Transaction(() =>
        {
            if (prefs.GetInt(PreferenceKeys.RewardAdPending) != 1) return;
            prefs.SetInt(PreferenceKeys.CrystalsAmount, prefs.GetInt(PreferenceKeys.CrystalsAmount) + RewardCrystals);
            prefs.SetInt(PreferenceKeys.RewardAdPending, 0);
            paid = true;
        });
        if (!paid) return;
        mainMenuScript = MainMenu();
        mainMenuScript?.ShowGotCrystalAnimation();
        mainMenuScript?.RefreshCrystalsAmount();
    }

    ICrystalsDisplay? MainMenu() => scene.FindWithTag(Tags.MainMenuScript)?.GetComponent<ICrystalsDisplay>();

    /// <summary>
    /// The main menu's free-crystals OK, with the reward already pending: the best ad there is for it,
    /// in this order: the primary video, the primary interstitial (it pays when it opens), the secondary
    /// video, the secondary interstitial; with none, the reward is dropped and the menu says so. Then
    /// whatever is missing is loaded again.
    /// </summary>
    public void ShowRewardVideoWithInterstitial()
    {
        var prefs = Preferences;
        if (usePrimaryAds && rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
        else if (usePrimaryAds && IsLoaded(interstitial)) interstitial!.Show();
        else if (useSecondaryAds && prefs.GetInt(PreferenceKeys.RewardAdReady) == 1) ShowRewardedAd();
        else if (useSecondaryAds && prefs.GetInt(PreferenceKeys.InterstitialAdReady) == 1)
        {
            prefs.SetInt(PreferenceKeys.InterstitialAdReady, 0);
            networks.secondary.Show(secondaryInterstitialId, this);
        }
        else
        {
            prefs.SetInt(PreferenceKeys.RewardAdPending, 0);
            MainMenu()?.InstantiateNoRewardVideoPanelTemplate();
        }

        LoadSecondaryPlacementsThatAreNotReady();
        RequestRewardBasedVideo();
    }

    /// <summary>The primary rewarded video if it is loaded, else the secondary one; then the primary video loads again.</summary>
    public void ShowRewardVideo()
    {
        if (rewardBasedVideo != null && rewardBasedVideo.IsLoaded()) rewardBasedVideo.Show();
        else if (useSecondaryAds) ShowRewardedAd();
        RequestRewardBasedVideo();
    }

    /// <summary>Shows the secondary rewarded video; it is no longer ready.</summary>
    public void ShowRewardedAd()
    {
        Preferences.SetInt(PreferenceKeys.RewardAdReady, 0);
        networks.secondary.Show(secondaryRewardVideoId, this);
    }

    void LoadSecondaryPlacementsThatAreNotReady()
    {
        if (Preferences.GetInt(PreferenceKeys.InterstitialAdReady) == 0) networks.secondary.Load(secondaryInterstitialId, this);
        if (Preferences.GetInt(PreferenceKeys.RewardAdReady) == 0) networks.secondary.Load(secondaryRewardVideoId, this);
    }
}
