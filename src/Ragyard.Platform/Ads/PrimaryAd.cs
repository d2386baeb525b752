namespace Ragyard.Platform.Ads;

/// <summary>
/// What every primary ad object has: its ad unit id, a load with a request that reports loaded or
/// failed after the kind's delay, the question whether an ad is loaded, and <see cref="Destroy"/>.
/// A load asked for while one is under way, or while an ad waits to be shown, adds nothing.
/// </summary>
public abstract class PrimaryAd : IPendingLoad
{
    private protected readonly AdNetworks networks;
    bool loading, loaded;

    private protected PrimaryAd(AdNetworks networks, string adUnitId, AdKind kind)
    {
        this.networks = networks;
        this.adUnitId = adUnitId;
        this.kind = kind;
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Create, kind, adUnitId));
    }

    public string adUnitId { get; }
    public AdKind kind { get; }
    public bool isDestroyed { get; private set; }

    public event EventHandler<EventArgs>? OnAdLoaded;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToLoad;

    private protected AdKindSettings settings => networks.settings.For(AdNetwork.Primary, kind);

    /// <summary>True while an ad is loaded and not yet shown.</summary>
    public bool IsLoaded() => loaded && !isDestroyed;

    public void LoadAd(AdRequest request)
    {
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Load, kind, adUnitId, request));
        if (isDestroyed || loading || loaded) return;
        loading = true;
        networks.ScheduleLoad(this, settings.loadDelaySeconds);
    }

    /// <summary>Lets the object go: it loads and shows nothing more.</summary>
    public virtual void Destroy()
    {
        if (isDestroyed) return;
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Destroy, kind, adUnitId));
        isDestroyed = true;
        loaded = false;
    }

    void IPendingLoad.Finish()
    {
        loading = false;
        if (isDestroyed) return;
        var s = settings;
        if (s.fill && !s.failToLoad)
        {
            loaded = true;
            networks.Raise(() => OnAdLoaded?.Invoke(this, EventArgs.Empty));
            return;
        }
        var error = s.failToLoad ? new AdErrorEventArgs(AdError.InternalError, "the house network could not be reached")
            : new AdErrorEventArgs(AdError.NoFill, "no house ad to serve");
        networks.Raise(() => OnAdFailedToLoad?.Invoke(this, error));
    }

    /// <summary>Uses the loaded ad up; false when there was none.</summary>
    private protected bool TakeLoadedAd()
    {
        if (!IsLoaded()) return false;
        loaded = false;
        return true;
    }
}

/// <summary>Why a primary ad failed to load or show.</summary>
public enum AdError { InternalError, NoFill, NotReady, AlreadyShowing }

public sealed class AdErrorEventArgs(AdError error, string message) : EventArgs
{
    public AdError error { get; } = error;
    public string message { get; } = message;
}
