#pragma warning disable IDE1006
using Ragyard.Game.Menus;

namespace Ragyard.Game.Ads;

// Which interstitial to show when the menus or the controls ask for one. Each operation tries the
// ways of showing in its own order, shows the first one possible, then tops up what is missing so
// that an ad is ready next time. The time-by-time operations show only every few calls.
public sealed partial class AdsScript
{
    enum ShowWay { PrimaryInterstitial, SecondaryInterstitial, SecondaryRewarded }

    static readonly ShowWay[] EveryWay = [ShowWay.PrimaryInterstitial, ShowWay.SecondaryInterstitial, ShowWay.SecondaryRewarded];
    static readonly ShowWay[] NoVideo = [ShowWay.PrimaryInterstitial, ShowWay.SecondaryInterstitial];
    static readonly ShowWay[] SecondaryFirst = [ShowWay.SecondaryInterstitial, ShowWay.SecondaryRewarded, ShowWay.PrimaryInterstitial];

    /// <summary>The map's main-menu button and deleting everything: any interstitial, else the secondary video.</summary>
    public void showInterstitialAd()
    {
        TryShow(nameof(showInterstitialAd), EveryWay, videoAllowed: true);
        Reload();
    }

    /// <summary>Starting, choosing a map, every fifth deletion, every tenth tab tap: an interstitial, never a video.</summary>
    public void showInterstitialAdWithoutRewardVideo()
    {
        TryShow(nameof(showInterstitialAdWithoutRewardVideo), NoVideo, videoAllowed: false);
        Reload();
    }

    /// <summary>Opening and closing menu pages: an ad on every third call.</summary>
    public void ShowInterstitialAdTimeByTime() => ShowTimeByTime(nameof(ShowInterstitialAdTimeByTime), ref showInterstitialNumber, 3, EveryWay, 0);

    /// <summary>An ad on every second call, the secondary network first; its video only from the third call on.</summary>
    public void ShowInterstitialAdTimeByTime02() => ShowTimeByTime(nameof(ShowInterstitialAdTimeByTime02), ref showInterstitialNumber02, 2, SecondaryFirst, 3);

    /// <summary>An ad on every fifth call.</summary>
    public void ShowInterstitialAdTimeByTime03() => ShowTimeByTime(nameof(ShowInterstitialAdTimeByTime03), ref showInterstitialNumber03, 5, EveryWay, 0);

    /// <summary>An ad on every third call.</summary>
    public void ShowInterstitialAdTimeByTime04() => ShowTimeByTime(nameof(ShowInterstitialAdTimeByTime04), ref showInterstitialNumber04, 3, EveryWay, 0);

    /// <summary>An ad on every second call.</summary>
    public void ShowInterstitialAdTimeByTime05() => ShowTimeByTime(nameof(ShowInterstitialAdTimeByTime05), ref showInterstitialNumber05, 2, EveryWay, 0);

    /// <summary>The second primary interstitial, if it is loaded; then it loads again if it is not.</summary>
    public void showInterstitialAd02()
    {
        if (usePrimaryAds && IsLoaded(interstitial02))
        {
            interstitial02!.Show();
            Debug.Log("showInterstitialAd02: primary network, interstitial 02 shown");
        }
        if (usePrimaryAds && !IsLoaded(interstitial02)) RequestInterstitialAds02();
    }

    /// <summary>Requests the first and the second interstitial, each if asked for and not loaded.</summary>
    public void CheckIfInterstitialAdIsLoaded(bool loadInterstitialAd01, bool loadInterstitialAd02)
    {
        if (loadInterstitialAd01 && usePrimaryAds && !IsLoaded(interstitial)) RequestInterstitialAds();
        if (loadInterstitialAd02 && usePrimaryAds && !IsLoaded(interstitial02)) RequestInterstitialAds02();
    }

    /// <summary>
    /// Counts the call; at the threshold tries the ways in order and, when one shows, counts from 0
    /// again. When none could show, the count stays, so every later call tries again.
    /// </summary>
    void ShowTimeByTime(string operation, ref int counter, int threshold, ShowWay[] order, int videoFrom)
    {
        counter += 1;
        if (counter >= threshold && TryShow(operation, order, videoAllowed: counter >= videoFrom)) counter = 0;
        Reload();
    }

    /// <summary>Shows the first of <paramref name="order"/> that is possible; false when none is.</summary>
    bool TryShow(string operation, ShowWay[] order, bool videoAllowed)
    {
        var prefs = Preferences;
        for (int i = 0; i < order.Length; i++)
        {
            switch (order[i])
            {
                case ShowWay.PrimaryInterstitial when usePrimaryAds && IsLoaded(interstitial):
                    interstitial!.Show();
                    Debug.Log(operation + ": primary network, interstitial shown");
                    return true;
                case ShowWay.SecondaryInterstitial when prefs.GetInt(PreferenceKeys.InterstitialAdReady) == 1:
                    prefs.SetInt(PreferenceKeys.InterstitialAdReady, 0);
                    networks.secondary.Show(secondaryInterstitialId, this);
                    Debug.Log(operation + ": secondary network, interstitial shown");
                    return true;
                case ShowWay.SecondaryRewarded when videoAllowed && prefs.GetInt(PreferenceKeys.RewardAdReady) == 1:
                    prefs.SetInt(PreferenceKeys.RewardAdReady, 0);
                    networks.secondary.Show(secondaryRewardVideoId, this);
                    Debug.Log(operation + ": secondary network, rewarded video shown");
                    return true;
            }
        }
        return false;
    }

    /// <summary>
    /// What every show operation ends with, whether it showed something or not: a secondary placement
    /// that is not ready loads, and so does the first interstitial when primary ads are on.
    /// </summary>
    void Reload()
    {
        LoadSecondaryPlacementsThatAreNotReady();
        if (usePrimaryAds && !IsLoaded(interstitial)) RequestInterstitialAds();
    }
}
