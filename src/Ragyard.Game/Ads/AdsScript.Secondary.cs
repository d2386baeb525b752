#pragma warning disable IDE1006
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;

namespace Ragyard.Game.Ads;

// The secondary network's listener. Its two placements' readiness lives in the preferences
// ("interstitialAdIsReady", "rewardAdIsReady"), so the show operations read it like any other flag.
public sealed partial class AdsScript : ISecondaryInitializationListener, ISecondaryLoadListener, ISecondaryShowListener
{
    public void OnInitializationComplete()
    {
        Debug.Log("Secondary ads initialization complete.");
        var prefs = Preferences;
        prefs.Transaction(() =>
        {
            prefs.SetInt(PreferenceKeys.InterstitialAdReady, 0);
            prefs.SetInt(PreferenceKeys.RewardAdReady, 0);
        });
        networks.secondary.Load(secondaryInterstitialId, this);
        networks.secondary.Load(secondaryRewardVideoId, this);
    }

    public void OnInitializationFailed(SecondaryInitializationError error, string message) =>
        Debug.Log($"Secondary ads initialization failed: {error} - {message}");

    public void OnSecondaryAdLoaded(string placementId)
    {
        Debug.Log("Ad Loaded: " + placementId);
        if (placementId == secondaryInterstitialId) Preferences.SetInt(PreferenceKeys.InterstitialAdReady, 1);
        if (placementId == secondaryRewardVideoId) Preferences.SetInt(PreferenceKeys.RewardAdReady, 1);
    }

    /// <summary>The placement is not ready; the next show operation that finds it so loads it again.</summary>
    public void OnSecondaryAdFailedToLoad(string placementId, SecondaryLoadError error, string message)
    {
        Debug.Log("Error loading Ad Unit: " + placementId + " - " + error + " - " + message);
        if (placementId == secondaryInterstitialId) Preferences.SetInt(PreferenceKeys.InterstitialAdReady, 0);
        if (placementId == secondaryRewardVideoId) Preferences.SetInt(PreferenceKeys.RewardAdReady, 0);
    }

    /// <summary>A show that failed loads its placement again at once.</summary>
    public void OnSecondaryAdShowFailure(string placementId, SecondaryShowError error, string message)
    {
        Debug.Log("Error showing Ad Unit " + placementId + ": " + error + " - " + message);
        LoadAgain(placementId);
    }

    public void OnSecondaryAdShowStart(string placementId) { }

    public void OnSecondaryAdShowClick(string placementId) { }

    /// <summary>
    /// A watched video pays; a skipped one does not. The interstitial pays either way. Both load again,
    /// unless the network could not tell how the show ended.
    /// </summary>
    public void OnSecondaryAdShowComplete(string placementId, SecondaryShowCompletionState state)
    {
        if (state == SecondaryShowCompletionState.Unknown) return;
        bool video = placementId == secondaryRewardVideoId;
        bool pays = video ? state == SecondaryShowCompletionState.Completed : placementId == secondaryInterstitialId;
        if (pays) PayPendingReward();
        LoadAgain(placementId);
    }

    void LoadAgain(string placementId)
    {
        if (placementId == secondaryInterstitialId || placementId == secondaryRewardVideoId) networks.secondary.Load(placementId, this);
    }
}
