namespace Ragyard.Platform.Ads;

/// <summary>
/// The secondary network: placements by id, each loaded and shown with a listener. A placement whose
/// id holds "reward" (in any case) is served as a rewarded video, every other one as an interstitial
/// (<see cref="KindOf"/>); the settings of that kind say how it loads and shows. Loads and shows need
/// the network initialised first. Every answer comes through the listeners at the next update.
/// </summary>
public sealed class SecondaryAdNetwork : IFullScreenOwner
{
    readonly AdNetworks owner;
    readonly HashSet<string> loadedPlacements = new(StringComparer.Ordinal);

    internal SecondaryAdNetwork(AdNetworks owner) { this.owner = owner; }

    /// <summary>True once an initialisation has completed.</summary>
    public bool isInitialized { get; private set; }

    /// <summary>The game id of the last initialisation, and whether it asked for test ads.</summary>
    public string gameId { get; private set; } = "";
    public bool testMode { get; private set; }

    /// <summary>How the house network serves a placement.</summary>
    public static AdKind KindOf(string placementId) =>
        placementId.Contains("reward", StringComparison.OrdinalIgnoreCase) ? AdKind.RewardedVideo : AdKind.Interstitial;

    /// <summary>True while the placement has an ad loaded and not yet shown.</summary>
    public bool IsLoaded(string placementId) => loadedPlacements.Contains(placementId);

    public void Initialize(string gameId, bool testMode, ISecondaryInitializationListener listener)
    {
        owner.Record(new AdCall(AdNetwork.Secondary, AdVerb.Initialize, AdKind.None, gameId));
        this.gameId = gameId;
        this.testMode = testMode;
        if (owner.settings.secondaryInitializationFails)
        {
            owner.Raise(() => listener.OnInitializationFailed(SecondaryInitializationError.InternalError, "the house network is not answering"));
            return;
        }
        owner.Raise(() =>
        {
            isInitialized = true;
            listener.OnInitializationComplete();
        });
    }

    public void Load(string placementId, ISecondaryLoadListener listener)
    {
        var kind = KindOf(placementId);
        owner.Record(new AdCall(AdNetwork.Secondary, AdVerb.Load, kind, placementId));
        owner.ScheduleLoad(new PendingPlacement(this, placementId, listener), owner.settings.For(AdNetwork.Secondary, kind).loadDelaySeconds);
    }

    public void Show(string placementId, ISecondaryShowListener listener)
    {
        var kind = KindOf(placementId);
        owner.Record(new AdCall(AdNetwork.Secondary, AdVerb.Show, kind, placementId));
        if (!isInitialized) { FailShow(listener, placementId, SecondaryShowError.NotInitialized, "the network is not initialised"); return; }
        if (owner.fullScreen != null) { FailShow(listener, placementId, SecondaryShowError.AlreadyShowing, "another ad is on the screen"); return; }
        if (!loadedPlacements.Remove(placementId)) { FailShow(listener, placementId, SecondaryShowError.NotReady, "the placement has no ad loaded"); return; }
        if (owner.settings.For(AdNetwork.Secondary, kind).failToShow)
        {
            FailShow(listener, placementId, SecondaryShowError.VideoPlayerError, "the house ad could not be played");
            return;
        }
        var s = owner.settings;
        float length = kind == AdKind.RewardedVideo ? s.rewardVideoSeconds : s.secondaryInterstitialSeconds;
        owner.Open(new FullScreenAd(this, AdNetwork.Secondary, kind, placementId, length, s.skipAfterSeconds, listener));
        owner.Raise(() => listener.OnSecondaryAdShowStart(placementId));
    }

    void FailShow(ISecondaryShowListener listener, string placementId, SecondaryShowError error, string message) =>
        owner.Raise(() => listener.OnSecondaryAdShowFailure(placementId, error, message));

    void IFullScreenOwner.OnFullScreenEnded(FullScreenAd ad, FullScreenEnding ending)
    {
        var listener = (ISecondaryShowListener)ad.listener!;
        // An interstitial closed before its time counts as skipped, as the network reports it.
        var state = ending switch
        {
            FullScreenEnding.Finished => SecondaryShowCompletionState.Completed,
            FullScreenEnding.Skipped => SecondaryShowCompletionState.Skipped,
            _ => ad.elapsedSeconds >= ad.lengthSeconds ? SecondaryShowCompletionState.Completed : SecondaryShowCompletionState.Skipped,
        };
        string id = ad.id;
        owner.Raise(() => listener.OnSecondaryAdShowComplete(id, state));
    }

    void IFullScreenOwner.OnFullScreenClicked(FullScreenAd ad)
    {
        var listener = (ISecondaryShowListener)ad.listener!;
        string id = ad.id;
        owner.Raise(() => listener.OnSecondaryAdShowClick(id));
    }

    void Finish(string placementId, ISecondaryLoadListener listener)
    {
        var s = owner.settings.For(AdNetwork.Secondary, KindOf(placementId));
        if (!isInitialized)
            owner.Raise(() => listener.OnSecondaryAdFailedToLoad(placementId, SecondaryLoadError.Initialization, "the network is not initialised"));
        else if (s.fill && !s.failToLoad)
        {
            loadedPlacements.Add(placementId);
            owner.Raise(() => listener.OnSecondaryAdLoaded(placementId));
        }
        else if (s.failToLoad)
            owner.Raise(() => listener.OnSecondaryAdFailedToLoad(placementId, SecondaryLoadError.InternalError, "the house network could not be reached"));
        else
            owner.Raise(() => listener.OnSecondaryAdFailedToLoad(placementId, SecondaryLoadError.NoFill, "no house ad to serve"));
    }

    sealed class PendingPlacement(SecondaryAdNetwork network, string placementId, ISecondaryLoadListener listener) : IPendingLoad
    {
        public void Finish() => network.Finish(placementId, listener);
    }
}
