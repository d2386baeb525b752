namespace Ragyard.Platform.Ads;

/// <summary>How a full-screen ad left the screen.</summary>
public enum FullScreenEnding
{
    /// <summary>The player pressed an interstitial's close button.</summary>
    Closed,

    /// <summary>The player pressed a video's skip button before it ended.</summary>
    Skipped,

    /// <summary>A video played to its end.</summary>
    Finished,
}

/// <summary>The network object that showed a full-screen ad and hears how it ended.</summary>
internal interface IFullScreenOwner
{
    void OnFullScreenEnded(FullScreenAd ad, FullScreenEnding ending);
    void OnFullScreenClicked(FullScreenAd ad);
}

/// <summary>
/// The interstitial or rewarded video that covers the screen now (at most one at a time): which network
/// and ad unit or placement it comes from, how long it has been up, and, for a video, how long it plays
/// and whether it can be skipped yet. The house-ad screen draws it; its buttons end it through
/// <see cref="AdNetworks"/>.
/// </summary>
public sealed class FullScreenAd
{
    internal FullScreenAd(IFullScreenOwner owner, AdNetwork network, AdKind kind, string id, float lengthSeconds, float skipAfterSeconds, object? listener = null)
    {
        this.owner = owner;
        this.network = network;
        this.kind = kind;
        this.id = id;
        this.lengthSeconds = lengthSeconds;
        this.skipAfterSeconds = skipAfterSeconds;
        this.listener = listener;
    }

    internal readonly IFullScreenOwner owner;

    /// <summary>The secondary network's show listener for this show; null for primary ads.</summary>
    internal readonly object? listener;

    public AdNetwork network { get; }
    public AdKind kind { get; }

    /// <summary>The ad unit id (primary) or placement id (secondary).</summary>
    public string id { get; }

    public float elapsedSeconds { get; internal set; }

    /// <summary>How long a video plays; for an interstitial, how long it counts as seen.</summary>
    public float lengthSeconds { get; }

    public float skipAfterSeconds { get; }

    /// <summary>Whole seconds a video has left to play, rounded up: what its countdown reads.</summary>
    public int secondsLeft => (int)MathF.Ceiling(MathF.Max(0f, lengthSeconds - elapsedSeconds) - 1e-4f);

    /// <summary>A video past its first seconds: the skip button shows.</summary>
    public bool canSkip => kind == AdKind.RewardedVideo && elapsedSeconds >= skipAfterSeconds;
}
