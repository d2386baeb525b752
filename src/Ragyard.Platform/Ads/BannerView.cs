namespace Ragyard.Platform.Ads;

/// <summary>A banner's size in the network's units (density-independent pixels).</summary>
public readonly record struct AdSize(int width, int height)
{
    /// <summary>The network's standard banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Where on the screen a banner sits.</summary>
public enum AdPosition { Top, Bottom }

/// <summary>
/// A primary banner: once loaded it is on the screen at its position until hidden or destroyed. A
/// banner the game drops without destroying stays on the screen, as a real one would.
/// </summary>
public sealed class BannerView : PrimaryAd
{
    readonly PrimaryAdNetwork network;
    bool hidden;

    internal BannerView(AdNetworks networks, string adUnitId, AdSize size, AdPosition position) : base(networks, adUnitId, AdKind.Banner)
    {
        network = networks.primary;
        this.size = size;
        this.position = position;
    }

    public AdSize size { get; }
    public AdPosition position { get; }

    /// <summary>Loaded, not hidden, not destroyed: on the screen.</summary>
    public bool isVisible => IsLoaded() && !hidden;

    public void Hide()
    {
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Hide, kind, adUnitId));
        hidden = true;
    }

    public void Show()
    {
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Show, kind, adUnitId));
        hidden = false;
    }

    public override void Destroy()
    {
        base.Destroy();
        network.Forget(this);
    }
}
