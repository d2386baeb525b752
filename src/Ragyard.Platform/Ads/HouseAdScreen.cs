using System.Globalization;
using Ragyard.Platform.Scenes;
using Ragyard.Platform.UI;

namespace Ragyard.Platform.Ads;

/// <summary>
/// Shows the networks' house ads with the game's own UI: the banner strip while a banner is on the
/// screen, and, on a modal canvas over everything, the interstitial with its close button or the
/// rewarded video with its countdown and, after its first seconds, its skip button. The buttons end
/// the ad through <see cref="AdNetworks"/>. Only one screen shows the ads (the first that asked; see
/// <see cref="AdNetworks.ClaimScreen"/>); any other keeps its pieces hidden. Headless runs have the same
/// objects, drawn by no one, so scripts and tests click the buttons by path.
/// </summary>
public sealed class HouseAdScreen : Component
{
    /// <summary>The banner strip; placed at the banner's top or bottom edge.</summary>
    public RectTransform? banner;

    /// <summary>The modal canvas, active while an interstitial or a video covers the screen.</summary>
    public SceneObject? fullScreen;

    /// <summary>The interstitial's page, with its close button.</summary>
    public SceneObject? interstitial;

    /// <summary>The video's page, with its countdown.</summary>
    public SceneObject? rewardedVideo;

    /// <summary>The video's skip button, shown once the video can be skipped.</summary>
    public SceneObject? skipButton;

    /// <summary>Reads how many seconds the video has left.</summary>
    public Text? countdown;

    /// <summary>The video's progress bar: its right edge moves from its parent's left to its right.</summary>
    public RectTransform? progress;

    /// <summary>Names the network and the kind of the ad on the screen.</summary>
    public Text? source;

    /// <summary>What the countdown reads, "{0}" standing for the seconds left.</summary>
    public string countdownFormat = "Reward in {0} s";

    bool showing;
    AdPosition placedAt = AdPosition.Bottom;
    string[] countdownTexts = Array.Empty<string>();
    readonly string[] sourceTexts = new string[4];

    AdNetworks ads => scene.services.ads;

    protected internal override void Awake()
    {
        // Every text the screen can show is made once, so a video counting down makes no garbage.
        countdownTexts = new string[121];
        for (int i = 0; i < countdownTexts.Length; i++)
            countdownTexts[i] = string.Format(CultureInfo.InvariantCulture, countdownFormat, i);
        sourceTexts[0] = "House ad · primary network · interstitial";
        sourceTexts[1] = "House ad · primary network · rewarded video";
        sourceTexts[2] = "House ad · secondary network · interstitial";
        sourceTexts[3] = "House ad · secondary network · rewarded video";
        Refresh();
    }

    protected internal override void OnDisable()
    {
        ads.ReleaseScreen(this);
        showing = false;
    }

    protected internal override void OnDestroy() => ads.ReleaseScreen(this);

    protected internal override void LateUpdate() => Refresh();

    /// <summary>The interstitial's close button.</summary>
    public void CloseButton() => ads.CloseFullScreen();

    /// <summary>The video's skip button: no reward.</summary>
    public void SkipButton() => ads.SkipFullScreen();

    /// <summary>A click on the ad's picture.</summary>
    public void AdButton() => ads.ClickFullScreen();

    void Refresh()
    {
        if (!showing) showing = ads.ClaimScreen(this);
        var shownBanner = showing ? ads.primary.visibleBanner : null;
        var ad = showing ? ads.fullScreen : null;
        if (banner != null)
        {
            banner.gameObject.SetActive(shownBanner != null);
            if (shownBanner != null && shownBanner.position != placedAt) Place(banner, placedAt = shownBanner.position);
        }
        fullScreen?.SetActive(ad != null);
        if (ad == null) return;
        interstitial?.SetActive(ad.kind == AdKind.Interstitial);
        rewardedVideo?.SetActive(ad.kind == AdKind.RewardedVideo);
        skipButton?.SetActive(ad.canSkip);
        if (countdown != null) countdown.text = CountdownText(ad.secondsLeft);
        if (progress != null && ad.lengthSeconds > 0f)
            progress.anchorMax = new System.Numerics.Vector2(Math.Clamp(ad.elapsedSeconds / ad.lengthSeconds, 0f, 1f), progress.anchorMax.Y);
        if (source != null) source.text = sourceTexts[(ad.network == AdNetwork.Secondary ? 2 : 0) + (ad.kind == AdKind.RewardedVideo ? 1 : 0)];
    }

    string CountdownText(int seconds) =>
        (uint)seconds < (uint)countdownTexts.Length ? countdownTexts[seconds] : string.Format(CultureInfo.InvariantCulture, countdownFormat, seconds);

    static void Place(RectTransform strip, AdPosition position)
    {
        float y = position == AdPosition.Top ? 1f : 0f;
        strip.anchorMin = new System.Numerics.Vector2(strip.anchorMin.X, y);
        strip.anchorMax = new System.Numerics.Vector2(strip.anchorMax.X, y);
        strip.pivot = new System.Numerics.Vector2(strip.pivot.X, y);
        strip.anchoredPosition = new System.Numerics.Vector2(strip.anchoredPosition.X, 0f);
    }
}
