namespace Ragyard.Platform.Ads;

/// <summary>
/// How the house ads of both networks behave: per kind of ad whether a load finds an ad, how long it
/// takes and whether it fails, whether a show fails; how long a rewarded video plays and when it can be
/// skipped. The program makes one of these at start-up and hands it to <see cref="AdNetworks"/>; the
/// networks read it at every load and show, so a test may change it during a run.
/// </summary>
public sealed class AdSettings
{
    public AdKindSettings primaryBanner = new();
    public AdKindSettings primaryInterstitial = new();
    public AdKindSettings primaryRewarded = new();
    public AdKindSettings secondaryInterstitial = new();
    public AdKindSettings secondaryRewarded = new();

    /// <summary>The secondary network's initialisation reports a failure instead of completing.</summary>
    public bool secondaryInitializationFails;

    /// <summary>Seconds a rewarded video plays before it pays.</summary>
    public float rewardVideoSeconds = 15f;

    /// <summary>Seconds into a rewarded video after which its skip button shows.</summary>
    public float skipAfterSeconds = 5f;

    /// <summary>
    /// Seconds the secondary network's interstitial counts as seen: closed earlier it reports itself
    /// skipped, later completed.
    /// </summary>
    public float secondaryInterstitialSeconds = 5f;

    /// <summary>What a desktop run uses: every ad fills after a second, nothing fails.</summary>
    public static AdSettings Desktop() => new();

    /// <summary>Both networks answer, but no load ever finds an ad: as a player offline.</summary>
    public static AdSettings NoFill()
    {
        var s = new AdSettings();
        foreach (var kind in s.kinds) kind.fill = false;
        return s;
    }

    /// <summary>Every ad ready as soon as it is asked for: loads complete at the next update.</summary>
    public static AdSettings Instant()
    {
        var s = new AdSettings();
        foreach (var kind in s.kinds) kind.loadDelaySeconds = 0f;
        return s;
    }

    /// <summary>The five kinds, to set them all at once.</summary>
    public AdKindSettings[] kinds => [primaryBanner, primaryInterstitial, primaryRewarded, secondaryInterstitial, secondaryRewarded];

    internal AdKindSettings For(AdNetwork network, AdKind kind) => (network, kind) switch
    {
        (AdNetwork.Primary, AdKind.Banner) => primaryBanner,
        (AdNetwork.Primary, AdKind.Interstitial) => primaryInterstitial,
        (AdNetwork.Primary, _) => primaryRewarded,
        (_, AdKind.RewardedVideo) => secondaryRewarded,
        _ => secondaryInterstitial,
    };
}

/// <summary>How one kind of house ad of one network behaves.</summary>
public sealed class AdKindSettings
{
    /// <summary>Whether a load finds an ad to serve; without fill it fails with "no fill".</summary>
    public bool fill = true;

    /// <summary>Seconds from a load request to its result; infinity keeps the ad loading for good.</summary>
    public float loadDelaySeconds = 1f;

    /// <summary>Loads fail with an internal error, as when the network cannot be reached.</summary>
    public bool failToLoad;

    /// <summary>Shows fail: the loaded ad is used up and nothing appears.</summary>
    public bool failToShow;
}
