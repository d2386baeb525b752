namespace Ragyard.Platform.Ads;

/// <summary>
/// The primary network: a banner, interstitials and a rewarded video, each an object made from an ad
/// unit id, loaded with an <see cref="AdRequest"/> and shown by the game. Its house ads fill every ad
/// unit; <see cref="AdNetworks.settings"/> says how each kind loads and shows.
/// </summary>
public sealed class PrimaryAdNetwork
{
    readonly AdNetworks owner;
    readonly List<BannerView> banners = new();

    internal PrimaryAdNetwork(AdNetworks owner) { this.owner = owner; }

    /// <summary>True once an initialisation has completed.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>Starts the network; <paramref name="onComplete"/> is called at the next update.</summary>
    public void Initialize(Action<InitializationStatus> onComplete)
    {
        owner.Record(new AdCall(AdNetwork.Primary, AdVerb.Initialize, AdKind.None, ""));
        owner.Raise(() =>
        {
            isInitialized = true;
            onComplete(new InitializationStatus(true));
        });
    }

    public RewardedAd CreateRewardedAd(string adUnitId) => new(owner, adUnitId);

    public InterstitialAd CreateInterstitialAd(string adUnitId) => new(owner, adUnitId);

    /// <summary>A banner of <paramref name="size"/> at <paramref name="position"/> of the screen; it shows once loaded, until hidden or destroyed.</summary>
    public BannerView CreateBannerView(string adUnitId, AdSize size, AdPosition position)
    {
        var banner = new BannerView(owner, adUnitId, size, position);
        banners.Add(banner);
        return banner;
    }

    /// <summary>A banner on screen now (loaded, not hidden, not destroyed), or null; the newest if several are.</summary>
    public BannerView? visibleBanner
    {
        get
        {
            for (int i = banners.Count - 1; i >= 0; i--)
                if (banners[i].isVisible) return banners[i];
            return null;
        }
    }

    internal void Forget(BannerView banner) => banners.Remove(banner);
}

/// <summary>What the primary network's initialisation reports.</summary>
public readonly record struct InitializationStatus(bool ready);
