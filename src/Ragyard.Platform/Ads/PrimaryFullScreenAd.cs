namespace Ragyard.Platform.Ads;

/// <summary>
/// A primary ad that covers the screen when shown: it opens (<see cref="OnAdOpening"/>), stays until
/// it ends, and closes (<see cref="OnAdClosed"/>). Showing uses the loaded ad up; showing with none
/// loaded, or while another ad covers the screen, does nothing.
/// </summary>
public abstract class PrimaryFullScreenAd : PrimaryAd, IFullScreenOwner
{
    private protected PrimaryFullScreenAd(AdNetworks networks, string adUnitId, AdKind kind) : base(networks, adUnitId, kind) { }

    public event EventHandler<EventArgs>? OnAdOpening;
    public event EventHandler<EventArgs>? OnAdClosed;
    public event EventHandler<AdErrorEventArgs>? OnAdFailedToShow;

    public void Show()
    {
        networks.Record(new AdCall(AdNetwork.Primary, AdVerb.Show, kind, adUnitId));
        if (!IsLoaded()) return;
        if (networks.fullScreen != null)
        {
            var busy = new AdErrorEventArgs(AdError.AlreadyShowing, "another ad is on the screen");
            networks.Raise(() => OnAdFailedToShow?.Invoke(this, busy));
            return;
        }
        TakeLoadedAd();
        if (settings.failToShow)
        {
            var failed = new AdErrorEventArgs(AdError.InternalError, "the house ad could not be shown");
            networks.Raise(() => OnAdFailedToShow?.Invoke(this, failed));
            return;
        }
        var s = networks.settings;
        networks.Open(new FullScreenAd(this, AdNetwork.Primary, kind, adUnitId,
            kind == AdKind.RewardedVideo ? s.rewardVideoSeconds : 0f, s.skipAfterSeconds));
        networks.Raise(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
    }

    void IFullScreenOwner.OnFullScreenEnded(FullScreenAd ad, FullScreenEnding ending)
    {
        if (ending == FullScreenEnding.Finished) Finished();
        networks.Raise(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
    }

    void IFullScreenOwner.OnFullScreenClicked(FullScreenAd ad) { }

    /// <summary>A video played to its end, before it closes.</summary>
    private protected virtual void Finished() { }
}

/// <summary>A primary interstitial: shown, it stays on the screen until the player closes it.</summary>
public sealed class InterstitialAd : PrimaryFullScreenAd
{
    internal InterstitialAd(AdNetworks networks, string adUnitId) : base(networks, adUnitId, AdKind.Interstitial) { }
}

/// <summary>
/// The primary rewarded video: shown, it plays for the settings' length; played to its end it tells
/// <see cref="OnUserEarnedReward"/>, then closes; skipped, it only closes.
/// </summary>
public sealed class RewardedAd : PrimaryFullScreenAd
{
    internal RewardedAd(AdNetworks networks, string adUnitId) : base(networks, adUnitId, AdKind.RewardedVideo) { }

    public event EventHandler<Reward>? OnUserEarnedReward;

    private protected override void Finished()
    {
        var reward = new Reward("reward", 1);
        networks.Raise(() => OnUserEarnedReward?.Invoke(this, reward));
    }
}

/// <summary>What a watched rewarded video earned, as the network counts it.</summary>
public sealed class Reward(string type, double amount) : EventArgs
{
    public string type { get; } = type;
    public double amount { get; } = amount;
}
