using Ragyard.Game.Ads;

namespace Ragyard.Game.Controls;

// Where the map's controls meet the ad facade. A scene without a facade (a test bench) shows no ads.
public sealed partial class GameUIScript
{
    partial void DeletionAdvertisement(bool interstitialDue, bool deletedEverything)
    {
        var ads = AdsScript.instance;
        if (ads == null) return;
        if (deletedEverything) ads.showInterstitialAd();
        else if (interstitialDue) ads.showInterstitialAdWithoutRewardVideo();
        // Between the due deletions, one is made sure to be loading.
        else if (ads.interstitial?.IsLoaded() != true) ads.RequestInterstitialAds();
    }

    partial void LeavingMapAdvertisement() => AdsScript.instance?.showInterstitialAd();
}
