#pragma warning disable IDE1006
using Ragyard.Game.Menus;
using Ragyard.Platform.Ads;
using Ragyard.Platform.Scenes;

namespace Ragyard.Game.Ads;

/// <summary>
/// The ad facade: all advertising goes through here. It starts both ad networks, keeps a primary
/// rewarded video and interstitial loaded under the player's consent, shows the banner, picks which
/// ad to show when the menus or the controls ask for one (<c>AdsScript.Pacing.cs</c>), pays the
/// crystals for videos watched from the main menu (<c>AdsScript.Rewards.cs</c>) and listens to the
/// secondary network (<c>AdsScript.Secondary.cs</c>). Every scene places one; the first one made keeps
/// its object across scene loads and answers as <see cref="instance"/> from then on, and any later one
/// stays inert. It also drives the networks' clock once per frame, so their events arrive in its
/// <c>Update</c>, on the main thread.
/// </summary>
public sealed partial class AdsScript : Component
{
    RewardedAd? rewardBasedVideo;
    BannerView? MyBannerView;

    /// <summary>The second interstitial (ad unit <see cref="interstitialId02"/>).</summary>
    public InterstitialAd? interstitial02;

    AdRequest? request02;

    /// <summary>
    /// The game's facade: the first one made that is still alive. One game runs on one thread (tests run
    /// several games side by side, each on its own thread), so each thread has its own.
    /// </summary>
    [ThreadStatic] public static AdsScript? instance;

    /// <summary>Whether primary ads are shown (banner, interstitials, the free-crystals video) and re-requested by the show operations.</summary>
    public bool usePrimaryAds;

    /// <summary>The primary network's app id; nothing reads it.</summary>
    public string appId = "";

    /// <summary>Ad unit ids of the primary rewarded video, the two interstitials and the banner.</summary>
    public string rewardVideoId = "", interstitialId = "", interstitialId02 = "", bannerId = "";

    /// <summary>Whether the free-crystals path and <see cref="ShowRewardVideo"/> may use the secondary network.</summary>
    public bool useSecondaryAds;

    /// <summary>The secondary network's game id, given at its initialisation.</summary>
    public string storeId = "";

    /// <summary>Placement ids of the secondary rewarded video and interstitial.</summary>
    public string secondaryRewardVideoId = "", secondaryInterstitialId = "";

    /// <summary>The pacing counters of the time-by-time show operations.</summary>
    public int showInterstitialNumber, showInterstitialNumber02, showInterstitialNumber03, showInterstitialNumber04, showInterstitialNumber05;

    ICrystalsDisplay? mainMenuScript;

    /// <summary>The first interstitial (ad unit <see cref="interstitialId"/>); replaced by every <see cref="RequestInterstitialAds"/>.</summary>
    public InterstitialAd? interstitial;

    AdRequest? request;

    AdNetworks networks => scene.services.ads;

    /// <summary>This facade is the game's, not an inert copy placed by a later scene.</summary>
    bool isInstance => ReferenceEquals(instance, this);

    protected override void Awake()
    {
        if (instance != null && !instance.isDestroyed) return;
        instance = this;
        scene.DontDestroyOnLoad(gameObject);
    }

    /// <summary>The first frame: both networks start, the video and the interstitial load, the banner shows.</summary>
    protected override void Start()
    {
        if (!isInstance) return;
        var ads = networks;
        ads.primary.Initialize(static _ => { });
        ads.secondary.Initialize(storeId, false, this);
        rewardBasedVideo = ads.primary.CreateRewardedAd(rewardVideoId);
        rewardBasedVideo.OnAdLoaded += HandleRewardBasedVideoLoaded;
        rewardBasedVideo.OnAdOpening += HandleRewardBasedVideoOpened;
        rewardBasedVideo.OnUserEarnedReward += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.OnAdClosed += HandleRewardBasedVideoClosed;
        RequestRewardBasedVideo();
        RequestInterstitialAds();
        instance!.ShowBannerAd();
    }

    // The networks' events come out of their queue here, on the main thread, once per frame.
    protected override void Update()
    {
        if (isInstance) networks.Update(Time.unscaledDeltaTime);
    }

    protected override void OnDestroy()
    {
        if (isInstance) instance = null;
    }

    /// <summary>
    /// Every primary request asks for non-personalised ads ("npa" = "1") unless the player has accepted
    /// personalised ones.
    /// </summary>
    AdRequest ConsentRequest()
    {
        var builder = new AdRequest.Builder();
        if (Preferences.GetInt(PreferenceKeys.Consent) != 1) builder.AddExtra("npa", "1");
        return builder.Build();
    }

    /// <summary>Loads the primary rewarded video with a fresh request.</summary>
    public void RequestRewardBasedVideo()
    {
        if (rewardBasedVideo == null) return;
        request = ConsentRequest();
        rewardBasedVideo.LoadAd(request);
        Debug.Log("REWARD AD LOADED");
    }

    /// <summary>Makes a fresh first interstitial and loads it; the previous one is dropped.</summary>
    public void RequestInterstitialAds()
    {
        interstitial = networks.primary.CreateInterstitialAd(interstitialId);
        request = ConsentRequest();
        interstitial.OnAdOpening += HandleOnAdOpened;
        interstitial.OnAdClosed += Interstitial_OnAdClosed;
        interstitial.LoadAd(request);
        Debug.Log("INTERSTITIAL AD LOADED");
    }

    /// <summary>Makes a fresh second interstitial and loads it.</summary>
    public void RequestInterstitialAds02()
    {
        interstitial02 = networks.primary.CreateInterstitialAd(interstitialId02);
        request02 = ConsentRequest();
        interstitial02.OnAdOpening += HandleOnAdOpened;
        interstitial02.OnAdClosed += Interstitial_OnAdClosed;
        interstitial02.LoadAd(request02);
        Debug.Log("INTERSTITIAL AD 02 LOADED");
    }

    /// <summary>
    /// A fresh banner at the bottom of the screen. The one before it is destroyed: a banner only dropped
    /// would stay on the screen, and hiding the new one would leave the old one showing.
    /// </summary>
    public void ShowBannerAd()
    {
        if (!usePrimaryAds) return;
        MyBannerView?.Destroy();
        MyBannerView = networks.primary.CreateBannerView(bannerId, AdSize.Banner, AdPosition.Bottom);
        MyBannerView.LoadAd(ConsentRequest());
    }

    public void HideBannerAd()
    {
        if (usePrimaryAds) MyBannerView?.Hide();
    }

    static bool IsLoaded(InterstitialAd? ad) => ad != null && ad.IsLoaded();
}
