using Ragyard.Game.Ads;

namespace Ragyard.Game.Menus;

/// <summary>
/// How the menus ask the ad facade for ads, the two ways every menu page does. A scene without a
/// facade (a test bench) shows no ads.
/// </summary>
internal static class MenuAdvertising
{
    /// <summary>Makes sure an interstitial is loading: a fresh one is requested unless one is loaded.</summary>
    public static void RequestInterstitial()
    {
        var ads = AdsScript.instance;
        if (ads != null && ads.interstitial?.IsLoaded() != true) ads.RequestInterstitialAds();
    }

    /// <summary>Opening and closing a page counts toward an interstitial shown every few pages.</summary>
    public static void Paced() => AdsScript.instance?.ShowInterstitialAdTimeByTime();
}
